using System.Text;

namespace Engine;

/// <summary>
/// A save pass over several files of one folder that lands whole or not at all. Each file is first written beside its
/// target (<see cref="AtomicFile.Stage"/>) and flushed to disk; then one small commit record naming the pass and its
/// files is written atomically; only then are the files renamed over their targets, in the record's order, and the
/// record removed. A kill before the record leaves every old file as it was; a kill after it is finished at the next
/// start by <see cref="Recover"/>. The work is done in <see cref="Step"/>s, one disk wait each, so it can be spread
/// over frames; <see cref="Finish"/> does what is left at once.
/// </summary>
public sealed class FileTransaction
{
    /// <summary>How the name of a commit record ends.</summary>
    public const string RecordExtension = ".commit";

    /// <summary>A commit record names a few files; one far larger is not one this writer made.</summary>
    private const int MaxRecordBytes = 64 * 1024;

    private const string PassLine = "pass\t";
    private const string FileLine = "file\t";
    private const string EndLine = "end\t";

    private readonly List<AtomicFile.PendingWrite> m_Files = new();
    private readonly string m_Folder;
    private int m_Flushed;
    private int m_Placed;
    private bool m_Recorded;

    /// <param name="recordPath">Where the commit record goes; its name ends in <see cref="RecordExtension"/>, and every file of the pass is in its folder.</param>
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

    /// <summary>The commit record is written: the pass will land, now or at the next start.</summary>
    public bool IsRecorded => m_Recorded;

    /// <summary>How many steps are left: a flush per file, the record, a rename per file.</summary>
    public int StepsLeft => IsDone ? 0 : m_Files.Count == 0 ? 1 : (m_Files.Count - m_Flushed) + (m_Recorded ? 0 : 1) + (m_Files.Count - m_Placed);

    /// <summary>Adds a staged file to the pass; a pass takes no file once its record is written.</summary>
    public void Add(AtomicFile.PendingWrite write)
    {
        if (m_Recorded || IsDone) throw new InvalidOperationException("The save pass " + Name + " takes no more files.");
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(write.Path)), m_Folder, StringComparison.Ordinal))
        {
            throw new ArgumentException("The file " + write.Path + " is not in the folder of the pass's commit record.", nameof(write));
        }
        write.Transaction = this;
        m_Files.Add(write);
    }

    /// <summary>
    /// Does the next piece of work: flushes one staged file, or writes the commit record, or puts one file in place
    /// (the last also removes the record). A failure is logged and stops the pass: before the record, every staged
    /// file is dropped and the old files stay whole; after it, what is left stays on disk for the next start to finish.
    /// Returns false when it failed.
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
            }
            else
            {
                current = m_Files[m_Placed].Path;
                m_Files[m_Placed].Place();
                m_Placed++;
                if (m_Placed == m_Files.Count) RemoveRecord();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save of " + current + " failed: " + e.Message + (m_Recorded
                ? "; the save pass " + Name + " is finished at the next start"
                : "; the save pass " + Name + " is dropped and the previous one stays whole"));
            if (!m_Recorded) DiscardFiles();
            Failed = true;
            IsDone = true;
            return false;
        }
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
        var text = new StringBuilder();
        text.Append(PassLine).Append(Name.ReplaceLineEndings(" ")).Append('\n');
        foreach (var file in m_Files)
        {
            text.Append(FileLine).Append(Path.GetFileName(file.Path)).Append('\t').Append(Path.GetFileName(file.StagedPath)).Append('\n');
        }
        text.Append(EndLine).Append(m_Files.Count).Append('\n');
        AtomicFile.WriteAllText(RecordPath, text.ToString());
    }

    private void RemoveRecord()
    {
        AtomicFile.FaultInjector?.Invoke(RecordPath, -1);
        File.Delete(RecordPath);
        IsDone = true;
    }

    /// <summary>
    /// Settles the save passes an earlier run left in <paramref name="folder"/>; runs before any file of it is read and
    /// before <see cref="AtomicFile.RemoveTemporaryFiles"/>. A record whose staged files are all there, or whose
    /// missing ones are the first of its order (already put in place), is finished; any other record, or one that
    /// does not read as a whole record, is dropped with the staged files it names, so the old files stay as they were.
    /// </summary>
    public static void Recover(string folder)
    {
        if (!Directory.Exists(folder)) return;
        string[] records;
        try
        {
            records = Directory.GetFiles(folder, "*" + RecordExtension, new EnumerationOptions { MatchType = MatchType.Simple, AttributesToSkip = FileAttributes.ReparsePoint });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not look for unfinished save passes in " + folder + ": " + e.Message);
            return;
        }
        foreach (var record in records) Recover(folder, record);
    }

    private static void Recover(string folder, string record)
    {
        var read = StoredFile.Read(record, MaxRecordBytes);
        if (read.Status is StoredFileStatus.Absent) return;
        if (read.Status is StoredFileStatus.Unreadable)
        {
            Log.Error("The commit record " + record + " of an unfinished save pass cannot be read (" + read.Failure + "); it is left as it is");
            return;
        }
        var (name, files, whole) = read.IsRead ? Parse(read.Bytes) : (null, new List<(string, string)>(), false);
        int firstPresent = files.Count;
        bool gap = false;
        for (int i = 0; i < files.Count; i++)
        {
            bool present = File.Exists(Path.Combine(folder, files[i].Staged));
            if (present && firstPresent == files.Count) firstPresent = i;
            else if (!present && firstPresent < files.Count) gap = true;
        }
        if (whole && !gap)
        {
            for (int i = firstPresent; i < files.Count; i++)
            {
                try
                {
                    File.Move(Path.Combine(folder, files[i].Staged), Path.Combine(folder, files[i].Target), overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("Could not finish the save pass " + name + " left by an earlier run: " + files[i].Target + " cannot be put in place (" + e.Message + ")");
                    break;
                }
            }
            if (firstPresent < files.Count)
            {
                Log.Warning(FormattableString.Invariant($"Finished the save pass {name} left by an earlier run: {files.Count - firstPresent} of its {files.Count} files put in place"));
            }
        }
        else
        {
            foreach (var (_, staged) in files) AtomicFile.TryDelete(Path.Combine(folder, staged));
            Log.Warning("Dropped the save pass " + (name ?? "(unnamed)") + " left by an earlier run (" + (whole ? "some of its staged files are missing" : "its commit record is damaged")
                + "): the files of the pass before it are kept");
        }
        AtomicFile.TryDelete(record);
    }

    /// <summary>The pass's name and files; whole only when every line is as written and the end line counts the files.</summary>
    private static (string? Name, List<(string Target, string Staged)> Files, bool Whole) Parse(byte[] bytes)
    {
        var files = new List<(string Target, string Staged)>();
        string? name = null;
        bool whole = false;
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return (null, files, false);
        }
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (i == 0 && line.StartsWith(PassLine, StringComparison.Ordinal)) name = line[PassLine.Length..];
            else if (i > 0 && name is not null && !whole && line.StartsWith(FileLine, StringComparison.Ordinal))
            {
                var parts = line[FileLine.Length..].Split('\t');
                // Only plain names of this folder, and only staged names the writer makes, are ever touched.
                if (parts.Length != 2 || !IsPlainName(parts[0]) || !IsPlainName(parts[1]) || !AtomicFile.IsTemporaryName(parts[1])) return (name, files, false);
                files.Add((parts[0], parts[1]));
            }
            else if (i > 0 && name is not null && !whole && line.StartsWith(EndLine, StringComparison.Ordinal))
            {
                whole = int.TryParse(line.AsSpan(EndLine.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int count) && count == files.Count;
                if (!whole) return (name, files, false);
            }
            else if (!(line.Length == 0 && i == lines.Length - 1)) return (name, files, false);
        }
        return (name, files, whole);
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0;
}
