using System.Runtime.InteropServices;
using Ragline.Content.Art;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Services;

namespace Ragline.Content;

/// <summary>
/// Start-up shared by the window and the headless host: the engine with its seed, the preference file and
/// the log in the data folder, the game's scenes with "Loader" loaded, and the orderly end (preferences
/// flushed, log closed). <see cref="Run"/> guards a whole run: an escaping exception is logged with its
/// stack trace and becomes a non-zero exit status.
/// </summary>
public sealed class GameApp
{
    public const string LogFileName = "ragline.log";
    public const string FirstScene = "Loader";
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Exit status of a run that ended in an unhandled exception.</summary>
    public const int CrashExitCode = 1;

    private volatile bool stopRequested;
    private bool shutDown;
    private bool ownsAdNotify;
    private LocalAnalytics? analytics;
    private LogTail? logTail;
    private int crashReported;
    // what Start fills before its engine exists; the engine's own once it does
    private EngineState? startState;

    public GameApp(CommandLine options)
    {
        Options = options;
    }

    public CommandLine Options { get; }
    public Engine Engine { get; private set; } = null!;
    public string DataDirectory { get; private set; } = "";
    public int Seed { get; private set; }

    /// <summary>How a replay builds the game: the game's scenes, started from the same first scene.</summary>
    public static Replays.GameBuild ReplayBuild { get; } = new(GameScenes.Register, FirstScene);

    /// <summary>Records this run's matches into the data folder's replays; none for balance runs without --keep-replays.</summary>
    public Replays.ReplayRecorder? Recorder { get; private set; }

    /// <summary>
    /// Scene registration of the game; replaceable so tests can start a smaller world. A game without
    /// its scenes still runs, on an empty scene.
    /// </summary>
    public Action<Engine> RegisterScenes { get; set; } = GameScenes.Register;

    /// <summary>True once a stop was asked for from outside the loop (Ctrl+C, the window closing).</summary>
    public bool StopRequested => stopRequested || (Engine?.QuitRequested ?? false);

    /// <summary>Asks the running loop to end after the current frame; safe from any thread.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>
    /// Makes this run's engine the one the static names reach on the calling thread: a stop signal or a fault
    /// arrives on a thread of the runtime's, which would otherwise log and save into a state of its own.
    /// </summary>
    private void EnterOwnState() => (Engine?.State ?? startState)?.MakeCurrent();

    /// <summary>Builds the engine and everything it needs, then loads the first scene.</summary>
    public void Start(bool headless)
    {
        startState = EngineState.Current;
        DataDirectory = DataFolder.Resolve(Options.DataDirectory);
        // kept from the first line on, for a crash report
        logTail ??= new LogTail(CrashReport.LogLines);
        OpenLog();
        Seed = Options.Seed ?? (Environment.TickCount & int.MaxValue);
        Log.Info($"{GameVersion.Line} starting {(headless ? "headless" : "window")} host on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), seed {Seed}, data folder {DataDirectory}");

        Preferences.Store = OpenPreferences();
        var services = ServiceSettings.ForDataFolder(DataDirectory);
        ServiceSettings.Current = services;
        analytics = new LocalAnalytics(services);
        PlatformServices.Analytics = analytics;
        PlatformServices.Share = new DesktopShare();
        PlatformServices.Opener = new SystemAddressOpener();
        PlatformServices.Social = new LocalSocial(services.SocialInitialises);
        AdSettings.Configure(Options.AdFill, Environment.GetEnvironmentVariable(AdSettings.FillVariable));
        Engine = new Engine(Seed) { Headless = headless };
        // every match is recorded, except in balance runs, which ask for it
        if (Options.ReplayPath == null && (!Options.Autoplay || Options.KeepReplays))
        {
            Recorder = new Replays.ReplayRecorder(Replays.ReplayFolder.For(DataDirectory), Options.Autoplay);
            Engine.FrameTap = Recorder;
        }
        // the ad network answers from the thread pool, at a moment the machine decides; a headless run takes
        // its answers at the next frame instead, so a seed repeats the run exactly
        if (headless && AdSettings.Notify == null)
        {
            AdSettings.Notify = Engine.Post;
            ownsAdNotify = true;
        }
        RegisterScenes(Engine);
        if (Options.Scene != null)
        {
            if (Engine.HasScene(Options.Scene)) Engine.LoadScene(Options.Scene);
            else
            {
                Log.Error($"no scene named \"{Options.Scene}\"");
                Engine.Quit(CommandLine.UsageExitCode);
            }
        }
        else if (Engine.HasScene(FirstScene)) Engine.LoadScene(FirstScene);
        else Log.Warning($"no scene \"{FirstScene}\" is registered; running an empty scene");
    }

    /// <summary>
    /// The windowless loop: fixed 1/60 s frames as fast as the machine allows, until <paramref name="frames"/>
    /// have run (or forever when null), the game quits, or a stop is requested. Returns the exit status:
    /// <see cref="CrashExitCode"/> when a fault was caught and logged on the way, even though the game went on.
    /// </summary>
    public int RunHeadless(int? frames)
    {
        long n = 0;
        // nothing will draw these frames
        Engine.PreparesDrawing = false;
        for (; (frames == null || n < frames) && !StopRequested; n++)
            Engine.RunFrame(HeadlessFrameTime);
        // a seeded run repeats exactly: two runs with the same options log the same digest
        Log.Info($"headless run ended after {n} frames, state digest {Engine.StateDigest():x16}");
        // the game played on past its faults, but a run that logged one must not look clean to a script
        if (Engine.FaultCount > 0 && Engine.ExitCode == 0)
        {
            Log.Error($"{Engine.FaultCount} fault(s) were logged during the run; exit status {CrashExitCode}");
            return CrashExitCode;
        }
        return Engine.ExitCode;
    }

    /// <summary>Writes pending preferences and closes the log; safe to call more than once.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        if (ownsAdNotify) AdSettings.Notify = null;
        try
        {
            Preferences.Store.Flush();
        }
        catch (Exception ex)
        {
            Log.Error($"preferences could not be written on exit: {ex.Message}");
        }
        if (analytics != null)
        {
            if (PlatformServices.Analytics == analytics) PlatformServices.Analytics = null;
            analytics.Dispose();
            analytics = null;
            PlatformServices.Share = null;
            PlatformServices.Opener = null;
            PlatformServices.Social = null;
            ServiceSettings.Current = null;
        }
        Log.Info("stopped");
        Log.CloseFile();
        logTail?.Dispose();
        logTail = null;
    }

    /// <summary>
    /// The game is going down on <paramref name="fault"/>: writes the crash report (see <see cref="CrashReport"/>),
    /// marks it for the menu of the next start and flushes the preferences, which are written even when the
    /// report cannot be. Only the first call reports. Returns the report's path, or null.
    /// </summary>
    public string? ReportCrash(Exception fault)
    {
        if (Interlocked.Exchange(ref crashReported, 1) != 0) return null;
        string? path = null;
        try
        {
            if (DataDirectory.Length > 0)
                path = CrashReport.Write(DataDirectory, fault, Seed, logTail?.Lines() ?? Array.Empty<string>(), DateTime.UtcNow);
        }
        finally
        {
            try
            {
                if (path != null) Preferences.Store.SetString(CrashReport.PendingKey, path);
                Preferences.Store.Flush();
            }
            catch (Exception ex)
            {
                Log.Error($"preferences could not be written after the crash: {ex.Message}");
            }
        }
        if (path != null) Log.Error($"the game closed unexpectedly; a report is in {path}");
        return path;
    }

    /// <summary>
    /// Starts the game, runs <paramref name="host"/>'s loop and shuts down, whatever happens. An exception
    /// from any of them is logged with its stack trace and ends the run with <see cref="CrashExitCode"/>.
    /// </summary>
    public static int Run(CommandLine options, Func<GameApp, int> host) => Run(options, host, null);

    /// <summary>
    /// <see cref="Run(CommandLine, Func{GameApp, int})"/>, with <paramref name="whileStarting"/> run on this thread
    /// while the game is built on a worker (a window host opens its window meanwhile: neither needs the other, and
    /// each takes a good part of the time before the first frame). The host then runs here, in the game's own state.
    /// </summary>
    public static int Run(CommandLine options, Func<GameApp, int> host, Action? whileStarting)
    {
        var app = new GameApp(options);
        // Ctrl+C, a terminal closing and a plain kill all end the run the same orderly way
        var signals = new List<PosixSignalRegistration>();
        foreach (var signal in StopSignals)
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, app.OnStopSignal));
            }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                // SIGTERM and SIGHUP do not exist on Windows; Ctrl+C still does
            }
        }
        // a fault on another thread ends the process without passing the catch below: it is reported the same way
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
        {
            if (e.ExceptionObject is Exception fault)
            {
                app.EnterOwnState();
                Log.Error($"unhandled exception on another thread, the game stops: {fault}");
                app.ReportCrash(fault);
            }
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        try
        {
            if (whileStarting == null) app.Start(options.Headless);
            else
            {
                var starting = Task.Run(() => app.Start(options.Headless));
                try
                {
                    whileStarting();
                }
                finally
                {
                    // a fault in either is the run's; the game's own comes first
                    starting.GetAwaiter().GetResult();
                }
                app.EnterOwnState();
            }
            return host(app);
        }
        catch (Exception ex)
        {
            Log.Error($"unhandled exception, the game stops: {ex}");
            app.ReportCrash(ex);
            return CrashExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            foreach (var s in signals) s.Dispose();
            app.Shutdown();
        }
    }

    /// <summary>Signals that stop the game after the current frame, with the final write of the preferences.</summary>
    public static readonly PosixSignal[] StopSignals = { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP };

    private void OnStopSignal(PosixSignalContext context)
    {
        // the first signal lets the loop finish its frame so the preferences are flushed instead of dying
        // mid-write; a second one, sent because the first did not seem to work, ends the process at once
        if (stopRequested) return;
        context.Cancel = true;
        EnterOwnState();
        Log.Info($"{context.Signal} received, stopping");
        RequestStop();
    }

    /// <summary>
    /// The firing mode of the catalog's weapon drawn as <paramref name="spriteName"/>, for the art: weapon pictures
    /// look like their firing mode where the art has no look for the name itself. None before the catalog loads.
    /// </summary>
    public int? WeaponModeOf(string spriteName)
    {
        var catalog = Engine?.State.Get<EngineState.Single<Storage>>().Value;
        if (catalog == null) return null;
        foreach (var w in catalog.weapons)
            if (w.sprName == spriteName) return (int)w.attackType;
        return null;
    }

    private void OpenLog()
    {
        string path = Path.Combine(DataDirectory, "logs", LogFileName);
        try
        {
            Log.OpenFile(path);
        }
        catch (Exception ex)
        {
            Log.Warning($"log file {path} could not be opened ({ex.Message}); logging to standard error only");
        }
    }

    private IPreferenceStore OpenPreferences()
    {
        try
        {
            // the frames never wait on the disk: the writes run on a pool thread
            return new JsonFilePreferenceStore(DataDirectory) { WritesInBackground = true };
        }
        catch (Exception ex)
        {
            Log.Error($"preferences in {DataDirectory} could not be opened ({ex.Message}); this run keeps them in memory only");
            return new MemoryPreferenceStore();
        }
    }
}
