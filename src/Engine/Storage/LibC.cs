using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The few calls of the C library that the storage layer makes itself, where the runtime offers no way to make them:
/// opening a folder, locking it and flushing it or a file to the disk with the call's own result checked, renaming
/// or linking a name itself, never what a link at it leads to, and asking which user this process acts as.
/// </summary>
internal static partial class LibC
{
    /// <summary>
    /// Opens <paramref name="folder"/> read-only, closed in any program this process starts (which would otherwise
    /// go on holding it); a negative descriptor when it cannot be opened, the error then in the last system error.
    /// </summary>
    public static int OpenFolder(string folder) => Open(folder, OperatingSystem.IsMacOS() ? MacCloseOnExec : LinuxCloseOnExec);

    // Read-only is 0; the mode argument of open is passed only when a file is made, which these calls never do.
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacCloseOnExec = 0x1000000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int descriptor);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static partial int FSync(int descriptor);

    /// <summary>Renames the entry at <paramref name="from"/> itself (a link is moved, not what it leads to); 0 on success.</summary>
    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int Rename(string from, string to);

    /// <summary>Makes <paramref name="to"/> a second name of the entry at <paramref name="from"/> (a link is not followed); 0 on success.</summary>
    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int Link(string from, string to);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(SafeHandle descriptor, int operation);

    /// <summary>The same lock call on a bare descriptor, for a handle that is being released and can no longer be passed.</summary>
    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int descriptor, int operation);

    /// <summary>The user this process acts as, which the system gives a peer of its sockets.</summary>
    [LibraryImport("libc", EntryPoint = "geteuid")]
    public static partial uint EffectiveUser();
}
