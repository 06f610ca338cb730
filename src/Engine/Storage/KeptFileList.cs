using System.Globalization;

namespace Engine;

/// <summary>The length and CRC-32 of a file's bytes: how a save pass writes down which bytes a file of it holds.</summary>
internal readonly record struct FileIdentity(long Length, uint Checksum)
{
    /// <summary>The identity of the regular file at the name (a link there is none), or null when none can be read.</summary>
    public static FileIdentity? Of(string path, long maxBytes) =>
        StoredFile.KindOfEntry(path) == StoredFileKind.Regular ? Read(path, maxBytes) : null;

    /// <summary>The identity of what the name leads to, a link followed; null when it cannot be read or is larger than <paramref name="maxBytes"/>.</summary>
    public static FileIdentity? Read(string path, long maxBytes)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var crc = new System.IO.Hashing.Crc32();
            Span<byte> buffer = stackalloc byte[8192];
            long total = 0;
            for (int read; total <= maxBytes && (read = file.Read(buffer)) > 0;)
            {
                crc.Append(buffer[..read]);
                total += read;
            }
            return total <= maxBytes ? new FileIdentity(total, crc.GetCurrentHashAsUInt32()) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether a regular file (not a link, which is not followed) stands at the name with these bytes.</summary>
    public bool IsAt(string path) => Of(path, Length) == this;

    public string[] Fields() => [Length.ToString(CultureInfo.InvariantCulture), PassLines.Hex(Checksum)];

    public static FileIdentity? Parse(string length, string checksum, long maxBytes) =>
        long.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out long bytes) && bytes <= maxBytes
        && checksum.Length == 8 && uint.TryParse(checksum, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint crc)
            ? new FileIdentity(bytes, crc)
            : null;
}

/// <summary>
/// One file of a save pass as the list of kept files gives it: the target, its staged name, the new bytes the pass puts
/// there, and the old file the pass keeps of it, or null when the target held none (an empty marker then stands for it).
/// </summary>
internal sealed record KeptFile(string Target, string Staged, FileIdentity New, FileIdentity? Old);

/// <summary>
/// What a save pass writes down, before it keeps any old file and so before any of its renames, beside its commit
/// record (as "." + record + ".kept"): for each of its files the target, the staged name and the new bytes' length and
/// CRC-32, and the length and CRC-32 of the target's old file, or "none" when it had none. The old files are kept under
/// second names (<see cref="KeptName"/>) until the pass ends; an undo puts back only an old file whose bytes are the
/// ones written here, and a target that had none loses only the new bytes written here. The list outlasts the record
/// and the kept names and goes last, so kept names of a pass whose record is gone still tell whether it landed.
/// </summary>
internal static class KeptFileList
{
    private const string Head = "kept";
    private const string None = "none";

    /// <summary>How the old file of a target is kept: "." + record + "." + target + ".old".</summary>
    public const string OldSuffix = ".old";

    /// <summary>How the mark that a target had no file ends: "." + record + "." + target + ".none".</summary>
    public const string AbsentSuffix = ".none";

    /// <summary>How the list's name ends.</summary>
    public const string ListSuffix = ".kept";

    /// <summary>The list's name for the pass recorded at <paramref name="recordName"/>.</summary>
    public static string NameOf(string recordName) => "." + recordName + ListSuffix;

    /// <summary>The record name that a list's name belongs to, or null when the name is no list's.</summary>
    public static string? RecordOf(string listName) =>
        listName.Length > 1 + FileTransaction.RecordExtension.Length + ListSuffix.Length && listName[0] == '.'
        && listName.EndsWith(FileTransaction.RecordExtension + ListSuffix, StringComparison.Ordinal)
            ? listName[1..^ListSuffix.Length]
            : null;

    /// <summary>
    /// The name under which a pass recorded at <paramref name="recordName"/> keeps the old file of
    /// <paramref name="target"/>, or marks that there was none.
    /// </summary>
    public static string KeptName(string recordName, string target, bool absent) => "." + recordName + "." + target + (absent ? AbsentSuffix : OldSuffix);

    public static byte[] Encode(string passName, IEnumerable<KeptFile> files) =>
        PassLines.Encode(Head, passName, files.Select(static f => (string[])[f.Target, f.Staged, .. f.New.Fields(), .. f.Old is { } old ? old.Fields() : [None]]));

    /// <summary>What reading a list found.</summary>
    public enum Status
    {
        /// <summary>No list: the pass kept nothing yet, or it was written by a build that kept no list.</summary>
        Absent,
        /// <summary>The list is whole.</summary>
        Read,
        /// <summary>Something stands at the list's name that is not a whole list this writer made: nothing kept can be matched to it.</summary>
        Damaged,
    }

    /// <summary>
    /// The list of the pass recorded at <paramref name="recordName"/> in <paramref name="folder"/>; a list naming a file
    /// that is not one of the pass's (see <see cref="FileTransaction.IsPassFile"/>) is damaged.
    /// </summary>
    public static (Status Status, string? Name, List<KeptFile> Files) Read(string folder, string recordName, long maxRecordBytes, long maxFileBytes, IReadOnlyList<string> saveFiles)
    {
        var path = Path.Combine(folder, NameOf(recordName));
        var kind = StoredFile.KindOfEntry(path);
        if (kind == StoredFileKind.Absent) return (Status.Absent, null, []);
        var read = kind == StoredFileKind.Regular ? StoredFile.Read(path, maxRecordBytes) : default;
        // A damaged list's head line still names its pass for the log, as a damaged record's does.
        if (!read.IsRead) return (Status.Damaged, null, []);
        if (!PassLines.TryDecode(read.Bytes, Head, unsealed: false, out var name, out var lines, out _)) return (Status.Damaged, name, []);
        var files = new List<KeptFile>(lines.Count);
        foreach (var fields in lines)
        {
            if (fields.Length is not (5 or 6) || !FileTransaction.IsStagedFileOf(recordName, fields[0], fields[1], saveFiles)) return (Status.Damaged, name, []);
            var written = FileIdentity.Parse(fields[2], fields[3], maxFileBytes);
            FileIdentity? old = fields.Length == 6 ? FileIdentity.Parse(fields[4], fields[5], maxFileBytes) : null;
            if (written is null || (fields.Length == 5 ? fields[4] != None : old is null) || files.Exists(f => f.Target == fields[0])) return (Status.Damaged, name, []);
            files.Add(new KeptFile(fields[0], fields[1], written.Value, old));
        }
        return (Status.Read, name, files);
    }
}
