namespace Zorvane;

public class ZorApp : Behaviour
{
    public enum eOnlineStatus
    {
        ONLINE_STATUS_NONE = 0,
        /// <summary>Local network.</summary>
        ONLINE_STATUS_WIFI = 1,
        /// <summary>Carrier data.</summary>
        ONLINE_STATUS_3G = 2,
    }

    /// <summary>The last known online status.</summary>
    public eOnlineStatus m_OnlineStatus = eOnlineStatus.ONLINE_STATUS_NONE;

    /// <summary>The build number; 0 while the version data holds none.</summary>
    public int m_P4Version;

    protected override void Awake()
    {
        Main.ZorApp = this;
    }

    public eOnlineStatus GetOnlineStatus() => m_OnlineStatus;

    public int GetP4Version() => m_P4Version;

    /// <summary>This platform has no in-app review; the caller opens <see cref="RATE_APP_URL"/> instead.</summary>
    public bool RequestNativeAppReview() => false;

    /// <summary>The app's store page.</summary>
    public string RATE_APP_URL => "market://details?id=" + Application.identifier;

    /// <summary>The device's time-zone id (for example an id of the form region/city).</summary>
    public string GetNativeTimeZone() => WallClock.TimeZone.Id;
}
