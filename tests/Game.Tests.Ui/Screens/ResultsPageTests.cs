/*
 * Plays runs in a booted game inside a simulated world and checks what the results page shows,
 * pays and records afterwards. A test boots to the title, prepares challenge or experience state,
 * presses play, kills the ship, then steps frames until the page shows or its input blocker lifts.
 * Game state is reached through statics such as Main and BootedGame.Run, so values to compare
 * against are read before the run changes them. UnmetChallenge stands in for the challenge manager
 * and has to be attached before play is pressed.
 */
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui.Screens;

/// <summary>The results page of the booted game after a run: its input blocker, its challenge panel and the run's statistics.</summary>
[Collection(EngineCollection.Name)]
public sealed class ResultsPageTests
{
    /// <summary>
    /// A challenge the finished run does not meet; with <see cref="KeepRunOut"/> its evaluation at the results sets the run
    /// flag, as a challenge set up there does.
    /// </summary>
    private sealed class UnmetChallenge : cChallengeManager
    {
        /// <summary>
        /// Read at evaluation time, so a test can switch it on in mid-run; the tally test sets it
        /// just before the death.
        /// </summary>
        public bool KeepRunOut;

        /// <summary>
        /// The outcome is false with or without the flag: keeping the statistics out is a side
        /// effect of being evaluated, separate from meeting the challenge.
        /// </summary>
        public override bool EvaluateCurrentChallenge()
        {
            if (KeepRunOut) m_bDontSaveTemporaryRunStatsThisTime = true;
            return false;
        }

        /// <summary>
        /// Not zero, so the later check that the page's reward is 0 shows that nothing was paid,
        /// not that nothing was on offer.
        /// </summary>
        public override int GetCurrentChallengeReward() => 25;
    }

    [Theory]
    // the challenge manager's flag that keeps this run's statistics out → whether they are recorded
    [InlineData(false)]
    [InlineData(true)]
    public void The_tally_runs_under_the_input_blocker_an_unmet_challenge_shows_no_panel_and_the_runs_statistics_are_recorded(bool runFlag)
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 5);
        var challenge = new SceneObject("Challenges").AddComponent<UnmetChallenge>();
        world.Step();
        var stats = Main.SaveDataStats!;
        // Three different marker values: if the run is kept out they must survive untouched, and a
        // mix-up between the fields would show.
        stats.SetScoreLastRun(11);
        stats.SetGemsLastRun(12);
        stats.SetSideSwapsLastRun(13);
        // Read after the markers are set, so the baseline holds whatever totals stand just before
        // the run.
        var totals = (stats.GetTotalChallengeScore(), stats.GetTotalChallengeGems());

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        BootedGame.Run.AddCurrency(7);
        // Taken after the pick-up: had the 7 gems already reached the saved currency, the sum
        // checked at the results would come out 7 too high.
        int gemsBefore = Main.SaveDataPlayer!.m_iCurrency;
        challenge.KeepRunOut = runFlag;
        player.Die();
        player.StepUntil(() => BootedGame.IsShowing(Page.RESULTS_SCREEN), "no results");
        var results = Main.ResultScreen!;
        var blocker = results.m_InputBlocker!;

        // While a tally still runs the page takes no input; the blocker lifts once both are done.
        int tallying = 0;
        // Ends when the blocker lifts, or after 600 frames, in which case the check below the loop
        // fails.
        for (int frame = 0; frame < 60 * 10 && blocker.activeSelf; frame++)
        {
            if (results.m_LevelTally.IsBusy() || results.m_CurrencyTally.IsBusy()) tallying++;
            world.Step();
            // Checked again after the step, because the loop ends once the blocker is down and
            // would miss a lift in that very frame.
            if (results.m_LevelTally.IsBusy() || results.m_CurrencyTally.IsBusy()) Assert.True(blocker.activeSelf, "the blocker lifted during the tally");
        }
        // Without one busy frame the loop would have passed without testing anything.
        Assert.True(tallying > 0, "the level bar did not tally");
        Assert.False(blocker.activeSelf);

        Assert.False(results.m_ChallengePanelHolder!.activeSelf);
        Assert.Equal(0, results.m_iChallengeReward);
        int gems = results.m_iCurrencyCollectedThisRun;
        Assert.Equal(gemsBefore + gems, Main.SaveDataPlayer.m_iCurrency);

        int score = BootedGame.Run.GetScore();
        var recorded = (stats.GetScoreLastRun(), stats.GetGemsLastRun(), stats.GetSideSwapsLastRun(), stats.GetTotalChallengeScore(), stats.GetTotalChallengeGems());
        // A run kept out leaves 11, 12, 13 and both totals as they were. Otherwise the last-run
        // values are replaced and the totals grow: a total score of 100 and a run of 40 give 140.
        Assert.Equal(runFlag
            ? (11, 12, 13, totals.Item1, totals.Item2)
            : (score, gems, BootedGame.Run.GetSideSwapsThisRun(), totals.Item1 + score, totals.Item2 + gems), recorded);
    }

    /// <summary>The game at its title one point short of the next level: the next run's score tops the level up, and the new level starts empty.</summary>
    private static BootedGame OnePointShortOfTheNextLevel(TestWorld world, out int level)
    {
        var player = BootedGame.AtTitle(world, completedRuns: 5);
        var experience = Main.ExpManager!;
        // Read before any run, so callers can expect level + 1 afterwards. They also own the
        // returned game and dispose it.
        level = experience.m_nCurrentLevel;
        experience.m_nCurrentExp = experience.m_nRequiredExp - 1;
        return player;
    }

    [Fact]
    public void After_a_run_that_ends_on_a_level_boundary_the_level_bar_shows_the_new_levels_empty_fill_under_levelled_up()
    {
        using var world = new TestWorld();
        using var player = OnePointShortOfTheNextLevel(world, out int level);
        var experience = Main.ExpManager!;

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        Assert.Equal(VelvetComet.cPrototypeGameManager.eState.Gameplay, BootedGame.Run.GetState());
        player.Die();
        player.StepToResults();
        var results = Main.ResultScreen!;
        Assert.Equal((level + 1, 0), (experience.m_nCurrentLevel, experience.m_nCurrentExp));
        // The pattern does not match null, so a missing blocker keeps the wait going until it
        // fails with this message.
        player.StepUntil(() => results.m_InputBlocker is { activeSelf: false }, "the results did not settle");

        Assert.Equal(("Levelled Up", 0f), (results.m_LevelText!.text, results.m_LevelSlider!.value));
        Assert.True(results.m_bLeveledUp && results.m_LevelUpSFX!.activeSelf);
    }

    /// <summary>
    /// Two runs in one session: the first leaves the caption, the sound object and an empty bar
    /// behind, and the second must replace them all.
    /// </summary>
    [Fact]
    public void A_run_without_a_level_up_fills_the_bar_to_its_own_progress_under_its_level_not_the_last_runs_caption()
    {
        using var world = new TestWorld();
        using var player = OnePointShortOfTheNextLevel(world, out int level);
        var experience = Main.ExpManager!;
        var results = Main.ResultScreen!;
        void ToSettledResults()
        {
            player.Die();
            player.StepToResults();
            player.StepUntil(() => results.m_InputBlocker is { activeSelf: false }, "the results did not settle");
        }

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        ToSettledResults();
        Assert.Equal("Levelled Up", results.m_LevelText!.text);

        // The next run raises the experience within the new level without reaching the one after.
        player.Press(Page.RESULTS_SCREEN, Action.RESULTS_RETRY);
        ToSettledResults();
        Assert.Equal(level + 1, experience.m_nCurrentLevel);
        float progress = experience.GetCurrentExperiencePercent();
        // The first run left the bar at 0, so a progress clear of 0 and 1 makes sure that a stale
        // or full bar cannot pass the comparison below.
        Assert.InRange(progress, 0.01f, 0.99f);

        Assert.Equal(("Level " + (level + 1), progress), (results.m_LevelText.text, results.m_LevelSlider!.value));
        Assert.False(results.m_bLeveledUp || results.m_LevelUpSFX!.activeSelf);
    }

    [Fact]
    public void The_results_of_a_run_that_meets_no_challenge_fly_no_reward_particle()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 5);
        new SceneObject("Challenges").AddComponent<UnmetChallenge>();
        world.Step();

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        Assert.Equal(VelvetComet.cPrototypeGameManager.eState.Gameplay, BootedGame.Run.GetState());
        BootedGame.Run.AddCurrency(3);
        player.Die();
        player.StepUntil(() => BootedGame.IsShowing(Page.RESULTS_SCREEN), "no results");
        var results = Main.ResultScreen!;
        var particles = results.m_GemAnimator!;
        // Looks at 300 frames, starting with the one in which the page appears, since a particle
        // could fly late and be gone again by the end.
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            Assert.False(particles.IsPlaying());
            Assert.DoesNotContain(particles.m_RewardPool, p => p.m_Transform!.sceneObject.activeInHierarchy);
            world.Step();
        }
        // The blocker has lifted by now, so the frames watched include the whole time the page
        // held back input.
        Assert.False(results.m_InputBlocker!.activeSelf);
    }
}
