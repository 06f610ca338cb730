/*
 * Exercises the challenge manager against a simulated run, its statistics and the saved player
 * record. Two helpers carry the longer path: PlayRun drives a run to its death, then Results
 * counts, evaluates, completes and records it in that order. Other tests skip the run and write
 * scores, gems, swaps or statistics straight into the fixture before evaluating. Where a relaunch
 * matters, the save is settled, the world restarted and the record scene rebuilt and stepped
 * before values are read back.
 */
using Game.Tests.Meta.Experience;

namespace Game.Tests.Meta.Challenges;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// share static state such as Main.SaveDataPlayer.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ChallengeTests
{
    /// <summary>
    /// With the default increment of 0 the required value stays at start however many sets are
    /// completed, so a test of growth passes increment and max itself.
    /// </summary>
    private static cChallengeData Challenge(eChallengeType type, int start, int reward = 10, int increment = 0, int max = int.MaxValue) =>
        new() { m_eChallengeType = type, m_iStartValue = start, m_iIncrement = increment, m_iMaxValue = max, m_iRewardValue = reward };

    /// <summary>
    /// A finished run as the results page takes it: the completed run counted, the challenge evaluated and, when met,
    /// completed with its reward, then the run recorded for the multi-run challenges.
    /// </summary>
    private static bool Results(RunFixture f, cFreeGiftRewardAnimation particles)
    {
        // Counted first because evaluation is gated on the number of completed runs, and the run
        // just finished has to be included.
        f.Stats.IncreaseNumberOfCompletedRuns();
        bool met = f.Challenges.EvaluateCurrentChallenge();
        if (met)
        {
            // Read before completing, since completion moves on to the next challenge and the
            // reward would then be that one's.
            int reward = f.Challenges.GetCurrentChallengeReward();
            f.Challenges.CompleteCurrentChallenge();
            particles.Play(reward, true);
        }
        // Recorded last so that evaluation still sees the previous run as the last one. Recorded
        // earlier, a single run of 1200 would be compared with itself and could meet a two-run
        // challenge for 1000.
        cResultsScreen.RecordRunStatistics(f.Run, f.Run.GetCurrencyCollectedThisRun());
        return met;
    }

    private static void PlayRun(RunFixture f, int score, int gems = 0)
    {
        f.Run.Restart();
        f.Run.SetState(cPrototypeGameManager.eState.Gameplay);
        f.Run.SetScore(score);
        f.Run.AddCurrency(gems);
        f.Run.OnDeath();
        f.StepUntilDead();
    }

    [Fact]
    public void A_played_run_that_meets_the_challenge_completes_it_pays_its_reward_and_saves()
    {
        using var f = new RunFixture(completedRuns: 5, gems: 10, challenges: [Challenge(eChallengeType.ScoreXInARun, 500, reward: 15), Challenge(eChallengeType.CollectXGemsInASingleRun, 3)]);
        var particles = SceneObject.Create<cFreeGiftRewardAnimation>("Particles");

        // 400 falls short of 500, so the same challenge is still current when the run of 650 is
        // evaluated.
        PlayRun(f, 400);
        Assert.Equal(cPrototypeGameManager.eState.Dead, f.Run.GetState());
        Assert.False(Results(f, particles));
        PlayRun(f, 650);
        Assert.True(Results(f, particles));
        SaveScene.Settle(f.World);

        Assert.Equal((eChallengeType.CollectXGemsInASingleRun, 1), (f.Challenges.GetCurrentChallengeType(), f.Player.GetCurrentChallengeIndex()));
        Assert.Equal([0], f.Player.GetCompletedChallenges());
        // The 10 starting gems plus the reward of 15 give 25, in both the live total and the
        // player record.
        Assert.Equal((25, 25), (f.Run.GetTotalCurrency(), f.Player.m_iCurrency));
        // After the restart the record is loaded afresh, so the last assertion checks what was
        // saved and not the objects used above.
        f.World.Restart();
        RecordScene.Build();
        f.World.Step();
        Assert.Equal((25, 1), (Main.SaveDataPlayer!.m_iCurrency, Main.SaveDataPlayer.GetCurrentChallengeIndex()));
    }

    [Fact]
    public void A_relaunch_during_a_two_run_challenge_starts_its_progress_again()
    {
        using var f = new RunFixture(completedRuns: 5, challenges: [Challenge(eChallengeType.ScoreXInTwoRuns, 1000)]);
        var particles = SceneObject.Create<cFreeGiftRewardAnimation>("Particles");
        f.Challenges.SetupCurrentChallenge();
        PlayRun(f, 1200);
        Results(f, particles);
        // 1200 reaches 1000, so the first run of the pair counts; this is the progress that the
        // relaunch below has to drop.
        Assert.Equal("1/2", f.Challenges.GetCurrentProgressValue());
        Main.SaveDataManager!.SaveGame();
        SaveScene.Settle(f.World);

        f.World.Restart();
        RecordScene.Build();
        f.World.Step();
        var challenges = SceneObject.Create<cChallengeManager>("Challenges", c => c.m_ChallengeList = [Challenge(eChallengeType.ScoreXInTwoRuns, 1000)]);

        // The launch's set-up clears the pair and keeps the run flag up until the next run starts.
        Assert.Equal("0/2", challenges.GetCurrentProgressValue());
        Assert.True(challenges.GetRunFlag());
        var stats = Main.SaveDataStats!;
        Assert.Equal((0, 0, 0, 0, 0), (stats.GetScoreLastRun(), stats.GetGemsLastRun(), stats.GetSideSwapsLastRun(), stats.GetTotalChallengeScore(), stats.GetTotalChallengeGems()));
    }

    /// <summary>
    /// The rows sit on the edges of each rule. A score equal to X is enough, while 5 gems fail an
    /// exact 4 and a single gem spoils a 400 score that needed 300 without gems. In the two-run
    /// kinds each run must meet X by itself: 1100 after 500 fails for 1000 although the sum is
    /// 1600, and 3 swaps in both runs meet an exact 3.
    /// </summary>
    public static TheoryData<eChallengeType, int, int, int, int, int, bool> Conditions => new()
    {
        // kind, X, score, gems, swaps, last run's score / gems / swaps (all the same), met
        { eChallengeType.ScoreXInARun, 500, 500, 0, 0, 0, true },
        { eChallengeType.CollectExactlyXGems, 4, 0, 5, 0, 0, false },
        { eChallengeType.ScoreXOrMoreWithoutCollectAnyGems, 300, 400, 1, 0, 0, false },
        { eChallengeType.SwapSidesExactlyXTimes, 6, 0, 0, 6, 0, true },
        { eChallengeType.ScoreXInTwoRuns, 1000, 1050, 0, 0, 1100, true },
        { eChallengeType.ScoreXInTwoRuns, 1000, 1100, 0, 0, 500, false },
        { eChallengeType.SwapSidesExactlyXTimesInTwoRuns, 3, 0, 0, 3, 3, true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_finished_run_meets_its_kind_of_challenge_only_past_the_run_gate(eChallengeType type, int x, int score, int gems, int swaps, int last, bool met)
    {
        // Three completed runs leave the gate closed, so the first evaluation fails even for
        // values that meet the challenge; the fourth run opens it.
        using var f = new RunFixture(completedRuns: 3, challenges: [Challenge(type, x)]);
        f.Stats.SetScoreLastRun(last);
        f.Stats.SetGemsLastRun(last);
        f.Stats.SetSideSwapsLastRun(last);
        f.Run.SetScore(score);
        f.Run.m_iCurrencyThisRun = gems;
        f.Run.m_iSideSwapsThisRun = swaps;

        Assert.False(f.Challenges.EvaluateCurrentChallenge());
        f.Stats.IncreaseNumberOfCompletedRuns();
        Assert.Equal(met, f.Challenges.EvaluateCurrentChallenge());
    }

    /// <summary>
    /// The level needs 100 and 50 is already held, so 30 gives 80 and 60 gives 110. Because the
    /// score is added before evaluation, counting it again there would turn the first case into 50
    /// + 30 + 30 = 110 and wrongly meet it.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(60, true)]
    public void Reaching_the_next_level_counts_the_runs_score_once(int score, bool met)
    {
        using var f = new RunFixture(completedRuns: 9, challenges: [Challenge(eChallengeType.GetToTheNextLevel, 0)]);
        var experience = SceneObject.Create<cExperienceManager>("Experience", e => e.m_ExperienceLevelRequirements = LevelTableTests.Table(new cExperienceLevelRequirements.sExperienceMilestone { m_nLevel = 1, m_nExperience = 100 }));
        experience.m_nCurrentExp = 50;
        f.Run.Restart();
        f.Run.SetScore(score);
        experience.AddExperience(score, true);

        Assert.Equal(met, f.Challenges.EvaluateCurrentChallenge());
    }

    [Fact]
    public void The_first_set_goes_in_list_order_and_later_sets_draw_without_repeats_with_growing_values()
    {
        var list = new List<cChallengeData> { Challenge(eChallengeType.ScoreXInARun, 500, increment: 250, max: 1500), Challenge(eChallengeType.ScoreXInARun, 100), Challenge(eChallengeType.ScoreXInARun, 100) };
        using var f = new RunFixture(completedRuns: 9, challenges: list);
        f.Challenges.m_bDebugCompleteChallenge = true;
        var order = new List<int> { f.Challenges.m_iCurrentArrayIndex };
        for (int i = 0; i < 9; i++)
        {
            // Only entry 0 grows: it asks for 500, 750 and 1000 in the three sets.
            if (f.Challenges.m_iCurrentArrayIndex == 0) Assert.Equal(Math.Min(500 + 250 * f.Player.GetNumberOfChallengeSetsCompleted(), 1500), f.Challenges.GetCurrentRequiredValue());
            f.Challenges.m_bDebugCompleteChallenge = true;
            f.Challenges.CompleteCurrentChallenge();
            order.Add(f.Challenges.m_iCurrentArrayIndex);
        }

        Assert.Equal([0, 1, 2], order.Take(3));
        // Sorting removes the drawn order, leaving the check that each index came up exactly once
        // in the set.
        Assert.Equal([0, 1, 2], order.Skip(3).Take(3).Order());
        Assert.Equal([0, 1, 2], order.Skip(6).Take(3).Order());
        Assert.Equal(3, f.Player.GetNumberOfChallengeSetsCompleted());
        Assert.Equal(f.Player.GetCompletedChallenges().Count + 3 * f.Player.GetNumberOfChallengeSetsCompleted(), f.Challenges.GetTotalNumberOfChallengesCompleted());
    }

    [Fact]
    public void An_empty_list_or_a_saved_index_outside_it_is_logged_and_handled()
    {
        using var f = new RunFixture(completedRuns: 9);
        Assert.True(f.World.Log.Contains(LogType.Error, "The challenge list is empty"));
        f.Stats.IncreaseNumberOfCompletedRuns();
        Assert.Equal((eChallengeType.NONE, false, "", 0), (f.Challenges.GetCurrentChallengeType(), f.Challenges.EvaluateCurrentChallenge(), f.Challenges.GetCurrentChallengeDesc(), f.Challenges.GetCurrentChallengeReward()));
        // Neither call has a result to check; with an empty list they only have to return without
        // throwing.
        f.Challenges.CompleteCurrentChallenge();
        f.Challenges.GenerateNewChallenge();

        // Index 7 and completed entry 5 both lie outside the two-entry list given to the second
        // manager, which must fall back to index 0, write that to the record and drop the
        // completed entry.
        f.Player.SetCurrentChallengeIndex(7);
        f.Player.AddChallengeToCompletedChallengeList(5);
        var challenges = SceneObject.Create<cChallengeManager>("Shortened", c => c.m_ChallengeList = [Challenge(eChallengeType.ScoreXInARun, 500), Challenge(eChallengeType.ScoreXInARun, 700)]);
        Assert.True(f.World.Log.Contains(LogType.Warning, "outside the list"));
        Assert.Equal((0, 500, 0), (challenges.m_iCurrentArrayIndex, challenges.GetCurrentRequiredValue(), f.Player.GetCurrentChallengeIndex()));
        Assert.Empty(f.Player.GetCompletedChallenges());
    }

    /// <summary>
    /// No score is set, so the 500 challenge is unmet by itself and only the key can make the
    /// evaluation succeed.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_developer_key_completes_the_next_evaluation_only_in_development_builds(bool developmentBuild, bool met)
    {
        using var f = new RunFixture(completedRuns: 9, challenges: [Challenge(eChallengeType.ScoreXInARun, 500)]);
        f.World.World.Application.isDebugBuild = developmentBuild;
        f.PressKey(KeyCode.K);
        Assert.Equal(met, f.Challenges.EvaluateCurrentChallenge());
    }
}
