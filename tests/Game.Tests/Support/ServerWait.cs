namespace Game.Tests.Support;

/// <summary>
/// Steps frames while a real server or thread answers (downloads, Graph requests): these answers come in real
/// time, so the wait is bounded by the machine's clock. Between two frames it waits for an answer to reach the world
/// rather than for a fixed time: one that arrives is taken at the next frame at once. With none arriving, the frames
/// go one every <see cref="Pace"/>, so the game's timers that run on frames (timed polls, retries) do not run far
/// ahead while a server takes its time.
/// </summary>
internal static class ServerWait
{
    /// <summary>The longest wait between two frames.</summary>
    public static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(1);

    /// <summary>Steps until <paramref name="done"/> holds; false when <paramref name="limit"/> of real time passes first.</summary>
    public static bool StepUntil(Action step, Func<bool> done, TimeSpan limit)
    {
#pragma warning disable RS0030 // answers from a real server arrive in real time
        var clock = System.Diagnostics.Stopwatch.StartNew();
#pragma warning restore RS0030
        for (bool first = true; !done(); first = false)
        {
            if (clock.Elapsed > limit) return false;
            if (!first) World.Current.WaitForFinishedOperation(Pace);
            step();
        }
        return true;
    }
}
