using System.Runtime;

namespace Engine.Testing;

/// <summary>
/// Measures what a piece of work allocates on the calling thread. The runtime's per-thread counter can report bytes
/// this thread never asked for when a collection (started by any thread, such as tests running beside this one)
/// retires its allocation buffer, so each attempt runs inside a region where no collection may happen, and an attempt
/// during which one happened all the same does not count. The work is measured again while it reports anything: up to
/// <c>attempts</c> counted attempts (within a bound). Real per-frame garbage shows in every attempt.
/// </summary>
public static class Allocations
{
    /// <summary>What the whole process may allocate during one attempt before the runtime must collect.</summary>
    private const long NoCollectionBudget = 64L * 1024 * 1024;

    public static long Least(Action work, int attempts = 5)
    {
        long least = long.MaxValue;
        int counted = 0;
        for (int tries = 0; counted < attempts && tries < attempts * 4 && least > 0; tries++)
        {
            // Starting the region collects first, so the count is taken after it.
            bool guarded = TryStartNoCollectionRegion();
            int collections = GC.CollectionCount(0) + GC.CollectionCount(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                work();
            }
            finally
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                bool clean = (!guarded || EndNoCollectionRegion()) && GC.CollectionCount(0) + GC.CollectionCount(2) == collections;
                least = Math.Min(least, allocated);
                if (clean) counted++;
            }
        }
        return least;
    }

    private static bool TryStartNoCollectionRegion()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return false;
        try
        {
            return GC.TryStartNoGCRegion(NoCollectionBudget);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>Leaves the region; false when a collection ended it early (the budget ran out or someone collected).</summary>
    private static bool EndNoCollectionRegion()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return false;
        try
        {
            GC.EndNoGCRegion();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
