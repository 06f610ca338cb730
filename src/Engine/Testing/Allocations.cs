namespace Engine.Testing;

/// <summary>
/// Measures what a piece of work allocates on the calling thread. The runtime's per-thread counter can report bytes
/// this thread never asked for when a collection (started by any thread, such as tests running beside this one)
/// retires its allocation buffer, so the work is measured again while it reports anything: up to <c>attempts</c>
/// times, and an attempt during which a collection ran does not count towards them (within a bound). Real per-frame
/// garbage shows in every attempt, collection or not.
/// </summary>
public static class Allocations
{
    public static long Least(Action work, int attempts = 5)
    {
        long least = long.MaxValue;
        int counted = 0;
        for (int tries = 0; counted < attempts && tries < attempts * 4 && least > 0; tries++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            least = Math.Min(least, allocated);
            if (GC.CollectionCount(0) == collections) counted++;
        }
        return least;
    }
}
