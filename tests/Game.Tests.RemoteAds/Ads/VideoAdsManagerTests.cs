/*
 * Tests how cVideoAdsManager asks for a rewarded video, pays its reward and frees the adverts
 * again, against a simulated ad library. Each test builds its rig with AfterARun, which leaves a
 * dead run and a known wallet, and scripts how the library's location behaves before calling
 * AttemptToWatchVideo. The advert or its fallback wait is then brought to an end, and the outcome
 * is read from the wallet, pages, flow state and logged events, often summed up by Effects. The
 * rig and the code under test meet in the static Main screens, so state set there must be in place
 * before the attempt starts.
 */
using Device.Ads;
using static Zorvane.cVideoAdsManager;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which these need because
/// they read and change the static Main.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class VideoAdsManagerTests
{
    /// <summary>
    /// Start and run gems differ so that a sum shows where it came from: 10 + 4 = 14 is the
    /// untouched wallet, and 14 + 4 = 18 is a doubled run.
    /// </summary>
    private const int StartGems = 10;
    private const int RunGems = 4;
    /// <summary>
    /// Ties the two ends of the theme check together: AfterARun hands it to the store screen as the
    /// theme being unlocked, and Effects looks for it in the log.
    /// </summary>
    private const string Theme = "ship_gold";

    /// <summary>A dead run that collected <see cref="RunGems"/>, its wallet stored: what a results page or a continue page sees.</summary>
    private static VideoRig AfterARun(Action<SimulatedAdLibrary>? script = null)
    {
        var rig = new VideoRig(script);
        // The saved wallet and the run's own counter both start at 10 before the run's 4 gems are
        // added, so both reach 14, the figure Effects takes as unchanged.
        rig.Player.m_iCurrency = StartGems;
        rig.Run.m_iCurrencyCollectedCount = StartGems;
        rig.Run.AddCurrencyAndAddToSaveData(RunGems, false);
        // Effects reports a revive when the run is in Gameplay, so the run has to start out dead
        // for that to mean anything.
        rig.Run.m_eState = cPrototypeGameManager.eState.Dead;
        // A caller that passes ADS_FOLLOW_ON_STATE as its success state ends up in the state
        // stored here, which is why the DISABLE_ADS row expects STORE afterwards.
        rig.Flow.m_AdsFollowOnState = FlowState.STORE;
        Main.StoreScreen!.m_sVideoAdID = Theme;
        return rig;
    }

    /// <summary>What a reward changed, in words.</summary>
    private static List<string> Effects(VideoRig rig)
    {
        // The words are added in a fixed order and compared as a whole list, so an expected row
        // must keep that order ("saved gems 17" before "gems fly"), and an extra effect fails the
        // test as surely as a missing one.
        var effects = new List<string>();
        var bridge = rig.Ads.Bridge;
        // Either block time is enough to add the entry and both are printed, so blocking just one
        // kind of advert would show as a mismatch with "180/180".
        if (bridge.GetInterstitialBlockTime() > 0 || bridge.GetBannerBlockTime() > 0)
            effects.Add(FormattableString.Invariant($"ads off {bridge.GetInterstitialBlockTime()}/{bridge.GetBannerBlockTime()}"));
        // Compares with 14, the wallet AfterARun leaves. A test that sets another wallet has to
        // check the gems itself, as the fallback endings do.
        if (rig.Player.m_iCurrency != StartGems + RunGems) effects.Add(FormattableString.Invariant($"saved gems {rig.Player.m_iCurrency}"));
        if (rig.Run.GetState() == cPrototypeGameManager.eState.Gameplay) effects.Add("revived");
        // WaitingForSecondSpin counts as the effect, so a test expecting it first puts the wheel
        // in PostInnerCircleSpin.
        if (Main.FreeGiftWheelScreen!.m_eState == cFreeGiftWheelScreen.eState.WaitingForSecondSpin) effects.Add("bonus spin");
        // The theme's progress is recognised by the store screen's log line, so rewording that
        // message makes this effect vanish from the list.
        if (rig.Ads.World.Log.Contains("[cStoreScreen] Video Ad: theme '" + Theme + "' unlock progress increased.")) effects.Add("theme video");
        // The top bar's gems fly for a reward another page credited (the wallet line above says it was credited once).
        if (Main.TopBar!.m_GemAnim!.IsPlaying()) effects.Add("gems fly");
        return effects;
    }

    /// <summary>
    /// One row per purpose. Location and currency are separate columns because they can differ:
    /// DOUBLE_REWARD plays at ResultsDoubleReward but is paid under FreeGift. Gem figures start
    /// from 14, so the free gems add 3 to give 17 and the doubled run adds 4 to give 18.
    /// LateReports reads these columns by position.
    /// </summary>
    public static TheoryData<eAdType, string, string, FlowState, Page, string[], FlowState> Purposes() => new()
    {
        // purpose, location and currency asked of the library, state on success and controlling page as the caller
        // passes them, what the reward changed, the app state afterwards (the title when none is entered)
        { eAdType.DISABLE_ADS, "AdsPopup", "DisableAds", FlowState.ADS_FOLLOW_ON_STATE, Page.DISABLE_ADS_SCREEN, ["ads off 180/180"], FlowState.STORE },
        { eAdType.STORE_FREE_COINS, "StoreFreeGems", "StoreFreeGems", FlowState.STORE, Page.STORE_SCREEN, ["saved gems 17", "gems fly"], FlowState.STORE },
        { eAdType.CONTINUE_GAME, "Continue", "Continue", FlowState.NONE, Page.NOT_SET, ["revived"], FlowState.TITLE_SCREEN },
        { eAdType.BONUS_SPIN, "FreeGiftMultiplier", "FreeGiftMultiplier", FlowState.NONE, Page.NOT_SET, ["bonus spin"], FlowState.TITLE_SCREEN },
        { eAdType.LOCKERS, "Lockers", "Lockers", FlowState.NONE, Page.NOT_SET, [], FlowState.TITLE_SCREEN },
        { eAdType.DOUBLE_REWARD, "ResultsDoubleReward", "FreeGift", FlowState.LEVEL_COMPLETE, Page.RESULTS_SCREEN, ["saved gems 18", "gems fly"], FlowState.LEVEL_COMPLETE },
        { eAdType.INVALID_LOCATION, "InvalidLoc", "InvalidLoc", FlowState.SETTINGS, Page.NOT_SET, [], FlowState.SETTINGS },
        { eAdType.FALLBACK_VIDEO, "FallbackTest", "FallbackTest", FlowState.SETTINGS, Page.NOT_SET, [], FlowState.SETTINGS },
        { eAdType.UNLOCK_SHIP_1, "UnlockShip1", "UnlockSkin", FlowState.NONE, Page.NOT_SET, ["theme video"], FlowState.TITLE_SCREEN },
        { eAdType.UNLOCK_SHIP_2, "UnlockShip2", "UnlockSkin", FlowState.NONE, Page.NOT_SET, ["theme video"], FlowState.TITLE_SCREEN },
        { eAdType.UNLOCK_SHIP_3, "UnlockShip2", "UnlockSkin", FlowState.NONE, Page.NOT_SET, ["theme video"], FlowState.TITLE_SCREEN },
        { eAdType.UNLOCK_TRAIL_1, "UnlockTrail1", "UnlockSkin", FlowState.NONE, Page.NOT_SET, ["theme video"], FlowState.TITLE_SCREEN },
        { eAdType.UNLOCK_TRAIL_2, "UnlockTrail2", "UnlockSkin", FlowState.NONE, Page.NOT_SET, ["theme video"], FlowState.TITLE_SCREEN },
        { eAdType.UNLOCK_TRAIL_3, "UnlockTrail2", "UnlockSkin", FlowState.NONE, Page.NOT_SET, ["theme video"], FlowState.TITLE_SCREEN },
        { eAdType.TEST_VIDEO, "Continue", "Test", FlowState.SETTINGS, Page.NOT_SET, [], FlowState.SETTINGS },
    };

    /// <summary>
    /// Follows each purpose through a whole video: request, loading page, advert, reward, then the
    /// success state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purposes))]
    public void A_watched_video_pays_its_purposes_reward_and_enters_the_success_state(
        eAdType type, string location, string currency, FlowState onSuccess, Page controlling, string[] effects, FlowState after)
    {
        using var rig = AfterARun();
        // The title is the starting state, so a row expecting TITLE_SCREEN afterwards shows that
        // no state was entered.
        Assert.Equal(FlowState.TITLE_SCREEN, rig.Flow.m_State);
        // The controlling page is put on screen first; otherwise the later check that the attempt
        // hides it would pass without proving anything.
        if (controlling != Page.NOT_SET) rig.Pages.ShowPage(controlling, false);
        // The wheel offers its bonus spin once the inner prize is shown.
        Main.FreeGiftWheelScreen!.m_eState = cFreeGiftWheelScreen.eState.PostInnerCircleSpin;

        rig.Videos.AttemptToWatchVideo(type, onSuccess, controlling);

        // The library is given the currency tagged with the attempt number, the first of the app run here.
        Assert.Contains("_AdFramework_showRewardedVideo(\"" + location + "\", \"" + currency + "#1\")", rig.Library.Calls);
        // Read before the advert ends: the manager must already count as busy, and with this very
        // purpose, while the video is up.
        Assert.True(rig.Videos.IsBusy() && rig.Videos.ViewAttempted(type));
        Assert.True(rig.Showing(Page.VIDEO_LOADING_SCREEN));
        if (controlling != Page.NOT_SET) Assert.False(rig.Showing(controlling));

        rig.Finish();

        Assert.Equal(effects, Effects(rig));
        Assert.Equal(after, rig.Flow.m_State);
        // Filters on "Video:" because a reward can log design events of its own, such as the
        // revive's score range.
        Assert.Equal(["Video:Requested:" + location, "Video:Watched:" + location], rig.DesignEvents().Where(e => e.StartsWith("Video:", StringComparison.Ordinal)));
        var (name, parameters) = rig.Ads.AttributionEvents().Last();
        Assert.Equal(("af_content_view", "Video", location), (name, parameters["af_content_type"], parameters["af_content_id"]));
        // The manager must also switch its component off once the attempt is over, not merely
        // report that it is idle.
        Assert.False(rig.Videos.IsBusy() || rig.Videos.enabled);
        Assert.False(rig.Showing(Page.VIDEO_LOADING_SCREEN));
    }

    /// <summary>
    /// Builds two rows from each purpose in Purposes that pays something: 11 of the 15 do, which
    /// gives 22 rows.
    /// </summary>
    public static TheoryData<eAdType, FlowState, Page, string[], bool> LateReports()
    {
        // purpose, state on success and controlling page, what a whole video of the purpose pays, the late report is
        // the first video's reward (the second video is then closed early) rather than its bare error (the second is
        // then watched to the end); every purpose that pays something
        var rows = new TheoryData<eAdType, FlowState, Page, string[], bool>();
        // Columns are picked by index (0 purpose, 3 success state, 4 page, 5 effects), so a column
        // added to or moved in Purposes needs the same change here, or the casts fail at run time.
        foreach (object[] row in Purposes())
        {
            // A purpose without effects would look the same whether or not a late report paid, so
            // it could not fail the test.
            if (((string[])row[5]).Length == 0) continue;
            rows.Add((eAdType)row[0], (FlowState)row[3], (Page)row[4], (string[])row[5], true);
            rows.Add((eAdType)row[0], (FlowState)row[3], (Page)row[4], (string[])row[5], false);
        }
        return rows;
    }

    /// <summary>
    /// Plays two videos of the same purpose and delivers the first one's report while the second is
    /// on screen. A late reward must not pay for a second video that is closed early, and a late
    /// error must not cost a second video that is watched to the end its reward.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateReports))]
    public void A_video_reported_after_its_attempt_ended_pays_neither_that_attempt_nor_the_next(
        eAdType type, FlowState onSuccess, Page controlling, string[] whole, bool lateReward)
    {
        using var rig = AfterARun(l =>
        {
            // The advert leaves the screen before its reward is reported, and the report is then
            // held back, so the first attempt ends without knowing how its video went.
            l.RewardOrder = AdRewardOrder.InactiveBeforeReward;
            l.HoldVideoOutcomes = true;
        });
        var location = rig.Location(type);
        location.ErrorCode = 3;
        location.Outcome = lateReward ? VideoOutcome.Completed : VideoOutcome.BareError;
        if (controlling != Page.NOT_SET) rig.Pages.ShowPage(controlling, false);
        Main.FreeGiftWheelScreen!.m_eState = cFreeGiftWheelScreen.eState.PostInnerCircleSpin;

        rig.Videos.AttemptToWatchVideo(type, onSuccess, controlling);
        rig.Finish();
        // The first attempt is over and has paid nothing, so an effect found later comes from the
        // second attempt or from the late report.
        Assert.Empty(Effects(rig));

        // Holding stops before the second video so that its own report arrives normally; the first
        // one's stays held until it is released below.
        rig.Library.HoldVideoOutcomes = false;
        location.Outcome = lateReward ? VideoOutcome.ClosedEarly : VideoOutcome.Completed;
        rig.Videos.AttemptToWatchVideo(type, onSuccess, controlling);
        // The second advert must be on screen before the release, or the late report would not
        // fall inside the second attempt.
        Assert.Equal(AdKind.RewardedVideo, rig.Library.Showing);
        rig.Library.ReleaseVideoOutcomes();
        rig.Ads.Settle();
        rig.Finish();

        // With a late reward the second video is closed early, so an effect here would be the old
        // reward paid to the wrong attempt.
        Assert.Equal(lateReward ? [] : whole, Effects(rig));
        Assert.False(rig.Videos.IsBusy());
    }

    /// <summary>
    /// Follows the doubled gems to three places: the resource events, the wallet after the next run
    /// starts, and the player file on disk.
    /// </summary>
    [Fact]
    public void Double_gems_are_stored_with_a_save_and_survive_the_next_runs_start()
    {
        using var rig = AfterARun();
        rig.Flow.StartState(FlowState.LEVEL_COMPLETE);

        rig.Videos.AttemptToWatchVideo(eAdType.DOUBLE_REWARD, FlowState.LEVEL_COMPLETE, Page.RESULTS_SCREEN);
        rig.Finish();

        Assert.True(Main.ResultScreen!.m_bWatchedVideo);
        // Two events are expected for one doubling, 4 gems and then 8, in that order.
        Assert.Equal([("Diamonds", RunGems, "DoubleDiamonds"), ("Diamonds", 2 * RunGems, "DoubleDiamonds")], rig.ResourceEvents().Where(e => e.itemType == "DoubleDiamonds"));
        Assert.True(rig.Showing(Page.RESULTS_SCREEN));
        rig.Run.Restart();
        // Restarting begins a new run, so the total of 10 + 8 = 18 shows the doubled gems belong
        // to the wallet and not just to the finished run.
        Assert.Equal(StartGems + 2 * RunGems, rig.Run.GetTotalCurrency());
        Assert.Equal(StartGems + 2 * RunGems, SavedGems(rig));
    }

    /// <summary>
    /// The second request comes while the first is still pending and must leave no trace: a single
    /// request event, and only the first purpose's reward.
    /// </summary>
    [Fact]
    public void One_video_at_a_time_and_the_loading_page_goes_once_the_advert_plays_audio()
    {
        using var rig = AfterARun(l => l.Location("Continue", AdKind.RewardedVideo).HasAudio = true);

        rig.Videos.AttemptToWatchVideo(eAdType.CONTINUE_GAME, FlowState.NONE, Page.NOT_SET);
        rig.Videos.AttemptToWatchVideo(eAdType.STORE_FREE_COINS, FlowState.STORE, Page.STORE_SCREEN);
        rig.Ads.Settle();
        // Gives the loading page frames in which to go once the advert with sound has started.
        rig.Ads.World.Step(20);

        Assert.Equal(AdKind.RewardedVideo, rig.Library.Showing);
        Assert.False(rig.Showing(Page.VIDEO_LOADING_SCREEN));
        Assert.Equal(["Video:Requested:Continue"], rig.DesignEvents());
        rig.Finish();
        Assert.Single(rig.DesignEvents(), e => e.StartsWith("Revive:ScoreRange:", StringComparison.Ordinal));
        Assert.Equal(cPrototypeGameManager.eState.Gameplay, rig.Run.GetState());
    }

    /// <summary>
    /// With neither fill nor fallback offer the attempt ends inside the call itself: popup, events
    /// and idle state are checked before another frame is stepped.
    /// </summary>
    [Fact]
    public void Without_a_video_or_a_fallback_the_no_video_popup_shows_and_nothing_else_changes()
    {
        using var rig = AfterARun(l => l.Location("StoreFreeGems", AdKind.RewardedVideo).Fill = false);
        rig.Flow.StartState(FlowState.STORE);
        rig.Ads.World.Step(20);

        rig.Videos.AttemptToWatchVideo(eAdType.STORE_FREE_COINS, FlowState.STORE, Page.STORE_SCREEN);

        Assert.Equal(cPopupManager.ePopup.NO_AD_POPUP, rig.Popups.m_CurrentPopup);
        // The popup has one panel for a timed wait and one for plain news; without an offer only
        // the latter may show.
        Assert.Equal((false, true), (rig.NoAds.m_TimerPanel!.activeSelf, rig.NoAds.m_NoTimerPanel!.activeSelf));
        Assert.Equal(["Video:Requested:StoreFreeGems", "Video:Unavailable:StoreFreeGems:Wifi"], rig.DesignEvents());
        Assert.False(rig.Videos.IsBusy() || rig.Videos.enabled);
        // After more frames the store page must be back underneath the popup, with the loading
        // page gone.
        rig.Ads.World.Step(20);
        Assert.True(rig.Showing(Page.STORE_SCREEN) && rig.Showing(Page.NO_ADVERTS_SCREEN));
        Assert.False(rig.Showing(Page.VIDEO_LOADING_SCREEN));

        rig.NoAds.ClosePopup();
        Assert.Equal(cPopupManager.ePopup.NOT_SHOWN, rig.Popups.m_CurrentPopup);
        Assert.Equal(FlowState.STORE, rig.Flow.m_State);
    }

    public static TheoryData<string, VideoOutcome, string?, bool, string[]> Incomplete() => new()
    {
        // row, how the video ends, the currency it pays under (null: its own), a reward of the purpose's currency is
        // left over from an earlier video, the events after the request
        { "closed early", VideoOutcome.ClosedEarly, null, false, ["Video:NotComplete:AdsPopup"] },
        { "failed, no fallback", VideoOutcome.Failed, null, false, ["Video:Unavailable:AdsPopup:Wifi"] },
        { "paid under another currency", VideoOutcome.Completed, "Elsewhere", false, ["Video:NotComplete:AdsPopup"] },
        { "paid elsewhere, a stale reward waiting", VideoOutcome.Completed, "Elsewhere", true, ["Video:NotComplete:AdsPopup"] },
    };

    /// <summary>
    /// Covers videos that end without a reward for this attempt. The events, effects, flow state
    /// and pages must all agree that nothing was paid.
    /// </summary>
    [Theory]
    [MemberData(nameof(Incomplete))]
    public void A_video_without_its_reward_gives_nothing_and_brings_the_controlling_page_back(
        string row, VideoOutcome outcome, string? paidCurrency, bool stale, string[] events)
    {
        using var rig = AfterARun(l =>
        {
            var location = l.Location("AdsPopup", AdKind.RewardedVideo);
            location.Outcome = outcome;
            location.PaidCurrency = paidCurrency;
        });
        // Leaves a reward under the purpose's plain currency before the attempt begins; the video
        // that follows must not be paid from it.
        if (stale) rig.Ads.Callback("RewardGivenCallBack", """{"DisableAds": 25}""");
        rig.Pages.ShowPage(Page.DISABLE_ADS_SCREEN, false);

        rig.Videos.AttemptToWatchVideo(eAdType.DISABLE_ADS, FlowState.ADS_FOLLOW_ON_STATE, Page.DISABLE_ADS_SCREEN);
        rig.Finish();

        Assert.Equal(["Video:Requested:AdsPopup", .. events], rig.DesignEvents());
        Assert.Empty(Effects(rig));
        // Only a failed video raises the no-video popup, and with it the SHOWING_POPUP state; the
        // other endings stay on the title.
        Assert.Equal(outcome == VideoOutcome.Failed ? FlowState.SHOWING_POPUP : FlowState.TITLE_SCREEN, rig.Flow.m_State);
        Assert.True(rig.Showing(Page.DISABLE_ADS_SCREEN), row);
        Assert.Equal(outcome == VideoOutcome.Failed, rig.Popups.m_CurrentPopup == cPopupManager.ePopup.NO_AD_POPUP);
        Assert.False(rig.Videos.IsBusy());
        // A reward under another currency is not used up by this attempt: it stays in the policy's
        // rewards under its own key.
        if (paidCurrency is not null) Assert.True(rig.Policy.m_Rewards.ContainsKey(paidCurrency));
    }

    /// <summary>
    /// A paid skip costs its price and still earns the reward, 10 - 5 plus the reward, while a
    /// refused one followed by closing leaves the 4 gems as they were.
    /// </summary>
    public static TheoryData<string, int, int, string?, int> FallbackEndings() => new()
    {
        // row, gems in the wallet, the offer's skip cost, how the player ends the wait (null: it runs out), gems afterwards
        { "runs out", 10, 5, null, 10 + VideoRig.Reward },
        { "skipped, then closed", 10, 5, "skip close", 10 - 5 + VideoRig.Reward },
        { "skipped at no cost, then closed", 10, 0, "skip close", 10 + VideoRig.Reward },
        { "skip short of gems, then closed", 4, 5, "skip close", 4 },
        { "closed", 10, 5, "close", 10 },
        { "pushed aside by another popup", 10, 5, "push", 10 },
    };

    /// <summary>
    /// Runs a two-second wait to each of its endings, then starts a real video to show that the
    /// fallback no longer holds the adverts.
    /// </summary>
    [Theory]
    [MemberData(nameof(FallbackEndings))]
    public void A_fallback_wait_pays_when_it_runs_out_or_is_skipped_and_always_frees_the_adverts(
        string row, int wallet, int cost, string? ending, int gemsAfter)
    {
        using var rig = AfterARun(l =>
        {
            var location = l.Location("StoreFreeGems", AdKind.RewardedVideo);
            location.Fill = false;
            location.Fallback = "{\"time\": 2, \"cost\": " + cost.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"currency\": \"gems\"}";
        });
        // Replaces the 14 gems from AfterARun in both the saved wallet and the run's counter,
        // since the skip's price and the final totals are checked against this figure.
        rig.Player.m_iCurrency = wallet;
        rig.Run.m_iCurrencyCollectedCount = wallet;

        rig.Videos.AttemptToWatchVideo(eAdType.STORE_FREE_COINS, FlowState.NONE, Page.NOT_SET);

        Assert.True(rig.Policy.IsFallbackActive() && rig.NoAds.IsWaiting);
        Assert.Equal((true, false, "2", cost.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (rig.NoAds.m_TimerPanel!.activeSelf, rig.NoAds.m_NoTimerPanel!.activeSelf, rig.Timer.text, rig.NoAds.m_SkipCost!.text));
        // 0.8 of the 2 seconds are left after this step and the label reads 1, so a part of a
        // second is shown as a whole one.
        rig.Ads.World.StepSeconds(1.2f);
        Assert.Equal("1", rig.Timer.text);
        foreach (var action in (ending ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (action == "skip") rig.NoAds.AttemptToGiveReward();
            else if (action == "close") rig.NoAds.ClosePopup();
            else rig.Popups.TryShowPopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, true, true);
            // A skip short of its price takes nothing and the wait goes on; one paid ends the wait at once.
            if (action == "skip") Assert.Equal((wallet < cost, wallet < cost ? wallet : wallet - cost), (rig.NoAds.IsWaiting, rig.Run.GetTotalCurrency()));
        }
        // A wait left alone passes its end at 1.2 + 1 = 2.2 seconds. The other endings stop at
        // 1.7, short of the 2 seconds, so a wait that is over by then was ended by the player's
        // action and not by the clock.
        rig.Ads.World.StepSeconds(ending is null ? 1f : 0.5f);
        rig.Finish();

        Assert.Equal(gemsAfter, rig.Run.GetTotalCurrency());
        Assert.Equal(gemsAfter, rig.Player.m_iCurrency);
        Assert.False(rig.Policy.IsActive() || rig.Videos.IsBusy() || rig.NoAds.IsWaiting, row);
        // A wait is not a video: even when it pays, it must be logged neither as watched nor as
        // incomplete.
        Assert.DoesNotContain(rig.DesignEvents(), e => e.StartsWith("Video:Watched:", StringComparison.Ordinal) || e.StartsWith("Video:NotComplete:", StringComparison.Ordinal));
        // The pushed popup is still up in that row, so only the other endings must leave none
        // showing.
        if (ending != "push") Assert.Equal(cPopupManager.ePopup.NOT_SHOWN, rig.Popups.m_CurrentPopup);

        // Adverts can show again.
        rig.Location(eAdType.STORE_FREE_COINS).Fill = true;
        rig.Videos.AttemptToWatchVideo(eAdType.STORE_FREE_COINS, FlowState.NONE, Page.NOT_SET);
        Assert.Equal(AdKind.RewardedVideo, rig.Library.Showing);
    }

    /// <summary>
    /// Checks that the text comes from the language package in force when the popup opens, which is
    /// why the French one is installed before the attempt.
    /// </summary>
    [Fact]
    public void The_fallback_popup_describes_its_wait_in_the_current_language()
    {
        using var rig = AfterARun(l =>
        {
            var location = l.Location("StoreFreeGems", AdKind.RewardedVideo);
            location.Fill = false;
            location.Fallback = """{"time": 2}""";
        });
        var package = new Device.Localisation.LocalisationPackage(rig.Ads.World.World.Resources, rig.Ads.World.World.Prefs, "fr");
        Zorvane.Platform.Platform.Localisation = package;

        rig.Videos.AttemptToWatchVideo(eAdType.STORE_FREE_COINS, FlowState.NONE, Page.NOT_SET);

        Assert.True(rig.NoAds.IsWaiting);
        Assert.StartsWith("Aucune vidéo pour le moment", rig.Description.text, StringComparison.Ordinal);
        Assert.Empty(package.UntranslatedTerms);
    }

    /// <summary>
    /// The failed video and its fallback form a single attempt: the manager stays busy through the
    /// wait, one request is logged, and the revive arrives as it would after a watched video.
    /// </summary>
    [Fact]
    public void A_video_that_breaks_off_falls_back_once_and_the_fallback_pays_through_the_same_dispatch()
    {
        using var rig = AfterARun(l =>
        {
            var location = l.Location("Continue", AdKind.RewardedVideo);
            location.Outcome = VideoOutcome.Failed;
            location.Fallback = """{"time": 1}""";
        });

        rig.Videos.AttemptToWatchVideo(eAdType.CONTINUE_GAME, FlowState.NONE, Page.NOT_SET);
        rig.Library.EndAdvert();
        rig.Ads.Settle();
        rig.Ads.World.Step(2);

        Assert.True(rig.Policy.IsFallbackActive() && rig.NoAds.IsWaiting && rig.Videos.IsBusy());
        rig.NoAds.AttemptToGiveReward(); // an offer without a price has no skip
        Assert.True(rig.NoAds.IsWaiting);
        // Just over the offered second, so the wait runs out by itself and the reward cannot come
        // from the skip tried above.
        rig.Ads.World.StepSeconds(1.1f);
        rig.Finish();

        Assert.Equal(["revived"], Effects(rig));
        Assert.Equal(["Video:Requested:Continue"], rig.DesignEvents().Where(e => e.StartsWith("Video:", StringComparison.Ordinal)));
        Assert.False(rig.Policy.IsActive() || rig.Videos.IsBusy());
    }

    /// <summary>
    /// Reads the gem count back from the player file, so it shows what was saved and not what is in
    /// memory. The file must have been written already, or opening it throws.
    /// </summary>
    private static int SavedGems(VideoRig rig)
    {
        using var file = File.OpenRead(Path.Combine(rig.Ads.World.DataFolder, AdPolicyRig.PlayerFile));
        var map = new Zorvane.SaveData.NrbfRecordMap().Add<Zorvane.SaveData.cSaveDataComponent_Player.cSaveDataPlayer>();
        return ((Zorvane.SaveData.cSaveDataComponent_Player.cSaveDataPlayer)new Zorvane.SaveData.NrbfRecordReader(map).Read(file)).m_iCurrency;
    }
}
