namespace Engine;

/// <summary>
/// The one writer of persistent files: the new contents go to a temporary file in the same folder, are flushed to
/// disk, then renamed over the old file, so a crash or a failure mid-write leaves the previous file whole.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// A test hook: called with the target path and the number of bytes written so far before each byte written to the
    /// temporary file, once more with the whole count when it has been flushed to disk and again just before it replaces
    /// the old one, and with -1 before a save pass's commit record is removed. Throwing from it
    /// simulates a failure mid-write; throwing <see cref="SimulatedCrashException"/> simulates the process dying there,
    /// so the temporary file stays behind.
    /// </summary>
    public static Action<string, long>? FaultInjector { get; set; }

    /// <summary>
    /// A test hook: called with the path of a file, or of a folder, just before it is flushed to disk; an error number
    /// other than 0 that it returns (as 5 for an I/O error or 28 for a full disk) stands for what the system call
    /// returned, and the flush fails with it as it would on a device.
    /// </summary>
    public static Func<string, int>? FlushFault { get; set; }

    /// <summary>How the temporary file of a write ends: a dot, 32 hexadecimal digits, ".tmp".</summary>
    internal const string TemporarySuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var bytes = contents.ToArray();
        Write(path, stream => stream.Write(bytes, 0, bytes.Length));
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes a file through <paramref name="writer"/>; on any failure the old file is untouched and the error is thrown.</summary>
    public static void Write(string path, Action<Stream> writer) => Stage(path, writer).Commit();

    /// <summary>
    /// The first half of a write: the new contents go to a temporary file beside <paramref name="path"/>, which stays
    /// as it was until <see cref="PendingWrite.Commit"/> flushes them to disk and renames them over it. A failure here
    /// removes the temporary file and is thrown.
    /// </summary>
    public static PendingWrite Stage(string path, Action<Stream> writer)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // Nothing could be renamed over a folder: say so now rather than when the write is committed.
        if (Directory.Exists(path)) throw new IOException("A folder stands at the name of the file " + path + ".");
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + TemporarySuffix);
        ChecksumStream written;
        try
        {
            using var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
            written = new ChecksumStream(FaultInjector is null ? file : new FaultingStream(file, path, FaultInjector));
            writer(written);
            written.Flush();
        }
        catch (Exception e)
        {
            if (e is not SimulatedCrashException) TryDelete(temporary);
            throw;
        }
        return new PendingWrite(path, temporary, written.Length, written.Checksum);
    }

    /// <summary>A file written beside its target and not yet in place: commit it, or discard it and keep the old file.</summary>
    public sealed class PendingWrite
    {
        private bool m_Flushed;
        private bool m_Done;

        internal PendingWrite(string path, string temporary, long length, uint checksum)
        {
            Path = path;
            StagedPath = temporary;
            Length = length;
            Checksum = checksum;
        }

        /// <summary>How many bytes the new contents hold.</summary>
        public long Length { get; }

        /// <summary>The CRC-32 of the new contents, as the commit record of a save pass names it.</summary>
        public uint Checksum { get; }

        /// <summary>Whether the new contents were renamed over the target.</summary>
        public bool IsPlaced { get; private set; }

        /// <summary>The file the contents are meant for.</summary>
        public string Path { get; }

        /// <summary>The temporary file beside <see cref="Path"/> that holds the new contents until they are put in place.</summary>
        public string StagedPath { get; }

        /// <summary>Whether the write was put in place or discarded.</summary>
        public bool IsDone => m_Done;

        /// <summary>The save pass this write belongs to, if any: a direct write of the same file finishes that pass first.</summary>
        public FileTransaction? Transaction { get; internal set; }

        /// <summary>Called once the new contents are in place.</summary>
        public Action? Placed { get; set; }

        /// <summary>Called when the new contents are dropped and the target keeps what it had.</summary>
        public Action? Discarded { get; set; }

        /// <summary>
        /// Flushes the new contents to disk, renames them over the target, then flushes the folder so the rename lasts;
        /// the rename never carries unflushed data. A failure before the rename leaves the old file untouched and
        /// removes the temporary file; one after it (the folder's flush) leaves the new contents in place, not known to
        /// be on the disk (<see cref="IsPlaced"/>). Either way the error is thrown.
        /// </summary>
        public void Commit()
        {
            if (m_Done) return;
            Flush();
            try
            {
                Place();
            }
            catch (Exception e) when (e is not SimulatedCrashException)
            {
                Discard();
                throw;
            }
            DiskFlush.Folder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        }

        /// <summary>Flushes the new contents to disk, still beside the target. On failure the write is discarded and the error thrown.</summary>
        public void Flush()
        {
            if (m_Done || m_Flushed) return;
            try
            {
                using (var file = new FileStream(StagedPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                {
                    DiskFlush.File(file, Path);
                    FaultInjector?.Invoke(Path, file.Length);
                }
                m_Flushed = true;
            }
            catch (Exception e)
            {
                if (e is not SimulatedCrashException) Discard();
                throw;
            }
        }

        /// <summary>
        /// Renames the flushed contents over the target. On failure the temporary file stays where it is (a save pass
        /// that recorded it finishes it at the next start) and the error is thrown.
        /// </summary>
        internal void Place()
        {
            if (m_Done) return;
            if (!m_Flushed) throw new InvalidOperationException("The contents of " + Path + " are put in place before they are flushed.");
            FaultInjector?.Invoke(Path, new FileInfo(StagedPath).Length);
            File.Move(StagedPath, Path, overwrite: true);
            m_Done = true;
            IsPlaced = true;
            Placed?.Invoke();
        }

        /// <summary>Drops the new contents; the target keeps what it had.</summary>
        public void Discard()
        {
            if (m_Done) return;
            m_Done = true;
            TryDelete(StagedPath);
            Discarded?.Invoke();
        }
    }

    /// <summary>Moves an unreadable file out of the way under a new name so nothing overwrites it; returns that name.</summary>
    public static string? SetAside(string path, string reason) => File.Exists(path) ? MoveAside(path, reason, folder: false) : null;

    /// <summary>
    /// Moves whatever stands at <paramref name="path"/> (a folder, a link, a named pipe, a file) out of the way as
    /// <see cref="SetAside"/> does, for a name that only this writer's own files may hold; returns the new name.
    /// </summary>
    /// <param name="what">What the log lines call the entry.</param>
    internal static string? SetAsideAnyKind(string path, string reason, string what = UnreadableFile) => StoredFile.KindOfEntry(path) switch
    {
        StoredFileKind.Absent => null,
        StoredFileKind.Folder => MoveAside(path, reason, folder: true, what),
        _ => MoveAside(path, reason, folder: false, what),
    };

    private const string UnreadableFile = "unreadable file";

    private static string? MoveAside(string path, string reason, bool folder, string what = UnreadableFile)
    {
        var target = DamagedName(path);
        try
        {
            if (folder) Directory.Move(path, target);
            else MoveEntry(path, target);
            Log.Warning($"Set aside {what} {path} as {Path.GetFileName(target)}: {reason}");
            return target;
        }
        catch (Exception e)
        {
            Log.Error($"Could not set aside {what} {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/>, what a partly damaged file held, beside it under the name <see cref="SetAside"/>
    /// would give, while the file itself stays for its reader to write over; returns that name.
    /// </summary>
    public static string? KeepDamagedCopy(string path, byte[] bytes, string reason)
    {
        var target = DamagedName(path);
        try
        {
            WriteAllBytes(target, bytes);
            Log.Warning($"Kept a copy of the damaged file {path} as {Path.GetFileName(target)}: {reason}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep a copy of the damaged file {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Renames the entry at <paramref name="from"/> itself over <paramref name="to"/>: a link is moved as it is, never
    /// what it leads to (which may be a folder, or nothing). A failure is thrown.
    /// </summary>
    internal static void MoveEntry(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Move(from, to, overwrite: true);
            return;
        }
        if (LibC.Rename(from, to) != 0)
        {
            int error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            throw new IOException("Could not rename " + from + " to " + to + ": " + System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error), error);
        }
    }

    private static string DamagedName(string path)
    {
#pragma warning disable RS0030 // a set-aside copy is named by the machine time, so copies from different launches never share a name
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = path + ".damaged-" + stamp;
        for (int i = 1; Path.Exists(target); i++) target = path + ".damaged-" + stamp + "-" + i;
        return target;
    }

    /// <summary>Whether a file name has the form "." + name + "." + 32 hexadecimal digits + ".tmp".</summary>
    internal static bool IsTemporaryName(string name)
    {
        const int Digits = 32;
        int end = name.Length - TemporarySuffix.Length;
        int start = end - Digits;
        if (name.Length < 1 + 1 + 1 + Digits + TemporarySuffix.Length || name[0] != '.' || name[start - 1] != '.') return false;
        if (!name.EndsWith(TemporarySuffix, StringComparison.Ordinal)) return false;
        for (int i = start; i < end; i++)
        {
            if (!char.IsAsciiHexDigitLower(name[i])) return false;
        }
        return true;
    }

    internal static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private sealed class FaultingStream(Stream inner, string path, Action<string, long> hook) : WriteOnlyStream(inner)
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Write byte by byte past the hook so a failure can land in the middle of one write call.
            for (int i = 0; i < count; i++)
            {
                hook(path, m_Written);
                Inner.WriteByte(buffer[offset + i]);
                m_Written++;
            }
        }
    }
}

/// <summary>A stream that passes what is written on to another and counts it; it cannot be read or sought.</summary>
internal abstract class WriteOnlyStream(Stream inner) : Stream
{
    protected Stream Inner { get; } = inner;

    /// <summary>How many bytes were written through it.</summary>
    protected long m_Written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => m_Written;
    public override long Position { get => m_Written; set => throw new NotSupportedException(); }
    public override void Flush() => Inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>Counts and checksums the bytes written through it, so a staged file's length and CRC-32 need no second read.</summary>
internal sealed class ChecksumStream(Stream inner) : WriteOnlyStream(inner)
{
    private readonly System.IO.Hashing.Crc32 m_Crc = new();

    public uint Checksum => m_Crc.GetCurrentHashAsUInt32();

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Inner.Write(buffer);
        m_Crc.Append(buffer);
        m_Written += buffer.Length;
    }

    public override void WriteByte(byte value) => Write([value]);
}

/// <summary>What a test's fault hook throws to stand for the process dying in the middle of a write.</summary>
public sealed class SimulatedCrashException() : Exception("The process died in the middle of a write.");
