using System.Diagnostics;
using Ragline.Content;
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
internal sealed class WindowHost
{
    public const string Title = "Ragline";
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    private readonly GameApp app;
    private readonly CommandLine options;

    public WindowHost(GameApp app)
    {
        this.app = app;
        options = app.Options;
    }

    public int Run()
    {
        var engine = app.Engine;
        var display = X11Display.Open(out string reason);
        if (display == null)
        {
            Log.Error($"no display to open the window on ({reason}); --headless runs without one");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // smoothed edges make the thin limb lines look right; a GPU without it still gets a window
        bool placed = options.ScreenshotPath == null;
        // hidden until it has its size and place, so it does not jump on the desktop
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | (placed ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        // the window holds its own connection now, so ours can go without the server resetting
        display.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened (is there a display?); --headless runs without one");
            return 1;
        }
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var placement = placed ? Place() : default;
        // Escape belongs to the game (pause); only closing the window quits
        Raylib.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling();
        if (!GlfwEvents.TryInstall(out string hookProblem))
            Log.Info($"key and button changes are sampled once per frame ({hookProblem}); a click shorter than a frame may be missed");

        var audio = RaylibAudioOutput.Open();
        var textures = new SpriteTextures();
        var fonts = new FontSet();
        // drawing the art left tens of megabytes of pictures already uploaded; give them back before play
        // rather than carrying them as the process's high-water mark
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var renderer = new FrameRenderer(engine, textures, fonts);
        var input = new DesktopInput();
        engine.Audio = audio;
        engine.Headless = false;
        engine.Draw = renderer.Draw;
        // sharing and developer screenshots read the window back; only this host has one
        var capture = new RaylibScreenCapture();
        PlatformServices.Capture = capture;
        PlatformServices.Clipboard = capture;
        Log.Info($"window open: {textures.Count} sprites, fonts {(fonts.Regular.FromFile ? fonts.Regular.Path : "built-in")}");

        int status = 0;
        int targetFps = 0;
        long frame = 0;
        var work = new Stopwatch();
        var shown = new Stopwatch();
        double workSeconds = 0;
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
                    Raylib.SetTargetFPS(targetFps);
                }
                float dt = Raylib.GetFrameTime();
                work.Restart();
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
                fonts.EndFrame();
                workSeconds += work.Elapsed.TotalSeconds;
                Raylib.EndDrawing();
                if (audio is RaylibAudioOutput device) device.Update();
                if (frame == 1)
                {
                    Log.Info($"first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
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
}
