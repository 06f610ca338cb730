using Zorvane.SaveData;
using static Game.Tests.Support.RecordScene;
using static Game.Tests.Support.SaveScene;

namespace Game.Tests.Core.SaveData;

[Collection(EngineCollection.Name)]
public sealed class HostileSaveTests : WorldTest
{
    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var key in new[] { "player", "stats" })
            foreach (var kind in MalformedFile.Kinds) rows.Add(key, kind);
        return rows;
    }

    /// <summary>
    /// Each hostile form of one record's file leaves that record at its defaults and the other record as it was saved.
    /// A file that does not parse is set aside and replaced at the next save; one that cannot be read is kept as it is,
    /// while the other record is still saved and the caller hears that not everything was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_save_file_costs_its_own_record_only(string key, string kind)
    {
        var other = key == "player" ? "stats" : "player";
        File.WriteAllBytes(PathOf(m_World, other), HostileSaves.Samples(other).Valid);
        var path = PathOf(m_World, key);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var placed = MalformedFile.Place(path, kind, HostileSaves.Samples(key));
        var (manager, player, stats) = Build();
        m_World.Step();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(allocated < 50_000_000, $"reading allocated {allocated} bytes");
        Assert.Empty(m_World.Log.Messages(LogType.Exception));
        Assert.Equal(key == "player" ? 0 : HostileSaves.HighScore, player.GetSaveData()!.m_HighScore);
        // Statistics at their defaults count the one completed run that the player's best needs.
        Assert.Equal(key == "stats" ? 1 : HostileSaves.Runs, stats.GetSaveData()!.GetNumberOfCompletedRuns());

        player.GetSaveData()!.m_HighScore = 77;
        stats.GetSaveData()!.m_nNumberOfCompletedRuns = 8;
        bool saved = manager.SaveGame();

        Assert.Equal(!MalformedFile.IsUnreadable(kind), saved);
        if (MalformedFile.IsUnreadable(kind))
        {
            Assert.True(m_World.Log.Contains(LogType.Error, "progress is not being saved"));
            Assert.True(MalformedFile.IsKept(path, kind, placed));
            Assert.Null(MalformedFile.SetAside(path));
        }
        else
        {
            Assert.Equal(placed, MalformedFile.SetAside(path));
        }

        StoredFile.ReadFault = null;
        m_World.Restart();
        (_, player, stats) = Build();
        m_World.Step();
        // What reached the disk: both new records, except that a file which could not be read still holds what it held.
        int expectedScore = key == "player" && MalformedFile.IsUnreadable(kind) ? (placed is null ? 0 : HostileSaves.HighScore) : 77;
        int expectedRuns = key == "stats" && MalformedFile.IsUnreadable(kind) ? (placed is null ? 1 : HostileSaves.Runs) : 8;
        Assert.Equal((expectedScore, expectedRuns), (player.GetSaveData()!.m_HighScore, stats.GetSaveData()!.GetNumberOfCompletedRuns()));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_and_written_at_the_next_save_point_once_it_can()
    {
        var (manager, player, _) = Build();
        m_World.Step();
        var path = PathOf(m_World, "player");
        Directory.CreateDirectory(path);
        player.GetSaveData()!.m_HighScore = 50;

        Assert.False(manager.SaveGame());
        Assert.False(manager.SaveGame(player));
        Assert.Equal(0, manager.GetSaveDataVersion());
        Assert.Single(m_World.Log.Messages(LogType.Error), m => m.Contains("zvsvg01_player.zvg", StringComparison.Ordinal) && m.Contains("progress is not being saved", StringComparison.Ordinal));
        Settle(m_World);
        Assert.True(File.Exists(PathOf(m_World, "stats")));

        Directory.Delete(path);
        Assert.True(manager.SaveGame());
        Assert.Equal(1, manager.GetSaveDataVersion());
        Assert.True(m_World.Log.Contains(LogType.Info, "progress is being saved"));
        m_World.Restart();
        (_, player, _) = Build();
        m_World.Step();
        Assert.Equal(50, player.GetSaveData()!.m_HighScore);
    }

    public static TheoryData<string> CoreLibraries => new()
    {
        "mscorlib, Version=2.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089",
        "System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e",
        "netstandard, Version=2.0.0.0, Culture=neutral, PublicKeyToken=cc7b13ffcd2ddd51",
    };

    /// <summary>Writers of other runtimes name the system element type of a list under their own core library.</summary>
    [Theory]
    [MemberData(nameof(CoreLibraries))]
    public void A_player_record_naming_the_core_library_of_any_runtime_is_read(string library)
    {
        const string Written = "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
        var bytes = HostileSaves.ReplaceText(Bytes(HostileSaves.Player(), encrypted: false), Written, Written.Replace("mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089", library, StringComparison.Ordinal));
        File.WriteAllBytes(PathOf(m_World, "player"), bytes);
        var (_, player, _) = Build();
        m_World.Step();

        Assert.Equal(HostileSaves.HighScore, player.GetSaveData()!.m_HighScore);
        Assert.Equal([1, 2], player.GetSaveData()!.m_iCompletedChallenges);
        Assert.False(File.Exists(PathOf(m_World, "player") + ".damaged"));
        Assert.Null(MalformedFile.SetAside(PathOf(m_World, "player")));
    }

    [Theory]
    [InlineData("System.Collections.Generic.List`1[[System.Int64, System.Private.CoreLib]]")]
    [InlineData("System.Collections.Generic.List`1[[System.Int32, System.Private.Something]]")]
    [InlineData("System.Collections.Generic.SortedSet`1[[System.Int32, System.Private.CoreLib]]")]
    public void A_list_of_another_type_under_a_core_library_name_is_still_refused(string name)
    {
        const string Written = "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
        var bytes = HostileSaves.ReplaceText(Bytes(HostileSaves.Player(), encrypted: false), Written, name);
        Assert.Throws<NrbfRecordException>(() => new NrbfRecordReader(cSaveDataComponent.RecordMap).Read(new MemoryStream(bytes)));
    }

    [Fact]
    public void A_list_declaring_fifty_million_entries_in_two_kilobytes_is_refused_without_allocating_them()
    {
        var bytes = HostileSaves.HugeList();
        Assert.InRange(bytes.Length, 1, 4096);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var failure = Assert.Throws<NrbfRecordException>(() => new NrbfRecordReader(cSaveDataComponent.RecordMap).Read(new MemoryStream(bytes)));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * bytes.Length + 1_000_000);
        Assert.Contains("more array items", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A crash (simulated) at each step of a full save pass (every file's bytes, its flush and its replacing the old file, the
    /// preferences and the commit record too), then a relaunch: the records and the save counter are all the old pass
    /// or all the new one, whole, and no staged file or commit record remains.
    /// </summary>
    [Fact]
    public void A_crash_at_any_step_of_a_save_pass_leaves_the_whole_old_or_new_pass_and_no_staged_file()
    {
        var (manager, player, stats) = Build();
        m_World.Step();
        Dirty(player, stats, 100);
        Assert.True(manager.SaveGame());
        Settle(m_World);
        var saved = Directory.GetFiles(m_World.DataFolder).Where(static f => !f.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal)).ToDictionary(static f => f, File.ReadAllBytes);

        // Every launch below starts from the first pass's files, so the second pass takes the same steps each time.
        void Relaunch()
        {
            foreach (var file in Directory.GetFiles(m_World.DataFolder)) if (!file.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal)) File.Delete(file);
            foreach (var (file, bytes) in saved) File.WriteAllBytes(file, bytes);
            m_World.Restart();
            (manager, player, stats) = Build();
            m_World.Step();
            Assert.Equal(100, player.GetSaveData()!.m_HighScore);
            Dirty(player, stats, 200);
        }

        var steps = new List<(string Path, long Written)>();
        Relaunch();
        AtomicFile.FaultInjector = (path, written) => steps.Add((path, written));
        Assert.True(manager.SaveGame());
        // The files go into place over the next frames.
        Settle(m_World);
        AtomicFile.FaultInjector = null;
        var crashes = Enumerable.Range(0, steps.Count).Where(i => i % 61 == 0 || steps[i].Written <= 0 || i + 1 == steps.Count || steps[i + 1].Path != steps[i].Path || steps[i + 1].Written == steps[i].Written).ToArray();
        Assert.Contains(steps, static s => s.Path.EndsWith("prefs.json", StringComparison.Ordinal));
        Assert.Contains(steps, static s => s.Path.EndsWith(".commit", StringComparison.Ordinal));

        var outcomes = new HashSet<int>();
        foreach (var crash in crashes)
        {
            Relaunch();
            int step = 0;
            AtomicFile.FaultInjector = (_, _) =>
            {
                // From the crash on, the process is gone: nothing it does reaches the disk.
                if (step++ >= crash) throw new SimulatedCrashException();
            };
            try
            {
                manager.SaveGame();
                for (int frame = 0; frame < 20 && manager.PendingSaveFiles > 0; frame++) m_World.Step();
            }
            catch (SimulatedCrashException) { }
            AtomicFile.FaultInjector = null;
            Assert.True(step > crash, $"the pass ended before step {crash}");

            m_World.KillAndRestart();
            Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
            (_, player, stats) = Build();
            m_World.Step();
            var record = player.GetSaveData()!;
            Assert.Contains(record.m_HighScore, new[] { 100, 200 });
            Assert.Equal(record.m_HighScore, record.m_iLevel);
            var runs = stats.GetSaveData()!;
            Assert.Equal(record.m_HighScore, runs.m_nNumberOfCompletedRuns);
            Assert.Equal(runs.m_nNumberOfCompletedRuns, runs.m_nChallengeTotalGems);
            Assert.Equal(record.m_HighScore == 100 ? 1 : 2, m_World.World.Prefs.GetInt("savedata_ver"));
            Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.commit"));
            Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.damaged-*"));
            outcomes.Add(record.m_HighScore);
        }
        // Kills after the commit record are finished at the relaunch; kills before it keep the old pass.
        Assert.Equal([100, 200], outcomes.Order());
    }

    public const string DanglingLink = "a dangling link";

    /// <summary>
    /// A folder, a named pipe or a link at the name of the save pass's commit record, there at the launch, is set aside
    /// with a warning when the first pass writes its record, and every pass of the session lands and counts.
    /// </summary>
    [Theory]
    [InlineData(MalformedFile.Directory)]
    [InlineData(MalformedFile.NamedPipe)]
    [InlineData(DanglingLink)]
    public void Whatever_stands_at_the_commit_record_s_name_is_set_aside_and_saving_goes_on(string kind)
    {
        if (kind == MalformedFile.NamedPipe && !MalformedFile.NamedPipesSupported) return;
        var record = Path.Combine(m_World.DataFolder, "zvsvg01.commit");
        if (kind == DanglingLink) File.CreateSymbolicLink(record, "nowhere");
        else MalformedFile.Place(record, kind, HostileSaves.Samples("player"));
        var before = StoredFile.KindOfEntry(record);
        m_World.Restart();
        var (manager, player, stats) = Build();
        m_World.Step();

        for (int value = 1; value <= 3; value++)
        {
            Dirty(player, stats, value);
            Assert.True(manager.SaveGame());
            Settle(m_World);
        }

        Assert.Equal(3, m_World.World.Prefs.GetInt("savedata_ver"));
        Assert.True(m_World.Log.Contains(LogType.Warning, "Set aside unreadable file " + record));
        var aside = Assert.Single(Directory.GetFileSystemEntries(m_World.DataFolder, "zvsvg01.commit.damaged-*"));
        Assert.Equal(before, StoredFile.KindOfEntry(aside));
        Assert.Equal(StoredFileKind.Absent, StoredFile.KindOfEntry(record));
        m_World.Restart();
        (_, player, stats) = Build();
        m_World.Step();
        Assert.Equal((3, 3), (player.GetSaveData()!.m_HighScore, stats.GetSaveData()!.m_nNumberOfCompletedRuns));
    }

    /// <summary>
    /// A link to a folder of the data folder at the name of the save pass's commit record, there before the first
    /// launch: the booted game's run of each of two launches is saved and counted, the link is set aside as a link,
    /// and the folder it led to keeps what it held.
    /// </summary>
    [Fact]
    public void A_link_to_a_folder_at_the_commit_record_s_name_stops_no_save_of_the_booted_game()
    {
        var folder = Path.Combine(m_World.DataFolder, "cache");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "kept.txt"), "kept");
        File.CreateSymbolicLink(Path.Combine(m_World.DataFolder, "zvsvg01.commit"), "cache");
        for (int launch = 1; launch <= 2; launch++)
        {
            m_World.Restart();
            using var session = new Host.GameSession(m_World.World, 5);
            KilledSaveTests.PlayRun(session, static () => false);
        }

        m_World.Restart();
        using (new Host.GameSession(m_World.World, 5)) Assert.Equal(2, Main.SaveDataStats!.m_nNumberOfCompletedRuns);
        var aside = Assert.Single(Directory.GetFileSystemEntries(m_World.DataFolder, "zvsvg01.commit*"));
        Assert.Equal(StoredFileKind.Link, StoredFile.KindOfEntry(aside));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, "kept.txt")));
    }

    /// <summary>
    /// A data folder that cannot be opened to be flushed (its owner may write and enter it but not read it): the booted
    /// game's run is saved and counted, the log says once that the renames may not outlast a power cut, and no line
    /// says that a save or the preferences failed.
    /// </summary>
    [Fact]
    public void A_data_folder_that_cannot_be_opened_for_its_flush_still_saves_and_says_so_once()
    {
        var folder = Path.GetFullPath(m_World.DataFolder);
        m_World.Restart();
        const int PermissionDenied = 13;
        AtomicFile.FlushFault = path => path == folder ? PermissionDenied : 0;
        using (var session = new Host.GameSession(m_World.World, 5)) KilledSaveTests.PlayRun(session, static () => false);
        m_World.Restart();
        AtomicFile.FlushFault = null;

        using (new Host.GameSession(m_World.World, 5)) Assert.Equal(1, Main.SaveDataStats!.m_nNumberOfCompletedRuns);
        Assert.Single(m_World.Log.Messages(LogType.Warning), m => m.StartsWith("The folder " + folder + " cannot be opened to flush", StringComparison.Ordinal));
        Assert.DoesNotContain(m_World.Log.Messages(LogType.Error), static m => m.Contains("save", StringComparison.OrdinalIgnoreCase) || m.Contains("Preferences", StringComparison.Ordinal));
    }

    private static void Dirty(cSaveDataComponent_Player player, cSaveDataComponent_Stats stats, int value)
    {
        player.GetSaveData()!.m_HighScore = value;
        player.GetSaveData()!.m_iLevel = value;
        stats.GetSaveData()!.m_nNumberOfCompletedRuns = value;
        stats.GetSaveData()!.m_nChallengeTotalGems = value;
    }
}
