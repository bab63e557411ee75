namespace Deepwake.Engine.Tests;

/// <summary>Measures what a steady-state piece of work allocates on the calling thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes allocated by <paramref name="body"/>: the least of a few passes. The runtime may allocate once
    /// on this thread for its own bookkeeping (tiered compilation); an allocation of ours shows in every pass.
    /// </summary>
    public static long Steady(Action body, int passes = 3)
    {
        var least = long.MaxValue;
        for (var pass = 0; pass < passes && least != 0; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
