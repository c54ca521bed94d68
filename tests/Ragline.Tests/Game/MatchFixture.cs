using Ragline.Character;
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Services;
using Ragline.Tests.Data;
using MatchGame = Ragline.Game.Game;

namespace Ragline.Tests.Game;

/// <summary>
/// The real gameplay scene with the small test stickman, played headlessly at 1/60 s frames. Its helpers
/// press the scene's own buttons, so the wiring of the screens is exercised too.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly PreferenceScope prefs = new();

    /// <param name="stickman">The stickman template; the small test stickman when none is given.</param>
    /// <param name="dailyReward">True to have the daily reward offered as on a new day.</param>
    /// <param name="adFill">The share of ad requests the house network fills: never by default, so a death loses at once.</param>
    /// <param name="maps">The maps quick play draws from, instead of the game's own.</param>
    /// <param name="built">Runs on the built scene before its first frame, while nothing has started yet.</param>
    public MatchFixture(int level = 0, int seed = 11, Template<CharacterInformation>? stickman = null, double adFill = 0.0, bool dailyReward = false,
        Template<Ragline.Game.Map>[]? maps = null, Action<Engine>? built = null)
    {
        Log.ToStandardError = false;
        // ad notifications are delivered at once on the main thread, so a video's answer is deterministic
        AdSettings.Fill = adFill;
        AdSettings.Notify = notification => notification();
        Prefs.SetInt("QuickPlayLevel", level);
        // the day's reward counts as collected, so its panel does not open over the menu, unless a test wants it
        if (!dailyReward) Prefs.SetString("DailyRewardDay", StoredFields.Join(GameClock.Now().Year, GameClock.Now().Month, GameClock.Now().Day, -1));
        Engine = new Engine(seed);
        GameScenes.Register(Engine, stickman ?? TestStickman.Template());
        if (maps != null) GameScenes.RegisterGameplay(Engine, stickman ?? TestStickman.Template(), maps);
        Engine.LoadScene(GameScenes.Gameplay);
        built?.Invoke(Engine);
        Engine.RunFrames(2);
        Game = MatchGame.instance ?? throw new InvalidOperationException("The gameplay scene has no match.");
    }

    public Engine Engine { get; }
    public MatchGame Game { get; }
    public MemoryPreferenceStore Prefs => prefs.Store;

    public CharacterInformation Player => Game.players[0];
    public int Level => Prefs.GetInt("QuickPlayLevel", 0);
    public string Message => Game.ingameUI!.lbTime!.Text;
    public float Missions(MissionType type) => Game.dailyMission!.GetProgress(type);

    public void Click(string buttonName)
    {
        var obj = Engine.ActiveScene.Find(buttonName) ?? throw new InvalidOperationException($"No object '{buttonName}'.");
        var button = obj.GetComponent<Button>() ?? throw new InvalidOperationException($"'{buttonName}' is not a button.");
        Assert.True(button.IsActiveAndEnabled, $"'{buttonName}' is not on screen.");
        button.Click();
    }

    /// <summary>Menu → pre-game → countdown → fighting.</summary>
    public void StartFighting()
    {
        OpenPreGame();
        StartFromPreGame();
    }

    /// <summary>Menu → pre-game (which starts the countdown at once when no weapon is owned).</summary>
    public void OpenPreGame()
    {
        Click("Play");
        Engine.RunFrame(Frame);
    }

    /// <summary>Pre-game → countdown → fighting.</summary>
    public void StartFromPreGame()
    {
        if (Game.ingameUI!.panelPregame!.ActiveSelf) Click("Start");
        Engine.RunSeconds(2.8f);
        Assert.True(Game.playerController!.canControl);
    }

    /// <summary>Presses a developer key for one frame.</summary>
    public void Tap(Key key)
    {
        Engine.Input.HasKeyboard = true;
        Engine.Input.Tap(key);
        Engine.RunFrame(Frame);
        Engine.Input.BeginFrame();
    }

    public void Kill(CharacterInformation who, CharacterInformation? by) => who.characterHealth!.TakeDamage(1000f, by, false);

    /// <summary>The player and the first enemy alone and unarmed, no weapon left in the arena; returns that enemy.</summary>
    public CharacterInformation DownToOneEnemyUnarmed()
    {
        Kill(Game.players[2], null);
        Kill(Game.players[3], null);
        foreach (var man in Game.players) man.GetComponent<Ragline.Character.CharacterFighting>()!.DropWeapon();
        foreach (var w in Engine.Registry<Ragline.Combat.Weapon>().ToArray()) Engine.Destroy(w.Owner);
        return Game.players[1];
    }

    /// <summary>The ad manager of the persistent scene and its house network.</summary>
    public AdManager Ads => Engine.FindObjectOfType<AdManager>() ?? throw new InvalidOperationException("No ad manager.");
    public HouseAdNetwork AdNetwork => (HouseAdNetwork)Ads.network!;

    public void Dispose()
    {
        prefs.Dispose();
    }
}
