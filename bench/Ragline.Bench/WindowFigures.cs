using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ragline.Bench;

/// <summary>
/// The window's figures beside their floor, measured in one run under one X server (the caller's DISPLAY, or
/// an Xvfb of 1920 × 1080 the bench starts): the game, started as a player starts it with a data folder whose
/// tutorial is done, autoplaying into its matches; and the floor, bench/Ragline.Floor, a window of the same
/// size that only clears and shows each frame. They run alternately (the game first in even rounds, the floor
/// first in odd ones) so that the machine's load, shared with others, falls on both alike:
/// - paced at 60 frames per second at 1280 × 720 and 1920 × 1080: frames shown per second, the process's CPU per
///   shown frame (all its threads: the software renderer's are most of it), the time in EndDrawing, peak memory;
/// - unpaced at 1280 × 720 (RAGLINE_UNPACED=1 for the game): the frame time when nothing waits;
/// - the first frame's time after the process started, on the first start of a data folder (the pictures drawn)
///   and on a later one (read from the picture cache);
/// - the game's largest memory holders in play, from /proc/PID/smaps, by mapping.
/// Each ten-second figure line is one sample; the first one of a run (start-up, warm-up) is left out.
/// </summary>
public static partial class WindowFigures
{
    private const int GameFrames = 2400;
    private const int FloorFrames = 1500;
    // unpaced runs must last well past two ten-second samples (the first is left out) however fast the frames
    // come: at 3 ms a game frame and 1 ms an empty one, 6000 and 16000 frames ended inside the first sample
    private const int GameUnpacedFrames = 12000;
    private const int FloorUnpacedFrames = 36000;
    private const int WarmFrames = 300;

    private readonly record struct Size(string Name, int Width, int Height);

    private static readonly Size[] Sizes = { new("720p", 1280, 720), new("1080p", 1920, 1080) };

    /// <summary>One run's figures: the samples of its ten-second lines and its start and end lines.</summary>
    private sealed class RunFigures
    {
        public readonly List<double> Fps = new(), Cpu = new(), Present = new(), Work = new();
        public double? FirstFrame, Peak;
        public Dictionary<string, double>? Holders;
    }

    public static void Run(int rounds, string repo, Dictionary<string, object> result)
    {
        string game = Path.Combine(repo, "src", "Ragline.Desktop", "bin", "Release", "net10.0", "Ragline.Desktop.dll");
        string floor = Path.Combine(repo, "bench", "Ragline.Floor", "bin", "Release", "net10.0", "Ragline.Floor.dll");
        foreach (var dll in new[] { game, floor })
            if (!File.Exists(dll))
            {
                Console.WriteLine($"window figures skipped: {dll} is missing (build the solution in Release first)");
                return;
            }
        using var server = XServer.Find();
        if (server == null)
        {
            Console.WriteLine("window figures skipped: no DISPLAY and no Xvfb to start");
            return;
        }
        var samples = new Dictionary<string, List<RunFigures>>();
        void Add(string key, RunFigures f)
        {
            if (!samples.TryGetValue(key, out var list)) samples[key] = list = new List<RunFigures>();
            list.Add(f);
        }
        for (int r = 0; r < rounds; r++)
        {
            bool gameFirst = r % 2 == 0;
            string dir = Path.Combine(Path.GetTempPath(), "ragline-bench-window-" + Guid.NewGuid().ToString("N"));
            try
            {
                foreach (var size in Sizes)
                {
                    for (int turn = 0; turn < 2; turn++)
                    {
                        if ((turn == 0) == gameFirst)
                        {
                            string data = Path.Combine(dir, size.Name);
                            Add("game " + size.Name, RunGame(game, data, server.Display, size, r, GameFrames, false, sampleMemory: size.Name == "720p"));
                            // the same folder again: a later start, its pictures read from the cache the first start wrote
                            if (size.Name == "720p") Add("game later start", RunGame(game, data, server.Display, size, r, WarmFrames, false, false));
                        }
                        else Add("floor " + size.Name, RunFloor(floor, server.Display, size, FloorFrames, false));
                    }
                }
                for (int turn = 0; turn < 2; turn++)
                {
                    if ((turn == 0) == gameFirst) Add("game unpaced", RunGame(game, Path.Combine(dir, "unpaced"), server.Display, Sizes[0], r, GameUnpacedFrames, true, false));
                    else Add("floor unpaced", RunFloor(floor, server.Display, Sizes[0], FloorUnpacedFrames, true));
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
            Console.WriteLine($"window round {r + 1} of {rounds} done, load average {Figures.LoadAverage()}");
        }

        var window = new Dictionary<string, object>
        {
            ["what"] = $"the game (autoplay into its matches) and the floor (a window cleared and shown each frame) on display {server.Display}{(server.Started ? " (an Xvfb started by the bench)" : "")}, alternating, {rounds} rounds; each figure a median of ten-second samples, the first of each run left out",
            ["rounds"] = rounds,
            ["load_average"] = Figures.LoadAverage(),
        };
        var ratios = new Dictionary<string, object>();
        foreach (var size in Sizes)
        {
            var g = Pool(samples, "game " + size.Name);
            var f = Pool(samples, "floor " + size.Name);
            window[size.Name] = new Dictionary<string, object>
            {
                ["game"] = Describe(g),
                ["floor"] = Describe(f),
            };
            Ratio(ratios, $"cpu_per_shown_frame_{size.Name}", g.Cpu, f.Cpu);
            Ratio(ratios, $"peak_memory_{size.Name}", Peaks(samples, "game " + size.Name), Peaks(samples, "floor " + size.Name));
            Print($"{size.Name}", g, f);
        }
        var gu = Pool(samples, "game unpaced");
        var fu = Pool(samples, "floor unpaced");
        var gFrame = gu.Fps.Select(x => 1000.0 / x).ToList();
        var fFrame = fu.Fps.Select(x => 1000.0 / x).ToList();
        window["unpaced_720p"] = new Dictionary<string, object>
        {
            ["game_frame_ms"] = Stats(gFrame),
            ["floor_frame_ms"] = Stats(fFrame),
            ["game"] = Describe(gu),
            ["floor"] = Describe(fu),
        };
        Ratio(ratios, "unpaced_frame_720p", gFrame, fFrame);
        var firstStart = FirstFrames(samples, "game 720p");
        var laterStart = FirstFrames(samples, "game later start");
        var floorStart = FirstFrames(samples, "floor 720p");
        window["first_frame_ms"] = new Dictionary<string, object>
        {
            ["game_first_start"] = Stats(firstStart),
            ["game_later_start"] = Stats(laterStart),
            ["floor"] = Stats(floorStart),
        };
        Ratio(ratios, "first_frame_first_start", firstStart, floorStart);
        Ratio(ratios, "first_frame_later_start", laterStart, floorStart);
        window["ratios_to_floor"] = ratios;
        var holders = samples.GetValueOrDefault("game 720p")?.Select(s => s.Holders).LastOrDefault(h => h != null);
        if (holders != null) window["game_memory_holders_mb"] = holders;
        result["window"] = window;

        foreach (var kv in ratios)
            if (kv.Value is Dictionary<string, double> s)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {kv.Key,-34} game / floor median {s["median"],8:0.###}   min–max {s["min"]:0.###}–{s["max"]:0.###}"));
        if (holders != null)
            Console.WriteLine("game memory holders (MB): " + string.Join(", ", holders.Select(h => string.Create(CultureInfo.InvariantCulture, $"{h.Key} {h.Value:0.#}"))));
    }

    private static RunFigures Pool(Dictionary<string, List<RunFigures>> samples, string key)
    {
        var all = new RunFigures();
        foreach (var f in samples.GetValueOrDefault(key) ?? new List<RunFigures>())
        {
            all.Fps.AddRange(f.Fps);
            all.Cpu.AddRange(f.Cpu);
            all.Present.AddRange(f.Present);
            all.Work.AddRange(f.Work);
        }
        return all;
    }

    private static List<double> Peaks(Dictionary<string, List<RunFigures>> samples, string key) =>
        (samples.GetValueOrDefault(key) ?? new List<RunFigures>()).Where(f => f.Peak != null).Select(f => f.Peak!.Value).ToList();

    private static List<double> FirstFrames(Dictionary<string, List<RunFigures>> samples, string key) =>
        (samples.GetValueOrDefault(key) ?? new List<RunFigures>()).Where(f => f.FirstFrame != null).Select(f => f.FirstFrame!.Value).ToList();

    private static Dictionary<string, object> Describe(RunFigures f)
    {
        var d = new Dictionary<string, object> { ["samples"] = f.Fps.Count };
        if (f.Fps.Count > 0) d["frames_per_second"] = Figures.Stats(f.Fps);
        if (f.Cpu.Count > 0) d["process_cpu_ms_per_shown_frame"] = Figures.Stats(f.Cpu);
        if (f.Present.Count > 0) d["end_drawing_ms"] = Figures.Stats(f.Present);
        if (f.Work.Count > 0) d["work_ms"] = Figures.Stats(f.Work);
        return d;
    }

    private static object Stats(List<double> v) => v.Count > 0 ? Figures.Stats(v) : "no samples";

    // the ratio of medians, and its spread over the pairings of the two sides' quartiles
    private static void Ratio(Dictionary<string, object> ratios, string name, List<double> game, List<double> floor)
    {
        if (game.Count == 0 || floor.Count == 0) return;
        var g = Figures.Stats(game);
        var f = Figures.Stats(floor);
        ratios[name] = new Dictionary<string, double>
        {
            ["median"] = Math.Round(g["median"] / f["median"], 3),
            ["min"] = Math.Round(g["q1"] / f["q3"], 3),
            ["max"] = Math.Round(g["q3"] / f["q1"], 3),
            ["game_median"] = g["median"],
            ["floor_median"] = f["median"],
        };
    }

    private static void Print(string name, RunFigures g, RunFigures f)
    {
        if (g.Cpu.Count > 0) Figures.Print($"window {name} game CPU ms / shown frame", g.Cpu);
        if (f.Cpu.Count > 0) Figures.Print($"window {name} floor CPU ms / shown frame", f.Cpu);
        if (g.Fps.Count > 0) Figures.Print($"window {name} game frames per second", g.Fps);
    }

    private static RunFigures RunGame(string game, string data, string display, Size size, int round, int frames, bool unpaced, bool sampleMemory)
    {
        if (!Directory.Exists(data))
        {
            Directory.CreateDirectory(data);
            // the tutorial done, and the window placed in the corner at the size measured, as a player may have left it
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{ " + string.Join(", ",
                new[] { ("TutorialCompleted", 1), ("WindowWidth", size.Width), ("WindowHeight", size.Height), ("WindowX", 0), ("WindowY", 0) }
                    .Select(e => $"\"{e.Item1}\": {{ \"type\": \"int\", \"value\": {e.Item2} }}")) + " }\n");
        }
        var args = new[]
        {
            game, "--autoplay", "--matches", "3", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", data, "--seed", (1 + round).ToString(CultureInfo.InvariantCulture),
        };
        var env = new Dictionary<string, string> { ["DISPLAY"] = display };
        if (unpaced) env[UnpacedVariable] = "1";
        return Parse(Execute(args, env, sampleMemory ? TimeSpan.FromSeconds(30) : null, out var holders), holders, arenaOnly: true);
    }

    private const string UnpacedVariable = "RAGLINE_UNPACED";

    private static RunFigures RunFloor(string floor, string display, Size size, int frames, bool unpaced)
    {
        var args = new List<string> { floor, "--size", $"{size.Width}x{size.Height}", "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        if (unpaced) args.Add("--unpaced");
        return Parse(Execute(args, new Dictionary<string, string> { ["DISPLAY"] = display }, null, out _), null, arenaOnly: false);
    }

    private static RunFigures Parse(string log, Dictionary<string, double>? holders, bool arenaOnly)
    {
        var f = new RunFigures { Holders = holders };
        var first = FirstFrame().Match(log);
        if (first.Success) f.FirstFrame = Number(first, "ms");
        var peak = Peak().Match(log);
        if (peak.Success) f.Peak = Number(peak, "peak");
        var lines = Interval().Matches(log).Skip(1);
        foreach (var m in lines)
        {
            if (arenaOnly && m.Groups["what"].Value != "the arena") continue;
            f.Fps.Add(Number(m, "fps"));
            f.Cpu.Add(Number(m, "cpu"));
            f.Present.Add(Number(m, "present"));
            if (m.Groups["work"].Success) f.Work.Add(Number(m, "work"));
        }
        if (f.FirstFrame == null) Console.WriteLine($"window run without its figures:\n{Tail(log)}");
        return f;
    }

    private static string Execute(IReadOnlyList<string> args, Dictionary<string, string> env, TimeSpan? memoryAt, out Dictionary<string, double>? holders)
    {
        holders = null;
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var kv in env) start.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (memoryAt is TimeSpan at && !p.WaitForExit(at)) holders = MemoryHolders(p.Id);
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return errors.Result + output.Result;
    }

    /// <summary>Resident memory by mapping, the largest first: the libraries by name, the rest by kind.</summary>
    private static Dictionary<string, double>? MemoryHolders(int pid)
    {
        string[] lines;
        try { lines = File.ReadAllLines($"/proc/{pid}/smaps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var totals = new Dictionary<string, double>();
        string current = "";
        foreach (var line in lines)
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                string path = parts.Length >= 6 ? parts[5].Trim() : "";
                current = path.Length == 0 ? "anonymous (native heaps, managed heap, GL buffers)" : path.StartsWith('[') ? path : Path.GetFileName(path);
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                double kb = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                totals[current] = totals.GetValueOrDefault(current) + kb / 1024.0;
            }
        }
        return totals.OrderByDescending(kv => kv.Value).Take(10).ToDictionary(kv => kv.Key, kv => Math.Round(kv.Value, 1));
    }

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];

    /// <summary>The X server the window runs on: the caller's, or an Xvfb of our own on a free display.</summary>
    private sealed class XServer : IDisposable
    {
        private Process? xvfb;

        public string Display { get; private init; } = "";
        public bool Started => xvfb != null;

        public static XServer? Find()
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(display)) return new XServer { Display = display };
            for (int n = 90; n < 120; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                Process? p;
                try
                {
                    var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                    foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
                    p = Process.Start(info);
                }
                catch (System.ComponentModel.Win32Exception) { return null; }
                if (p == null) return null;
                for (int i = 0; i < 50 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
                if (!p.HasExited) return new XServer { Display = $":{n}", xvfb = p };
                p.Dispose();
            }
            return null;
        }

        public void Dispose()
        {
            if (xvfb == null) return;
            try { xvfb.Kill(); xvfb.WaitForExit(); } catch (InvalidOperationException) { }
            xvfb.Dispose();
        }
    }

    [GeneratedRegex(@"first frame shown (?<ms>\d+) ms after the process started")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"last \d+ s: (?<fps>[\d.]+) frames shown per second, (?:(?<work>[\d.]+) ms of work per frame, [\d.]+ ms drawing, )?(?<present>[\d.]+) ms in EndDrawing, (?<cpu>[\d.]+) ms process CPU per frame(?:, (?<what>the arena|a menu over the arena))?")]
    private static partial Regex Interval();

    [GeneratedRegex(@"peak memory (?<peak>\d+) MB")]
    private static partial Regex Peak();
}
