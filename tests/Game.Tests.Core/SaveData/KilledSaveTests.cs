using System.Globalization;
using System.Text;
using Host;

namespace Game.Tests.Core.SaveData;

/// <summary>
/// The booted game killed (simulated: the writer's hook throws where the process would die, and the world is started
/// again in this process) at each file step of the save passes of a played run (each file's first byte, its flush, its
/// rename, the commit record's), then relaunched on the same data folder: the records agree with one another
/// as one whole pass left them, and nothing staged is left behind.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class KilledSaveTests
{
    private const int Seed = 5;
    internal const string StatsFile = "zvsvg01_stats.zvg";
    internal const string PlayerFile = "zvsvg01_player.zvg";

    /// <summary>What the player and statistics records count of the same runs.</summary>
    internal readonly record struct Totals(int Runs, int HighScore, int Gems, int Level, int ChallengeScore, int ChallengeGems);

    internal static Totals Read()
    {
        var player = Main.SaveDataPlayer!;
        var stats = Main.SaveDataStats!;
        return new Totals(stats.m_nNumberOfCompletedRuns, player.m_HighScore, player.m_iCurrency, player.m_iLevel, stats.m_nChallengeTotalScore, stats.m_nChallengeTotalGems);
    }

    /// <summary>Plays one run from the title to the results and back; stops early when <paramref name="stop"/> says so.</summary>
    internal static void PlayRun(GameSession session, Func<bool> stop)
    {
        var player = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 4f };
        for (int frame = 0; frame < 60 * 40 && !player.Done && !stop(); frame++) player.Frame();
        // The last passes go in place over the following frames.
        for (int frame = 0; frame < 30 && !stop(); frame++) session.Step();
    }

    private static bool IsPassFile(string path) =>
        path.EndsWith(".zvg", StringComparison.Ordinal) || path.EndsWith("prefs.json", StringComparison.Ordinal) || path.EndsWith(".commit", StringComparison.Ordinal)
        || path.EndsWith(".commit.kept", StringComparison.Ordinal);

    [Fact]
    public void A_kill_at_any_file_step_of_a_runs_save_passes_leaves_records_that_agree()
    {
        using var world = new TestWorld();
        using (var first = new GameSession(world.World, Seed)) PlayRun(first, static () => false);
        world.Restart();
        var saved = Directory.GetFiles(world.DataFolder).Where(static f => !f.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal)).ToDictionary(static f => f, File.ReadAllBytes);

        // What every whole pass of the second launch leaves: the first launch's totals, or those of one pass after them,
        // read as each pass writes its statistics file beside the old one (the player file is written just before it).
        var steps = new List<(string Path, long Written)>();
        var landed = new HashSet<Totals>();
        Restore(world, saved);
        using (var probe = new GameSession(world.World, Seed))
        {
            landed.Add(Read());
            AtomicFile.FaultInjector = (path, written) =>
            {
                steps.Add((path, written));
                if (written == 0 && path.EndsWith(StatsFile, StringComparison.Ordinal)) landed.Add(Read());
            };
            try
            {
                PlayRun(probe, static () => false);
            }
            finally
            {
                AtomicFile.FaultInjector = null;
            }
        }
        var kills = Enumerable.Range(0, steps.Count)
            .Where(i => IsPassFile(steps[i].Path) && (steps[i].Written <= 0 || i + 1 == steps.Count || steps[i + 1].Path != steps[i].Path || steps[i + 1].Written == steps[i].Written))
            .ToArray();
        Assert.Contains(steps, static s => s.Path.EndsWith(".commit", StringComparison.Ordinal) && s.Written == -1);
        Assert.True(landed.Count > 1, "the run saved nothing new");

        var seen = new HashSet<Totals>();
        foreach (var kill in kills)
        {
            Restore(world, saved);
            int step = 0;
            bool killed = false;
            var session = new GameSession(world.World, Seed);
            AtomicFile.FaultInjector = (_, _) =>
            {
                // From the kill on, the process is gone: nothing it does reaches the disk.
                if (step++ >= kill) killed = true;
                if (killed) throw new SimulatedCrashException();
            };
            try
            {
                PlayRun(session, () => killed);
            }
            catch (SimulatedCrashException) { }
            AtomicFile.FaultInjector = null;
            Assert.True(killed, $"the session ended before step {kill} of {Path.GetFileName(steps[kill].Path)}");
            session.Dispose();

            world.KillAndRestart();
            using (new GameSession(world.World, Seed))
            {
                var totals = Read();
                Assert.True(landed.Contains(totals), $"a kill at step {kill} ({Path.GetFileName(steps[kill].Path)}, {steps[kill].Written}) left {totals}");
                seen.Add(totals);
                Assert.Empty(Directory.GetFiles(world.DataFolder, "*.tmp"));
                Assert.Empty(Directory.GetFiles(world.DataFolder, "*.commit"));
                Assert.Empty(Directory.GetFiles(world.DataFolder, "*.damaged-*"));
            }
            world.Restart();
        }
        // Kills before a pass's commit record keep the pass before it; kills after it are finished at the relaunch.
        Assert.True(seen.Count > 1, "every kill left the same records");
    }

    /// <summary>
    /// A booted game's second launch killed (simulated) after the given number of renames of the recorded pass that counts its run:
    /// the totals and the files as the pass before left them, the commit record's path and each target's staged file.
    /// </summary>
    internal sealed record KilledPass(Totals Before, Dictionary<string, byte[]> Old, string Record, Dictionary<string, string> Staged);

    /// <summary>
    /// Plays a launch, then a second one killed (simulated) after <paramref name="renames"/> renames of the pass that
    /// counts its run: the kill comes at the system call before the next rename, or, after the last, before the record's
    /// removal.
    /// </summary>
    internal static KilledPass KillAtRename(TestWorld world, int renames)
    {
        using (var first = new GameSession(world.World, Seed)) PlayRun(first, static () => false);
        world.Restart();
        var record = Path.Combine(world.DataFolder, "zvsvg01.commit");

        var session = new GameSession(world.World, Seed);
        var before = Read();
        Dictionary<string, byte[]>? old = null;
        bool armed = false, killed = false;
        int renamed = 0;
        AtomicFile.FaultInjector = (path, written) =>
        {
            if (killed) throw new SimulatedCrashException();
            // Armed by the pass whose statistics count the run, as it writes them beside the old files of the pass before.
            if (written == 0 && path.EndsWith(StatsFile, StringComparison.Ordinal) && !armed && Read().Runs != before.Runs)
            {
                armed = true;
                old = Directory.GetFiles(world.DataFolder).Where(IsTarget).ToDictionary(static f => f, File.ReadAllBytes);
            }
            // Once its record is written, each call comes just before one of its files' renames or, last, the record's removal.
            if (!armed || (path == record && written != -1) || !File.Exists(record)) return;
            killed = renamed++ == renames;
            if (killed) throw new SimulatedCrashException();
        };
        try
        {
            PlayRun(session, () => killed);
        }
        catch (SimulatedCrashException) { }
        AtomicFile.FaultInjector = null;
        Assert.True(killed, $"the run's pass did not reach rename {renames + 1}");
        session.Dispose();
        var staged = File.ReadAllLines(record).Where(static l => l.StartsWith("file\t", StringComparison.Ordinal)).Select(static l => l.Split('\t'))
            .ToDictionary(static e => e[1], e => Path.Combine(world.DataFolder, e[2]));
        return new KilledPass(before, old!, record, staged);
    }

    /// <summary>The game's check of a staged file of an earlier-form pass, as the host gives it to the world.</summary>
    private static Func<string, byte[], bool> StagedFileCheck => Zorvane.SaveData.cSaveDataComponent.StagedFileCheck(new WorldOptions { DataFolder = "" }.Identifier);

    /// <summary>
    /// The booted game killed (simulated) after the given number of renames of a recorded pass that counts the second launch's
    /// run; then the pass's commit record or a staged file is damaged, a staged file lost, the record deleted, or the
    /// record sealed anew (its CRC true) naming beside its files one of their form that no save component writes, before
    /// the relaunch (also for a pass as the previous build left it, which kept no list of its old files). The pass is
    /// dropped whole: every file it writes (the player and statistics records and the preferences) is as the pass
    /// before it left them, no other file appears, the log says so, and nothing staged, recorded or kept is left.
    /// </summary>
    [Theory]
    [InlineData(0, "the player's staged name damaged in the record")]
    [InlineData(0, "the player's staged file missing")]
    [InlineData(0, "the player's staged file damaged")]
    [InlineData(1, "the record damaged")]
    [InlineData(2, "the record damaged")]
    [InlineData(3, "the record damaged")]
    [InlineData(1, "the preferences' staged file missing")]
    [InlineData(2, "the preferences' staged file missing")]
    [InlineData(3, "the preferences' staged file missing")]
    [InlineData(1, "the record deleted")]
    [InlineData(2, "the record deleted")]
    [InlineData(2, "the record damaged, the pass as the previous build left it")]
    [InlineData(0, "the record sealed anew naming zvsvg01_evil.zvg beside its files")]
    [InlineData(1, "the record sealed anew naming zvsvg01_evil.zvg beside its files")]
    public void A_recorded_pass_with_a_damaged_or_missing_entry_lands_nothing(int renames, string damage)
    {
        using var world = new TestWorld(stagedFileCheck: StagedFileCheck);
        var (before, old, record, staged) = KillAtRename(world, renames);
        switch (damage)
        {
            case "the player's staged name damaged in the record":
                // The last digit of the name, 0-9 or a-f, becomes another digit: still a name of the writer's form.
                var name = Path.GetFileName(staged[PlayerFile]);
                var other = name[..^5] + (name[^5] == '0' ? '1' : '0') + name[^4..];
                File.WriteAllText(record, File.ReadAllText(record).Replace(name, other, StringComparison.Ordinal));
                break;
            case "the player's staged file missing": File.Delete(staged[PlayerFile]); break;
            case "the player's staged file damaged":
                var bytes = File.ReadAllBytes(staged[PlayerFile]);
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(staged[PlayerFile], bytes);
                break;
            case "the record damaged" or "the record damaged, the pass as the previous build left it":
                var text = File.ReadAllBytes(record);
                text[text.Length / 2] ^= 0x01;
                File.WriteAllBytes(record, text);
                // That build kept its old files under the same names, but wrote no list of them.
                if (damage.EndsWith("previous build left it", StringComparison.Ordinal)) File.Delete(Path.Combine(world.DataFolder, ".zvsvg01.commit.kept"));
                break;
            case "the record deleted": File.Delete(record); break;
            case "the record sealed anew naming zvsvg01_evil.zvg beside its files":
                // A file of the save files' form that no save component writes, staged whole with a player record's bytes.
                var evil = ".zvsvg01_evil.zvg." + Guid.NewGuid().ToString("N") + ".tmp";
                File.Copy(File.Exists(staged[PlayerFile]) ? staged[PlayerFile] : Path.Combine(world.DataFolder, PlayerFile), Path.Combine(world.DataFolder, evil));
                var lines = File.ReadAllText(record).Split('\n');
                var player = lines.Single(static l => l.StartsWith("file\t" + PlayerFile + "\t", StringComparison.Ordinal)).Split('\t');
                var files = lines[1..^2].Append("file\tzvsvg01_evil.zvg\t" + evil + "\t" + player[3] + "\t" + player[4]).ToArray();
                var sealedText = lines[0] + "\n" + string.Concat(files.Select(static l => l + "\n")) + "end\t" + files.Length.ToString(CultureInfo.InvariantCulture) + "\t";
                File.WriteAllText(record, sealedText + System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes(sealedText)).ToString("x8", CultureInfo.InvariantCulture) + "\n");
                break;
            default: File.Delete(staged[PreferenceStore.FileName]); break;
        }

        world.KillAndRestart();
        foreach (var (file, bytes) in old) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), Path.GetFileName(file) + " is not as the pass before left it");
        Assert.Equal(old.Keys.Order(StringComparer.Ordinal), Directory.GetFiles(world.DataFolder).Where(IsTarget).Order(StringComparer.Ordinal));
        using (new GameSession(world.World, Seed))
        {
            Assert.Equal(before, Read());
            Assert.Contains(world.Log.Messages(LogType.Warning), m => m.StartsWith("Dropped the save pass", StringComparison.Ordinal)
                && m.Contains(renames == 0 ? "the files of the pass before it are kept" : "of its files it had put in place are put back", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(world.DataFolder, "*.tmp"));
            Assert.Empty(Directory.GetFiles(world.DataFolder, "*.commit*"));
            Assert.Empty(Directory.GetFiles(world.DataFolder, "*.damaged-*"));
        }
    }

    /// <summary>
    /// The booted game killed (simulated) after the given number of renames of the pass that counts the second launch's run (the
    /// player's record is its first file, the preferences its fourth and last), its record then damaged and a name the
    /// pass keeps an old file under damaged as a hostile world would. Only what the pass kept goes back: a marker beside
    /// a kept file, or in its place, deletes neither the player's record nor the preferences; a link out or a junk file
    /// in place of the player's kept record never goes over it. Each file is byte for byte as the pass before left it,
    /// or as the pass left it where what it kept of that file is gone; the player's record is read at the relaunch,
    /// and what was not the pass's is set aside as it was.
    /// </summary>
    [Theory]
    [InlineData(1, "an empty marker beside the player's kept record", null)]
    [InlineData(1, "an empty marker in place of the player's kept record", PlayerFile)]
    [InlineData(4, "an empty marker beside the preferences' kept file", null)]
    [InlineData(4, "an empty marker in place of the preferences' kept file", PreferenceStore.FileName)]
    [InlineData(1, "a link out in place of the player's kept record", PlayerFile)]
    [InlineData(1, "a junk file in place of the player's kept record", PlayerFile)]
    [InlineData(0, "a junk file in place of the player's kept record", null)]
    public void A_dropped_pass_of_the_booted_game_puts_back_only_what_it_kept(int renames, string damage, string? leftAsThePassLeftIt)
    {
        using var world = new TestWorld(stagedFileCheck: StagedFileCheck);
        var (_, old, record, _) = KillAtRename(world, renames);
        var after = Directory.GetFiles(world.DataFolder).Where(IsTarget).ToDictionary(static f => f, File.ReadAllBytes);
        var text = File.ReadAllBytes(record);
        text[text.Length / 2] ^= 0x01;
        File.WriteAllBytes(record, text);
        var target = damage.Contains("player", StringComparison.Ordinal) ? PlayerFile : PreferenceStore.FileName;
        var kept = Path.Combine(world.DataFolder, ".zvsvg01.commit." + target + ".old");
        var placed = kept;
        var outside = Path.Combine(Path.GetTempPath(), "velvetcomet-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(outside, [1, 2, 3]);
        try
        {
            if (damage.Contains("in place of", StringComparison.Ordinal)) File.Delete(kept);
            if (damage.StartsWith("an empty marker", StringComparison.Ordinal)) File.WriteAllBytes(placed = kept[..^".old".Length] + ".none", []);
            else if (damage.StartsWith("a link out", StringComparison.Ordinal)) File.CreateSymbolicLink(kept, outside);
            else File.WriteAllText(kept, "junk");

            world.KillAndRestart();

            foreach (var (file, bytes) in old)
            {
                var expected = Path.GetFileName(file) == leftAsThePassLeftIt ? after[file] : bytes;
                Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(file)), Path.GetFileName(file) + " is neither as the pass before nor as the pass left it");
                Assert.Equal(StoredFileKind.Regular, StoredFile.KindOfEntry(file));
            }
            var aside = Assert.Single(Directory.GetFileSystemEntries(world.DataFolder, "*.damaged-*"));
            Assert.StartsWith(placed + ".damaged-", aside, StringComparison.Ordinal);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(outside));
            Assert.True(world.Log.Messages(LogType.Warning).Any(m => m.StartsWith("Dropped the save pass", StringComparison.Ordinal)
                && (leftAsThePassLeftIt is null || m.Contains(leftAsThePassLeftIt + " stays as the pass left it", StringComparison.Ordinal))), string.Join("\n", world.Log.Messages(LogType.Warning)));
            // The player's record is read, not refused or set aside.
            using (new GameSession(world.World, Seed)) Assert.False(Main.SaveDataComponentPlayer!.ReadFailed);
            Assert.Empty(Directory.GetFiles(world.DataFolder, "*.tmp"));
            Assert.DoesNotContain(Directory.GetFiles(world.DataFolder, ".zvsvg01.commit.*"), static f => !f.Contains(".damaged-", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>The kill points (after one to three of the pass's four renames) crossed with the damage to its notes.</summary>
    public static TheoryData<int, string> DamagedNotes()
    {
        var rows = new TheoryData<int, string>();
        foreach (int renames in (int[])[1, 2, 3])
        {
            foreach (var damage in (string[])["a byte of a file line of the record", "a bit of the list", "the list deleted", "a record byte and a list bit", "a record byte, the list deleted"])
            {
                rows.Add(renames, damage);
            }
        }
        return rows;
    }

    /// <summary>
    /// The booted game killed (simulated) after the given number of renames of the pass that counts the second launch's run, then
    /// its commit record, its list of kept files, or both damaged, or the list deleted. A whole record still finishes
    /// the pass, byte for byte; where the record is damaged and the list cannot be trusted either, the old files the
    /// pass kept are judged by themselves and put back: each file the pass writes is byte for byte as the pass before
    /// left it, the records read at the relaunch count the same runs, the warning counts each file put back, and no
    /// line of the log says the pass before is kept while a file holds the new one.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedNotes))]
    public void A_pass_whose_record_and_list_are_damaged_leaves_the_records_of_one_pass_and_says_which(int renames, string damage)
    {
        using var world = new TestWorld(stagedFileCheck: StagedFileCheck);
        var (before, old, record, staged) = KillAtRename(world, renames);
        // The pass's own bytes: those already in place, and those still staged.
        var landed = old.Keys.ToDictionary(static f => f, f => staged.TryGetValue(Path.GetFileName(f), out var s) && File.Exists(s) ? File.ReadAllBytes(s) : File.ReadAllBytes(f));
        var list = Path.Combine(world.DataFolder, ".zvsvg01.commit.kept");
        bool recordDamaged = damage.Contains("record", StringComparison.Ordinal);
        if (recordDamaged)
        {
            // One byte of the first file line, the player's, in the name of its target.
            var bytes = File.ReadAllBytes(record);
            int line = Array.IndexOf(bytes, (byte)'\n') + 1;
            bytes[line + 10] ^= 0x01;
            File.WriteAllBytes(record, bytes);
        }
        if (damage.Contains("list deleted", StringComparison.Ordinal))
        {
            File.Delete(list);
        }
        else if (damage.Contains("list", StringComparison.Ordinal))
        {
            var bytes = File.ReadAllBytes(list);
            bytes[bytes.Length / 2] ^= 0x04;
            File.WriteAllBytes(list, bytes);
        }

        world.KillAndRestart();

        var expected = recordDamaged ? old : landed;
        foreach (var (file, bytes) in expected)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), Path.GetFileName(file) + " is not as " + (recordDamaged ? "the pass before" : "the pass") + " left it\n" + string.Join("\n", world.Log.Messages(LogType.Warning)));
        }
        Assert.DoesNotContain(world.Log.Entries, static e => e.Message.Contains("of the pass before it are kept", StringComparison.Ordinal));
        if (recordDamaged)
        {
            Assert.Contains(world.Log.Messages(LogType.Warning), m => m.StartsWith("Dropped the save pass", StringComparison.Ordinal)
                && m.Contains(FormattableString.Invariant($"{renames} of its files it had put in place are put back"), StringComparison.Ordinal));
        }
        using (new GameSession(world.World, Seed))
        {
            if (recordDamaged) Assert.Equal(before, Read());
            else Assert.Equal(before.Runs + 1, Read().Runs);
        }
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.tmp"));
        // A damaged list is set aside as it was; nothing recorded or kept is left at its own name.
        Assert.DoesNotContain(Directory.GetFiles(world.DataFolder, "*.commit*"), static f => !f.Contains(".damaged-", StringComparison.Ordinal));
    }

    /// <summary>
    /// A save pass of the earlier form (its record names files without lengths or CRCs) left with its player and
    /// statistics files staged, each a later launch's record: at the relaunch it is finished when both staged files
    /// are whole records, and dropped, the old files kept, when one is cut short.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_pass_of_the_earlier_form_lands_only_when_each_staged_file_is_a_whole_record(bool cutShort, int runs)
    {
        using var world = new TestWorld(stagedFileCheck: StagedFileCheck);
        using (var first = new GameSession(world.World, Seed)) PlayRun(first, static () => false);
        world.Restart();
        string[] targets = [PlayerFile, StatsFile];
        var old = targets.ToDictionary(static t => t, t => File.ReadAllBytes(Path.Combine(world.DataFolder, t)));
        using (var second = new GameSession(world.World, Seed)) PlayRun(second, static () => false);
        world.Restart();
        var record = "pass\tsave 9\n";
        foreach (var target in targets)
        {
            var path = Path.Combine(world.DataFolder, target);
            var staged = "." + target + "." + Guid.NewGuid().ToString("N") + ".tmp";
            var bytes = File.ReadAllBytes(path);
            File.WriteAllBytes(Path.Combine(world.DataFolder, staged), cutShort && target == StatsFile ? bytes[..^8] : bytes);
            File.WriteAllBytes(path, old[target]);
            record += "file\t" + target + "\t" + staged + "\n";
        }
        File.WriteAllText(Path.Combine(world.DataFolder, "zvsvg01.commit"), record + "end\t2\n");

        world.KillAndRestart();
        using (new GameSession(world.World, Seed)) Assert.Equal(runs, Main.SaveDataStats!.m_nNumberOfCompletedRuns);
        Assert.Contains(world.Log.Messages(LogType.Warning), m => m.StartsWith(cutShort ? "Dropped the save pass save 9" : "Finished the save pass save 9", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.commit*"));
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.damaged-*"));
    }

    /// <summary>A file a save pass puts in place: a record file or the preferences.</summary>
    private static bool IsTarget(string path) => path.EndsWith(".zvg", StringComparison.Ordinal) || path.EndsWith(PreferenceStore.FileName, StringComparison.Ordinal);

    /// <summary>Puts the first launch's files back and starts a fresh world on them.</summary>
    private static void Restore(TestWorld world, Dictionary<string, byte[]> saved)
    {
        world.Restart();
        foreach (var file in Directory.GetFiles(world.DataFolder))
        {
            if (!file.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal)) File.Delete(file);
        }
        foreach (var (file, bytes) in saved) File.WriteAllBytes(file, bytes);
        world.Restart();
    }
}
