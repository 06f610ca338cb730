/*
 * Pins down which actions the app flow runs on leaving and entering each tested state, and in what
 * order. Place puts the flow into a starting state, StartState makes the change, and the rig's
 * journal is compared with the expected entries: the state name, the edge setting, the exit
 * actions of the old state, then the entry actions of the new. The remaining tests cover the title
 * screen, whose entry can be cut into by a studio message or a rating popup and may end by asking
 * for an interstitial.
 */
using eState = VelvetComet.cGameManager.eState;

namespace Game.Tests.Game.Flow;

[Collection(EngineCollection.Name)]
public sealed class StateActionTests : IDisposable
{
    // Interstitial chances are open (eight completed runs), so every interstitial the flow asks for reaches the library.
    private FlowRig m_Rig = new(new FlowRig.Options { CompletedRuns = 8 });

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// An empty list is an expectation too: leaving PLAYING or SHOWING_POPUP must trigger nothing.
    /// For SETTINGS the order matters, with the settings applied before their page is hidden.
    /// </summary>
    public static TheoryData<eState, string[]> ExitActions => new()
    {
        { eState.FREE_GIFT, ["hide FREE_GIFT_SCREEN"] },
        { eState.TITLE_SCREEN, ["hide TITLE_SCREEN"] },
        { eState.LEVEL_COMPLETE, ["hide RESULTS_SCREEN"] },
        { eState.STORE, ["hide STORE_SCREEN"] },
        { eState.PAUSED, ["hide PAUSE_SCREEN"] },
        { eState.SETTINGS, ["settings apply", "hide SETTINGS_SCREEN"] },
        { eState.PLAYING, [] },
        { eState.SHOWING_POPUP, [] },
    };

    [Theory]
    [MemberData(nameof(ExitActions))]
    public void Leaving_a_state_runs_its_exit_action_before_the_entry_of_the_next(eState old, string[] exit)
    {
        m_Rig.Place(old);
        // NONE has no entry actions, so whatever follows the two leading entries comes from the
        // exit of the old state.
        m_Rig.Flow.StartState(eState.NONE);
        Assert.Equal(["state NONE", "edge off", .. exit], m_Rig.Journal.Take());
    }

    /// <summary>
    /// The second column names a situation the test sets up first, because the same state can act
    /// differently. PLAYING restarts the run when entered afresh, but coming from a pause it
    /// restores the time scale and resumes. ZVMESSAGE_SCREEN shows its page only when a message is
    /// stored.
    /// </summary>
    public static TheoryData<eState, string, string[]> EntryActions => new()
    {
        { eState.LOADING, "", [] },
        { eState.SHOWING_POPUP, "", [] },
        { eState.LEVEL_STARTING, "", [] },
        { eState.NONE, "", [] },
        { eState.CHARACTER_SELECT_DISPLAY, "", ["show CHARACTER_SELECT_SCREEN"] },
        { eState.ZVMESSAGE_SCREEN, "", [] },
        { eState.ZVMESSAGE_SCREEN, "message", ["show ZORVANE_MESSAGE_SCREEN"] },
        { eState.SHOWING_ADS, "", ["show DISABLE_ADS_SCREEN"] },
        { eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, "", ["hide DISABLE_ADS_SCREEN"] },
        { eState.ADS_FOLLOW_ON_STATE, "", ["hide DISABLE_ADS_SCREEN", "state STORE", "edge off", "show STORE_SCREEN", "topbar 36"] },
        { eState.TRANSITION, "", ["show TRANSITION_SCREEN"] },
        { eState.FREE_GIFT, "", ["show FREE_GIFT_SCREEN", "save", "hide BOTTOM_BAR_SCREEN", "topbar 4"] },
        { eState.PLAYING, "", ["hide BOTTOM_BAR_SCREEN", "run restart", "banner InGame", "cache banner"] },
        { eState.PLAYING, "paused", ["hide PAUSE_SCREEN", "hide BOTTOM_BAR_SCREEN", "timescale 1", "run Gameplay", "banner InGame", "cache banner"] },
        { eState.PLAYING, "paused in tutorial", ["hide PAUSE_SCREEN", "hide BOTTOM_BAR_SCREEN", "timescale 1", "run FTUE", "banner InGame", "cache banner"] },
        { eState.STORE, "", ["show STORE_SCREEN", "topbar 36"] },
        { eState.PAUSED, "", ["timescale 0", "run Paused", "show PAUSE_SCREEN", "topbar 7"] },
        { eState.SETTINGS, "", ["hide TOP_BAR_SCREEN", "show SETTINGS_SCREEN", "bottombar Settings"] },
    };

    [Theory]
    [MemberData(nameof(EntryActions))]
    public void Entering_a_state_runs_its_entry_action(eState state, string situation, string[] entry)
    {
        // Gives ADS_FOLLOW_ON_STATE somewhere to go. Its expected entries therefore contain a
        // whole second state change, into STORE.
        m_Rig.Flow.m_AdsFollowOnState = eState.STORE;
        if (situation == "message") m_Rig.StoreNewMessage();
        if (situation.StartsWith("paused", StringComparison.Ordinal))
        {
            Time.timeScale = 0f;
            m_Rig.Run.m_eState = cPrototypeGameManager.eState.Paused;
            // Decides where the resumed run continues: true leads to "run Gameplay", false to "run
            // FTUE".
            m_Rig.Run.m_bCompleteFTUEThisRun = situation == "paused";
            // Starting from PAUSED makes its exit run first, which is where the leading "hide
            // PAUSE_SCREEN" in the resume cases comes from.
            m_Rig.Place(eState.PAUSED);
        }
        else
        {
            // LOADING contributes no exit actions, so the expected lists hold only what the
            // entered state does.
            m_Rig.Place(eState.LOADING);
        }

        m_Rig.Flow.StartState(state);

        // Entering LOADING from LOADING is no change of state, so no "state" entry is written. Of
        // the states listed, only PLAYING turns the edge on.
        string[] head = state == eState.LOADING ? ["edge off"] : ["state " + state, state == eState.PLAYING ? "edge on" : "edge off"];
        Assert.Equal([.. head, .. entry], m_Rig.Journal.Take());
        // The block lasts for one state change at most; after any of these entries it is off.
        Assert.False(m_Rig.Flow.m_bBlockInterstitialsOnStateChange);
    }

    [Fact]
    public void Entering_the_title_again_keeps_the_title_page_up_and_runs_the_title_entry_in_order()
    {
        // A running run and a time scale of 0.5 give the title something to put right, seen as
        // "run Intro" and "timescale 1" in the list. At normal speed the time scale entry would be
        // missing, as it is in the other title lists.
        m_Rig.Run.m_eState = cPrototypeGameManager.eState.Gameplay;
        Time.timeScale = 0.5f;
        m_Rig.Journal.Reset();

        m_Rig.Flow.StartState(eState.TITLE_SCREEN);

        // The rig already stands at the title, so neither "state TITLE_SCREEN" nor "hide
        // TITLE_SCREEN" may appear; hiding the page would make it flicker or leave it closed.
        Assert.Equal(
        [
            "edge off", "timescale 1", "kill obstacles", "camera restart",
            "show TITLE_SCREEN", "show BOTTOM_BAR_SCREEN", "show TOP_BAR_SCREEN", "bottombar Play", "topbar 22",
            "music MAIN_MENU", "run Intro", "banner Menus", "cache banner", "interstitial Title_Idle_Int",
        ], m_Rig.Journal.Take());
        Assert.True(m_Rig.Pages.IsPageActive(cPage.ePage.TITLE_SCREEN));
    }

    /// <summary>
    /// Each reason to skip is tried alone. In the last case the title entry moves into the message
    /// state, and that change uses up the block, so the request at the end of the title entry goes
    /// out after all.
    /// </summary>
    public static TheoryData<string, bool> IdleInterstitialCases => new()
    {
        { "later entry", true },
        { "first entry", false },
        { "returning from a run", false },
        { "blocked", false },
        { "blocked, then the studio's message", true },
    };

    [Theory]
    [MemberData(nameof(IdleInterstitialCases))]
    public void The_idle_interstitial_is_asked_for_on_later_title_entries_without_a_reason_to_skip(string situation, bool asked)
    {
        var flow = m_Rig.Flow;
        flow.m_bTitleScreenfirstTimeThisSession = situation == "first entry";
        flow.m_ReturningFromGame = situation == "returning from a run";
        flow.SetBlockInterstitialForStateChange(situation.StartsWith("blocked", StringComparison.Ordinal));
        if (situation.EndsWith("message", StringComparison.Ordinal)) m_Rig.StoreNewMessage();
        // The request reaches the journal even though the library has no advert to give, so the
        // test can check the asking without an advert taking over.
        m_Rig.Library.Fills = false;
        m_Rig.Place(eState.LOADING);

        flow.StartState(eState.TITLE_SCREEN);

        Assert.Equal(asked, m_Rig.Journal.Take().Contains("interstitial Title_Idle_Int"));
        Assert.False(flow.m_bTitleScreenfirstTimeThisSession);
        Assert.False(flow.m_ReturningFromGame);
        Assert.False(flow.m_bBlockInterstitialsOnStateChange);
    }

    [Fact]
    public void A_due_studio_message_is_entered_from_the_title_and_the_title_follows_once_it_has_closed()
    {
        m_Rig.StoreNewMessage();
        m_Rig.Library.Fills = false;
        m_Rig.Place(eState.LOADING);

        m_Rig.Flow.StartState(eState.TITLE_SCREEN);

        // The message state is entered in the middle of the title's entry, after "camera restart".
        // The title's remaining actions then still run, so its page and bars are shown while the
        // flow is in ZVMESSAGE_SCREEN.
        Assert.Equal(
        [
            "state TITLE_SCREEN", "edge off", "kill obstacles", "camera restart",
            "state ZVMESSAGE_SCREEN", "edge off", "hide TITLE_SCREEN", "show ZORVANE_MESSAGE_SCREEN",
            "show TITLE_SCREEN", "show BOTTOM_BAR_SCREEN", "show TOP_BAR_SCREEN", "bottombar Play", "topbar 22",
            "music MAIN_MENU", "banner Menus", "cache banner", "interstitial Title_Idle_Int",
        ], m_Rig.Journal.Take());

        // Closing the message is not enough while an advert covers the screen: a second later the
        // state is unchanged. One frame after the advert has gone, the title is entered again and
        // asks for its interstitial once more.
        m_Rig.Library.AdvertOnScreen = true;
        m_Rig.Pages.HidePage(cPage.ePage.ZORVANE_MESSAGE_SCREEN, false);
        m_Rig.World.StepSeconds(1f);
        Assert.Equal(eState.ZVMESSAGE_SCREEN, m_Rig.Flow.m_State);

        m_Rig.Library.AdvertOnScreen = false;
        m_Rig.World.Step();
        Assert.Equal(eState.TITLE_SCREEN, m_Rig.Flow.m_State);
        Assert.Contains("interstitial Title_Idle_Int", m_Rig.Journal.Take());
    }

    [Fact]
    public void A_rating_popup_on_the_title_holds_the_popup_state_and_gives_the_title_back_without_actions()
    {
        m_Rig.Dispose();
        // The new rig is assigned to the field as well as the local, so that Dispose releases it.
        var rig = m_Rig = new FlowRig(new FlowRig.Options { Rating = true, CompletedRuns = 8 });
        rig.MakeRatingDue();
        rig.Place(eState.LOADING);

        rig.Flow.StartState(eState.TITLE_SCREEN);

        var journal = rig.Journal.Take();
        // The first four entries are the usual start of the title entry, ending in "camera
        // restart". The popup cuts in there, and the title page is still shown beneath it.
        Assert.Equal(["show RATE_ME_PROMPT_SCREEN", "state SHOWING_POPUP", "show TITLE_SCREEN"], journal[4..7]);
        Assert.DoesNotContain("interstitial Title_Idle_Int", journal);
        Assert.Equal(eState.SHOWING_POPUP, rig.Flow.m_State);

        rig.Popups.HidePopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, true);
        // The state is simply written back. There is no "edge off" and no title entry action, so
        // closing the popup does not run the title entry a second time.
        Assert.Equal(["hide RATE_ME_PROMPT_SCREEN", "hide RATE_ME_SCREEN", "state TITLE_SCREEN"], rig.Journal.Take());
    }
}
