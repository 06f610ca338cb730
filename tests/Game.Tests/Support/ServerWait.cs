namespace Game.Tests.Support;

/// <summary>
/// Steps frames while a real server or thread answers (downloads, Graph requests): these answers come in real
/// time, so the wait is bounded by the machine's clock, with a moment between frames for the other threads.
/// </summary>
internal static class ServerWait
{
    /// <summary>Steps until <paramref name="done"/> holds; false when <paramref name="limit"/> of real time passes first.</summary>
    public static bool StepUntil(Action step, Func<bool> done, TimeSpan limit)
    {
#pragma warning disable RS0030 // answers from a real server arrive in real time
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit) return false;
            step();
            Thread.Sleep(1);
        }
#pragma warning restore RS0030
        return true;
    }
}
