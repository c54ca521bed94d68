using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ragline.Autoplay;
using Ragline.Content;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Bench;

/// <summary>
/// The bench's figures, each a median over rounds with its spread:
/// - firefight: the same four stickmen armed and firing with about 30 projectiles in flight, beside the bare
///   Jitter2 world of the same bodies (see <see cref="FirefightBench"/>);
/// - brawl: four real stickmen fighting on a floor, one frame of 0.02 s holding one physics step, interleaved
///   frame by frame with the bare Jitter2 world of the same bodies, shapes and hinges, put in the game's state
///   before each of its steps; their ratio is the adapter's overhead on the physics engine;
/// - wave: the real game in headless autoplay (menu, countdown, waves with weapons, drops and hazards), its whole
///   frame, its physics step and the share of that step spent inside Jitter2;
/// - bytes allocated per frame and per physics step in steady play (no drawing: the headless host draws nothing);
/// - headless simulation speed, game seconds per wall second;
/// - the window: the first frame's time after start, frames per second and work per frame in play, drawing's
///   allocations, peak memory (see <see cref="WindowFigures"/>; --window-rounds 0 leaves it out).
/// Written to one JSON file (bench/results/figures-UTC.json unless --out says otherwise).
/// </summary>
public static class Figures
{
    private const int BrawlFrames = 60;

    /// <summary>
    /// Brawl frames played before any is measured: enough for the runtime to have optimised the game's and
    /// Jitter2's hot methods, which otherwise flatter neither side the same way.
    /// </summary>
    private const int BrawlWarmUpFrames = 1500;
    private const int WaveFrames = 1200;

    /// <summary>
    /// Headless frames played at least before the wave is measured, and then on until the first match has ended
    /// and the next has been playing for <see cref="WaveWarmUpAfterMatch"/> frames: the game's per-frame methods
    /// then run optimised, and the one-time work of a run (the music, the languages, the maps, a match's first
    /// set-up, its first end, result and continue offer) lies behind.
    /// </summary>
    private const int WaveWarmUpFrames = 3000;
    private const int WaveWarmUpAfterMatch = 600;
    private const int WaveWarmUpMostFrames = 60000;

    public static int Run(string[] args)
    {
        int rounds = 31;
        int windowRounds = 3;
        string? outPath = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out int r) && r > 0) rounds = r;
            else if (args[i] == "--out" && i + 1 < args.Length) outPath = args[++i];
            else if (args[i] == "--window-rounds" && i + 1 < args.Length && int.TryParse(args[++i], out int w) && w >= 0) windowRounds = w;
            else
            {
                Console.Error.WriteLine("usage: Ragline.Bench [--rounds N] [--window-rounds N] [--out FILE.json] | --alloc-types [brawl|firefight|wave] | --overhead [FRAMES] | BenchmarkDotNet arguments (--filter ...)");
                return 2;
            }
        }
        Log.ToStandardError = false;
        var result = new Dictionary<string, object>
        {
            ["utc"] = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            ["cores"] = Environment.ProcessorCount,
            ["rounds"] = rounds,
            ["runtime"] = System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription,
            ["load_average_at_start"] = LoadAverage(),
        };
        Console.WriteLine($"{Environment.ProcessorCount} cores, load average {result["load_average_at_start"]}");
        Brawl(rounds, result);
        FirefightBench.Figures(rounds, result);
        Wave(rounds, result);
        RecordingFigures.Run(rounds, result);
        if (windowRounds > 0) WindowFigures.Run(windowRounds, RepoDirectory(), result);
        result["load_average_at_end"] = LoadAverage();
        Console.WriteLine($"load average at the end {result["load_average_at_end"]}");

        outPath ??= Path.Combine(RepoDirectory(), "bench", "results",
            $"figures-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}.json");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
        File.WriteAllText(outPath, JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.WriteLine($"written to {outPath}");
        return 0;
    }

    private static void Brawl(int rounds, Dictionary<string, object> result)
    {
        var bench = new StickmanStepBenchmark();
        bench.Setup();
        var engine = bench.Engine;
        for (int i = 0; i < BrawlWarmUpFrames; i++)
        {
            bench.StickmenFighting();
            bench.BareJitterWorldMirrored();
            bench.BareJitterWorldRegularSolverMirrored();
        }
        var frame = new List<double>();
        var gameStep = new List<double>();
        var bareStep = new List<double>();
        var regularStep = new List<double>();
        var adapterStep = new List<double>();
        var frameBytes = new List<double>();
        var stepBytes = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            // frame by frame: the game's frame, then each bare world put in the state the game's step left and
            // stepped once, so that both step the same fight; every other frame the bare worlds go first (from
            // the state the game's last step left, the one its next step starts from), so that no side always
            // runs on the caches the other warmed
            long ticks = engine.PhysicsTicks;
            long frameTicks = 0, bareTicks = 0, regularTicks = 0, bytes = 0;
            for (int i = 0; i < BrawlFrames; i++)
            {
                bool bareFirst = (i & 1) == 1;
                if (bareFirst)
                {
                    bareTicks += bench.BareJitterWorldMirrored();
                    regularTicks += bench.BareJitterWorldRegularSolverMirrored();
                }
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                bench.StickmenFighting();
                frameTicks += Stopwatch.GetTimestamp() - t0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                if (!bareFirst)
                {
                    bareTicks += bench.BareJitterWorldMirrored();
                    regularTicks += bench.BareJitterWorldRegularSolverMirrored();
                }
            }
            frame.Add(Micro(frameTicks) / BrawlFrames);
            frameBytes.Add(bytes / (double)BrawlFrames);
            gameStep.Add(Micro(engine.PhysicsTicks - ticks) / BrawlFrames);
            bareStep.Add(Micro(bareTicks) / BrawlFrames);
            regularStep.Add(Micro(regularTicks) / BrawlFrames);

            // the step alone, no hooks: the adapter's allocations per step
            bytes = GC.GetAllocatedBytesForCurrentThread();
            long s0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < BrawlFrames; i++) engine.Physics.Step(0.02f);
            adapterStep.Add(Micro(Stopwatch.GetTimestamp() - s0) / BrawlFrames);
            stepBytes.Add((GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)BrawlFrames);
        }
        var ratio = gameStep.Zip(bareStep, (g, b) => g / b).ToList();
        var frameRatio = frame.Zip(bareStep, (f, b) => f / b).ToList();
        var outsideStep = frame.Zip(gameStep, (f, g) => f - g).ToList();
        var solverRatio = bareStep.Zip(regularStep, (d, g) => d / g).ToList();
        result["brawl"] = new Dictionary<string, object>
        {
            ["what"] = $"four stickmen fighting on a floor between walls; 44 bodies, 40 hinges; one 0.02 s frame = one physics step; the bare worlds put in the game's state before each of their steps, going first every other frame; measured after {BrawlWarmUpFrames} warm-up frames",
            ["headline_frame_to_bare_step"] = Stats(frameRatio),
            ["bodies"] = engine.Physics.BodyCount,
            ["components"] = engine.ComponentCount,
            ["frame_us"] = Stats(frame),
            ["game_step_us"] = Stats(gameStep),
            ["bare_jitter2_step_us"] = Stats(bareStep),
            ["bare_jitter2_regular_solver_step_us"] = Stats(regularStep),
            ["repeatable_to_regular_solver_ratio"] = Stats(solverRatio),
            ["game_step_to_bare_ratio"] = Stats(ratio),
            ["frame_to_bare_step_ratio"] = Stats(frameRatio),
            ["frame_outside_physics_us"] = Stats(outsideStep),
            ["step_without_hooks_us"] = Stats(adapterStep),
            ["bytes_per_frame"] = Stats(frameBytes),
            ["bytes_per_step"] = Stats(stepBytes),
        };
        Print("brawl HEADLINE frame / bare step", frameRatio);
        Print("brawl frame (µs)", frame);
        Print("brawl game physics step (µs)", gameStep);
        Print("brawl bare Jitter2 step (µs)", bareStep);
        Print("brawl bare step, regular solver (µs)", regularStep);
        Print("brawl repeatable / regular solver", solverRatio);
        Print("brawl step ratio game / bare", ratio);
        Print("brawl frame / bare step", frameRatio);
        Print("brawl frame outside physics (µs)", outsideStep);
        Print("brawl bytes per frame", frameBytes);
        Print("brawl bytes per step (no hooks)", stepBytes);
    }

    /// <summary>
    /// How many times the wave's stretch of play is played from the start. Seeded, it is the same play each time,
    /// frame for frame; the machine's load is not, so a frame's least time over the plays is its own cost.
    /// </summary>
    private const int WavePlays = 3;

    private static void Wave(int rounds, Dictionary<string, object> result)
    {
        var plays = new List<WavePlay>();
        for (int p = 0; p < WavePlays; p++) plays.Add(PlayWave(rounds, print: p == 0));
        var figures = plays[0].Figures;
        bool samePlay = plays.All(p => p.Digest == plays[0].Digest);
        figures["plays"] = WavePlays;
        figures["same_play_each_time"] = samePlay;
        figures["share_of_frame_outside_physics_all_rounds_each_play"] = plays.Select(p => p.Share).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"wave share outside physics, each play",-36} {string.Join("  ", plays.Select(p => p.Share.ToString("0.####", CultureInfo.InvariantCulture)))}   collections {string.Join("  ", plays.Select(p => string.Join("/", (int[])p.Figures["collections_gen0_gen1_gen2"])))}"));
        if (!samePlay)
        {
            // a different play would pair unlike frames; only the plays' own figures stand
            Console.WriteLine("wave: the plays differed (state digests), so no least-time figure is given");
            result["wave"] = figures;
            return;
        }
        // frame by frame, the least time outside the physics steps and the least time inside them over the plays:
        // what the frame costs with the time the machine's other work took from it left out
        int frames = plays[0].Outside.Length;
        var least = new List<double>();
        long allOutside = 0, allPhysics = 0;
        for (int r = 0; r < rounds; r++)
        {
            long outside = 0, physics = 0;
            for (int i = r * WaveFrames; i < (r + 1) * WaveFrames && i < frames; i++)
            {
                outside += plays.Min(p => p.Outside[i]);
                physics += plays.Min(p => p.Physics[i]);
            }
            least.Add(outside / (double)(outside + physics));
            allOutside += outside;
            allPhysics += physics;
        }
        double leastShare = allOutside / (double)(allOutside + allPhysics);
        figures["share_of_frame_outside_physics_least_per_frame"] = Stats(least);
        figures["share_of_frame_outside_physics_least_per_frame_all_rounds"] = Math.Round(leastShare, 4);
        figures["frame_outside_physics_least_per_frame_us"] = Math.Round(Micro(allOutside) / frames, 3);
        Print("wave share outside physics, least", least);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"wave HEADLINE share outside, least",-36} {leastShare,17:0.####}"));
        result["wave"] = figures;
    }

    private sealed record WavePlay(Dictionary<string, object> Figures, long[] Outside, long[] Physics, double Share, ulong Digest);

    private static WavePlay PlayWave(int rounds, bool print)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragline-bench-" + Guid.NewGuid().ToString("N"));
        var options = Ragline.Platform.CommandLine.Parse(new[] { "--headless", "--autoplay", "--seed", "1", "--data-dir", dir });
        var app = new GameApp(options);
        try
        {
            app.Start(true);
            var engine = app.Engine;
            // as the game's headless runs: nothing will draw
            engine.PreparesDrawing = false;
            var director = AutoplayHost.Attach(app);
            if (director != null) director.output = TextWriter.Null;
            int warmUp = 0;
            for (; warmUp < WaveWarmUpFrames; warmUp++) engine.RunFrame(GameApp.HeadlessFrameTime);
            for (; director != null && director.Played < 1 && warmUp < WaveWarmUpMostFrames; warmUp++) engine.RunFrame(GameApp.HeadlessFrameTime);
            for (int i = 0; i < WaveWarmUpAfterMatch; i++, warmUp++) engine.RunFrame(GameApp.HeadlessFrameTime);

            var frame = new List<double>();
            var outside = new List<double>();
            var outsideShare = new List<double>();
            var step = new List<double>();
            var jitterShare = new List<double>();
            var frameBytes = new List<double>();
            var speed = new List<double>();
            // frames that allocated nothing: the bytes of a wave come from the frames that make things (a spawn,
            // a burst of particles, a match's set-up), not from every frame
            var quietShare = new List<double>();
            // frame by frame, the time outside the physics steps and inside them; the median frame's time outside
            // is what an ordinary frame costs, apart from the frames that set a match up
            var frameOutside = new long[rounds * WaveFrames];
            var framePhysics = new long[rounds * WaveFrames];
            var medianOutside = new List<double>();
            var roundOutside = new List<double>(WaveFrames);
            long allWall = 0, allPhysics = 0;
            int quiet = 0;
            int peakBodies = 0, peakComponents = 0;
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            for (int r = 0; r < rounds; r++)
            {
                long ticks = engine.PhysicsTicks, inner = engine.Physics.WorldStepTicks, steps = engine.Time.FixedStepCount;
                double game = engine.Time.TimeExact;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < WaveFrames; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long physicsBefore = engine.PhysicsTicks, f0 = Stopwatch.GetTimestamp();
                    engine.RunFrame(GameApp.HeadlessFrameTime);
                    long f1 = Stopwatch.GetTimestamp();
                    if (GC.GetAllocatedBytesForCurrentThread() == before) quiet++;
                    long physics = engine.PhysicsTicks - physicsBefore;
                    frameOutside[r * WaveFrames + i] = f1 - f0 - physics;
                    framePhysics[r * WaveFrames + i] = physics;
                    roundOutside.Add(Micro(f1 - f0 - physics));
                    peakBodies = Math.Max(peakBodies, engine.Physics.BodyCount);
                    peakComponents = Math.Max(peakComponents, engine.ComponentCount);
                }
                long wall = Stopwatch.GetTimestamp() - t0;
                allWall += wall;
                allPhysics += engine.PhysicsTicks - ticks;
                medianOutside.Add(Stats(roundOutside)["median"]);
                roundOutside.Clear();
                frame.Add(Micro(wall) / WaveFrames);
                frameBytes.Add((GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)WaveFrames);
                quietShare.Add(quiet / (double)WaveFrames);
                quiet = 0;
                long n = Math.Max(1, engine.Time.FixedStepCount - steps);
                step.Add(Micro(engine.PhysicsTicks - ticks) / n);
                outside.Add(Micro(wall - (engine.PhysicsTicks - ticks)) / WaveFrames);
                outsideShare.Add((wall - (engine.PhysicsTicks - ticks)) / (double)wall);
                jitterShare.Add((engine.Physics.WorldStepTicks - inner) / (double)Math.Max(1, engine.PhysicsTicks - ticks));
                speed.Add((engine.Time.TimeExact - game) / (wall / (double)Stopwatch.Frequency));
            }
            double share = Math.Round((allWall - allPhysics) / (double)allWall, 4);
            var figures = new Dictionary<string, object>
            {
                ["what"] = $"the game in headless autoplay, seed 1, drawing nothing, measured in rounds of {WaveFrames} frames after {warmUp} warm-up frames ({warmUp / 60} s of play: at least {WaveWarmUpFrames}, then until the first match has ended and the next has played {WaveWarmUpAfterMatch}): waves, drops, hazards, match ends and set-ups as they come; played {WavePlays} times from the start, the figures but the least-time ones from the first play",
                ["warm_up_frames"] = warmUp,
                ["frames_per_round"] = WaveFrames,
                ["peak_bodies"] = peakBodies,
                ["peak_components"] = peakComponents,
                ["frame_us"] = Stats(frame),
                ["physics_step_us"] = Stats(step),
                ["frame_outside_physics_us"] = Stats(outside),
                ["share_of_frame_outside_physics"] = Stats(outsideShare),
                ["share_of_frame_outside_physics_all_rounds"] = share,
                ["median_frame_outside_physics_us"] = Stats(medianOutside),
                ["jitter2_share_of_step"] = Stats(jitterShare),
                ["bytes_per_frame"] = Stats(frameBytes),
                ["share_of_frames_allocating_nothing"] = Stats(quietShare),
                ["game_seconds_per_wall_second"] = Stats(speed),
                ["collections_gen0_gen1_gen2"] = new[] { GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2 },
            };
            if (print)
            {
                Print("wave frame (µs)", frame);
                Print("wave physics step (µs)", step);
                Print("wave frame outside physics (µs)", outside);
                Print("wave share of frame outside physics", outsideShare);
                Print("wave median frame outside physics (µs)", medianOutside);
                Print("wave Jitter2 share of the step", jitterShare);
                Print("wave bytes per frame", frameBytes);
                Print("wave share of frames allocating 0", quietShare);
                Print("wave game s per wall s", speed);
            }
            return new WavePlay(figures, frameOutside, framePhysics, share, engine.StateDigest());
        }
        finally
        {
            app.Shutdown();
            Preferences.Store = new MemoryPreferenceStore();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    internal static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    internal static Dictionary<string, double> Stats(List<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        double At(double q)
        {
            double pos = q * (v.Length - 1);
            int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
            return v[lo] + (v[hi] - v[lo]) * (pos - lo);
        }
        return new Dictionary<string, double>
        {
            ["median"] = Math.Round(At(0.5), 3),
            ["q1"] = Math.Round(At(0.25), 3),
            ["q3"] = Math.Round(At(0.75), 3),
            ["min"] = Math.Round(v[0], 3),
            ["max"] = Math.Round(v[^1], 3),
        };
    }

    internal static void Print(string name, List<double> values)
    {
        var s = Stats(values);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-36} median {s["median"],10:0.###}   q1–q3 {s["q1"]:0.###}–{s["q3"]:0.###}   min–max {s["min"]:0.###}–{s["max"]:0.###}"));
    }

    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); } catch (IOException) { return "unknown"; }
    }

    private static string RepoDirectory()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ragline.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
