using Host;
using cSaveDataPlayer = Zorvane.SaveData.cSaveDataComponent_Player.cSaveDataPlayer;
using cSaveDataStats = Zorvane.SaveData.cSaveDataComponent_Stats.cSaveDataStats;

namespace Game.Tests.Scenes;

/// <summary>The player's counts through launches and runs: at their limit they stay there, and a record holding counts no play can make is repaired.</summary>
[Collection(EngineCollection.Name)]
public sealed class CountLimitTests
{
    /// <summary>One launch that writes the records as <paramref name="set"/> leaves them and lands the save.</summary>
    private static void SaveRecords(TestWorld world, Action<cSaveDataPlayer, cSaveDataStats> set)
    {
        world.Restart();
        using var session = new GameSession(world.World, seed: 5);
        set(Main.SaveDataPlayer!, Main.SaveDataStats!);
        Assert.True(Main.SaveDataManager!.SaveAndFinish());
    }

    private static string TitleChallengeHeading =>
        Main.UIManager!.TryGetPage(cPage.ePage.TITLE_SCREEN)!.GetComponentInChildren<cTitleScreen>(true)!.m_ChallengeTitleText!.text;

    [Fact]
    public void Gems_level_runs_and_challenge_sets_at_their_limit_stay_there_through_a_run_and_its_level_up()
    {
        using var world = new TestWorld();
        SaveRecords(world, (player, stats) =>
        {
            player.m_iCurrency = int.MaxValue;
            player.m_iLevel = int.MaxValue;
            player.m_iLevelExperience = Main.ExpManager!.GetRequiredExperienceForLevel(int.MaxValue) - 1;
            player.m_iNumChallengeSetsCompleted = int.MaxValue;
            stats.m_nNumberOfCompletedRuns = int.MaxValue;
        });

        world.Restart();
        using var session = new GameSession(world.World, seed: 5);
        // The title counts the challenges of every completed set, at the most an int holds.
        Assert.Equal("Challenge " + int.MaxValue, TitleChallengeHeading);
        var autoPlayer = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 20f };
        for (int frame = 0; frame < 60 * 120 && !autoPlayer.Done; frame++) autoPlayer.Frame();

        Assert.True(autoPlayer.Done, "the run did not end");
        Assert.True(autoPlayer.Results[0].Gems > 0, "the run picked up no gems");
        Assert.True(Main.ExpManager!.m_nCurrentLevel > Main.ExpManager.m_nPreviousLevel || Main.ExpManager.m_nCurrentExp == 0, "the run's score did not reach the level's requirement");
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (Main.SaveDataPlayer!.m_iCurrency, Main.SaveDataPlayer.m_iLevel, Main.SaveDataStats!.GetNumberOfCompletedRuns()));
    }

    [Fact]
    public void A_record_with_fewer_than_no_gems_or_runs_and_a_level_below_one_is_repaired_when_read()
    {
        using var world = new TestWorld();
        SaveRecords(world, static (player, stats) =>
        {
            player.m_iCurrency = -50;
            player.m_nOfferWallGems = -5;
            player.m_iLevel = -3;
            player.m_iLevelExperience = -10;
            player.m_HighScore = 900;
            stats.m_nNumberOfCompletedRuns = -7;
            stats.m_nChallengeTotalScore = -1;
            stats.m_nChallengeTotalGems = -2;
        });

        world.Restart();
        using var session = new GameSession(world.World, seed: 5);
        session.StepToTitle();

        var player = Main.SaveDataPlayer!;
        var stats = Main.SaveDataStats!;
        Assert.Equal((0, 0, 1, 0, 900), (player.m_iCurrency, player.m_nOfferWallGems, player.m_iLevel, player.m_iLevelExperience, player.m_HighScore));
        // Fewer than no runs is none, and a best of 900 was scored by a run: one.
        Assert.Equal((1, 0, 0), (stats.GetNumberOfCompletedRuns(), stats.GetTotalChallengeScore(), stats.GetTotalChallengeGems()));
        Assert.Equal((1, 0, 0), (Main.ExpManager!.m_nCurrentLevel, Main.ExpManager.m_nCurrentExp, GameSession.Run.GetTotalCurrency()));
    }

    /// <summary>
    /// A record past the tutorial holding fewer than no completed challenge sets, wheel spins and videos watched for a
    /// theme: the title counts the challenges from the first, and the counts read as none.
    /// </summary>
    [Fact]
    public void A_record_with_fewer_than_no_challenge_sets_spins_or_videos_is_repaired_and_the_title_shows_the_first_challenge()
    {
        using var world = new TestWorld();
        SaveRecords(world, static (player, stats) =>
        {
            player.m_iNumChallengeSetsCompleted = -1;
            player.m_iNumberOfFreeGiftWheelSpins = -2;
            player.m_iNumberOfFreeGiftMultiplierSpins = -3;
            player.GetShipThemesList()[1].m_iVideosWatched = -4;
            player.GetTrailThemesList()[1].m_iVideosWatched = int.MinValue;
            stats.m_nNumberOfCompletedRuns = 10;
        });

        world.Restart();
        using var session = new GameSession(world.World, seed: 5);
        session.StepToTitle();

        var player = Main.SaveDataPlayer!;
        Assert.Equal("Challenge 1", TitleChallengeHeading);
        Assert.Equal((0, 0, 0), (player.GetNumberOfChallengeSetsCompleted(), player.GetNumberOfFreeGiftWheelSpins(), player.GetNumberOfFreeGiftMultiplierSpins()));
        Assert.All(player.GetShipThemesList().Concat(player.GetTrailThemesList()), save => Assert.True(save.m_iVideosWatched >= 0, save.m_sID));
    }
}
