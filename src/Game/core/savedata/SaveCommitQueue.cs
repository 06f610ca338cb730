namespace Zorvane.SaveData;

/// <summary>
/// The disk half of the save passes. A pass writes each file beside its target in the frame that asks for it; the
/// flush to disk and the rename over the old file happen here, one file per frame from the next frame on, and the
/// preference flush of a pass comes after its files. A file saved again before its turn takes the newer contents
/// and keeps its place. When the app pauses or quits, or before a file is read or deleted, everything left is done
/// at once. A crash at any moment leaves every file whole: the old contents until its rename, the new ones after.
/// A commit that fails is logged and ends the rest of what was queued, as a failed write ends its pass.
/// </summary>
internal sealed class SaveCommitQueue : IDeferredWork
{
    private sealed class Slot
    {
        public required string Path;
        /// <summary>The staged file, or null for the preference flush.</summary>
        public AtomicFile.PendingWrite? Write;
        /// <summary>The frame in which the slot was first asked for; that frame does no disk wait.</summary>
        public int Since;
    }

    private readonly List<Slot> m_Slots = new();
    private const string PreferencesSlot = "\0preferences";

    /// <summary>Files and flushes waiting for their turn.</summary>
    public int Count => m_Slots.Count;

    /// <summary>Queues a staged file; one already waiting for the same path is replaced.</summary>
    public void Add(AtomicFile.PendingWrite write) => Put(write.Path, write);

    /// <summary>Queues a flush of the preference store after the files queued so far.</summary>
    public void AddPreferenceFlush() => Put(PreferencesSlot, null);

    /// <summary>Drops what waits for <paramref name="path"/>, which a newer write has just replaced on disk.</summary>
    public void Drop(string path)
    {
        int index = IndexOf(path);
        if (index < 0) return;
        m_Slots[index].Write?.Discard();
        m_Slots.RemoveAt(index);
    }

    private void Put(string path, AtomicFile.PendingWrite? write)
    {
        int index = IndexOf(path);
        if (index >= 0 && path == PreferencesSlot)
        {
            // The flush runs after every file queued before it: a newer pass's flush moves to the end.
            var waiting = m_Slots[index];
            m_Slots.RemoveAt(index);
            m_Slots.Add(waiting);
        }
        else if (index >= 0)
        {
            m_Slots[index].Write?.Discard();
            m_Slots[index].Write = write;
        }
        else
        {
            m_Slots.Add(new Slot { Path = path, Write = write, Since = Time.frameCount });
        }
        World.Current.Defer(this);
    }

    private int IndexOf(string path)
    {
        for (int i = 0; i < m_Slots.Count; i++)
        {
            if (m_Slots[i].Path == path) return i;
        }
        return -1;
    }

    public void RunDeferred(bool finish)
    {
        if (finish)
        {
            CommitAll();
            return;
        }
        if (m_Slots.Count == 0) return;
        if (m_Slots[0].Since != Time.frameCount) CommitNext();
        if (m_Slots.Count > 0) World.Current.Defer(this);
    }

    /// <summary>Commits everything that waits, in order.</summary>
    public void CommitAll()
    {
        while (m_Slots.Count > 0) CommitNext();
    }

    private void CommitNext()
    {
        var slot = m_Slots[0];
        m_Slots.RemoveAt(0);
        try
        {
            if (slot.Write is { } write) write.Commit();
            else Prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save of " + (slot.Write is null ? "the preferences" : slot.Path) + " failed: " + e.Message);
            foreach (var rest in m_Slots) rest.Write?.Discard();
            m_Slots.Clear();
        }
    }
}
