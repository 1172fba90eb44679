namespace Doubleroll.Tests.Shared;

/// <summary>
/// Test classes that add up every byte a whole level's frames allocate on their thread. The first
/// run of a rarely taken path compiles it on whichever thread gets there first, and what the runtime
/// allocates for that counts on that thread: beside the other classes, that thread is sometimes the
/// measured one. They run on their own, after the parallel classes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasureCollection
{
    public const string Name = "Allocation measures";
}
