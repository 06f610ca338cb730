using System.Globalization;
using System.Text;
using Zorvane.Platform;
using Zorvane.Store;
using Zorvane.ZVSocial;

namespace Zorvane;

/// <summary>
/// The one place through which the game reports what the player does to the analytics service. Every design,
/// progression and resource event passes <see cref="m_AnalyticsEnabled"/>, which follows the player's consent;
/// events sent before consent arrives or while it is refused are dropped. The first consent starts the client; a
/// start that fails is tried again at the next consented event. The hub also keeps the player's total play time.
/// </summary>
public class cAnalyticsManager : Behaviour, IPrivacyListener
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The online status the events carry.</summary>
    private static ZorApp? ZorApp => Main.ZorApp;
    /// <summary>The statistics record's completed runs (fetched at each use: loading replaces it); 0 without one.</summary>
    private static int CompletedRuns => Main.SaveDataComponentStats is null ? 0 : Main.SaveDataStats?.GetNumberOfCompletedRuns() ?? 0;

    public enum eAdvertRemoval
    {
        /// <summary>The player keeps adverts.</summary>
        Enable = 0,
        /// <summary>The player watched the advert-removal video.</summary>
        Video = 1,
        // 2 is reserved and never sent.
    }

    /// <summary>Preference (int) set to 1 once the free-gift page was left for the first time.</summary>
    public const string PREFS_FIRST_TIME_FREE_GIFT = "prefs_first_time_free_gift";

    /// <summary>Preference (decimal text of a 64-bit integer): the total play time in whole seconds.</summary>
    public const string PREFS_PLAY_TIME = "PLAY_TIME";

    /// <summary>Raised after an item bought with a virtual price was reported; starts with an empty handler.</summary>
    public static event Action<InventoryPurchasable> OnAfterItemPurchasedEvent = delegate { };

    private static readonly long[] s_TimeBoundaries =
        [15, 30, 60, 120, 180, 240, 300, 600, 900, 1200, 1800, 2700, 3600, 7200, 14400, 21600, 28800, 36000, 54000, 72000, 86400, 172800, 259200];

    private static readonly string[] s_TimeRangeNames =
    [
        "< 15 seconds", "15-30 seconds", "30-60 seconds", "1-2 mins", "2-3 mins", "3-4 mins", "4-5 mins", "5-10 mins",
        "10-15 mins", "15-20 mins", "20-30 mins", "30-45 mins", "45-60 mins", "1-2 hours", "2-4 hours", "4-6 hours",
        "6-8 hours", "8-10 hours", "10-15 hours", "15-20 hours", "20-24 hours", "1-2 days", "2-3 days", "3+ days",
    ];

    /// <summary>
    /// Where the part of this session not yet added to "PLAY_TIME" began, in the engine's real seconds since the app
    /// started: a monotonic clock, so moving the device clock or a daylight-saving change cannot shorten a session.
    /// </summary>
    public double m_StartSessionTime;

    /// <summary>The current screen name, kept for callers.</summary>
    public string m_Screen = string.Empty;

    /// <summary>Scratch buffer for the joined texts of the advert-removal and video-unavailable events.</summary>
    private readonly StringBuilder m_StringBuilder = new(128);

    /// <summary>The analytics client has been started (once per app run).</summary>
    public bool m_AnalyticsInitialised;

    /// <summary>Consent is on; design, progression and resource events pass only while it is set.</summary>
    public bool m_AnalyticsEnabled;

    /// <summary>The upper bounds of the play-time buckets, in seconds.</summary>
    public long[] m_TimeBoundaries => s_TimeBoundaries;

    /// <summary>The labels of the play-time buckets; one more than the bounds.</summary>
    public string[] m_TimeRangeNames => s_TimeRangeNames;

    private bool m_ReportedMissingClient;
    private IInventoryPackage? m_Inventory;

    /// <summary>The level whose start the app's first launch reports once consent is on; 0 while none waits.</summary>
    private int m_PendingLevelStarted;

    protected override void Awake()
    {
        Main.AnalyticsManager = this;
        StartSession();
    }

    protected override void Start()
    {
        cNativeSocialManager.OnFirstEverAuthenticatedSuccess += LogInfirstTimeNativeService;
        m_Inventory = Platform.Platform.Inventory;
        if (m_Inventory is not null) m_Inventory.ItemPurchased += onItemPurchased;
        cZorStoreManager.OnGiveCurrencyForFree += GiveCurrencyForFree;
        cZorStoreManager.OnGiveItemForFree += GiveItemForFree;
        cPrivacyHelper.RegisterListener(this);
    }

    /// <summary>The session so far is added to the total when the app goes to the background, where it may be ended unseen.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SavePlayTime();
    }

    protected override void OnDestroy()
    {
        cPrivacyHelper.UnregisterPrivacyListener(this);
        cNativeSocialManager.OnFirstEverAuthenticatedSuccess -= LogInfirstTimeNativeService;
        if (m_Inventory is not null) m_Inventory.ItemPurchased -= onItemPurchased;
        cZorStoreManager.OnGiveCurrencyForFree -= GiveCurrencyForFree;
        cZorStoreManager.OnGiveItemForFree -= GiveItemForFree;
        SavePlayTime();
    }

    public void OnConsentGiven(bool bConsented)
    {
        m_AnalyticsEnabled = bConsented;
        if (bConsented) EnsureStarted();
        var client = Client();
        if (client is not null)
        {
            try
            {
                client.SetErrorReporting(bConsented);
                client.SetAverageFrameRateReporting(bConsented);
                client.SetCriticalFrameRateReporting(bConsented);
            }
            catch (Exception e) { ReportClientFailure(e); }
        }
        if (bConsented) SendPendingLevelStarted();
    }

    /// <summary>Consent is not required in the player's region: the same as consent given.</summary>
    public void OnConsentBypassed() => OnConsentGiven(true);

    /// <summary>Starts the client once; the hub counts as initialised only after a start that did not fail.</summary>
    private bool EnsureStarted()
    {
        if (m_AnalyticsInitialised) return true;
        var client = Client();
        if (client is null) return false;
        try
        {
            client.Start();
            m_AnalyticsInitialised = true;
        }
        catch (Exception e)
        {
            Log.Error("[cAnalyticsManager] The analytics client did not start; it is tried again with the next event: " + e.Message);
        }
        return m_AnalyticsInitialised;
    }

    public void NewDesignEvent(string eventName, IReadOnlyDictionary<string, object>? fields = null) => SendDesignEvent(eventName, null, fields);

    public void NewDesignEvent(string eventName, float eventValue, IReadOnlyDictionary<string, object>? fields = null) => SendDesignEvent(eventName, eventValue, fields);

    public void NewProgressionEvent(eProgressionStatus progressionStatus, string progression01, IReadOnlyDictionary<string, object>? fields = null)
    {
        var client = EnabledClient();
        if (client is null) return;
        try { client.NewProgressionEvent(progressionStatus, progression01, fields); }
        catch (Exception e) { ReportClientFailure(e); }
    }

    public void NewResourceEvent(eResourceFlowType flowType, string currency, float amount, string itemType, string itemId, IReadOnlyDictionary<string, object>? fields = null)
    {
        var client = EnabledClient();
        if (client is null) return;
        try { client.NewResourceEvent(flowType, currency, amount, itemType, itemId, fields); }
        catch (Exception e) { ReportClientFailure(e); }
    }

    private void SendDesignEvent(string eventName, float? eventValue, IReadOnlyDictionary<string, object>? fields)
    {
        var client = EnabledClient();
        if (client is null) return;
        try { client.NewDesignEvent(eventName, eventValue, fields); }
        catch (Exception e) { ReportClientFailure(e); }
    }

    /// <summary>The started client while consent is on; null drops the event.</summary>
    private IAnalyticsClient? EnabledClient() => m_AnalyticsEnabled && EnsureStarted() ? Client() : null;

    private IAnalyticsClient? Client()
    {
        var client = Platform.Platform.Analytics;
        if (client is null && !m_ReportedMissingClient)
        {
            m_ReportedMissingClient = true;
            Log.Warning("[cAnalyticsManager] No analytics client is installed; analytics are not reported.");
        }
        return client;
    }

    private static void ReportClientFailure(Exception e) => Log.Error("[cAnalyticsManager] The analytics client failed: " + e.Message);

    /// <summary>"Wifi", "3G", or "Offline" for anything else.</summary>
    public string GetOnlineStatusString(ZorApp.eOnlineStatus status) => status switch
    {
        ZorApp.eOnlineStatus.ONLINE_STATUS_WIFI => "Wifi",
        ZorApp.eOnlineStatus.ONLINE_STATUS_3G => "3G",
        _ => "Offline",
    };

    private string CurrentOnlineStatusString() => GetOnlineStatusString(ZorApp?.GetOnlineStatus() ?? ZorApp.eOnlineStatus.ONLINE_STATUS_NONE);

    /// <summary>
    /// The bucket label of a run score: steps of 500 below 5000, of 1000 below 10000, of 10000 below 50000, then
    /// "50000+". Negative scores fall in the first bucket.
    /// </summary>
    public string GetScoreRange(int score)
    {
        if (score >= 50000) return "50000+";
        int step = score < 5000 ? 500 : score < 10000 ? 1000 : 10000;
        int lower = Math.Max(0, score) / step * step;
        return Number(lower) + " - " + Number(lower + step - 1);
    }

    /// <summary>The label of the total play time's bucket: the first whose bound is above it, else "3+ days".</summary>
    public string GetTimePlayedCategory()
    {
        long total = GetTotalPlayTime();
        for (int i = 0; i < s_TimeBoundaries.Length; i++)
        {
            if (total < s_TimeBoundaries[i]) return s_TimeRangeNames[i];
        }
        return s_TimeRangeNames[^1];
    }

    /// <summary>Every character outside a-z, A-Z and 0-9 becomes "_", then the text is lower-cased.</summary>
    public static string SanitiseName(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(chars[i])) chars[i] = '_';
        }
        return new string(chars).ToLowerInvariant();
    }

    public void SetCurrentScreen(string screen) => m_Screen = screen;

    public string GetCurrentScreen() => m_Screen;

    // ----- Play time -----

    public void StartSession() => m_StartSessionTime = Time.timeSinceStartup;

    /// <summary>Whole seconds of this session not yet in the stored total, on the monotonic clock.</summary>
    public long GetSessionPlayTime() => Math.Max(0L, (long)(Time.timeSinceStartup - m_StartSessionTime));

    public long GetTotalPlayTime() => RestoreLong(PREFS_PLAY_TIME, 0) + GetSessionPlayTime();

    /// <summary>
    /// Stores the total; the whole seconds stored are taken off the unsaved part of the session (the fraction stays),
    /// so storing at every pause and again at the end counts each second once.
    /// </summary>
    public void IncreasePlayTime()
    {
        long session = GetSessionPlayTime();
        BackupLong(PREFS_PLAY_TIME, RestoreLong(PREFS_PLAY_TIME, 0) + session);
        m_StartSessionTime += session;
    }

    public void EndSession() => IncreasePlayTime();

    /// <summary>Stores the total and writes the preference store, so an app ended in the background keeps it.</summary>
    private void SavePlayTime()
    {
        IncreasePlayTime();
        Prefs.Save();
    }

    public static void BackupLong(string key, long value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored decimal text under key; the default when it is absent or does not parse.</summary>
    public static long RestoreLong(string key, long defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        return long.TryParse(Prefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : defaultValue;
    }

    // ----- Named events -----

    /// <summary>The loading time of this launch, in real seconds since the app started.</summary>
    public void LogAppLoadTime(bool bFirstLaunch) => NewDesignEvent(bFirstLaunch ? "AppTime:Loading:FirstTime" : "AppTime:Loading:Time", Time.timeSinceStartup);

    public void LogCrossPromoShown() => NewDesignEvent("CrossPromo:Shown", Time.timeSinceStartup);

    public void LogCrossPromoTimedOut() => NewDesignEvent("CrossPromo:TimedOut:" + CurrentOnlineStatusString(), Time.timeSinceStartup);

    public void LogCrossPromoNoFill() => NewDesignEvent("CrossPromo:Unavailable:" + CurrentOnlineStatusString(), Time.timeSinceStartup);

    /// <summary>The player pressed a cross-promotion video; the install-attribution service hears it as a content view.</summary>
    public void LogCrossPromoVideoPressed(string videoName, string location)
    {
        NewDesignEvent("CrossPromoVideo:VideoPressed:" + videoName + ":Location:" + location, Time.timeSinceStartup);
        TrackContentView("CrossPromoVideo", videoName, location);
    }

    public void LogCrossPromoVideoShown(string videoName, string location) =>
        NewDesignEvent("CrossPromoVideo:VideoShown:" + videoName + ":Location:" + location, Time.timeSinceStartup);

    public void LogAdvertRemovalScreen(eAdvertRemoval choice)
    {
        m_StringBuilder.Clear();
        m_StringBuilder.Append("AdsPopup:Choice:").Append(choice == eAdvertRemoval.Enable ? "Enable" : "Video");
        NewDesignEvent(m_StringBuilder.ToString());
    }

    /// <summary>The player was told that no video is available; a fallback name, when given, follows the online status.</summary>
    public void LogVideoUnavailable(string location, string fallback, int fallbackCost)
    {
        m_StringBuilder.Clear();
        m_StringBuilder.Append("Video:Unavailable:").Append(location).Append(':').Append(CurrentOnlineStatusString());
        if (!string.IsNullOrEmpty(fallback)) m_StringBuilder.Append(" - ").Append(fallback);
        NewDesignEvent(m_StringBuilder.ToString());
    }

    /// <summary>A rewarded video paid its reward; the install-attribution service hears it as a content view.</summary>
    public void LogVideoWatched(string location)
    {
        NewDesignEvent("Video:Watched:" + location);
        TrackContentView("Video", location, null);
    }

    public void LogVideoNotComplete(string location) => NewDesignEvent("Video:NotComplete:" + location);

    /// <summary>The player's answer to the notification request: ignored, enabled, or enabled but not followed through.</summary>
    public void LogNotificationsAllowed(bool bEnabled, bool bFollowedThrough) =>
        NewDesignEvent(!bEnabled ? "Notification:Choice:Ignored" : bFollowedThrough ? "Notification:Choice:Enabled" : "Notification:Choice:Disabled");

    /// <summary>A new language was set: the device's language and the one now in use.</summary>
    public void LogSetLanguageChange() =>
        NewDesignEvent("SelectLanguage:" + Application.systemLanguage + ":" + (Platform.Platform.Localisation?.CurrentLanguage ?? string.Empty));

    /// <summary>The free-gift page was left: remembers the first time, at once on disk. No event is sent.</summary>
    public void LogFreeGift()
    {
        if (Prefs.HasKey(PREFS_FIRST_TIME_FREE_GIFT)) return;
        Prefs.SetInt(PREFS_FIRST_TIME_FREE_GIFT, 1);
        Prefs.Save();
    }

    // ----- Events of the game's pages, sent by them through these operations -----

    /// <summary>The first-time-user event of a step while fewer than five runs are completed ("FTUE:Game0" + n + step).</summary>
    public void LogFTUEStep(string step)
    {
        int run = CompletedRuns + 1;
        if (run <= 5) NewDesignEvent("FTUE:Game0" + Number(run) + step);
    }

    /// <summary>The results page's continue without a level-up, and the reward wheel's close.</summary>
    public void LogFTUETitleScreen() => LogFTUEStep(":TitleScreen");

    /// <summary>The reward wheel page opened during the first launch.</summary>
    public void LogFTUELevelUp() => NewDesignEvent("FTUE:LevelUp");

    /// <summary>The progression start of a level: the results page's level-up, and the first launch's level.</summary>
    public void LogLevelStarted(int level) => NewProgressionEvent(eProgressionStatus.Start, "Level_" + Number(level));

    /// <summary>
    /// The level the experience manager loads on the app's first launch, reported as started once: at once while
    /// consent is on, otherwise as soon as it comes on in this app run (the experience manager loads before the hub
    /// hears the consent answer, and where consent is asked the answer waits for the player).
    /// </summary>
    public void LogFirstLaunchLevelStarted(int level)
    {
        m_PendingLevelStarted = level;
        if (m_AnalyticsEnabled) SendPendingLevelStarted();
    }

    private void SendPendingLevelStarted()
    {
        int level = m_PendingLevelStarted;
        if (level == 0) return;
        m_PendingLevelStarted = 0;
        LogLevelStarted(level);
    }

    /// <summary>The results page shown for a new run: its gems, then on a level-up the levels completed and started.</summary>
    public void LogResultsPage(int gems, int startLevel, int endLevel)
    {
        NewResourceEvent(eResourceFlowType.Source, "Diamonds", gems, "Play", "ResultsPage");
        if (endLevel <= startLevel) return;
        NewProgressionEvent(eProgressionStatus.Complete, "Level_" + Number(startLevel));
        LogLevelStarted(endLevel);
    }

    /// <summary>A theme unlocked by a watched video ("Ship" or "Trail").</summary>
    public void LogThemeUnlockedByVideo(bool bShip, string assetName) => NewResourceEvent(eResourceFlowType.Source, ThemeCurrency(bShip), 1, "RewardedVideo", assetName);

    /// <summary>A theme bought with gems: the gems spent, then the theme gained.</summary>
    public void LogThemeBought(bool bShip, int price, string assetName)
    {
        NewResourceEvent(eResourceFlowType.Sink, "Diamonds", price, ThemeCurrency(bShip), assetName);
        NewResourceEvent(eResourceFlowType.Source, ThemeCurrency(bShip), 1, "Diamonds", assetName);
    }

    /// <summary>A theme unlocked by following a social page: "Facebook", "Instagram" or "Twitter".</summary>
    public void LogThemeUnlockedBySocialPage(bool bShip, string page, string assetName) => NewResourceEvent(eResourceFlowType.Source, ThemeCurrency(bShip), 1, page, assetName);

    /// <summary>The reward wheel's first spin stopped on an item.</summary>
    public void LogWheelFreeSpin(int amount, string itemName) => NewResourceEvent(eResourceFlowType.Source, "Diamonds", amount, "FreeSpin", itemName);

    /// <summary>The bonus spin multiplied the reward: the extra part is reported.</summary>
    public void LogWheelBonusSpin(int reward, int multiplier, string itemName) => NewResourceEvent(eResourceFlowType.Source, "Diamonds", reward * (multiplier - 1), "BonusSpin", itemName);

    private static string ThemeCurrency(bool bShip) => bShip ? "Ship" : "Trail";

    // ----- Store and social listeners -----

    /// <summary>An item bought with a virtual price: reported with its category, then announced.</summary>
    public void onItemPurchased(InventoryPurchasable item, string payload)
    {
        if (item.Price is not { } price) return;
        string itemId = item.ItemId;
        string type = itemId;
        var categories = m_Inventory?.GetCategories() ?? [];
        foreach (var category in categories)
        {
            if (category.Contains(itemId)) { type = category.Name; break; }
        }
        VirtualPurchase(price.PayingItemId, price.Amount, type, itemId, null, null);
        OnAfterItemPurchasedEvent(item);
    }

    /// <summary>A virtual price spent. Every virtual price is reported as gems ("Diamonds"), whatever item paid it.</summary>
    public void VirtualPurchase(string currencyId, float amount, string type, string id, string? additionalType, string? additionalId) =>
        NewResourceEvent(eResourceFlowType.Sink, "Diamonds", amount, type, id);

    /// <summary>A currency the store gave for free; it reaches no service.</summary>
    public void GiveCurrencyForFree(string currencyId, int amount, string why) => RecievedCurrency(currencyId, amount, why);

    /// <summary>An item the store gave for free; it reaches no service.</summary>
    public void GiveItemForFree(string itemId, string why, bool bSilent) => LogEvent(nameof(GiveItemForFree), "itemId", itemId, "why", why);

    /// <summary>The first successful sign-in of this install to the platform's game service; it reaches no service.</summary>
    public void LogInfirstTimeNativeService() => OnLogInSocialFirstTime(cNativeSocial.Agent.SocialName);

    // ----- Events that reach no service -----
    // The analytics service takes design, progression and resource events only: these named events with text fields
    // are kept for the senders above and go no further.

    /// <summary>An event with fields given as key, value, key, value...; it reaches no service.</summary>
    public void LogEvent(string name, params string[] pairs) { }

    /// <summary>An event with a sum and fields given as key, value, key, value...; it reaches no service.</summary>
    public void LogEvent(string name, float sum, params string[] pairs) { }

    public void RecievedCurrency(string currencyId, int amount, string why) => LogEvent(nameof(RecievedCurrency), amount, "currencyId", currencyId, "why", why);

    /// <summary>A first log-in to a social service ("Facebook" or the game service's name).</summary>
    public void OnLogInSocialFirstTime(string socialName) => LogEvent(nameof(OnLogInSocialFirstTime), "service", socialName);

    public void LogInFirstTimeFacebook() => OnLogInSocialFirstTime("Facebook");

    public void OnShareSuccess(string shared) => LogEvent(nameof(OnShareSuccess), "shared", shared);

    public void LogSpentMoneyEvent(string currencyId, float amount, string itemId) => LogEvent(nameof(LogSpentMoneyEvent), amount, "currencyId", currencyId, "itemId", itemId);

    // ----- Install attribution -----

    /// <summary>A content view for the install-attribution client, which counts it only while its tracking runs.</summary>
    internal static void TrackContentView(string contentType, string contentId, string? param1)
    {
        var client = Platform.Platform.Attribution;
        if (client is null) return;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal) { ["af_content_type"] = contentType, ["af_content_id"] = contentId };
        if (param1 is not null) parameters["af_param_1"] = param1;
        try { client.TrackEvent("af_content_view", parameters); }
        catch (Exception e) { Log.Error("[cAnalyticsManager] The install-attribution client failed: " + e.Message); }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
