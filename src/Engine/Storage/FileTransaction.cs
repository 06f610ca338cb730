using System.Globalization;
using System.IO.Enumeration;
using System.Text;

namespace Engine;

/// <summary>
/// A save pass over several files of one folder that lands whole or not at all. Each file is first written beside its
/// target (<see cref="AtomicFile.Stage"/>) and flushed to disk; then one small commit record naming the pass and its
/// files, with each staged file's length and CRC-32 and a CRC of its own, is written atomically and the folder flushed;
/// only then are the files renamed over their targets, in the record's order, the folder flushed again and the record
/// removed; each target's old file keeps a second name from just before the record until the record is removed. A kill
/// before the record leaves every old file as it was; a kill after it is finished at the next start by
/// <see cref="Recover(string, Func{string, byte[], bool})"/>, which counts a file as put in place only when its target
/// holds what the record says, or, when the pass cannot be finished, undone whole from the old files kept.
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
        var kept = new List<string>();
        try
        {
            KeepOldFiles(kept, ref current);
            current = RecordPath;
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var name in kept) RemoveEntry(name);
            throw;
        }
    }

    /// <summary>
    /// Gives each target's old file a second name beside it, made before the record and so before any rename, that
    /// lasts until the record is removed: a pass that cannot be finished is then undone whole, at the next start. A
    /// target with nothing at its name gets an empty marker instead, so undoing the pass removes what it put there.
    /// Names an unfinished pass of this run has kept are left as they are: they hold the last pass that landed whole.
    /// Adds each name made to <paramref name="made"/>.
    /// </summary>
    private void KeepOldFiles(List<string> made, ref string current)
    {
        var recordName = Path.GetFileName(RecordPath);
        foreach (var file in m_Files)
        {
            var target = Path.GetFileName(file.Path);
            var old = Path.Combine(m_Folder, KeptName(recordName, target, absent: false));
            var absent = Path.Combine(m_Folder, KeptName(recordName, target, absent: true));
            if (StoredFile.KindOfEntry(old) != StoredFileKind.Absent || StoredFile.KindOfEntry(absent) != StoredFileKind.Absent) continue;
            current = file.Path;
            if (StoredFile.KindOfEntry(file.Path) == StoredFileKind.Absent)
            {
                new FileStream(absent, FileMode.CreateNew, FileAccess.Write).Dispose();
                made.Add(absent);
            }
            else
            {
                KeepSecondName(file.Path, old);
                made.Add(old);
            }
        }
    }

    /// <summary>Makes <paramref name="kept"/> a second name of what stands at <paramref name="path"/>; where the file system has none, a copy flushed to disk.</summary>
    private static void KeepSecondName(string path, string kept)
    {
        if (!OperatingSystem.IsWindows() && LibC.Link(path, kept) == 0) return;
        File.Copy(path, kept);
        using var copy = new FileStream(kept, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        DiskFlush.File(copy, kept);
    }

    /// <summary>
    /// The name under which a pass recorded at <paramref name="recordName"/> keeps the old file of
    /// <paramref name="target"/> ("." + record + "." + target + ".old"), or marks that there was none (".none").
    /// </summary>
    private static string KeptName(string recordName, string target, bool absent) => "." + recordName + "." + target + (absent ? AbsentSuffix : OldSuffix);

    private const string OldSuffix = ".old";
    private const string AbsentSuffix = ".none";

    /// <summary>Removes the kept names of the pass's files: once the record is gone nothing can undo the pass.</summary>
    private void RemoveKept()
    {
        var recordName = Path.GetFileName(RecordPath);
        foreach (var file in m_Files)
        {
            var target = Path.GetFileName(file.Path);
            RemoveEntry(Path.Combine(m_Folder, KeptName(recordName, target, absent: false)));
            RemoveEntry(Path.Combine(m_Folder, KeptName(recordName, target, absent: true)));
        }
    }

    /// <summary>Removes what stands at the name (a link itself, never what it leads to); a folder there is left, and a failure is ignored.</summary>
    private static void RemoveEntry(string path)
    {
        try
        {
            if (StoredFile.KindOfEntry(path) is not (StoredFileKind.Absent or StoredFileKind.Folder)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
        RemoveKept();
    }

    /// <summary>
    /// Settles the save passes an earlier run left in <paramref name="folder"/>; runs before any file of it is read and
    /// before <see cref="LeftoverFiles.Remove"/>. A record is finished when it passes its own check and each
    /// of its files is either staged (a regular file, not a link, of the length and CRC-32 the record gives) or already
    /// in place (its target holds just that); the staged ones are then put in place in the record's order, none before
    /// every earlier one is placed. A record that fails its own check, names a file no save pass writes, or names a
    /// file that is neither staged nor in place, or one whose files cannot all be put in place, is dropped whole: the
    /// old files the pass kept (see <see cref="KeepOldFiles"/>) are put back over what it had placed, and its staged
    /// files go, with a warning that says which. A record of the earlier form, without lengths and CRCs, is finished
    /// when its staged files are all there or the missing ones are the first of its order (already put in place), as
    /// that writer did, and each staged file is whole as what it stands for: the preference store's a JSON object,
    /// any other as <paramref name="isWhole"/> (given the target's name and the staged bytes) says; without it, none
    /// is. The old files kept by a pass whose record is gone are removed: that pass landed, or never began.
    /// </summary>
    public static void Recover(string folder, Func<string, byte[], bool>? isWhole = null)
    {
        if (!Directory.Exists(folder)) return;
        List<string> names;
        try
        {
            // Each name is told by its ending: a name pattern would set up a matcher at each start for this one look.
            names = [.. new FileSystemEnumerable<string>(folder, static (ref FileSystemEntry entry) => entry.FileName.ToString(), new EnumerationOptions { AttributesToSkip = 0 })
            {
                ShouldIncludePredicate = static (ref FileSystemEntry entry) => entry.FileName.EndsWith(RecordExtension, StringComparison.Ordinal)
                    || (entry.FileName.StartsWith('.') && (entry.FileName.EndsWith(OldSuffix, StringComparison.Ordinal) || entry.FileName.EndsWith(AbsentSuffix, StringComparison.Ordinal))),
            }];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not look for unfinished save passes in " + folder + ": " + e.Message);
            return;
        }
        var kept = new List<Kept>();
        foreach (var name in names)
        {
            if (Kept.Parse(folder, name) is { } entry) kept.Add(entry);
        }
        foreach (var name in names)
        {
            var record = Path.Combine(folder, name);
            // A record is a file this writer made: a link or a folder at such a name is none.
            if (!name.EndsWith(RecordExtension, StringComparison.Ordinal) || StoredFile.KindOfEntry(record) is StoredFileKind.Link or StoredFileKind.Folder) continue;
            Recover(folder, record, kept.FindAll(k => k.Record == name), isWhole);
        }
        foreach (var entry in kept)
        {
            if (StoredFile.KindOfEntry(Path.Combine(folder, entry.Record)) is not StoredFileKind.Regular) RemoveEntry(entry.Path);
        }
    }

    /// <summary>An old file kept by a pass (or the mark that its target had none): the pass's record name, the target, the kept name.</summary>
    private sealed record Kept(string Record, string Target, string Path, bool Absent)
    {
        /// <summary>The kept name's parts, or null when the name is not one a pass keeps an old file under.</summary>
        public static Kept? Parse(string folder, string name)
        {
            bool absent = name.EndsWith(AbsentSuffix, StringComparison.Ordinal);
            if (!absent && !name.EndsWith(OldSuffix, StringComparison.Ordinal)) return null;
            int end = name.IndexOf(RecordExtension + ".", 1, StringComparison.Ordinal);
            if (name.Length == 0 || name[0] != '.' || end < 0) return null;
            var record = name[1..(end + RecordExtension.Length)];
            var target = name[(end + RecordExtension.Length + 1)..^(absent ? AbsentSuffix.Length : OldSuffix.Length)];
            return IsPlainName(record) && IsPassFile(record, target) ? new Kept(record, target, System.IO.Path.Combine(folder, name), absent) : null;
        }
    }

    /// <summary>One file of a record; the length is -1 and the CRC 0 in a record of the earlier form.</summary>
    private readonly record struct Entry(string Target, string Staged, long Length, uint Checksum);

    /// <summary>What a record holds: its name, its files, whether it carries lengths and CRCs, and why it is refused, if it is.</summary>
    private sealed record RecordContents(string? Name, List<Entry> Files, bool Checked, string? Refusal);

    private static void Recover(string folder, string record, List<Kept> kept, Func<string, byte[], bool>? isWhole)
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
        var refusal = contents.Refusal ?? (contents.Checked ? CheckPlaced(folder, files, staged) : CheckStagedByOrder(folder, files, staged, isWhole));
        int placed = 0;
        if (refusal is null)
        {
            for (int i = 0; i < files.Count && refusal is null; i++)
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
                    refusal = files[i].Target + " cannot be put in place (" + e.Message + ")";
                }
            }
            if (refusal is null && placed > 0)
            {
                FlushFolder(folder);
                Log.Warning(FormattableString.Invariant($"Finished the save pass {name} left by an earlier run: {placed} of its {files.Count} files put in place"));
            }
        }
        if (refusal is not null && !Undo(folder, name, refusal, kept, placed)) return;
        // What is still staged did not land: it goes with the record, and then nothing can undo the pass.
        foreach (var file in files) RemoveEntry(Path.Combine(folder, file.Staged));
        AtomicFile.TryDelete(record);
        foreach (var entry in kept) RemoveEntry(entry.Path);
    }

    /// <summary>
    /// Undoes a pass that cannot be finished: each old file it kept goes back over its target, and a target it found
    /// empty is emptied again. Logs what was done, <paramref name="placedNow"/> being the files this start put in place
    /// before the pass had to stop; false (logged) when an old file cannot be put back, and then the record, the staged
    /// files and the old ones stay for the next start to try again.
    /// </summary>
    private static bool Undo(string folder, string name, string refusal, List<Kept> kept, int placedNow)
    {
        int putBack = 0;
        foreach (var entry in kept)
        {
            var target = Path.Combine(folder, entry.Target);
            try
            {
                if (entry.Absent)
                {
                    if (StoredFile.KindOfEntry(target) is StoredFileKind.Absent or StoredFileKind.Folder) continue;
                    File.Delete(target);
                }
                else
                {
                    // A target still holding its old file was not reached by the pass's renames.
                    bool same = SameFile(entry.Path, target);
                    AtomicFile.MoveEntry(entry.Path, target);
                    if (same) continue;
                }
                putBack++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not undo the save pass " + name + " left by an earlier run (" + refusal + "): " + entry.Target + " cannot be put back (" + e.Message + "); it is tried again at the next start");
                return false;
            }
        }
        if (putBack > 0) FlushFolder(folder);
        Log.Warning("Dropped the save pass " + name + " left by an earlier run (" + refusal + "): " + (putBack > 0
            ? putBack.ToString(CultureInfo.InvariantCulture) + " of its files it had put in place are put back as they were before it"
            : kept.Count > 0
                ? "none of its files had been put in place, so the files of the pass before it are kept"
                : placedNow > 0
                    ? placedNow.ToString(CultureInfo.InvariantCulture) + " of its files put in place now stay, as no old file was kept to put them back"
                    : "nothing of it is put in place now, and no old file was kept to put back any it had placed before"));
        return true;
    }

    /// <summary>Whether the two names hold the same bytes (as two names of one file do); false when either cannot be read.</summary>
    private static bool SameFile(string a, string b)
    {
        if (StoredFile.KindOfEntry(a) != StoredFileKind.Regular || StoredFile.KindOfEntry(b) != StoredFileKind.Regular) return false;
        var first = StoredFile.Read(a, MaxFileBytes);
        var second = StoredFile.Read(b, MaxFileBytes);
        return first.IsRead && second.IsRead && first.Bytes.AsSpan().SequenceEqual(second.Bytes);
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
    /// there but for the first of its order (which that writer had put in place), and each must be a regular file that
    /// is whole as what it stands for (<see cref="IsWhole"/>).
    /// </summary>
    private static string? CheckStagedByOrder(string folder, List<Entry> files, bool[] staged, Func<string, byte[], bool>? isWhole)
    {
        bool seen = false;
        for (int i = 0; i < files.Count; i++)
        {
            var kind = StoredFile.KindOfEntry(Path.Combine(folder, files[i].Staged));
            if (kind is not (StoredFileKind.Absent or StoredFileKind.Regular)) return "the staged file of " + files[i].Target + " is not a regular file";
            staged[i] = kind is StoredFileKind.Regular;
            if (staged[i]) seen = true;
            else if (seen) return "some of its staged files are missing";
            if (staged[i] && !IsWhole(Path.Combine(folder, files[i].Staged), files[i].Target, isWhole)) return "the staged file of " + files[i].Target + " is not whole";
        }
        return null;
    }

    /// <summary>
    /// Whether a staged file is whole as what its target stands for, where no length and CRC say so: the preference
    /// store's file is one JSON object; any other is as <paramref name="isWhole"/> says, and without it none is.
    /// </summary>
    private static bool IsWhole(string path, string target, Func<string, byte[], bool>? isWhole)
    {
        var read = StoredFile.Read(path, MaxFileBytes);
        if (!read.IsRead) return false;
        if (target != PreferenceStore.FileName) return isWhole?.Invoke(target, read.Bytes) ?? false;
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(read.Bytes.AsMemory(read.Bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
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
