using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Flushes a file, or a folder's list of names, to the disk through the system call itself and checks what the call
/// returns, so that an error the disk reports (an I/O error, a full disk) fails the write that waits on it rather than
/// passing unseen. A folder is flushed so that the renames made in it last: without it a power cut can undo a rename
/// that the game counts as done.
/// </summary>
internal static class DiskFlush
{
    /// <summary>Flushes <paramref name="file"/>, written for <paramref name="path"/>, to the disk; an error is thrown.</summary>
    public static void File(FileStream file, string path)
    {
        file.Flush();
        if (!OperatingSystem.IsLinux())
        {
            Check(AtomicFile.FlushFault?.Invoke(path) ?? 0, path);
            file.Flush(flushToDisk: true);
            return;
        }
        int error = AtomicFile.FlushFault?.Invoke(path) ?? 0;
        if (error == 0)
        {
            var handle = file.SafeFileHandle;
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                if (LibC.FSync((int)handle.DangerousGetHandle()) != 0) error = Marshal.GetLastPInvokeError();
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }
        Check(error, path);
    }

    /// <summary>
    /// Flushes the names in <paramref name="folder"/> to the disk, so the renames made in it last; an error is thrown.
    /// A folder that cannot be opened to be flushed (one its owner may write and enter but not read) is no failure:
    /// the renames made in it are in place and count, and a warning, once until a flush of it works again, says that
    /// a power cut may undo them. For a folder, an error of the test hook that only opening it gives (no permission)
    /// stands for the open's.
    /// </summary>
    public static void Folder(string folder)
    {
        int error = AtomicFile.FlushFault?.Invoke(folder) ?? 0;
        bool opened = error is not (PermissionDenied or NotPermitted);
        // Elsewhere a rename is part of the file system's own journal, and a folder cannot be opened to be flushed.
        if (error == 0 && OperatingSystem.IsLinux())
        {
            int descriptor = LibC.OpenFolder(folder);
            if (descriptor < 0)
            {
                error = Marshal.GetLastPInvokeError();
                opened = false;
            }
            else
            {
                if (LibC.FSync(descriptor) != 0) error = Marshal.GetLastPInvokeError();
                _ = LibC.Close(descriptor);
            }
        }
        if (!opened)
        {
            if (s_Unopened.TryAdd(folder, 0))
            {
                Log.Warning("The folder " + folder + " cannot be opened to flush it to disk (" + Marshal.GetPInvokeErrorMessage(error)
                    + "): the files renamed in it are in place and count, but a power cut may undo their renames until it can be");
            }
            return;
        }
        Check(error, folder);
        s_Unopened.TryRemove(folder, out _);
    }

    /// <summary>The folders whose flush could not open them, each warned of once until a flush of it works again.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> s_Unopened = new(StringComparer.Ordinal);

    private static void Check(int error, string path)
    {
        // As the runtime does: a file system that keeps nothing to flush (read-only, or one without the call) is no failure.
        if (error is 0 or InvalidArgument or ReadOnlyFileSystem or NotSupported) return;
        throw new IOException("Flushing " + path + " to disk failed: " + Marshal.GetPInvokeErrorMessage(error), error);
    }

    private const int NotPermitted = 1;
    private const int PermissionDenied = 13;
    private const int InvalidArgument = 22;
    private const int ReadOnlyFileSystem = 30;
    private const int NotSupported = 95;
}
