namespace Deepwake.Engine.Tests;

/// <summary>
/// Tests that count this thread's allocations run alone, after the others: a garbage collection started by a
/// test running beside them can charge their thread with part of an allocation quantum.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationChecks
{
    public const string Name = "Allocation checks";
}
