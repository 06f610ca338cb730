namespace Zorvane.Platform;

/// <summary>
/// A GET whose body goes to a file as it arrives, never held whole in memory (see <see cref="HttpOperation"/>): the
/// atomic writer stages it beside <see cref="path"/> and flushes it to disk, counting its length and CRC-32 on the
/// way. The file in place stays as it was until the caller, having checked the body, puts it there with
/// <see cref="Commit()"/>, off the main thread; <see cref="Discard"/> drops it. A download that failed has staged nothing.
/// </summary>
public sealed class HttpFileDownload : HttpOperation
{
    /// <summary>Bytes read from the answer and written at a time.</summary>
    private const int ChunkBytes = 64 * 1024;

    private AtomicFile.PendingWrite? m_Staged;
    private readonly System.IO.Hashing.Crc32 m_Crc = new();

    private HttpFileDownload(string url, string path, long maxBodyBytes) : base(url, maxBodyBytes) => this.path = path;

    /// <summary>The file the body is meant for.</summary>
    public string path { get; }

    /// <summary>The staged body's length in bytes.</summary>
    public long length { get; private set; }

    /// <summary>The CRC-32 of the staged body.</summary>
    public uint crc { get; private set; }

    /// <summary>Starts a GET of <paramref name="url"/> into <paramref name="path"/>; a body longer than <paramref name="maxBodyBytes"/> fails it.</summary>
    public static HttpFileDownload Get(string url, string path, long maxBodyBytes)
    {
        var download = new HttpFileDownload(url, path, maxBodyBytes);
        download.Start();
        return download;
    }

    /// <summary>
    /// Puts the staged body in place of the file through the atomic writer, on a worker thread: renaming over a large
    /// file makes the file system free the old one's blocks, which would stall a frame for tens of milliseconds. The
    /// returned operation completes on the main thread at the start of a frame once the file is in place, or with the
    /// failure, one before the rename having left the file as it was.
    /// </summary>
    public Placement Commit() => Commit(Task.FromResult(true));

    /// <summary>
    /// <see cref="Commit()"/>, started only once <paramref name="recorded"/> has completed with true: the caller's
    /// record of the placement is on the disk first. When it completes with false, or fails, the staged body is dropped
    /// and the file stays as it was.
    /// </summary>
    public Placement Commit(Task<bool> recorded)
    {
        var staged = m_Staged ?? throw new InvalidOperationException("Nothing of " + url + " is staged.");
        m_Staged = null;
        return Placement.After(recorded, staged);
    }

    /// <summary>
    /// A staged file being put in place: done on the main thread, with <see cref="failure"/> set when a step failed and
    /// <see cref="placed"/> telling whether the new contents took the file's place all the same.
    /// </summary>
    public sealed class Placement : AsyncOperation
    {
        /// <summary>Why the placement did not end well; null while it runs and when it did.</summary>
        public Exception? failure { get; private set; }

        /// <summary>The new contents stand in the file's place: also after a failure of the folder's flush that follows the rename.</summary>
        public bool placed { get; private set; }

        /// <summary>Puts <paramref name="staged"/> in place on a worker thread once <paramref name="recorded"/> has completed with true; otherwise drops it.</summary>
        public static Placement After(Task<bool> recorded, AtomicFile.PendingWrite staged)
        {
            var placement = new Placement();
            placement.LeaveMainThread();
            recorded.ContinueWith(done => placement.Place(done, staged), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return placement;
        }

        private void Place(Task<bool> recorded, AtomicFile.PendingWrite staged)
        {
            try
            {
                if (!recorded.IsCompletedSuccessfully || !recorded.Result)
                {
                    staged.Discard();
                    throw new IOException("The placement of " + staged.Path + " could not be recorded first; the file stays as it was.");
                }
                staged.Commit();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                placed = staged.IsPlaced;
                CompleteOnMainThread();
            }
        }
    }

    /// <summary>Drops the staged body, if any; the file stays as it was.</summary>
    public void Discard()
    {
        m_Staged?.Discard();
        m_Staged = null;
    }

    protected override async Task Send(IHttpClient client)
    {
        using var answer = await client.OpenAsync(url, MaxBodyBytes, CancellationToken.None).ConfigureAwait(false);
        if (answer.StatusCode is < 200 or > 299)
        {
            error = "HTTP " + answer.StatusCode;
            return;
        }
        // The writer's callback reads the body in place, on this thread, as it arrives.
        var staged = AtomicFile.Stage(path, target => Copy(answer.Body, target));
        // Flushed here, off the main thread; a failed flush drops the staged file and is thrown.
        staged.Flush();
        crc = m_Crc.GetCurrentHashAsUInt32();
        m_Staged = staged;
    }

    private void Copy(Stream body, Stream target)
    {
        var chunk = new byte[ChunkBytes];
        int read;
        while ((read = body.Read(chunk, 0, chunk.Length)) > 0)
        {
            m_Crc.Append(chunk.AsSpan(0, read));
            target.Write(chunk, 0, read);
            length += read;
        }
    }
}
