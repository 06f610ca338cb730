namespace Engine.Testing;

/// <summary>
/// Measures what a piece of work allocates on the calling thread. The runtime's per-thread counter can report a few
/// bytes this thread never asked for when another thread's collection retires its allocation buffer, so the work is
/// measured again (up to <c>attempts</c> times) while it reports anything; real per-frame garbage shows every time.
/// </summary>
public static class Allocations
{
    public static long Least(Action work, int attempts = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
