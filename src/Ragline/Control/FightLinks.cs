using Ragline.Character;

namespace Ragline.Control;

/// <summary>
/// The fight the player's controls act in, the match or the tutorial, as the controls need it: linked with
/// <see cref="Controller.SetControl"/>.
/// </summary>
public interface IControlledFight
{
    /// <summary>The fight's stickmen; index 0 is the player's.</summary>
    CharacterInformation[] Stickmen { get; }

    /// <summary>True where a power-up used from the stock takes one from it; the tutorial's are free.</summary>
    bool SpendsPowerUpStock { get; }

    /// <summary>Called after every power-up use, so the fight's screen shows the stock left.</summary>
    void PowerUpUsed();
}

/// <summary>
/// The match of the engine, as the keys and the computer's stickmen need it; found in the engine's registry,
/// so none outside the gameplay scene.
/// </summary>
public interface IPlayedMatch
{
    /// <summary>The player's quick-play level, which sets the computer's aim.</summary>
    int Level { get; }

    void PauseGame();

    void ResumeGame();
}
