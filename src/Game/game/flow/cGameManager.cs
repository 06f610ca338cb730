using System.Globalization;
using Zorvane;
using Zorvane.RemoteData;
using Zorvane.SaveData;
using Zorvane.Store;

namespace VelvetComet;

/// <summary>
/// The app-flow state machine: decides which screens are up. Every change of app state goes through
/// <see cref="StartState"/>, which runs the exit action of the old state and the entry action of the new one; the only
/// other writer of <see cref="m_State"/> is the popup manager. It also owns the gate every interstitial passes, the
/// in-between states that let an interstitial play before a follow-on state, the timed transition screen, the launch
/// deep link, the reaction to the no-ads good and the starting coins from the tweakables.
/// </summary>
public class cGameManager : Behaviour, ITweakable, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator. Required: the tweakables, the run and the page manager.
    /// <summary>The ad and banner pacing and the starting coins.</summary>
    private static cTweakablesManager? TweakablesManager => Main.TweakablesManager;
    /// <summary>The run, restarted, paused and scored by the flow's states.</summary>
    private static cPrototypeGameManager? PrototypeGameManager => Main.PrototypeGameManager;
    private static cPrototypeGameManager Run => PrototypeGameManager!;
    /// <summary>Shows and hides the pages of every state.</summary>
    private static cUIManager? UIManager => Main.UIManager;
    /// <summary>Itself once awake; the no-ads reaction goes through the registered flow.</summary>
    private static cGameManager? GameManager => Main.GameManager;
    /// <summary>The launch deep link.</summary>
    private static cDeepLinkManager? DeepLinkManager => Main.DeepLinkManager;
    /// <summary>Menu music and the ambient hum.</summary>
    private static cAudioManager? AudioManager => Main.AudioManager;
    /// <summary>The free gift's countdown, which a free-gift link waits for.</summary>
    private static cFreeGiftManager? FreeGiftManager => Main.FreeGiftManager;
    /// <summary>The no-ads good, observed from the start.</summary>
    private static cSimpleStoreItem? NoAds => Main.NoAds;
    /// <summary>The coin balance: its starting amount.</summary>
    private static cCurrencyDealer? Coins => Main.Coins;
    /// <summary>The cross-promotion message screen and the session count.</summary>
    private static ZVMessageManager? ZVMessageManager => Main.ZVMessageManager;
    /// <summary>Screen-edge protection, screen recording and native alerts.</summary>
    private static ZorApp? ZorApp => Main.ZorApp;
    /// <summary>With the rate manager, the rate prompt of the title.</summary>
    private static cUserNotificationManager? UserNotificationManager => Main.UserNotificationManager;
    private static cRateMeManager? RateMeManager => Main.RateMeManager;
    /// <summary>Shows the rate prompt of the title.</summary>
    private static cPopupManager? PopupManager => Main.PopupManager;
    /// <summary>The advert policy: interstitials, whether an advert holds the screen, the payment.</summary>
    private static AdFrameworkManager? AdFrameworkManager => Main.AdFrameworkManager;
    /// <summary>The ad library: the interstitial block time and the banner.</summary>
    private static AdFrameworkInterface? AdFrameworkInterface => Main.AdFrameworkInterface;
    /// <summary>The experience a finished run earns.</summary>
    private static cExperienceManager? ExpManager => Main.ExpManager;
    /// <summary>Saves after the results.</summary>
    private static cSaveDataManager? SaveDataManager => Main.SaveDataManager;

    /// <summary>The player record, or null while there is none (fetched at each use: loading replaces it).</summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? PlayerRecord() =>
        Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;

    /// <summary>Completed runs of the statistics record; 0 without a record.</summary>
    private static int CompletedRuns() =>
        Main.SaveDataComponentStats is null ? 0 : Main.SaveDataStats?.GetNumberOfCompletedRuns() ?? 0;

    // The bars, the settings page and the results page of the ui folder, one action each.
    private static void ApplyQualitySettings() => Main.SettingsScreen?.TryApplyQualityChanges();
    private static void SetActiveBottomBarButton(eBottomBarButton button) => Main.BottomBar?.SetActiveButton(button);
    private static void SetupTopBar(eTopBarFlags flags) => Main.TopBar?.Setup(flags);
    private static void RecordResultsRunStart() => Main.ResultScreen?.UpdateLevelExpRunStartValues();

    /// <summary>The flow reads the tweakables and drives the run and the pages at every state change.</summary>
    public void CollectMissingCollaborators(List<string> missing)
    {
        CollaboratorCheck.Require(missing, TweakablesManager, nameof(TweakablesManager));
        CollaboratorCheck.Require(missing, PrototypeGameManager, nameof(PrototypeGameManager));
        CollaboratorCheck.Require(missing, UIManager, nameof(UIManager));
    }

    /// <summary>The app state.</summary>
    public enum eState
    {
        LOADING = 0,
        SHOWING_POPUP = 1,
        CHARACTER_SELECT_DISPLAY = 2,
        ZVMESSAGE_SCREEN = 3,
        SHOWING_ADS = 4,
        ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON = 5,
        ADS_FOLLOW_ON_STATE = 6,
        TRANSITION = 7,
        FREE_GIFT = 8,
        TITLE_SCREEN = 9,
        LEVEL_STARTING = 10,
        PLAYING = 11,
        LEVEL_COMPLETE = 12,
        STORE = 13,
        PAUSED = 14,
        SETTINGS = 15,
        NONE = 16,
    }

    /// <summary>The optional resource clean-up a running transition waits for.</summary>
    public enum eCleanup
    {
        DONE = 0,
        UNLOAD_RESOURCES = 1,
        GC_CLEANUP = 2,
    }

    /// <summary>Preference entry: when the disable-adverts page last finished hiding. Nothing reads it.</summary>
    public const string PREFS_KEY_LAST_BLOCK_ADS_TIME = "LastBlockAdsTime";

    private const string FREE_GIFT_DEEP_LINK = "FreeGift";
    private const string TITLE_IDLE_INTERSTITIAL = "Title_Idle_Int";
    private const string BANNER_MENUS = "Menus";
    private const string BANNER_IN_GAME = "InGame";

    /// <summary>Marks a 64-bit date as local time; the low 62 bits hold the UTC ticks.</summary>
    private const ulong LOCAL_DATE_MARK = 0x8000000000000000UL;

    /// <summary>The current app state. The popup manager also writes it, without exit or entry actions.</summary>
    public eState m_State = eState.LOADING;

    /// <summary>When the disable-adverts page last finished hiding (local date and time).</summary>
    public DateTime m_BlockAdsPopupShownTime = new(1970, 1, 1, 0, 0, 0);

    /// <summary>Advert location remembered by <see cref="StartStateAfterAds"/>.</summary>
    public string? m_AdsLocation;

    /// <summary>State to enter after the advert break.</summary>
    public eState m_AdsFollowOnState = eState.LOADING;

    /// <summary>Set once any interstitial has been asked for through <see cref="StartStateAfterAds"/>; never cleared.</summary>
    public bool m_bShowedAds;

    /// <summary>True until the title state has been entered once.</summary>
    public bool m_bTitleScreenfirstTimeThisSession = true;

    /// <summary>Designer-set: default length of the transition screen in seconds.</summary>
    public float m_TransitionTime = 1f;

    /// <summary>Remaining transition time; counts down on unscaled time.</summary>
    public float m_TransitionTimer;

    /// <summary>State to enter when the transition ends.</summary>
    public eState m_TransitionToState = eState.NONE;

    /// <summary>State from which the transition started (recorded only).</summary>
    public eState m_TransitionFromState = eState.NONE;

    /// <summary>Clean-up step.</summary>
    public eCleanup m_Cleanup = eCleanup.DONE;

    /// <summary>The asynchronous unloading of assets no longer in use, while one runs.</summary>
    public AsyncOperation? m_AsyncUnloadResources;

    /// <summary>Set by the results page's continue button just before it returns to the title; cleared by every title entry.</summary>
    public bool m_ReturningFromGame;

    /// <summary>One-shot block of the title's idle interstitial; cleared at the end of every <see cref="StartState"/>.</summary>
    public bool m_bBlockInterstitialsOnStateChange;

    /// <summary>
    /// The run number (the run manager's run count) that the results entry last credited; -1 before the first. The
    /// results state is entered again for the same run when the double-gems video succeeds, and that run must not be
    /// credited twice.
    /// </summary>
    private int m_iCreditedRunCount = -1;

    /// <summary>The no-ads good this component observes, kept so that it unsubscribes from the same one.</summary>
    private cSimpleStoreItem? m_NoAdsObserved;

    protected override void Awake()
    {
        Prefs.SetInt(cGlobalData.PREFS_KEY_RUNS_PER_SESSION, 0);
        Main.GameManager = this;
        RegisterForTweakablesUpdate();
    }

    protected override void Start()
    {
        UpdateTweakables();
        var launchTag = DeepLinkManager?.GetDeepLinkTag(true) ?? string.Empty;
        if (!HandleDeepLink(launchTag))
        {
            StartState(eState.TITLE_SCREEN, false);
            AudioManager?.ChangeAmbient(cAudioManager.eAmbient.HUMMING, 0f, cAudioManager.eAmbientTransitionType.FADE_IN_OUT);
        }
        cDeepLinkManager.OnDeepLinkReceived += OnHandleDeepLink;
        m_NoAdsObserved = NoAds;
        m_NoAdsObserved?.Subscribe(OnRemoveAdsStoreEvent);
    }

    protected override void OnDestroy()
    {
        cDeepLinkManager.OnDeepLinkReceived -= OnHandleDeepLink;
        m_NoAdsObserved?.Unsubscribe(OnRemoveAdsStoreEvent);
        m_NoAdsObserved = null;
    }

    /// <summary>Polls only the states that wait for something; runs whatever the time scale.</summary>
    protected override void Update()
    {
        switch (m_State)
        {
            case eState.ZVMESSAGE_SCREEN:
                if (!(ZVMessageManager?.IsBusy() ?? false) && !IsAdvertActive()) StartState(eState.TITLE_SCREEN, false);
                break;
            case eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON:
                if (!IsAdvertActive() && !ArePagesTransitioning()) StartState(m_AdsFollowOnState, false);
                break;
            case eState.TRANSITION:
                UpdateTransition();
                break;
        }
    }

    private void UpdateTransition()
    {
        if (m_Cleanup == eCleanup.GC_CLEANUP) m_Cleanup = eCleanup.DONE;
        if (m_Cleanup == eCleanup.UNLOAD_RESOURCES && (m_AsyncUnloadResources?.isDone ?? true))
        {
            GC.Collect();
            m_Cleanup = eCleanup.GC_CLEANUP;
        }
        m_TransitionTimer = Math.Max(0f, m_TransitionTimer - Time.unscaledDeltaTime);
        if (m_TransitionTimer == 0f && m_Cleanup == eCleanup.DONE)
        {
            HidePage(cPage.ePage.TRANSITION_SCREEN);
            StartState(m_TransitionToState, false);
        }
    }

    /// <summary>
    /// Switches the app state at once: screen-edge protection on exactly for <see cref="eState.PLAYING"/>, the exit
    /// action of the old state, the entry action of the new one, then the one-shot interstitial block is cleared. An
    /// entry action may start a state itself; that nested call runs completely first. The flag has no effect.
    /// </summary>
    public void StartState(eState newState, bool bAfterAds = false)
    {
        var oldState = m_State;
        m_State = newState;
        ZorApp?.EnableScreenEdgeProtection(newState == eState.PLAYING);
        ExitState(oldState, newState);
        EnterState(oldState, newState);
        m_bBlockInterstitialsOnStateChange = false;
    }

    private void ExitState(eState oldState, eState newState)
    {
        switch (oldState)
        {
            case eState.FREE_GIFT:
                HidePage(cPage.ePage.FREE_GIFT_SCREEN);
                break;
            case eState.TITLE_SCREEN:
                if (newState != eState.TITLE_SCREEN) HidePage(cPage.ePage.TITLE_SCREEN);
                break;
            case eState.LEVEL_COMPLETE:
                HidePage(cPage.ePage.RESULTS_SCREEN);
                break;
            case eState.STORE:
                HidePage(cPage.ePage.STORE_SCREEN);
                break;
            case eState.PAUSED:
                HidePage(cPage.ePage.PAUSE_SCREEN);
                break;
            case eState.SETTINGS:
                ApplyQualitySettings();
                HidePage(cPage.ePage.SETTINGS_SCREEN);
                break;
        }
    }

    private void EnterState(eState oldState, eState newState)
    {
        switch (newState)
        {
            case eState.CHARACTER_SELECT_DISPLAY:
                ShowPage(cPage.ePage.CHARACTER_SELECT_SCREEN);
                break;
            case eState.ZVMESSAGE_SCREEN:
                ZVMessageManager?.ShowInterstitial(false);
                break;
            case eState.SHOWING_ADS:
                ShowPage(cPage.ePage.DISABLE_ADS_SCREEN);
                break;
            case eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON:
                HidePage(cPage.ePage.DISABLE_ADS_SCREEN);
                break;
            case eState.ADS_FOLLOW_ON_STATE:
                HidePage(cPage.ePage.DISABLE_ADS_SCREEN);
                StartState(m_AdsFollowOnState, false);
                break;
            case eState.TRANSITION:
                ShowPage(cPage.ePage.TRANSITION_SCREEN);
                break;
            case eState.FREE_GIFT:
                ShowPage(cPage.ePage.FREE_GIFT_SCREEN);
                // Reached from the title too, whose bottom bar would otherwise stay over the wheel: its buttons would
                // leave the page mid-spin and throw the prize away. The title shows the bar again.
                HidePage(cPage.ePage.BOTTOM_BAR_SCREEN);
                SetupTopBar(eTopBarFlags.CURRENCY);
                break;
            case eState.TITLE_SCREEN:
                EnterTitle();
                break;
            case eState.PLAYING:
                EnterPlaying(oldState);
                break;
            case eState.LEVEL_COMPLETE:
                EnterResults();
                break;
            case eState.STORE:
                ShowPage(cPage.ePage.STORE_SCREEN);
                SetupTopBar(eTopBarFlags.CURRENCY | eTopBarFlags.FREE_CURRENCY_VIDEO);
                break;
            case eState.PAUSED:
                Time.timeScale = 0f;
                Run.SetState(cPrototypeGameManager.eState.Paused);
                ShowPage(cPage.ePage.PAUSE_SCREEN);
                SetupTopBar(eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY);
                break;
            case eState.SETTINGS:
                HidePage(cPage.ePage.TOP_BAR_SCREEN);
                ShowPage(cPage.ePage.SETTINGS_SCREEN);
                SetActiveBottomBarButton(eBottomBarButton.Settings);
                break;
        }
    }

    private void EnterTitle()
    {
        Time.timeScale = 1f;
        var run = Run;
        run.m_ObstacleSpawner?.KillAllObstacles();
        run.m_CameraManager?.Restart();

        bool ratePopupRequested = false;
        if (UserNotificationManager is not null && RateMeManager is { } rateMe)
        {
            if (rateMe.TryShowRateMePopupAndClearConditions())
            {
                PopupManager?.TryShowPopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, false, false);
                ratePopupRequested = true;
            }
        }
        else if (ZVMessageManager?.CanShowInterstitial(false) ?? false)
        {
            // Runs completely, its one-shot clearing included; the app state then stays in the message state.
            StartState(eState.ZVMESSAGE_SCREEN, false);
        }

        ShowPage(cPage.ePage.TITLE_SCREEN);
        ShowPage(cPage.ePage.BOTTOM_BAR_SCREEN);
        ShowPage(cPage.ePage.TOP_BAR_SCREEN);
        SetActiveBottomBarButton(eBottomBarButton.Play);
        SetupTopBar(eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY | eTopBarFlags.NO_ADS);
        AudioManager?.PlayMusic(cAudioManager.eMusic.MAIN_MENU);
        run.SetState(cPrototypeGameManager.eState.Intro);
        ShowBannerAd(BANNER_MENUS);

        if (m_bTitleScreenfirstTimeThisSession)
        {
            m_bTitleScreenfirstTimeThisSession = false;
        }
        else if (!ratePopupRequested && !m_ReturningFromGame && !m_bBlockInterstitialsOnStateChange)
        {
            AdFrameworkManager?.ShowInterstitial(TITLE_IDLE_INTERSTITIAL);
        }
        m_ReturningFromGame = false;
    }

    private void EnterPlaying(eState oldState)
    {
        HidePage(cPage.ePage.BOTTOM_BAR_SCREEN);
        var run = Run;
        if (oldState == eState.PAUSED)
        {
            Time.timeScale = 1f;
            run.SetState(run.m_bCompleteFTUEThisRun ? cPrototypeGameManager.eState.Gameplay : cPrototypeGameManager.eState.FTUE);
        }
        else
        {
            run.Restart();
        }
        ShowBannerAd(BANNER_IN_GAME);
    }

    /// <summary>
    /// The results of a run. The run is credited once: the new-best flag, the level at the start of the tally and the
    /// experience are taken only the first time the results state is entered for a run (a new run is one the run
    /// manager's restart counted); a later entry for the same run only shows the page again, stores and saves.
    /// </summary>
    private void EnterResults()
    {
        var run = Run;
        int score = run.GetScore();
        var player = PlayerRecord();
        if (run.m_iRunCount != m_iCreditedRunCount)
        {
            m_iCreditedRunCount = run.m_iRunCount;
            int best = player?.GetHighScore() ?? 0;
            run.m_bNewHighscoreThisRun = score > best && best > 0;
            RecordResultsRunStart();
            ExpManager?.AddExperience(score, true);
        }
        HidePage(cPage.ePage.CONTINUE_SCREEN);
        ShowPage(cPage.ePage.RESULTS_SCREEN);
        SetupTopBar(eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY);
        player?.TrySetHighScore(score);
        player?.TrySetDailyHighscore(score);
        SaveDataManager?.SaveGame();
        ShowBannerAd(BANNER_MENUS);
    }

    /// <summary>The interstitial chance before a state change; the follow-on state comes once the advert has closed.</summary>
    public void StartStateAfterAds(string adsLocation, eState followOnState)
    {
        m_AdsLocation = adsLocation;
        m_AdsFollowOnState = followOnState;
        if (!ShouldShowAdverts())
        {
            StartState(followOnState, false);
            return;
        }
        m_bShowedAds = true;
        AdFrameworkManager?.ShowInterstitial(m_AdsLocation);
        StartState(eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, false);
    }

    /// <summary>An interstitial chance followed by the transition screen; -1 for the time means <see cref="m_TransitionTime"/>.</summary>
    public void TransitionToStateAfterAds(string adsLocation, eState followOnState, float fTransitionTime)
    {
        m_TransitionToState = followOnState;
        m_TransitionFromState = m_State;
        m_TransitionTimer = fTransitionTime == -1f ? m_TransitionTime : fTransitionTime;
        StartStateAfterAds(adsLocation, eState.TRANSITION);
    }

    /// <summary>The transition screen without an interstitial chance.</summary>
    public void TransitionToState(eState nextState)
    {
        m_TransitionToState = nextState;
        m_TransitionFromState = m_State;
        StartState(eState.TRANSITION, false);
        m_TransitionTimer = m_TransitionTime;
        ShowPage(cPage.ePage.TRANSITION_SCREEN);
    }

    /// <summary>
    /// The gate every interstitial passes: enough completed runs, the no-ads good not owned, and no interstitial block
    /// time left in the ad library.
    /// </summary>
    public bool ShouldShowAdverts()
    {
        if (CompletedRuns() < TweakablesManager!.m_nNumberOfRunsBeforeFirstInterstitial) return false;
        if (NoAdsOwned()) return false;
        return (AdFrameworkInterface?.GetInterstitialBlockTime() ?? 0) <= 0;
    }

    /// <summary>The banner point: shows the banner and has the next one cached when runs, sessions and the no-ads good allow.</summary>
    public void ShowBannerAd(string location)
    {
        var tweakables = TweakablesManager!;
        int sessions = ZVMessageManager?.GetSessionCount() ?? 0;
        if (CompletedRuns() < tweakables.m_nNumberOfRunsBeforeFirstBanner) return;
        if (sessions < tweakables.m_nNumberOfSessionsBeforeFirstBanner || NoAdsOwned()) return;
        var library = AdFrameworkInterface;
        if (library is null) return;
        library.ShowBanner(location);
        library.CacheBanner();
    }

    /// <summary>Sets the one-shot block of the title's idle interstitial.</summary>
    public void SetBlockInterstitialForStateChange(bool bBlock) => m_bBlockInterstitialsOnStateChange = bBlock;

    /// <summary>True while the transition timer runs.</summary>
    public bool IsTransitioning() => m_TransitionTimer > 0f;

    public bool HasShownAds() => m_bShowedAds;

    /// <summary>Starts the unloading of assets no longer in use; a running transition waits for it.</summary>
    public void Cleanup()
    {
        var unloading = new UnloadUnusedAssetsOperation();
        StartRoutine(unloading.Run());
        m_AsyncUnloadResources = unloading;
        m_Cleanup = eCleanup.UNLOAD_RESOURCES;
    }

    /// <summary>Starts or stops screen recording when the player switched it on and the platform offers it.</summary>
    public void TryToggleReplayKitRecording(bool bEnabled)
    {
        var player = PlayerRecord();
        var app = ZorApp;
        if (player is null || app is null) return;
        if (!player.GetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_ENABLED_REPLAYKIT)) return;
        if (!app.IsReplayKitAvailable() || app.IsReplayKitRecording() == bEnabled) return;
        if (bEnabled) app.ReplayKitStartRecording(true);
        else app.ReplayKitStopRecording();
    }

    /// <summary>A page starts to show.</summary>
    public virtual void PageTransitionInStarted(cPage.ePage page)
    {
    }

    /// <summary>A page starts to hide.</summary>
    public virtual void PageTransitionOutStarted(cPage.ePage page)
    {
    }

    /// <summary>A page has finished showing; nothing reports it.</summary>
    public void PageTransitionInEnded(cPage.ePage page)
    {
    }

    /// <summary>A page has finished hiding: the disable-adverts page is acted on, and the rating page pays the coins its rating owes.</summary>
    public virtual void PageTransitionOutEnded(cPage.ePage page)
    {
        switch (page)
        {
            case cPage.ePage.DISABLE_ADS_SCREEN:
                if (IsAdvertActive()) return;
                if (m_State == eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON && !string.IsNullOrEmpty(m_AdsLocation))
                    AdFrameworkManager?.ShowInterstitial(m_AdsLocation);
                m_BlockAdsPopupShownTime = WallClock.LocalNow;
                Prefs.SetString(PREFS_KEY_LAST_BLOCK_ADS_TIME, LocalDateBinary(WallClock.UtcNow).ToString(CultureInfo.InvariantCulture));
                break;
            case cPage.ePage.RATE_ME_SCREEN:
                RateMeManager?.PayOwedReward();
                break;
        }
    }

    /// <summary>The 64-bit date form of a moment: bit 63 marks local time, the low 62 bits are its UTC ticks.</summary>
    internal static long LocalDateBinary(DateTimeOffset moment) => unchecked((long)((ulong)moment.UtcTicks | LOCAL_DATE_MARK));

    public void RegisterForTweakablesUpdate() => TweakablesManager?.RegisterForTweakablesUpdate(this);

    /// <summary>The coin balance starts at the tweakable initial coins.</summary>
    public void UpdateTweakables()
    {
        if (Coins is { } coins && TweakablesManager is { } tweakables) coins.StartingAmount = tweakables.m_nInitialCoins;
    }

    /// <summary>
    /// Acts on a deep-link tag: "FreeGift" opens the free gift when it is due (true); before that the link pays
    /// nothing and the title, whose gift button counts down the time left, is where the app goes or stays (false). Any
    /// other tag is shown in a native alert and the app carries on (false); an empty tag does nothing (false).
    /// </summary>
    public bool HandleDeepLink(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        if (tag == FREE_GIFT_DEEP_LINK)
        {
            if (FreeGiftManager is { } gifts && !gifts.IsFreeGiftDue())
            {
                Log.Info("Deep Link: " + tag + " before the free gift is ready (" + gifts.GetTimeRemainingString() + " left): the title shows the countdown");
                return false;
            }
            HidePage(cPage.ePage.TITLE_SCREEN);
            StartState(eState.FREE_GIFT, false);
            return true;
        }
        Log.Info("Deep Link: " + tag);
        ZorApp?.ShowNativeAlert(ZorApp.eNativeMessageType.NATIVE_MESSAGE_STANDARD, "Deep Link", tag, "OK");
        return false;
    }

    /// <summary>A link that arrives while the app runs is acted on only in the title, outside page transitions.</summary>
    public void OnHandleDeepLink(string strDeepLink)
    {
        if (m_State == eState.TITLE_SCREEN && !ArePagesTransitioning()) HandleDeepLink(strDeepLink);
    }

    /// <summary>The no-ads good became (or already was) owned: back to the title, and the ad library is told.</summary>
    public void OnRemoveAdsStoreEvent(cSimpleStoreItem.EventType eventType)
    {
        if (eventType is not (cSimpleStoreItem.EventType.ALREADY_GAINED or cSimpleStoreItem.EventType.NEWLY_GAINED)) return;
        GameManager?.StartState(eState.TITLE_SCREEN, false);
        AdFrameworkManager?.SetPaymentMade();
    }

    private static bool NoAdsOwned() => NoAds?.Owned ?? false;

    private static bool IsAdvertActive() => AdFrameworkManager?.IsActive() ?? false;

    private static bool ArePagesTransitioning() => UIManager?.IsTransitioning() ?? false;

    private static void ShowPage(cPage.ePage page) => UIManager?.ShowPage(page, false);

    private static void HidePage(cPage.ePage page) => UIManager?.HidePage(page, false);

    /// <summary>
    /// The unloading of assets no longer in use. The engine keeps no unloadable assets, so there is nothing to release;
    /// the operation completes on the next frame, as an asynchronous unloading does at the earliest.
    /// </summary>
    private sealed class UnloadUnusedAssetsOperation : AsyncOperation
    {
        public System.Collections.IEnumerator Run()
        {
            yield return null;
            Complete();
        }
    }
}
