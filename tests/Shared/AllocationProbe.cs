namespace Doubleroll.Tests.Shared;

/// <summary>
/// Bytes a piece of code allocates in steady state: the least of a few rounds, so a one-off on the
/// thread (the runtime recompiling a hot method, a first-time type load) does not count while an
/// allocation in every round still does.
/// </summary>
internal static class AllocationProbe
{
    public static long LeastOf(int rounds, Action body)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
