using Zorvane.Platform;

namespace Zorvane;

/// <summary>
/// Runs every rewarded video of the game: for each purpose it knows the advert location and the currency under which
/// the library reports the reward. It starts a video (or the library's fallback offer) through the advert policy,
/// shows the loading page or the no-video popup, waits while the policy is active, collects the purpose's reward and
/// hands it to the part of the game that owns the purpose. One video at a time; the per-frame step runs only while
/// one is pending.
/// </summary>
public class cVideoAdsManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator. Required: the advert policy that plays every video,
    // the page manager for the loading and controlling pages, and the popup manager for the no-video popup.
    /// <summary>The advert policy: starts videos and fallbacks, holds the reward, says whether an advert is active.</summary>
    private static AdFrameworkManager? AdFrameworkManager => Main.AdFrameworkManager;
    /// <summary>The loading page and the page the video hides.</summary>
    private static cUIManager? UIManager => Main.UIManager;
    /// <summary>Shows the no-video popup.</summary>
    private static cPopupManager? PopupManager => Main.PopupManager;
    /// <summary>The no-video popup itself, which also runs a fallback's wait.</summary>
    private static cNoAdScreen? NoAdScreen => Main.NoAdScreen;
    /// <summary>The video events.</summary>
    private static cAnalyticsManager? AnalyticsManager => Main.AnalyticsManager;
    /// <summary>The app flow, which enters the state that follows a reward.</summary>
    private static cGameManager? GameManager => Main.GameManager;
    /// <summary>The ad library: the advert block times a disable-adverts video buys.</summary>
    private static AdFrameworkInterface? AdFrameworkInterface => Main.AdFrameworkInterface;
    /// <summary>The owners of the rewards: the store, the run, the reward wheel.</summary>
    private static cStoreScreen? StoreScreen => Main.StoreScreen;
    private static cPrototypeGameManager? PrototypeGameManager => Main.PrototypeGameManager;
    private static cFreeGiftWheelScreen? FreeGiftWheelScreen => Main.FreeGiftWheelScreen;

    // The results page and the top bar of the ui folder, one action each.
    private static void GiveResultsDoubleCurrency() => Main.ResultScreen?.OnDoubleCurrencyVideoWatched();
    private static void RefreshTopBar()
    {
        if (Main.TopBar is { } topBar) topBar.Setup(topBar.m_Flags);
    }

    /// <summary>Every video goes through the advert policy, and its pages and popup through their managers.</summary>
    public void CollectMissingCollaborators(List<string> missing)
    {
        CollaboratorCheck.Require(missing, AdFrameworkManager, nameof(AdFrameworkManager));
        CollaboratorCheck.Require(missing, UIManager, nameof(UIManager));
        CollaboratorCheck.Require(missing, PopupManager, nameof(PopupManager));
    }

    /// <summary>The purposes of rewarded videos.</summary>
    public enum eAdType
    {
        NONE = 0,
        DISABLE_ADS = 1,
        STORE_FREE_COINS = 2,
        CONTINUE_GAME = 3,
        BONUS_SPIN = 4,
        LOCKERS = 5,
        DOUBLE_REWARD = 6,
        INVALID_LOCATION = 7,
        FALLBACK_VIDEO = 8,
        UNLOCK_SHIP_1 = 9,
        UNLOCK_SHIP_2 = 10,
        UNLOCK_SHIP_3 = 11,
        UNLOCK_TRAIL_1 = 12,
        UNLOCK_TRAIL_2 = 13,
        UNLOCK_TRAIL_3 = 14,
        TEST_VIDEO = 15,
    }

    /// <summary>A purpose's advert location and the currency its reward is reported under.</summary>
    public readonly struct sAdsData(string location, string currency)
    {
        public readonly string m_Location = location;
        public readonly string m_Currency = currency;
    }

    /// <summary>The purpose table. The third ship and trail slots share the second slot's location.</summary>
    public static readonly IReadOnlyDictionary<eAdType, sAdsData> m_AdsData = new Dictionary<eAdType, sAdsData>(EnumKeys<eAdType>.Comparer)
    {
        [eAdType.NONE] = new(string.Empty, string.Empty),
        [eAdType.DISABLE_ADS] = new("AdsPopup", "DisableAds"),
        [eAdType.STORE_FREE_COINS] = new("StoreFreeGems", "StoreFreeGems"),
        [eAdType.CONTINUE_GAME] = new("Continue", "Continue"),
        [eAdType.BONUS_SPIN] = new("FreeGiftMultiplier", "FreeGiftMultiplier"),
        [eAdType.LOCKERS] = new("Lockers", "Lockers"),
        [eAdType.DOUBLE_REWARD] = new("ResultsDoubleReward", "FreeGift"),
        [eAdType.INVALID_LOCATION] = new("InvalidLoc", "InvalidLoc"),
        [eAdType.FALLBACK_VIDEO] = new("FallbackTest", "FallbackTest"),
        [eAdType.UNLOCK_SHIP_1] = new("UnlockShip1", "UnlockSkin"),
        [eAdType.UNLOCK_SHIP_2] = new("UnlockShip2", "UnlockSkin"),
        [eAdType.UNLOCK_SHIP_3] = new("UnlockShip2", "UnlockSkin"),
        [eAdType.UNLOCK_TRAIL_1] = new("UnlockTrail1", "UnlockSkin"),
        [eAdType.UNLOCK_TRAIL_2] = new("UnlockTrail2", "UnlockSkin"),
        [eAdType.UNLOCK_TRAIL_3] = new("UnlockTrail2", "UnlockSkin"),
        [eAdType.TEST_VIDEO] = new("Continue", "Test"),
    };

    /// <summary>A video or a fallback was started and its outcome is pending.</summary>
    public bool m_ViewAttempted;
    /// <summary>State to enter after a reward; <see cref="cGameManager.eState.NONE"/> for none.</summary>
    public cGameManager.eState m_OnSuccessState = cGameManager.eState.NONE;
    /// <summary>Purpose of the pending or last video.</summary>
    public eAdType m_CurrentAdType = eAdType.NONE;
    /// <summary>Page hidden while the video plays and shown again when it is not completed; NOT_SET for none.</summary>
    public cPage.ePage m_ControllingPage = cPage.ePage.NOT_SET;
    /// <summary>The pending attempt is a fallback offer, not a video.</summary>
    public bool m_WasFallback;

    /// <summary>
    /// How long, in seconds of unscaled time, a video that has left the screen may take to send its reward message
    /// before it counts as not completed: some libraries send the reward just after the video stops being active.
    /// </summary>
    public const float OUTCOME_WAIT_SECONDS = 2f;

    /// <summary>Seconds waited so far for the outcome of a video that has left the screen.</summary>
    private float m_fOutcomeWait;

    protected override void Awake()
    {
        Main.VideoAdsManager = this;
        enabled = false;
        AdFrameworkManager.AdvertsHaveAudio += OnAdvertsHaveAudio;
    }

    protected override void OnDestroy() => AdFrameworkManager.AdvertsHaveAudio -= OnAdvertsHaveAudio;

    public static string GetLocation(eAdType type) => m_AdsData.TryGetValue(type, out var data) ? data.m_Location : string.Empty;

    public static string GetCurrency(eAdType type) => m_AdsData.TryGetValue(type, out var data) ? data.m_Currency : string.Empty;

    public string GetCurrentLocation() => GetLocation(m_CurrentAdType);

    public string GetCurrentCurrency() => GetCurrency(m_CurrentAdType);

    /// <summary>An advert is on screen, a fallback runs, or an attempt is pending.</summary>
    public bool IsBusy() => (AdFrameworkManager?.IsActive() ?? false) || m_ViewAttempted;

    public bool ViewAttempted(eAdType adType) => m_ViewAttempted && m_CurrentAdType == adType;

    /// <summary>
    /// Starts a video of the purpose; ignored while any advert is active or an attempt is pending. A reward of the
    /// purpose's currency still stored from an earlier video is dropped first: only this video's outcome may pay.
    /// </summary>
    public void AttemptToWatchVideo(eAdType type, cGameManager.eState onSuccessState, cPage.ePage controllingPage)
    {
        var policy = AdFrameworkManager;
        if ((policy?.IsActive() ?? false) || m_ViewAttempted) return;
        string location = GetLocation(type);
        AnalyticsManager?.NewDesignEvent("Video:Requested:" + location);

        m_CurrentAdType = type;
        m_OnSuccessState = onSuccessState;
        m_ControllingPage = controllingPage;
        m_WasFallback = false;
        m_fOutcomeWait = 0f;
        policy?.GetLastReward(GetCurrency(type), out _, out _);

        m_ViewAttempted = policy?.ShowRewardedVideo(location, GetCurrency(type)) ?? false;
        if (!m_ViewAttempted)
        {
            ShowNoVideoPopup();
            return;
        }
        m_WasFallback = policy!.IsFallbackActive();
        if (m_WasFallback) ShowFallbackPopup();
        else UIManager?.ShowPage(cPage.ePage.VIDEO_LOADING_SCREEN, false);
        if (controllingPage != cPage.ePage.NOT_SET) UIManager?.HidePage(controllingPage, false);
        enabled = true;
    }

    /// <summary>Waits while the policy is active, then settles the attempt: reward, fallback, or not completed.</summary>
    protected override void Update()
    {
        var policy = AdFrameworkManager;
        if ((policy?.IsActive() ?? false) || !m_ViewAttempted || AwaitsOutcome(policy)) return;
        // Whatever the video has not reported by now it reports too late: it may pay neither this attempt nor the next.
        policy?.EndVideoAttempt();
        UIManager?.HidePage(cPage.ePage.VIDEO_LOADING_SCREEN, false);

        string location = GetCurrentLocation();
        int reward = 0, error = 0;
        policy?.GetLastReward(GetCurrentCurrency(), out reward, out error);

        if (reward == 0 && error != 0)
        {
            // The video broke off: one fallback attempt in its place.
            policy!.AttemptFallback(location, GetCurrentCurrency());
            m_WasFallback = policy.IsFallbackActive();
            if (m_WasFallback)
            {
                ShowFallbackPopup();
                return;
            }
            ShowNoVideoPopup();
            m_ViewAttempted = false;
            RestoreAfterIncomplete();
            return;
        }

        if (reward <= 0)
        {
            if (!m_WasFallback) AnalyticsManager?.LogVideoNotComplete(location);
            RestoreAfterIncomplete();
        }
        else
        {
            GiveVideoReward(m_CurrentAdType, reward);
            if (!m_WasFallback) AnalyticsManager?.LogVideoWatched(location);
            if (m_OnSuccessState != cGameManager.eState.NONE) GameManager?.StartState(m_OnSuccessState);
        }

        m_ViewAttempted = false;
        enabled = false;
        // The engine keeps no unloadable assets; what the video left behind is released by a collection.
        GC.Collect();
    }

    /// <summary>
    /// Whether a video that has left the screen is still owed its reward message, for at most
    /// <see cref="OUTCOME_WAIT_SECONDS"/>; a fallback has no message to wait for.
    /// </summary>
    private bool AwaitsOutcome(AdFrameworkManager? policy)
    {
        if (m_WasFallback || policy is null || !policy.IsAwaitingVideoOutcome() || m_fOutcomeWait >= OUTCOME_WAIT_SECONDS) return false;
        m_fOutcomeWait += Time.unscaledDeltaTime;
        if (m_fOutcomeWait < OUTCOME_WAIT_SECONDS) return true;
        Log.Warning("[cVideoAdsManager] The video at " + GetCurrentLocation() + " sent no outcome; it counts as not completed.");
        return false;
    }

    /// <summary>Hands a watched video's reward to the part of the game that owns the purpose.</summary>
    public void GiveVideoReward(eAdType adType, int nReward)
    {
        switch (adType)
        {
            case eAdType.DISABLE_ADS:
                // The reward counts minutes.
                AdFrameworkInterface?.SetInterstitialBlockTime(nReward * 60);
                AdFrameworkInterface?.SetBannerBlockTime(nReward * 60);
                AnalyticsManager?.LogAdvertRemovalScreen(cAnalyticsManager.eAdvertRemoval.Video);
                break;
            case eAdType.STORE_FREE_COINS:
            case eAdType.UNLOCK_SHIP_1:
            case eAdType.UNLOCK_SHIP_2:
            case eAdType.UNLOCK_SHIP_3:
            case eAdType.UNLOCK_TRAIL_1:
            case eAdType.UNLOCK_TRAIL_2:
            case eAdType.UNLOCK_TRAIL_3:
                StoreScreen?.OnRewardVideoWatched(adType, nReward);
                break;
            case eAdType.CONTINUE_GAME:
                PrototypeGameManager?.OnResurrect();
                break;
            case eAdType.BONUS_SPIN:
                FreeGiftWheelScreen?.OnWatchedBonusSpinAd();
                break;
            case eAdType.DOUBLE_REWARD:
                int gems = PrototypeGameManager?.GetCurrencyCollectedThisRun() ?? 0;
                AnalyticsManager?.NewResourceEvent(eResourceFlowType.Source, "Diamonds", gems, "DoubleDiamonds", "ResultsPage");
                GiveResultsDoubleCurrency();
                break;
        }
    }

    private void OnAdvertsHaveAudio(bool bHaveAudio)
    {
        // The video is playing.
        if (bHaveAudio) UIManager?.HidePage(cPage.ePage.VIDEO_LOADING_SCREEN, false);
    }

    /// <summary>The video was not completed: the controlling page comes back and the top bar re-checks its video button.</summary>
    private void RestoreAfterIncomplete()
    {
        if (m_ControllingPage != cPage.ePage.NOT_SET) UIManager?.ShowPage(m_ControllingPage, false);
        if (m_CurrentAdType == eAdType.STORE_FREE_COINS) RefreshTopBar();
    }

    /// <summary>Tells the player that no video is available; the attempt ends here.</summary>
    private void ShowNoVideoPopup()
    {
        PopupManager?.TryShowPopup(cPopupManager.ePopup.NO_AD_POPUP, true, true);
        NoAdScreen?.SetupPopup(eAdType.NONE, string.Empty);
        AnalyticsManager?.LogVideoUnavailable(GetCurrentLocation(), string.Empty, 0);
        // The reward wheel's buttons were held back for the video; they take presses again.
        if (UIManager?.TryGetPage(cPage.ePage.FREE_GIFT_SCREEN) is { } freeGift && freeGift.IsPageActive()) freeGift.SetButtonsInteractable(true);
        enabled = false;
    }

    /// <summary>
    /// Puts the running fallback offer, with its translated description, on the no-video popup, which runs its wait. Without a popup to run it on, the
    /// fallback ends at once unpaid, so the policy never stays active for a wait nobody can see.
    /// </summary>
    private void ShowFallbackPopup()
    {
        PopupManager?.TryShowPopup(cPopupManager.ePopup.NO_AD_POPUP, true, true);
        var screen = NoAdScreen;
        screen?.SetupPopup(m_CurrentAdType, TermCatalogue.UI_Video_Fallback.Default);
        if (screen is { IsWaiting: true }) return;
        Log.Warning("[cVideoAdsManager] The fallback offer has no popup to run on; it ends without a reward.");
        AdFrameworkManager?.CompleteFallback(false);
    }
}
