using System.Diagnostics.Tracing;

namespace Ragline.Bench;

/// <summary>
/// Which types the steady brawl (or the armed firefight) allocates: the runtime reports a sample allocation about every 100 KB with its
/// type; 100 000 frames of the brawl give enough samples to see where the bytes per frame come from.
/// </summary>
internal sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
    }
    /// <summary>The brawl's allocations, with <paramref name="scene"/> "firefight" those of the armed fight's frames, with
    /// "wave" those of the real game in headless autoplay (menus, countdowns and waves as they come, as the figures' wave).</summary>
    public static void Run(string scene = "brawl")
    {
        Ragline.Platform.Log.ToStandardError = false;
        if (scene == "wave")
        {
            RunWave();
            return;
        }
        Action frame;
        if (scene == "firefight")
        {
            var fight = new FirefightBench();
            fight.Setup();
            frame = fight.Frame;
        }
        else
        {
            var bench = new StickmanStepBenchmark();
            bench.Setup();
            frame = bench.StickmenFighting;
        }
        using var probe = new AllocProbe();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100000; i++) frame();
        Console.WriteLine($"{scene}: {(GC.GetAllocatedBytesForCurrentThread() - b0) / 100000.0:0.##} bytes per frame; sampled allocations by type:");
        lock (probe.Types) foreach (var kv in probe.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"{kv.Value} {kv.Key}");
    }

    private static void RunWave()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragline-bench-" + Guid.NewGuid().ToString("N"));
        var options = Ragline.Platform.CommandLine.Parse(new[] { "--headless", "--autoplay", "--seed", "1", "--data-dir", dir });
        var app = new Ragline.Content.GameApp(options);
        try
        {
            app.Start(true);
            var engine = app.Engine;
            var director = Ragline.Autoplay.AutoplayHost.Attach(app);
            if (director != null) director.output = TextWriter.Null;
            for (int i = 0; i < 900; i++) engine.RunFrame(Ragline.Content.GameApp.HeadlessFrameTime);
            using var probe = new AllocProbe();
            const int frames = 100000;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            // how the bytes spread over the frames: a few frames where things are made (a spawn, a burst of particles)
            // or a little in every frame
            int quiet = 0, small = 0;
            long smallBytes = 0;
            for (int i = 0; i < frames; i++)
            {
                long f0 = GC.GetAllocatedBytesForCurrentThread();
                engine.RunFrame(Ragline.Content.GameApp.HeadlessFrameTime);
                long f = GC.GetAllocatedBytesForCurrentThread() - f0;
                if (f == 0) quiet++;
                else if (f <= 256) { small++; smallBytes += f; }
            }
            long total = GC.GetAllocatedBytesForCurrentThread() - b0;
            Console.WriteLine($"wave: {total / (double)frames:0.##} bytes per frame; {quiet} of {frames} frames allocated nothing, "
                + $"{small} allocated 1-256 bytes ({smallBytes} bytes in all), {frames - quiet - small} more ({total - smallBytes} bytes); sampled allocations by type:");
            lock (probe.Types) foreach (var kv in probe.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"{kv.Value} {kv.Key}");
        }
        finally
        {
            app.Shutdown();
            Ragline.Platform.Preferences.Store = new Ragline.Platform.MemoryPreferenceStore();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
