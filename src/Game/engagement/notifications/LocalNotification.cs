namespace Zorvane;

/// <summary>One local notification to schedule: its texts, badge, when it fires (UTC) and its user information.</summary>
public sealed class LocalNotification
{
    /// <summary>The title or action text (not passed on Android).</summary>
    public string? alertAction;

    /// <summary>The message shown.</summary>
    public string? alertBody;

    /// <summary>The launch image (not passed on Android).</summary>
    public string? alertLaunchImage;

    /// <summary>The app icon's badge number (not passed on Android).</summary>
    public int applicationIconBadgeNumber;

    /// <summary>When it shows; callers set a UTC time.</summary>
    public DateTime fireDate = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The sound (not passed on Android).</summary>
    public string? soundName;

    /// <summary>Extra data; the key "deepLink" carries a deep-link tag.</summary>
    public Dictionary<string, object?> userInfo = new(StringComparer.Ordinal);
}
