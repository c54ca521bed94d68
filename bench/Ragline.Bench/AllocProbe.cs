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
    /// <summary>The brawl's allocations, or with <paramref name="scene"/> "firefight" those of the armed fight's frames.</summary>
    public static void Run(string scene = "brawl")
    {
        Ragline.Platform.Log.ToStandardError = false;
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
}
