using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What stands at a file's name, told without opening it.</summary>
public enum StoredFileKind
{
    /// <summary>Nothing.</summary>
    Absent,
    /// <summary>A regular file (or a link to one): the only kind a persistent file may be.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Folder,
    /// <summary>A named pipe, a device or a socket: opening one can block for ever or read without end, so it is never opened.</summary>
    Special,
    /// <summary>A symbolic link, dangling or not: told only by <see cref="StoredFile.KindOfEntry"/>, which does not follow it.</summary>
    Link,
}

public static partial class StoredFile
{
    /// <summary>
    /// What stands at <paramref name="path"/>, links followed, asked of the file system without opening it. Where the
    /// system cannot say (no such call on this platform), a name that is neither absent nor a folder counts as regular.
    /// </summary>
    public static StoredFileKind KindOf(string path)
    {
        var full = Path.GetFullPath(path);
        if (TryAsk(full, 0, out var kind)) return kind;
        if (File.Exists(full)) return StoredFileKind.Regular;
        return Directory.Exists(full) ? StoredFileKind.Folder : StoredFileKind.Absent;
    }

    /// <summary>
    /// What stands at <paramref name="path"/> itself: a link is <see cref="StoredFileKind.Link"/>, never what it leads
    /// to. Where the system cannot say, a name that is no link is asked of <see cref="KindOf"/>.
    /// </summary>
    public static StoredFileKind KindOfEntry(string path)
    {
        var full = Path.GetFullPath(path);
        if (TryAsk(full, NoFollow, out var kind)) return kind;
        return new FileInfo(full).LinkTarget is not null ? StoredFileKind.Link : KindOf(full);
    }

    /// <summary>
    /// Whether the two names are names of one file (a link at either is not followed): the same device and file number.
    /// Where the system cannot say, whether both are regular files holding the same bytes.
    /// </summary>
    internal static bool IsSameFile(string a, string b)
    {
        if (TryIdentity(Path.GetFullPath(a), NoFollow, out var first) is { } known)
        {
            return known && TryIdentity(Path.GetFullPath(b), NoFollow, out var second) == true && first == second;
        }
        if (KindOfEntry(a) != StoredFileKind.Regular || KindOfEntry(b) != StoredFileKind.Regular) return false;
        try
        {
            return File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The device and file number of what stands at <paramref name="path"/>, links followed, as a name for it that no
    /// rename or new link changes; null where the system cannot say or nothing stands there.
    /// </summary>
    internal static string? IdentityOf(string path) =>
        TryIdentity(Path.GetFullPath(path), 0, out var identity) == true ? FormattableString.Invariant($"{identity.Major}:{identity.Minor}:{identity.Number}") : null;

    /// <summary>The device and file number at the name: true when found, false when nothing stands there or it cannot be asked, null where this platform has no such call.</summary>
    private static bool? TryIdentity(string full, int flags, out (uint Major, uint Minor, ulong Number) identity)
    {
        identity = default;
        if (!OperatingSystem.IsLinux() || !s_StatxAvailable) return null;
        try
        {
            if (Statx(AtCurrentFolder, full, flags, StatxType | StatxNumber, out var status) != 0) return Marshal.GetLastPInvokeError() == NoSystemCall ? null : false;
            identity = (status.DeviceMajor, status.DeviceMinor, status.Number);
            return (status.Mask & StatxNumber) != 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Asks the file system's status call what stands at the name; false where this platform has no such call.</summary>
    private static bool TryAsk(string full, int flags, out StoredFileKind kind)
    {
        kind = StoredFileKind.Absent;
        if (!OperatingSystem.IsLinux() || !s_StatxAvailable) return false;
        try
        {
            if (Statx(AtCurrentFolder, full, flags, StatxType, out var status) == 0)
            {
                kind = KindOfMode(status.Mode);
                return true;
            }
            int error = Marshal.GetLastPInvokeError();
            if (error is NoEntry or NotFolder) return true;
            // Any other failure (permission on a folder on the way, a loop of links) is left to the open that follows.
            if (error != NoSystemCall)
            {
                kind = StoredFileKind.Regular;
                return true;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
        s_StatxAvailable = false;
        return false;
    }

    private static StoredFileKind KindOfMode(ushort mode) => (mode & FileTypeMask) switch
    {
        RegularFileType => StoredFileKind.Regular,
        FolderType => StoredFileKind.Folder,
        LinkType => StoredFileKind.Link,
        _ => StoredFileKind.Special,
    };

    private static bool s_StatxAvailable = true;

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const uint StatxNumber = 0x100;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int FolderType = 0x4000;
    private const int LinkType = 0xA000;
    /// <summary>The call's flag that asks about a link itself rather than what it leads to.</summary>
    private const int NoFollow = 0x100;
    private const int NoEntry = 2;
    private const int NotFolder = 20;
    private const int NoSystemCall = 38;

    /// <summary>The kernel's file status record; only the fields read here are named. Its layout is the same on every Linux.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxRecord
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(32)] public ulong Number;
        [FieldOffset(136)] public uint DeviceMajor;
        [FieldOffset(140)] public uint DeviceMinor;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int folder, string path, int flags, uint mask, out StatxRecord status);
}
