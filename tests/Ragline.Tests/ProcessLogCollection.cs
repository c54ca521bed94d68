namespace Ragline.Tests;

/// <summary>
/// Tests that open the process's one log file (a whole run of the game, or the log itself) run by themselves,
/// never beside another test: everything else of an engine is its own, but a process has one log file.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "the process's log file";
}
