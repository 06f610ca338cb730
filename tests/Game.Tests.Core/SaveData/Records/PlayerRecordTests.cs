/*
 * Tests the player record: its defaults, its repair when older data is loaded, and the rules of
 * its scores, settings, gifts and gems. Most tests build a scene around a simulated world with its
 * own clock, preferences and files, take the record from the player component and act on it. The
 * loading tests write a prepared player file, restart the world and build the scene again, so the
 * second record comes from that file. The save counter in the preferences, the log and the files
 * themselves show what was saved.
 */
using Zorvane;
using static Game.Tests.Support.RecordScene;
using static Game.Tests.Support.SaveScene;
using cThemeSaveData = Zorvane.SaveData.cSaveDataComponent_Player.cThemeSaveData;
using ePlayerSettings = Zorvane.SaveData.cSaveDataComponent_Player.ePlayerSettings;

namespace Game.Tests.Core.SaveData.Records;

[Collection(EngineCollection.Name)]
public sealed class PlayerRecordTests : IDisposable
{
    /// <summary>
    /// A fixed offset without daylight rules, so that local dates differ from UTC dates in a known
    /// way and do not depend on the machine running the tests.
    /// </summary>
    private static readonly TimeZoneInfo s_PlusTen = TimeZoneInfo.CreateCustomTimeZone("plus10", TimeSpan.FromHours(10), "plus10", "plus10");

    private readonly TestWorld m_World = new(timeZone: s_PlusTen);

    public void Dispose() => m_World.Dispose();

    private int SaveCounter => m_World.World.Prefs.GetInt("savedata_ver", -1);

    [Fact]
    public void A_fresh_record_holds_the_defaults_and_one_locked_save_per_theme()
    {
        var (_, player, _) = Build();
        var record = player.GetSaveData()!;

        // Fifty settings, all off.
        Assert.Equal(new bool[50], record.m_PlayerSettings);
        Assert.Equal((1, 0, 0, 0, 0), (record.GetLevel(), record.GetLevelExperience(), record.GetCurrency(), record.GetHighScore(), record.m_DailyHighscore));
        // -1 marks a gift, threshold or day that was never set, since 0 would be a valid index or
        // amount.
        Assert.Equal((-1, -1, -1, -1, -1, -1), (record.m_LastFreeGiftGiven, record.m_LastFreeGiftIndex, record.GetFreeCoinsThreshold(),
            record.GetFreeGiftInnerRewardIndex(), record.GetFreeGiftOuterRewardIndex(), record.GetDailyHighscoreDay()));
        Assert.Equal(("", ""), (record.GetCurrentShipTheme(), record.GetCurrentTrailTheme()));
        Assert.Null(record.GetFirstSessionTimeStamp());
        Assert.Null(record.GetTimeStamp());
        Assert.Empty(record.GetCompletedChallenges());
        Assert.Equal(Ships, Ids(record.GetShipThemesList()));
        Assert.Equal(Trails, Ids(record.GetTrailThemesList()));
        Assert.All(record.GetShipThemesList().Concat(record.GetTrailThemesList()), s => Assert.Equal((false, 0), (s.m_bUnlocked, s.m_iVideosWatched)));
        Assert.False(record.SeenShipStoreCTA || record.SeenTrailStoreCTA);
    }

    /// <summary>
    /// Each row gives the listed theme ids, the saved ids (or null for no list) and the ids
    /// expected after loading. Saved entries keep their order and missing ones are appended: with a
    /// and b listed and b and gone saved, the lengths already match, yet a is still added at the
    /// end.
    /// </summary>
    public static TheoryData<string[], string[]?, string[]> ThemeRepairs() => new()
    {
        { ["a", "b", "c"], ["a", "b"], ["a", "b", "c"] },
        { ["a", "b"], null, ["a", "b"] },
        { ["a", "b"], ["x", "y"], ["x", "y", "a", "b"] },
        { ["a", "b"], ["a", "gone", "b"], ["a", "gone", "b"] },
        { ["a", "b"], ["b", "gone"], ["b", "gone", "a"] },
    };

    /// <summary>
    /// Saves of themes no longer listed are kept as stored (a later build may list them again), and every listed theme
    /// without a save gets a locked one, also where the kept saves make the lengths agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThemeRepairs))]
    public void Loading_keeps_saves_of_unlisted_themes_and_adds_a_locked_save_for_each_listed_one_without(string[] themes, string[]? saved, string[] expected)
    {
        var (_, player, _) = Build(themes: Themes(themes, themes));
        var old = player.GetSaveData()!;
        // Stored saves are unlocked and have two videos watched, which tells a kept save from a
        // newly added, locked one.
        old.m_ShipThemeSaves = saved?.Select(id => new cThemeSaveData(id) { m_bUnlocked = true, m_iVideosWatched = 2 }).ToList()!;
        // The trail list is missing in every row, so its result must be exactly the listed themes.
        old.m_TrailThemeSaves = null!;
        // Writes the file directly instead of saving through the manager, so the damaged lists
        // reach the disk as they are and meet the repair only on loading.
        File.WriteAllBytes(PathOf(m_World, "player"), Bytes(old, encrypted: false));
        m_World.Restart();

        (_, player, _) = Build(themes: Themes(themes, themes));
        m_World.Step();

        var ships = player.GetSaveData()!.GetShipThemesList();
        Assert.Equal(expected, Ids(ships));
        // Without a saved list the comparison with true yields false, so all ships are then
        // expected to be locked.
        Assert.All(ships, s => Assert.Equal(saved?.Contains(s.m_sID) == true, s.m_bUnlocked));
        Assert.Equal(themes, Ids(player.GetSaveData()!.GetTrailThemesList()));
    }

    [Fact]
    public void Loading_a_record_of_an_older_build_lengthens_its_settings_and_restores_its_lists_and_first_boot_time()
    {
        var (_, player, _) = Build();
        var old = player.GetSaveData()!;
        // Only index 1 is on, in an array far shorter than the current 50. The flag must keep its
        // index when the array is lengthened, which the audio setting checks below.
        old.m_PlayerSettings = [false, true, false];
        old.m_iCompletedChallenges = null!;
        File.WriteAllBytes(PathOf(m_World, "player"), Bytes(old, encrypted: false));
        m_World.Restart();

        (_, player, _) = Build();
        m_World.Step();
        var record = player.GetSaveData()!;

        Assert.Equal(50, record.m_PlayerSettings.Length);
        Assert.True(record.GetPlayerSetting(ePlayerSettings.PLAYER_HAS_DISBLED_AUDIO));
        Assert.False(record.GetPlayerSetting(ePlayerSettings.PLAYER_HAS_HAPTIC_DISABLED));
        Assert.Empty(record.GetCompletedChallenges());
        Assert.Equal("2026-01-15 22:00:00", m_World.World.Prefs.GetString("FirstBootTime"));
        // An exception during loading would end up in the log rather than fail the test by itself,
        // so the log is checked too.
        Assert.Empty(m_World.Log.Messages(LogType.Exception));
    }

    /// <summary>
    /// The rows hold the time of storing, the time of reading and the expected best. 13:50 UTC is
    /// 23:50 local and still day 100, while 14:30 UTC is 00:30 on day 101 and gives 0. The third
    /// row falls on day 100 of the next year and keeps 500, because only the day of the year is
    /// compared. The last row is day 99, so an earlier day resets the best as well.
    /// </summary>
    public static TheoryData<DateTimeOffset, DateTimeOffset, int> DailyBests() => new()
    {
        // Stored at 23:00 local time on day 100 (13:00 UTC at +10).
        { new(2026, 4, 10, 13, 0, 0, TimeSpan.Zero), new(2026, 4, 10, 13, 50, 0, TimeSpan.Zero), 500 },
        { new(2026, 4, 10, 13, 0, 0, TimeSpan.Zero), new(2026, 4, 10, 14, 30, 0, TimeSpan.Zero), 0 },
        { new(2026, 4, 10, 13, 0, 0, TimeSpan.Zero), new(2027, 4, 10, 2, 0, 0, TimeSpan.Zero), 500 },
        { new(2026, 4, 10, 13, 0, 0, TimeSpan.Zero), new(2026, 4, 9, 13, 0, 0, TimeSpan.Zero), 0 },
    };

    [Theory]
    [MemberData(nameof(DailyBests))]
    public void The_daily_best_keys_on_the_local_day_of_the_year_and_a_stale_one_is_reset_by_reading_it(DateTimeOffset stored, DateTimeOffset read, int expected)
    {
        var (_, player, _) = Build();
        var record = player.GetSaveData()!;
        m_World.Clock.SetUtcNow(stored);
        record.TrySetDailyHighscore(500);
        // A lower score on the same day must not replace the 500.
        record.TrySetDailyHighscore(300);

        m_World.Clock.SetUtcNow(read);
        int localDay = TimeZoneInfo.ConvertTime(read, s_PlusTen).DayOfYear;
        Assert.Equal(expected, record.GetDailyHighscore());
        // Looks at the stored fields to show that reading changes the record: a stale best is set
        // to 0 and its day moves to the day of reading.
        Assert.Equal((expected, localDay), (record.m_DailyHighscore, record.GetDailyHighscoreDay()));

        // The best now belongs to the day of reading, so 200 wins only where the old one was
        // reset: the larger of 500 and 200 is 500, of 0 and 200 is 200.
        record.TrySetDailyHighscore(200);
        Assert.Equal(Math.Max(expected, 200), record.GetDailyHighscore());
    }

    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(100, 99, false)]
    [InlineData(100, 101, true)]
    public void Only_a_better_score_becomes_the_high_score_and_a_good_moment_for_the_rate_prompt(int stored, int score, bool better)
    {
        var rating = new SceneObject("Rate").AddComponent<cRateMeManager>();
        var (_, player, _) = Build();
        m_World.Step();
        var record = player.GetSaveData()!;
        // Set directly on the field so that preparing the old best does not itself count as a new
        // one.
        record.m_HighScore = stored;

        record.TrySetHighScore(score);

        Assert.Equal(better ? score : stored, record.GetHighScore());
        Assert.Equal(better, rating.GetRateMeRules()!.m_PassedAdditionalConditions);
        // A new best alone does not trigger a counted save.
        Assert.Equal(0, SaveCounter);
    }

    /// <summary>
    /// The last three values lie outside the list of settings. 49 would fit into the array of 50,
    /// so the limit is the number of named settings, not the array's length.
    /// </summary>
    [Theory]
    [InlineData(ePlayerSettings.PLAYER_HAS_DISBLED_SFX, true)]
    [InlineData(ePlayerSettings.PLAYER_SETTING_RESERVED, true)]
    [InlineData(ePlayerSettings.PLAYER_SETTINGS_COUNT, false)]
    [InlineData((ePlayerSettings)49, false)]
    [InlineData((ePlayerSettings)(-1), false)]
    public void A_setting_change_is_stored_and_saved_and_settings_outside_the_list_are_neither(ePlayerSettings setting, bool stored)
    {
        var (_, player, _) = Build();
        m_World.Step();
        var record = player.GetSaveData()!;

        record.SetPlayerSetting(setting, true);
        // Lets the save finish before the counter and the file are examined.
        Settle(m_World);

        Assert.Equal(stored, record.GetPlayerSetting(setting));
        Assert.Equal(stored ? 1 : 0, SaveCounter);
        // Counting the flags that are on shows that a refused setting did not change some other
        // slot.
        Assert.Equal(stored ? 1 : 0, record.m_PlayerSettings.Count(flag => flag));
        if (stored)
        {
            // Decodes the file itself, since the record in memory would look right even if nothing
            // had been written.
            var saved = (System.Formats.Nrbf.SZArrayRecord<bool>)Decode(PathOf(m_World, "player"), false).GetArrayRecord("m_PlayerSettings")!;
            Assert.True(saved.GetArray()[(int)setting]);
        }
    }

    [Fact]
    public void Offer_wall_gems_waiting_at_load_are_credited_and_only_the_player_file_is_saved()
    {
        var (manager, _, _) = Build();
        m_World.Step();
        manager.SaveGame();
        m_World.Restart();

        // The ad manager exists before the save records do, so the reward of 30 cannot be credited
        // yet and has to wait.
        var policy = new SceneObject("Ads").AddComponent<AdFrameworkManager>();
        policy.SetupReward("offerwall_gems", 30, 0);
        Assert.True(m_World.Log.Contains(LogType.Info, "Offer wall gem reward received before save data is ready.  Will be collected later."));
        var writes = new List<string>();
        // The hook is called while a file is written, and taking only the calls with zero bytes
        // written notes a file as its writing starts. It is set after the first whole save, whose
        // files therefore stay out of the list.
        AtomicFile.FaultInjector = (path, written) => { if (written == 0) writes.Add(Path.GetFileName(path)); };
        (manager, var player, _) = Build();
        m_World.Step();

        Assert.Equal(30, player.GetSaveData()!.GetOfferWallGemCount());
        Assert.Equal(["zvsvg01_player.zvg"], writes);
        // Still the 1 from the whole save above: a save of the player file alone does not raise
        // the counter.
        Assert.Equal(1, SaveCounter);
        policy.GetLastReward("offerwall_gems", out int amount, out int error);
        // The waiting reward was used up by the credit, so it cannot be paid out twice.
        Assert.Equal((0, 0), (amount, error));

        writes.Clear();
        // With the records loaded, a reward is credited and saved at once: 30 + 5 = 35.
        policy.SetupReward("offerwall_gems", 5, 0);
        Assert.Equal(35, player.GetSaveData()!.GetOfferWallGemCount());
        Assert.Equal(["zvsvg01_player.zvg"], writes);

        m_World.Restart();
        writes.Clear();
        new SceneObject("Ads").AddComponent<AdFrameworkManager>();
        (_, player, _) = Build();
        m_World.Step();
        // Nothing was waiting this time, so loading must not write at all, and the 35 comes from
        // the saved file.
        Assert.Empty(writes);
        Assert.Equal(35, player.GetSaveData()!.GetOfferWallGemCount());
    }

    [Fact]
    public void Record_operations_keep_their_rules()
    {
        var (_, player, _) = Build();
        var record = player.GetSaveData()!;

        record.UnlockShipTheme(new cShipTheme { m_sID = "b" });
        // This id differs from the previous one in case only and must not add an entry: the list
        // keeps three themes with just the second unlocked.
        record.UnlockShipTheme(new cShipTheme { m_sID = "B" });
        record.SetCurrentTrailTheme(new cTrailTheme { m_sID = "t2" });
        record.AddChallengeToCompletedChallengeList(4);
        record.AddChallengeToCompletedChallengeList(4);
        record.CreateFirstSessionTimeStamp();
        m_World.Clock.Advance(TimeSpan.FromDays(2));
        // Two days later the first session's time must stay as it was.
        record.CreateFirstSessionTimeStamp();
        record.AddOfferWallGems(7);

        Assert.Equal([false, true, false], record.GetShipThemesList().Select(s => s.m_bUnlocked));
        Assert.Equal("t2", record.GetCurrentTrailTheme());
        Assert.Equal([4], record.GetCompletedChallenges());
        Assert.Equal("2026-01-15 22:00:00", record.GetFirstSessionTimeStamp());
        // The tuple is evaluated from left to right, so the count is read after consuming has
        // returned the 7 and emptied the store.
        Assert.Equal((7, 0), (record.ConsumeOfferWallGems(), record.GetOfferWallGemCount()));
    }

    [Fact]
    public void The_free_gift_time_is_stored_in_unix_seconds_and_saved()
    {
        var (_, player, _) = Build();
        m_World.Step();
        var record = player.GetSaveData()!;

        record.SetLastFreeGiftData(2);
        m_World.Clock.Advance(TimeSpan.FromSeconds(90.7));
        record.GetLastFreeGiftData(out int given, out int since, out int index);

        // The fraction of 90.7 seconds is dropped, not rounded up to 91.
        Assert.Equal((TestWorld.DefaultNow.ToUnixTimeSeconds(), 90, 2), ((long)given, since, index));
        Assert.Equal(1, SaveCounter);
    }

    /// <summary>
    /// Each step multiplies the hash by 31 and adds the next UTF-16 unit. For abc that is 97, then
    /// 97*31+98 = 3105, then 3105*31+99 = 96354. The longer id exceeds 32 bits and wraps to a
    /// negative number, and the emoji counts as two units.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("abc", 96354)]
    [InlineData("ship_red_comet", -1559554433)]
    [InlineData("Ω€😀", 37724870)]
    public void The_theme_id_hash_is_the_31_polynomial_over_utf16_units_with_wrap_around(string id, int hash)
    {
        var theme = new cShipTheme { m_sID = "stale" };
        Assert.Equal(cBaseTheme.GetIDHash("stale"), theme.m_iHash);
        // The theme's hash follows its id whenever the id changes.
        theme.m_sID = id;
        Assert.Equal(hash, cBaseTheme.GetIDHash(id));
        Assert.Equal(hash, theme.m_iHash);
    }
}
