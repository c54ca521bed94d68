namespace Ragline.Tests;

/// <summary>
/// Tests of what only the process has run by themselves, never beside another test: a stop signal goes to the
/// whole process (every game running at that moment listens for Ctrl+C, SIGTERM and SIGHUP and would stop), and
/// the managed heap is the process's (a test that weighs it would weigh the others' too).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAloneCollection
{
    public const string Name = "the process's signals and heap";
}
