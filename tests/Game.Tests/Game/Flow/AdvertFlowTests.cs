/*
 * Checks when the game flow shows interstitials and banners, and how it moves on to the next state
 * afterwards. Each test sets up a FlowRig, puts the flow in a state with Place, triggers one call
 * or event and then compares the flow's state with the rig's journal, which lists the effects in
 * the order they happened. Steps and Settle let time pass between the two. An interstitial goes
 * through its own waiting state, and a transition through TRANSITION, before the stored follow-on
 * state is entered.
 */
using Zorvane.Store;
using eState = VelvetComet.cGameManager.eState;

namespace Game.Tests.Game.Flow;

[Collection(EngineCollection.Name)]
public sealed class AdvertFlowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the gate test swaps in a rig with other options. xUnit creates the
    /// class anew for each case, so rigs are not shared between cases.
    /// </summary>
    private FlowRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Columns are completed runs, ownership of the no-ads good, block time and whether the gate
    /// opens. Eight runs are just enough, and a block time of 0 or below doesn't block.
    /// </summary>
    public static TheoryData<int, bool, int, bool> GateCases => new()
    {
        { 0, false, 0, false },
        { 7, false, 0, false },
        { 8, false, 0, true },
        { 30, false, 0, true },
        { 8, true, 0, false },
        { 8, false, 1, false },
        { 8, false, -5, true },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void An_interstitial_chance_needs_eight_completed_runs_no_no_ads_good_and_no_block_time(int runs, bool ownsNoAds, int blockTime, bool open)
    {
        // The default rig is disposed before the next is built, so that two are never alive at
        // once.
        m_Rig.Dispose();
        m_Rig = new FlowRig(new FlowRig.Options { CompletedRuns = runs, OwnsNoAds = ownsNoAds });
        m_Rig.Library.BlockTime = blockTime;
        m_Rig.Place(eState.SETTINGS);

        Assert.Equal(open, m_Rig.Flow.ShouldShowAdverts());
        m_Rig.Flow.StartStateAfterAds("Settings", eState.TITLE_SCREEN);

        var journal = m_Rig.Journal.Take();
        // With the gate closed the flow enters the follow-on state in the same call; with it open,
        // the advert's waiting state comes first.
        Assert.Equal(open ? eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON : eState.TITLE_SCREEN, m_Rig.Flow.m_State);
        Assert.Equal(open, journal.Contains("interstitial Settings"));
        Assert.Equal(open, m_Rig.Flow.HasShownAds());
        // Location and follow-on state are stored either way, even when no advert is shown.
        Assert.Equal(("Settings", eState.TITLE_SCREEN), (m_Rig.Flow.m_AdsLocation, m_Rig.Flow.m_AdsFollowOnState));
    }

    /// <summary>
    /// Columns are runs, sessions, runs needed, sessions needed and whether the banner shows. Both
    /// counts must reach their limits: 2 runs of 3 fail despite enough sessions, and 1 session of 2
    /// fails despite enough runs.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> BannerCases => new()
    {
        { 0, 0, 0, 0, true },
        { 2, 3, 3, 0, false },
        { 3, 3, 3, 0, true },
        { 5, 1, 0, 2, false },
        { 5, 2, 0, 2, true },
    };

    [Theory]
    [MemberData(nameof(BannerCases))]
    public void A_banner_shows_and_the_next_is_cached_once_runs_and_sessions_reach_their_tweakables(
        int runs, int sessions, int runsNeeded, int sessionsNeeded, bool shown)
    {
        m_Rig.Stats.m_nNumberOfCompletedRuns = runs;
        m_Rig.Message.m_nSessions = sessions;
        m_Rig.Tweakables.m_nNumberOfRunsBeforeFirstBanner = runsNeeded;
        m_Rig.Tweakables.m_nNumberOfSessionsBeforeFirstBanner = sessionsNeeded;
        // Drops what the rig wrote while starting, so the journal holds only the banner call's
        // effects.
        m_Rig.Journal.Reset();

        m_Rig.Flow.ShowBannerAd("Menus");

        Assert.Equal(shown ? ["banner Menus", "cache banner"] : [], m_Rig.Journal.Take());
    }

    [Fact]
    public void Owning_the_no_ads_good_leads_to_the_title_tells_the_library_and_stops_banners()
    {
        m_Rig.Place(eState.STORE);
        m_Rig.Package.Give(ZorStore.REMOVE_ADVERTS_01_ITEM_ID, 1);
        m_Rig.Settle();

        var journal = m_Rig.Journal.Take();
        // The state change comes first and the library hears of the payment last, with everything
        // between left open.
        Assert.Equal(["state TITLE_SCREEN", "edge off", "hide STORE_SCREEN"], journal[..3]);
        Assert.Equal("payment made 1", journal[^1]);
        Assert.DoesNotContain("banner Menus", journal);
        Assert.Equal(eState.TITLE_SCREEN, m_Rig.Flow.m_State);
    }

    [Fact]
    public void Losing_the_no_ads_good_changes_nothing()
    {
        m_Rig.Place(eState.STORE);
        m_Rig.Flow.OnRemoveAdsStoreEvent(cSimpleStoreItem.EventType.NEWLY_LOST);
        Assert.Empty(m_Rig.Journal.Take());
        Assert.Equal(eState.STORE, m_Rig.Flow.m_State);
    }

    [Fact]
    public void The_follow_on_state_waits_for_the_advert_to_close_and_the_pages_to_settle()
    {
        // Eight runs open the interstitial gate; with fewer the flow would go straight to PLAYING.
        m_Rig.Stats.m_nNumberOfCompletedRuns = 8;
        m_Rig.Place(eState.LEVEL_COMPLETE);

        m_Rig.Flow.StartStateAfterAds("Results_Alt_Int", eState.PLAYING);
        m_Rig.World.StepSeconds(2f);
        Assert.Equal(eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, m_Rig.Flow.m_State);

        m_Rig.Library.AdvertOnScreen = false;
        // Starts a page transition in the same frame as the advert closes, so that only the
        // unsettled pages still hold the flow back.
        m_Rig.Pages.ShowPage(cPage.ePage.CREDITS_SCREEN, false);
        m_Rig.World.Step();
        Assert.Equal(eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, m_Rig.Flow.m_State);

        m_Rig.Settle();
        // Once the pages have settled, the flow gets a frame to notice it and move on.
        m_Rig.World.Step();
        Assert.Equal(eState.PLAYING, m_Rig.Flow.m_State);
        Assert.Equal(
        [
            "interstitial Results_Alt_Int", "state ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON", "edge off", "hide RESULTS_SCREEN",
            "hide DISABLE_ADS_SCREEN", "show CREDITS_SCREEN",
            "state PLAYING", "edge on", "hide BOTTOM_BAR_SCREEN", "run restart", "banner InGame", "cache banner",
        ], m_Rig.Journal.Take());
    }

    /// <summary>
    /// Columns are advert on screen, flow state, interstitial expected and time stamped. An active
    /// advert suppresses both effects; outside the waiting state only the time is stamped.
    /// </summary>
    public static TheoryData<bool, eState, bool, bool> DisableAdsPageCases => new()
    {
        { false, eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, true, true },
        { false, eState.TITLE_SCREEN, false, true },
        { true, eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, false, false },
    };

    [Theory]
    [MemberData(nameof(DisableAdsPageCases))]
    public void The_disable_adverts_page_finishing_hiding_asks_for_the_stored_interstitial_and_stamps_the_time(
        bool advertActive, eState state, bool interstitial, bool stamped)
    {
        m_Rig.Stats.m_nNumberOfCompletedRuns = 8;
        m_Rig.Pages.ShowPage(cPage.ePage.DISABLE_ADS_SCREEN, false);
        m_Rig.Settle();
        m_Rig.Flow.m_AdsLocation = "Results_Int";
        m_Rig.Library.AdvertOnScreen = advertActive;
        // Moves the clock off its starting time, so that the stamp must come from the moment of
        // hiding.
        m_Rig.World.Clock.Advance(TimeSpan.FromMinutes(5));
        m_Rig.Place(state);

        m_Rig.Pages.HidePage(cPage.ePage.DISABLE_ADS_SCREEN, false);
        m_Rig.Settle();

        var now = TestWorld.DefaultNow + TimeSpan.FromMinutes(5);
        // Builds the form DateTime.ToBinary gives a local time: UTC ticks with the top bit set. It
        // doesn't depend on the machine's time zone, and the top bit makes the long negative.
        long localForm = unchecked((long)(0x8000000000000000UL | (ulong)now.UtcTicks));
        Assert.Equal(interstitial, m_Rig.Journal.Take().Contains("interstitial Results_Int"));
        Assert.Equal(stamped ? localForm.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", Prefs.GetString("LastBlockAdsTime"));
        Assert.Equal(stamped ? now.UtcDateTime : new DateTime(1970, 1, 1), m_Rig.Flow.m_BlockAdsPopupShownTime);
    }

    /// <summary>
    /// Columns are requested length, time scale and resulting length. A negative request takes the
    /// default of 1 s, and a time scale of 0 doesn't stop the countdown.
    /// </summary>
    public static TheoryData<float, float, float> TransitionCases => new()
    {
        { -1f, 1f, 1f },
        { -1f, 0f, 1f },
        { 0.5f, 0f, 0.5f },
        { 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(TransitionCases))]
    public void A_transition_counts_down_on_unscaled_time_then_enters_its_state(float requested, float timeScale, float length)
    {
        Time.timeScale = timeScale;
        m_Rig.Place(eState.PAUSED);

        m_Rig.Flow.TransitionToStateAfterAds("Exit_Pause_Int", eState.TITLE_SCREEN, requested);
        Assert.Equal((eState.TRANSITION, eState.PAUSED), (m_Rig.Flow.m_State, m_Rig.Flow.m_TransitionFromState));
        Assert.Equal(length > 0f, m_Rig.Flow.IsTransitioning());
        if (length > 0f)
        {
            // Stops 0.1 s short, so a length of 0.5 is still in transition after 0.4 s.
            m_Rig.World.StepSeconds(length - 0.1f);
            Assert.Equal(eState.TRANSITION, m_Rig.Flow.m_State);
            m_Rig.World.StepSeconds(0.1f);
        }
        // The state changes in a frame after the countdown has ended; a length of 0 needs this one
        // step too.
        m_Rig.World.Step();

        Assert.Equal(eState.TITLE_SCREEN, m_Rig.Flow.m_State);
        var journal = m_Rig.Journal.Take();
        Assert.Equal(["state TRANSITION", "edge off", "hide PAUSE_SCREEN", "show TRANSITION_SCREEN"], journal[..4]);
        Assert.Equal(["hide TRANSITION_SCREEN", "state TITLE_SCREEN"], journal[4..6]);
    }

    [Fact]
    public void A_transition_without_an_interstitial_chance_waits_for_the_clean_up_and_a_full_collection()
    {
        // With no countdown left, only the clean-up can hold the transition back.
        m_Rig.Flow.m_TransitionTime = 0f;
        m_Rig.Place(eState.SETTINGS);

        m_Rig.Flow.TransitionToState(eState.TITLE_SCREEN);
        m_Rig.Flow.Cleanup();
        Assert.Equal(cGameManager.eCleanup.UNLOAD_RESOURCES, m_Rig.Flow.m_Cleanup);
        // Two frames finish the unloading and reach the collection stage, which still holds the
        // state; the third completes it and enters the title.
        m_Rig.World.Step(2);

        Assert.True(m_Rig.Flow.m_AsyncUnloadResources!.isDone);
        Assert.Equal((eState.TRANSITION, cGameManager.eCleanup.GC_CLEANUP), (m_Rig.Flow.m_State, m_Rig.Flow.m_Cleanup));
        m_Rig.World.Step();
        Assert.Equal((eState.TITLE_SCREEN, cGameManager.eCleanup.DONE), (m_Rig.Flow.m_State, m_Rig.Flow.m_Cleanup));
    }

    [Theory]
    [InlineData(eState.PLAYING)]
    [InlineData(eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON)]
    [InlineData(eState.ZVMESSAGE_SCREEN)]
    [InlineData(eState.TRANSITION)]
    public void Waiting_in_a_state_allocates_nothing_per_frame(eState state)
    {
        // Each setting here keeps one of the states from ending: the advert holds the interstitial
        // state, the page the message state and the long timer the transition.
        m_Rig.Library.AdvertOnScreen = true;
        m_Rig.Pages.ShowPage(cPage.ePage.ZORVANE_MESSAGE_SCREEN, false);
        m_Rig.Flow.m_TransitionTimer = 100f;
        m_Rig.Place(state);
        // Lets the page settle and first-use work happen before allocations are counted.
        m_Rig.World.Step(120);

        long allocated = Engine.Testing.Allocations.Least(() => m_Rig.World.Step(1000));

        Assert.Equal(0, allocated);
        // A state that had ended would have made the measurement cover something else.
        Assert.Equal(state, m_Rig.Flow.m_State);
    }
}
