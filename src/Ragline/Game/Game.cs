using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Game;

/// <summary>
/// The match of the gameplay scene, as one facade: the menu state, the start of a match, the countdown, the
/// reaction to every death, the wave transition, the end of a match, pause and resume, and the arena set-up.
/// The work is done by its pieces: <see cref="MatchFlow"/> (the course of a match), <see cref="ArenaSetup"/>
/// (stickmen and maps) and <see cref="Drops"/> (weapons and boxes). It owns everything they create and clears
/// it when a match or the menu begins. The scene builder sets the references below before the first frame.
/// </summary>
public sealed class Game : Component, IControlledFight, IPlayedMatch, IScreenMatch
{
    public enum GameplayMode
    {
        QUICK_PLAY = 0,
    }

    /// <summary>Physics step of the wave transition's slow motion, and the step after it.</summary>
    public const float SlowMotionStep = 0.008333334f;
    public const float NormalStep = 0.016666668f;

    /// <summary>Spawn points above this height are lowered to it, so nobody starts in the air.</summary>
    public const float MaxSpawnHeight = 2.5f;

    public static readonly Vector4 PlayerBarColor = Colors.FromBytes(34, 214, 31);
    public static readonly Vector4 EnemyBarColor = Colors.FromBytes(218, 55, 53);

    /// <summary>The match of the loaded gameplay scene of the engine running here; none outside it.</summary>
    public static Game? instance
    {
        get => EngineState.Current.Get<EngineState.Single<Game>>().Value;
        set => EngineState.Current.Get<EngineState.Single<Game>>().Value = value;
    }

    // ---------------------------------------------------------------- scene references
    // given by the scene builder as the match is created, fixed from then on; a match needs its player's
    // controls (checked as it starts), and plays on without the screens, which tests leave out

    public Template<CharacterInformation>? playerPrefab { get; init; }
    public Template<Map>[] mapPrefabs { get; init; } = Array.Empty<Template<Map>>();
    [Wiring] public Controller playerController { get; init; } = null!;
    public bool AllowComputer { get; init; } = true;
    public MenuUI? menuUI { get; init; }
    public IngameUI? ingameUI { get; init; }
    public BackpackUI? backpackUI { get; init; }
    [Wiring] public SceneObject[] weaponSpawns { get; init; } = Array.Empty<SceneObject>();
    public Vector4[] playerColors { get; init; } =
    [
        Colors.FromBytes(34, 214, 31), Colors.FromBytes(218, 55, 53), Colors.FromBytes(60, 120, 230), Colors.FromBytes(240, 170, 30),
    ];

    /// <summary>Backdrop sprite names, indexed by a map's backgroundID; element 5 is the menu's.</summary>
    public string[] bgSprites { get; init; } = Array.Empty<string>();

    /// <summary>The backdrop behind the arena.</summary>
    public SpriteRenderer? mapBackground { get; init; }
    public float reDropTime { get; init; } = 18f;
    public Template? explodingBox { get; init; }
    public WeatherSelector? weather { get; init; }
    public ShopCoinUI? shopcoin { get; init; }
    public MenuVisualEffectController? visualEffect { get; init; }
    public DailyMissionController? dailyMission { get; init; }
    public WatchVideoContinue? watchToContinue { get; init; }
    public Label? lbLevelOutMenu { get; init; }

    /// <summary>A weapon to try in the next match (handed to the player at "Fight!", then cleared); -1 for none.</summary>
    public int FreePlayingWeaponID = -1;

    // ---------------------------------------------------------------- the pieces and their state, read-only here

    private readonly ArenaSetup arena;
    private readonly Drops drops;
    private readonly MatchFlow flow;
    internal readonly StallGuard stallGuard;

    public Game()
    {
        arena = new ArenaSetup(this);
        drops = new Drops(this);
        flow = new MatchFlow(this, arena, drops);
        stallGuard = new StallGuard(arena);
    }

    /// <summary>
    /// The wave's fight is on: after its "Fight!" and before it is decided, with the player alive, the game not
    /// paused and no continue offer open. Countdowns, wave transitions and offers are not fight.
    /// </summary>
    public bool FightRunning => flow.fightOn && !flow.matchOver && !callingEndGame && Engine.Time.TimeScale > 0f
        && !(watchToContinue.Exists() && watchToContinue.IsOpen) && Player is { isAlive: true };

    /// <summary>The quick-play session: level, points, maps of the waves. Created on awakening.</summary>
    public QuickplayMode gameSession { get; private set; } = new(Array.Empty<Map>());

    /// <summary>This match's four stickmen; index 0 is the player's.</summary>
    public CharacterInformation[] players => arena.players;
    public Map? playingMap => arena.playingMap;
    public SequenceHandle? countCoro => flow.countCoro;
    public SequenceHandle? endgameCoro => flow.endgameCoro;
    public SequenceHandle? nextGameCoro => flow.nextGameCoro;
    public SequenceHandle? spawnWeaponCoro => drops.spawnWeaponCoro;
    public SequenceHandle? SpawnExplodingBoxCoro => drops.spawnExplodingBoxCoro;
    public IReadOnlyList<Weapon> weaponCreated => drops.WeaponCreated;
    public IReadOnlyList<Weapon> previousSpawn => drops.PreviousSpawn;
    public IReadOnlyList<SceneObject> createdBox => drops.CreatedBox;
    public float sinceSpawnBox => drops.sinceSpawnBox;
    public float sinceSpawnWeapon => drops.sinceSpawnWeapon;
    public bool allowSpawn => drops.allowSpawn;
    public GameplayMode playingMode => flow.playingMode;
    public int playingLevelID => flow.playingLevelID;
    public bool isWinQuickPlay => flow.isWinQuickPlay;
    public bool alreadyShowRespawn => flow.alreadyShowRespawn;

    /// <summary>True from the end of a match until its result shows.</summary>
    public bool callingEndGame => flow.callingEndGame;

    /// <summary>A match begins: its stickmen are spawned (<see cref="players"/>), its first map not yet.</summary>
    public event Action? MatchStarted;

    /// <summary>The map of a wave was built and is about to be played.</summary>
    public event Action<Map>? MapSpawned;

    internal void RaiseMatchStarted() => MatchStarted?.Invoke();

    /// <inheritdoc cref="IScreenMatch.Stage"/>
    public MatchStage Stage { get; private set; }

    /// <inheritdoc cref="IScreenMatch.StageChanged"/>
    public event Action<MatchStage>? StageChanged;

    /// <inheritdoc cref="IScreenMatch.PauseChanged"/>
    public event Action<bool>? PauseChanged;

    private int stageChanges;

    internal void EnterStage(MatchStage stage)
    {
        Stage = stage;
        int change = ++stageChanges;
        if (StageChanged == null) return;
        foreach (var handler in StageChanged.GetInvocationList())
        {
            // a screen moved the match on while this stage was being told (a pre-game with nothing to choose
            // starts at once): the listeners after it heard the newer stage and never get the older one after it
            if (change != stageChanges) return;
            ((Action<MatchStage>)handler)(stage);
        }
    }

    internal void RaisePauseChanged(bool paused) => PauseChanged?.Invoke(paused);

    /// <inheritdoc cref="IScreenMatch.MenuLeft"/>
    public event Action? MenuLeft;

    internal void RaiseMenuLeft() => MenuLeft?.Invoke();

    /// <inheritdoc cref="IScreenMatch.MatchRequested"/>
    public event Action? MatchRequested;

    /// <inheritdoc cref="IScreenMatch.VersusEntered"/>
    public event Action? VersusEntered;

    /// <inheritdoc cref="IScreenMatch.FirstMenu"/>
    public bool FirstMenu { get; internal set; }

    /// <inheritdoc cref="IScreenMatch.Figures"/>
    public MatchFigures Figures { get; } = new();

    /// <summary>
    /// The match's result has shown and a won level has moved on: raised once per match that reaches its result,
    /// with the result <see cref="LastResult"/> holds.
    /// </summary>
    public event Action<MatchResult>? MatchEnded;

    /// <summary>The result of the last match that was decided; none before.</summary>
    public MatchResult? LastResult { get; private set; }

    /// <summary>
    /// Builds the match's one result from the stickmen's tallies as level index <paramref name="level"/> is
    /// decided; the result screen shows it 2.5 s later and <see cref="PublishResult"/> tells the listeners once it has.
    /// </summary>
    internal MatchResult RecordResult(int level, bool won, int offers)
    {
        var player = Player;
        var tally = player != null ? player.Tally : new FightTally();
        // the counter counts wave transitions; the wave that wins the match ends it instead
        int waves = player != null ? player.waves + (won ? 1 : 0) : 0;
        var stickmen = new List<StickmanResult>(players.Length);
        foreach (var p in players)
            if (p.Exists()) stickmen.Add(new StickmanResult(p.Owner.Name, p.Tally.Kills, p.Tally.HeadShots, p.Tally.Damage, p.isAlive));
        var result = MatchResult.Paid(level, won, waves, tally.Kills, tally.HeadShots, tally.Damage, offers, stickmen);
        LastResult = result;
        return result;
    }

    internal void PublishResult(MatchResult result) => MatchEnded?.Invoke(result);

    // the analytics hear how the match ended from its result, as the other readers of the end do
    private void ReportResult(MatchResult result)
    {
        var analytics = Engine.FindObjectOfType<AnalyticsManager>();
        if (analytics.Exists()) analytics.LogMatchEnd(result);
    }

    CharacterInformation[] IControlledFight.Stickmen => players;

    bool IControlledFight.SpendsPowerUpStock => true;

    void IControlledFight.PowerUpUsed() => Figures.PowerUpsChanged();

    int IPlayedMatch.Level => gameSession.Level;

    int IScreenMatch.Level => gameSession.Level;

    int IScreenMatch.FreePlayingWeaponID
    {
        get => FreePlayingWeaponID;
        set => FreePlayingWeaponID = value;
    }

    void IScreenMatch.StartQuickPlay() => RequestQuickPlay();

    void IScreenMatch.HideContinueOffer()
    {
        if (watchToContinue.Exists()) watchToContinue.HidePanel();
    }

    void IScreenMatch.ShowWeatherFor(IShowcaseArena? arena)
    {
        if (!weather.Exists()) return;
        if (arena is Map map && map.Exists()) weather.SetRandomWeather(map);
        else weather.SetRandomWeather();
    }

    /// <summary>The number of this match's stickmen that are alive.</summary>
    public int AlivePlayers => CharacterInformation.CountAlive(players);

    private CharacterInformation? Player => arena.Player;

    // ---------------------------------------------------------------- lifecycle

    protected internal override void Awake()
    {
        Engine.State.Get<EngineState.Single<Game>>().Value = this;
        var pool = new Map[mapPrefabs.Length];
        for (int i = 0; i < mapPrefabs.Length; i++) pool[i] = mapPrefabs[i].Prototype;
        gameSession = new QuickplayMode(pool, Engine.Random);
        gameSession.OnLevelPointChange += ShowLevelProgress;
        MatchEnded += ReportResult;
    }

    protected internal override void Start()
    {
        Engine.Time.TargetFrameRate = 60;
        // the first outfit is always owned
        PersistenData.SetOutfitLevel(0, 0);
        LoadMenu(true);
    }

    protected internal override void Update()
    {
        flow.Tick();
        if (FightRunning) stallGuard.Tick(Engine.Time.DeltaTime, Combat.CreateEdge.ViewHalfSize(Engine));
        var input = Engine.Input;
        if (!input.HasKeyboard) return;
        if (input.WasKeyPressed(Key.H)) DevKillEnemies();
        if (input.WasKeyPressed(Key.O)) DevGiveWeapon();
    }

    protected internal override void OnDestroy()
    {
        if (gameSession != null) gameSession.OnLevelPointChange -= ShowLevelProgress;
        arena.Unsubscribe(OnStickmanDie);
        var slot = Owner.Engine?.State.Get<EngineState.Single<Game>>();
        if (slot != null && slot.Value == this) slot.Value = null;
    }

    // developer key: clears the wave at once, credited to the player
    private void DevKillEnemies()
    {
        var player = players[0];
        for (int i = 1; i < players.Length; i++)
        {
            var p = players[i];
            if (p.Exists()) p.characterHealth.TakeDamage(10000f, player, false);
        }
    }

    // developer key: a random catalog weapon straight into the player's hands
    private void DevGiveWeapon()
    {
        var player = Player;
        var storage = Storage.instance;
        if (player == null || !storage.Exists() || storage.weaponTemplates.Count == 0) return;
        SpawnWeapon(Engine.Random.Range(0, storage.weaponTemplates.Count), player, Vector3.Zero, true, 10);
    }

    // ---------------------------------------------------------------- menu

    /// <summary>Enters the menu: clears the arena and shows the menu screen and its backdrop.</summary>
    public void LoadMenu(bool start) => flow.LoadMenu(start);

    /// <summary>A versus match takes the arena: the menu, the fight behind it and the coins leave the screen until <see cref="LoadMenu"/>.</summary>
    public void EnterVersus()
    {
        StopAllSequences();
        flow.StopPowerUpFreeze();
        ClearOlds();
        ShowBlur(false);
        VersusEntered?.Invoke();
    }

    /// <summary>Destroys this match's stickmen, weapons, boxes and map; entries already gone are skipped.</summary>
    public void ClearOlds()
    {
        arena.DestroyStickmen();
        drops.DestroyWeapons();
        drops.DestroyBoxes();
        // shots kept for reuse belong to the match that fired them
        ProjectilePool.ClearIn(Engine);
        arena.DestroyMap();
        if (weather.Exists()) weather.Clear();
    }

    internal void StopAllSequences()
    {
        Engine.Sequences.StopAll(this);
        flow.ForgetSequences();
        drops.ForgetSequences();
    }

    public void ShowBlur(bool show) => Engine.Camera.Blur = show;

    internal void ShowBackdrop(int index)
    {
        if (mapBackground.Exists() && (uint)index < (uint)bgSprites.Length) mapBackground.SpriteName = bgSprites[index];
    }

    // ---------------------------------------------------------------- the match

    public void LoadGameplay(GameplayMode mode, int levelID) => flow.LoadGameplay(mode, levelID);

    private bool matchRequested;

    /// <summary>
    /// Starts a quick-play match at the top of the next frame, then runs <paramref name="then"/>. A match always
    /// begins there, before the frame reads any input, and on an arena already cleared (the last match's
    /// stickmen go at the end of this frame): that moment is the same whoever asks, so a replay can start the
    /// match again from exactly the state this one starts from. A second request before the start is ignored.
    /// </summary>
    public void RequestQuickPlay(Action? then = null)
    {
        if (matchRequested) return;
        matchRequested = true;
        PrepareQuickPlay();
        Engine.Post(() =>
        {
            matchRequested = false;
            if (Destroyed) return;
            BeginQuickPlay();
            then?.Invoke();
        });
    }

    /// <summary>
    /// What asking for a match does in the frame before it: the last match's arena, the result's fireworks and
    /// the menu's backdrop fight (with its weapons) go, so that none of them is there when the match's first step runs.
    /// </summary>
    public void PrepareQuickPlay()
    {
        ClearOlds();
        MatchRequested?.Invoke();
    }

    /// <summary>What the start of a requested quick-play match does, at the top of its frame.</summary>
    public void BeginQuickPlay()
    {
        ResumeGame();
        LoadGameplay(GameplayMode.QUICK_PLAY, -1);
    }

    public void StartNewGame() => flow.StartNewGame();

    /// <summary>Prepares one wave: health for the level, the opponents' waiting time, no control yet, the wave's map.</summary>
    public void CreateSession() => flow.CreateSession();

    public void TouchToStartGame() => flow.TouchToStartGame();

    /// <summary>The countdown is over: the stickmen thaw, start weapons are handed out and the drops begin.</summary>
    public void AfterCount() => flow.AfterCount();

    /// <summary>Subscribed to every stickman's death; <paramref name="attacker"/> is the one credited, or none.</summary>
    public void OnStickmanDie(CharacterInformation caller, CharacterInformation? attacker) => flow.OnStickmanDie(caller, attacker);

    /// <summary>
    /// The lower edge of the view: a player whose main body is below it when the offer is decided has fallen
    /// out of the arena (the lethal bottom starts lower still), and reviving it there would only kill it again.
    /// </summary>
    public const float OutOfArenaHeight = -6f;

    /// <summary>
    /// Decides on the offer to continue after the player's death: made once per wave, only with a rewarded
    /// video ready and the player's body still in the arena (not killed by the lethal floor, not below the
    /// view); otherwise the level is lost at once.
    /// </summary>
    public void ShowCallRespawn()
    {
        var player = Player;
        // asked 0.5 s after the death: the match may have been decided, or left for another, meanwhile
        if (callingEndGame || flow.matchOver || player == null || player.isAlive) return;
        var ads = Engine.FindObjectOfType<AdManager>();
        // a death by the kill floor, or a body below the view, is a fall out of the arena: no revive there
        bool inArena = player != null && player.mainRig.Position.Y > OutOfArenaHeight && !flow.playerDiedInKillZone;
        string? none = !ads.Exists() || !ads.IsRewardedReady() ? "no video is ready"
            : alreadyShowRespawn ? "this wave's offer was made"
            : !inArena ? "the player fell out of the arena"
            : !watchToContinue.Exists() ? "the scene has no offer panel" : null;
        if (none != null)
        {
            Log.Info("continue offer: none, " + none);
            EndGame();
            return;
        }
        flow.alreadyShowRespawn = true;
        flow.offersShown++;
        flow.StopPowerUpFreeze();
        foreach (var p in players)
            if (p.Exists()) p.Freeze(true);
        playerController.canControl = false;
        playerController.holdAttack = false;
        var done = new ActionList();
        done.Add(ContinueRevived);
        var failed = new ActionList();
        failed.Add(ContinueDeclined);
        Log.Info("continue offer: shown");
        // its answers come back from this panel, which therefore is there when they do
        watchToContinue!.ShowPanel(done, failed);
    }

    private void ContinueRevived()
    {
        playerController.Revive();
        // back where it lies, but on its feet: a body slumped beside the view or over a hazard comes back on the
        // nearest free spawn point instead
        var player = Player;
        if (player != null) arena.StandUpInView(player, Combat.CreateEdge.ViewHalfSize(Engine));
        stallGuard.Reset();
        watchToContinue!.HidePanel();
        foreach (var p in players)
            if (p.Exists()) p.DeFreeze();
        // the last enemies may have fallen while the player lay dead: the wave is decided now
        flow.DecideWave();
    }

    private void ContinueDeclined()
    {
        EndGame();
        watchToContinue!.HidePanel();
    }

    /// <summary>Where a map slides in from, and where it comes to rest.</summary>
    public static readonly Vector3 MapSlideStart = new(0f, 0f, -100f);
    public static readonly Vector3 MapRest = Vector3.Zero;

    /// <summary>Ends the match; the result follows 2.5 s later.</summary>
    public void EndGame() => flow.EndGame();

    /// <summary>Ends the match in play as lost wherever it stands, a countdown or a wave transition included.</summary>
    public void EndMatchAsLoss() => flow.EndAsLoss();

    public void PauseGame() => flow.PauseGame();

    public void ResumeGame() => flow.ResumeGame();

    public void ShowLevelProgress(float current, float target) => Figures.SetProgress(current, target);

    // ---------------------------------------------------------------- arena set-up

    /// <summary>
    /// Takes stickmen built elsewhere as this match's (index 0 the player's, whose mission progress is then
    /// reported); their deaths are not followed. For set-ups that build their own stickmen instead of a match.
    /// </summary>
    internal void AdoptStickmen(CharacterInformation[] stickmen)
    {
        arena.players = stickmen;
        flow.WatchPlayer(arena.Player);
    }

    /// <summary>Creates the four stickmen of a match; index 0 is the player's.</summary>
    public void SpawnPlayers() => arena.SpawnPlayers(OnStickmanDie);

    /// <summary>Puts the object and all its descendants on a physics layer.</summary>
    public void SetCharacterLayer(SceneObject obj, int layer) => ArenaSetup.SetCharacterLayer(obj, layer);

    public void SetPlayersHealth() => arena.SetPlayersHealth(gameSession);

    /// <summary>Builds the map of the coming wave (the one <see cref="QuickplayMode.currentMapID"/> names; the argument is not used).</summary>
    public void SpawnMap(int mapID)
    {
        arena.SpawnMap(gameSession.currentMapID);
        if (!arena.playingMap.Exists()) return;
        MapSpawned?.Invoke(arena.playingMap);
        ShowBackdrop(arena.playingMap.backgroundID);
        if (weather.Exists()) weather.SetRandomWeather(arena.playingMap);
    }

    /// <summary>
    /// Clones catalog weapon <paramref name="weaponID"/> at <paramref name="position"/>: into the holder's hands
    /// when one is given, else spinning loose. None when the catalog has no such weapon.
    /// </summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level) =>
        drops.SpawnWeapon(weaponID, holder, position, forcePick, level);
}
