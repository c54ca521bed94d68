using System.Diagnostics;
using Ragline.Content;
using Ragline.Content.Art;
using Ragline.Platform;
using Ragline.Platform.Services;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// The window: a resizable "Ragline" window, 16:9 at about two thirds of the monitor on the first run and where
/// the player left it afterwards (size, position, fullscreen; see <see cref="WindowPlacement"/>), paced at the
/// game's target frame rate. Each frame
/// it reads the devices into the engine, tells it the window size, runs the engine's frame (which calls
/// back into the renderer for the picture), and shows it. F11 switches borderless fullscreen. With
/// <c>--screenshot</c> the window opens at the reference 1280 × 720, so pictures compare across machines, the
/// stored placement is neither used nor changed, and the picture of the chosen frame is saved as a PNG.
/// </summary>
internal sealed class WindowHost : IReplayViewer
{
    public const string Title = "Ragline";
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    private GameApp app = null!;
    private readonly CommandLine options;

    /// <summary>The side of the window's own icon: large enough for a task bar, small enough to draw at once.</summary>
    private const int IconSize = 64;

    public WindowHost(CommandLine options)
    {
        this.options = options;
    }

    // what Open made ready for Run, and what it could not say yet: the game's log is not open while it runs
    private bool opened;
    private string? openProblem;
    private string? hookProblem;
    private SpriteTextures.Pending? spritesDrawn;
    private FontSet.Pending? fontsRasterised;
    private double atOpen, atWindow;

    /// <summary>
    /// Opens the window, hidden until <see cref="Run"/> places it, and starts on the pictures and the fonts: all
    /// that needs neither the game nor its log, so it runs while the game is built. Reports nothing itself.
    /// </summary>
    public void Open()
    {
        opened = true;
        atOpen = SinceStart();
        // the art and the fonts need no window until they are uploaded: they are drawn while it opens
        // (or, after the first start of a build, read back from its picture cache in the data folder)
        spritesDrawn = SpriteTextures.Begin(Path.Combine(DataFolder.Resolve(options.DataDirectory), "cache"));
        fontsRasterised = FontSet.Begin();
        var icon = Task.Run(() => AppIconArt.Draw(IconSize));
        var display = X11Display.Open(out string reason);
        if (display == null)
        {
            openProblem = $"no display to open the window on ({reason}); --headless runs without one";
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // hidden until it has its size and place, so it does not jump on the desktop
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Placed ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        // the window holds its own connection now, so ours can go without the server resetting
        display.Dispose();
        if (!Raylib.IsWindowReady())
        {
            openProblem = "the window could not be opened (is there a display?); --headless runs without one";
            return;
        }
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon(icon.Result);
        // Escape belongs to the game (pause); only closing the window quits
        Raylib.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling();
        if (!GlfwEvents.TryInstall(out string problem)) hookProblem = problem;
        atWindow = SinceStart();
    }

    // the window is placed as the player left it, except for a screenshot, taken at the reference size
    private bool Placed => options.ScreenshotPath == null;

    public int Run(GameApp app)
    {
        this.app = app;
        var engine = app.Engine;
        if (!opened) Open();
        double atHost = SinceStart();
        if (openProblem != null)
        {
            Log.Error(openProblem);
            return 1;
        }
        if (hookProblem != null)
            Log.Info($"key and button changes are sampled once per frame ({hookProblem}); a click shorter than a frame may be missed");
        bool placed = Placed;
        var placement = placed ? Place() : default;

        var audio = RaylibAudioOutput.Open();
        double atAudio = SinceStart();
        var textures = new SpriteTextures(spritesDrawn!, app.WeaponModeOf);
        double atSprites = SinceStart();
        var fonts = new FontSet(fontsRasterised!);
        double atFonts = SinceStart();
        var renderer = new FrameRenderer(engine, textures, fonts);
        var input = new DesktopInput();
        engine.Audio = audio;
        engine.Headless = false;
        engine.Draw = renderer.Draw;
        // sharing and developer screenshots read the window back; only this host has one
        var capture = new RaylibScreenCapture();
        PlatformServices.Capture = capture;
        PlatformServices.Clipboard = capture;
        Log.Info($"window open: sprites {(textures.FromCache ? "read from the cache" : "being drawn")} as they are first shown, fonts {(fonts.Regular.FromFile ? fonts.Regular.Path : "built-in")}");

        engine.ReplayViewer = this;
        if (options.ReplayPath != null) pendingWatch = options.ReplayPath;
        var viewerInput = new InputState();
        float carried = 0f;
        int status = 0;
        int targetFps = 0;
        // the bench's unpaced frame: every frame as fast as the machine draws it
        bool unpaced = Environment.GetEnvironmentVariable(UnpacedVariable) == "1";
        long frame = 0;
        var work = new Stopwatch();
        var shown = new Stopwatch();
        double workSeconds = 0;
        var interval = new FrameInterval();
        try
        {
            while (!app.StopRequested)
            {
                if (Raylib.WindowShouldClose())
                {
                    Log.Info("window closed");
                    break;
                }
                if (targetFps != engine.Time.TargetFrameRate)
                {
                    targetFps = engine.Time.TargetFrameRate;
                    Raylib.SetTargetFPS(unpaced ? 0 : targetFps);
                }
                // the frame time goes to the game on a grid of 1/960 s, the rest carried to the next frame: 60 frames a
                // second is exactly 16 steps of it, so a recorded match's frame times repeat and its replay stays small
                carried += Raylib.GetFrameTime();
                float dt = MathF.Round(carried * 960f) / 960f;
                carried -= dt;
                work.Restart();
                if (pendingWatch != null) StartWatch(textures, fonts, audio);
                if (watch != null)
                {
                    input.Read(viewerInput);
                    if (viewerInput.WasKeyPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
                    Raylib.BeginDrawing();
                    watch.Frame(dt, viewerInput, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    frame++;
                    bool end = options.Frames is int most && frame >= most;
                    if (options.ScreenshotPath != null && frame >= options.ScreenshotFrame)
                    {
                        // the controls' last shapes still wait in the batch: the picture must have them
                        Rlgl.DrawRenderBatchActive();
                        status = SaveScreenshot(options.ScreenshotPath) ? 0 : 1;
                        end = true;
                    }
                    fonts.EndFrame();
                    Raylib.EndDrawing();
                    textures.EndFrame();
                    if (audio is RaylibAudioOutput speaker) speaker.Update();
                    if (watch.Leave)
                    {
                        watch.Dispose();
                        watch = null;
                        Log.Info("replay: left");
                        if (options.ReplayPath != null) break;
                    }
                    if (end) break;
                    continue;
                }
                input.Read(engine.Input);
                if (engine.Input.WasKeyPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
                if (placed) placement = Track(placement);
                engine.Screen.Width = Raylib.GetScreenWidth();
                engine.Screen.Height = Raylib.GetScreenHeight();

                Raylib.BeginDrawing();
                engine.RunFrame(dt);
                frame++;
                bool last = options.Frames is int limit && frame >= limit;
                if (options.ScreenshotPath != null && options.MatchShotSeconds == null && options.WaveShot == null && frame >= options.ScreenshotFrame)
                {
                    status = SaveScreenshot(options.ScreenshotPath) ? 0 : 1;
                    last = true;
                }
                else if (last && options.ScreenshotPath != null && !engine.QuitRequested)
                {
                    // the frame limit came first: the run never reached the moment of its screenshot
                    Log.Error($"the run ended at frame {frame} (--frames) before the moment of {(options.WaveShot is int w ? $"--wave-shot {w}" : $"--match-shot {options.MatchShotSeconds}")}; no screenshot was saved");
                    status = 1;
                }
                fonts.EndFrame();
                double frameWork = work.Elapsed.TotalSeconds;
                workSeconds += frameWork;
                long presentStart = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                textures.EndFrame();
                interval.Add(frameWork, renderer.LastDrawSeconds, Stopwatch.GetElapsedTime(presentStart).TotalSeconds, engine.Camera.Blur, renderer.WorldItems);
                if (audio is RaylibAudioOutput device) device.Update();
                if (frame == 1)
                {
                    double atFirst = SinceStart();
                    // the fonts' atlases and the start-up's other arrays are uploaded or used: give them back
                    // now the player sees the menu, rather than carry them as the process's high-water mark
                    CollectStartUpGarbage();
                    Log.Info($"first frame shown {atFirst:0} ms after the process started (window opened from {atOpen:0} to {atWindow:0} ms while the game was set up, by {atHost:0} ms; audio +{atAudio - atHost:0}, sprites +{atSprites - atAudio:0}, fonts +{atFonts - atSprites:0}, first frame +{atFirst - atFonts:0})");
                    shown.Restart();
                }
                if (last) break;
            }
            if (engine.QuitRequested) status = engine.ExitCode;
        }
        finally
        {
            if (placed) placement.Store(Preferences.Store);
            if (frame > 0)
                Log.Info($"{frame} frames, {workSeconds * 1000.0 / frame:0.00} ms of work per frame, of which {renderer.DrawSeconds * 1000.0 / frame:0.00} ms drawing ({renderer.DrawAllocatedBytes} bytes allocated by drawing)"
                    + (frame > 1 ? $", {(frame - 1) / shown.Elapsed.TotalSeconds:0.0} frames shown per second after the first" : "")
                    + $", peak memory {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB");
            watch?.Dispose();
            watch = null;
            engine.ReplayViewer = null;
            engine.Draw = null;
            PlatformServices.Capture = null;
            PlatformServices.Clipboard = null;
            engine.Audio = new NullAudioOutput();
            renderer.Dispose();
            fonts.Dispose();
            textures.Dispose();
            if (audio is IDisposable d) d.Dispose();
            Raylib.CloseWindow();
        }
        return status;
    }

    /// <summary>Set to 1, the window shows frames as fast as they are drawn instead of at the game's rate (the bench).</summary>
    public const string UnpacedVariable = "RAGLINE_UNPACED";

    private string? pendingWatch;
    private ReplayWatch? watch;

    /// <summary>The replay starts at the next frame; the game's own engine waits, untouched, until it is left.</summary>
    public void Watch(string path) => pendingWatch = path;

    private void StartWatch(SpriteTextures textures, FontSet fonts, IAudioOutput audio)
    {
        string path = pendingWatch!;
        pendingWatch = null;
        try
        {
            var data = Replays.ReplayFile.Load(path);
            watch = new ReplayWatch(data, textures, fonts, audio);
        }
        catch (Replays.ReplayRefusedException e)
        {
            Log.Warning($"replay {path} cannot be watched: {e.Message}");
            if (options.ReplayPath != null) app.Engine.Quit(Replays.ReplayCheck.RefusedExitCode);
        }
    }

    /// <summary>
    /// Frame figures over ten seconds at a time, logged as one line each: what the player saw (the arena or a
    /// menu over the blurred arena), the frames shown per second, the work and drawing per frame, the time in
    /// EndDrawing (where the software renderer finishes the picture and the frame waits for its turn) and the
    /// CPU the whole process spent per frame, its renderer's threads included: the game's own timing sees
    /// only a small part of what a frame costs the machine.
    /// </summary>
    private sealed class FrameInterval
    {
        private const double Seconds = 10.0;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly Process self = Process.GetCurrentProcess();
        private TimeSpan cpuAt;
        private int frames, blurred, items;
        private double work, draw, present;

        public FrameInterval() => cpuAt = self.TotalProcessorTime;

        public void Add(double workSeconds, double drawSeconds, double presentSeconds, bool blur, int worldItems)
        {
            frames++;
            work += workSeconds;
            draw += drawSeconds;
            present += presentSeconds;
            if (blur) blurred++;
            items = Math.Max(items, worldItems);
            double elapsed = clock.Elapsed.TotalSeconds;
            if (elapsed < Seconds) return;
            self.Refresh();
            var cpu = self.TotalProcessorTime;
            // what the GL's shader compiles and the uploads of the last seconds freed goes back to the system
            NativeHeap.GiveBack();
            Log.Info($"last {elapsed:0} s: {frames / elapsed:0.0} frames shown per second, {work * 1000.0 / frames:0.00} ms of work per frame, "
                + $"{draw * 1000.0 / frames:0.00} ms drawing, {present * 1000.0 / frames:0.00} ms in EndDrawing, "
                + $"{(cpu - cpuAt).TotalMilliseconds / frames:0.00} ms process CPU per frame, "
                + $"{(blurred * 2 > frames ? "a menu over the arena" : "the arena")}, up to {items} things in the world, "
                + $"resident {Environment.WorkingSet >> 20} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes >> 20} MB");
            cpuAt = cpu;
            frames = blurred = items = 0;
            work = draw = present = 0;
            clock.Restart();
        }
    }

    private static void CollectStartUpGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Gives the hidden window its size and place, then shows it.</summary>
    private static WindowPlacement Place()
    {
        var monitors = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var p = WindowPlacement.Choose(Preferences.Store, monitors);
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (p.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Log.Info($"window {p.Width} x {p.Height} at {p.X}, {p.Y}{(p.Fullscreen ? ", fullscreen" : "")} on {count} monitor(s)");
        return p;
    }

    /// <summary>The placement to remember: the windowed size and place, kept while fullscreen, and the switch.</summary>
    private static WindowPlacement Track(WindowPlacement last)
    {
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen) return last with { Fullscreen = true };
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
    }

    /// <summary>Saves what was drawn this frame, before it is shown; the path is made absolute first.</summary>
    private static bool SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex)
        {
            Log.Error($"screenshot folder for {full} could not be made: {ex.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"screenshot saved to {full}");
        else Log.Error($"screenshot could not be written to {full}");
        return ok;
    }

    // the desktop shows the game's own icon in the task bar and the window switcher, not a blank square; its
    // pixels are drawn while the window opens and handed over as they are, with no PNG made and read back
    private static unsafe void SetIcon(ArtImage icon)
    {
        fixed (byte* p = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
