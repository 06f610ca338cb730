namespace Engine;

/// <summary>Another running instance of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException("The data folder " + folder + " is in use by another instance of the game; only one instance may run on a data folder at a time.", inner)
{
    public string Folder { get; } = folder;
}

/// <summary>
/// The hold of one instance on its data folder: the file "instance.lock" in the folder, kept open with an exclusive lock
/// that the operating system holds for the open file. The lock ends when it is disposed or when the process ends in
/// any way, so a killed instance never leaves the folder held; the file that stays behind is not itself a lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream m_File;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        m_File = file;
    }

    public string Folder { get; }

    /// <summary>Takes the folder (creating it when missing), or fails with <see cref="DataFolderInUseException"/> when another instance holds it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        var path = Path.Combine(full, FileName);
        try
        {
            // Opening for no sharing takes the system's exclusive lock on the open file.
            return new DataFolderLock(full, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(full, e);
        }
    }

    /// <summary>
    /// A lock held elsewhere, as opposed to a folder that cannot be written at all: a sharing or lock violation on
    /// Windows, the lock call's "would block" elsewhere (its error number is the exception's result code there).
    /// </summary>
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => m_File.Dispose();
}
