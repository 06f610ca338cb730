/*
 * Drives the save framework against real files in a test world's data folder. A test builds a
 * manager with one component per key, steps the world so that the first load runs, changes the
 * records, saves, and settles the staged files before it reads the disk or restarts the world and
 * loads again. The manager's static events are gathered in m_Events and each component's hook
 * calls in its Hooks, so order and absence can be checked as well as content. The last class needs
 * no world: it copies records through text and through a deep clone.
 */
using Game.Tests.Support;
using System.Formats.Nrbf;
using Engine.Testing;
using Zorvane.Platform;
using Zorvane.SaveData;
using static Game.Tests.Support.SaveScene;

namespace Game.Tests.Core.SaveData;

[Collection(EngineCollection.Name)]
public sealed class SaveFrameworkTests : IDisposable
{
    /// <summary>
    /// Owns the data folder, the preferences and the log that the tests inspect. Restart keeps the
    /// files and preferences, so what is read after it comes from there and not from memory.
    /// </summary>
    private readonly TestWorld m_World = new();
    private readonly List<string> m_Events = [];

    /// <summary>
    /// Subscribes before a test builds its manager, so the events of the very first load are
    /// caught. The events are static and outlive the test, so Dispose has to remove these same
    /// handlers, or a later test would still write into this instance's list.
    /// </summary>
    public SaveFrameworkTests()
    {
        cSaveDataManager.OnGameDataLoaded += Loaded;
        cSaveDataManager.OnGameDataStart += Started;
        cSaveDataManager.OnGameDataSaved += Saved;
    }

    public void Dispose()
    {
        cSaveDataManager.OnGameDataLoaded -= Loaded;
        cSaveDataManager.OnGameDataStart -= Started;
        cSaveDataManager.OnGameDataSaved -= Saved;
        m_World.Dispose();
    }

    private void Loaded() => m_Events.Add("loaded");
    private void Started() => m_Events.Add("start");
    private void Saved() => m_Events.Add("saved");

    /// <summary>
    /// The fallback of -1 tells a preference that was never written from a counter at zero, so a
    /// test that expects 0 also proves that the key exists.
    /// </summary>
    private int SaveCounter => m_World.World.Prefs.GetInt("savedata_ver", -1);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_saved_file_is_the_record_graph_under_its_names_and_loads_back_after_a_restart(bool encrypted)
    {
        var (manager, parts) = Build(("player", encrypted));
        // The first load runs in this step. The record is filled only afterwards, because a save
        // asked for before the load writes nothing.
        m_World.Step();
        parts[0].Record.m_iValue = 42;
        parts[0].Record.m_sName = "Ünïcode ✓";
        parts[0].Record.m_Stats = [1.5f, -2f, 0f];
        manager.SaveGame();
        // SaveGame only stages the files; the following frames put them in place. Without
        // settling, the path below might not exist yet.
        Settle(m_World);

        var path = PathOf(m_World, "player");
        var root = Decode(path, encrypted);
        Assert.Equal("cSaveFixture+cRecord", root.TypeName.FullName);
        Assert.Equal(NrbfRecordMap.GameLibrary, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["m_iValue", "m_sName", "m_Stats"], root.MemberNames);
        Assert.Equal(42, root.GetInt32("m_iValue"));
        Assert.Equal("Ünïcode ✓", root.GetString("m_sName"));
        Assert.Equal([1.5f, -2f, 0f], ((SZArrayRecord<float>)root.GetArrayRecord("m_Stats")!).GetArray());
        // A plain file opens with the zero byte of the stream's header record, and an encrypted
        // one is expected to open with something else.
        Assert.Equal(encrypted, File.ReadAllBytes(path)[0] != 0);

        // The components built after the restart start from their defaults, so 42 can only have
        // come from the file. Their hook lists are new too, which is why no save hook appears in
        // them.
        m_World.Restart();
        (_, parts) = Build(("player", encrypted));
        m_World.Step();
        Assert.Equal((42, "Ünïcode ✓"), (parts[0].Record.m_iValue, parts[0].Record.m_sName));
        Assert.Equal(["BeforeLoad", "ObjectToSaveData", "AfterLoad"], parts[0].Hooks);
    }

    [Fact]
    public void First_launch_reads_nothing_runs_no_load_hook_and_still_announces_the_data()
    {
        var (_, parts) = Build(("player", false), ("stats", true));
        // Kept from before the step, so that Assert.Same shows the load left the record object
        // itself alone, not merely equal values.
        var fresh = parts[0].Record;
        m_World.Step();

        Assert.Equal(["loaded", "start"], m_Events);
        Assert.All(parts, p => Assert.Empty(p.Hooks));
        Assert.Same(fresh, parts[0].Record);
        Assert.Equal(0, SaveCounter);
        Assert.Empty(m_World.Log.Messages(LogType.Warning));
    }

    /// <summary>
    /// The flag says how the component reads the file, not how the file was written: "plain, read
    /// as encrypted" pairs plain bytes with true.
    /// </summary>
    public static TheoryData<string, bool> DamagedFiles() => new()
    {
        { "empty", false },
        { "truncated", false },
        { "garbled", false },
        { "another record type", false },
        { "encrypted, read as plain", false },
        { "plain, read as encrypted", true },
        { "shorter than the vector", true },
        { "encrypted under another key", true },
    };

    /// <summary>
    /// Builds the bytes for one table entry. The records hold 77 where the default is 1, so a value
    /// taken from a damaged file would stand out.
    /// </summary>
    private static byte[] Damaged(string kind)
    {
        var valid = Bytes(new FixtureSave { m_iValue = 77 }, encrypted: false);
        switch (kind)
        {
            case "empty": return [];
            case "truncated": return valid[..(valid.Length / 2)];
            case "garbled":
                // The stream header fills the first 17 bytes and stays whole; bytes 17 to 39 are
                // overwritten, so it is the records behind the header that cannot be read.
                for (int i = 17; i < 40; i++) valid[i] = 0xEE;
                return valid;
            // A well-formed stream whose root is another type, so it is the type of the record and
            // not the decoding that has to turn it down.
            case "another record type": return Bytes(new cSaveDataComponent_Stats.cSaveDataStats(), encrypted: false);
            case "encrypted, read as plain": return Bytes(new FixtureSave { m_iValue = 77 }, encrypted: true);
            case "plain, read as encrypted": return valid;
            case "shorter than the vector": return Bytes(new FixtureSave { m_iValue = 77 }, encrypted: true)[..10];
            // Reached from the table by "encrypted under another key". A new entry without a case
            // of its own would also land here and silently test the wrong damage.
            default: return Bytes(new FixtureSave { m_iValue = 77 }, encrypted: true, key: new byte[32]);
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void An_unreadable_file_is_set_aside_with_a_warning_and_the_defaults_stay(string kind, bool readEncrypted)
    {
        var bytes = Damaged(kind);
        var path = PathOf(m_World, "player");
        // The file must be there before the step, since the load happens in it.
        File.WriteAllBytes(path, bytes);
        var (manager, parts) = Build(("player", readEncrypted));
        var fresh = parts[0].Record;
        m_World.Step();

        Assert.Same(fresh, parts[0].Record);
        // AfterLoad closes even a failed load. Only the last hook is checked, as the kinds of
        // damage fail at different points.
        Assert.Equal("AfterLoad", parts[0].Hooks[^1]);
        Assert.Equal(["loaded", "start"], m_Events);
        Assert.Empty(m_World.Log.Messages(LogType.Exception));
        Assert.Empty(m_World.Log.Messages(LogType.Error));
        Assert.True(m_World.Log.Contains(LogType.Warning, "zvsvg01_player.zvg"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(m_World.DataFolder, "zvsvg01_player.zvg.damaged-*"));
        // The file is renamed, not rewritten: the copy set aside holds the very bytes that could
        // not be read.
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        manager.SaveGame();
        Settle(m_World);
        // The next save writes the default value 1 under the name that was freed, and the copy set
        // aside survives it.
        Assert.Equal(1, Decode(path, readEncrypted).GetInt32("m_iValue"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Theory]
    [InlineData("a", "a", "A duplicate save game component with game key a has been found")]
    [InlineData("a", "", "Save Data must have a key set")]
    public void A_failed_key_check_loads_nothing_raises_nothing_and_refuses_every_save(string first, string second, string error)
    {
        // A good file holding 9 lies ready for key a, so records still at 1 show that the failed
        // check stopped the load before any file was applied.
        File.WriteAllBytes(PathOf(m_World, "a"), Bytes(new FixtureSave { m_iValue = 9 }, encrypted: false));
        var before = File.ReadAllBytes(PathOf(m_World, "a"));
        var (manager, parts) = Build((first, false), (second, false));
        m_World.Step();

        Assert.True(m_World.Log.Contains(LogType.Error, error));
        Assert.Empty(m_Events);
        Assert.All(parts, p => Assert.Equal(1, p.Record.m_iValue));

        manager.SaveGame();
        manager.SaveGame(parts[0]);
        manager.SaveGame("a");
        // One refusal for each form of SaveGame: the whole game, a component and a key.
        Assert.Equal(3, m_World.Log.Messages(LogType.Error).Count(m => m.Contains("refused", StringComparison.Ordinal)));
        Assert.Equal(before, File.ReadAllBytes(PathOf(m_World, "a")));
        Assert.Equal(0, SaveCounter);
        Assert.Empty(m_Events);
        Assert.All(parts, p => Assert.Empty(p.Hooks));
    }

    [Fact]
    public void Full_saves_count_flush_and_announce_while_single_file_saves_and_early_saves_do_not()
    {
        var (manager, parts) = Build(("a", false), ("b", true));
        // No step has run yet, so the first load is still to come and this save must leave neither
        // a file nor a count.
        manager.SaveGame();
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "zvsvg01_*"));
        Assert.Equal(0, SaveCounter);

        m_World.Step();
        m_Events.Clear();
        // A single-file save is in place on return, without a Settle, and moves neither the
        // counter nor the events. An unknown key does nothing either.
        manager.SaveGame(parts[1]);
        manager.SaveGame("missing");
        Assert.Equal(0, SaveCounter);
        Assert.Empty(m_Events);
        Assert.False(File.Exists(PathOf(m_World, "a")));
        Assert.True(File.Exists(PathOf(m_World, "b")));

        // Three passes in one frame count as three and announce three times, although their files
        // are only put in place afterwards.
        for (int i = 0; i < 3; i++) manager.SaveGame();
        Settle(m_World);
        Assert.Equal(3, SaveCounter);
        Assert.Equal(3, manager.GetSaveDataVersion());
        Assert.True(m_World.World.Prefs.IsFlushed("savedata_ver"));
        Assert.Equal(["saved", "saved", "saved"], m_Events);
        Assert.Equal(["BeforeSave", "AfterSave", "BeforeSave", "AfterSave", "BeforeSave", "AfterSave"], parts[0].Hooks);

        m_World.Restart();
        var (restarted, _) = Build(("a", false));
        // Read without a step after the restart, so the version comes from the flushed preferences
        // and does not wait for a load.
        Assert.Equal(3, restarted.GetSaveDataVersion());
    }

    /// <summary>
    /// A pass writes nothing over the old files in the frame that saves; the following frames put one file each in
    /// place, then flush the preferences, and at every frame each file decodes whole, old or new. A pause finishes
    /// whatever is left at once.
    /// </summary>
    [Fact]
    public void A_pass_puts_one_file_a_frame_in_place_whole_and_a_pause_finishes_it()
    {
        var (manager, parts) = Build(("a", false), ("b", true));
        m_World.Step();
        manager.SaveGame();
        Settle(m_World);
        m_Events.Clear();
        int Value(string key, bool encrypted) => Decode(PathOf(m_World, key), encrypted).GetInt32("m_iValue");

        // Two passes in one frame: the second overtakes the first before its files are placed, so
        // the 2 staged for a never reaches the disk, while b keeps its 2.
        parts[0].Record.m_iValue = parts[1].Record.m_iValue = 2;
        manager.SaveGame();
        parts[0].Record.m_iValue = 3;
        manager.SaveGame();
        var seen = new List<string> { $"{Value("a", false)}{Value("b", true)}{m_World.World.Prefs.IsFlushed("savedata_ver")}" };
        for (int frame = 0; frame < 3; frame++)
        {
            m_World.Step();
            seen.Add($"{Value("a", false)}{Value("b", true)}{m_World.World.Prefs.IsFlushed("savedata_ver")}");
        }

        // Each entry is a's value, b's value and whether the counter is flushed. The saving frame
        // still shows 1 and 1; then a becomes 3, b becomes 2, and the flush comes last, so a
        // flushed counter implies that both files are in place.
        Assert.Equal(["11False", "31False", "32False", "32True"], seen);
        Assert.Equal(["saved", "saved"], m_Events);
        // The leading wildcard also catches staged files, so a single match means that nothing was
        // left beside the finished one.
        Assert.Single(Directory.GetFiles(m_World.DataFolder, "*zvsvg01_a*"));

        parts[0].Record.m_iValue = 4;
        manager.SaveGame();
        // No step follows: the pause itself has to place the files and flush before it returns.
        m_World.World.SetApplicationPaused(true);
        Assert.Equal(0, manager.PendingSaveFiles);
        Assert.Equal(4, Value("a", false));
        Assert.True(m_World.World.Prefs.IsFlushed("savedata_ver"));
    }

    [Fact]
    public void A_file_that_cannot_be_put_in_place_is_logged_and_ends_the_rest_of_the_pass()
    {
        var (manager, parts) = Build(("a", false), ("b", false));
        m_World.Step();
        manager.SaveGame();
        Settle(m_World);
        var before = File.ReadAllBytes(PathOf(m_World, "b"));

        parts[1].Record.m_iValue = 7;
        manager.SaveGame();
        File.Delete(PathOf(m_World, "a"));
        // A directory that is not empty now holds a's name, so the staged file cannot be renamed
        // onto it in the next frame.
        Directory.CreateDirectory(Path.Combine(PathOf(m_World, "a"), "in the way"));
        // Three frames would be enough for a, b and the flush, so b's old bytes and the unflushed
        // counter show that the pass was dropped and not merely slow.
        m_World.Step(3);

        Assert.Equal(0, manager.PendingSaveFiles);
        Assert.Single(m_World.Log.Messages(LogType.Error), m => m.StartsWith("Save of " + PathOf(m_World, "a") + " failed", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(PathOf(m_World, "b")));
        Assert.False(m_World.World.Prefs.IsFlushed("savedata_ver"));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_failing_midway_keeps_the_earlier_file_and_the_pass_neither_counts_nor_announces(bool encrypted)
    {
        var (manager, parts) = Build(("a", encrypted), ("b", false));
        m_World.Step();
        parts[0].Record.m_iValue = 5;
        manager.SaveGame();
        Settle(m_World);
        m_Events.Clear();

        parts[0].Record.m_iValue = 6;
        parts[1].Record.m_iValue = 6;
        // Called with the path and the bytes written so far; it fails a's file alone, at byte 20,
        // partway through the write. It is static, so it is cleared before anything else is
        // written.
        AtomicFile.FaultInjector = (path, written) =>
        {
            if (path.EndsWith("zvsvg01_a.zvg", StringComparison.Ordinal) && written == 20) throw new IOException("disk full");
        };
        Assert.False(manager.SaveGame());
        AtomicFile.FaultInjector = null;

        Assert.Equal(1, SaveCounter);
        Assert.Empty(m_Events);
        // The failed component stops after BeforeSave, while b still runs to AfterSave: one
        // failure does not keep the other components from being saved.
        Assert.Equal("BeforeSave", parts[0].Hooks[^1]);
        Assert.Equal("AfterSave", parts[1].Hooks[^1]);
        Assert.Single(Directory.GetFiles(m_World.DataFolder, "*zvsvg01_a*"));
        Assert.True(m_World.Log.Contains(LogType.Error, "disk full"));

        m_World.Restart();
        (_, parts) = Build(("a", encrypted), ("b", false));
        m_World.Step();
        // a falls back to the 5 of the earlier pass and b carries the 6 of the failed one, so the
        // files of one pass can differ in age.
        Assert.Equal((5, 6), (parts[0].Record.m_iValue, parts[1].Record.m_iValue));
    }

    [Fact]
    public void Every_currency_balance_change_saves_the_whole_game_until_the_manager_is_destroyed()
    {
        var inventory = new FakeInventory();
        // Set before the manager is built, so that the manager subscribes to the fake.
        Platform.Inventory = inventory;
        var (manager, _) = Build(("a", false));
        m_World.Step();

        inventory.Raise("currency_coins", 10, 10);
        inventory.Raise("currency_lcoker_keys", 0, -1);
        Assert.Equal(2, SaveCounter);

        // The switch is read at each event, not at subscription: turning it off stops the third
        // save while the handler stays attached.
        manager.m_SaveGameOnPurchaseEvent = false;
        inventory.Raise("currency_coins", 12, 2);
        Assert.Equal(2, SaveCounter);
        manager.m_SaveGameOnPurchaseEvent = true;

        EngineObject.Destroy(manager.sceneObject);
        m_World.Step();
        Assert.Equal(0, inventory.Subscribers);
    }

    [Fact]
    public void Deleting_runs_the_delete_hooks_around_each_file_and_a_missing_file_is_no_error()
    {
        var (manager, parts) = Build(("a", false), ("b", false));
        m_World.Step();
        // Only a gets a file. DeleteSave still runs both hooks for b, and both components stay
        // registered afterwards.
        manager.SaveGame(parts[0]);
        manager.DeleteSave();

        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "zvsvg01_*"));
        Assert.Equal(["BeforeSave", "AfterSave", "BeforeDelete", "AfterDelete"], parts[0].Hooks);
        Assert.Equal(["BeforeDelete", "AfterDelete"], parts[1].Hooks);
        Assert.Same(parts[1], manager.GetSaveDataComponent("b"));
        Assert.Null(manager.GetSaveDataComponent("c"));
    }
}

public sealed class SaveDataCopyTests
{
    /// <summary>
    /// Lacks the serializable mark, for which SerializeObjectToString returns null instead of
    /// throwing.
    /// </summary>
    private sealed class NotMarked
    {
    }

    [Fact]
    public void Text_and_deep_copies_go_through_the_record_graph_and_unmarked_types_give_no_text()
    {
        var component = new FixtureSaveComponent();
        var record = new FixtureSave { m_iValue = 3, m_sName = "x", m_Stats = [4f] };

        var text = component.SerializeObjectToString(record)!;
        var back = (FixtureSave)component.DeserializeObjectFromString(text);
        var copy = cSaveDataComponent.cSaveData.DeepClone(record);

        Assert.Null(component.SerializeObjectToString(new NotMarked()));
        foreach (var made in new[] { back, copy })
        {
            Assert.NotSame(record, made);
            // A shared array would let an edit of the copy change the source record, so the inner
            // object is checked along with the outer one.
            Assert.NotSame(record.m_Stats, made.m_Stats);
            Assert.Equal((3, "x", 4f), (made.m_iValue, made.m_sName, made.m_Stats[0]));
        }
        Assert.Equal("Can't get xml serialsation in non editor builds", component.GetXMLSerialisationString());
    }
}
