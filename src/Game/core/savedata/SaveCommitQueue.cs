namespace Zorvane.SaveData;

/// <summary>
/// The disk half of the save passes. A pass writes its files beside their targets in the frame that asks for it; from
/// the next frame on this does one step a frame (a file flushed to disk, then the old files kept, then the commit
/// record, then a file put in place), so the saving frame waits for no disk. When the app pauses or quits, or before a file is read, deleted or
/// written alone, everything left is done at once. A step that fails is logged and stops the pass (see
/// <see cref="FileTransaction.Step"/>).
/// </summary>
internal sealed class SaveCommitQueue : IDeferredWork
{
    private FileTransaction? m_Pass;
    /// <summary>The frame in which the pass was written; that frame does no disk wait.</summary>
    private int m_Since;
    /// <summary>The frame since which passes have waited unrecorded, each replacing the one before.</summary>
    private int m_WaitingSince;
    /// <summary>The last pass was dropped for a newer one before its record: the newer one keeps its waiting time.</summary>
    private bool m_Replaced;
    /// <summary>
    /// Saves that come faster than a pass's steps would keep replacing it before its record: once passes have waited
    /// this many frames, the waiting one is done at once.
    /// </summary>
    private const int MaxWaitFrames = 60;

    /// <summary>Steps left of the waiting pass.</summary>
    public int Count => m_Pass?.StepsLeft ?? 0;

    /// <summary>Makes way for a newer pass: a waiting one is finished when its record is written, else dropped.</summary>
    public void Settle()
    {
        if (m_Pass is not { IsDone: false } pass) return;
        if (pass.IsRecorded) pass.Finish();
        else pass.Discard();
        m_Pass = null;
        m_Replaced = !pass.IsRecorded;
    }

    /// <summary>Takes a pass whose files are written beside their targets; its steps start at the next frame.</summary>
    public void Begin(FileTransaction pass)
    {
        Settle();
        m_Pass = pass;
        m_Since = Time.frameCount;
        if (!m_Replaced) m_WaitingSince = m_Since;
        m_Replaced = false;
        World.Current.Defer(this);
    }

    public void RunDeferred(bool finish)
    {
        if (m_Pass is not { } pass) return;
        if (finish || (!pass.IsRecorded && Time.frameCount - m_WaitingSince >= MaxWaitFrames)) pass.Finish();
        else if (m_Since != Time.frameCount) pass.Step();
        if (pass.IsDone) m_Pass = null;
        else World.Current.Defer(this);
    }

    /// <summary>Does everything that waits, at once; false when the waiting pass stopped before its record (logged).</summary>
    public bool CommitAll()
    {
        var pass = m_Pass;
        m_Pass = null;
        pass?.Finish();
        return pass is null || pass.IsRecorded;
    }
}
