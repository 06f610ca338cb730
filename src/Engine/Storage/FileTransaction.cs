namespace Engine;

/// <summary>
/// A save pass over several files of one folder that lands whole or not at all. Each file is first written beside its
/// target (<see cref="AtomicFile.Stage"/>) and flushed to disk; then the list of what the pass keeps
/// (<see cref="KeptFileList"/>: each file's new bytes and its target's old ones, by length and CRC-32) is written and
/// each target's old file given a second name beside it (or, where it had none, an empty marker made); then one small
/// commit record naming the pass and its files, with each staged file's length and CRC-32 and a CRC of its own, is
/// written atomically and the folder flushed; only then are the files renamed over their targets, in the record's
/// order, the folder flushed again and the record removed, then the kept names and last the list. A kill before the
/// record leaves every old file as it was; a kill after it is finished at the next start by
/// <see cref="Recover(string, Func{string, byte[], bool}, IReadOnlyList{string}, IReadOnlyList{string})"/>, which counts a file as put in
/// place only when its target holds what the record says, or, when the pass cannot be finished, undone whole from the
/// old files kept, each put back only when its bytes are those the list gives.
/// The work is done in <see cref="Step"/>s, one disk wait each, so it can be spread over frames; <see cref="Finish"/>
/// does what is left at once.
/// </summary>
public sealed partial class FileTransaction
{
    /// <summary>How the name of a commit record ends.</summary>
    public const string RecordExtension = ".commit";

    /// <summary>A commit record names a few files; one far larger is not one this writer made.</summary>
    private const int MaxRecordBytes = 64 * 1024;

    /// <summary>A pass holds save records and the preference store; a record naming a far larger file is not one this writer made.</summary>
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private const string PassHead = "pass";

    private readonly List<AtomicFile.PendingWrite> m_Files = new();
    private readonly string m_Folder;
    private int m_Flushed;
    private int m_Placed;
    /// <summary>The list of what the pass keeps is written and the old files kept: the names made, the list first.</summary>
    private readonly List<string> m_Kept = new();
    private bool m_KeptDone;
    private bool m_Recorded;

    /// <param name="recordPath">
    /// Where the commit record goes; its name ends in <see cref="RecordExtension"/>, and every file of the pass is in its
    /// folder, one the save components write and named after it (see <see cref="IsPassFile"/>).
    /// </param>
    /// <param name="name">What the record calls the pass, for the log of a recovery.</param>
    public FileTransaction(string recordPath, string name)
    {
        if (!recordPath.EndsWith(RecordExtension, StringComparison.Ordinal)) throw new ArgumentException("A commit record's name ends in " + RecordExtension, nameof(recordPath));
        RecordPath = Path.GetFullPath(recordPath);
        m_Folder = Path.GetDirectoryName(RecordPath)!;
        Name = name;
        m_SaveFiles = World.HasCurrent ? World.Current.Options.SaveFiles : [];
    }

    /// <summary>The files the save components write, as the world gives them: the only ones besides the preferences a pass takes.</summary>
    private readonly IReadOnlyList<string> m_SaveFiles;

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

    /// <summary>How many steps are left: a flush per file, the old files kept, the record, a rename per file.</summary>
    public int StepsLeft => IsDone ? 0 : m_Files.Count == 0 ? 1 : (m_Files.Count - m_Flushed) + (m_KeptDone ? 0 : 1) + (m_Recorded ? 0 : 1) + (m_Files.Count - m_Placed);

    /// <summary>
    /// Whether a pass recorded at <paramref name="recordName"/> may put a file named <paramref name="fileName"/> in
    /// place: a file the save components write (one of <paramref name="saveFiles"/>, the world's
    /// <see cref="WorldOptions.SaveFiles"/>) that is named after the record (its name without the extension, then "_"),
    /// and the preference store's file. Nothing else in the folder, such as the instance lock or a file of the record's
    /// stem that no component writes, is ever replaced by a pass or its recovery.
    /// </summary>
    internal static bool IsPassFile(string recordName, string fileName, IReadOnlyList<string> saveFiles)
    {
        if (fileName == PreferenceStore.FileName) return true;
        var stem = Path.GetFileNameWithoutExtension(recordName);
        return saveFiles.Contains(fileName) && fileName.Length > stem.Length + 1 && fileName.StartsWith(stem, StringComparison.Ordinal) && fileName[stem.Length] == '_';
    }

    /// <summary>Whether <paramref name="staged"/> is a name the writer stages <paramref name="target"/> under, for a file a pass recorded at <paramref name="recordName"/> writes.</summary>
    internal static bool IsStagedFileOf(string recordName, string target, string staged, IReadOnlyList<string> saveFiles) =>
        IsStagedName(target, staged) && IsPassFile(recordName, target, saveFiles);

    /// <summary>Only plain names of this folder, and only staged names the writer makes for that target, are ever touched.</summary>
    private static bool IsStagedName(string target, string staged) =>
        IsPlainName(target) && IsPlainName(staged) && AtomicFile.IsTemporaryName(staged) && staged.StartsWith("." + target + ".", StringComparison.Ordinal);

    /// <summary>Adds a staged file to the pass; a pass takes no file once its record is written.</summary>
    public void Add(AtomicFile.PendingWrite write)
    {
        if (m_Recorded || IsDone) throw new InvalidOperationException("The save pass " + Name + " takes no more files.");
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(write.Path)), m_Folder, StringComparison.Ordinal))
        {
            throw new ArgumentException("The file " + write.Path + " is not in the folder of the pass's commit record.", nameof(write));
        }
        if (!IsPassFile(Path.GetFileName(RecordPath), Path.GetFileName(write.Path), m_SaveFiles))
        {
            throw new ArgumentException("The file " + write.Path + " is not one of the files the save components write, named after the pass's commit record " + Path.GetFileName(RecordPath) + ".", nameof(write));
        }
        write.Transaction = this;
        m_Files.Add(write);
    }

    /// <summary>
    /// Does the next piece of work: flushes one staged file, or writes down and keeps the old files, or writes the commit
    /// record and flushes the folder, or puts one file in place (the last also flushes the folder and removes the
    /// record). A failure is logged and stops the pass: before the record is on the disk, every staged file is dropped,
    /// with what the pass kept, and the old files stay whole; after it, what is left stays on disk for the next start to
    /// finish. Returns false when it failed.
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
            else if (!m_KeptDone)
            {
                KeepOldFiles(ref current);
                m_KeptDone = true;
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

    /// <summary>Drops the staged files and what the pass kept, the list last: the old files stay as they are.</summary>
    private void DiscardFiles()
    {
        foreach (var file in m_Files) file.Discard();
        for (int i = m_Kept.Count - 1; i >= 0; i--) RemoveEntry(m_Kept[i]);
        m_Kept.Clear();
    }

    private string RecordName => Path.GetFileName(RecordPath);

    private string ListPath => Path.Combine(m_Folder, KeptFileList.NameOf(RecordName));

    /// <summary>
    /// Writes down what the pass keeps, then keeps it, before the record and so before any rename: the list of each
    /// file's new bytes and its target's old bytes goes in place first (flushed; the record's flush of the folder makes
    /// its name last), then each target's old file gets a second name beside it that lasts until the record is
    /// removed, or, where the target has no file, an empty marker, so that undoing the pass removes what it put there.
    /// Anything already standing at those names is not this pass's and is set aside; a pass that stopped after its
    /// record earlier in this run is settled first, as the next start would, so that the old files kept are those of
    /// a pass that landed whole.
    /// </summary>
    private void KeepOldFiles(ref string current)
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
        var recordKind = StoredFile.KindOfEntry(RecordPath);
        if (recordKind is not (StoredFileKind.Absent or StoredFileKind.Regular))
        {
            AtomicFile.SetAsideAnyKind(RecordPath, recordKind switch
            {
                StoredFileKind.Folder => "a folder stands at the name of the save pass's commit record",
                StoredFileKind.Link => "a link stands at the name of the save pass's commit record",
                _ => StoredFile.NotRegular,
            });
        }
        else if (recordKind == StoredFileKind.Regular)
        {
            // The world's check of a whole file judges what the pass kept where its own notes cannot be trusted.
            Recover(m_Folder, RecordName, [], folderListed: false, World.HasCurrent ? World.Current.Options.StagedFileCheck : null, m_SaveFiles, "left unfinished by a failure earlier in this run");
            if (StoredFile.KindOfEntry(RecordPath) != StoredFileKind.Absent) throw new IOException("The unfinished save pass recorded at " + RecordPath + " cannot be settled.");
        }
        var recordName = RecordName;
        var files = new List<KeptFile>(m_Files.Count);
        foreach (var file in m_Files)
        {
            current = file.Path;
            var target = Path.GetFileName(file.Path);
            foreach (bool absent in (ReadOnlySpan<bool>)[false, true])
            {
                // A second name of the target's own file, or an empty marker of a target that has none, holds nothing
                // else and goes; anything other than that is not this pass's and is set aside.
                var name = Path.Combine(m_Folder, KeptFileList.KeptName(recordName, target, absent));
                if (StoredFile.KindOfEntry(name) == StoredFileKind.Absent) continue;
                if (absent ? IsEmptyMarker(name) && StoredFile.KindOfEntry(file.Path) == StoredFileKind.Absent : StoredFile.IsSameFile(name, file.Path)) RemoveEntry(name);
                else AtomicFile.SetAsideAnyKind(name, "it stands at a name the save pass " + Name + " keeps an old file under, and is not one it kept", "file");
                if (StoredFile.KindOfEntry(name) != StoredFileKind.Absent) throw new IOException("The name " + name + " the save pass keeps the old file of " + target + " under is taken.");
            }
            // A link is kept as the bytes it leads to; a dangling one holds none, and a named pipe is never opened.
            var kind = StoredFile.KindOf(file.Path);
            if (kind is not (StoredFileKind.Absent or StoredFileKind.Regular)) throw new IOException("The file " + file.Path + " is not a regular file and cannot be kept.");
            FileIdentity? old = kind == StoredFileKind.Absent ? null
                : FileIdentity.Read(file.Path, MaxFileBytes) ?? throw new IOException("The file " + file.Path + " cannot be read to keep it.");
            files.Add(new KeptFile(target, Path.GetFileName(file.StagedPath), new FileIdentity(file.Length, file.Checksum), old));
        }
        current = ListPath;
        // The new list is renamed over whatever file stands at its name; nothing can be renamed over a folder.
        if (StoredFile.KindOfEntry(ListPath) == StoredFileKind.Folder) AtomicFile.SetAsideAnyKind(ListPath, "a folder stands at the name of the save pass's list of kept files", "folder");
        var list = KeptFileList.Encode(Name, files);
        var write = AtomicFile.Stage(ListPath, stream => stream.Write(list));
        write.Flush();
        write.Place();
        m_Kept.Add(ListPath);
        for (int i = 0; i < m_Files.Count; i++)
        {
            current = m_Files[i].Path;
            var kept = Path.Combine(m_Folder, KeptFileList.KeptName(recordName, files[i].Target, absent: files[i].Old is null));
            if (files[i].Old is null) new FileStream(kept, FileMode.CreateNew, FileAccess.Write).Dispose();
            else KeepSecondName(m_Files[i].Path, kept);
            m_Kept.Add(kept);
        }
    }

    /// <summary>Writes the commit record atomically and flushes the folder: from then on the pass lands, now or at the next start.</summary>
    private void WriteRecord(ref string current)
    {
        current = RecordPath;
        var bytes = PassLines.Encode(PassHead, Name, m_Files.Select(static f => (string[])[Path.GetFileName(f.Path), Path.GetFileName(f.StagedPath), .. new FileIdentity(f.Length, f.Checksum).Fields()]));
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
    /// Makes <paramref name="kept"/> a second name of the file at <paramref name="path"/>; where the file system has none,
    /// or the name is a link (whose second name would be a link too), a copy of the bytes flushed to disk.
    /// </summary>
    private static void KeepSecondName(string path, string kept)
    {
        if (!OperatingSystem.IsWindows() && StoredFile.KindOfEntry(path) == StoredFileKind.Regular && LibC.Link(path, kept) == 0) return;
        File.Copy(path, kept);
        using var copy = new FileStream(kept, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        DiskFlush.File(copy, kept);
    }

    /// <summary>Whether an empty regular file (not a link) stands at the name, as the marker of a target without a file is.</summary>
    private static bool IsEmptyMarker(string path) => StoredFile.KindOfEntry(path) == StoredFileKind.Regular && new FileInfo(path).Length == 0;

    /// <summary>Removes the kept names of the pass's files and then its list: once the record is gone nothing can undo the pass.</summary>
    private void RemoveKept()
    {
        foreach (var file in m_Files)
        {
            var target = Path.GetFileName(file.Path);
            RemoveEntry(Path.Combine(m_Folder, KeptFileList.KeptName(RecordName, target, absent: false)));
            RemoveEntry(Path.Combine(m_Folder, KeptFileList.KeptName(RecordName, target, absent: true)));
        }
        RemoveEntry(ListPath);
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

    private void RemoveRecord()
    {
        AtomicFile.FaultInjector?.Invoke(RecordPath, -1);
        File.Delete(RecordPath);
        IsDone = true;
        RemoveKept();
    }
}
