namespace Engine;

/// <summary>
/// Work held back to the end of the frame it was asked for in (buffered journals, the rest of a save pass), or to the
/// moment the app leaves the foreground.
/// </summary>
public interface IDeferredWork
{
    /// <summary>
    /// Runs the work once. <paramref name="finish"/> is false at the end of a frame, where work may do one step and
    /// ask again with <see cref="World.Defer"/>; it is true when the app pauses or quits or the world ends, where
    /// everything must be done at once.
    /// </summary>
    void RunDeferred(bool finish);
}

public sealed partial class World
{
    private readonly object m_DeferredLock = new();
    private List<IDeferredWork> m_Deferred = new();
    private List<IDeferredWork> m_DeferredRunning = new();

    /// <summary>Asks for <paramref name="work"/> to run at the end of this frame; asking again before then changes nothing. Any thread.</summary>
    public void Defer(IDeferredWork work)
    {
        lock (m_DeferredLock)
        {
            if (!m_Deferred.Contains(work)) m_Deferred.Add(work);
        }
    }

    /// <summary>Runs what was deferred; work a frame's step asks for again waits for the next frame.</summary>
    private void RunDeferred(bool finish)
    {
        // A finishing pass repeats while work asks again, bounded so a faulty item cannot hold the app.
        for (int round = 0; round < (finish ? 16 : 1); round++)
        {
            List<IDeferredWork> running;
            lock (m_DeferredLock)
            {
                if (m_Deferred.Count == 0) return;
                running = m_Deferred;
                m_Deferred = m_DeferredRunning;
                m_DeferredRunning = running;
            }
            for (int i = 0; i < running.Count; i++)
            {
                try { running[i].RunDeferred(finish); }
                catch (Exception e) { Log.Exception(e); }
            }
            running.Clear();
        }
    }
}
