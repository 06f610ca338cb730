using System.Globalization;
using System.Text;

namespace Engine.Tests.Storage;

/// <summary>
/// What the start does with a save pass that an earlier run left between its commit record and its end. The earlier
/// run's kill is simulated in this process: the writer's hook throws where the process would die, and the world is
/// torn down with every write failing (<see cref="TestWorld.KillAndRestart"/>).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FileTransactionTests : IDisposable
{
    /// <summary>The passes here write "new" over "old": a file is whole when it holds all of one of them.</summary>
    private readonly TestWorld m_World = new(stagedFileCheck: static (_, bytes) => bytes.AsSpan().SequenceEqual("new"u8) || bytes.AsSpan().SequenceEqual("old"u8), saveFiles: ["game_a.dat", "game_b.dat"]);

    public void Dispose() => m_World.Dispose();

    private string PathOf(string name) => Path.Combine(m_World.DataFolder, name);

    private string Record => PathOf("game.commit");

    /// <summary>A pass of two files, "old" in place and "new" staged, stepped until its commit record is on the disk.</summary>
    private (FileTransaction Pass, AtomicFile.PendingWrite A, AtomicFile.PendingWrite B) RecordedPass()
    {
        AtomicFile.WriteAllText(PathOf("game_a.dat"), "old");
        AtomicFile.WriteAllText(PathOf("game_b.dat"), "old");
        var pass = new FileTransaction(Record, "save 7");
        var a = AtomicFile.Stage(PathOf("game_a.dat"), static s => s.Write("new"u8));
        var b = AtomicFile.Stage(PathOf("game_b.dat"), static s => s.Write("new"u8));
        pass.Add(a);
        pass.Add(b);
        while (!pass.IsRecorded) Assert.True(pass.Step());
        return (pass, a, b);
    }

    /// <summary>
    /// A recorded pass is finished at the relaunch however far its renames got; a record that is torn or damaged, or
    /// that names a file which is neither staged (as the record gives its length and CRC) nor in place, is dropped with
    /// its staged files and the old files stay. Either way the two files agree, nothing staged and no record is left,
    /// and the log says what was done. A pass dropped after some of its renames is undone whole: the old files it had
    /// replaced are put back. A record of the earlier form, without lengths and CRCs, is still finished when each of its
    /// staged files is whole.
    /// </summary>
    [Theory]
    [InlineData("recorded", "new", "Finished the save pass")]
    [InlineData("first file in place", "new", "Finished the save pass")]
    [InlineData("every file in place, record left", "new", null)]
    [InlineData("a staged file missing", "old", "Dropped the save pass")]
    [InlineData("record torn", "old", "Dropped the save pass")]
    [InlineData("record of another kind", "old", "Dropped the save pass")]
    [InlineData("first staged name damaged", "old", "Dropped the save pass")]
    [InlineData("first staged file missing", "old", "Dropped the save pass")]
    [InlineData("first staged file damaged", "old", "Dropped the save pass")]
    [InlineData("first staged file cut short", "old", "Dropped the save pass")]
    [InlineData("a length damaged, record checksum made anew", "old", "Dropped the save pass")]
    [InlineData("a checksum damaged, record checksum made anew", "old", "Dropped the save pass")]
    [InlineData("record of the earlier form", "new", "Finished the save pass")]
    [InlineData("record of the earlier form, first file in place", "new", "Finished the save pass")]
    [InlineData("record of the earlier form, a staged file cut short", "old", "Dropped the save pass")]
    [InlineData("first file in place, record torn", "old", "1 of its files it had put in place are put back")]
    [InlineData("first file in place, a staged file missing", "old", "1 of its files it had put in place are put back")]
    [InlineData("every file in place, record left, record torn", "old", "2 of its files it had put in place are put back")]
    [InlineData("record of the earlier form, the second staged file missing", "old", "Dropped the save pass")]
    [InlineData("the pass's name damaged in the record, its files whole", "old", "Dropped the save pass")]
    [InlineData("first file in place, record torn, written by the previous build", "old", "1 of its files it had put in place are put back")]
    public void A_pass_left_by_a_killed_run_lands_whole_or_not_at_all(string state, string expected, string? logged)
    {
        var (pass, a, b) = RecordedPass();
        switch (state)
        {
            case "record of the earlier form, the second staged file missing":
                File.WriteAllText(Record, EarlierForm(a.StagedPath, b.StagedPath));
                File.Delete(b.StagedPath);
                break;
            case "the pass's name damaged in the record, its files whole":
                File.WriteAllText(Record, File.ReadAllText(Record).Replace("save 7", "save 8", StringComparison.Ordinal));
                break;
            case "first file in place, record torn, written by the previous build":
                // That build kept its old files under the same names but wrote no list of them.
                pass.Step();
                File.Delete(PathOf(".game.commit.kept"));
                Tear();
                break;
            case "first file in place": pass.Step(); break;
            case "every file in place, record left" or "every file in place, record left, record torn":
                AtomicFile.FaultInjector = static (_, written) => { if (written == -1) throw new SimulatedCrashException(); };
                pass.Step();
                Assert.Throws<SimulatedCrashException>(() => pass.Step());
                AtomicFile.FaultInjector = null;
                Assert.True(File.Exists(Record));
                if (state.EndsWith("record torn", StringComparison.Ordinal)) Tear();
                break;
            case "first file in place, record torn":
                pass.Step();
                Tear();
                break;
            case "first file in place, a staged file missing":
                pass.Step();
                File.Delete(b.StagedPath);
                break;
            case "record of the earlier form, a staged file cut short":
                File.WriteAllText(Record, EarlierForm(a.StagedPath, b.StagedPath));
                File.WriteAllBytes(b.StagedPath, "ne"u8.ToArray());
                break;
            case "a staged file missing": File.Delete(b.StagedPath); break;
            case "record torn": Tear(); break;
            case "record of another kind": File.WriteAllText(Record, "{\"files\":[\"game_a.dat\"]}"); break;
            case "first staged name damaged": File.WriteAllText(Record, FlipOneBit(File.ReadAllText(Record), Path.GetFileName(a.StagedPath))); break;
            case "first staged file missing": File.Delete(a.StagedPath); break;
            case "first staged file damaged": File.WriteAllBytes(a.StagedPath, "nEw"u8.ToArray()); break;
            case "first staged file cut short": File.WriteAllBytes(a.StagedPath, "ne"u8.ToArray()); break;
            case "a length damaged, record checksum made anew": RewriteFirstEntry(fields => fields[3] = "4"); break;
            case "a checksum damaged, record checksum made anew": RewriteFirstEntry(fields => fields[4] = "0badc0de"); break;
            case "record of the earlier form": File.WriteAllText(Record, EarlierForm(a.StagedPath, b.StagedPath)); break;
            case "record of the earlier form, first file in place":
                File.WriteAllText(Record, EarlierForm(a.StagedPath, b.StagedPath));
                File.Move(a.StagedPath, PathOf("game_a.dat"), overwrite: true);
                break;
        }

        m_World.KillAndRestart();

        Assert.Equal((expected, expected), (File.ReadAllText(PathOf("game_a.dat")), File.ReadAllText(PathOf("game_b.dat"))));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.commit*"));
        if (logged is not null) Assert.Contains(m_World.Log.Messages(LogType.Warning), m => m.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>The names a pass keeps its old files under, marks a target without a file, and lists what it kept.</summary>
    private string[] KeptNames() => [.. Directory.GetFileSystemEntries(m_World.DataFolder, ".game.commit.*").Select(Path.GetFileName).Where(static n => !n!.Contains(".damaged-", StringComparison.Ordinal)).Cast<string>()];

    /// <summary>What was set aside: each entry's name without its time stamp, and what it holds or where it leads.</summary>
    private string[] SetAside() =>
        [.. Directory.GetFileSystemEntries(m_World.DataFolder, "*.damaged-*").Select(static p => Path.GetFileName(p)[..Path.GetFileName(p).IndexOf(".damaged-", StringComparison.Ordinal)] + " "
            + (new FileInfo(p).LinkTarget is { } target ? "-> " + Path.GetFileName(target) : File.ReadAllText(p))).Order(StringComparer.Ordinal)];

    /// <summary>
    /// A pass killed (simulated) once its first file is in place, then its record torn and a name it keeps an old file under
    /// damaged as a hostile world would: only what the pass kept goes back. A marker beside the kept old file, or in
    /// its place, deletes no file; a link out or a junk file in its place, or a kept file whose bytes changed, is never
    /// put over the file. What is not the pass's is set aside as it was; a file whose kept old file is gone stays as the
    /// pass left it, and the log says which, while the other file goes back as it was.
    /// </summary>
    [Theory]
    [InlineData("a marker beside the first kept file", "old", " ")]
    [InlineData("a marker in place of the first kept file", "new", " ")]
    [InlineData("a link out in place of the first kept file", "new", "-> ")]
    [InlineData("a junk file in place of the first kept file", "new", "junk")]
    [InlineData("the first kept file's bytes changed", "new", "odd")]
    public void A_dropped_pass_puts_back_only_the_old_files_it_kept(string damage, string first, string setAside)
    {
        var (pass, _, _) = RecordedPass();
        pass.Step();
        Tear();
        var old = PathOf(".game.commit.game_a.dat.old");
        var marker = PathOf(".game.commit.game_a.dat.none");
        var outside = Path.Combine(Path.GetTempPath(), "velvetcomet-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "evil");
        try
        {
            if (damage != "the first kept file's bytes changed" && damage != "a marker beside the first kept file") File.Delete(old);
            switch (damage)
            {
                case "a link out in place of the first kept file": File.CreateSymbolicLink(old, outside); setAside += Path.GetFileName(outside); break;
                case "a junk file in place of the first kept file": File.WriteAllText(old, "junk"); break;
                case "the first kept file's bytes changed": File.WriteAllText(old, "odd"); break;
                default: File.WriteAllBytes(marker, []); break;
            }
            var placed = damage.Contains("marker", StringComparison.Ordinal) ? ".game.commit.game_a.dat.none" : ".game.commit.game_a.dat.old";

            m_World.KillAndRestart();

            Assert.Equal((first, "old"), (File.ReadAllText(PathOf("game_a.dat")), File.ReadAllText(PathOf("game_b.dat"))));
            Assert.Equal(StoredFileKind.Regular, StoredFile.KindOfEntry(PathOf("game_a.dat")));
            Assert.Equal([(placed + " " + setAside).TrimEnd()], SetAside().Select(static e => e.TrimEnd()));
            Assert.Equal("evil", File.ReadAllText(outside));
            Assert.Empty(KeptNames());
            Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
            var dropped = Assert.Single(m_World.Log.Messages(LogType.Warning), static m => m.StartsWith("Dropped the save pass save 7", StringComparison.Ordinal));
            Assert.Equal(first == "new", dropped.Contains("game_a.dat stays as the pass left it", StringComparison.Ordinal));
            Assert.Contains(m_World.Log.Messages(LogType.Warning), m => m.StartsWith("Set aside file " + PathOf(placed), StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// A pass of "new" over "old" and of <paramref name="b"/> over <paramref name="bOld"/> (over no file when null), killed
    /// (simulated) once both files are in place, just before its record would go.
    /// </summary>
    private void KilledWithEveryFileInPlace(string? bOld, string b)
    {
        AtomicFile.WriteAllText(PathOf("game_a.dat"), "old");
        if (bOld is not null) AtomicFile.WriteAllText(PathOf("game_b.dat"), bOld);
        var pass = new FileTransaction(Record, "save 7");
        pass.Add(AtomicFile.Stage(PathOf("game_a.dat"), static s => s.Write("new"u8)));
        pass.Add(AtomicFile.Stage(PathOf("game_b.dat"), s => s.Write(Encoding.UTF8.GetBytes(b))));
        AtomicFile.FaultInjector = static (_, written) => { if (written == -1) throw new SimulatedCrashException(); };
        Assert.Throws<SimulatedCrashException>(() => pass.Finish());
        AtomicFile.FaultInjector = null;
    }

    /// <summary>
    /// A pass whose second file's new bytes are the ones it already held, killed (simulated) once both files are in place and its
    /// record torn: both files hold the pass before, and the log counts both as put back.
    /// </summary>
    [Fact]
    public void A_dropped_pass_counts_every_file_it_put_in_place_and_puts_back_though_its_bytes_did_not_change()
    {
        KilledWithEveryFileInPlace("same", "same");
        Tear();

        m_World.KillAndRestart();

        Assert.Equal(("old", "same"), (File.ReadAllText(PathOf("game_a.dat")), File.ReadAllText(PathOf("game_b.dat"))));
        Assert.Contains(m_World.Log.Messages(LogType.Warning), static m => m.EndsWith("(its commit record is damaged): 2 of its files it had put in place are put back as they were before it", StringComparison.Ordinal));
        Assert.Empty(KeptNames());
    }

    /// <summary>
    /// A pass whose record is lost after the given number of its renames (the record deleted, the old files it kept
    /// still there): a pass that put some but not all of its files in place is put back whole, with a warning; one
    /// that put none is the pass before, said in an information line; one that put all has landed, and nothing is said.
    /// Nothing it kept or listed is left.
    /// </summary>
    [Theory]
    [InlineData(0, "old", "old", "stopped before its commit record: the files of the pass before it are kept")]
    [InlineData(1, "old", "old", "(no commit record of it is left): 1 of its files it had put in place are put back as they were before it")]
    [InlineData(2, "new", "new", null)]
    public void A_pass_whose_record_is_lost_after_some_of_its_renames_is_put_back_whole_and_said(int renames, string a, string b, string? logged)
    {
        var (pass, _, _) = RecordedPass();
        AtomicFile.FaultInjector = static (_, written) => { if (written == -1) throw new SimulatedCrashException(); };
        if (renames >= 1) Assert.True(pass.Step());
        // The second rename is the last: the kill comes just before the record would go.
        if (renames == 2) Assert.Throws<SimulatedCrashException>(() => pass.Step());
        AtomicFile.FaultInjector = null;
        File.Delete(Record);

        m_World.KillAndRestart();

        Assert.Equal((a, b), (File.ReadAllText(PathOf("game_a.dat")), File.ReadAllText(PathOf("game_b.dat"))));
        Assert.Empty(KeptNames());
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.damaged-*"));
        var said = m_World.Log.Entries.Where(static e => e.Message.Contains("save 7", StringComparison.Ordinal)).ToArray();
        if (logged is null) Assert.Empty(said);
        else Assert.Equal(renames == 0 ? LogType.Info : LogType.Warning, Assert.Single(said, e => e.Message.EndsWith(logged, StringComparison.Ordinal)).Type);
    }

    /// <summary>
    /// A pass that writes a file which did not exist before, dropped once it has put that file in place: the file is
    /// gone again, neither empty nor new, as the pass before had none, and the other file is back as it was. A pass of
    /// the previous build, which kept no list of its old files, removes it too where its record names the bytes it put there.
    /// </summary>
    [Theory]
    [InlineData("record torn", false)]
    [InlineData("the first file's length damaged, record sealed anew", false)]
    [InlineData("the first file's length damaged, record sealed anew", true)]
    public void A_dropped_pass_over_a_file_that_did_not_exist_leaves_no_file_there(string damage, bool previousBuild)
    {
        KilledWithEveryFileInPlace(null, "new");
        Assert.Equal("new", File.ReadAllText(PathOf("game_b.dat")));
        if (previousBuild) File.Delete(PathOf(".game.commit.kept"));
        if (damage == "record torn") Tear();
        else RewriteFirstEntry(static fields => fields[3] = "4");

        m_World.KillAndRestart();

        Assert.Equal(("old", StoredFileKind.Absent), (File.ReadAllText(PathOf("game_a.dat")), StoredFile.KindOfEntry(PathOf("game_b.dat"))));
        Assert.Contains(m_World.Log.Messages(LogType.Warning), static m => m.Contains("2 of its files it had put in place are put back", StringComparison.Ordinal));
        Assert.Empty(KeptNames());
    }

    /// <summary>
    /// A pass killed (simulated) after the given number of its renames, then both its notes damaged: its record torn or deleted,
    /// and its list of kept files damaged by one bit or deleted; in two rows also the first file's kept old file cut
    /// short, or the second file one the pass made where there was none. The old files it kept are judged by themselves:
    /// each that is whole goes back, a pass whose every kept file was replaced and whose record is gone landed, and
    /// where the pass before cannot be shown the log names the file that may hold the new pass and those that hold the
    /// pass before. No line says the pass before is kept while a file holds the new one. In the last row the pass was
    /// killed once its list was written, before it kept any old file (renames -1): no kept name shows how far it got,
    /// so each file its damaged list names may hold the new pass, and the warning says so.
    /// </summary>
    [Theory]
    [InlineData(0, "record torn, list bit", "old", "old", "(its commit record is damaged, and its list of kept files is damaged): none of its files had been put in place, so the files of the pass before it are kept")]
    [InlineData(1, "record torn, list bit", "old", "old", "(its commit record is damaged, and its list of kept files is damaged): 1 of its files it had put in place are put back as they were before it")]
    [InlineData(2, "record torn, list bit", "old", "old", "(its commit record is damaged, and its list of kept files is damaged): 2 of its files it had put in place are put back as they were before it")]
    [InlineData(1, "record torn, list deleted", "old", "old", "(its commit record is damaged, and no list of its kept files is left): 1 of its files it had put in place are put back as they were before it")]
    [InlineData(0, "record deleted, list bit", "old", "old", "has no commit record and its list of kept files is damaged: none of its files had been put in place, so the files of the pass before it are kept")]
    [InlineData(1, "record deleted, list bit", "old", "old", "(no commit record of it is left, and its list of kept files is damaged): 1 of its files it had put in place are put back as they were before it")]
    [InlineData(2, "record deleted, list bit", "new", "new", "each file it kept an old file of holds other bytes now (game_a.dat, game_b.dat): it is taken to have landed, and those files hold its new bytes")]
    [InlineData(1, "record torn, list bit, first kept file cut short", "new", "old", "none of its files can be put back; game_a.dat may hold the new pass, as no whole old file of it is left to put back, while game_b.dat holds the pass before it")]
    [InlineData(2, "record torn, list bit, second file new", "old", "new", "1 of its files it had put in place are put back as they were before it; game_b.dat may hold the new pass, as no whole old file of it is left to put back, while game_a.dat holds the pass before it")]
    [InlineData(-1, "no record, list end bit", "old", "old", "(no commit record of it is left, and its list of kept files is damaged): none of its files can be put back; game_a.dat, game_b.dat may hold the new pass, as no whole old file of them is left to put back")]
    public void A_pass_whose_record_and_list_are_damaged_puts_back_what_shows_the_pass_before_and_says_the_rest(int renames, string damage, string a, string b, string logged)
    {
        if (damage.EndsWith("second file new", StringComparison.Ordinal))
        {
            KilledWithEveryFileInPlace(null, "new");
        }
        else if (renames < 0)
        {
            // Killed once its list is on the disk, before it kept any old file (as one killed after it landed and let
            // them go leaves it too): no kept name shows how far it got.
            AtomicFile.WriteAllText(PathOf("game_a.dat"), "old");
            AtomicFile.WriteAllText(PathOf("game_b.dat"), "old");
            var pass = new FileTransaction(Record, "save 7");
            pass.Add(AtomicFile.Stage(PathOf("game_a.dat"), static s => s.Write("new"u8)));
            pass.Add(AtomicFile.Stage(PathOf("game_b.dat"), static s => s.Write("new"u8)));
            while (!File.Exists(PathOf(".game.commit.kept"))) Assert.True(pass.Step());
            foreach (var kept in KeptNames().Where(static n => n != ".game.commit.kept")) File.Delete(PathOf(kept));
        }
        else
        {
            var (pass, _, _) = RecordedPass();
            AtomicFile.FaultInjector = static (_, written) => { if (written == -1) throw new SimulatedCrashException(); };
            if (renames >= 1) Assert.True(pass.Step());
            // The second rename is the last: the kill comes just before the record would go.
            if (renames == 2) Assert.Throws<SimulatedCrashException>(() => pass.Step());
            AtomicFile.FaultInjector = null;
        }
        if (damage.StartsWith("record torn", StringComparison.Ordinal)) Tear();
        else File.Delete(Record);
        var list = PathOf(".game.commit.kept");
        if (damage.Contains("list deleted", StringComparison.Ordinal))
        {
            File.Delete(list);
        }
        else
        {
            // One bit in the middle, or in the end line's CRC, which leaves every name readable.
            var bytes = File.ReadAllBytes(list);
            bytes[damage.Contains("list end bit", StringComparison.Ordinal) ? bytes.Length - 3 : bytes.Length / 2] ^= 0x04;
            File.WriteAllBytes(list, bytes);
        }
        if (damage.EndsWith("cut short", StringComparison.Ordinal)) File.WriteAllText(PathOf(".game.commit.game_a.dat.old"), "ol");

        m_World.KillAndRestart();

        Assert.Equal((a, b), (File.ReadAllText(PathOf("game_a.dat")), File.ReadAllText(PathOf("game_b.dat"))));
        var said = m_World.Log.Entries.Where(static e => e.Message.StartsWith("Dropped the save pass save 7", StringComparison.Ordinal) || e.Message.StartsWith("The save pass save 7", StringComparison.Ordinal)).ToArray();
        Assert.Contains(said, e => e.Message.EndsWith(logged, StringComparison.Ordinal));
        if (renames != 0) Assert.DoesNotContain(said, static e => e.Message.Contains("of the pass before it are kept", StringComparison.Ordinal));
        Assert.Empty(KeptNames());
        Assert.False(File.Exists(Record));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
    }

    /// <summary>
    /// A pass whose record is gone and whose list, damaged, names it with control characters (a NUL, a terminal's
    /// escape, a carriage return): each line that names the pass shows those characters escaped, and no line of the
    /// log holds one.
    /// </summary>
    [Fact]
    public void A_pass_name_read_from_a_damaged_list_reaches_the_log_escaped()
    {
        var (pass, _, _) = RecordedPass();
        Assert.True(pass.Step());
        File.Delete(Record);
        var list = PathOf(".game.commit.kept");
        File.WriteAllText(list, File.ReadAllText(list).Replace("\tsave 7\n", "\tsave\0 7\u001b[2J\r\n", StringComparison.Ordinal));

        m_World.KillAndRestart();

        var said = m_World.Log.Entries.Where(static e => e.Message.Contains("save\\0 7\\u001b[2J\\r", StringComparison.Ordinal)).ToArray();
        Assert.Contains(said, static e => e.Message.StartsWith("Set aside file ", StringComparison.Ordinal));
        Assert.Contains(said, static e => e.Message.StartsWith("Dropped the save pass save", StringComparison.Ordinal));
        Assert.DoesNotContain(m_World.Log.Entries, static e => e.Message.Any(char.IsControl));
    }

    /// <summary>Cuts the last bytes off the commit record, as a torn write would.</summary>
    private void Tear()
    {
        var bytes = File.ReadAllBytes(Record);
        File.WriteAllBytes(Record, bytes[..(bytes.Length - 4)]);
    }

    /// <summary>The text with one bit of the first hexadecimal digit of <paramref name="name"/> flipped so it stays a digit of the same form.</summary>
    private static string FlipOneBit(string text, string name)
    {
        int at = text.IndexOf(name, StringComparison.Ordinal) + name.Length - ".tmp".Length - 32;
        while ("0123456789bcde".IndexOf(text[at], StringComparison.Ordinal) < 0) at++;
        return text[..at] + (char)(text[at] ^ 1) + text[(at + 1)..];
    }

    /// <summary>Changes the first file line's fields, then writes the record's own checksum anew, as a crafted record would.</summary>
    private void RewriteFirstEntry(Action<string[]> change)
    {
        var lines = File.ReadAllText(Record).Split('\n');
        var fields = lines[1].Split('\t');
        change(fields);
        lines[1] = string.Join('\t', fields);
        File.WriteAllText(Record, Sealed(string.Join('\n', lines[..^2]) + "\n" + lines[^2][..lines[^2].LastIndexOf('\t')] + "\t"));
    }

    /// <summary>The text followed by its CRC-32 in eight hexadecimal digits and a line end, as the writer closes a record.</summary>
    private static string Sealed(string text) =>
        text + System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes(text)).ToString("x8", CultureInfo.InvariantCulture) + "\n";

    /// <summary>A record of the current form, its own checksum made truly, that names one file staged with <paramref name="bytes"/>.</summary>
    private static string OneFileRecord(string target, string staged, ReadOnlySpan<byte> bytes) =>
        Sealed("pass\tsave 7\nfile\t" + target + "\t" + staged + "\t" + bytes.Length.ToString(CultureInfo.InvariantCulture) + "\t"
            + System.IO.Hashing.Crc32.HashToUInt32(bytes).ToString("x8", CultureInfo.InvariantCulture) + "\nend\t1\t");

    /// <summary>
    /// A record whose own checksum and whose entry's length and CRC are all true, naming a target that is no file a save
    /// pass writes (a name of the record's stem without its "_", one of its form that no save component writes, or one
    /// that climbs out of a folder back into the data folder): the pass is dropped and the file there keeps what it held.
    /// </summary>
    [Theory]
    [InlineData("gamenotes.txt")]
    [InlineData("game_evil.dat")]
    [InlineData("game_a/../notes.txt")]
    public void A_record_naming_a_file_no_pass_writes_is_dropped_and_that_file_kept(string target)
    {
        var staged = "." + target + "." + Guid.NewGuid().ToString("N") + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(target))!);
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(staged))!);
        File.WriteAllText(PathOf(target), "mine");
        File.WriteAllText(PathOf(staged), "evil");
        File.WriteAllText(Record, OneFileRecord(target, staged, "evil"u8));

        m_World.KillAndRestart();

        Assert.Equal("mine", File.ReadAllText(PathOf(target)));
        Assert.False(File.Exists(Record));
        Assert.Contains(m_World.Log.Messages(LogType.Warning), static m => m.StartsWith("Dropped the save pass", StringComparison.Ordinal));
    }

    /// <summary>
    /// A commit record (or, without one, a list of kept files) planted whole, its own CRC and each entry's length and CRC
    /// true, that names a file outside the pass: a name that climbs out of the folder or starts at the root, one that
    /// climbs back in to the preference store under another name, one with a NUL, the instance lock, or a staged name
    /// that climbs out of the folder or is no name the writer stages under. Nothing is renamed over, removed from or
    /// moved out of any file outside the pass: the pass's own files, the preferences, the lock (still held), a file of
    /// the player's in the folder and one beside it keep what they held, and the start goes on.
    /// </summary>
    [Theory]
    [InlineData("record", "../{outside}", ".../{outside}.{hex}.tmp")]
    [InlineData("record", "{absolute}", ".{absolute}.{hex}.tmp")]
    [InlineData("record", "game_x/../prefs.json", ".game_x/../prefs.json.{hex}.tmp")]
    [InlineData("record", "game_\0.dat", ".game_\0.dat.{hex}.tmp")]
    [InlineData("record", "game_a.dat", ".game_a.dat./../../{outside}.{hex}.tmp")]
    [InlineData("record", "game_a.dat", ".game_a.dat.notes")]
    [InlineData("list", "instance.lock", ".instance.lock.{hex}.tmp")]
    [InlineData("list", "game_x/../prefs.json", ".game_x/../prefs.json.{hex}.tmp")]
    [InlineData("list", "game_a.dat", ".game_a.dat./../../{outside}.{hex}.tmp")]
    [InlineData("list", "game_a.dat", ".game_a.dat.notes")]
    [InlineData("torn record", "instance.lock", ".instance.lock.{hex}.tmp")]
    public void A_planted_record_or_list_naming_a_file_outside_the_pass_leaves_every_such_file_as_it_was(string notes, string target, string staged)
    {
        AtomicFile.WriteAllText(PathOf("game_a.dat"), "old");
        AtomicFile.WriteAllText(PathOf("game_b.dat"), "old");
        m_World.World.Prefs.SetString("mine", "yes");
        Assert.True(m_World.World.Prefs.Save());
        var hex = Guid.NewGuid().ToString("N");
        var outsideName = "velvetcomet-outside-" + hex;
        var outside = Path.Combine(Path.GetDirectoryName(m_World.DataFolder)!, outsideName);
        string Named(string name) => name.Replace("{outside}", outsideName, StringComparison.Ordinal).Replace("{absolute}", outside, StringComparison.Ordinal).Replace("{hex}", hex, StringComparison.Ordinal);
        (target, staged) = (Named(target), Named(staged));
        var kept = ".game.commit." + target + ".old";
        // What each file outside the pass holds; a staged file at a name that climbs out is one of them.
        var victims = new Dictionary<string, byte[]>
        {
            [outside] = "keep"u8.ToArray(),
            [outside + "." + hex + ".tmp"] = "new"u8.ToArray(),
            [PathOf("notes.txt")] = "mine"u8.ToArray(),
            [PathOf(".game_a.dat.notes")] = "new"u8.ToArray(),
        };
        try
        {
            foreach (var (path, bytes) in victims) File.WriteAllBytes(path, bytes);
            victims[PathOf(PreferenceStore.FileName)] = File.ReadAllBytes(PathOf(PreferenceStore.FileName));
            victims[PathOf("game_a.dat")] = "old"u8.ToArray();
            victims[PathOf("game_b.dat")] = "old"u8.ToArray();
            foreach (var name in (string[])[target, staged, kept]) MakeFoldersOnTheWay(name);
            if (!staged.Contains('\0', StringComparison.Ordinal) && Path.GetFullPath(Path.Combine(m_World.DataFolder, staged)) is var stagedPath && !victims.ContainsKey(stagedPath))
            {
                File.WriteAllBytes(stagedPath, "new"u8.ToArray());
            }
            var written = new FileIdentity(3, System.IO.Hashing.Crc32.HashToUInt32("new"u8));
            if (notes == "list")
            {
                // The old file the list gives, kept under the target's kept name: an undo would put it back over the target.
                if (!kept.Contains('\0', StringComparison.Ordinal)) File.WriteAllBytes(PathOf(kept), "evil"u8.ToArray());
                File.WriteAllBytes(PathOf(".game.commit.kept"), KeptFileList.Encode("save 7", [new KeptFile(target, staged, written, new FileIdentity(4, System.IO.Hashing.Crc32.HashToUInt32("evil"u8)))]));
            }
            else
            {
                File.WriteAllBytes(Record, PassLines.Encode("pass", "save 7", [[target, staged, .. written.Fields()]]));
                if (notes == "torn record")
                {
                    // An old file whole as what a pass writes, at the target's kept name: judged by itself, it would go back.
                    File.WriteAllText(PathOf(kept), "old");
                    Tear();
                }
            }

            m_World.KillAndRestart();

            foreach (var (path, bytes) in victims) Assert.True(File.Exists(path) && bytes.AsSpan().SequenceEqual(File.ReadAllBytes(path)), Path.GetFileName(path) + " is not as it was");
            Assert.Equal(0, new FileInfo(PathOf(DataFolderLock.FileName)).Length);
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(m_World.DataFolder));
            Assert.False(File.Exists(Record));
        }
        finally
        {
            File.Delete(outside);
            File.Delete(outside + "." + hex + ".tmp");
        }
    }

    /// <summary>
    /// The names of commit records the start is given to look for where the folder cannot be listed are names in the
    /// data folder: one that starts at the root or with a NUL is no record of it, and a whole record standing at such a
    /// path outside the folder is neither finished nor removed.
    /// </summary>
    [Theory]
    [InlineData("{absolute}")]
    [InlineData("\0game.commit")]
    public void A_record_name_the_start_is_given_that_is_no_plain_name_of_the_folder_is_never_looked_at(string name)
    {
        var outside = Path.Combine(Path.GetDirectoryName(m_World.DataFolder)!, "velvetcomet-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            AtomicFile.WriteAllText(Path.Combine(outside, "game_a.dat"), "old");
            var staged = ".game_a.dat." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllText(Path.Combine(outside, staged), "new");
            var record = Path.Combine(outside, "game.commit");
            File.WriteAllBytes(record, PassLines.Encode("pass", "save 7", [["game_a.dat", staged, .. new FileIdentity(3, System.IO.Hashing.Crc32.HashToUInt32("new"u8)).Fields()]]));
            var bytes = File.ReadAllBytes(record);
            m_World.World.Dispose();

            using (new World(new WorldOptions { DataFolder = m_World.DataFolder, CommitRecords = [name.Replace("{absolute}", record, StringComparison.Ordinal)] }))
            {
                Assert.Equal(bytes, File.ReadAllBytes(record));
                Assert.Equal(("old", "new"), (File.ReadAllText(Path.Combine(outside, "game_a.dat")), File.ReadAllText(Path.Combine(outside, staged))));
            }
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// A record whose last line is not its whole end line, as a torn or a crafted write leaves it: cut inside its last
    /// file line or inside its end line, with a line after the end line, an earlier-form record (no lengths and CRCs)
    /// that lost a file line or whose end line carries more fields, and, with the record torn, a list of kept files
    /// rewritten without its CRC. None is taken: the start goes on, nothing is put in place, and no file takes bytes
    /// that only such notes name.
    /// </summary>
    [Theory]
    [InlineData("cut inside its last file line")]
    [InlineData("cut inside its end line")]
    [InlineData("a line after its end line")]
    [InlineData("earlier form, its last file line lost")]
    [InlineData("earlier form, more fields on its end line")]
    [InlineData("record torn, the list rewritten without its CRC")]
    public void A_record_or_list_whose_last_line_is_not_its_end_line_is_not_taken(string damage)
    {
        var (pass, a, b) = RecordedPass();
        var text = File.ReadAllText(Record);
        var lines = text.Split('\n');
        var earlier = EarlierForm(a.StagedPath, b.StagedPath);
        switch (damage)
        {
            case "cut inside its last file line": File.WriteAllText(Record, text[..(text.IndexOf("\nend\t", StringComparison.Ordinal) - 5)]); break;
            case "cut inside its end line": File.WriteAllText(Record, text[..(text.IndexOf("\nend\t", StringComparison.Ordinal) + 3)]); break;
            case "a line after its end line": File.WriteAllText(Record, text + lines[2] + "\n"); break;
            case "earlier form, its last file line lost": File.WriteAllText(Record, string.Join('\n', earlier.Split('\n').Where((_, i) => i != 2))); break;
            case "earlier form, more fields on its end line": File.WriteAllText(Record, earlier.TrimEnd('\n') + "\t\t\n"); break;
            default:
                // The kept old file of game_a.dat replaced by bytes the rewritten list gives as its old ones.
                Assert.True(pass.Step());
                Tear();
                var list = File.ReadAllText(PathOf(".game.commit.kept")).Split('\n');
                var fields = list[1].Split('\t');
                fields[^2] = "4";
                fields[^1] = System.IO.Hashing.Crc32.HashToUInt32("evil"u8).ToString("x8", CultureInfo.InvariantCulture);
                File.WriteAllText(PathOf(".game.commit.game_a.dat.old"), "evil");
                File.WriteAllText(PathOf(".game.commit.kept"), list[0] + "\n" + string.Join('\t', fields) + "\n" + list[2] + "\nend\t2\n");
                break;
        }

        m_World.KillAndRestart();

        Assert.NotEqual("evil", File.ReadAllText(PathOf("game_a.dat")));
        Assert.Equal("old", File.ReadAllText(PathOf("game_b.dat")));
        if (!damage.StartsWith("record torn", StringComparison.Ordinal)) Assert.Equal("old", File.ReadAllText(PathOf("game_a.dat")));
        Assert.False(File.Exists(Record));
        Assert.Contains(m_World.Log.Messages(LogType.Warning), static m => m.StartsWith("Dropped the save pass", StringComparison.Ordinal));
    }

    /// <summary>Makes each folder a relative name passes through inside the data folder, as a hostile world would lay them out.</summary>
    private void MakeFoldersOnTheWay(string name)
    {
        if (name.StartsWith('/') || name.Contains('\0', StringComparison.Ordinal)) return;
        var at = m_World.DataFolder;
        var parts = name.Split('/');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            at = Path.Join(at, parts[i]);
            if (parts[i] is not ("." or "..")) Directory.CreateDirectory(at);
        }
    }

    /// <summary>
    /// A pass takes no file once it has stopped at a failure (its staged files dropped) or once its record is written:
    /// nothing it goes on to do can name or put in place a file its record does not cover.
    /// </summary>
    [Theory]
    [InlineData("stopped at a failed flush")]
    [InlineData("recorded")]
    public void A_pass_that_stopped_or_is_recorded_takes_no_more_files(string state)
    {
        AtomicFile.WriteAllText(PathOf("game_a.dat"), "old");
        var pass = new FileTransaction(Record, "save 7");
        pass.Add(AtomicFile.Stage(PathOf("game_a.dat"), static s => s.Write("new"u8)));
        if (state == "recorded")
        {
            while (!pass.IsRecorded) Assert.True(pass.Step());
        }
        else
        {
            AtomicFile.FlushFault = static _ => 5;
            Assert.False(pass.Step());
            AtomicFile.FlushFault = null;
        }
        var late = AtomicFile.Stage(PathOf("game_b.dat"), static s => s.Write("new"u8));

        Assert.Throws<InvalidOperationException>(() => pass.Add(late));
        late.Discard();
        pass.Finish();
        Assert.Equal((state == "recorded" ? "new" : "old", false), (File.ReadAllText(PathOf("game_a.dat")), File.Exists(PathOf("game_b.dat"))));
        Assert.False(File.Exists(Record));
    }

    /// <summary>A record as the previous build wrote it: names only, no lengths, no checksums.</summary>
    private static string EarlierForm(params string[] staged) =>
        "pass\tsave 7\n" + string.Concat(staged.Select(static s => "file\t" + Path.GetFileName(s)[1..^(".".Length + 32 + ".tmp".Length)] + "\t" + Path.GetFileName(s) + "\n"))
        + "end\t" + staged.Length.ToString(CultureInfo.InvariantCulture) + "\n";

    /// <summary>
    /// What a recovery puts in place is a regular file the writer staged, over a file a save pass writes: a named pipe,
    /// a link or a dangling link at a staged name, or a record whose target is the instance lock, drops the pass; the
    /// old files stay whole and regular, and a second instance is still kept off the folder.
    /// </summary>
    [Theory]
    [InlineData("a named pipe at the first staged name")]
    [InlineData("a link at the first staged name")]
    [InlineData("a dangling link at the first staged name")]
    [InlineData("the instance lock as a target")]
    [InlineData("the instance lock as a target, earlier form")]
    public void Recovery_puts_in_place_only_regular_staged_files_over_files_a_pass_writes(string kind)
    {
        if (kind.Contains("pipe", StringComparison.Ordinal) && !MalformedFile.NamedPipesSupported) return;
        var (_, a, b) = RecordedPass();
        switch (kind)
        {
            case "a named pipe at the first staged name":
                File.Delete(a.StagedPath);
                MalformedFile.MakeNamedPipe(a.StagedPath);
                break;
            case "a link at the first staged name":
                File.Move(a.StagedPath, PathOf("elsewhere.dat"));
                File.CreateSymbolicLink(a.StagedPath, "elsewhere.dat");
                break;
            case "a dangling link at the first staged name":
                File.Delete(a.StagedPath);
                File.CreateSymbolicLink(a.StagedPath, "nowhere.dat");
                break;
            default:
                // A staged file of the writer's form whose bytes the record names truly, aimed at the lock.
                var staged = PathOf("." + DataFolderLock.FileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
                File.WriteAllText(staged, "new");
                File.WriteAllText(Record, kind.EndsWith("earlier form", StringComparison.Ordinal)
                    ? "pass\tsave 7\nfile\t" + DataFolderLock.FileName + "\t" + Path.GetFileName(staged) + "\nend\t1\n"
                    : OneFileRecord(DataFolderLock.FileName, Path.GetFileName(staged), "new"u8));
                break;
        }

        m_World.KillAndRestart();

        Assert.Equal(("old", "old"), (File.ReadAllText(PathOf("game_a.dat")), File.ReadAllText(PathOf("game_b.dat"))));
        Assert.Equal([StoredFileKind.Regular, StoredFileKind.Regular], [StoredFile.KindOfEntry(PathOf("game_a.dat")), StoredFile.KindOfEntry(PathOf("game_b.dat"))]);
        // The lock file is the one the running instance holds, not the staged bytes.
        Assert.Equal(0, new FileInfo(PathOf(DataFolderLock.FileName)).Length);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(m_World.DataFolder));
        Assert.Equal([StoredFileKind.Absent, StoredFileKind.Absent], [StoredFile.KindOfEntry(a.StagedPath), StoredFile.KindOfEntry(b.StagedPath)]);
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.commit"));
        Assert.Contains(m_World.Log.Messages(LogType.Warning), m => m.StartsWith("Dropped the save pass", StringComparison.Ordinal));
    }

    /// <summary>
    /// The folder is flushed once the commit record is in place and once more after the last rename, before the record
    /// goes: no rename counted as done can be undone by a power cut. A failing flush of the folder after the record
    /// stops the pass before any rename, and the record goes with it.
    /// </summary>
    [Fact]
    public void The_folder_is_flushed_after_the_record_and_after_the_renames_and_a_failed_flush_stops_the_pass()
    {
        var folder = Path.GetFullPath(m_World.DataFolder);
        var calls = new List<string>();
        AtomicFile.FlushFault = path =>
        {
            calls.Add(path == folder ? "folder" : Path.GetFileName(path));
            return 0;
        };
        AtomicFile.FaultInjector = (path, written) => { if (written == -1) calls.Add("record removed"); };
        var (pass, _, _) = RecordedPass();
        Assert.True(pass.Finish());
        Assert.Equal(["game_a.dat", "folder", "game_b.dat", "folder", "game_a.dat", "game_b.dat", ".game.commit.kept", "game.commit", "folder", "folder", "record removed"], calls);
        // A landed pass leaves its files alone: nothing it kept, listed or recorded.
        Assert.Equal(["game_a.dat", "game_b.dat", DataFolderLock.FileName], Directory.GetFiles(m_World.DataFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The flush after the record fails: nothing lands and no record stays.
        AtomicFile.FlushFault = path => path == folder ? 5 : 0;
        var again = new FileTransaction(Record, "save 8");
        again.Add(AtomicFile.Stage(PathOf("game_a.dat"), static s => s.Write("newer"u8)));
        Assert.False(again.Finish());
        AtomicFile.FlushFault = null;
        Assert.True(again.Failed);
        Assert.Equal("new", File.ReadAllText(PathOf("game_a.dat")));
        Assert.False(File.Exists(Record));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
        Assert.True(m_World.Log.Contains(LogType.Error, "Input/output error"));
    }

    /// <summary>
    /// A pass whose second rename fails after its record (the disk gives an I/O error) is settled by the next pass of
    /// the same run before that one keeps its old files: the next pass lands over a whole pass, and when it is itself
    /// dropped after its first rename, both files go back to the same pass. Where the failed pass's record and list
    /// are then damaged, the names they still give lead to the old file it kept, and it is put back whole first.
    /// </summary>
    [Theory]
    [InlineData(false, false, "newer")]
    [InlineData(true, false, "new")]
    [InlineData(true, true, "old")]
    public void A_pass_after_one_that_stopped_past_its_record_keeps_the_files_of_a_whole_pass(bool dropped, bool notesDamaged, string expected)
    {
        var (first, _, _) = RecordedPass();
        AtomicFile.FaultInjector = (path, _) =>
        {
            if (path == PathOf("game_b.dat") && File.Exists(Record)) throw new IOException("Input/output error");
        };
        Assert.False(first.Finish());
        AtomicFile.FaultInjector = null;
        Assert.Equal(("new", "old"), (File.ReadAllText(PathOf("game_a.dat")), File.ReadAllText(PathOf("game_b.dat"))));
        if (notesDamaged)
        {
            Tear();
            var list = File.ReadAllBytes(PathOf(".game.commit.kept"));
            list[list.Length / 2] ^= 0x04;
            File.WriteAllBytes(PathOf(".game.commit.kept"), list);
        }

        var next = new FileTransaction(Record, "save 8");
        next.Add(AtomicFile.Stage(PathOf("game_a.dat"), static s => s.Write("newer"u8)));
        next.Add(AtomicFile.Stage(PathOf("game_b.dat"), static s => s.Write("newer"u8)));
        while (!next.IsRecorded) Assert.True(next.Step());
        Assert.True(m_World.Log.Contains(LogType.Warning, notesDamaged
            ? "Dropped the save pass save 7 left unfinished by a failure earlier in this run (its commit record is damaged, and its list of kept files is damaged): 1 of its files it had put in place are put back"
            : "Finished the save pass save 7 left unfinished by a failure earlier in this run"));
        Assert.True(next.Step());
        if (dropped) Tear();
        else Assert.True(next.Finish());

        m_World.KillAndRestart();

        Assert.Equal((expected, expected), (File.ReadAllText(PathOf("game_a.dat")), File.ReadAllText(PathOf("game_b.dat"))));
        Assert.Empty(KeptNames());
        // Only the damaged list is set aside.
        Assert.Equal(notesDamaged ? [".game.commit.kept"] : [], SetAside().Select(static e => e[..e.IndexOf(' ', StringComparison.Ordinal)]));
    }

    /// <summary>
    /// A start that finishes a pass, or puts a dropped one back, flushes the folder once the files are in place or back
    /// and before the record goes, so that a power cut cannot undo the renames it counts as done.
    /// </summary>
    [Theory]
    [InlineData("recorded", "new")]
    [InlineData("first file in place, record torn", "old")]
    public void A_recovery_flushes_the_folder_before_its_record_goes(string state, string settled)
    {
        var (pass, _, _) = RecordedPass();
        if (state != "recorded")
        {
            pass.Step();
            Tear();
        }
        var folder = Path.GetFullPath(m_World.DataFolder);
        int flushes = 0;
        AtomicFile.FlushFault = path =>
        {
            if (path == folder && File.Exists(Record) && File.ReadAllText(PathOf("game_a.dat")) == settled && File.ReadAllText(PathOf("game_b.dat")) == settled) flushes++;
            return 0;
        };

        m_World.KillAndRestart();

        AtomicFile.FlushFault = null;
        Assert.Equal(1, flushes);
        Assert.False(File.Exists(Record));
    }

    /// <summary>
    /// A pass that has kept its old files but is dropped before its record (for a newer pass, or because its record
    /// cannot be written) leaves the old files as they were and nothing it kept or listed.
    /// </summary>
    [Theory]
    [InlineData("dropped for a newer pass")]
    [InlineData("its record cannot be written")]
    public void A_pass_dropped_after_keeping_its_old_files_leaves_only_the_old_files(string how)
    {
        AtomicFile.WriteAllText(PathOf("game_a.dat"), "old");
        var pass = new FileTransaction(Record, "save 7");
        pass.Add(AtomicFile.Stage(PathOf("game_a.dat"), static s => s.Write("new"u8)));
        pass.Add(AtomicFile.Stage(PathOf("game_b.dat"), static s => s.Write("new"u8)));
        while (!File.Exists(PathOf(".game.commit.kept"))) Assert.True(pass.Step());
        Assert.Equal(2, KeptNames().Length - 1);
        if (how == "dropped for a newer pass")
        {
            pass.Discard();
        }
        else
        {
            AtomicFile.FaultInjector = (path, _) => { if (path == Record) throw new IOException("No space left on device"); };
            Assert.False(pass.Step());
            AtomicFile.FaultInjector = null;
        }

        Assert.Equal(("old", false), (File.ReadAllText(PathOf("game_a.dat")), File.Exists(PathOf("game_b.dat"))));
        Assert.Empty(KeptNames());
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
        Assert.False(File.Exists(Record));
    }

    [Fact]
    public void A_pass_without_files_ends_without_writing_a_record()
    {
        var pass = new FileTransaction(PathOf("game.commit"), "empty");
        Assert.True(pass.Finish());
        Assert.Equal((true, 0), (pass.IsDone, pass.StepsLeft));
        Assert.False(File.Exists(PathOf("game.commit")));
    }

    [Fact]
    public void A_record_never_touches_a_name_outside_its_folder_or_one_the_writer_does_not_stage()
    {
        File.WriteAllText(PathOf("game_a.dat"), "old");
        var outside = Path.Combine(Path.GetDirectoryName(m_World.DataFolder)!, "outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "keep");
        try
        {
            File.WriteAllText(PathOf("game.commit"), $"pass\tevil\nfile\tgame_a.dat\t../{Path.GetFileName(outside)}\nend\t1\n");
            File.WriteAllText(PathOf("x.commit"), "pass\tevil\nfile\tgame_a.dat\tnotes.txt\nend\t1\n");
            File.WriteAllText(PathOf("notes.txt"), "mine");

            m_World.KillAndRestart();

            Assert.Equal(("old", "keep", "mine"), (File.ReadAllText(PathOf("game_a.dat")), File.ReadAllText(outside), File.ReadAllText(PathOf("notes.txt"))));
            Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.commit"));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
