using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The match as the screens see it: what they show of it and what their buttons ask of it. The screens own
/// this contract and the match implements it, as the controls have theirs, so no screen names the match's type.
/// </summary>
public interface IScreenMatch
{
    /// <summary>This match's stickmen; index 0 is the player's.</summary>
    CharacterInformation[] players { get; }

    /// <summary>The stickmen's colours, by index, as the match dresses them.</summary>
    Vector4[] playerColors { get; }

    /// <summary>The player's controls: wiring of the match, there once it has started.</summary>
    Controller playerController { get; }

    /// <summary>True from the end of a match until its result shows.</summary>
    bool callingEndGame { get; }

    /// <summary>Where the match stands now.</summary>
    MatchStage Stage { get; }

    /// <summary>The match moved to another stage: raised at the moment the screens are to show it.</summary>
    event Action<MatchStage>? StageChanged;

    /// <summary>The match was paused (true) or resumed (false); a pause holds any stage without leaving it.</summary>
    event Action<bool>? PauseChanged;

    /// <summary>The menu is left for a match being set up; its pre-game stage follows in the same frame.</summary>
    event Action? MenuLeft;

    /// <summary>
    /// A quick-play match was asked for and begins at the top of the next frame: what still moves of the last
    /// result or of the menu stops now, so none of it is there when the match's first step runs.
    /// </summary>
    event Action? MatchRequested;

    /// <summary>A versus match took the arena: the quick-play screens leave it until the match returns to the menu.</summary>
    event Action? VersusEntered;

    /// <summary>The menu shown is the scene's first, at launch: its buttons come in after a wait and its fighters wait too.</summary>
    bool FirstMenu { get; }

    /// <summary>What the match shows in play beside its stage, and when each figure changes.</summary>
    MatchFigures Figures { get; }

    /// <summary>The result of the last match, built as its level was decided (its screen shows it 2.5 s later); none before.</summary>
    MatchResult? LastResult { get; }

    /// <summary>The level index of the quick-play session.</summary>
    int Level { get; }

    /// <summary>The menu's label of the level to play.</summary>
    Label? lbLevelOutMenu { get; }

    /// <summary>A weapon to try in the next match; -1 for none.</summary>
    int FreePlayingWeaponID { get; set; }

    /// <summary>Leaves the menu for a quick-play match.</summary>
    void StartQuickPlay();

    void ShowBlur(bool show);

    /// <summary>The pre-game panel is done: the countdown starts.</summary>
    void TouchToStartGame();

    /// <summary>Closes the offer to continue, if it is open.</summary>
    void HideContinueOffer();

    void ResumeGame();

    void LoadMenu(bool start);

    void StartNewGame();

    /// <summary>Clones catalog weapon <paramref name="weaponID"/>: into the holder's hands when one is given, else loose.</summary>
    Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level);

    /// <summary>Weather suited to <paramref name="arena"/>, or any weather when there is none.</summary>
    void ShowWeatherFor(IShowcaseArena? arena);
}
