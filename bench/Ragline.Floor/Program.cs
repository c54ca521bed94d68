using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Ragline.Floor;

/// <summary>
/// The floor the window's figures are read against: a window of the game's size that is cleared and shown
/// each frame, nothing else, under the same display and GL as the game. It prints the same figures in the
/// same words as the game's log (the first frame's time after the process started, a line every ten seconds
/// with the frames shown per second, the time in EndDrawing and the process's CPU per frame, and the peak
/// memory on closing), so the bench reads both with one set of patterns.
/// </summary>
public static class Program
{
    private const double IntervalSeconds = 10.0;

    public static int Main(string[] args)
    {
        int width = 1280, height = 720, frames = 1200;
        bool unpaced = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--size" && i + 1 < args.Length && TryParseSize(args[++i], out width, out height)) continue;
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0) continue;
            if (args[i] == "--unpaced") { unpaced = true; continue; }
            Console.Error.WriteLine("usage: Ragline.Floor [--size WxH] [--frames N] [--unpaced]");
            return 2;
        }
        var self = Process.GetCurrentProcess();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return 1;
        }
        // the game paces itself at 60 frames per second unless the bench asks it not to
        Raylib.SetTargetFPS(unpaced ? 0 : 60);
        var clock = Stopwatch.StartNew();
        var present = new Stopwatch();
        int shown = 0;
        double presentSeconds = 0;
        var cpuAt = self.TotalProcessorTime;
        var background = new Color(40, 44, 52, 255);
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            present.Restart();
            Raylib.EndDrawing();
            presentSeconds += present.Elapsed.TotalSeconds;
            shown++;
            if (frame == 1)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first frame shown {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started"));
                clock.Restart();
                shown = 0;
                presentSeconds = 0;
                self.Refresh();
                cpuAt = self.TotalProcessorTime;
            }
            double elapsed = clock.Elapsed.TotalSeconds;
            if (elapsed >= IntervalSeconds && shown > 0)
            {
                self.Refresh();
                var cpu = self.TotalProcessorTime;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"last {elapsed:0} s: {shown / elapsed:0.0} frames shown per second, {presentSeconds * 1000.0 / shown:0.00} ms in EndDrawing, "
                    + $"{(cpu - cpuAt).TotalMilliseconds / shown:0.00} ms process CPU per frame, resident {Environment.WorkingSet >> 20} MB"));
                cpuAt = cpu;
                shown = 0;
                presentSeconds = 0;
                clock.Restart();
            }
        }
        self.Refresh();
        Console.WriteLine($"{frames} frames, peak memory {self.PeakWorkingSet64 >> 20} MB");
        Raylib.CloseWindow();
        return 0;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) && width > 0
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) && height > 0;
    }
}
