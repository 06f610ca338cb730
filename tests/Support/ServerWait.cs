namespace Game.Tests.Support;

/// <summary>
/// Steps frames while a real server or thread answers (downloads, Graph requests, answers read or files placed on
/// worker threads). While such work is away (<see cref="World.OperationsAway"/>) no frame is stepped: the wait is for
/// the work to end, and its end is taken at the next frame at once, so the game sees every answer after the same frames
/// however fast the server and the machine are, and its timers that run on frames (timed polls, retries, a loading
/// screen's time-out) never run on ahead of a server that takes its time. With nothing away, the frames go one every
/// <see cref="Pace"/> at most, for the work that is not counted (a cipher made on a thread of its own).
/// </summary>
internal static class ServerWait
{
    /// <summary>The longest wait between two frames while nothing is away.</summary>
    public static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// How long a wait may last before the test gives up on it: only work that never ends reaches it, as every wait is
    /// for an answer or a frame.
    /// </summary>
    public static readonly TimeSpan Hung = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Steps until <paramref name="done"/> holds, which is asked again whenever a frame ends or work comes back, and
    /// at least every <see cref="Pace"/> while work is away (it may be what the server has seen); false when it has not
    /// held after <see cref="Hung"/>. With <paramref name="holding"/>, the test itself holds back the work that is away
    /// (a reply it lets go later), which cannot end before it does: the frames then go on meanwhile, at the pace.
    /// </summary>
    public static bool StepUntil(Action step, Func<bool> done, bool holding = false)
    {
#pragma warning disable RS0030 // the last resort against work that never ends is the machine's clock
        var clock = System.Diagnostics.Stopwatch.StartNew();
#pragma warning restore RS0030
        for (bool first = true; !done(); first = false)
        {
            if (clock.Elapsed > Hung) return false;
            var world = World.Current;
            if (!holding && world.OperationsAway > 0)
            {
                // No frame until some of it has come back.
                if (!world.WaitForFinishedOperation(Pace)) continue;
            }
            else if (!first)
            {
                world.WaitForFinishedOperation(Pace);
            }
            step();
        }
        return true;
    }

    /// <summary>Steps until no work is away and none waits for a frame: every answer asked for so far has reached the game.</summary>
    public static bool Settle(Action step) =>
        StepUntil(step, static () => World.Current.OperationsAway == 0 && !World.Current.WaitForFinishedOperation(TimeSpan.Zero));
}
