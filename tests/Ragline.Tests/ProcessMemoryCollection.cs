namespace Ragline.Tests;

/// <summary>
/// The tests that compare the managed heap before and after run by themselves: the heap is the whole process's,
/// so whatever the tests beside them allocate meanwhile would count as growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "the process's managed heap";
}
