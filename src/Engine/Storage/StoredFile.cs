namespace Engine;

/// <summary>What reading a persistent file found.</summary>
public enum StoredFileStatus
{
    /// <summary>No file at the name: a first launch.</summary>
    Absent,
    /// <summary>The bytes were read.</summary>
    Read,
    /// <summary>The file is larger than its reader accepts; nothing was read. Its contents are not what the game writes.</summary>
    TooLarge,
    /// <summary>
    /// The name holds something that could not be read for a reason other than its contents: no permission, a lock, an
    /// I/O error, a folder, or a link that leads out of its folder. It stays in place and must not be saved over.
    /// </summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="StoredFile.Read(string, long)"/>: the status, the bytes when read, and why a read failed.</summary>
public readonly record struct StoredFileRead(StoredFileStatus Status, byte[] Bytes, string Failure)
{
    public bool IsRead => Status == StoredFileStatus.Read;
}

/// <summary>
/// The one reader of persistent files. It reads a whole file into memory, bounded by the caller's size limit, so the
/// readers above it tell a file that cannot be read (kept, not saved over) from one whose contents do not parse (set
/// aside), never follows a link out of the file's folder, and opens nothing but a regular file.
/// </summary>
public static partial class StoredFile
{
    /// <summary>
    /// A test hook: called with the full path before a file is opened (to be read, or the data folder's lock file); an
    /// exception it returns is what the open fails with, as a file without permission or one locked by another process
    /// makes it fail on a device.
    /// </summary>
    public static Func<string, Exception?>? ReadFault { get; set; }

    /// <summary>Reads the file at <paramref name="path"/> when it holds at most <paramref name="maxBytes"/> bytes.</summary>
    public static StoredFileRead Read(string path, long maxBytes) => Read(path, maxBytes, whole: true);

    /// <summary>
    /// Reads the first <paramref name="maxBytes"/> bytes of the file at <paramref name="path"/> (all of a shorter one),
    /// for a reader that needs only a file's head, such as the description at the start of a video file.
    /// </summary>
    public static StoredFileRead ReadHead(string path, long maxBytes) => Read(path, maxBytes, whole: false);

    private static StoredFileRead Read(string path, long maxBytes, bool whole)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                return Directory.Exists(full) ? Unreadable(FolderInPlace) : new StoredFileRead(StoredFileStatus.Absent, [], string.Empty);
            }
            if (info.LinkTarget is not null && !LinkStaysInFolder(info)) return Unreadable("it is a link that leads out of its folder");
            // Opening a named pipe for reading waits for a writer that never comes; a device can read without end.
            switch (KindOf(full))
            {
                case StoredFileKind.Special: return Unreadable(NotRegular);
                case StoredFileKind.Folder: return Unreadable(FolderInPlace);
                case StoredFileKind.Absent: return new StoredFileRead(StoredFileStatus.Absent, [], string.Empty);
            }
            if (ReadFault?.Invoke(full) is { } fault) throw fault;
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = file.Length;
            if (!whole && length > maxBytes)
            {
                var head = new byte[maxBytes];
                file.ReadExactly(head);
                return new StoredFileRead(StoredFileStatus.Read, head, string.Empty);
            }
            if (length > maxBytes) return new StoredFileRead(StoredFileStatus.TooLarge, [], FormattableString.Invariant($"it holds {length} bytes, more than the {maxBytes} accepted"));
            var bytes = new byte[length];
            file.ReadExactly(bytes);
            // A file that grows while it is read is not one of ours being read whole.
            if (file.ReadByte() >= 0) return new StoredFileRead(StoredFileStatus.TooLarge, [], "it grew while it was read");
            return new StoredFileRead(StoredFileStatus.Read, bytes, string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(e.Message);
        }
    }

    /// <summary>Why a name that holds a named pipe, a device or a socket is not read.</summary>
    public const string NotRegular = "it is not a regular file (a named pipe, device or socket) and is not opened";

    private const string FolderInPlace = "a folder is in its place";

    private static StoredFileRead Unreadable(string why) => new(StoredFileStatus.Unreadable, [], why);

    /// <summary>Whether a link's final target lies inside the folder that holds the link.</summary>
    internal static bool LinkStaysInFolder(FileInfo link)
    {
        var target = link.ResolveLinkTarget(returnFinalTarget: true);
        if (target is null) return false;
        var folder = ResolvedFolder(link.DirectoryName!);
        var targetFolder = ResolvedFolder(Path.GetDirectoryName(target.FullName)!);
        return IsWithin(targetFolder, folder);
    }

    /// <summary>The folder's full path with a link in its own place resolved, so a data folder reached through a link compares equal.</summary>
    private static string ResolvedFolder(string folder)
    {
        var info = new DirectoryInfo(folder);
        return info.LinkTarget is not null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName : info.FullName;
    }

    private static bool IsWithin(string path, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(folder);
        var candidate = Path.TrimEndingDirectorySeparator(path);
        return candidate == root || candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
