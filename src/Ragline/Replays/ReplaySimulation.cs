using Ragline.Control;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Services;

namespace Ragline.Replays;

/// <summary>
/// A recorded match simulated again in an engine of its own: the game is built as it starts (its scenes, the
/// menu), with the recorded profile in a store of memory only, then, at the top of a frame as every match
/// begins, the recorded clocks, random generator, ad state, group cycle and held keys are put in place and the
/// match is started the same way. From then on each frame gets the recorded input, frame time and ad answers,
/// and whether a video is ready is answered from the file. When the match ends the digest of the state is
/// taken at the same moment the recorder took it.
/// </summary>
public sealed class ReplaySimulation : IFrameTap, IMatchTape, IAdTape, IDisposable
{
    private const float FrameTime = 1f / 60f;

    /// <summary>Frames the game may take from its start to its menu before the replay is given up.</summary>
    public const int MenuFrameLimit = 3000;

    private readonly FrameTapeReader reader;
    // the engine that ran here before the replay's was made, which the static names reach again afterwards
    private readonly Engine? before;
    private readonly MemoryPreferenceStore store = new();
    private Game.Game? game;
    private Action<Game.Game>? takeOver;
    private VersusMatch? versus;
    private Ragline.Data.VersusSettings? settings;

    private bool Versus => Data.Header.Mode == ReplayFile.VersusMode;
    private AdManager? ads;
    private int answers;
    private int readyCall, turn;
    private bool ready;
    private long startFrame;

    private ReplaySimulation(ReplayData data)
    {
        Data = data;
        reader = new FrameTapeReader(data.Frames);
        before = Engine.Current;
        // the new engine starts from copies of the running one's settings and is current from here on; the
        // replay's game then gets its own profile, clock, ads and no analytics, and the player's stay untouched
        Engine = new Engine(data.Header.Seed);
        Fill(store, data.Header.Profile);
        Preferences.Store = store;
        GameClock.Now = () => data.Header.StartedLocal;
        AdSettings.Fill = data.Header.AdFill;
        PlatformServices.Analytics = null;
        AdSettings.Notify = Engine.Post;
    }

    public ReplayData Data { get; }
    public Engine Engine { get; }

    /// <summary>Frames of the match simulated so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The match has come to its end in the simulation.</summary>
    public bool Ended { get; private set; }

    /// <summary>Digest of the state at the re-simulated end; none before it.</summary>
    public ulong? Digest { get; private set; }

    /// <summary>The frames the re-simulated match lasted, once it ended.</summary>
    public int EndFrames { get; private set; }

    public bool Won { get; private set; }

    /// <summary>Every recorded frame has run (or the match ended).</summary>
    public bool Finished => Ended || Frame >= Data.FrameCount;

    /// <summary>Seconds of the match run so far, by the frame times the recording gave.</summary>
    public double Seconds { get; private set; }

    public bool Matches => Ended && Digest == Data.End.Digest && EndFrames == Data.End.Frames;

    bool IAdTape.Replaying => true;

    /// <summary>
    /// Builds the game in a new engine up to the first frame of the recorded match (the static facades then
    /// reach this engine; <see cref="Dispose"/> gives them back). <paramref name="headless"/> false lets a window
    /// draw it and play its sound.
    /// </summary>
    /// <param name="autoplay">
    /// For a match the computer played for the player: puts the autoplay tool into the new engine and returns
    /// what it does as the match begins. The game cannot name that tool, so the host hands it over.
    /// </param>
    /// <param name="game">How the game is built: its scenes and the one it starts with (the host knows them).</param>
    public static ReplaySimulation Start(ReplayData data, GameBuild game, bool headless = true, IAudioOutput? audio = null,
        Func<Engine, Action<Game.Game>>? autoplay = null)
    {
        if (data.Header.Autoplay && autoplay == null && data.Header.Mode != ReplayFile.VersusMode)
            throw new ReplayRefusedException("the match was played by the computer (autoplay), which this host cannot drive");
        var sim = new ReplaySimulation(data);
        try
        {
            sim.Build(headless, game, audio, autoplay);
            return sim;
        }
        catch
        {
            sim.Dispose();
            throw;
        }
    }

    private void Build(bool headless, GameBuild build, IAudioOutput? audio, Func<Engine, Action<Game.Game>>? autoplay)
    {
        var engine = Engine;
        engine.Headless = headless;
        if (audio != null) engine.Audio = audio;
        engine.Screen.Width = Data.Header.ScreenWidth;
        engine.Screen.Height = Data.Header.ScreenHeight;
        build.Register(engine);
        // the tape is on from the first frame, so what starts in the menu already knows it runs in a replay
        // (the analytics stay quiet); until the match begins it has nothing to supply
        engine.FrameTap = this;
        // in versus the computer's fighters drive themselves; in quick play the autoplay tool drives the player's
        if (Data.Header.Autoplay && !Versus) takeOver = autoplay!(engine);
        engine.LoadScene(build.FirstScene);
        bool skipped = false;
        int settled = 0;
        for (int i = 0; i < MenuFrameLimit && settled < 3; i++)
        {
            if (engine.ActiveScene.Name == GameLoader.TutorialScene && !skipped && takeOver == null)
            {
                skipped = true;
                engine.LoadSceneAsync(GameLoader.GameplayScene);
            }
            engine.Input.BeginFrame();
            engine.RunFrame(FrameTime);
            game = engine.FindObjectOfType<Game.Game>();
            if (game.Exists() && game.Started) settled++;
        }
        if (!game.Exists()) throw new ReplayRefusedException("the game did not reach its menu to start the replay from");
        ads = engine.FindObjectOfType<AdManager>(includeInactive: true);
        var g = game!;
        if (Versus)
        {
            try
            {
                settings = Ragline.Data.VersusSettings.FromJson(Data.Header.Settings);
            }
            catch (System.Text.Json.JsonException)
            {
                throw new ReplayRefusedException("the replay is damaged (its versus settings cannot be read)");
            }
            versus = engine.FindObjectOfType<VersusMatch>(includeInactive: true)
                ?? throw new ReplayRefusedException("this game has no versus mode to replay the match in");
        }
        // the frame before the match: what asking for a match does there (see Game.RequestQuickPlay, VersusMatch.StartMatch)
        if (versus.Exists()) versus.PrepareStart();
        else g.PrepareQuickPlay();
        engine.Input.BeginFrame();
        engine.RunFrame(FrameTime);
        // the match's first frame, the next one run, begins with the start
        engine.Post(Begin);
    }

    // the first frame of the match, at the top as the recorded one began
    private void Begin()
    {
        var h = Data.Header;
        var engine = Engine;
        var g = game!;
        engine.Time.Restore(h.Clock);
        engine.StepAccumulator = h.StepAccumulator;
        engine.Random.State = h.Random;
        // whatever the menu changed in the profile meanwhile, the match starts from the recorded one
        foreach (var key in store.Snapshot.Keys.ToList()) store.DeleteKey(key);
        Fill(store, h.Profile);
        g.gameSession.GroupOrder = h.Groups;
        var controls = engine.FindObjectOfType<DesktopControls>(includeInactive: true);
        if (controls.Exists()) controls.HeldState = h.Held;
        if (ads.Exists())
        {
            ads.Restore(h.Ads);
            ads.Tape = this;
        }
        startFrame = engine.Time.FrameCount;
        if (versus.Exists())
        {
            versus.BeginMatch(settings!);
            return;
        }
        g.BeginQuickPlay();
        takeOver?.Invoke(g);
    }

    /// <summary>Runs the next recorded frame; false when there is none left to run.</summary>
    public bool Step()
    {
        if (Finished || !reader.Next(out var record)) return false;
        var (dt, a) = FrameRecord.Read(record, Engine.Screen, Engine.Input);
        answers = a;
        Engine.RunFrame(dt);
        Frame++;
        Seconds += dt;
        return true;
    }

    /// <summary>Runs the rest of the match at full speed.</summary>
    public void RunToEnd()
    {
        while (Step()) { }
    }

    public void OnFrame(Engine engine)
    {
        if (answers != 0 && ads.Exists()) ads.ApplyAnswers(answers);
        answers = 0;
    }

    public bool RewardedReady(bool live)
    {
        bool value = readyCall == 0 ? Data.ReadyFirst : ready;
        if (readyCall > 0 && turn < Data.ReadyTurns.Length && Data.ReadyTurns[turn] == readyCall)
        {
            value = !value;
            turn++;
        }
        ready = value;
        readyCall++;
        return value;
    }

    public void MatchStarting(Game.Game g) { }

    public void VersusStarting(VersusMatch v, Ragline.Data.VersusSettings s) { }

    public void MatchEnded(Engine engine, MatchEnd end)
    {
        if (Ended || engine != Engine) return;
        Ended = true;
        Won = end.Won;
        EndFrames = (int)(Engine.Time.FrameCount - startFrame + 1);
        Digest = Engine.StateDigest();
    }

    private static void Fill(MemoryPreferenceStore store, List<KeyValuePair<string, PreferenceValue>> profile)
    {
        foreach (var (key, v) in profile)
        {
            switch (v.Kind)
            {
                case PreferenceKind.Int: store.SetInt(key, v.Int); break;
                case PreferenceKind.Float: store.SetFloat(key, v.Float); break;
                default: store.SetString(key, v.String ?? ""); break;
            }
        }
    }

    /// <summary>Lets go of the replay's game and gives the static names back to the engine that ran before it.</summary>
    public void Dispose()
    {
        Engine.FrameTap = null;
        // every object goes, so what subscribed to the game's process-wide events (the language, the keys) lets
        // go of this engine, and a player who watches many replays does not keep them all
        foreach (var scene in Engine.LoadedScenes.ToList())
            foreach (var root in scene.Roots.ToList())
                Engine.DestroyImmediate(root);
        before?.MakeCurrent();
    }
}

/// <summary>How the game is built for a replay: its scene registration and the scene it starts with.</summary>
public readonly record struct GameBuild(Action<Engine> Register, string FirstScene);

