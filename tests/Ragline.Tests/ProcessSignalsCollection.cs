namespace Ragline.Tests;

/// <summary>
/// The tests that send the test process a stop signal run by themselves: a signal goes to the whole process,
/// so every game running at that moment (each whole run listens for Ctrl+C, SIGTERM and SIGHUP) would stop.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessSignalsCollection
{
    public const string Name = "the process's stop signals";
}
