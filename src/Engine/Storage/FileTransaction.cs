using System.Globalization;
using System.IO.Enumeration;
using System.Text;

namespace Engine;

/// <summary>
/// A save pass over several files of one folder that lands whole or not at all. Each file is first written beside its
/// target (<see cref="AtomicFile.Stage"/>) and flushed to disk; then one small commit record naming the pass and its
/// files, with each staged file's length and CRC-32 and a CRC of its own, is written atomically and the folder flushed;
/// only then are the files renamed over their targets, in the record's order, the folder flushed again and the record
/// removed. A kill before the record leaves every old file as it was; a kill after it is finished at the next start by
/// <see cref="Recover(string)"/>, which counts a file as put in place only when its target holds what the record says.
/// The work is done in <see cref="Step"/>s, one disk wait each, so it can be spread over frames; <see cref="Finish"/>
/// does what is left at once.
/// </summary>
public sealed class FileTransaction
{
    /// <summary>How the name of a commit record ends.</summary>
    public const string RecordExtension = ".commit";

    /// <summary>A commit record names a few files; one far larger is not one this writer made.</summary>
    private const int MaxRecordBytes = 64 * 1024;

    /// <summary>A pass holds save records and the preference store; a record naming a far larger file is not one this writer made.</summary>
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private const string PassLine = "pass\t";
    private const string FileLine = "file\t";
    private const string EndLine = "end\t";

    private readonly List<AtomicFile.PendingWrite> m_Files = new();
    private readonly string m_Folder;
    private int m_Flushed;
    private int m_Placed;
    private bool m_Recorded;

    /// <param name="recordPath">
    /// Where the commit record goes; its name ends in <see cref="RecordExtension"/>, and every file of the pass is in its
    /// folder and named after it (see <see cref="IsPassFile"/>).
    /// </param>
    /// <param name="name">What the record calls the pass, for the log of a recovery.</param>
    public FileTransaction(string recordPath, string name)
    {
        if (!recordPath.EndsWith(RecordExtension, StringComparison.Ordinal)) throw new ArgumentException("A commit record's name ends in " + RecordExtension, nameof(recordPath));
        RecordPath = Path.GetFullPath(recordPath);
        m_Folder = Path.GetDirectoryName(RecordPath)!;
        Name = name;
    }

    public string RecordPath { get; }

    public string Name { get; }

    /// <summary>The pass has landed, or has been dropped or stopped by a failure.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The pass stopped at a failure (logged): before its record nothing of it landed.</summary>
    public bool Failed { get; private set; }

    /// <summary>The commit record is on the disk: the pass will land, now or at the next start.</summary>
    public bool IsRecorded => m_Recorded;

    /// <summary>Called once the commit record is on the disk, outside the step's own failure handling.</summary>
    public Action? Recorded { get; set; }

    /// <summary>Called when a failure stops the pass before its record: nothing of it lands. Not called for <see cref="Discard"/>.</summary>
    public Action? Stopped { get; set; }

    /// <summary>How many steps are left: a flush per file, the record, a rename per file.</summary>
    public int StepsLeft => IsDone ? 0 : m_Files.Count == 0 ? 1 : (m_Files.Count - m_Flushed) + (m_Recorded ? 0 : 1) + (m_Files.Count - m_Placed);

    /// <summary>
    /// Whether a pass recorded at <paramref name="recordName"/> may put a file named <paramref name="fileName"/> in
    /// place: the files named after the record (its name without the extension, then "_"), and the preference store's
    /// file. Nothing else in the folder, such as the instance lock, is ever replaced by a pass or its recovery.
    /// </summary>
    public static bool IsPassFile(string recordName, string fileName)
    {
        if (fileName == PreferenceStore.FileName) return true;
        var stem = Path.GetFileNameWithoutExtension(recordName);
        return fileName.Length > stem.Length + 1 && fileName.StartsWith(stem, StringComparison.Ordinal) && fileName[stem.Length] == '_' && IsPlainName(fileName);
    }

    /// <summary>Adds a staged file to the pass; a pass takes no file once its record is written.</summary>
    public void Add(AtomicFile.PendingWrite write)
    {
        if (m_Recorded || IsDone) throw new InvalidOperationException("The save pass " + Name + " takes no more files.");
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(write.Path)), m_Folder, StringComparison.Ordinal))
        {
            throw new ArgumentException("The file " + write.Path + " is not in the folder of the pass's commit record.", nameof(write));
        }
        if (!IsPassFile(Path.GetFileName(RecordPath), Path.GetFileName(write.Path)))
        {
            throw new ArgumentException("The file " + write.Path + " is not named after the pass's commit record " + Path.GetFileName(RecordPath) + ".", nameof(write));
        }
        write.Transaction = this;
        m_Files.Add(write);
    }

    /// <summary>
    /// Does the next piece of work: flushes one staged file, or writes the commit record and flushes the folder, or puts
    /// one file in place (the last also flushes the folder and removes the record). A failure is logged and stops the
    /// pass: before the record is on the disk, every staged file is dropped and the old files stay whole; after it,
    /// what is left stays on disk for the next start to finish. Returns false when it failed.
    /// </summary>
    public bool Step()
    {
        if (IsDone) return true;
        if (m_Files.Count == 0)
        {
            // Nothing to land, nothing to record.
            IsDone = true;
            return true;
        }
        string current = RecordPath;
        bool recordedNow = false;
        try
        {
            if (m_Flushed < m_Files.Count)
            {
                current = m_Files[m_Flushed].Path;
                m_Files[m_Flushed].Flush();
                m_Flushed++;
            }
            else if (!m_Recorded)
            {
                WriteRecord(ref current);
                m_Recorded = true;
                recordedNow = true;
            }
            else
            {
                current = m_Files[m_Placed].Path;
                m_Files[m_Placed].Place();
                m_Placed++;
                if (m_Placed == m_Files.Count)
                {
                    // The renames last before the record that would redo them goes.
                    current = m_Folder;
                    DiskFlush.Folder(m_Folder);
                    RemoveRecord();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save of " + current + " failed: " + e.Message + (m_Recorded
                ? "; the save pass " + Name + " is finished at the next start"
                : "; the save pass " + Name + " is dropped and the previous one stays whole"));
            Failed = true;
            IsDone = true;
            if (!m_Recorded)
            {
                DiscardFiles();
                Stopped?.Invoke();
            }
            return false;
        }
        if (recordedNow) Recorded?.Invoke();
        return true;
    }

    /// <summary>Does all that is left at once; false when a step failed (logged).</summary>
    public bool Finish()
    {
        while (!IsDone)
        {
            if (!Step()) return false;
        }
        return true;
    }

    /// <summary>Drops a pass whose record is not written yet: its staged files go, the old files stay.</summary>
    public void Discard()
    {
        if (IsDone) return;
        if (m_Recorded) throw new InvalidOperationException("The save pass " + Name + " is recorded and can only be finished.");
        DiscardFiles();
        IsDone = true;
    }

    private void DiscardFiles()
    {
        foreach (var file in m_Files) file.Discard();
    }

    private void WriteRecord(ref string current)
    {
        // Nothing can be renamed over a folder: a pass that could not land is refused before it is recorded.
        foreach (var file in m_Files)
        {
            if (Directory.Exists(file.Path))
            {
                current = file.Path;
                throw new IOException("A folder stands at the name of the file " + file.Path + ".");
            }
        }
        // Only this writer's records stand at the record's name: anything else there is moved aside, so it blocks no save.
        var kind = StoredFile.KindOfEntry(RecordPath);
        if (kind is not (StoredFileKind.Absent or StoredFileKind.Regular))
        {
            AtomicFile.SetAsideAnyKind(RecordPath, kind switch
            {
                StoredFileKind.Folder => "a folder stands at the name of the save pass's commit record",
                StoredFileKind.Link => "a link stands at the name of the save pass's commit record",
                _ => StoredFile.NotRegular,
            });
        }
        var bytes = EncodeRecord();
        var write = AtomicFile.Stage(RecordPath, stream => stream.Write(bytes));
        try
        {
            write.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A record that may not be on the disk is none: it goes, and the pass stops before it.
            if (write.IsPlaced) AtomicFile.TryDelete(RecordPath);
            throw;
        }
    }

    /// <summary>
    /// The record: a line naming the pass, one per file (target, staged name, length, CRC-32), and an end line with the
    /// count of files and the CRC-32 of every byte before it.
    /// </summary>
    private byte[] EncodeRecord()
    {
        var text = new StringBuilder();
        text.Append(PassLine);
        // The name stays on its line: a plain look at each character, which costs the first pass of a process nothing to set up.
        foreach (char c in Name) text.Append(c is '\n' or '\r' or '\t' or '\f' or '\v' or '\u0085' or '\u2028' or '\u2029' ? ' ' : c);
        text.Append('\n');
        foreach (var file in m_Files)
        {
            text.Append(FileLine).Append(Path.GetFileName(file.Path)).Append('\t').Append(Path.GetFileName(file.StagedPath)).Append('\t')
                .Append(file.Length.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(Hex(file.Checksum)).Append('\n');
        }
        text.Append(EndLine).Append(m_Files.Count.ToString(CultureInfo.InvariantCulture)).Append('\t');
        var head = Encoding.UTF8.GetBytes(text.ToString());
        return [.. head, .. Encoding.ASCII.GetBytes(Hex(System.IO.Hashing.Crc32.HashToUInt32(head)) + "\n")];
    }

    private static string Hex(uint value) => value.ToString("x8", CultureInfo.InvariantCulture);

    private void RemoveRecord()
    {
        AtomicFile.FaultInjector?.Invoke(RecordPath, -1);
        File.Delete(RecordPath);
        IsDone = true;
    }

    /// <summary>
    /// Settles the save passes an earlier run left in <paramref name="folder"/>; runs before any file of it is read and
    /// before <see cref="LeftoverFiles.Remove"/>. A record is finished when it passes its own check and each
    /// of its files is either staged (a regular file, not a link, of the length and CRC-32 the record gives) or already
    /// in place (its target holds just that); the staged ones are then put in place in the record's order, none before
    /// every earlier one is placed. A record that fails its own check, names a file no save pass writes, or names a
    /// file that is neither staged nor in place is dropped whole with its staged files and a warning, so the old files
    /// stay as they were. A record of the earlier form, without lengths and CRCs, is finished when its staged files
    /// are all there or the missing ones are the first of its order (already put in place), as that writer did.
    /// </summary>
    public static void Recover(string folder)
    {
        if (!Directory.Exists(folder)) return;
        string[] records;
        try
        {
            // Each name is told by its ending: a name pattern would set up a matcher at each start for this one look.
            records = [.. new FileSystemEnumerable<string>(folder, static (ref FileSystemEntry entry) => entry.ToFullPath(), new EnumerationOptions { AttributesToSkip = FileAttributes.ReparsePoint })
            {
                ShouldIncludePredicate = static (ref FileSystemEntry entry) => !entry.IsDirectory && entry.FileName.EndsWith(RecordExtension, StringComparison.Ordinal),
            }];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not look for unfinished save passes in " + folder + ": " + e.Message);
            return;
        }
        foreach (var record in records) Recover(folder, record);
    }

    /// <summary>One file of a record; the length is -1 and the CRC 0 in a record of the earlier form.</summary>
    private readonly record struct Entry(string Target, string Staged, long Length, uint Checksum);

    /// <summary>What a record holds: its name, its files, whether it carries lengths and CRCs, and why it is refused, if it is.</summary>
    private sealed record RecordContents(string? Name, List<Entry> Files, bool Checked, string? Refusal);

    private static void Recover(string folder, string record)
    {
        var read = StoredFile.Read(record, MaxRecordBytes);
        if (read.Status is StoredFileStatus.Absent) return;
        if (read.Status is StoredFileStatus.Unreadable)
        {
            Log.Error("The commit record " + record + " of an unfinished save pass cannot be read (" + read.Failure + "); it is left as it is");
            return;
        }
        var contents = read.IsRead ? Parse(read.Bytes, Path.GetFileName(record)) : new RecordContents(null, [], false, Damaged);
        var name = contents.Name ?? "(unnamed)";
        var files = contents.Files;
        var staged = new bool[files.Count];
        var refusal = contents.Refusal ?? (contents.Checked ? CheckPlaced(folder, files, staged) : CheckStagedByOrder(folder, files, staged));
        if (refusal is null)
        {
            int placed = 0;
            for (int i = 0; i < files.Count; i++)
            {
                if (!staged[i]) continue;
                try
                {
                    File.Move(Path.Combine(folder, files[i].Staged), Path.Combine(folder, files[i].Target), overwrite: true);
                    placed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The later files wait for this one: none of them lands before every earlier file is placed.
                    Log.Error("Could not finish the save pass " + name + " left by an earlier run: " + files[i].Target + " cannot be put in place (" + e.Message + ")");
                    break;
                }
            }
            if (placed > 0)
            {
                FlushFolder(folder);
                Log.Warning(FormattableString.Invariant($"Finished the save pass {name} left by an earlier run: {placed} of its {files.Count} files put in place"));
            }
        }
        else
        {
            Log.Warning("Dropped the save pass " + name + " left by an earlier run (" + refusal + "): the files of the pass before it are kept");
        }
        // What is still staged did not land: it goes with the record.
        foreach (var file in files) RemoveStaged(Path.Combine(folder, file.Staged));
        AtomicFile.TryDelete(record);
    }

    private const string Damaged = "its commit record is damaged";

    /// <summary>
    /// Marks the files of a checked record that are staged; null when every file is staged or in place, else why the
    /// record is dropped.
    /// </summary>
    private static string? CheckPlaced(string folder, List<Entry> files, bool[] staged)
    {
        for (int i = 0; i < files.Count; i++)
        {
            staged[i] = Holds(Path.Combine(folder, files[i].Staged), files[i]);
            if (!staged[i] && !Holds(Path.Combine(folder, files[i].Target), files[i])) return files[i].Target + " is neither staged nor in place";
        }
        return null;
    }

    /// <summary>
    /// For a record of the earlier form, which cannot tell a placed file from a lost one: the staged files must all be
    /// there but for the first of its order (which that writer had put in place), and each must be a regular file.
    /// </summary>
    private static string? CheckStagedByOrder(string folder, List<Entry> files, bool[] staged)
    {
        bool seen = false;
        for (int i = 0; i < files.Count; i++)
        {
            var kind = StoredFile.KindOfEntry(Path.Combine(folder, files[i].Staged));
            if (kind is not (StoredFileKind.Absent or StoredFileKind.Regular)) return "the staged file of " + files[i].Target + " is not a regular file";
            staged[i] = kind is StoredFileKind.Regular;
            if (staged[i]) seen = true;
            else if (seen) return "some of its staged files are missing";
        }
        return null;
    }

    /// <summary>Whether a regular file (not a link, which is not followed) stands at the name with the entry's length and CRC-32.</summary>
    private static bool Holds(string path, Entry entry)
    {
        if (StoredFile.KindOfEntry(path) != StoredFileKind.Regular) return false;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (file.Length != entry.Length) return false;
            var crc = new System.IO.Hashing.Crc32();
            Span<byte> buffer = stackalloc byte[8192];
            long total = 0;
            for (int read; (read = file.Read(buffer)) > 0 && total <= entry.Length;)
            {
                crc.Append(buffer[..read]);
                total += read;
            }
            return total == entry.Length && crc.GetCurrentHashAsUInt32() == entry.Checksum;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Removes what stands at a staged name (a link itself, never what it leads to); a folder there is left.</summary>
    private static void RemoveStaged(string path)
    {
        try
        {
            if (StoredFile.KindOfEntry(path) is not (StoredFileKind.Absent or StoredFileKind.Folder)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void FlushFolder(string folder)
    {
        try
        {
            DiskFlush.Folder(folder);
        }
        catch (IOException e)
        {
            Log.Error("The renames that finished a save pass in " + folder + " may not last: " + e.Message);
        }
    }

    /// <summary>
    /// The pass's name and files. Refused unless every line is as written: the files named by the record (plain names,
    /// a target a pass writes, the writer's staged name for that target) and an end line that counts them and, in the
    /// current form, carries the CRC-32 of all before it.
    /// </summary>
    private static RecordContents Parse(byte[] bytes, string recordName)
    {
        var files = new List<Entry>();
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return new RecordContents(null, files, false, Damaged);
        }
        string? name = null;
        bool? isChecked = null;
        bool ended = false;
        var lines = text.Split('\n');
        int offset = 0;
        for (int i = 0; i < lines.Length; offset += lines[i].Length + 1, i++)
        {
            var line = lines[i];
            if (i == 0)
            {
                if (!line.StartsWith(PassLine, StringComparison.Ordinal)) return new RecordContents(null, files, false, Damaged);
                name = line[PassLine.Length..];
            }
            else if (!ended && line.StartsWith(FileLine, StringComparison.Ordinal))
            {
                var parts = line[FileLine.Length..].Split('\t');
                bool current = parts.Length == 4;
                if ((parts.Length != 2 && !current) || (isChecked ??= current) != current) return new RecordContents(name, files, false, Damaged);
                var (target, staged) = (parts[0], parts[1]);
                // Only plain names of this folder, and only staged names the writer makes for that target, are ever touched.
                if (!IsPlainName(target) || !IsPlainName(staged) || !AtomicFile.IsTemporaryName(staged) || !staged.StartsWith("." + target + ".", StringComparison.Ordinal))
                {
                    return new RecordContents(name, files, false, Damaged);
                }
                long length = -1;
                uint checksum = 0;
                if (current && !(long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out length) && length <= MaxFileBytes
                    && parts[3].Length == 8 && uint.TryParse(parts[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out checksum)))
                {
                    return new RecordContents(name, files, false, Damaged);
                }
                files.Add(new Entry(target, staged, length, checksum));
            }
            else if (!ended && line.StartsWith(EndLine, StringComparison.Ordinal))
            {
                var parts = line[EndLine.Length..].Split('\t');
                bool current = parts.Length == 2;
                if ((parts.Length != 1 && !current) || (isChecked ??= current) != current) return new RecordContents(name, files, false, Damaged);
                if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != files.Count) return new RecordContents(name, files, false, Damaged);
                if (current)
                {
                    int crcAt = offset + EndLine.Length + parts[0].Length + 1;
                    uint expected = System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, Encoding.UTF8.GetByteCount(text.AsSpan(0, crcAt))));
                    if (parts[1] != Hex(expected)) return new RecordContents(name, files, false, Damaged);
                }
                ended = true;
            }
            else if (!(line.Length == 0 && i == lines.Length - 1))
            {
                return new RecordContents(name, files, false, Damaged);
            }
        }
        if (!ended) return new RecordContents(name, files, false, Damaged);
        foreach (var file in files)
        {
            if (!IsPassFile(recordName, file.Target)) return new RecordContents(name, files, isChecked == true, "it names " + file.Target + ", which is no file of a save pass");
        }
        return new RecordContents(name, files, isChecked == true, null);
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0;
}
