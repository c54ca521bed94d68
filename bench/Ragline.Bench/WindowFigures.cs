using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ragline.Bench;

/// <summary>
/// The window's figures, from the game itself: it is started as a player would start it, at 1280 × 720 (under
/// <c>xvfb-run</c> when there is no display), with a data folder whose tutorial is done, and autoplay plays into
/// its matches' waves for <see cref="Frames"/> frames in all (no screenshot, which would add its own memory to
/// the peak). Its log gives the time from the process's start to the first frame shown, a line every ten seconds
/// with the frames shown per second and the work per frame (only those showing the arena itself count here),
/// the bytes drawing allocated after the first frames and the process's peak resident memory. Each round then
/// starts the game once more on the same folder, as a player's later starts are, for its start-up time and
/// peak memory with the pictures read from the cache the first start wrote.
/// </summary>
public static partial class WindowFigures
{
    /// <summary>Frames shown per run: the menu's few seconds, then the first match's waves.</summary>
    private const int Frames = 2700;

    /// <summary>Frames of the second start on the same data folder, which only its start-up and memory are wanted from.</summary>
    private const int WarmFrames = 300;

    public static void Run(int rounds, string repo, Dictionary<string, object> result)
    {
        var size = new List<string>();
        string game = Path.Combine(repo, "src", "Ragline.Desktop", "bin", "Release", "net10.0", "Ragline.Desktop.dll");
        if (!File.Exists(game))
        {
            Console.WriteLine($"window figures skipped: {game} is missing (build the solution in Release first)");
            return;
        }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!display && !OnPath("xvfb-run"))
        {
            Console.WriteLine("window figures skipped: no display and no xvfb-run");
            return;
        }
        var firstFrame = new List<double>();
        var fps = new List<double>();
        var work = new List<double>();
        var draw = new List<double>();
        var peak = new List<double>();
        var drawBytes = new List<double>();
        var warmFirst = new List<double>();
        var warmPeak = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "ragline-bench-window-" + Guid.NewGuid().ToString("N"));
            try
            {
                Directory.CreateDirectory(Path.Combine(dir, "data"));
                // the tutorial done, and the window placed at 1280 × 720 in the corner, as a player may have left it
                File.WriteAllText(Path.Combine(dir, "data", "prefs.json"), "{ " + string.Join(", ",
                    new[] { ("TutorialCompleted", 1), ("WindowWidth", 1280), ("WindowHeight", 720), ("WindowX", 0), ("WindowY", 0) }
                        .Select(e => $"\"{e.Item1}\": {{ \"type\": \"int\", \"value\": {e.Item2} }}")) + " }\n");
                string log = RunGame(game, dir, display, r, Frames);
                var placed = Placed().Match(log);
                if (placed.Success) size.Add(placed.Groups[1].Value);
                var first = FirstFrame().Match(log);
                var end = Closing().Match(log);
                var arena = Interval().Matches(log).Where(m => m.Groups["what"].Value == "the arena").ToList();
                if (!first.Success || !end.Success || arena.Count == 0)
                {
                    Console.WriteLine($"window round {r}: the game's log lacks its figures:\n{Tail(log)}");
                    continue;
                }
                firstFrame.Add(Number(first, "ms"));
                fps.Add(arena.Average(m => Number(m, "fps")));
                work.Add(arena.Average(m => Number(m, "work")));
                draw.Add(arena.Average(m => Number(m, "draw")));
                peak.Add(Number(end, "peak"));
                drawBytes.Add(Number(end, "bytes") / Math.Max(1.0, Number(end, "frames") - 10));
                // the same build started again: its pictures come from the cache the first run wrote
                string again = RunGame(game, dir, display, r, WarmFrames);
                var warm = FirstFrame().Match(again);
                var warmEnd = Closing().Match(again);
                if (warm.Success && warmEnd.Success)
                {
                    warmFirst.Add(Number(warm, "ms"));
                    warmPeak.Add(Number(warmEnd, "peak"));
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        if (firstFrame.Count == 0) return;
        result["window"] = new Dictionary<string, object>
        {
            ["what"] = $"the game's window at 1280 x 720{(display ? "" : " under xvfb-run")}, autoplay into the first match's waves, {Frames} frames in all",
            ["runs"] = firstFrame.Count,
            ["window_sizes"] = size.Distinct().ToArray(),
            ["load_average"] = Figures.LoadAverage(),
            ["first_frame_ms_first_start"] = Figures.Stats(firstFrame),
            ["frames_per_second_in_play"] = Figures.Stats(fps),
            ["work_per_frame_ms"] = Figures.Stats(work),
            ["drawing_per_frame_ms"] = Figures.Stats(draw),
            ["drawing_bytes_per_frame"] = Figures.Stats(drawBytes),
            ["peak_memory_mb"] = Figures.Stats(peak),
        };
        var window = (Dictionary<string, object>)result["window"];
        if (warmFirst.Count > 0)
        {
            window["first_frame_ms_later_starts"] = Figures.Stats(warmFirst);
            window["peak_memory_mb_later_starts"] = Figures.Stats(warmPeak);
        }
        Figures.Print("window first frame, first start (ms)", firstFrame);
        if (warmFirst.Count > 0) Figures.Print("window first frame, later start (ms)", warmFirst);
        Figures.Print("window frames per second in play", fps);
        Figures.Print("window work per frame (ms)", work);
        Figures.Print("window drawing per frame (ms)", draw);
        Figures.Print("window drawing bytes per frame", drawBytes);
        Figures.Print("window peak memory (MB)", peak);
        if (warmPeak.Count > 0) Figures.Print("window peak memory, later start (MB)", warmPeak);
    }

    private static string RunGame(string game, string dir, bool display, int round, int frames)
    {
        var start = new ProcessStartInfo(display ? "dotnet" : "xvfb-run")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (!display)
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        foreach (var a in new[]
        {
            game, "--autoplay", "--matches", "3", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, "data"), "--seed", (1 + round).ToString(CultureInfo.InvariantCulture),
        })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return errors.Result + output.Result;
    }

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];

    [GeneratedRegex(@"window (\d+ x \d+) at")]
    private static partial Regex Placed();

    [GeneratedRegex(@"first frame shown (?<ms>\d+) ms after the process started")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"last \d+ s: (?<fps>[\d.]+) frames shown per second, (?<work>[\d.]+) ms of work per frame, (?<draw>[\d.]+) ms drawing, (?<what>the arena|a menu over the arena)")]
    private static partial Regex Interval();

    [GeneratedRegex(@"(?<frames>\d+) frames, [\d.]+ ms of work per frame, of which [\d.]+ ms drawing \((?<bytes>\d+) bytes allocated by drawing\).*peak memory (?<peak>\d+) MB")]
    private static partial Regex Closing();
}
