/*
 * Drives the save manager against real files and checks what a launch, a save, a failure or a
 * deletion leaves on disk, in the counter and in the raised events. Build takes pairs of key and
 * encryption flag, and the first Step loads the files. A full save writes new files beside the old
 * ones, and later frames flush them, write a commit record and move them into place, which Settle
 * or a pause brings to an end. The manager's events and the AtomicFile fault hooks are static, so
 * handlers and faults must be removed again after use. The copy checks at the end work on a
 * component without a world.
 */
using System.Formats.Nrbf;
using Zorvane.Platform;
using Zorvane.SaveData;
using static Game.Tests.Support.SaveScene;

namespace Game.Tests.Core.SaveData;

[Collection(EngineCollection.Name)]
public sealed class SaveFrameworkTests : IDisposable
{
    /// <summary>The fixture's components write files of their own keys, which the world's save passes take.</summary>
    private readonly TestWorld m_World = new(saveFiles: [.. new[] { "a", "b", "player", "stats" }.Select(cSaveDataManager.DefaultFileName)]);
    /// <summary>
    /// Collects the three manager events in one list, so their order and number can be compared
    /// together.
    /// </summary>
    private readonly List<string> m_Events = [];

    /// <summary>
    /// The events are static and would keep this instance alive and called after its test, so
    /// Dispose has to remove the same three handlers.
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

    private int SaveCounter => m_World.World.Prefs.GetInt("savedata_ver", -1);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_saved_file_is_the_record_graph_under_its_names_and_loads_back_after_a_restart(bool encrypted)
    {
        var (manager, parts) = Build(("player", encrypted));
        m_World.Step();
        parts[0].Record.m_iValue = 42;
        // Characters outside ASCII show that text survives the encoding in both the plain and the
        // encrypted form.
        parts[0].Record.m_sName = "Ünïcode ✓";
        parts[0].Record.m_Stats = [1.5f, -2f, 0f];
        manager.SaveGame();
        Settle(m_World);

        var path = PathOf(m_World, "player");
        var root = Decode(path, encrypted);
        Assert.Equal("cSaveFixture+cRecord", root.TypeName.FullName);
        // The file names the library held in NrbfRecordMap as the home of the type, not the
        // assembly that the fixture is compiled into.
        Assert.Equal(NrbfRecordMap.GameLibrary, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["m_iValue", "m_sName", "m_Stats"], root.MemberNames);
        Assert.Equal(42, root.GetInt32("m_iValue"));
        Assert.Equal("Ünïcode ✓", root.GetString("m_sName"));
        Assert.Equal([1.5f, -2f, 0f], ((SZArrayRecord<float>)root.GetArrayRecord("m_Stats")!).GetArray());
        // A plain NRBF stream opens with its header record, whose type byte is 0, so a non-zero
        // first byte is taken as the sign of an encrypted file.
        Assert.Equal(encrypted, File.ReadAllBytes(path)[0] != 0);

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
        // Held by reference, so the check below notices a record that was replaced even by one
        // with equal values.
        var fresh = parts[0].Record;
        m_World.Step();

        Assert.Equal(["loaded", "start"], m_Events);
        // Without a file the load hooks are skipped altogether, unlike a damaged file, which still
        // ends in AfterLoad.
        Assert.All(parts, p => Assert.Empty(p.Hooks));
        Assert.Same(fresh, parts[0].Record);
        Assert.Equal(0, SaveCounter);
        Assert.Empty(m_World.Log.Messages(LogType.Warning));
    }

    /// <summary>
    /// The flag says how the component reads the file, not how it was written, so the two mismatch
    /// rows pair content of one form with a reader of the other.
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

    private static byte[] Damaged(string kind)
    {
        var valid = Bytes(new FixtureSave { m_iValue = 77 }, encrypted: false);
        switch (kind)
        {
            case "empty": return [];
            case "truncated": return valid[..(valid.Length / 2)];
            case "garbled":
                // The NRBF header takes 17 bytes (one type byte and four 32-bit integers), so the
                // damage starts right behind a header that still reads as valid.
                for (int i = 17; i < 40; i++) valid[i] = 0xEE;
                return valid;
            case "another record type": return Bytes(new cSaveDataComponent_Stats.cSaveDataStats(), encrypted: false);
            case "encrypted, read as plain": return Bytes(new FixtureSave { m_iValue = 77 }, encrypted: true);
            case "plain, read as encrypted": return valid;
            // Ten bytes are too few to hold the initialization vector, so reading fails before any
            // decryption.
            case "shorter than the vector": return Bytes(new FixtureSave { m_iValue = 77 }, encrypted: true)[..10];
            default: return Bytes(new FixtureSave { m_iValue = 77 }, encrypted: true, key: new byte[32]);
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void An_unreadable_file_is_set_aside_with_a_warning_and_the_defaults_stay(string kind, bool readEncrypted)
    {
        var bytes = Damaged(kind);
        var path = PathOf(m_World, "player");
        File.WriteAllBytes(path, bytes);
        var (manager, parts) = Build(("player", readEncrypted));
        var fresh = parts[0].Record;
        m_World.Step();

        Assert.Same(fresh, parts[0].Record);
        // AfterLoad runs last even when reading failed, so a component can rely on it whenever a
        // file was present.
        Assert.Equal("AfterLoad", parts[0].Hooks[^1]);
        Assert.Equal(["loaded", "start"], m_Events);
        Assert.Empty(m_World.Log.Messages(LogType.Exception));
        Assert.Empty(m_World.Log.Messages(LogType.Error));
        Assert.True(m_World.Log.Contains(LogType.Warning, "zvsvg01_player.zvg"));
        Assert.False(File.Exists(path));
        // The file is renamed with a suffix rather than deleted, which frees its name for the next
        // save and keeps its bytes for recovery.
        var aside = Assert.Single(Directory.GetFiles(m_World.DataFolder, "zvsvg01_player.zvg.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        manager.SaveGame();
        Settle(m_World);
        // 1 is the fixture's default, so the new file comes from the untouched defaults and not
        // from the damaged content.
        Assert.Equal(1, Decode(path, readEncrypted).GetInt32("m_iValue"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Theory]
    [InlineData("a", "a", "A duplicate save game component with game key a has been found")]
    [InlineData("a", "", "Save Data must have a key set")]
    public void A_failed_key_check_loads_nothing_raises_nothing_and_refuses_every_save(string first, string second, string error)
    {
        // The file holds 9 while the fixture starts at 1, so a load that went ahead despite the
        // failed key check would show in the records.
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
        // One refusal for each of the three overloads: the whole game, one component, one key.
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
        // Called before the first Step, thus before the load; writing here would put defaults over
        // files not yet read.
        manager.SaveGame();
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "zvsvg01_*"));
        Assert.Equal(0, SaveCounter);

        m_World.Step();
        m_Events.Clear();
        // A single-file save is on disk when the call returns, with no Settle, and leaves the
        // counter and the events alone. An unknown key does nothing more.
        manager.SaveGame(parts[1]);
        manager.SaveGame("missing");
        Assert.Equal(0, SaveCounter);
        Assert.Empty(m_Events);
        Assert.False(File.Exists(PathOf(m_World, "a")));
        Assert.True(File.Exists(PathOf(m_World, "b")));

        // All three calls fall in one frame, so later passes replace earlier ones, yet each call
        // counts, runs its hooks and is announced once the last pass lands.
        for (int i = 0; i < 3; i++) manager.SaveGame();
        Settle(m_World);
        Assert.Equal(3, SaveCounter);
        Assert.Equal(3, manager.GetSaveDataVersion());
        Assert.True(m_World.World.Prefs.IsFlushed("savedata_ver"));
        Assert.Equal(["saved", "saved", "saved"], m_Events);
        Assert.Equal(["BeforeSave", "AfterSave", "BeforeSave", "AfterSave", "BeforeSave", "AfterSave"], parts[0].Hooks);

        m_World.Restart();
        var (restarted, _) = Build(("a", false));
        // The counter comes from the preferences, so it is there before the first Step of the new
        // launch.
        Assert.Equal(3, restarted.GetSaveDataVersion());
    }

    /// <summary>
    /// A pass writes nothing over the old files in the frame that saves, and puts nothing in place before its files are
    /// flushed, its old files kept and its commit record written; then one file a frame goes in place (the preferences too) and the
    /// record goes with the last. A second pass in the same frame replaces the first. A pause finishes a pass at once.
    /// </summary>
    [Fact]
    public void A_pass_lands_nothing_before_its_commit_record_and_a_pause_finishes_it()
    {
        var (manager, parts) = Build(("a", false), ("b", true));
        m_World.Step();
        manager.SaveGame();
        Settle(m_World);
        m_Events.Clear();
        var record = Path.Combine(m_World.DataFolder, "zvsvg01.commit");
        int Value(string key, bool encrypted) => Decode(PathOf(m_World, key), encrypted).GetInt32("m_iValue");
        // Gives the values of a and b, whether the commit record exists, and whether the counter
        // is flushed. "31 recorded False" means a already has its new value while b and the
        // preferences wait.
        string State() => $"{Value("a", false)}{Value("b", true)} {(File.Exists(record) ? "recorded" : "-")} {m_World.World.Prefs.IsFlushed("savedata_ver")}";

        parts[0].Record.m_iValue = parts[1].Record.m_iValue = 2;
        manager.SaveGame();
        // The replaced pass held 2 and 2, this one holds 3 and 2, so a value of 2 for a in any
        // state would reveal that the first pass landed.
        parts[0].Record.m_iValue = 3;
        manager.SaveGame();
        var seen = new List<string> { State() };
        // The state right after the save plus eight frames makes nine entries. The record appears
        // in the fifth frame, and the renames of a, b and the preferences take the sixth to the
        // eighth.
        for (int frame = 0; frame < 8; frame++)
        {
            m_World.Step();
            seen.Add(State());
        }

        // Three flushes, the old files kept, the record, three renames.
        Assert.Equal(["11 - False", "11 - False", "11 - False", "11 - False", "11 - False", "11 recorded False", "31 recorded False", "32 recorded False", "32 - True"], seen);
        Assert.Equal(0, manager.PendingSaveFiles);
        Assert.Equal(["saved", "saved"], m_Events);
        // The pattern also matches temporary and kept copies of the file, so a single match proves
        // they were cleaned up.
        Assert.Single(Directory.GetFiles(m_World.DataFolder, "*zvsvg01_a*"));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));

        parts[0].Record.m_iValue = 4;
        manager.SaveGame();
        // No Step follows, so the pause alone must flush, record and rename, since a paused
        // application may get no further frame.
        m_World.World.SetApplicationPaused(true);
        Assert.Equal(0, manager.PendingSaveFiles);
        Assert.Equal(4, Value("a", false));
        Assert.False(File.Exists(record));
        Assert.True(m_World.World.Prefs.IsFlushed("savedata_ver"));
    }

    /// <summary>Saves every frame would each replace the last pass before its record: the waiting one still lands within a second.</summary>
    [Fact]
    public void A_save_every_frame_still_lands_within_a_second()
    {
        var (manager, parts) = Build(("a", false));
        m_World.Step();
        for (int frame = 1; frame <= 70; frame++)
        {
            parts[0].Record.m_iValue = frame;
            manager.SaveGame();
            m_World.Step();
        }

        // Nothing was saved before the loop, so the file exists only if some pass landed during
        // it. The bounds let the value on disk trail the last saved one, 70, by up to 15 frames.
        Assert.InRange(Decode(PathOf(m_World, "a"), false).GetInt32("m_iValue"), 55, 70);
        Settle(m_World);
        Assert.Equal(70, Decode(PathOf(m_World, "a"), false).GetInt32("m_iValue"));
        Assert.Single(Directory.GetFiles(m_World.DataFolder, "*zvsvg01_a*"));
    }

    [Fact]
    public void A_file_that_cannot_be_put_in_place_is_logged_and_drops_the_whole_pass()
    {
        var (manager, parts) = Build(("a", false), ("b", false));
        m_World.Step();
        manager.SaveGame();
        Settle(m_World);
        var before = File.ReadAllBytes(PathOf(m_World, "b"));
        m_Events.Clear();

        parts[1].Record.m_iValue = 7;
        manager.SaveGame();
        File.Delete(PathOf(m_World, "a"));
        // A folder with something in it cannot be replaced by a rename, so the pass fails at the
        // last stage, after its new files were written.
        Directory.CreateDirectory(Path.Combine(PathOf(m_World, "a"), "in the way"));
        Settle(m_World);

        Assert.Single(m_World.Log.Messages(LogType.Error), m => m.StartsWith("Save of " + PathOf(m_World, "a") + " failed", StringComparison.Ordinal));
        // b had no obstacle of its own, but it must keep its old content because a pass lands
        // whole or not at all.
        Assert.Equal(before, File.ReadAllBytes(PathOf(m_World, "b")));
        // The counter is back at the pass on the disk, and nothing announced the one that did not land.
        Assert.Equal((1, true), (SaveCounter, m_World.World.Prefs.IsFlushed("savedata_ver")));
        Assert.Empty(m_Events);
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
        Assert.False(File.Exists(Path.Combine(m_World.DataFolder, "zvsvg01.commit")));
    }

    /// <summary>
    /// The disk fills in the middle of each file of a pass (the records, the preferences, the commit record), or a
    /// file's or the folder's flush to disk fails: the failure is logged, nothing of the pass lands, the counter stays
    /// at the pass on the disk and nothing announces a save, and a relaunch reads the previous pass whole, counter
    /// included. A failure while the files are written beside the old ones is also what the save returns.
    /// </summary>
    [Theory]
    [InlineData("zvsvg01_a.zvg", false, "written")]
    [InlineData("zvsvg01_a.zvg", true, "written")]
    [InlineData("zvsvg01_b.zvg", false, "written")]
    [InlineData("prefs.json", false, "written")]
    [InlineData("zvsvg01.commit", false, "written")]
    [InlineData("zvsvg01_a.zvg", true, "flushed, I/O error")]
    [InlineData("zvsvg01_b.zvg", false, "flushed, disk full")]
    [InlineData("prefs.json", false, "flushed, disk full")]
    [InlineData("zvsvg01.commit", false, "flushed, I/O error")]
    [InlineData("the folder", false, "flushed, I/O error")]
    public void A_disk_that_fails_at_any_file_of_a_pass_keeps_the_previous_pass_whole(string file, bool encrypted, string how)
    {
        var (manager, parts) = Build(("a", encrypted), ("b", false));
        m_World.Step();
        parts[0].Record.m_iValue = parts[1].Record.m_iValue = 5;
        manager.SaveGame();
        Settle(m_World);
        m_Events.Clear();

        parts[0].Record.m_iValue = parts[1].Record.m_iValue = 6;
        var folder = Path.GetFullPath(m_World.DataFolder);
        // The folder is compared as a full path; files match by the end of the path, so a prefix
        // put before the name still matches.
        bool IsFailing(string path) => file == "the folder" ? path == folder : path.EndsWith(file, StringComparison.Ordinal);
        if (how == "written")
        {
            AtomicFile.FaultInjector = (path, written) =>
            {
                // Failing once 20 bytes are out leaves a partly written file, which has to be
                // cleaned up and never put in place.
                if (IsFailing(path) && written == 20) throw new IOException("No space left on device");
            };
        }
        else
        {
            // What the system's flush call returns: an I/O error (5) or a full disk (28).
            AtomicFile.FlushFault = path => IsFailing(path) ? (how.EndsWith("I/O error", StringComparison.Ordinal) ? 5 : 28) : 0;
        }
        bool saved = manager.SaveGame();
        Settle(m_World);
        // The hooks are static, so a fault left in place would also hit the relaunch and the retry
        // below.
        AtomicFile.FaultInjector = null;
        AtomicFile.FlushFault = null;

        Assert.True(m_World.Log.Contains(LogType.Error, how.EndsWith("I/O error", StringComparison.Ordinal) ? "Input/output error" : "No space left on device"));
        // SaveGame itself writes the records and the preferences, so only a failure there makes it
        // return false. Flushes and the commit record come in later frames: a full disk while
        // writing b returns false, a failed flush of b returns true and is only logged.
        Assert.Equal(how == "written" && file != "zvsvg01.commit", !saved);
        Assert.Empty(m_Events);
        Assert.Equal((1, 1), (SaveCounter, manager.GetSaveDataVersion()));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.commit"));

        m_World.Restart();
        (manager, parts) = Build(("a", encrypted), ("b", false));
        m_World.Step();
        // Both records read 5 with counter 1; a mix such as 5 and 6 would mean that half of the
        // failed pass had landed.
        Assert.Equal((5, 5, 1), (parts[0].Record.m_iValue, parts[1].Record.m_iValue, manager.GetSaveDataVersion()));
        m_Events.Clear();

        // The next save point tries again and lands the pass.
        Assert.True(manager.SaveGame());
        Settle(m_World);
        Assert.Equal(2, SaveCounter);
        Assert.Equal(["saved"], m_Events);
    }

    /// <summary>
    /// A save whose files cannot be written replaces a pass still waiting for its record: neither lands, so the counter
    /// is back at the pass on the disk and neither is announced.
    /// </summary>
    [Fact]
    public void A_failed_save_that_replaced_a_waiting_pass_counts_and_announces_neither()
    {
        var (manager, parts) = Build(("a", false));
        m_World.Step();
        manager.SaveGame();
        Settle(m_World);
        m_Events.Clear();

        parts[0].Record.m_iValue = 2;
        Assert.True(manager.SaveGame());
        AtomicFile.FaultInjector = static (_, _) => throw new IOException("No space left on device");
        // This save has already pushed out the waiting pass when its own write fails, so the
        // counter has to fall back to 1, the pass on disk, and not to the number of the replaced
        // one.
        Assert.False(manager.SaveGame());
        AtomicFile.FaultInjector = null;
        Settle(m_World);

        Assert.Equal((1, 1), (SaveCounter, manager.GetSaveDataVersion()));
        Assert.Empty(m_Events);
        Assert.Equal(1, Decode(PathOf(m_World, "a"), false).GetInt32("m_iValue"));
    }

    [Fact]
    public void Every_currency_balance_change_saves_the_whole_game_until_the_manager_is_destroyed()
    {
        var inventory = new FakeInventory();
        // Set before the scene is built, so that this is the inventory the manager subscribes to.
        Platform.Inventory = inventory;
        var (manager, _) = Build(("a", false));
        m_World.Step();

        inventory.Raise("currency_coins", 10, 10);
        // A negative change saves as well, so spending is covered like earning.
        inventory.Raise("currency_lcoker_keys", 0, -1);
        Assert.Equal(2, SaveCounter);

        // The flag is looked at when a change arrives, not when subscribing, so it can be switched
        // while the manager lives.
        manager.m_SaveGameOnPurchaseEvent = false;
        inventory.Raise("currency_coins", 12, 2);
        Assert.Equal(2, SaveCounter);
        manager.m_SaveGameOnPurchaseEvent = true;

        EngineObject.Destroy(manager.sceneObject);
        // Destruction takes effect during the Step; the manager must then have unsubscribed, or
        // the inventory would go on calling a destroyed object.
        m_World.Step();
        Assert.Equal(0, inventory.Subscribers);
    }

    [Fact]
    public void Deleting_runs_the_delete_hooks_around_each_file_and_a_missing_file_is_no_error()
    {
        var (manager, parts) = Build(("a", false), ("b", false));
        m_World.Step();
        // Saves a alone, so the deletion meets one file that exists and one that does not; the
        // delete hooks run for both.
        manager.SaveGame(parts[0]);
        manager.DeleteSave();

        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "zvsvg01_*"));
        Assert.Equal(["BeforeSave", "AfterSave", "BeforeDelete", "AfterDelete"], parts[0].Hooks);
        Assert.Equal(["BeforeDelete", "AfterDelete"], parts[1].Hooks);
        // Deletion removes files, not registrations: the component is still found by its key, and
        // an unknown key gives null.
        Assert.Same(parts[1], manager.GetSaveDataComponent("b"));
        Assert.Null(manager.GetSaveDataComponent("c"));
    }
}

public sealed class SaveDataCopyTests
{
    /// <summary>
    /// Has no attribute that marks it as serializable, which makes the text conversion return null
    /// instead of throwing.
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
            // The array must be a separate object too; a shallow copy would share it, and a change
            // in one record would show in the other.
            Assert.NotSame(record.m_Stats, made.m_Stats);
            Assert.Equal((3, "x", 4f), (made.m_iValue, made.m_sName, made.m_Stats[0]));
        }
        Assert.Equal("Can't get xml serialsation in non editor builds", component.GetXMLSerialisationString());
    }
}
