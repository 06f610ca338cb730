using Device.Java;
using Host;
using Zorvane;
using Zorvane.RemoteData;
using B = VelvetComet.cButton.eButton;
using State = VelvetComet.cGameManager.eState;

namespace Game.Tests.Pages.Buttons;

[Collection(EngineCollection.Name)]
public sealed class ButtonActionTests
{
    /// <summary>
    /// Every action with the app state it is pressed in (NONE: the title, as booted) and lines its press must leave in
    /// the journal; an action without lines does nothing beyond the press sound, the touch reset and the pulse, and is
    /// one whose row of <see cref="ButtonActionTable"/> says why its press has no effect.
    /// </summary>
    private static readonly (B Action, State From, string[] Expected)[] s_Table =
    [
        (B.NOT_SET, State.NONE, ["error Button not set! PlayButton"]),
        (B.GAME_RESULT_SHARE, State.NONE, ["share Velvet Comet"]),
        (B.SHARE_CHARACTER_SHARE, State.NONE, []),
        (B.FB_INVITE, State.NONE, []),
        (B.ZV_MESSAGE_SHOW, State.NONE, ["ad _AdFramework_showZVMessage(1)"]),
        (B.ZV_MESSAGE_OK, State.ZVMESSAGE_SCREEN, ["state TITLE_SCREEN", "url https://news.zorvane.example/velvet"]),
        (B.ZV_MESSAGE_CLOSE, State.ZVMESSAGE_SCREEN, ["state TITLE_SCREEN", "hide ZORVANE_MESSAGE_SCREEN"]),
        (B.RATE_ME_SCREEN_OK, State.NONE, ["url market://details?id=com.zorvane.velvetcomet", "hide RATE_ME_SCREEN"]),
        (B.RATE_ME_SCREEN_LATER, State.NONE, ["hide RATE_ME_SCREEN"]),
        (B.ALLOW_NOTIFICATIONS_OK, State.STORE, ["state TITLE_SCREEN"]),
        (B.ALLOW_NOTIFICATIONS_LATER, State.STORE, ["state TITLE_SCREEN"]),
        (B.TOGGLE_REPLAY_KIT, State.NONE, []),
        (B.TOGGLE_MUSIC, State.NONE, ["setting PLAYER_HAS_DISBLED_AUDIO True"]),
        (B.TOGGLE_SFX, State.NONE, ["setting PLAYER_HAS_DISBLED_SFX True"]),
        (B.SETTINGS_SCREEN_ENTER, State.NONE, ["state SETTINGS", "show SETTINGS_SCREEN"]),
        (B.SETTINGS_SCREEN_LEAVE, State.SETTINGS, ["state TITLE_SCREEN", "hide SETTINGS_SCREEN"]),
        (B.CREDITS_SCREEN_ENTER, State.NONE, ["show CREDITS_SCREEN"]),
        (B.CREDITS_SCREEN_LEAVE, State.NONE, ["hide CREDITS_SCREEN", "show BOTTOM_BAR_SCREEN"]),
        (B.NATIVE_SERVICE_LOGIN, State.NONE, ["game services signed in"]),
        (B.SHOW_LEADERBOARDS, State.NONE, ["game services screen leaderboard velvetcomet_main_leaderboard"]),
        (B.SHARE_CHARACTER_LEAVE, State.NONE, []),
        (B.VIEW_ACHIEVEMENTS, State.NONE, ["game services screen achievements"]),
        (B.QUALITY_SETTINGS_ENTER, State.NONE, []),
        (B.QUALITY_SETTINGS_LEAVE, State.NONE, []),
        (B.ADS_NO_THANKS, State.NONE, ["state ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON", "analytics design AdsPopup:Choice:Enable"]),
        (B.ADS_WATCH_AD, State.NONE, ["ad _AdFramework_showRewardedVideo(\"AdsPopup\", \"DisableAds#1\")"]),
        (B.ADS_REMOVE, State.NONE, []),
        (B.REMOVE_ADS_BACK, State.NONE, []),
        (B.NO_ADS_OK, State.NONE, ["error Trying to hide popup NO_AD_POPUP, but it's not being shown!"]),
        (B.NO_ADS_SKIP, State.NONE, []),
        (B.TITLE_SCREEN_PLAY, State.NONE, ["state PLAYING", "ad _AdFramework_showAdBanner(\"InGame\")"]),
        (B.FREE_GIFT_ENTER, State.NONE, ["state FREE_GIFT", "show FREE_GIFT_SCREEN"]),
        (B.FREE_GIFT_LEAVE, State.FREE_GIFT, ["state TITLE_SCREEN", "hide FREE_GIFT_SCREEN"]),
        (B.CHARACTER_SELECT_ENTER, State.NONE, ["state CHARACTER_SELECT_DISPLAY", "show CHARACTER_SELECT_SCREEN", "hide TITLE_SCREEN"]),
        (B.CHARACTER_SELECT_LEAVE, State.CHARACTER_SELECT_DISPLAY, ["state TITLE_SCREEN", "hide CHARACTER_SELECT_SCREEN"]),
        (B.GAMEPLAY_PAUSE, State.NONE, ["state PAUSED", "show PAUSE_SCREEN"]),
        (B.LANGUAGE_SELECT_ENTER, State.NONE, ["show LANGUAGE_SELECT_SCREEN"]),
        (B.LANGUAGE_SELECT_LEAVE, State.NONE, ["hide LANGUAGE_SELECT_SCREEN"]),
        (B.TEST_ADS_SCREEN_ENTER, State.NONE, ["show ADVERTS_TEST_SCREEN"]),
        (B.TEST_ADS_SCREEN_LEAVE, State.NONE, ["hide ADVERTS_TEST_SCREEN", "show TITLE_SCREEN"]),
        (B.TEST_ADS_SHOW_INTERSTITIAL, State.NONE, ["ad _AdFramework_showInterstitial(\"TestAd\")"]),
        (B.TEST_ADS_SHOW_VIDEO_UNAVAILABLE, State.NONE, ["ad _AdFramework_showRewardedVideo(\"InvalidLoc\", \"InvalidLoc#1\")"]),
        (B.TEST_ADS_SHOW_VIDEO_UNAVAILABLE_FALLBACK, State.NONE, ["ad _AdFramework_showRewardedVideo(\"FallbackTest\", \"FallbackTest#1\")"]),
        (B.TEST_ADS_RESET_INTERSTITIAL, State.NONE, ["ad _AdFramework_resetInterstitialShownCounter(\"TestAd\", 1)", "ad _AdFramework_setInterstitialBlockTime(0)"]),
        (B.TEST_ADS_SHOW_VIDEO, State.NONE, ["ad _AdFramework_showRewardedVideo(\"Continue\", \"Test#1\")"]),
        (B.TEST_ADS_TOGGLE_BANNER_TOP, State.NONE, ["ad _AdFramework_showAdBanner(\"TopBannerTest\")"]),
        (B.TEST_ADS_TOGGLE_BANNER_BOTTOM, State.NONE, ["ad _AdFramework_showAdBanner(\"BottomBannerTest\")"]),
        (B.TEST_ADS_SHOW_ZVMESSAGE, State.NONE, ["ad _AdFramework_showZVMessage(1)"]),
        (B.TEST_ADS_SHOW_OFFERWALL, State.NONE, ["ad _AdFramework_showOfferWall(\"ingame\")"]),
        (B.TEST_ADS_RESET_BANNERS, State.NONE, ["ad _AdFramework_setBannerBlockTime(0)"]),
        (B.TEST_ADS_TOGGLE_PAYMENT, State.NONE, ["ad _AdFramework_paymentMade(1)"]),
        (B.TEST_ADS_RESET_ZVMESSAGE, State.NONE, []),
        (B.SHOW_DEBUG_INFO, State.NONE, ["show FRAMERATE_OVERLAY_SCREEN"]),
        (B.SHOW_DEBUG_MENU, State.NONE, ["show DEBUG_MENU_SCREEN"]),
        (B.SHOW_DEBUG_VISUALISERS, State.NONE, []),
        (B.SHOW_DEBUG_CONSOLE, State.NONE, ["show DEBUG_CONSOLE_SCREEN"]),
        (B.SHOW_DEBUG_HISTORY, State.NONE, ["show DEBUG_USER_HISTORY_SCREEN"]),
        (B.TEST_ADS_SHOW_NETWORKS, State.NONE, ["ad _AdFramework_showNetworkStatus()"]),
        (B.RESTART, State.NONE, ["run restart"]),
        (B.FREE_GIFT_WHEEL_BONUS_SPIN, State.NONE, ["ad _AdFramework_showRewardedVideo(\"FreeGiftMultiplier\", \"FreeGiftMultiplier#1\")"]),
        (B.FREE_GIFT_WHEEL_COLLECT_REWARD, State.NONE, ["wheel End"]),
        (B.SETTINGS_HAPTICS_TOGGLE, State.NONE, ["setting PLAYER_HAS_HAPTIC_DISABLED True"]),
        (B.STORE_ENTER, State.NONE, ["state STORE", "show STORE_SCREEN"]),
        (B.STORE_LEAVE, State.STORE, ["state TITLE_SCREEN", "hide STORE_SCREEN"]),
        (B.PAUSE_CONTINUE, State.NONE, ["state PLAYING"]),
        (B.PAUSE_QUIT, State.NONE, ["state TRANSITION", "show TRANSITION_SCREEN"]),
        (B.RATE_ME_SCREEN_DENIED, State.NONE, ["hide RATE_ME_SCREEN"]),
        ((B)67, State.NONE, []),
        (B.TITLE_SCREEN_ENTER, State.NONE, ["state PLAYING"]),
        (B.CONTINUE_WATCH_AD, State.NONE, ["ad _AdFramework_showRewardedVideo(\"Continue\", \"Continue#1\")"]),
        (B.CONTINUE_EXIT, State.NONE, ["state LEVEL_COMPLETE", "show RESULTS_SCREEN"]),
        (B.RESULTS_RETRY, State.NONE, ["state PLAYING"]),
        // The results page counted its run when it showed, so the title event names the next game.
        (B.RESULTS_CONTINUE, State.LEVEL_COMPLETE, ["state TITLE_SCREEN", "analytics design FTUE:Game02:TitleScreen"]),
        ((B)73, State.NONE, []),
        (B.RESULTS_DOUBLE_CURRENCY, State.NONE, ["ad _AdFramework_showRewardedVideo(\"ResultsDoubleReward\", \"FreeGift#1\")"]),
        (B.FREE_CURRENCY_VIDEO_AD, State.NONE, ["ad _AdFramework_showRewardedVideo(\"StoreFreeGems\", \"StoreFreeGems#1\")"]),
        (B.STORE_SHIPS, State.NONE, ["state STORE"]),
        (B.STORE_TRAILS, State.NONE, ["state STORE"]),
        (B.CHALLENGE_COMPLETE_CONTINUE, State.NONE, ["state LEVEL_COMPLETE", "show RESULTS_SCREEN"]),
        (B.TITLE_QUIT_APP, State.NONE, ["show QUIT_APP_CONFIRM_SCREEN"]),
        (B.QUIT_APP_CONFIRM, State.NONE, ["quit"]),
        (B.QUIT_APP_CANCEL, State.NONE, ["hide QUIT_APP_CONFIRM_SCREEN"]),
        (B.SETTINGS_TOGGLE_BATTERY_SAVER, State.NONE, ["battery saver 1"]),
        (B.ACCEPT_PRIVACY, State.NONE, ["ad _AdFramework_setGDPRConsent(1)", "hide PRIVACY_SCREEN"]),
        (B.SHOW_PRIVACY_POLICY, State.NONE, ["url " + cButton.PRIVACY_POLICY_URL]),
        (B.CONTINUE_PAY_CURRENCY, State.NONE, ["hide CONTINUE_SCREEN", "analytics design Revive:ScoreRange:0 - 499"]),
        (B.RATE_ME_PROMPT_ACCEPT, State.NONE, ["show RATE_ME_SCREEN"]),
        (B.RATE_ME_PROMPT_DENY, State.STORE, ["state TITLE_SCREEN"]),
        (B.CROSS_PROMO_VIDEO_TAPPED, State.NONE, ["url market://details?id=com.zorvane.other"]),
    ];

    public static TheoryData<int> Actions()
    {
        var data = new TheoryData<int>();
        foreach (var row in s_Table) data.Add((int)row.Action);
        return data;
    }

    /// <summary>
    /// This table and the table of what each action is cover every action in value order, the reserved rows are the
    /// values the action vocabulary leaves without a name, and only the actions without an effect expect no line.
    /// </summary>
    [Fact]
    public void The_table_covers_every_action_and_each_row_expects_its_actions_effect()
    {
        Assert.Equal(Enumerable.Range(0, (int)B.COUNT), s_Table.Select(r => (int)r.Action));
        Assert.Equal(Enumerable.Range(0, (int)B.COUNT), ButtonActionTable.Rows.Select(r => (int)r.Action));
        Assert.Equal(Enumerable.Range(0, (int)B.COUNT).Where(v => !Enum.IsDefined((B)v)), ButtonActionTable.Rows.Where(r => r.Reserved).Select(r => (int)r.Action));
        var withoutEffect = ButtonActionTable.Rows.Where(r => r.NoEffect is not null).Select(r => r.Action);
        Assert.Equal(withoutEffect, s_Table.Where(r => r.Expected.Length == 0).Select(r => r.Action));
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_tap_on_the_button_of_an_action_does_what_the_action_names_with_the_press_feedback(int value)
    {
        var (action, from, expected) = s_Table[value];
        // The developers' actions are pressed where their buttons are: on the pages of a development build.
        using var game = BootedGame.Booted(developmentBuild: ButtonActionTable.Of(action).Carrier == ButtonCarrier.DeveloperPages);
        // No run has been played: the results page starts from the current level, as the flow sets it at a run's start.
        Main.ResultScreen!.UpdateLevelExpRunStartValues();
        // The continue page offers the revive by video (rather than by gems) when a video can be had.
        if (action == B.CONTINUE_WATCH_AD) Main.ContinueScreen!.m_ReviveVideoType = AdFrameworkManager.eVideoAvailability.VIDEO;
        var button = game.ButtonFor(action);
        Arrange(game, action, from);
        var haptics = game.World.World.Haptics;
        int pulses = haptics.PlayedCount;
        int runs = GameSession.Run.m_iRunCount;

        var lines = game.Press(button);
        if (GameSession.Run.m_iRunCount != runs) lines.Add("run restart");
        if (Main.FreeGiftWheelScreen!.m_eState == cFreeGiftWheelScreen.eState.End) lines.Add("wheel End");

        // The haptics switch turns haptics off with this very press, so its own pulse is not felt.
        Assert.Equal(action == B.SETTINGS_HAPTICS_TOGGLE ? 0 : 1, haptics.PlayedCount - pulses);
        Assert.False(Main.InputManager!.IsPressed());
        foreach (var line in expected) Assert.Contains(line, lines);
        if (expected.Length == 0) Assert.Empty(lines);
    }

    /// <summary>The app state and the outside world an action is pressed in.</summary>
    private static void Arrange(BootedGame game, B action, State from)
    {
        if (from != State.NONE) GameSession.Flow.m_State = from;
        switch (action)
        {
            case B.ZV_MESSAGE_OK:
                Prefs.SetString(cRemoteDataManager.m_zv_message_url_key, "https://news.zorvane.example/velvet");
                // The page read its message when it showed; it shows this one.
                Main.UIManager!.TryGetPage(cPage.ePage.ZORVANE_MESSAGE_SCREEN)!.GetComponentInChildren<cZVMessageScreen>(true)!.m_Url = "https://news.zorvane.example/velvet";
                break;
            case B.TEST_ADS_SCREEN_LEAVE:
                game.Pages.HidePage(cPage.ePage.TITLE_SCREEN, false);
                game.Settle();
                break;
            case B.CROSS_PROMO_VIDEO_TAPPED:
                Main.CrossPromoVideoPlayer!.m_AvailableVideos.Add(new cRemoteCrossPromoData.sCatalogItem("com.zorvane.other", "com.zorvane.other", "other.mp4", "1", 0, [], []));
                // The title's display takes taps once it has faded in.
                Main.UIManager!.TryGetPage(cPage.ePage.TITLE_SCREEN)!.GetComponentInChildren<cCrossPromoVideoDisplay>(true)!.m_Animator!.SetTrigger(cCrossPromoVideoDisplay.ShowTrigger);
                game.Step(30);
                break;
            case B.CONTINUE_PAY_CURRENCY:
                Main.SaveDataPlayer!.m_iCurrency = 50;
                break;
            case B.NATIVE_SERVICE_LOGIN:
            case B.SHOW_LEADERBOARDS:
                // The player has an account of the game service on the phone, and is not signed in.
                game.Device.Android.GameServices.Account = new GameServicesAccount("P1", "Zed");
                break;
            case B.VIEW_ACHIEVEMENTS:
                // The achievements view opens for a signed-in player.
                game.Device.Android.GameServices.Account = new GameServicesAccount("P1", "Zed");
                Zorvane.ZVSocial.cNativeSocial.Agent.DoLogInButtonAction();
                game.Step(3);
                Assert.True(Zorvane.ZVSocial.cNativeSocial.Agent.IsLoggedIn());
                break;
            case B.FREE_GIFT_WHEEL_COLLECT_REWARD:
                // The reward can be collected once the wheel has stopped on it.
                Main.FreeGiftWheelScreen!.m_eState = cFreeGiftWheelScreen.eState.PostInnerCircleSpin;
                break;
        }
    }
}
