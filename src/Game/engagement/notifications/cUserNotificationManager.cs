namespace Zorvane;

/// <summary>
/// Keeps the player's notification permission as the game understands it (not asked, refused, granted) in the
/// preference store, and holds the rules component that decides when the permission may be asked for.
/// </summary>
public class cUserNotificationManager : Behaviour
{
    public enum ePermissionStatus
    {
        NOT_REQUESTED = -1,
        DENIED = 0,
        GRANTED = 1,
    }

    /// <summary>Preference (int): the stored <see cref="ePermissionStatus"/> value.</summary>
    public const string m_PermissionsKey = "LocalNotificationPermissions";

    /// <summary>The rules component on the same scene object, found when the component is created; or none.</summary>
    public cLocalNotificationManagerRules? m_Rules;

    /// <summary>Schedule only while the stored permission is granted; when false, schedule always.</summary>
    public bool m_RequestPermissionsBeforeShowing = true;

    /// <summary>The permission as last read from or written to the preference store.</summary>
    public ePermissionStatus m_PermissionsGranted = ePermissionStatus.NOT_REQUESTED;

    protected override void Awake()
    {
        Main.UserNotificationManager = this;
        m_Rules = GetComponent<cLocalNotificationManagerRules>();
    }

    protected override void Start()
    {
        if (m_RequestPermissionsBeforeShowing) RefreshPermissionStatus();
    }

    /// <summary>Reads the stored permission; an absent one is stored as not requested.</summary>
    public void RefreshPermissionStatus()
    {
        if (!Prefs.HasKey(m_PermissionsKey))
        {
            m_PermissionsGranted = ePermissionStatus.NOT_REQUESTED;
            Prefs.SetInt(m_PermissionsKey, (int)ePermissionStatus.NOT_REQUESTED);
            return;
        }
        m_PermissionsGranted = (ePermissionStatus)Prefs.GetInt(m_PermissionsKey);
    }

    public void SetPermissionGranted()
    {
        m_PermissionsGranted = ePermissionStatus.GRANTED;
        Prefs.SetInt(m_PermissionsKey, (int)ePermissionStatus.GRANTED);
    }

    public void SetPermissionDenied()
    {
        m_PermissionsGranted = ePermissionStatus.DENIED;
        Prefs.SetInt(m_PermissionsKey, (int)ePermissionStatus.DENIED);
    }

    /// <summary>The notifications popup's accept button.</summary>
    public void PlayerResponse_AllowNotifications() => SetPermissionGranted();

    /// <summary>The notifications popup's "later" button.</summary>
    public void PlayerResponse_DenyNotifications() => SetPermissionDenied();

    /// <summary>The rules component found at creation, while this manager is registered; otherwise none.</summary>
    public cLocalNotificationManagerRules? GetLocalNotificationRules() => Main.UserNotificationManager is not null ? m_Rules : null;
}
