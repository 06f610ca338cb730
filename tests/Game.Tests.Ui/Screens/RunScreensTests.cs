/*
 * Plays whole runs through the simulated game and checks the screens around them: the continue
 * offer, the results, the adverts between runs and the gems credited. Most tests boot to the title
 * with a chosen number of completed runs, press buttons as a player would, and step the world
 * until a state is reached; the challenge tests start the run through the flow instead, and one
 * test lets an AutoPlayer play. Saving is tested by letting the save settle, ending the app and
 * launching again on the same world. The current game is reached through statics such as Main and
 * BootedGame.Run, so after a relaunch the same expressions read the new launch.
 */
using Device.Ads;
using Host;
using Zorvane;
using Action = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.Ui.Screens;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need: they share static
/// state such as Main and Time.timeScale.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RunScreensTests
{
    /// <summary>Past the tutorial runs and short of the interstitial gate; a best score any run beats.</summary>
    private const int PastTutorial = 5;

    /// <summary>A run started by the title's play button and flown until the ship dies, picking up <paramref name="gems"/> gems on the way.</summary>
    private static void PlayToDeath(BootedGame player, int gems = 0)
    {
        // Play comes before the pick-up, so that the gems belong to the new run and count in its
        // results.
        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        if (gems > 0) BootedGame.Run.AddCurrency(gems);
        player.Die();
    }

    /// <summary>A run played to its death and its continue offer a second and a half into its five-second count-down; answers the offer.</summary>
    private static cContinueScreen IntoTheCountDown(TestWorld world, BootedGame player)
    {
        // The game must have been booted with a high score that the run beats, as the callers do
        // with 1; a first best score brings no offer.
        PlayToDeath(player);
        var offer = Main.ContinueScreen!;
        world.StepSeconds(1.5f);
        // The caption rounds up: 5 - 1.5 leaves 3.5 seconds, shown as 4.
        Assert.Equal("4", offer.m_CountdownText!.text);
        return offer;
    }

    /// <summary>The app ended (closed, or killed where it stands, simulated) and launched again on the same data folder, to its title.</summary>
    private static BootedGame Relaunch(TestWorld world, bool kill)
    {
        // Both ways keep the world and its data folder, so what the new launch finds is what was
        // saved. Callers dispose of the earlier game, or its device, first.
        if (kill) world.KillAndRestart();
        else world.Restart();
        var again = BootedGame.Start(world);
        again.StepToTitle();
        return again;
    }

    [Fact]
    public void A_run_is_played_by_taps_from_the_title_through_a_video_revive_and_a_declined_continue_to_the_results_and_the_next_run()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, PastTutorial, highScore: 1);
        // Allows a second continue, so that the second death brings the offer again and it can be
        // declined.
        BootedGame.Run.m_Configuration!.m_iRetriesPerRun = 2;

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        Assert.Equal(FlowState.PLAYING, BootedGame.Flow.m_State);
        // Read once the run has started. The check for run + 1 after the retry thus also shows
        // that the revive did not count as a new run.
        int run = BootedGame.Run.m_iRunCount;

        player.Die();
        var offer = Main.ContinueScreen!;
        Assert.True(BootedGame.IsShowing(Page.CONTINUE_SCREEN));
        Assert.Equal(AdFrameworkManager.eVideoAvailability.VIDEO, offer.m_ReviveVideoType);
        Assert.True(offer.m_VideoReviveButton!.activeSelf);
        Assert.False(offer.m_GemsReviveButton!.activeSelf);
        // No time has been stepped by the test since the death, so the count-down still stands at
        // its full five seconds.
        Assert.Equal("5", offer.m_CountdownText!.text);

        player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_WATCH_AD);
        player.WatchVideo();
        Assert.Equal(RunState.Gameplay, BootedGame.Run.GetState());
        Assert.False(BootedGame.IsShowing(Page.CONTINUE_SCREEN));
        Assert.Equal(1, BootedGame.Run.m_iDeathThisRun);

        player.Die();
        Assert.True(BootedGame.IsShowing(Page.CONTINUE_SCREEN));
        player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_EXIT);
        player.StepToResults();
        Assert.Equal(FlowState.LEVEL_COMPLETE, BootedGame.Flow.m_State);
        // Two deaths, but one completed run: 5 + 1 = 6. The revived death is not counted.
        Assert.Equal(PastTutorial + 1, Main.SaveDataStats!.GetNumberOfCompletedRuns());
        var results = Main.ResultScreen!;
        // The run beats the stored best of 1, so the new high score heading takes the place of the
        // game over one.
        Assert.True(results.m_NewHighscoreTextHolder!.activeSelf);
        Assert.False(results.m_GameOverTextHolder!.activeSelf);
        Assert.Equal(BootedGame.Run.GetScore(), Main.SaveDataStats.GetScoreLastRun());

        player.Press(Page.RESULTS_SCREEN, Action.RESULTS_RETRY);
        Assert.Equal(FlowState.PLAYING, BootedGame.Flow.m_State);
        Assert.Equal(run + 1, BootedGame.Run.m_iRunCount);
        // Covers the whole path above: an error logged on any screen fails the test even if the
        // screen looked right.
        Assert.DoesNotContain(world.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void Completed_runs_are_counted_at_the_results_and_only_the_first_runs_are_tutorials()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 5);
        // With one required run the pointer is still expected in runs 0 and 1, and no longer in
        // run 2.
        GameSession.Run.m_Configuration!.m_iRequiredFTUERuns = 1;
        var lines = new List<string>();
        var player = new AutoPlayer(session, runs: 3, lines.Add) { GiveUpSeconds = 4f };
        // The runs (counted from 0) in which a tutorial pointer showed.
        var tutorials = new SortedSet<int>();
        var pointer = Main.CameraManager!.m_FtuePointer!;
        // Capped at 21,600 frames so that a stuck player cannot hang the test; the Done check
        // after the loop tells a finish from the cap.
        for (int frame = 0; frame < 60 * 60 * 6 && !player.Done; frame++)
        {
            player.Frame();
            // The number of finished runs is the index of the one being played: 0 during the
            // first, 1 during the second. The set folds the many frames of a run into one entry.
            if (pointer.activeInHierarchy) tutorials.Add(player.Results.Count);
        }

        Assert.True(player.Done);
        Assert.Equal([0, 1], tutorials);
        Assert.Equal(3, Main.SaveDataStats!.GetNumberOfCompletedRuns());
        Assert.Equal(player.Results[^1].Score, Main.SaveDataStats.GetScoreLastRun());
        // Cuts the bracketed prefix off each line: in "[12.3] completed runs 1" the bracket closes
        // at index 5, so the text is taken from index 7.
        Assert.Equal(["completed runs 1", "completed runs 2", "completed runs 3"], lines.Where(l => l.Contains("completed runs")).Select(l => l[(l.IndexOf(']') + 2)..]));
    }

    /// <summary>
    /// Seven runs are completed beforehand, so this run makes eight. The advert must wait for the
    /// retry and not cover the results.
    /// </summary>
    [Fact]
    public void The_eighth_completed_run_opens_the_interstitial_gate_on_the_way_to_the_next_run()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 7);

        PlayToDeath(player);
        // A first best score earns no continue: the run goes straight on to its results, short of the gate.
        player.StepToResults();
        Assert.Null(player.Ads.Showing);
        Assert.Equal(8, Main.SaveDataStats!.GetNumberOfCompletedRuns());

        player.Press(Page.RESULTS_SCREEN, Action.RESULTS_RETRY);

        Assert.Equal(AdKind.Interstitial, player.Ads.Showing);
        Assert.Equal("Results_Alt_Int", player.Ads.ShowingLocation!.Name);
        // The flow stays in the advert's state and has not started the run; only ending the advert
        // lets it carry on.
        Assert.Equal(FlowState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, BootedGame.Flow.m_State);
        player.Ads.EndAdvert();
        player.StepUntil(() => BootedGame.Flow.m_State == FlowState.PLAYING, "the run did not follow the interstitial");
    }

    [Fact]
    public void The_continue_count_down_runs_on_game_time_and_stands_still_while_a_popup_shows()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, PastTutorial, highScore: 1);
        var offer = IntoTheCountDown(world, player);

        Main.PopupManager!.TryShowPopup(cPopupManager.ePopup.NO_AD_POPUP, false, false);
        // About 3.5 seconds are left here. The 8 seconds that follow would use them up if the
        // popup did not hold the timer.
        float held = offer.m_fCountdownTimer;
        world.StepSeconds(8f);
        Assert.Equal(held, offer.m_fCountdownTimer);
        Assert.True(BootedGame.IsShowing(Page.CONTINUE_SCREEN));

        Main.PopupManager.HidePopup(cPopupManager.ePopup.NO_AD_POPUP, false);
        // Set with no frame between hiding the popup and stopping time, so the timer still has to
        // equal the held value after two more seconds.
        Time.timeScale = 0f;
        world.StepSeconds(2f);
        Assert.Equal(held, offer.m_fCountdownTimer);
        // Needed for the rest of the count-down, and because the scale is static and would
        // otherwise stay at 0 beyond this test.
        Time.timeScale = 1f;
        world.StepSeconds(2f);
        Assert.Equal("2", offer.m_CountdownText!.text);
        // 3.5 - 2 leaves 1.5, shown as 2. The tolerance allows for time advancing in whole frames.
        Assert.Equal(1.5f, offer.m_fCountdownTimer, 0.05f);
        // Twice the time that is left, so the count-down runs out and declines the offer by
        // itself.
        world.StepSeconds(3f);
        player.StepUntil(() => BootedGame.Flow.m_State == FlowState.LEVEL_COMPLETE, "the count-down did not lead to the results");
        Assert.Equal(0f, offer.m_CountdownCircleImage!.fillAmount);
    }

    [Fact]
    public void A_revive_video_longer_than_the_count_down_holds_it_and_revives_the_run()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, PastTutorial, highScore: 1);
        var offer = IntoTheCountDown(world, player);

        player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_WATCH_AD);
        Assert.Equal(AdKind.RewardedVideo, player.Ads.Showing);
        float fill = offer.m_CountdownCircleImage!.fillAmount;
        // Longer than the 3.5 seconds left: a count-down that ran on behind the video would have
        // ended the run by now.
        world.StepSeconds(8f);
        Assert.Equal(AdKind.RewardedVideo, player.Ads.Showing);
        Assert.Equal(("4", fill), (offer.m_CountdownText!.text, offer.m_CountdownCircleImage.fillAmount));
        Assert.Equal(FlowState.PLAYING, BootedGame.Flow.m_State);

        player.Ads.EndAdvert();
        player.StepUntil(() => !Main.VideoAdsManager!.IsBusy(), "the video did not end");
        // Gives a count-down that was merely late 30 more frames to end the run before the revive
        // is taken as lasting.
        world.Step(30);
        Assert.Equal((FlowState.PLAYING, RunState.Gameplay), (BootedGame.Flow.m_State, BootedGame.Run.GetState()));
        Assert.False(BootedGame.IsShowing(Page.RESULTS_SCREEN));
    }

    [Fact]
    public void The_double_gems_video_credits_the_run_gems_once_and_the_credit_is_saved()
    {
        using var world = new TestWorld();
        // Declared outside the block because the game is disposed at its end, while the amount is
        // compared after the relaunch.
        int saved;
        using (var player = BootedGame.AtTitle(world, PastTutorial))
        {
            PlayToDeath(player, gems: 7);
            player.StepToResults();
            var results = Main.ResultScreen!;
            int gems = results.m_iCurrencyCollectedThisRun;
            // Read at the results, where the run's gems are already credited, so the video may add
            // them only once more. With 7 gems the currency rises by 7 and the page shows 14.
            int before = Main.SaveDataPlayer!.m_iCurrency;
            // At least 7, not exactly 7, as the flight itself may pick up gems; the later sums
            // therefore use the page's own count.
            Assert.True(gems >= 7);
            Assert.True(results.m_DoubleCurrencyButton!.activeSelf);

            player.Press(Page.RESULTS_SCREEN, Action.RESULTS_DOUBLE_CURRENCY);
            player.WatchVideo();
            // The page has to be back and its tally finished, or the caption would be read while
            // still counting up.
            player.StepUntil(() => BootedGame.IsShowing(Page.RESULTS_SCREEN) && !results.m_CurrencyTally.IsBusy(), "the tally did not finish");

            Assert.Equal(FlowState.LEVEL_COMPLETE, BootedGame.Flow.m_State);
            Assert.Equal(before + gems, Main.SaveDataPlayer.m_iCurrency);
            Assert.False(results.m_DoubleCurrencyButton.activeSelf);
            Assert.Equal((2 * gems).ToString(System.Globalization.CultureInfo.InvariantCulture), results.m_CollectedCurrencyText!.text);
            // The page came back for the same run: it was not counted again.
            Assert.Equal(PastTutorial + 1, Main.SaveDataStats!.GetNumberOfCompletedRuns());
            // Calls the video's callback a second time by hand: the run is already doubled, so the
            // currency must not move.
            results.OnDoubleCurrencyVideoWatched();
            Assert.Equal(before + gems, Main.SaveDataPlayer.m_iCurrency);
            // The saved currency counts for the relaunch only once it has been written, so the
            // save is left to settle before the game is disposed.
            SaveScene.Settle(world);
            saved = Main.SaveDataPlayer.m_iCurrency;
        }

        using var again = Relaunch(world, kill: false);
        Assert.Equal(saved, Main.SaveDataPlayer!.m_iCurrency);
    }

    /// <summary>
    /// Unlike the test before it, this one does not wait for the page or its tally: the credit must
    /// be in the currency as soon as the video has been watched, and the app is then killed instead
    /// of closed.
    /// </summary>
    [Fact]
    public void Gems_doubled_by_the_video_outlive_a_kill_right_after_it()
    {
        using var world = new TestWorld();
        int doubled;
        using (var player = BootedGame.AtTitle(world, PastTutorial))
        {
            PlayToDeath(player, gems: 7);
            player.StepToResults();
            int gems = Main.ResultScreen!.m_iCurrencyCollectedThisRun;
            // Worked out before the button is pressed: the run's gems are in the currency already
            // and are added one more time.
            doubled = Main.SaveDataPlayer!.m_iCurrency + gems;

            player.Press(Page.RESULTS_SCREEN, Action.RESULTS_DOUBLE_CURRENCY);
            player.WatchVideo();
            Assert.Equal(doubled, Main.SaveDataPlayer.m_iCurrency);
            SaveScene.Settle(world);
        }

        // Killed (simulated) right after.
        using var again = Relaunch(world, kill: true);
        Assert.Equal(doubled, Main.SaveDataPlayer!.m_iCurrency);
    }

    [Fact]
    public void The_double_gems_button_shows_on_the_results_as_soon_as_a_video_becomes_available()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, PastTutorial);
        // The same advert location that the double reward uses, so its fill decides whether the
        // button can be offered.
        var doubling = player.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.DOUBLE_REWARD), AdKind.RewardedVideo);
        // Emptied before the run, so that the page opens without a video. The gems picked up below
        // are needed too, because a run without any hides the whole panel.
        doubling.Fill = false;
        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        BootedGame.Run.AddCurrency(7);
        player.Die();
        player.StepToResults();
        var results = Main.ResultScreen!;
        world.Step(30);
        Assert.True(results.m_DoubleGemsPanelHolder!.activeSelf);
        Assert.False(results.m_DoubleCurrencyButton!.activeSelf);
        Assert.True(results.m_DoubleCurrencyNotAvailableHolder!.activeSelf);

        // The ad network fills the location while the page is up.
        doubling.Fill = true;
        // Two frames with no press and no page change: the open page has to notice the video by
        // itself.
        world.Step(2);
        Assert.True(results.m_DoubleCurrencyButton.activeSelf);
        Assert.False(results.m_DoubleCurrencyNotAvailableHolder.activeSelf);
        player.Press(Page.RESULTS_SCREEN, Action.RESULTS_DOUBLE_CURRENCY);
        Assert.Equal(AdKind.RewardedVideo, player.Ads.Showing);
    }

    /// <summary>
    /// Three runs with 7, 0 and 3 gems in one session, so that a count or a panel left over from
    /// the run before would show.
    /// </summary>
    [Fact]
    public void The_results_show_each_runs_own_gems_and_offer_no_doubling_for_a_run_without_gems()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, PastTutorial);
        var results = Main.ResultScreen!;
        int start = Main.SaveDataPlayer!.m_iCurrency;
        string Shown() => results.m_CollectedCurrencyText!.text;
        // The gem caption is final only after the page's transition and tally are over, so all
        // three conditions must hold before it is read.
        void ToTheResults() =>
            player.StepUntil(() => BootedGame.IsShowing(Page.RESULTS_SCREEN) && !Main.UIManager!.IsTransitioning() && !results.m_CurrencyTally.IsBusy(), "no results");

        PlayToDeath(player, gems: 7);
        ToTheResults();
        Assert.Equal(("7", true), (Shown(), results.m_DoubleGemsPanelHolder!.activeSelf));

        // The next run picks up nothing: nothing to double.
        player.Press(Page.RESULTS_SCREEN, Action.RESULTS_RETRY);
        player.Die();
        ToTheResults();
        Assert.Equal(("0", false), (Shown(), results.m_DoubleGemsPanelHolder.activeSelf));
        // Asks for the hierarchy because the button sits under the hidden panel and may still be
        // active in itself.
        Assert.False(results.m_DoubleCurrencyButton!.activeInHierarchy);

        player.Press(Page.RESULTS_SCREEN, Action.RESULTS_RETRY);
        BootedGame.Run.AddCurrency(3);
        player.Die();
        ToTheResults();
        Assert.Equal(("3", true), (Shown(), results.m_DoubleGemsPanelHolder.activeSelf));
        // 7 + 0 + 3 = 10: each run is credited once, and the retries in between add nothing.
        Assert.Equal(start + 10, Main.SaveDataPlayer.m_iCurrency);
    }

    /// <summary>A challenge that the next finished run meets, as the challenge list would define it, paying 25 gems.</summary>
    private sealed class MetChallenge : cChallengeManager
    {
        /// <summary>
        /// Met while challenge 0 is not yet in the completed list and more than 3 runs are
        /// completed. The tests set 5, so it holds until the challenge is completed and is false
        /// from then on.
        /// </summary>
        public override bool EvaluateCurrentChallenge() =>
            !Main.SaveDataPlayer!.GetCompletedChallenges().Contains(0) && Main.SaveDataStats!.GetNumberOfCompletedRuns() > 3;

        public override int GetCurrentChallengeReward() => 25;

        public override void CompleteCurrentChallenge()
        {
            // Evaluating again makes a second call do nothing: the first one adds challenge 0 to
            // the list, which turns the evaluation false.
            if (!EvaluateCurrentChallenge()) return;
            Main.SaveDataPlayer!.AddChallengeToCompletedChallengeList(0);
            Main.SaveDataPlayer.SetCurrentChallengeIndex(1);
            // Saved straight after the list and the index change, so that both reach the save
            // together.
            Main.SaveDataManager!.SaveGame();
        }
    }

    /// <summary>A launch past the tutorial whose next run meets a challenge, played to the results; answers the gems before the run.</summary>
    private static int PlayARunThatMeetsAChallenge(TestWorld world, BootedGame launch)
    {
        launch.StepToTitle();
        AdvertWatcher.ConfigureAdNetwork(launch.Device.AdLibrary);
        // Set before the challenge is attached, because its evaluation needs more than 3 completed
        // runs.
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = PastTutorial;
        new SceneObject("Challenges").AddComponent<MetChallenge>();
        world.Step();
        int start = Main.SaveDataPlayer!.m_iCurrency;
        // Starts the run through the flow without a tap; the ship then flies unattended until the
        // run ends.
        GameSession.Flow.StartState(FlowState.PLAYING);
        // Stops at the first frame of the results, so callers still see the time before the reward
        // flies. If the 14,400 frames run out it returns all the same, and the callers' own checks
        // have to fail.
        for (int i = 0; i < 60 * 240 && GameSession.Flow.m_State != FlowState.LEVEL_COMPLETE; i++) world.Step();
        return start;
    }

    [Fact]
    public void The_challenge_reward_flies_to_the_gem_count_after_its_delay_and_is_credited_once()
    {
        using var world = new TestWorld();
        using var launch = BootedGame.Start(world);
        int start = PlayARunThatMeetsAChallenge(world, launch);
        var results = Main.ResultScreen!;
        // Currency before the run, plus the run's gems, plus the reward of 25. It is all credited
        // on entry to the results, before any particle moves.
        int credited = start + results.m_iCurrencyCollectedThisRun + 25;
        Assert.Equal(credited, Main.SaveDataPlayer!.m_iCurrency);
        Assert.False(results.m_GemAnimator!.IsPlaying());

        // A tenth of a second past the page's own delay, so the animation has certainly begun
        // without the test fixing its length.
        world.StepSeconds(results.m_fGemAnimDelay + 0.1f);
        Assert.True(results.m_GemAnimator.IsPlaying());
        Assert.Contains(results.m_GemAnimator.m_RewardPool, p => p.m_Transform!.sceneObject.activeInHierarchy);
        // The page takes no tap until the gems have landed.
        Assert.True(results.m_InputBlocker!.activeSelf);
        for (int i = 0; i < 60 * 10 && results.m_GemAnimator.IsPlaying(); i++) world.Step();
        // One more frame after the animation ends, for the page to notice it and lift the blocker.
        world.Step();
        Assert.False(results.m_GemAnimator.IsPlaying() || results.m_InputBlocker.activeSelf);
        // The same sum as before the flight: the particles are only a display, and their landing
        // pays nothing more.
        Assert.Equal(credited, Main.SaveDataPlayer.m_iCurrency);
    }

    /// <summary>
    /// The results show a completed challenge's heading, and the language changes while they show (no tap reaches the
    /// language page from the results, so the package's language is set as the language page's button sets it): the
    /// heading reads in the new language with the same number, as the page's other captions do.
    /// </summary>
    [Fact]
    public void The_challenge_complete_heading_on_the_results_reads_in_a_language_chosen_while_they_show()
    {
        using var world = new TestWorld();
        using var launch = BootedGame.Start(world);
        PlayARunThatMeetsAChallenge(world, launch);
        var heading = Main.ResultScreen!.m_ChallengeCompleteText!;
        Assert.Equal("Challenge 1 complete!", heading.text);

        Zorvane.Platform.Platform.Localisation!.CurrentLanguageCode = "fr";
        // A single frame is enough: captions already on screen must follow the language without
        // the page being opened again.
        launch.Step();

        // Builds the expected heading from the French term by putting 1 in place of [COUNT], so
        // the test holds no translated text of its own.
        Assert.Equal(Languages.Terms("fr")["UI/Challenges/ChallengesComplete"].Replace("[COUNT]", "1", StringComparison.Ordinal), heading.text);
        Assert.Equal(Languages.Terms("fr")["UI/General/TryAgain"], BootedGame.Button(Page.RESULTS_SCREEN, Action.RESULTS_RETRY).GetComponentInChildren<Engine.UI.Text>()!.text);
    }

    [Fact]
    public void A_kill_right_after_a_challenge_completes_at_the_results_keeps_its_reward()
    {
        using var world = new TestWorld();
        int expected;
        // Not held by a using, because its device is disposed by hand in the middle of the test,
        // before the relaunch.
        var launch = BootedGame.Start(world);
        int start = PlayARunThatMeetsAChallenge(world, launch);
        var results = Main.ResultScreen!;
        Assert.True(results.m_ChallengePanelHolder!.activeSelf);
        Assert.Equal("Challenge 1 complete!", results.m_ChallengeCompleteText!.text);
        Assert.Equal("25", results.m_ChallengeCompleteRewardText!.text);
        // The delay is still running, so the reward checked below is in the currency before its
        // animation has started.
        Assert.True(results.m_fGemAnimStartTimer > 0f);
        expected = Main.SaveDataPlayer!.m_iCurrency;
        Assert.Equal(start + results.m_iCurrencyCollectedThisRun + 25, expected);
        // The save passes of the results entry reach the disk; the app is then killed (simulated: its device torn down and
        // the world started again in this process) before the reward's particles fly.
        SaveScene.Settle(world);
        launch.Device.Dispose();

        using var again = Relaunch(world, kill: false);
        Assert.Equal(expected, Main.SaveDataPlayer!.m_iCurrency);
        // The completed entry has to survive with the gems; without it the challenge would be met
        // again and could pay a second time.
        Assert.Contains(0, Main.SaveDataPlayer.GetCompletedChallenges());
    }
}
