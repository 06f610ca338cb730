using Engine;

namespace Host;

/// <summary>
/// Encodes pictures as PNG and writes them through the atomic writer on a thread of its own, so a frame that takes a
/// picture only draws it and copies its pixels. At most <see cref="InFlight"/> pictures wait or are being written at
/// a time: a frame that takes one more waits until the oldest is on disk, so memory stays bounded. A picture that
/// cannot be written is logged and the others go on; <see cref="TakeOutcomes"/> tells, in the order they were handed
/// over, which pictures are on the disk and why the others are not.
/// </summary>
public sealed class PictureWriter : IDisposable
{
    /// <summary>How many pictures' pixels are held at most (about 8 MB each at 1080x1920).</summary>
    public const int InFlight = 3;

    private readonly object m_Lock = new();
    private readonly Queue<(PicturePixels Pixels, string Path)> m_Queue = new(InFlight);
    private readonly Stack<PicturePixels> m_Free = new(InFlight);
    private readonly Thread m_Thread;
    private int m_Made;
    private bool m_Stopping;
    /// <summary>What became of each picture written so far, in the order handed over: null when it is on the disk, else why not.</summary>
    private readonly Queue<string?> m_Outcomes = new();
    /// <summary>Pictures handed over, and outcomes given out, since the writer was made.</summary>
    private long m_Written;
    private long m_Told;

    public PictureWriter()
    {
        m_Thread = new Thread(Run) { IsBackground = true, Name = "Picture writer" };
        m_Thread.Start();
    }

    /// <summary>Pixels to draw the next picture into; waits while <see cref="InFlight"/> pictures are still being written.</summary>
    public PicturePixels Rent()
    {
        lock (m_Lock)
        {
            ObjectDisposedException.ThrowIf(m_Stopping, this);
            while (m_Free.Count == 0 && m_Made == InFlight) Monitor.Wait(m_Lock);
            if (m_Free.TryPop(out var free)) return free;
            m_Made++;
            return new PicturePixels();
        }
    }

    /// <summary>Gives back pixels that were rented and not written.</summary>
    public void Return(PicturePixels pixels)
    {
        lock (m_Lock)
        {
            m_Free.Push(pixels);
            Monitor.PulseAll(m_Lock);
        }
    }

    /// <summary>Writes the rented <paramref name="pixels"/> as a PNG at <paramref name="path"/> in the background, after the ones before.</summary>
    public void Write(PicturePixels pixels, string path)
    {
        lock (m_Lock)
        {
            ObjectDisposedException.ThrowIf(m_Stopping, this);
            m_Queue.Enqueue((pixels, path));
            m_Written++;
            Monitor.PulseAll(m_Lock);
        }
    }

    /// <summary>
    /// Adds to <paramref name="outcomes"/> what became of every picture handed over and not yet told, oldest first,
    /// except the newest <paramref name="unfinished"/>: null for one on the disk, else why it is not. Waits until those
    /// are written or have failed, so the same pictures are told whatever the writer's pace.
    /// </summary>
    public void TakeOutcomes(int unfinished, List<string?> outcomes)
    {
        lock (m_Lock)
        {
            long due = m_Written - unfinished;
            while (m_Told + m_Outcomes.Count < due) Monitor.Wait(m_Lock);
            for (; m_Told < due; m_Told++) outcomes.Add(m_Outcomes.Dequeue());
        }
    }

    /// <summary>Waits until every picture handed over so far is written (or its failure logged).</summary>
    public void Drain()
    {
        lock (m_Lock)
        {
            while (m_Free.Count < m_Made) Monitor.Wait(m_Lock);
        }
    }

    /// <summary>Writes what is still waiting, then ends the writer's thread.</summary>
    public void Dispose()
    {
        lock (m_Lock)
        {
            if (m_Stopping) return;
            m_Stopping = true;
            Monitor.PulseAll(m_Lock);
        }
        m_Thread.Join();
    }

    private void Run()
    {
        while (true)
        {
            (PicturePixels Pixels, string Path) next;
            lock (m_Lock)
            {
                while (m_Queue.Count == 0 && !m_Stopping) Monitor.Wait(m_Lock);
                if (!m_Queue.TryDequeue(out next)) return;
            }
            string? failure = null;
            try
            {
                var png = next.Pixels.EncodeToPNG();
                if (png.Length > 0) AtomicFile.WriteAllBytes(next.Path, png);
                else failure = "it holds no pixels";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failure = e.Message;
            }
            if (failure is not null) Log.Error($"Picture {next.Path} could not be written: {failure}");
            lock (m_Lock) m_Outcomes.Enqueue(failure);
            Return(next.Pixels);
        }
    }
}
