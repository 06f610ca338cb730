using System.Text;
using Device.Analytics;
using Device.Attribution;
using Device.CrashReports;
using Device.Inventory;
using Device.Rating;
using Host;
using Zorvane;

namespace Game.Tests.Scenes;

/// <summary>The booted game on a data folder holding one hostile file: it starts, plays, and keeps or sets aside the bytes.</summary>
[Collection(EngineCollection.Name)]
public sealed class HostileBootTests
{
    /// <summary>More than any one frame may allocate because of a hostile input of under 1 MB.</summary>
    private const long FrameAllocationLimit = 50_000_000;

    private static readonly string[] s_FileNames = [PreferenceStore.FileName, InventoryPackage.FileName, "zouid.txt", DeviceRatingPackage.FileName, "zvsvg01_player.zvg", "zvsvg01_stats.zvg"];

    /// <summary>The samples of each file (the save records are built in a running world).</summary>
    private static Dictionary<string, MalformedFile.Samples> Files() => new()
    {
        [PreferenceStore.FileName] = new(
            Encoding.UTF8.GetBytes("""{"savedata_ver":{"t":"int","v":4},"volume":{"t":"float","v":"0.5"}}"""),
            Encoding.UTF8.GetBytes("""{"version":3,"balances":{},"equipped":[]}"""),
            Encoding.UTF8.GetBytes("""{"x":{"t":"float","v":null}}"""),
            MalformedFile.DeepJson("savedata_ver", 100_000),
            PreferenceStore.MaxFileBytes),
        [InventoryPackage.FileName] = new(
            Encoding.UTF8.GetBytes("""{"version":1,"balances":{"currency_coins":7},"equipped":[]}"""),
            Encoding.UTF8.GetBytes("""{"savedata_ver":{"t":"int","v":4}}"""),
            Encoding.UTF8.GetBytes("""{"version":1,"balances":{"currency_coins":1e999},"equipped":[]}"""),
            MalformedFile.DeepJson("balances", 100_000),
            InventoryPackage.MaxFileBytes),
        ["zouid.txt"] = new(
            Encoding.UTF8.GetBytes("3f2504e0-4f89-11d3-9a0c-0305e82c3301\n"),
            Encoding.UTF8.GetBytes("""{"version":1}"""),
            new byte[900_000],
            Encoding.UTF8.GetBytes(new string('(', 500_000)),
            ZorApp.MaxInstallIdFileBytes),
        [DeviceRatingPackage.FileName] = new(
            Encoding.UTF8.GetBytes("""{"score":18}"""),
            Encoding.UTF8.GetBytes("""{"version":1,"balances":{},"equipped":[]}"""),
            Encoding.UTF8.GetBytes("""{"score":1e999}"""),
            MalformedFile.DeepJson("score", 100_000),
            DeviceRatingPackage.MaxFileBytes),
        ["zvsvg01_player.zvg"] = HostileSaves.Samples("player"),
        ["zvsvg01_stats.zvg"] = HostileSaves.Samples("stats"),
    };

    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var file in s_FileNames)
            foreach (var kind in MalformedFile.Kinds) rows.Add(file, kind);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_game_starts_and_plays_beside_a_hostile_file(string file, string kind)
    {
        long baseline = BaselineBoot;
        using var world = new TestWorld();
        var path = Path.Combine(world.DataFolder, file);
        var placed = MalformedFile.Place(path, kind, Files()[file]);
        world.Restart();

        long before = GC.GetAllocatedBytesForCurrentThread();
        using var session = new GameSession(world.World, seed: 5);
        long boot = GC.GetAllocatedBytesForCurrentThread() - before;
        var player = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 4f };
        long worst = 0;
        for (int frame = 0; frame < 60 * 40 && !player.Done; frame++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            player.Frame();
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - start);
        }

        Assert.True(player.Done, "the run did not end");
        Assert.Single(player.Results);
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
        Assert.True(worst < FrameAllocationLimit, $"a frame of play allocated {worst} bytes");
        Assert.True(boot < baseline + FrameAllocationLimit, $"the boot allocated {boot} bytes, a clean one {baseline}");
        if (MalformedFile.IsUnreadable(kind))
        {
            Assert.True(MalformedFile.IsKept(path, kind, placed));
            Assert.Null(MalformedFile.SetAside(path));
        }
        else if (!(file == "zouid.txt" && kind == MalformedFile.Empty))
        {
            // An empty install id file holds nothing to keep: it is replaced by a new id.
            Assert.Equal(placed, MalformedFile.SetAside(path));
        }
    }

    public static TheoryData<string, string> IllTypedEntries => new()
    {
        // the entry, how the log names it
        { "\"volume\":{\"t\":\"float\",\"v\":null}", "'volume'" },
        { "\"volume\":{\"t\":\"string\",\"v\":\"a\\ud800b\"}", "'volume'" },
        { "\"vol\\ud800ume\":{\"t\":\"float\",\"v\":\"0.5\"}", "\"vol\\ud800ume\"" },
        { "\"volume\":{\"t\":\"int\",\"v\":" + new string('[', 500) + new string(']', 500) + "}", "'volume'" },
        // A byte that no UTF-8 text holds, in the name: the log spells it as the replacement character.
        { "\"vol\\xFFume\":{\"t\":\"float\",\"v\":\"0.5\"}", "\"vol\uFFFDume\"" },
    };

    [Theory]
    [MemberData(nameof(IllTypedEntries))]
    public void One_ill_typed_preference_entry_costs_only_itself_and_the_counters_go_on(string illTyped, string logged)
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.DataFolder, PreferenceStore.FileName);
        var bytes = MalformedFile.Utf8WithRawBytes("\uFEFF" + """
            {"LS_SESSION_COUNT":{"t":"int","v":9},"RateMe_FirstPlayedTime":{"t":"int","v":1700000000},"RateMe_SessionsStarted":{"t":"int","v":6},
             "savedata_ver":{"t":"int","v":40},
            """ + illTyped + "}");
        File.WriteAllBytes(path, bytes);
        world.Restart();

        using var session = new GameSession(world.World, seed: 5);
        var player = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 4f };
        for (int frame = 0; frame < 60 * 40 && !player.Done; frame++) player.Frame();

        Assert.True(player.Done, "the run did not end");
        Assert.Equal((1700000000, 7), (Prefs.GetInt("RateMe_FirstPlayedTime"), Prefs.GetInt("RateMe_SessionsStarted")));
        Assert.Equal(10, Prefs.GetInt("LS_SESSION_COUNT"));
        Assert.True(Prefs.GetInt("savedata_ver") > 40, "the save counter started again");
        Assert.Single(world.Log.Messages(LogType.Error), m => m.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(bytes, MalformedFile.SetAside(path));
    }

    /// <summary>
    /// A preference store holding the launch counter and one entry nested 200,000 or 1.9 million arrays deep (400 KB
    /// and 3.8 MB, under the store's limit): the deep entry alone is dropped and the counter goes on, and the deep
    /// entry is walked past rather than parsed, so the launch does the parsing work of a store without it (a parse of
    /// such an entry costs the square of its depth: minutes at these depths).
    /// </summary>
    [Theory]
    [InlineData(200_000)]
    [InlineData(1_900_000)]
    public void A_deeply_nested_preference_entry_costs_the_launch_only_its_reading_and_only_itself(int depth)
    {
        const string Counter = "\"LS_SESSION_COUNT\":{\"t\":\"int\",\"v\":9}";
        long plain = Launch("{" + Counter + ",\"deep\":{\"t\":\"int\",\"v\":1}}", dropped: false);
        long deep = Launch("{" + Counter + ",\"deep\":" + new string('[', depth) + new string(']', depth) + "}", dropped: true);

        Assert.True(deep <= plain, $"{deep} bytes were parsed beside the deep entry, {plain} beside a plain store");
    }

    /// <summary>One launch on a data folder whose preference store holds <paramref name="store"/>; the bytes its read parsed as entries.</summary>
    private static long Launch(string store, bool dropped)
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.DataFolder, PreferenceStore.FileName);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(store));
        world.Restart();
        long parsed = world.World.Prefs.ParsedEntryBytes;
        using (new GameSession(world.World, seed: 5)) world.World.Quit();
        Assert.Equal(10, Prefs.GetInt("LS_SESSION_COUNT"));
        Assert.Equal(!dropped, Prefs.HasKey("deep"));
        Assert.Equal(dropped, world.Log.Contains(LogType.Error, "the entry 'deep'"));
        return parsed;
    }

    [Fact]
    public void A_preference_store_read_at_its_size_limit_is_saved_again_and_counts_every_launch()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.DataFolder, PreferenceStore.FileName);
        var (bytes, entries) = CompactPreferenceFile.Fill(PreferenceStore.MaxFileBytes, static i => $$"""
            "studio_entry_{{i:D6}}":{"t":"int","v":{{i}}}
            """);
        File.WriteAllBytes(path, bytes);

        for (int launch = 1; launch <= 3; launch++)
        {
            world.Restart();
            using (new GameSession(world.World, seed: 5)) world.World.Quit();

            Assert.Equal(launch, Prefs.GetInt("LS_SESSION_COUNT"));
            Assert.Equal(entries - 1, Prefs.GetInt("studio_entry_" + (entries - 1).ToString("D6", System.Globalization.CultureInfo.InvariantCulture), -1));
        }
        Assert.Null(MalformedFile.SetAside(path));
        Assert.False(world.Log.Contains(LogType.Error, "Preferences not saved"));
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// An inventory file as the earlier build wrote it, the no-ads good owned and coins held, with one changed character
    /// in the coins' key and one bad balance: launch after launch the player keeps the coins and the good (the title
    /// shows no offer to remove adverts), no starting coins come again, and the file's bytes are kept in one copy.
    /// </summary>
    [Fact]
    public void A_damaged_inventory_entry_costs_the_player_that_entry_alone_launch_after_launch()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.DataFolder, InventoryPackage.FileName);
        var bytes = Encoding.UTF8.GetBytes("""
            {
              "version": 12,
              "balances": {
                "Trail_Flame": -5,
                "curre.cy_coins": 40,
                "currency_coins_starting": 5,
                "template_character": 1,
                "vel_noads": 1
              },
              "equipped": [
                "template_character"
              ]
            }
            """);
        File.WriteAllBytes(path, bytes);

        for (int launch = 0; launch < 3; launch++)
        {
            world.Restart();
            using var session = new GameSession(world.World, seed: 5);
            session.Step();
            Assert.True(Main.TopBar!.m_CurrencyHolder!.activeInHierarchy);
            Assert.False(OnScreen.Seen(Main.TopBar.m_NoAdsHolder!), "the title offers to remove adverts the player owns the removal of");
            Assert.True(Main.NoAds!.Owned);
            Assert.Equal(40, Main.Coins!.BalanceToReport());
            Assert.Equal(Zorvane.Store.ZorStore.CHARACTER_TEMPLATE_ITEM_ID, Main.Characters!.SelectedItem);
            Assert.Equal(bytes, MalformedFile.SetAside(path));
        }
        Assert.True(world.Log.Contains(LogType.Error, "the entry 'Trail_Flame' in " + path + " is damaged"));
        Assert.True(world.Log.Contains(LogType.Warning, "the entry 'curre.cy_coins' in " + path + " is damaged"));
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_game_starts_and_plays_with_named_pipes_at_the_journals_names()
    {
        if (!MalformedFile.NamedPipesSupported) return;
        using var world = new TestWorld();
        string[] journals = [JournalAnalyticsClient.JournalFileName, JournalAttributionClient.JournalFileName, JournalCrashReportClient.JournalFileName];
        foreach (var journal in journals) MalformedFile.MakeNamedPipe(Path.Combine(world.DataFolder, journal));
        world.Restart();

        using var session = new GameSession(world.World, seed: 5);
        var player = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 4f };
        for (int frame = 0; frame < 60 * 40 && !player.Done; frame++) player.Frame();
        world.World.SetApplicationPaused(true);

        Assert.True(player.Done, "the run did not end");
        Assert.All(journals, journal => Assert.Equal(StoredFileKind.Special, StoredFile.KindOf(Path.Combine(world.DataFolder, journal))));
        Assert.True(world.Log.Contains(LogType.Warning, "not a regular file"));
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
    }

    private static long s_BaselineBoot;

    /// <summary>What a boot on an empty data folder allocates, measured once.</summary>
    private static long BaselineBoot
    {
        get
        {
            if (s_BaselineBoot != 0) return s_BaselineBoot;
            using var world = new TestWorld();
            long before = GC.GetAllocatedBytesForCurrentThread();
            using (new GameSession(world.World, seed: 5)) s_BaselineBoot = GC.GetAllocatedBytesForCurrentThread() - before;
            return s_BaselineBoot;
        }
    }
}
