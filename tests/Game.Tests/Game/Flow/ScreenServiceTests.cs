/*
 * Checks the services the app flow leans on: page transitions, the popup manager's ordering, and
 * the studio message's session count. Pages are shown directly through the page manager, while
 * popups go through the popup manager, which also moves the flow into SHOWING_POPUP and later
 * restores the state it found. Tests act on a FlowRig, step its world where time matters, and then
 * read page, popup and flow state or the error log. The session cases rebuild the rig, since their
 * preferences must exist before it starts.
 */
using ePopup = VelvetComet.cPopupManager.ePopup;
using eState = VelvetComet.cGameManager.eState;

namespace Game.Tests.Game.Flow;

/// <summary>The page manager, the popup manager and the studio's message as the app flow relies on them.</summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenServiceTests : IDisposable
{
    /// <summary>
    /// The default rig has the flow resting at TITLE_SCREEN, which is the state the popup tests
    /// expect to get back. The session test replaces it, so the field stays assignable.
    /// </summary>
    private FlowRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// With the time scale at 0, scaled time stands still, so a transition that finishes here can
    /// only be running on unscaled time. Pausing relies on this, as pages must still open and close
    /// then.
    /// </summary>
    [Fact]
    public void A_page_transition_completes_on_a_later_frame_on_unscaled_time_and_a_show_while_hiding_restarts_it()
    {
        var page = m_Rig.Pages.TryGetPage(cPage.ePage.CREDITS_SCREEN)!;
        Time.timeScale = 0f;

        // The page counts as active from the moment it is asked for, before its transition ends.
        // It is still moving in after 0.2 seconds and finished after 0.3.
        m_Rig.Pages.ShowPage(cPage.ePage.CREDITS_SCREEN, false);
        Assert.True(m_Rig.Pages.IsTransitioning() && m_Rig.Pages.IsPageActive(cPage.ePage.CREDITS_SCREEN));
        m_Rig.World.StepSeconds(0.2f);
        Assert.True(page.IsInTransitionIn());
        m_Rig.World.StepSeconds(0.1f);
        Assert.False(m_Rig.Pages.IsTransitioning());

        // Showing a page that is already up starts no transition and leaves the shown count at 1.
        m_Rig.Pages.ShowPage(cPage.ePage.CREDITS_SCREEN, false);
        Assert.Equal((1, false), (page.GetShownCount(), page.IsInTransition()));

        // One frame is enough to be partway through hiding. The new show turns the page round at
        // once and counts as a second showing, without waiting for the hide to finish.
        m_Rig.Pages.HidePage(cPage.ePage.CREDITS_SCREEN, false);
        m_Rig.World.Step();
        m_Rig.Pages.ShowPage(cPage.ePage.CREDITS_SCREEN, false);
        Assert.Equal((2, true, false), (page.GetShownCount(), page.IsInTransitionIn(), page.IsInTransitionOut()));

        m_Rig.Pages.HidePage(cPage.ePage.CREDITS_SCREEN, false);
        m_Rig.World.StepSeconds(0.3f);
        Assert.False(m_Rig.Pages.IsPageActive(cPage.ePage.CREDITS_SCREEN));
        // The journal records requests, not effects: the second show, which changed nothing, is
        // listed too. Only the last five entries are compared because the rig's start has already
        // written others.
        Assert.Equal(
            ["show CREDITS_SCREEN", "show CREDITS_SCREEN", "hide CREDITS_SCREEN", "show CREDITS_SCREEN", "hide CREDITS_SCREEN"],
            m_Rig.Journal.Take()[^5..]);
    }

    /// <summary>
    /// The page manager only logs an error for a page that belongs to a popup; it does not refuse
    /// it. A caller that bypasses the popup manager therefore still gets the page on screen.
    /// </summary>
    [Fact]
    public void A_popup_page_shown_outside_the_popup_manager_is_reported_and_shown_anyway()
    {
        m_Rig.Pages.ShowPage(cPage.ePage.NO_ADVERTS_SCREEN, false);
        Assert.True(m_Rig.World.Log.Contains(LogType.Error, "managed by the PopupManager outside of popupManager NO_ADVERTS_SCREEN"));
        Assert.True(m_Rig.Pages.IsPageActive(cPage.ePage.NO_ADVERTS_SCREEN));
    }

    [Fact]
    public void Interrupted_popups_come_back_before_queued_ones_and_the_flow_state_is_written_back()
    {
        var popups = m_Rig.Popups;
        // A false result does not always mean the request is lost. The repeated
        // RATE_ME_SCREEN_TITLE is dropped, but ALLOW_NOTIFICATIONS_SCREEN is queued and appears
        // later. NO_AD_POPUP, with both flags set, interrupts the popup on screen.
        Assert.True(popups.TryShowPopup(ePopup.RATE_ME_SCREEN_TITLE, false, false));
        Assert.False(popups.TryShowPopup(ePopup.RATE_ME_SCREEN_TITLE, true, true));
        Assert.False(popups.TryShowPopup(ePopup.ALLOW_NOTIFICATIONS_SCREEN, true, false));
        Assert.True(popups.TryShowPopup(ePopup.NO_AD_POPUP, true, true));
        // The flow was already in SHOWING_POPUP when the second popup arrived, yet the remembered
        // state is still TITLE_SCREEN. Saving the current state again at that point would leave
        // the flow stuck in SHOWING_POPUP.
        Assert.Equal((ePopup.NO_AD_POPUP, eState.SHOWING_POPUP, eState.TITLE_SCREEN), (popups.m_CurrentPopup, m_Rig.Flow.m_State, popups.m_PreviousState));

        // The interrupted rating popup returns first and the queued notification popup follows
        // only after it, although both were waiting.
        popups.HidePopup(ePopup.NO_AD_POPUP, true);
        Assert.Equal(ePopup.RATE_ME_SCREEN_TITLE, popups.m_CurrentPopup);
        popups.HidePopup(ePopup.RATE_ME_SCREEN_TITLE, true);
        Assert.Equal(ePopup.ALLOW_NOTIFICATIONS_SCREEN, popups.m_CurrentPopup);
        popups.HidePopup(ePopup.ALLOW_NOTIFICATIONS_SCREEN, false);
        // Nothing is showing any more, so this call only logs the error and the restored title
        // state stays.
        popups.HidePopup(ePopup.NO_AD_POPUP, false);

        Assert.Equal((ePopup.NOT_SHOWN, eState.TITLE_SCREEN), (popups.m_CurrentPopup, m_Rig.Flow.m_State));
        Assert.True(m_Rig.World.Log.Contains(LogType.Error, "Trying to hide popup NO_AD_POPUP, but it's not being shown!"));
    }

    [Fact]
    public void The_popup_questions_answer_true_only_for_the_popup_on_screen()
    {
        var popups = m_Rig.Popups;
        // OFFER_WALL_GEMS is never shown in this test; it is in the list to prove that a popup
        // without a request is not reported.
        ePopup[] all = [ePopup.RATE_ME_SCREEN_TITLE, ePopup.ALLOW_NOTIFICATIONS_SCREEN, ePopup.OFFER_WALL_GEMS, ePopup.NO_AD_POPUP];
        // What the questions answer now: whether any popup shows, then the popups said to show.
        string Answers() => popups.IsAnyPopupShown() + " " + string.Join(",", all.Where(popups.IsPopupShown));

        // With no popup up the joined list is empty, so the expected text ends in the separating
        // space.
        Assert.Equal("False ", Answers());
        popups.TryShowPopup(ePopup.RATE_ME_SCREEN_TITLE, false, false);
        Assert.Equal("True RATE_ME_SCREEN_TITLE", Answers());
        // A priority popup takes the screen; the interrupted one comes back when it closes.
        popups.TryShowPopup(ePopup.NO_AD_POPUP, true, true);
        Assert.Equal("True NO_AD_POPUP", Answers());
        popups.HidePopup(ePopup.NO_AD_POPUP, true);
        Assert.Equal("True RATE_ME_SCREEN_TITLE", Answers());
        popups.HidePopup(ePopup.RATE_ME_SCREEN_TITLE, true);
        Assert.Equal("False ", Answers());
    }

    [Fact]
    public void Hiding_a_popup_that_is_not_on_screen_leaves_the_app_state_and_the_popup_on_screen_alone()
    {
        var popups = m_Rig.Popups;
        Assert.True(popups.TryShowPopup(ePopup.NO_AD_POPUP, false, false));
        popups.HidePopup(ePopup.NO_AD_POPUP, false);
        // The state is moved on by hand after the popup has closed. If the stray hide wrote back
        // the state remembered earlier, PLAYING would be overwritten and the next assertion would
        // fail.
        m_Rig.Flow.m_State = eState.PLAYING;

        popups.HidePopup(ePopup.RATE_ME_SCREEN_TITLE, false);
        Assert.Equal((ePopup.NOT_SHOWN, eState.PLAYING), (popups.m_CurrentPopup, m_Rig.Flow.m_State));
        Assert.True(m_Rig.World.Log.Contains(LogType.Error, "Trying to hide popup RATE_ME_SCREEN_TITLE, but it's not being shown!"));

        // A popup on screen is not the one hidden: it stays, and so does the state it holds.
        Assert.True(popups.TryShowPopup(ePopup.ALLOW_NOTIFICATIONS_SCREEN, false, false));
        popups.HidePopup(ePopup.RATE_ME_SCREEN_TITLE, false);
        Assert.Equal((ePopup.ALLOW_NOTIFICATIONS_SCREEN, eState.SHOWING_POPUP), (popups.m_CurrentPopup, m_Rig.Flow.m_State));
        Assert.True(m_Rig.Pages.IsPageActive(cPage.ePage.ALLOW_NOTIFICATIONS_SCREEN));
    }

    /// <summary>
    /// The columns are the stored build, the two stored counts, the running build, then the
    /// expected count and updated flag. Build 7 stored and 7 running takes the count from 0 to 1; 7
    /// stored and 8 running starts the updated count at 0. Once that count exists, a further update
    /// from 8 to 9 continues it to 1 instead of restarting. A stored build of 0 is still a stored
    /// build, so 2 becomes 3.
    /// </summary>
    public static TheoryData<int?, int?, int?, int, int, bool> SessionCases => new()
    {
        { null, null, null, 7, 0, false },
        { 7, 0, null, 7, 1, false },
        { 0, 2, null, 0, 3, false },
        { 7, 4, null, 8, 0, true },
        { 8, 4, 0, 9, 1, true },
    };

    [Theory]
    [MemberData(nameof(SessionCases))]
    public void The_studio_message_counts_sessions_since_install_or_since_the_first_update(
        int? lastBuild, int? neverUpdatedCount, int? updatedCount, int build, int sessions, bool updated)
    {
        m_Rig.Dispose();
        // The count is worked out while the rig starts, so build number and preferences are set in
        // BeforeStart. A null leaves its key unwritten, which is a different case from a stored 0.
        m_Rig = new FlowRig(new FlowRig.Options
        {
            BeforeStart = rig =>
            {
                rig.App.m_P4Version = build;
                if (lastBuild is { } last) Prefs.SetInt("crc_zv_message_last_p4_key", last);
                if (neverUpdatedCount is { } never) Prefs.SetInt("crc_zv_message_no_update_count", never);
                if (updatedCount is { } count) Prefs.SetInt("crc_zv_message_updated_count", count);
            },
        });

        Assert.Equal((sessions, updated), (m_Rig.Message.GetSessionCount(), m_Rig.Message.m_bAppHasBeenUpdated));
        // The running build replaces the stored one in every case, so the next start compares
        // against it and sees an update only once.
        Assert.Equal(build, Prefs.GetInt("crc_zv_message_last_p4_key"));
    }
}
