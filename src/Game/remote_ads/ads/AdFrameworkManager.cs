using System.Globalization;

namespace Zorvane;

/// <summary>
/// The advert policy over the native ad library bridge: the gated interstitial, whether an advert holds the screen,
/// and the no-ads tie to the library.
/// </summary>
public class AdFrameworkManager : Behaviour
{
    /// <summary>A fallback offer is running in place of a rewarded video.</summary>
    public bool m_FallbackActive;

    /// <summary>Designer-set: the bridge to the native ad library.</summary>
    public AdFrameworkInterface? m_AdNetworkInterface;

    protected override void Awake()
    {
        Main.AdFrameworkManager = this;
    }

    /// <summary>
    /// The gated interstitial: the app flow's advert gate decides first; an interstitial the library then opens is
    /// reported as shown, a refused one as blocked (one is loaded) or unavailable.
    /// </summary>
    public bool ShowInterstitial(string location)
    {
        if (Main.GameManager is not { } flow || !flow.ShouldShowAdverts())
        {
            Log.Info("AdFramework - Show Interstitial failed - interstitials currently blocked");
            return false;
        }
        var analytics = Main.AnalyticsManager;
        analytics?.NewDesignEvent("Interstitial:Requested:" + location);
        Log.Info("AdFramework - Show Interstitial started");
        var bridge = m_AdNetworkInterface;
        if (bridge is null) return false;
        if (bridge.ShowInterstitial(location))
        {
            analytics?.NewDesignEvent("Interstitial:Shown:" + location);
            ReportContentView(location);
            return true;
        }
        if (bridge.HasInterstitialCache())
        {
            analytics?.NewDesignEvent("Interstitial:Blocked:" + location);
        }
        else if (analytics is not null)
        {
            var status = Main.ZorApp?.GetOnlineStatus() ?? ZorApp.eOnlineStatus.ONLINE_STATUS_NONE;
            analytics.NewDesignEvent("Interstitial:Unavailable:" + location + ":" + analytics.GetOnlineStatusString(status));
        }
        Log.Info("Skip location for " + location + " = " + bridge.GetInterstitialSkipCount(location).ToString(CultureInfo.InvariantCulture));
        Log.Info("Interstitial block time = " + bridge.GetInterstitialBlockTime().ToString(CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>True while the library reports an advert on screen or a fallback offer runs.</summary>
    public bool IsActive() => (m_AdNetworkInterface?.IsActive() ?? false) || m_FallbackActive;

    /// <summary>Tells the library that the player owns the no-ads good.</summary>
    public void SetPaymentMade() => m_AdNetworkInterface?.SetPaymentMade(1);

    private static void ReportContentView(string location)
    {
        var client = Platform.Platform.Attribution;
        if (client is null) return;
        try
        {
            client.TrackEvent("af_content_view", new Dictionary<string, string>
            {
                ["af_content_type"] = "Interstitial",
                ["af_content_id"] = location,
            });
        }
        catch (Exception e)
        {
            Log.Error("AdFramework - the attribution client failed: " + e.Message);
        }
    }
}
