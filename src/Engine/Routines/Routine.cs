using System.Collections;

namespace Engine;

/// <summary>Wait this many seconds of game time (stops while the time scale is 0). Reusable: it holds no state.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of unscaled time (goes on while the time scale is 0). Reusable.</summary>
public sealed class WaitSecondsUnscaled(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition is true; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while the condition is true; checked once a frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait for the end of this frame, after the picture is made.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>
/// Work that finishes over frames (scene loads and unloads, downloads). Routines can wait for it; it completes only
/// at a frame boundary, on the main thread.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? m_Completed;

    /// <summary>The world the operation was made in; work finished on another thread completes in its next frame.</summary>
    private readonly World? m_World = World.HasCurrent ? World.Current : null;

    public bool isDone { get; private set; }
    public float progress { get; protected set; }

    /// <summary>Raised once when the operation is done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    /// <summary>Set while the operation's work runs on another thread (see <see cref="LeaveMainThread"/>).</summary>
    private int m_Away;

    /// <summary>
    /// Marks work that now runs on another thread and ends with <see cref="CompleteOnMainThread"/>: until then the world
    /// counts the operation among those away (<see cref="World.OperationsAway"/>).
    /// </summary>
    protected void LeaveMainThread()
    {
        if (m_World is not null && Interlocked.Exchange(ref m_Away, 1) == 0) m_World.OperationLeft();
    }

    /// <summary>True once, for an operation that was away, as it comes back.</summary>
    internal bool Returned() => Interlocked.Exchange(ref m_Away, 0) == 1;

    /// <summary>
    /// Marks work that finished on another thread: callable from any thread, the operation completes on the main thread
    /// at the start of the next frame of the world it was made in (never, once that world has ended).
    /// </summary>
    protected void CompleteOnMainThread() => m_World?.QueueCompletion(this);

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = m_Completed;
        m_Completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>A running routine: an iterator resumed by the engine over frames, owned by a component.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Scaled, Unscaled, Until, While, Operation, Routine, EndOfFrame }

    private IEnumerator[] m_Stack = new IEnumerator[4];
    private int m_Depth;
    internal WaitKind m_Wait;
    internal double m_ResumeAt;
    internal Func<bool>? m_Condition;
    internal AsyncOperation? m_Operation;
    internal Routine? m_Other;
    private readonly RoutineScheduler? m_Scheduler;

    internal Routine(RoutineScheduler? scheduler, Behaviour? owner, IEnumerator body)
    {
        m_Scheduler = scheduler;
        Owner = owner;
        m_Stack[0] = body;
        m_Depth = 1;
        IsRunning = scheduler is not null;
    }

    public Behaviour? Owner { get; }
    public bool IsRunning { get; private set; }

    /// <summary>Stops the routine; it never resumes again.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        MarkStopped();
        Owner?.m_Routines?.Remove(this);
    }

    internal void MarkStopped()
    {
        if (!IsRunning) return;
        if (m_Wait == WaitKind.EndOfFrame) m_Scheduler!.m_EndOfFrameWaiters--;
        IsRunning = false;
        Array.Clear(m_Stack, 0, m_Depth);
        m_Depth = 0;
        m_Condition = null;
        m_Operation = null;
        m_Other = null;
    }

    internal bool IsReady(TimeState time)
    {
        switch (m_Wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Scaled: return time.time >= m_ResumeAt;
            case WaitKind.Unscaled: return time.unscaledTime >= m_ResumeAt;
            case WaitKind.Until: return m_Condition!();
            case WaitKind.While: return !m_Condition!();
            case WaitKind.Operation: return m_Operation!.isDone;
            case WaitKind.Routine: return !m_Other!.IsRunning;
            case WaitKind.EndOfFrame: return true;
            default: return true;
        }
    }

    /// <summary>Runs the routine until it yields a wait or ends.</summary>
    internal void Step(TimeState time)
    {
        if (m_Wait == WaitKind.EndOfFrame) m_Scheduler!.m_EndOfFrameWaiters--;
        m_Wait = WaitKind.NextFrame;
        while (IsRunning)
        {
            var top = m_Stack[m_Depth - 1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                m_Stack[--m_Depth] = null!;
                if (m_Depth == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    m_Wait = WaitKind.NextFrame;
                    return;
                case WaitSeconds wait:
                    m_Wait = WaitKind.Scaled;
                    m_ResumeAt = time.time + wait.Seconds;
                    return;
                case WaitSecondsUnscaled wait:
                    m_Wait = WaitKind.Unscaled;
                    m_ResumeAt = time.unscaledTime + wait.Seconds;
                    return;
                case WaitUntil until:
                    m_Wait = WaitKind.Until;
                    m_Condition = until.Condition;
                    return;
                case WaitWhile whileWait:
                    m_Wait = WaitKind.While;
                    m_Condition = whileWait.Condition;
                    return;
                case WaitEndOfFrame:
                    m_Wait = WaitKind.EndOfFrame;
                    m_Scheduler!.m_EndOfFrameWaiters++;
                    return;
                case AsyncOperation operation:
                    m_Wait = WaitKind.Operation;
                    m_Operation = operation;
                    return;
                case Routine other:
                    m_Wait = WaitKind.Routine;
                    m_Other = other;
                    return;
                case IEnumerator nested:
                    if (m_Depth == m_Stack.Length) Array.Resize(ref m_Stack, m_Depth * 2);
                    m_Stack[m_Depth++] = nested;
                    continue;
                default:
                    m_Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }
}

/// <summary>Runs every routine of the world; routines resume after the frame's updates.</summary>
public sealed class RoutineScheduler
{
    public enum Phase { Frame, EndOfFrame }

    private readonly World m_World;
    private readonly List<Routine> m_Routines = new();
    internal int m_EndOfFrameWaiters;

    internal RoutineScheduler(World world) => m_World = world;

    public int Count => m_Routines.Count;
    internal bool HasEndOfFrameWaiters => m_EndOfFrameWaiters > 0;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.isActiveAndEnabled)
        {
            Log.Warning($"Routine could not be started because {owner.name} is inactive or disabled.");
            return new Routine(null, owner, body);
        }
        var routine = new Routine(this, owner, body);
        (owner.m_Routines ??= new List<Routine>()).Add(routine);
        m_Routines.Add(routine);
        routine.Step(m_World.Time);
        return routine;
    }

    internal void Resume(Phase phase)
    {
        var time = m_World.Time;
        var list = m_Routines;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = list[i];
            if (!routine.IsRunning) continue;
            bool endOfFrame = routine.m_Wait == Routine.WaitKind.EndOfFrame;
            if (endOfFrame != (phase == Phase.EndOfFrame)) continue;
            bool ready;
            try { ready = routine.IsReady(time); }
            catch (Exception e)
            {
                Log.Exception(e);
                routine.Stop();
                continue;
            }
            if (ready) routine.Step(time);
        }
    }

    internal void Compact()
    {
        var list = m_Routines;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsRunning)
            {
                list.RemoveAll(static r => !r.IsRunning);
                return;
            }
        }
    }

    internal void StopAll()
    {
        foreach (var routine in m_Routines) routine.MarkStopped();
        m_Routines.Clear();
    }
}
