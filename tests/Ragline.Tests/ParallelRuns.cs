namespace Ragline.Tests;

internal static class ParallelRuns
{
    // Tests running side by side block pool threads in their waits (a fetch awaited for real, a read held on
    // purpose); the pool would add threads only slowly, and the timers and answers other tests wait for
    // would queue behind them. Enough threads from the start keep every test's waits as short as alone.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void WidenThePool()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Math.Max(workers, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(wanted, Math.Max(io, wanted));
    }
}
