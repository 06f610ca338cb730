using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Another running instance of the game holds the data folder (<paramref name="holder"/>, where given, says which process holds it and why it counts as one).</summary>
public sealed class DataFolderInUseException(string folder, Exception inner, string? holder = null)
    : IOException("The data folder " + folder + (holder is null ? " is in use by another instance of the game" : " is held by " + holder)
        + "; only one instance may run on a data folder at a time.", inner)
{
    public string Folder { get; } = folder;
}

/// <summary>
/// The hold of one instance on its data folder. On Linux and macOS it is an exclusive lock on the folder itself, which
/// nothing done to the files inside can take away: a deleted or replaced lock file leaves the folder held. A folder
/// that cannot be opened to be locked (one its owner may write and enter but not read) is held on Linux by a name of
/// its own in the system's abstract socket names, made from the folder's device and file number, which no file
/// operation can take away either (see <see cref="HeldFolderName"/>: a name that any other process holds keeps no
/// start out); where neither can be had, the log says at start that the folder is not protected.
/// Beside it the file "instance.lock" in the folder is kept open with an exclusive lock, which is how earlier builds of
/// the game hold the folder (and how Windows, where an open file cannot be deleted, holds it), so that they and this
/// build keep out of each other's way. All these holds are the operating system's: they end when the hold is disposed
/// or when the process ends in any way, so a killed instance never leaves the folder held; the file that stays behind
/// holds nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly IDisposable? m_Folder;
    private readonly FileStream m_File;

    private DataFolderLock(string folder, IDisposable? held, FileStream file)
    {
        Folder = folder;
        m_Folder = held;
        m_File = file;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder (creating it when missing), or fails with <see cref="DataFolderInUseException"/> when another
    /// instance holds it, or with an <see cref="IOException"/> that says why when the lock file cannot be opened.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        var held = HoldFolder(full);
        try
        {
            return new DataFolderLock(full, held, OpenLockFile(full));
        }
        catch
        {
            held?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The lock file, open with its exclusive lock. Only a regular file (or a link to one in the same folder) is opened;
    /// anything else at its name, or a file this user may not open, fails with a message that names it, and stays.
    /// </summary>
    private static FileStream OpenLockFile(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var info = new FileInfo(path);
        string? refused = info.LinkTarget is not null && !StoredFile.LinkStaysInFolder(info)
            ? "it is a link that leads out of its folder"
            : StoredFile.KindOf(path) switch
            {
                StoredFileKind.Folder => "a folder is in its place",
                StoredFileKind.Special => StoredFile.NotRegular,
                _ => null,
            };
        if (refused is not null) throw LockFileFailure(path, refused, null);
        try
        {
            if (StoredFile.ReadFault?.Invoke(path) is { } fault) throw fault;
            // Opening for no sharing takes the system's exclusive lock on the open file.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw LockFileFailure(path, WhyRefused(path), e);
        }
    }

    /// <summary>
    /// Why this user may not open the lock file: it may not enter the folder (whose files it then cannot even see), may
    /// not make files in it, or may not read and write the file that is there.
    /// </summary>
    private static string WhyRefused(string path)
    {
        if (OperatingSystem.IsWindows()) return File.Exists(path) ? "this user may not read and write it" : "this user may not make files in the folder";
        try
        {
            // Looking at a name in a folder needs the right to enter it; only a file that is there has a mode.
            _ = File.GetUnixFileMode(path);
            return "this user may not read and write it";
        }
        catch (UnauthorizedAccessException)
        {
            return "this user may not enter the folder";
        }
        catch (IOException)
        {
            return "this user may not make files in the folder";
        }
    }

    private static IOException LockFileFailure(string path, string why, Exception? inner) =>
        new("The lock file " + path + " of the data folder cannot be opened: " + why + ".", inner);

    /// <summary>
    /// A lock held elsewhere, as opposed to a folder that cannot be written at all: a sharing or lock violation on
    /// Windows, the lock call's "would block" elsewhere (its error number is the exception's result code there).
    /// </summary>
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == WouldBlock;

    private static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>
    /// The folder itself opened and locked for this instance, or held by its name where it cannot be opened; null where
    /// folders are not locked (Windows, or a folder that neither can hold, which is logged), the lock file then holding
    /// the folder alone.
    /// </summary>
    private static IDisposable? HoldFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        var handle = new FolderHandle(LibC.OpenFolder(folder));
        if (handle.IsInvalid)
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            return HoldName(folder, FormattableString.Invariant($"it cannot be opened to lock it (error {error})"));
        }
        if (LibC.Flock(handle, LockExclusive | LockNoWait) == 0) return handle;
        int failure = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (failure == WouldBlock) throw new DataFolderInUseException(folder, new IOException(FormattableString.Invariant($"The folder is locked (error {failure}).")));
        return HoldName(folder, FormattableString.Invariant($"it cannot be locked (error {failure})"));
    }

    /// <summary>
    /// Holds the folder by a name of its own that only one process can hold at a time: on Linux, an abstract socket
    /// name (which lives in no folder) made from the folder's device and file number, so every instance that cannot lock
    /// the folder itself finds the same one. Fails with <see cref="DataFolderInUseException"/> when an instance of the
    /// game run by this user holds it; null, with a warning that the folder is not protected and what holds its name,
    /// where the name is held by any other process or cannot be had at all.
    /// </summary>
    internal static IDisposable? HoldName(string folder, string why)
    {
        if (HeldNameOf(folder) is { } name)
        {
            if (HeldFolderName.TryTake(name, out var holder) is { } held)
            {
                Log.Info("The data folder " + folder + " is held by its name, as " + why);
                return held;
            }
            if (holder is { Kind: HeldFolderName.HolderKind.Instance })
                throw new DataFolderInUseException(folder, new IOException("The folder's name is held by another instance, " + holder.Value.Description + "."));
            if (holder is { Kind: HeldFolderName.HolderKind.Silent })
                throw new DataFolderInUseException(folder, new IOException("The folder's name is held by a process that does not answer."), holder.Value.Description);
            if (holder is { } stranger) why += " and its name is held by " + stranger.Description;
        }
        Log.Warning("The data folder " + folder + " cannot be protected from a second instance of the game, as " + why
            + ": only its lock file holds it, and another instance can run on it once that file is deleted or replaced");
        return null;
    }

    /// <summary>
    /// The abstract socket name (Linux) that holds <paramref name="folder"/> where it cannot be opened to be locked; null
    /// where the system gives no such name.
    /// </summary>
    public static string? HeldNameOf(string folder) =>
        OperatingSystem.IsLinux() && StoredFile.IdentityOf(folder) is { } identity ? HeldFolderName.NameOf(identity) : null;

    /// <summary>
    /// Lets the folder go. Each lock is undone before its descriptor closes: a lock belongs to the open file, not to
    /// one descriptor of it, so closing would end it only once no copy is left, and a program that this process is
    /// starting holds a copy of every descriptor until its own program replaces this one's, long enough to keep the
    /// next instance in this process out of the folder.
    /// </summary>
    public void Dispose()
    {
        // A disposed stream can no longer be read, nor its handle asked for.
        if (m_File.CanRead && !OperatingSystem.IsWindows()) _ = LibC.Flock(m_File.SafeFileHandle, LockUnlock);
        m_File.Dispose();
        m_Folder?.Dispose();
    }

    /// <summary>An open descriptor of the data folder, its lock undone before it closes (see <see cref="Dispose"/>).</summary>
    private sealed class FolderHandle : SafeHandle
    {
        public FolderHandle(int descriptor) : base(new IntPtr(-1), ownsHandle: true) => SetHandle(descriptor);

        public override bool IsInvalid => (int)handle < 0;

        protected override bool ReleaseHandle()
        {
            // Undoing a lock that was never taken (the folder was held elsewhere) does no harm.
            _ = LibC.Flock((int)handle, LockUnlock);
            return LibC.Close((int)handle) == 0;
        }
    }

    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int LockUnlock = 8;
}
