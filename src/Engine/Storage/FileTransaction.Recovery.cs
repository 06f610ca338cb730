using System.Globalization;
using System.IO.Enumeration;

namespace Engine;

public sealed partial class FileTransaction
{
    private const string EarlierRun = "left by an earlier run";

    /// <summary>
    /// Settles the save passes an earlier run left in <paramref name="folder"/>; runs before any file of it is read and
    /// before <see cref="LeftoverFiles.Remove"/>. A pass is found by its commit record, its list of kept files or a
    /// name it keeps an old file under; where the folder cannot be listed (one its owner may write and enter but not
    /// read), which is logged once, only the passes of <paramref name="records"/> are looked for, by their names.
    /// <para>
    /// A record is finished when it passes its own check and each of its files is either staged (a regular file, not a
    /// link, of the length and CRC-32 the record gives) or already in place (its target holds just that); the staged
    /// ones are then put in place in the record's order, none before every earlier one is placed. A record that fails
    /// its own check, names a file no save pass writes, or names a file that is neither staged nor in place, or one
    /// whose files cannot all be put in place, is dropped whole: the old files the pass kept are put back over what it
    /// had placed, and its staged files go, with a warning that says which. A record of the earlier form, without
    /// lengths and CRCs, is finished when its staged files are all there or the missing ones are the first of its
    /// order (already put in place), as that writer did, and each staged file is whole as what it stands for: the
    /// preference store's a JSON object, any other as <paramref name="isWhole"/> (given the target's name and the
    /// staged bytes) says; without it, none is.
    /// </para>
    /// <para>
    /// Only what the pass itself kept is put back: a kept old file is a regular file whose length and CRC-32 are those
    /// its list gives, and an empty marker of a target that had none removes from it only the new bytes its list
    /// gives. Anything else at a kept name is set aside with a warning and never used; a kept name that is a second
    /// name of the target's own file, or an empty marker of a target that has none, holds nothing to put back. A pass
    /// of a build that kept no list is undone from the old files it kept that are whole as what they stand for (as
    /// above), and its markers remove only the new bytes its record gives; so is a pass whose list is damaged or gone
    /// while its record (whole or damaged) or the damaged list is left. Where neither note can be trusted, the log
    /// names each file that may still hold the pass's new bytes beside those that hold the pass before, and the file
    /// lines the damaged notes still hold name more kept names to look at.
    /// </para>
    /// <para>
    /// A pass whose record is gone while its list or kept names are left landed when each of its files holds its new
    /// bytes, and what it kept goes; otherwise it did not finish (it stopped before its record, or the record was lost
    /// after some of its renames), and it is undone from what it kept, with a line in the log. With its list damaged,
    /// it landed when each kept name shows its file replaced, and what it kept is set aside.
    /// </para>
    /// </summary>
    public static void Recover(string folder, Func<string, byte[], bool>? isWhole, IReadOnlyList<string> records, IReadOnlyList<string> saveFiles)
    {
        if (!Directory.Exists(folder)) return;
        var passes = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        bool listed = true;
        try
        {
            // Each name is told by its ending: a name pattern would set up a matcher at each start for this one look.
            foreach (var name in new FileSystemEnumerable<string>(folder, static (ref FileSystemEntry entry) => entry.FileName.ToString(), new EnumerationOptions { AttributesToSkip = 0, IgnoreInaccessible = false })
            {
                ShouldIncludePredicate = static (ref FileSystemEntry entry) => entry.FileName.EndsWith(RecordExtension, StringComparison.Ordinal)
                    || (entry.FileName.StartsWith('.') && (entry.FileName.EndsWith(KeptFileList.OldSuffix, StringComparison.Ordinal)
                        || entry.FileName.EndsWith(KeptFileList.AbsentSuffix, StringComparison.Ordinal) || entry.FileName.EndsWith(KeptFileList.ListSuffix, StringComparison.Ordinal))),
            })
            {
                if (name.EndsWith(RecordExtension, StringComparison.Ordinal)) PassOf(passes, name);
                else if (ParseKeptName(name, saveFiles) is { } kept) PassOf(passes, kept.Record).Add(name);
                else if (KeptFileList.RecordOf(name) is { } record && IsPlainName(record)) PassOf(passes, record);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            passes.Clear();
            listed = false;
            Log.Warning("The folder " + folder + " cannot be listed (" + e.Message + "): unfinished save passes are looked for only by the names of their commit records ("
                + (records.Count > 0 ? string.Join(", ", records) : "none given") + "), and the temporary files of interrupted writes in it cannot be found");
        }
        foreach (var record in records)
        {
            if (IsPlainName(record) && record.EndsWith(RecordExtension, StringComparison.Ordinal)) PassOf(passes, record);
        }
        foreach (var (record, kept) in passes) Recover(folder, record, kept, listed, isWhole, saveFiles, EarlierRun);
    }

    private static List<string> PassOf(SortedDictionary<string, List<string>> passes, string record)
    {
        if (!passes.TryGetValue(record, out var kept)) passes.Add(record, kept = []);
        return kept;
    }

    /// <summary>The record and target a kept name stands for, and whether it marks a target that had no file; null for any other name.</summary>
    private static (string Record, string Target, bool Absent)? ParseKeptName(string name, IReadOnlyList<string> saveFiles)
    {
        bool absent = name.EndsWith(KeptFileList.AbsentSuffix, StringComparison.Ordinal);
        if (!absent && !name.EndsWith(KeptFileList.OldSuffix, StringComparison.Ordinal)) return null;
        int end = name.IndexOf(RecordExtension + ".", 1, StringComparison.Ordinal);
        if (name[0] != '.' || end < 0) return null;
        var record = name[1..(end + RecordExtension.Length)];
        var target = name[(end + RecordExtension.Length + 1)..^(absent ? KeptFileList.AbsentSuffix.Length : KeptFileList.OldSuffix.Length)];
        return IsPlainName(record) && IsPassFile(record, target, saveFiles) ? (record, target, absent) : null;
    }

    /// <summary>One file of a record; the identity is null in a record of the earlier form.</summary>
    private readonly record struct Entry(string Target, string Staged, FileIdentity? Written);

    /// <summary>What a record holds: its name, its files, whether it carries lengths and CRCs, and why it is refused, if it is.</summary>
    private sealed record RecordContents(string? Name, List<Entry> Files, bool Checked, string? Refusal);

    /// <summary>
    /// A kept name found to be the pass's own: the old file of its target (<see cref="Old"/> its bytes, when the list
    /// gives them) or the mark that the target had none, which may remove <see cref="Allowed"/> from it.
    /// </summary>
    private sealed record Kept(string Target, string Path, bool Absent, FileIdentity? Old, FileIdentity? New, FileIdentity? Allowed);

    /// <summary>
    /// Settles the pass recorded at <paramref name="recordName"/>; <paramref name="found"/> are the kept names the
    /// folder's listing gave for it, <paramref name="folderListed"/> whether the folder was listed for them.
    /// <paramref name="origin"/> says in the log where the pass comes from.
    /// </summary>
    private static void Recover(string folder, string recordName, List<string> found, bool folderListed, Func<string, byte[], bool>? isWhole, IReadOnlyList<string> saveFiles, string origin)
    {
        var recordPath = Path.Combine(folder, recordName);
        RecordContents? contents = null;
        // A record is a file this writer made: a link, a folder or a named pipe at its name is none.
        if (StoredFile.KindOfEntry(recordPath) == StoredFileKind.Regular)
        {
            var read = StoredFile.Read(recordPath, MaxRecordBytes);
            if (read.Status is StoredFileStatus.Unreadable)
            {
                Log.Error("The commit record " + recordPath + " of an unfinished save pass cannot be read (" + read.Failure + "); it is left as it is");
                return;
            }
            if (read.Status is not StoredFileStatus.Absent) contents = read.IsRead ? Parse(read.Bytes, recordName, saveFiles) : new RecordContents(null, [], false, Damaged);
        }
        var (listStatus, listName, listed) = KeptFileList.Read(folder, recordName, MaxRecordBytes, MaxFileBytes, saveFiles);
        var listPath = Path.Combine(folder, KeptFileList.NameOf(recordName));
        // Where the list cannot be trusted, what the pass kept is judged by itself, as a pass of a build that kept no
        // list is: a kept old file that is whole as what it stands for is the pass's. Neither note can be trusted when
        // the record is damaged or gone as well; a list left without its record, damaged, still says a pass kept files.
        bool alone = listStatus != KeptFileList.Status.Read && (contents is not null || listStatus == KeptFileList.Status.Damaged);
        var notes = new Notes(alone, alone && (contents is null || contents.Refusal == Damaged), folderListed);
        // The kept names: those the listing found, and those of every file the record or the list names, or the
        // preference store's, which a folder that cannot be listed still gives; a damaged note may still name the
        // pass's files, whose kept names are then looked at too (and judged like any other).
        var names = new SortedSet<string>(found, StringComparer.Ordinal);
        var targets = new List<string>();
        List<string> hinted = notes.Untrusted ? [.. LooseTargets(recordPath), .. listStatus == KeptFileList.Status.Damaged ? LooseTargets(listPath) : []] : [];
        foreach (var target in (contents?.Files.Select(static f => f.Target) ?? []).Concat(listed.Select(static f => f.Target)).Concat(hinted).Append(PreferenceStore.FileName))
        {
            if (targets.Contains(target) || !IsPassFile(recordName, target, saveFiles)) continue;
            targets.Add(target);
            foreach (bool absent in (ReadOnlySpan<bool>)[false, true])
            {
                var name = KeptFileList.KeptName(recordName, target, absent);
                if (StoredFile.KindOfEntry(Path.Combine(folder, name)) != StoredFileKind.Absent) names.Add(name);
            }
        }
        if (contents is null && listStatus == KeptFileList.Status.Absent && names.Count == 0) return;
        // With neither note to trust and no kept name left, nothing shows how far the pass got: it may have stopped
        // before it kept any old file, or landed and let them go. Each file its notes still name may then hold it.
        List<string> unshown = notes.Untrusted && names.Count == 0
            ? [.. targets.Where(t => contents?.Files.Exists(f => f.Target == t) == true || hinted.Contains(t))]
            : [];
        var passName = contents?.Name ?? listName ?? "(unnamed)";
        // Without its record, and with its list damaged, a pass whose every kept name shows its file replaced (a whole
        // old file of other bytes, or a marker beside a file) put all of them in place: it landed, and undoing it from
        // what is left could put back only some. What it kept is set aside, not put back.
        bool landedAlone = notes.Untrusted && contents is null && names.Count > 0 && names.All(n => ShowsReached(folder, recordName, n, isWhole, saveFiles) == true);
        var (kept, setAside) = landedAlone ? ([], []) : Judge(folder, recordName, names, contents, listStatus, listed, notes, isWhole, saveFiles, passName);
        if (listStatus == KeptFileList.Status.Damaged) AtomicFile.SetAsideAnyKind(listPath, "it is not a whole list of the files the save pass " + passName + " kept", "file");
        if (landedAlone)
        {
            foreach (var name in names) AtomicFile.SetAsideAnyKind(Path.Combine(folder, name), "the save pass " + passName + " is taken to have landed, so it is not put back", "file");
            Log.Warning("The save pass " + passName + " " + origin + " has no commit record and its list of kept files is damaged, but each file it kept an old file of holds other bytes now ("
                + string.Join(", ", names.Select(n => ParseKeptName(n, saveFiles)!.Value.Target)) + "): it is taken to have landed, and those files hold its new bytes" + NotListed(notes));
        }

        var files = contents?.Files ?? [];
        int placed = 0;
        string? refusal;
        if (contents is not null)
        {
            var staged = new bool[files.Count];
            refusal = contents.Refusal ?? (contents.Checked ? CheckPlaced(folder, files, staged) : CheckStagedByOrder(folder, files, staged, isWhole));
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
                Log.Warning(FormattableString.Invariant($"Finished the save pass {passName} {origin}: {placed} of its {files.Count} files put in place"));
            }
        }
        else
        {
            // Without its record the pass landed only when every file of it holds its new bytes.
            bool landed = landedAlone || (listStatus == KeptFileList.Status.Read && listed.Count > 0 && listed.TrueForAll(f => f.New.IsAt(Path.Combine(folder, f.Target))));
            refusal = landed ? null : RecordLost;
        }
        if (refusal is not null && !Undo(folder, passName, origin, refusal, kept, [.. targets.Union(setAside)], setAside, unshown, contents, listStatus, listed, notes, placed)) return;
        // What is still staged did not land: it goes with the record, and then nothing can undo the pass; the list goes last.
        foreach (var file in files) RemoveEntry(Path.Combine(folder, file.Staged));
        foreach (var file in listed) RemoveEntry(Path.Combine(folder, file.Staged));
        if (contents is not null) AtomicFile.TryDelete(recordPath);
        foreach (var entry in kept) RemoveEntry(entry.Path);
        if (listStatus == KeptFileList.Status.Read) RemoveEntry(listPath);
    }

    private const string RecordLost = "no commit record of it is left";

    /// <summary>
    /// How far the pass's notes can be trusted: whether its kept names are judged by themselves (its list cannot be
    /// trusted), whether its record cannot be either, and whether the folder was listed for its kept names.
    /// </summary>
    private readonly record struct Notes(bool Alone, bool Untrusted, bool Listed);

    /// <summary>What a folder that cannot be listed leaves unseen of a pass whose notes cannot be trusted, for the end of a line.</summary>
    private static string NotListed(Notes notes) =>
        notes.Untrusted && !notes.Listed ? "; the folder was not listed, so only the files its damaged notes still name were looked at" : "";

    /// <summary>The names a damaged record or list at <paramref name="path"/> may still give of its pass's files; none when it cannot be read.</summary>
    private static List<string> LooseTargets(string path)
    {
        if (StoredFile.KindOfEntry(path) != StoredFileKind.Regular) return [];
        var read = StoredFile.Read(path, MaxRecordBytes);
        return read.IsRead ? [.. PassLines.LooseFirstFields(read.Bytes)] : [];
    }

    /// <summary>
    /// What a kept name shows by itself of its target: true when the pass replaced it (a whole old file of other bytes
    /// stands at the name, or an empty marker while the target has a file), false when it did not (the name is the
    /// target's own file or holds its bytes, or an empty marker stands for a target that still has none), null when
    /// the name shows neither.
    /// </summary>
    private static bool? ShowsReached(string folder, string recordName, string name, Func<string, byte[], bool>? isWhole, IReadOnlyList<string> saveFiles)
    {
        if (ParseKeptName(name, saveFiles) is not { } parts || parts.Record != recordName) return null;
        var path = Path.Combine(folder, name);
        var targetPath = Path.Combine(folder, parts.Target);
        if (parts.Absent) return IsEmptyMarker(path) ? StoredFile.KindOfEntry(targetPath) != StoredFileKind.Absent : null;
        if (StoredFile.KindOfEntry(path) != StoredFileKind.Regular) return null;
        if (StoredFile.IsSameFile(path, targetPath) || (FileIdentity.Of(path, MaxFileBytes) is { } bytes && bytes.IsAt(targetPath))) return false;
        return IsWhole(path, parts.Target, isWhole) ? true : null;
    }

    /// <summary>
    /// Tells which kept names are the pass's own (see <see cref="Recover(string, Func{string, byte[], bool}, IReadOnlyList{string}, IReadOnlyList{string})"/>);
    /// every other one is set aside with a warning. Returns the pass's own, and the targets of those set aside.
    /// </summary>
    private static (List<Kept> Own, List<string> SetAside) Judge(string folder, string recordName, IEnumerable<string> names, RecordContents? contents, KeptFileList.Status listStatus,
        List<KeptFile> listed, Notes notes, Func<string, byte[], bool>? isWhole, IReadOnlyList<string> saveFiles, string passName)
    {
        var kept = new List<Kept>();
        var setAside = new List<string>();
        foreach (var name in names)
        {
            if (ParseKeptName(name, saveFiles) is not { } parts || parts.Record != recordName) continue;
            var (_, target, absent) = parts;
            var path = Path.Combine(folder, name);
            var targetPath = Path.Combine(folder, target);
            bool regular = StoredFile.KindOfEntry(path) == StoredFileKind.Regular;
            bool empty = IsEmptyMarker(path);
            var entry = listed.Find(f => f.Target == target);
            Kept? own = null;
            string why;
            if (entry is not null)
            {
                if (!absent && entry.Old is { } old && old.IsAt(path)) own = new Kept(target, path, false, old, entry.New, null);
                else if (absent && entry.Old is null && empty) own = new Kept(target, path, true, null, entry.New, entry.New);
                why = "it is not what the save pass " + passName + " kept there";
            }
            else if (!absent && regular && StoredFile.IsSameFile(path, targetPath))
            {
                // A second name of the target's own file: there is nothing else in it, and nothing to put back.
                own = new Kept(target, path, false, null, null, null);
                why = "";
            }
            else if (absent && empty && StoredFile.KindOfEntry(targetPath) == StoredFileKind.Absent)
            {
                own = new Kept(target, path, true, null, null, null);
                why = "";
            }
            else if (notes.Alone)
            {
                // A pass of a build that kept no list, or one whose list is damaged or gone: an old file whole as what it
                // stands for, a marker limited by the record.
                var written = contents?.Files.Find(f => f.Target == target).Written;
                if (!absent && regular && IsWhole(path, target, isWhole)) own = new Kept(target, path, false, null, written, null);
                else if (absent && empty && written is not null) own = new Kept(target, path, true, null, written, written);
                why = absent ? "no length and CRC of the save pass " + passName + " say what it may remove" : "it is not a whole file of the kind its name stands for";
            }
            else
            {
                why = "no list of the save pass " + passName + " names it";
            }
            if (own is not null)
            {
                kept.Add(own);
            }
            else
            {
                AtomicFile.SetAsideAnyKind(path, why + "; it is not put back", "file");
                setAside.Add(target);
            }
        }
        return (kept, setAside);
    }

    /// <summary>
    /// Undoes a pass that cannot be finished: each old file it kept goes back over its target, and from a target it
    /// found empty only the new bytes it put there are removed. Logs what was done, <paramref name="placedNow"/> being
    /// the files this start put in place before the pass had to stop; false (logged) when an old file cannot be put
    /// back, and then the record, the staged files and the old ones stay for the next start to try again. Of the
    /// <paramref name="unshown"/> files, which nothing the pass left shows as reached or not, each that is there may
    /// hold the new pass, and each that is not holds the pass before (no pass removes a file).
    /// </summary>
    private static bool Undo(string folder, string name, string origin, string refusal, List<Kept> kept, List<string> targets, List<string> setAside, List<string> unshown,
        RecordContents? contents, KeptFileList.Status listStatus, List<KeptFile> listed, Notes notes, int placedNow)
    {
        int putBack = 0;
        // The files shown to hold the pass before: put back, or never reached by the pass.
        var before = new List<string>();
        foreach (var entry in kept)
        {
            var target = Path.Combine(folder, entry.Target);
            try
            {
                if (entry.Absent)
                {
                    // Only the bytes the pass put there go: anything else at the name is not the pass's to remove.
                    bool remove = entry.Allowed is { } allowed && allowed.IsAt(target);
                    if (remove || StoredFile.KindOfEntry(target) == StoredFileKind.Absent) before.Add(entry.Target);
                    if (!remove) continue;
                    File.Delete(target);
                }
                else
                {
                    before.Add(entry.Target);
                    // A target that is still the old file itself, or still holds its bytes, was not reached by the pass's renames.
                    if (StoredFile.IsSameFile(entry.Path, target) || (entry.Old is { } old && entry.New != old && old.IsAt(target))) continue;
                    AtomicFile.MoveEntry(entry.Path, target);
                }
                putBack++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not undo the save pass " + name + " " + origin + " (" + refusal + "): " + entry.Target + " cannot be put back (" + e.Message + "); it is tried again at the next start");
                return false;
            }
        }
        if (putBack > 0) FlushFolder(folder);
        // The files the pass may have reached that no old file of its own can put back.
        var left = new List<string>();
        foreach (var target in targets)
        {
            if (kept.Exists(k => k.Target == target)) continue;
            var path = Path.Combine(folder, target);
            var entry = listed.Find(f => f.Target == target);
            // Where neither note can be trusted, a file whose kept name was set aside may have been reached, whatever it holds.
            bool reached = entry is not null
                ? (entry.Old is { } old ? !old.IsAt(path) : StoredFile.KindOfEntry(path) != StoredFileKind.Absent)
                : contents?.Files.Find(f => f.Target == target).Written is { } written
                    ? written.IsAt(path)
                    : notes.Untrusted && setAside.Contains(target) && StoredFile.KindOfEntry(path) != StoredFileKind.Absent;
            if (reached) left.Add(target);
        }
        foreach (var target in unshown)
        {
            if (left.Contains(target) || before.Contains(target)) continue;
            if (StoredFile.KindOfEntry(Path.Combine(folder, target)) == StoredFileKind.Absent) before.Add(target);
            else left.Add(target);
        }
        if (refusal == RecordLost && putBack == 0 && left.Count == 0)
        {
            // The pass stopped before its record: nothing of it landed, as a kill there leaves it. Without a whole list,
            // only old files it kept that were never replaced show so; with none, nothing is said of its files.
            if (listStatus == KeptFileList.Status.Read) Log.Info("The save pass " + name + " " + origin + " stopped before its commit record: the files of the pass before it are kept");
            else if (notes.Untrusted && (kept.Count > 0 || before.Count > 0)) Log.Info("The save pass " + name + " " + origin + " has no commit record and its list of kept files is damaged: none of its files had been put in place, so the files of the pass before it are kept" + NotListed(notes));
            return true;
        }
        var said = putBack > 0
            ? putBack.ToString(CultureInfo.InvariantCulture) + " of its files it had put in place are put back as they were before it"
            : left.Count > 0
                ? "none of its files can be put back"
                : kept.Count > 0
                    ? "none of its files had been put in place, so the files of the pass before it are kept"
                    : placedNow > 0
                        ? placedNow.ToString(CultureInfo.InvariantCulture) + " of its files put in place now stay, as no old file was kept to put them back"
                        : "nothing of it is put in place now, and no old file was kept to put back any it had placed before";
        if (left.Count > 0 && notes.Untrusted)
        {
            said += "; " + string.Join(", ", left) + " may hold the new pass, as no whole old file of " + (left.Count == 1 ? "it" : "them") + " is left to put back"
                + (before.Count > 0 ? ", while " + string.Join(", ", before) + (before.Count == 1 ? " holds" : " hold") + " the pass before it" : "");
        }
        else if (left.Count > 0)
        {
            said += "; " + string.Join(", ", left) + (left.Count == 1 ? " stays as the pass left it" : " stay as the pass left them") + ", as no old file of the pass's own is left to put back";
        }
        // Where neither note can be trusted, the refusal says so of the list too.
        if (notes.Untrusted) refusal += listStatus == KeptFileList.Status.Damaged ? ", and its list of kept files is damaged" : ", and no list of its kept files is left";
        Log.Warning("Dropped the save pass " + name + " " + origin + " (" + refusal + "): " + said + NotListed(notes));
        return true;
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
            var written = files[i].Written!.Value;
            staged[i] = written.IsAt(Path.Combine(folder, files[i].Staged));
            if (!staged[i] && !written.IsAt(Path.Combine(folder, files[i].Target))) return files[i].Target + " is neither staged nor in place";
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
    /// Whether a file is whole as what its target stands for, where no length and CRC say so: the preference store's
    /// file is one JSON object; any other is as <paramref name="isWhole"/> says, and without it none is.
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
    private static RecordContents Parse(byte[] bytes, string recordName, IReadOnlyList<string> saveFiles)
    {
        var files = new List<Entry>();
        if (!PassLines.TryDecode(bytes, PassHead, unsealed: true, out var name, out var lines, out bool @sealed)) return new RecordContents(name, files, false, Damaged);
        foreach (var fields in lines)
        {
            // Every line of one form: names alone in the earlier, with a length and a CRC in the current, which is sealed.
            if (fields.Length != (@sealed ? 4 : 2) || !IsStagedName(fields[0], fields[1])) return new RecordContents(name, files, false, Damaged);
            FileIdentity? written = null;
            if (@sealed && (written = FileIdentity.Parse(fields[2], fields[3], MaxFileBytes)) is null) return new RecordContents(name, files, false, Damaged);
            files.Add(new Entry(fields[0], fields[1], written));
        }
        foreach (var file in files)
        {
            if (!IsPassFile(recordName, file.Target, saveFiles)) return new RecordContents(name, files, @sealed, "it names " + file.Target + ", which is no file of a save pass");
        }
        return new RecordContents(name, files, @sealed, null);
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0;
}
