using System.Globalization;
using System.Text;
using Zorvane.Platform;

namespace Zorvane;

/// <summary>
/// The one place through which the game reports what the player does to the analytics service. Every design,
/// progression and resource event passes <see cref="m_AnalyticsEnabled"/>, which follows the player's consent;
/// events sent before consent arrives or while it is refused are dropped. The first consent starts the client.
/// </summary>
public class cAnalyticsManager : Behaviour, IPrivacyListener
{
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

    /// <summary>Scratch buffer for the joined texts of the advert-removal event.</summary>
    private readonly StringBuilder m_StringBuilder = new(128);

    /// <summary>The analytics client has been started (once per app run).</summary>
    public bool m_AnalyticsInitialised;

    /// <summary>Consent is on; design, progression and resource events pass only while it is set.</summary>
    public bool m_AnalyticsEnabled;

    private bool m_ReportedMissingClient;

    protected override void Awake()
    {
        Main.AnalyticsManager = this;
    }

    protected override void Start()
    {
        cPrivacyHelper.RegisterListener(this);
    }

    protected override void OnDestroy()
    {
        cPrivacyHelper.UnregisterPrivacyListener(this);
    }

    public void OnConsentGiven(bool bConsented)
    {
        if (bConsented && !m_AnalyticsInitialised)
        {
            m_AnalyticsInitialised = true;
            var starting = Client();
            if (starting is not null)
            {
                try { starting.Start(); }
                catch (Exception e) { ReportClientFailure(e); }
            }
        }

        m_AnalyticsEnabled = bConsented;
        var client = Client();
        if (client is null) return;
        try
        {
            client.SetErrorReporting(bConsented);
            client.SetAverageFrameRateReporting(bConsented);
            client.SetCriticalFrameRateReporting(bConsented);
        }
        catch (Exception e) { ReportClientFailure(e); }
    }

    /// <summary>Consent is not required in the player's region: the same as consent given.</summary>
    public void OnConsentBypassed() => OnConsentGiven(true);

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

    /// <summary>The installed client while consent is on; null drops the event.</summary>
    private IAnalyticsClient? EnabledClient() => m_AnalyticsEnabled ? Client() : null;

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

    private string CurrentOnlineStatusString() => GetOnlineStatusString(Main.ZorApp?.GetOnlineStatus() ?? ZorApp.eOnlineStatus.ONLINE_STATUS_NONE);

    /// <summary>
    /// The bucket label of a run score: steps of 500 below 5000, of 1000 below 10000, of 10000 below 50000, then
    /// "50000+". Negative scores fall in the first bucket.
    /// </summary>
    public string GetScoreRange(int score)
    {
        if (score >= 50000) return "50000+";
        int step = score < 5000 ? 500 : score < 10000 ? 1000 : 10000;
        int lower = Math.Max(0, score) / step * step;
        return lower.ToString(CultureInfo.InvariantCulture) + " - " + (lower + step - 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The loading time of this launch, in real seconds since the app started.</summary>
    public void LogAppLoadTime(bool bFirstLaunch) => NewDesignEvent(bFirstLaunch ? "AppTime:Loading:FirstTime" : "AppTime:Loading:Time", Time.timeSinceStartup);

    public void LogCrossPromoShown() => NewDesignEvent("CrossPromo:Shown", Time.timeSinceStartup);

    public void LogCrossPromoTimedOut() => NewDesignEvent("CrossPromo:TimedOut:" + CurrentOnlineStatusString(), Time.timeSinceStartup);

    public void LogCrossPromoNoFill() => NewDesignEvent("CrossPromo:Unavailable:" + CurrentOnlineStatusString(), Time.timeSinceStartup);

    public void LogAdvertRemovalScreen(eAdvertRemoval choice)
    {
        m_StringBuilder.Clear();
        m_StringBuilder.Append("AdsPopup:Choice:").Append(choice.ToString());
        NewDesignEvent(m_StringBuilder.ToString());
    }

    /// <summary>The player was told that no video is available; a fallback name, when given, follows the online status.</summary>
    public void LogVideoUnavailable(string location, string fallback, int fallbackCost)
    {
        string status = CurrentOnlineStatusString();
        NewDesignEvent("Video:Unavailable:" + location + ":" + (string.IsNullOrEmpty(fallback) ? status : status + " - " + fallback));
    }

    /// <summary>A rewarded video paid its reward; the install-attribution service hears it as a content view.</summary>
    public void LogVideoWatched(string location)
    {
        NewDesignEvent("Video:Watched:" + location);
        AdFrameworkManager.TrackContentView("Video", location);
    }

    public void LogVideoNotComplete(string location) => NewDesignEvent("Video:NotComplete:" + location);

    /// <summary>The free-gift page was left: remembers the first time, at once on disk. No event is sent.</summary>
    public void LogFreeGift()
    {
        if (Prefs.HasKey(PREFS_FIRST_TIME_FREE_GIFT)) return;
        Prefs.SetInt(PREFS_FIRST_TIME_FREE_GIFT, 1);
        Prefs.Save();
    }
}
