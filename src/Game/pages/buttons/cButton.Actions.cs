/*
 * Turns a button's action value into its effect on the game. RunAction is the single entry: one
 * switch sends the value to a state change of the game manager, a page or popup change of the UI
 * managers, or a call to the service concerned, such as adverts, audio, saves or social. The
 * private helpers hold steps that several cases share or that need more than a line. Nothing is
 * stored in this part of the class: managers are looked up through Main at the press, and most
 * calls use ?. so that an absent manager skips its own step while the steps after it still run.
 */
using System.Globalization;
using Zorvane;
using Zorvane.SaveData;
using Zorvane.ZVSocial;
using static VelvetComet.cGameManager;
using AdType = Zorvane.cVideoAdsManager.eAdType;
using Page = VelvetComet.cPage.ePage;
using Settings = Zorvane.SaveData.cSaveDataComponent_Player.ePlayerSettings;

namespace VelvetComet;

/// <summary>What each action of a button does.</summary>
public partial class cButton
{
    /// <summary>Setting of the game: the studio's privacy-policy page.</summary>
    public const string PRIVACY_POLICY_URL = "https://www.zorvane.example/privacy-policy/";

    /// <summary>The leaderboard the leaderboard button shows.</summary>
    private const string MAIN_LEADERBOARD = "Main";
    /// <summary>The advert location of the advert test page.</summary>
    private const string TEST_AD_LOCATION = "TestAd";

    /// <summary>Runs one action; a value outside the table does nothing.</summary>
    private void RunAction(eButton action)
    {
        // Read once per press and handed to the helpers that need it. It may be null: state
        // changes are then skipped, but the page, popup and analytics calls of the same case still
        // run.
        var flow = Main.GameManager;
        // FB_INVITE, SHARE_CHARACTER_LEAVE, QUALITY_SETTINGS_ENTER/LEAVE, ADS_REMOVE, REMOVE_ADS_BACK,
        // TEST_ADS_RESET_ZVMESSAGE, SHOW_DEBUG_VISUALISERS and the reserved values have no case: they do nothing beyond
        // the feedback.
        switch (action)
        {
            // The value of a button that was given no action. It is logged with the object's name,
            // so that the button can be found in its page.
            case eButton.NOT_SET:
                Log.Error("Button not set! " + sceneObject.name);
                break;
            // Both share buttons take the same path. The action itself is passed on as the
            // capture's type, which is how the helper can tell the two apart.
            case eButton.GAME_RESULT_SHARE:
            case eButton.SHARE_CHARACTER_SHARE:
                TakeScreenshot(action);
                break;
            // The answer of ShowInterstitial is dropped here, while TEST_ADS_SHOW_ZVMESSAGE uses
            // it to choose a fallback.
            case eButton.ZV_MESSAGE_SHOW:
                Main.ZVMessageManager?.ShowInterstitial(true);
                break;
            // The message page's script is looked up at the press, and without a page manager, the
            // page or the script the press does nothing.
            case eButton.ZV_MESSAGE_OK:
                if (StudioMessagePage() is { } okPage) okPage.OnOkPressed();
                break;
            case eButton.ZV_MESSAGE_CLOSE:
                if (StudioMessagePage() is { } closePage) closePage.OnClosePressed();
                break;
            case eButton.RATE_ME_SCREEN_OK:
                Main.RateMeManager?.PlayerResponse_DoRateMe();
                LeaveRatingPage(flow);
                break;
            case eButton.RATE_ME_SCREEN_LATER:
                Main.RateMeManager?.PlayerResponse_Later();
                LeaveRatingPage(flow);
                break;
            case eButton.RATE_ME_SCREEN_DENIED:
                Main.RateMeManager?.PlayerResponse_DontRateMe();
                LeaveRatingPage(flow);
                break;
            case eButton.ALLOW_NOTIFICATIONS_OK:
                Main.UserNotificationManager?.PlayerResponse_AllowNotifications();
                LeaveNotificationsPopup(flow);
                break;
            case eButton.ALLOW_NOTIFICATIONS_LATER:
                Main.UserNotificationManager?.PlayerResponse_DenyNotifications();
                LeaveNotificationsPopup(flow);
                break;
            case eButton.TOGGLE_REPLAY_KIT:
                ToggleReplayKit();
                break;
            // The setting stores "disabled" and FlipSetting answers the old value, which equals
            // the new "enabled". Example: music is on, so disabled is false; the flip stores true
            // and answers false, and ToggleMusicGlobal(false) is called. The flip is an argument
            // of a ?. call, so without an audio manager it is not evaluated and the setting stays
            // as it was.
            case eButton.TOGGLE_MUSIC:
                Main.AudioManager?.ToggleMusicGlobal(FlipSetting(Settings.PLAYER_HAS_DISBLED_AUDIO));
                RefreshSettings();
                break;
            // Works like the music toggle, including the flip that depends on the audio manager.
            // The press sound is requested last, after the toggle call, so the request is made
            // under the new setting and not the old one.
            case eButton.TOGGLE_SFX:
                Main.AudioManager?.ToggleSoundsGlobal(FlipSetting(Settings.PLAYER_HAS_DISBLED_SFX));
                RefreshSettings();
                Main.AudioManager?.TryPlaySound(cAudioManager.eSound.BUTTON_PRESS);
                break;
            case eButton.SETTINGS_SCREEN_ENTER:
                EnterUnlessCurrent(flow, eState.SETTINGS);
                break;
            // Pending quality changes are applied before the state change is requested, while the
            // settings are still the current state.
            case eButton.SETTINGS_SCREEN_LEAVE:
                Main.SettingsScreen?.TryApplyQualityChanges();
                flow?.StartStateAfterAds("Settings", eState.TITLE_SCREEN);
                break;
            // Credits replace the bottom bar by page changes alone. The game state is not touched,
            // so the leave action only has to swap the two pages back.
            case eButton.CREDITS_SCREEN_ENTER:
                HidePage(Page.BOTTOM_BAR_SCREEN);
                ShowPage(Page.CREDITS_SCREEN);
                break;
            case eButton.CREDITS_SCREEN_LEAVE:
                HidePage(Page.CREDITS_SCREEN);
                ShowPage(Page.BOTTOM_BAR_SCREEN);
                break;
            // One button serves both directions: the login status is asked at the press, not
            // remembered from an earlier one.
            case eButton.NATIVE_SERVICE_LOGIN:
                var agent = cNativeSocial.Agent;
                if (agent.IsLoggedIn()) agent.DoLogOutButtonAction();
                else agent.DoLogInButtonAction();
                break;
            case eButton.SHOW_LEADERBOARDS:
                cNativeSocial.Agent.ShowLeaderboard(MAIN_LEADERBOARD);
                break;
            case eButton.VIEW_ACHIEVEMENTS:
                cNativeSocial.Agent.ShowAchievements();
                break;
            case eButton.ADS_NO_THANKS:
                flow?.StartState(eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, false);
                Main.AnalyticsManager?.LogAdvertRemovalScreen(cAnalyticsManager.eAdvertRemoval.Enable);
                break;
            // The video call receives both the state ADS_FOLLOW_ON_STATE and the page that offered
            // the video. Cases without such a page pass Page.NOT_SET, and those without a state
            // pass eState.NONE.
            case eButton.ADS_WATCH_AD:
                WatchVideo(AdType.DISABLE_ADS, eState.ADS_FOLLOW_ON_STATE, Page.DISABLE_ADS_SCREEN);
                break;
            case eButton.NO_ADS_OK:
                Main.PopupManager?.HidePopup(cPopupManager.ePopup.NO_AD_POPUP, true);
                break;
            case eButton.NO_ADS_SKIP:
                Main.NoAdScreen?.AttemptToGiveReward();
                break;
            case eButton.TITLE_SCREEN_PLAY:
            case eButton.PAUSE_CONTINUE:
                flow?.StartState(eState.PLAYING, false);
                break;
            // Without a free-gift manager the gift counts as ready, because ?? true turns the
            // missing answer into a yes. When the gift is not ready the press changes no state.
            case eButton.FREE_GIFT_ENTER:
                // The title's way onto the wheel waits for the free-gift countdown; a level-up and the reminder's link do not.
                if (Main.FreeGiftManager?.IsFreeGiftReady() ?? true) flow?.StartState(eState.FREE_GIFT, false);
                break;
            case eButton.FREE_GIFT_LEAVE:
                Main.AnalyticsManager?.LogFreeGift();
                flow?.StartState(eState.TITLE_SCREEN, false);
                break;
            case eButton.CHARACTER_SELECT_ENTER:
                flow?.StartState(eState.CHARACTER_SELECT_DISPLAY, false);
                HidePage(Page.TITLE_SCREEN);
                break;
            case eButton.CHARACTER_SELECT_LEAVE:
                HidePage(Page.CHARACTER_SELECT_SCREEN);
                flow?.StartStateAfterAds("CharacterSelectLeave", eState.TITLE_SCREEN);
                break;
            case eButton.GAMEPLAY_PAUSE:
                flow?.StartState(eState.PAUSED, false);
                break;
            case eButton.LANGUAGE_SELECT_ENTER:
                ShowPage(Page.LANGUAGE_SELECT_SCREEN);
                break;
            case eButton.LANGUAGE_SELECT_LEAVE:
                HidePage(Page.LANGUAGE_SELECT_SCREEN);
                break;
            case eButton.TEST_ADS_SCREEN_ENTER:
                HidePage(Page.TITLE_SCREEN);
                ShowPage(Page.ADVERTS_TEST_SCREEN);
                break;
            case eButton.TEST_ADS_SCREEN_LEAVE:
                ShowPage(Page.TITLE_SCREEN);
                HidePage(Page.ADVERTS_TEST_SCREEN);
                break;
            case eButton.TEST_ADS_SHOW_INTERSTITIAL:
                Main.AdFrameworkInterface?.ShowInterstitial(TEST_AD_LOCATION);
                break;
            // The advert test videos pass the state the game is in at the press, so the state
            // named for success is the one the tester is already in.
            case eButton.TEST_ADS_SHOW_VIDEO_UNAVAILABLE:
                WatchVideo(AdType.INVALID_LOCATION, CurrentState(flow), Page.NOT_SET);
                break;
            case eButton.TEST_ADS_SHOW_VIDEO_UNAVAILABLE_FALLBACK:
                WatchVideo(AdType.FALLBACK_VIDEO, CurrentState(flow), Page.NOT_SET);
                break;
            case eButton.TEST_ADS_RESET_INTERSTITIAL:
                Main.AdFrameworkInterface?.ResetInterstitialShownCounter(TEST_AD_LOCATION, true);
                Main.AdFrameworkInterface?.SetInterstitialBlockTime(0);
                break;
            case eButton.TEST_ADS_SHOW_VIDEO:
                WatchVideo(AdType.TEST_VIDEO, CurrentState(flow), Page.NOT_SET);
                break;
            // The toggle looks at the edge as well as at whether a banner is open. With a banner
            // open at the bottom, this button does not hide it but asks for the top banner; a
            // second press with the top banner open hides it.
            case eButton.TEST_ADS_TOGGLE_BANNER_TOP:
                if (BannerOpen(top: true)) Main.AdFrameworkInterface?.HideBanner();
                else Main.AdFrameworkInterface?.ShowBanner("TopBannerTest");
                break;
            case eButton.TEST_ADS_TOGGLE_BANNER_BOTTOM:
                if (BannerOpen(top: false)) Main.AdFrameworkInterface?.HideBanner();
                else Main.AdFrameworkInterface?.ShowBanner("BottomBannerTest");
                break;
            // The store page opens when the message manager answers false, and also when there is
            // no manager, since ?? false treats that as nothing shown.
            case eButton.TEST_ADS_SHOW_ZVMESSAGE:
                if (!(Main.ZVMessageManager?.ShowInterstitial(true) ?? false)) ZorApp.OpenZorvaneOnAppStore();
                break;
            case eButton.TEST_ADS_SHOW_OFFERWALL:
                Main.AdFrameworkInterface?.ShowOfferWall("ingame");
                break;
            case eButton.TEST_ADS_RESET_BANNERS:
                Main.AdFrameworkInterface?.SetBannerBlockTime(0);
                break;
            // The current payment block serves as the old value and its opposite is set: a block
            // of false leads to SetPaymentMade(true), and the next press reverses it if the block
            // follows the payment.
            case eButton.TEST_ADS_TOGGLE_PAYMENT:
                if (Main.AdFrameworkInterface is { } library) library.SetPaymentMade(!library.GetInterstitialPaymentBlock());
                break;
            case eButton.SHOW_DEBUG_INFO:
                TogglePage(Page.FRAMERATE_OVERLAY_SCREEN);
                break;
            case eButton.SHOW_DEBUG_MENU:
                TogglePage(Page.DEBUG_MENU_SCREEN);
                break;
            case eButton.SHOW_DEBUG_CONSOLE:
                TogglePage(Page.DEBUG_CONSOLE_SCREEN);
                break;
            case eButton.SHOW_DEBUG_HISTORY:
                TogglePage(Page.DEBUG_USER_HISTORY_SCREEN);
                break;
            case eButton.TEST_ADS_SHOW_NETWORKS:
                Main.AdFrameworkInterface?.ShowNetworkStatus();
                break;
            case eButton.RESTART:
                Main.PrototypeGameManager?.Restart();
                break;
            case eButton.FREE_GIFT_WHEEL_BONUS_SPIN:
                WatchVideo(AdType.BONUS_SPIN, eState.NONE, Page.NOT_SET);
                break;
            case eButton.FREE_GIFT_WHEEL_COLLECT_REWARD:
                Main.FreeGiftWheelScreen?.CollectReward();
                break;
            case eButton.SETTINGS_HAPTICS_TOGGLE:
                // The stored setting says "disabled", and the flip answers its old value: haptics are on now exactly
                // when they were disabled before.
                Haptics.Enabled = FlipSetting(Settings.PLAYER_HAS_HAPTIC_DISABLED);
                RefreshSettings();
                break;
            // The state is entered first and the tab chosen afterwards. When the store is already
            // the current state only the tab changes, so these buttons also work as tabs inside
            // the store.
            case eButton.STORE_ENTER:
            case eButton.STORE_SHIPS:
                EnterUnlessCurrent(flow, eState.STORE);
                Main.StoreScreen?.GoToShipTab();
                break;
            case eButton.STORE_TRAILS:
                EnterUnlessCurrent(flow, eState.STORE);
                Main.StoreScreen?.GoToTrailTab();
                break;
            case eButton.STORE_LEAVE:
                flow?.StartState(eState.TITLE_SCREEN, false);
                break;
            case eButton.PAUSE_QUIT:
                Main.CameraManager?.DisableSkyBoxCycling();
                flow?.TransitionToStateAfterAds("Exit_Pause_Int", eState.TITLE_SCREEN, -1f);
                break;
            // Acts as play on the title and as home elsewhere: TITLE_SCREEN leads to PLAYING, any
            // other state to TITLE_SCREEN. The state inside the argument is read only when flow is
            // not null, because ?. skips the arguments too.
            case eButton.TITLE_SCREEN_ENTER:
                flow?.StartState(flow.m_State == eState.TITLE_SCREEN ? eState.PLAYING : eState.TITLE_SCREEN, false);
                break;
            case eButton.CONTINUE_WATCH_AD:
                WatchVideo(AdType.CONTINUE_GAME, eState.NONE, Page.NOT_SET);
                break;
            case eButton.CONTINUE_EXIT:
                flow?.StartStateAfterAds("Results_Int", eState.LEVEL_COMPLETE);
                break;
            case eButton.RESULTS_RETRY:
                flow?.StartStateAfterAds("Results_Alt_Int", eState.PLAYING);
                break;
            case eButton.RESULTS_CONTINUE:
                ContinueFromResults(flow);
                break;
            case eButton.RESULTS_DOUBLE_CURRENCY:
                WatchVideo(AdType.DOUBLE_REWARD, eState.LEVEL_COMPLETE, Page.RESULTS_SCREEN);
                break;
            case eButton.FREE_CURRENCY_VIDEO_AD:
                WatchVideo(AdType.STORE_FREE_COINS, eState.STORE, Page.STORE_SCREEN);
                break;
            case eButton.CHALLENGE_COMPLETE_CONTINUE:
                flow?.StartState(eState.LEVEL_COMPLETE, false);
                break;
            case eButton.TITLE_QUIT_APP:
                ShowPage(Page.QUIT_APP_CONFIRM_SCREEN);
                break;
            case eButton.QUIT_APP_CONFIRM:
                SaveAndQuit();
                break;
            case eButton.QUIT_APP_CANCEL:
                HidePage(Page.QUIT_APP_CONFIRM_SCREEN);
                break;
            case eButton.SETTINGS_TOGGLE_BATTERY_SAVER:
                ToggleBatterySaver();
                break;
            // Consent is recorded before the page goes, so the page is not hidden with the answer
            // still unrecorded.
            case eButton.ACCEPT_PRIVACY:
                cPrivacyHelper.SetConsentGiven(true);
                HidePage(Page.PRIVACY_SCREEN);
                break;
            case eButton.SHOW_PRIVACY_POLICY:
                Application.OpenURL(PRIVACY_POLICY_URL);
                break;
            case eButton.CONTINUE_PAY_CURRENCY:
                Main.ContinueScreen?.PayGemsAndRevive();
                break;
            // Liking the game only leads on to the rating page; the state stays as it is until one
            // of that page's buttons runs LeaveRatingPage.
            case eButton.RATE_ME_PROMPT_ACCEPT:
                Main.PopupManager?.HidePopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, true);
                ShowPage(Page.RATE_ME_SCREEN);
                break;
            case eButton.RATE_ME_PROMPT_DENY:
                SetTitleButtonsInteractable();
                Main.RateMeManager?.PlayerResponse_DidNotLike();
                Main.PopupManager?.HidePopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, true);
                flow?.StartState(eState.TITLE_SCREEN, false);
                break;
            case eButton.CROSS_PROMO_VIDEO_TAPPED:
                Main.CrossPromoVideoPlayer?.OnButtonPressed();
                break;
        }
    }

    /// <summary>
    /// Without a game manager the answer is NONE, so callers have a value to pass on in that case
    /// as well.
    /// </summary>
    private static eState CurrentState(cGameManager? flow) => flow?.m_State ?? eState.NONE;

    private static void EnterUnlessCurrent(cGameManager? flow, eState state)
    {
        // A press for the state that is already current is ignored, so StartState does not run a
        // second time for it.
        if (flow is not null && flow.m_State != state) flow.StartState(state, false);
    }

    private static void ShowPage(Page page) => Main.UIManager?.ShowPage(page, false);

    private static void HidePage(Page page) => Main.UIManager?.HidePage(page, false);

    /// <summary>Hides the page when it is on screen, else shows it.</summary>
    private static void TogglePage(Page page)
    {
        var pages = Main.UIManager;
        if (pages is null) return;
        if (pages.IsPageActive(page)) pages.HidePage(page, false);
        else pages.ShowPage(page, false);
    }

    private static void WatchVideo(AdType type, eState onSuccess, Page controllingPage) =>
        Main.VideoAdsManager?.AttemptToWatchVideo(type, onSuccess, controllingPage);

    /// <summary>Whether the open banner is at the edge that the test button toggles (the top; for the bottom button, any edge but the top).</summary>
    private static bool BannerOpen(bool top)
    {
        // Without a page manager, or with no banner open, both edges answer false and the caller
        // goes on to show a banner. Otherwise the flags are compared: a bottom banner has
        // m_AdBannerTop false, which matches top: false only.
        var pages = Main.UIManager;
        if (pages is null || !pages.m_AdBannerOpen) return false;
        return pages.m_AdBannerTop == top;
    }

    /// <summary>
    /// The screenshot component on the page manager's UI camera (on the page manager's own object for a UI seen
    /// through no camera) arms a capture of this type.
    /// </summary>
    private void TakeScreenshot(eButton type)
    {
        var pages = Main.UIManager;
        // The page manager's own helper is used when there is no UI camera and also when the
        // camera carries no helper, as either case makes the left side of ?? null.
        var helper = pages?.m_UICamera?.GetComponent<cScreenShotHelper>() ?? pages?.GetComponent<cScreenShotHelper>();
        if (helper is null)
        {
            Log.Warning("No screenshot helper on the UI camera for " + sceneObject.name);
            return;
        }
        helper.TakeScreenshot(type);
    }

    /// <summary>The studio's message page's own script, which opens the message's link and closes the page.</summary>
    private static cZVMessageScreen? StudioMessagePage() =>
        Main.UIManager?.TryGetPage(Page.ZORVANE_MESSAGE_SCREEN)?.GetComponentInChildren<cZVMessageScreen>(true);

    private static void LeaveRatingPage(cGameManager? flow)
    {
        // The block is set before the state change, so that it is already in place when StartState
        // runs. The title's buttons are then enabled and the rating page is hidden last.
        flow?.SetBlockInterstitialForStateChange(true);
        flow?.StartState(eState.TITLE_SCREEN, false);
        SetTitleButtonsInteractable();
        HidePage(Page.RATE_ME_SCREEN);
    }

    private static void LeaveNotificationsPopup(cGameManager? flow)
    {
        Main.PopupManager?.HidePopup(cPopupManager.ePopup.ALLOW_NOTIFICATIONS_SCREEN, true);
        flow?.StartState(eState.TITLE_SCREEN, false);
    }

    /// <summary>
    /// Does nothing when the page manager has no title page to give.
    /// </summary>
    private static void SetTitleButtonsInteractable() => Main.UIManager?.TryGetPage(Page.TITLE_SCREEN)?.SetButtonsInteractable(true);

    /// <summary>
    /// Main.SaveDataPlayer is read only once the player component is known to exist; callers must
    /// handle the null answer.
    /// </summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? PlayerRecord() =>
        Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;

    /// <summary>Flips a player setting and answers what it was before the flip (false without a record).</summary>
    private static bool FlipSetting(Settings setting)
    {
        var player = PlayerRecord();
        if (player is null) return false;
        // The old value is kept before the write, since it is the answer callers rely on. For a
        // "disabled" setting it can be passed on directly as the new "enabled".
        bool was = player.GetPlayerSetting(setting);
        player.SetPlayerSetting(setting, !was);
        return was;
    }

    private static void RefreshSettings() => Main.SettingsScreen?.Refresh();

    /// <summary>Only where screen recording exists: a running recording stops when the setting was on, then the setting flips.</summary>
    private static void ToggleReplayKit()
    {
        var app = Main.ZorApp;
        if (app is null || !app.IsReplayKitAvailable()) return;
        var player = PlayerRecord();
        if (player is null) return;
        // This must come before the flip, because it tests the old value. Turning the setting off
        // ends a running recording; turning it on starts none here.
        if (player.GetPlayerSetting(Settings.PLAYER_HAS_ENABLED_REPLAYKIT) && app.IsReplayKitRecording()) app.ReplayKitStopRecording();
        FlipSetting(Settings.PLAYER_HAS_ENABLED_REPLAYKIT);
    }

    private static void ToggleBatterySaver()
    {
        const string key = cQualityManager.PREFS_BATTERY_SAVER;
        // A missing key is first stored as 0, so the first press ever ends at 1. After that 0
        // becomes 1 and any other value becomes 0. The frame rate and the settings page are
        // updated after the write, when the new value is stored.
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, 0);
        Prefs.SetInt(key, Prefs.GetInt(key) == 0 ? 1 : 0);
        Main.QualityManager?.UpdateTargetFrameRate();
        RefreshSettings();
    }

    /// <summary>
    /// After a level-up the reward wheel follows; otherwise the title after an interstitial chance, and during the
    /// first runs the tutorial's progress event (the results page has already counted the run).
    /// </summary>
    private static void ContinueFromResults(cGameManager? flow)
    {
        // A level-up returns early, so neither the returning flag nor the tutorial event below
        // applies to it. A missing results page counts as no level-up.
        if (Main.ResultScreen?.m_bLeveledUp ?? false)
        {
            flow?.StartState(eState.FREE_GIFT, false);
            return;
        }
        // Set before the state change is requested, so that the flag already holds when the title
        // state starts.
        if (flow is not null) flow.m_ReturningFromGame = true;
        flow?.StartStateAfterAds("Results_Alt_Int", eState.TITLE_SCREEN);
        // Without run statistics the count is taken as 0 and n is 1. With 1 completed run n is 2
        // and the event is "FTUE:Game02:TitleScreen"; 4 runs give the last event, Game05, and 5
        // runs give none. The limit of 5 also keeps n to one digit after the fixed 0.
        int n = (Main.SaveDataComponentStats?.GetNumberOfCompletedRuns() ?? 0) + 1;
        if (n <= 5) Main.AnalyticsManager?.NewDesignEvent("FTUE:Game0" + n.ToString(CultureInfo.InvariantCulture) + ":TitleScreen");
    }

    /// <summary>
    /// Saves the game and lands the pass, then quits. A save that fails, in writing or in reaching the disk, is reported
    /// to the player and the app stays open, so that no progress is lost by leaving. A file the save keeps as it was
    /// (one that could not be read at start, or with a folder at its name) is no failure: everything else is on the
    /// disk, so the player is told which file was kept and the app quits once the message is answered.
    /// </summary>
    private static void SaveAndQuit()
    {
        var saves = Main.SaveDataManager;
        // Without a save manager there is nothing to write, and the method goes straight on to
        // quit. When the save fails and there is no ZorApp to show the alert, the error is only
        // logged, and the app still stays open.
        if (saves is not null && !saves.SaveAndFinish())
        {
            Log.Error("The game could not be saved; the app does not quit");
            Main.ZorApp?.ShowNativeAlert(ZorApp.eNativeMessageType.NATIVE_MESSAGE_STANDARD, "Save failed",
                "Your progress could not be saved. Please try again.", "OK");
            return;
        }
        // The message needs ZorApp; without it the app quits at once, even with files kept.
        if (saves is { KeptFiles.Count: > 0 } && Main.ZorApp is { } app)
        {
            var kept = string.Join(", ", saves.KeptFiles);
            Log.Warning("The game is saved except " + kept + ", kept as it was; the app quits once the player has been told");
            // Application.Quit is passed as the alert's callback and not called here, so the
            // return below must stay: falling through would quit before the player has answered.
            app.ShowNativeAlert("Progress saved", saves.KeptFiles.Count == 1
                ? "Your progress is saved, except the file " + kept + ", which could not be replaced and is kept as it was."
                : "Your progress is saved, except the files " + kept + ", which could not be replaced and are kept as they were.",
                "OK", Application.Quit);
            return;
        }
        Application.Quit();
    }
}
