namespace Zorvane.Platform;

/// <summary>
/// The CRC-32 of a stored file, taken on a worker thread a piece at a time: hashing a video of tens of megabytes would
/// stall a frame. Like every reader of stored files it opens only a regular file, never a link. The operation completes
/// on the main thread at the start of a frame; <see cref="status"/> then says what stood at the name. Until then the
/// world counts it among its work away (<see cref="Engine.World.OperationsAway"/>).
/// </summary>
public sealed class StoredFileCrc : AsyncOperation
{
    /// <summary>Bytes read at a time.</summary>
    private const int ChunkBytes = 64 * 1024;

    private StoredFileCrc(string path) => this.path = path;

    public string path { get; }

    /// <summary><see cref="StoredFileStatus.Read"/> when <see cref="crc"/> holds the file's CRC; otherwise why it was not read.</summary>
    public StoredFileStatus status { get; private set; } = StoredFileStatus.Unreadable;

    /// <summary>The CRC-32 of the whole file, once <see cref="status"/> is <see cref="StoredFileStatus.Read"/>.</summary>
    public uint crc { get; private set; }

    /// <summary>Why the file was not read; empty when it was, or when no file stands at the name.</summary>
    public string failure { get; private set; } = string.Empty;

    /// <summary>Starts hashing the file at <paramref name="path"/>; one longer than <paramref name="maxBytes"/> is not read to its end.</summary>
    public static StoredFileCrc Start(string path, long maxBytes)
    {
        var operation = new StoredFileCrc(path);
        // Counted among the world's work away until it completes, as the game's other work on worker threads is.
        operation.LeaveMainThread();
        Task.Factory.StartNew(() => operation.Run(maxBytes), CancellationToken.None, TaskCreationOptions.None, TaskScheduler.Default);
        return operation;
    }

    private void Run(long maxBytes)
    {
        try
        {
            switch (StoredFile.KindOfEntry(path))
            {
                case StoredFileKind.Absent:
                    status = StoredFileStatus.Absent;
                    return;
                case StoredFileKind.Regular:
                    break;
                default:
                    failure = "it is not a regular file";
                    return;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var hash = new System.IO.Hashing.Crc32();
            var chunk = new byte[ChunkBytes];
            long total = 0;
            for (int read; (read = file.Read(chunk, 0, chunk.Length)) > 0;)
            {
                total += read;
                if (total > maxBytes)
                {
                    status = StoredFileStatus.TooLarge;
                    failure = "it holds more than the " + maxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes accepted";
                    return;
                }
                hash.Append(chunk.AsSpan(0, read));
            }
            crc = hash.GetCurrentHashAsUInt32();
            status = StoredFileStatus.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            status = e is FileNotFoundException or DirectoryNotFoundException ? StoredFileStatus.Absent : StoredFileStatus.Unreadable;
            failure = e.Message;
        }
        finally
        {
            CompleteOnMainThread();
        }
    }
}
