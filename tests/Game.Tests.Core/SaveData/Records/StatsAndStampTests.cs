/*
 * Runs the player and statistics save records through save, restart and load in a simulated world,
 * and checks the rules for run statistics and time stamps. Build sets up the manager and its two
 * components, and the first Step loads their files, so records are fetched with GetSaveData after
 * it. SaveGame starts a pass that Settle carries to disk before a file is decoded. Restart
 * followed by a second Build plays the next launch, reading what the previous one left. The clock
 * belongs to the world and moves only when advanced, which makes the expected stamps exact.
 */
using Zorvane;
using Zorvane.SaveData;
using static Game.Tests.Support.RecordScene;
using static Game.Tests.Support.SaveScene;
using eStats = Zorvane.SaveData.cSaveDataComponent_Stats.eStats;
using eStatType = Zorvane.SaveData.cSaveDataComponent_Stats.eStatType;

namespace Game.Tests.Core.SaveData.Records;

[Collection(EngineCollection.Name)]
public sealed class StatsAndStampTests : WorldTest
{
    /// <summary>
    /// Compared as a sequence with the member names decoded from the player file, so renaming,
    /// adding or reordering a saved field fails the comparison.
    /// </summary>
    private static readonly string[] s_PlayerMembers =
    [
        "m_PlayerSettings", "m_HighScore", "m_FirstSessionTimeStamp", "m_TimeStamp", "m_LastFreeGiftGiven", "m_LastFreeGiftIndex",
        "m_FreeGiftsRecieved", "m_nFreeCoinsThreshold", "m_nFreeCoinsGameCount", "m_nOfferWallGems", "m_iNumberOfFreeGiftWheelSpins",
        "m_iNumberOfFreeGiftMultiplierSpins", "m_iFreeGiftInnerRewardIndex", "m_iFreeGiftOuterRewardIndex", "m_sCurrentShipTheme",
        "m_sCurrentTrailTheme", "m_ShipThemeSaves", "m_TrailThemeSaves", "m_iCompletedChallenges", "m_iCurrentChallenge",
        "m_iNumChallengeSetsCompleted", "m_iCurrency", "m_iLevel", "m_iLevelExperience", "m_DailyHighscore", "m_DailyHighscoreDay",
        "m_bSeenShipStoreCTA", "m_bSeenTrailStoreCTA",
    ];

    /// <summary>
    /// The two per-run arrays belong here although a load clears them: they are still written to
    /// the file.
    /// </summary>
    private static readonly string[] s_StatsMembers =
    [
        "m_TempStats", "m_PreviousTempStats", "m_nNumberOfCompletedRuns", "m_SaveStats", "m_nLastAllowNotificationPopupDay",
        "m_nLastRateMePopupDay", "m_nScoreLastRun", "m_nGemsLastRun", "m_nSideSwapsLastRun", "m_nChallengeTotalScore", "m_nChallengeTotalGems",
    ];

    /// <summary>
    /// The default of -1 keeps a missing key apart from a counter of 0, which is what a launch
    /// without saves has.
    /// </summary>
    private int SaveCounter => m_World.World.Prefs.GetInt("savedata_ver", -1);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_records_come_back_from_their_files_and_the_per_run_stats_start_at_zero(bool encrypted)
    {
        var (manager, player, stats) = Build(encrypted);
        m_World.Step();
        var p = player.GetSaveData()!;
        p.m_PlayerSettings[1] = p.m_PlayerSettings[5] = true;
        p.m_HighScore = 900;
        p.m_FirstSessionTimeStamp = "2026-01-01 08:00:00";
        p.CreateTimeStamp();
        p.m_LastFreeGiftGiven = 1_760_000_000;
        p.m_LastFreeGiftIndex = 3;
        p.m_FreeGiftsRecieved = 4;
        p.m_nFreeCoinsThreshold = 6;
        p.m_nFreeCoinsGameCount = 2;
        p.m_nOfferWallGems = 11;
        p.m_iNumberOfFreeGiftWheelSpins = 8;
        p.m_iNumberOfFreeGiftMultiplierSpins = 1;
        p.m_iFreeGiftInnerRewardIndex = 5;
        p.m_iFreeGiftOuterRewardIndex = 0;
        p.m_sCurrentShipTheme = "b";
        p.m_sCurrentTrailTheme = "t1";
        p.m_ShipThemeSaves[1].m_bUnlocked = true;
        p.m_TrailThemeSaves[0].m_iVideosWatched = 3;
        p.m_iCompletedChallenges.AddRange([2, 5]);
        p.m_iCurrentChallenge = 6;
        p.m_iNumChallengeSetsCompleted = 1;
        p.m_iCurrency = 250;
        p.m_iLevel = 4;
        p.m_iLevelExperience = 30;
        p.TrySetDailyHighscore(400);
        p.SeenTrailStoreCTA = true;
        var s = stats.GetSaveData()!;
        // The commit puts 5 in the lifetime array and counts one run. The 2 set after it stays in
        // the run in progress, so the file holds a non-zero per-run value that the next load has
        // to clear.
        s.SetTempStat(eStats.PLAYER_SCORE, 5, false);
        s.CommitStatsToSaveDataWithAchievements();
        s.SetTempStat(eStats.LOCKER_KEYS_COLLECTED, 2, false);
        s.m_nLastRateMePopupDay = 40;
        s.SetScoreLastRun(120);
        s.SetGemsLastRun(7);
        s.SetSideSwapsLastRun(9);
        s.AddToTotalChallengeScore(300);
        s.AddToTotalChallengeGems(12);
        manager.SaveGame();
        Settle(m_World);

        Assert.Equal(s_PlayerMembers, Decode(PathOf(m_World, "player"), encrypted).MemberNames);
        Assert.Equal(s_StatsMembers, Decode(PathOf(m_World, "stats"), encrypted).MemberNames);
        Assert.Equal("cSaveDataComponent_Stats+cSaveDataStats", Decode(PathOf(m_World, "stats"), encrypted).TypeName.FullName);
        // The full type name of the theme list spells out its element type and that type's
        // assembly, so both are part of the file format.
        var themes = Decode(PathOf(m_World, "player"), encrypted).GetClassRecord("m_ShipThemeSaves")!;
        Assert.Contains("[[cSaveDataComponent_Player+cThemeSaveData, VelvetComet,", themes.TypeName.FullName, StringComparison.Ordinal);

        m_World.Restart();
        (_, player, stats) = Build(encrypted);
        m_World.Step();

        Assert.Equivalent(p, player.GetSaveData(), strict: true);
        // The old in-memory record serves as the expected value. Its per-run arrays are replaced
        // with 50 zeros because loading clears them, while the strict comparison still covers the
        // other members.
        s.m_TempStats = new float[50];
        s.m_PreviousTempStats = new float[50];
        Assert.Equivalent(s, stats.GetSaveData(), strict: true);
        Assert.Equal((1, 5), (stats.GetNumberOfCompletedRuns(), stats.GetStatAsInt(eStats.PLAYER_SCORE, eStatType.SAVE_STAT)));
    }

    [Fact]
    public void A_fresh_statistics_record_has_no_last_run_and_reset_keeps_the_last_run_and_the_totals()
    {
        var record = new cSaveDataComponent_Stats.cSaveDataStats();
        // -1 stands for "no run yet" in the last-run values, so a real score of 0 stays
        // distinguishable; the totals and the run count start at 0.
        Assert.Equal((-1, -1, -1, 0, 0, 0), (record.GetScoreLastRun(), record.GetGemsLastRun(), record.GetSideSwapsLastRun(),
            record.GetTotalChallengeScore(), record.GetTotalChallengeGems(), record.GetNumberOfCompletedRuns()));
        Assert.Equal((-1, -1), (record.GetLastRateMePopupDay(), record.GetLastAllowNotificationsPopupDay()));

        record.SetScoreLastRun(10);
        record.AddToTotalChallengeGems(3);
        record.SetLastRateMePopupDay(9);
        // The run count goes to 1 and the temporary stat to 4 so that the reset has something to
        // clear; the three values set above must come through it unchanged.
        record.IncreaseNumberOfCompletedRuns();
        record.IncreaseTempStat(eStats.VIDEO_LOCKER, 4);
        record.ResetToDefault();

        Assert.Equal((10, 3, 9, 0), (record.GetScoreLastRun(), record.GetTotalChallengeGems(), record.GetLastRateMePopupDay(), record.GetNumberOfCompletedRuns()));
        Assert.Equal(0, record.GetStatAsInt(eStats.VIDEO_LOCKER, eStatType.TEMP_STAT));
    }

    [Fact]
    public void Committing_adds_whole_values_to_the_lifetime_moves_the_run_to_the_previous_one_and_saves()
    {
        var (_, _, stats) = Build();
        m_World.Step();
        var record = stats.GetSaveData()!;
        record.SetTempStat(eStats.PLAYER_SCORE, 5, false);
        record.IncreaseTempStat(eStats.POINTS_DISTANCE, 2.9f);
        // The true flag also adds the value to the lifetime array at once, so this stat counts 3
        // now and 3 again at the commit.
        record.SetTempStat(eStats.VIDEO_CONTINUE, 3f, true);

        stats.CommitStatsToSaveData();

        Assert.Equal(5, record.GetStatAsInt(eStats.PLAYER_SCORE, eStatType.PREVIOUS_TEMP_STAT));
        Assert.Equal(0, record.GetStatAsInt(eStats.PLAYER_SCORE, eStatType.TEMP_STAT));
        // The score gives 5, the distance of 2.9 is cut to 2, and the flagged stat gives 3 + 3 =
        // 6.
        Assert.Equal([5f, 2f, 6f], record.m_SaveStats[..3]);
        // Only the lifetime sum loses the fraction; the previous run keeps 2.9.
        Assert.Equal(2.9f, record.GetStatAsFloat(eStats.POINTS_DISTANCE, eStatType.PREVIOUS_TEMP_STAT));
        // This commit leaves the run count alone, unlike CommitStatsToSaveDataWithAchievements,
        // which raises it to 1 in the round trip above.
        Assert.Equal(0, record.GetNumberOfCompletedRuns());
        Assert.Equal(1, SaveCounter);
    }

    [Fact]
    public void Stats_outside_the_list_and_unknown_arrays_are_refused_with_an_error()
    {
        var record = new cSaveDataComponent_Stats.cSaveDataStats();
        // One index past the end of the list and one below zero. The true flag would also reach
        // the lifetime array, which is why both arrays are checked for zeros.
        record.SetTempStat(eStats.STAT_COUNT, 5f, true);
        record.IncreaseTempStat((eStats)(-1), 1);

        // Counted before the reads below, so the two refused writes are the sole source of these
        // messages.
        Assert.Equal(2, m_World.Log.Messages(LogType.Error).Count(m => m == "Trying to access an out of bounds stat"));
        Assert.All(record.m_TempStats.Concat(record.m_SaveStats), v => Assert.Equal(0f, v));
        Assert.Equal(0, record.GetStatAsInt(eStats.LEVELS_COMPLETED, (eStatType)3));
        Assert.True(m_World.Log.Contains(LogType.Error, "Trying to access an undefined stat: 7"));
        Assert.Equal(0f, record.GetStatAsFloat((eStats)50, eStatType.SAVE_STAT));
    }

    [Fact]
    public void Short_or_missing_stat_arrays_from_a_file_are_lengthened_before_the_per_run_stats_are_cleared()
    {
        // Two-element arrays and a null one imitate a file whose arrays do not match the 50 stats.
        // It has to be on disk before the Step that loads it.
        var old = new cSaveDataComponent_Stats.cSaveDataStats { m_TempStats = [1f, 2f], m_PreviousTempStats = null!, m_SaveStats = [4f, 5f] };
        File.WriteAllBytes(PathOf(m_World, "stats"), Bytes(old, encrypted: false));
        var (_, _, stats) = Build();
        m_World.Step();

        var record = stats.GetSaveData()!;
        Assert.Empty(m_World.Log.Messages(LogType.Exception));
        Assert.Equal((50, 50, 50), (record.m_TempStats.Length, record.m_PreviousTempStats.Length, record.m_SaveStats.Length));
        // Lifetime values keep their indexes and the added tail is zero, whereas the loaded
        // per-run values 1 and 2 are cleared.
        Assert.Equal([4f, 5f, 0f], record.m_SaveStats[..3]);
        Assert.All(record.m_TempStats.Concat(record.m_PreviousTempStats), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_first_session_stamp_survives_launches_and_quitting_stamps_the_record_and_saves_every_file_once()
    {
        var (_, player, _) = Build();
        m_World.Step();
        // Created after the Step because it stamps the first session into the player record, which
        // must be loaded by then. It stays disabled until StartGame.
        var time = new SceneObject("Time").AddComponent<cTimeManager>();
        var record = player.GetSaveData()!;
        Assert.Same(time, Main.TimeManager);
        Assert.False(time.enabled);
        Assert.Equal("2026-01-15 12:00:00", record.GetFirstSessionTimeStamp());

        // Going to the background and back neither stamps the record nor saves; quitting does
        // both.
        m_World.World.SetApplicationPaused(true);
        m_World.World.SetApplicationPaused(false);
        Assert.Null(record.GetTimeStamp());
        Assert.Equal(0, SaveCounter);

        var writes = new List<string>();
        // The hook receives the number of bytes written so far, so a count of 0 marks the start of
        // a file and lists it once, in writing order.
        AtomicFile.FaultInjector = (path, written) => { if (written == 0) writes.Add(Path.GetFileName(path)); };
        m_World.Clock.Advance(TimeSpan.FromHours(3));
        m_World.World.Quit();
        Assert.Equal("2026-01-15 15:00:00", record.GetTimeStamp());
        // The pass writes its files, the list of the old files it keeps, then its commit record.
        Assert.Equal(["zvsvg01_player.zvg", "zvsvg01_stats.zvg", "prefs.json", ".zvsvg01.commit.kept", "zvsvg01.commit"], writes);
        Assert.Equal(1, SaveCounter);

        m_World.Restart();
        // With the clock a day further on, a first-session stamp written again at this launch
        // would show a different value.
        m_World.Clock.Advance(TimeSpan.FromDays(1));
        (_, player, _) = Build();
        m_World.Step();
        new SceneObject("Time").AddComponent<cTimeManager>();
        Assert.Equal(("2026-01-15 12:00:00", "2026-01-15 15:00:00"), (player.GetSaveData()!.GetFirstSessionTimeStamp(), player.GetSaveData()!.GetTimeStamp()));
    }

    /// <summary>
    /// Keeps a list rather than the last value, so a second notification would show up as an extra
    /// element.
    /// </summary>
    private sealed class Away : IResumeComponent
    {
        public readonly List<float> Seconds = [];
        public void ResumeGame(float fDeltaTime) => Seconds.Add(fDeltaTime);
    }

    /// <summary>
    /// The clock stands at 12:00, so a stamp of 11:50 gives 10 × 60 = 600 seconds; an empty stamp
    /// or one in another format gives 0.
    /// </summary>
    [Theory]
    [InlineData("2026-01-15 11:50:00", 600f)]
    [InlineData("", 0f)]
    [InlineData("15/01/2026 11:50", 0f)]
    public void Starting_the_time_framework_tells_the_resume_components_the_time_since_the_quit_stamp(string stamp, float seconds)
    {
        var (_, player, _) = Build();
        m_World.Step();
        player.GetSaveData()!.m_TimeStamp = stamp;
        var time = new SceneObject("Time").AddComponent<cTimeManager>();
        var away = new Away();
        time.RegisterResumeComponent(away);

        time.StartGame();

        Assert.True(time.enabled);
        Assert.Equal([seconds], away.Seconds);
        // An empty stamp is filled with the current time, but one that cannot be parsed is left as
        // it was.
        Assert.Equal(stamp.Length == 0 ? "2026-01-15 12:00:00" : stamp, player.GetSaveData()!.GetTimeStamp());
    }
}
