using Engine;

namespace Device.Java;

/// <summary>
/// Android's UI thread: a real thread of its own running posted tasks one at a time in the order they were posted.
/// A task that throws is logged and kept in <see cref="Failures"/>; the thread goes on with the next one.
/// </summary>
public sealed class AndroidUiThread : IDisposable
{
    private readonly object m_Lock = new();
    private readonly Queue<Action> m_Queue = new();
    private readonly List<Exception> m_Failures = new();
    private readonly Thread m_Thread;
    private bool m_Busy;
    private bool m_Stopping;
    private int m_Completed;

    public AndroidUiThread()
    {
        m_Thread = new Thread(Run) { IsBackground = true, Name = "Android UI thread" };
        m_Thread.Start();
    }

    public bool IsCurrent => Thread.CurrentThread == m_Thread;
    public int ManagedThreadId => m_Thread.ManagedThreadId;

    /// <summary>Tasks run to their end (thrown or not).</summary>
    public int Completed
    {
        get { lock (m_Lock) return m_Completed; }
    }

    public IReadOnlyList<Exception> Failures
    {
        get { lock (m_Lock) return m_Failures.ToArray(); }
    }

    public void Post(Action task)
    {
        lock (m_Lock)
        {
            if (m_Stopping) return;
            m_Queue.Enqueue(task);
            Monitor.PulseAll(m_Lock);
        }
    }

    /// <summary>Runs the task now when called on the UI thread, otherwise posts it (as an activity's <c>runOnUiThread</c> does).</summary>
    public void RunOrPost(Action task)
    {
        if (IsCurrent) Execute(task);
        else Post(task);
    }

    /// <summary>Waits until no task is queued or running; false when <paramref name="timeout"/> passes first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsCurrent) throw new InvalidOperationException("The UI thread cannot wait for itself.");
#pragma warning disable RS0030 // a caller waits for a real second thread, which only the machine clock bounds
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
#pragma warning restore RS0030
        lock (m_Lock)
        {
            while (m_Busy || m_Queue.Count > 0)
            {
#pragma warning disable RS0030 // a caller waits for a real second thread, which only the machine clock bounds
                long left = deadline - Environment.TickCount64;
#pragma warning restore RS0030
                if (left <= 0 || m_Stopping) return false;
                Monitor.Wait(m_Lock, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action task;
            lock (m_Lock)
            {
                while (m_Queue.Count == 0 && !m_Stopping) Monitor.Wait(m_Lock);
                if (m_Stopping) return;
                task = m_Queue.Dequeue();
                m_Busy = true;
            }
            Execute(task);
            lock (m_Lock)
            {
                m_Busy = false;
                Monitor.PulseAll(m_Lock);
            }
        }
    }

    /// <summary>Runs one task; its failure and its completion are recorded together under one lock once it has ended.</summary>
    private void Execute(Action task)
    {
        Exception? failure = null;
        try
        {
            task();
        }
        catch (Exception e)
        {
            failure = e;
            Log.Exception(e);
        }
        lock (m_Lock)
        {
            if (failure is not null) m_Failures.Add(failure);
            m_Completed++;
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_Stopping = true;
            m_Queue.Clear();
            Monitor.PulseAll(m_Lock);
        }
        if (!IsCurrent) m_Thread.Join();
    }
}
