using Zorvane.ZVSocial;

namespace Zorvane;

/// <summary>
/// Turns the designer-set notification schedules into local notifications when the app goes to the background and
/// cancels them all when it comes back; keeps the player's notification permission as the game understands it (not
/// asked, refused, granted) in the preference store; decides with its rules component when the permission may be
/// asked for; and hands the deep link of a tapped notification to the deep-link manager.
/// </summary>
public partial class cUserNotificationManager : Behaviour
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>Itself once registered: the rules are handed out only then.</summary>
    private static cUserNotificationManager? UserNotificationManager => Main.UserNotificationManager;
    /// <summary>Takes the deep link a notification carries.</summary>
    private static cDeepLinkManager? DeepLinkManager => Main.DeepLinkManager;
    /// <summary>Registers the platform's notification service.</summary>
    private static ZorApp? ZorApp => Main.ZorApp;
    /// <summary>The social roster the social rules read.</summary>
    private static cSocialPlayerManager? SocialPlayerManager => Main.SocialPlayerManager;

    public enum ePermissionStatus
    {
        NOT_REQUESTED = -1,
        DENIED = 0,
        GRANTED = 1,
    }

    /// <summary>Preference (int): the stored <see cref="ePermissionStatus"/> value.</summary>
    public const string m_PermissionsKey = "LocalNotificationPermissions";

    /// <summary>Preference (int): when the permission was last asked for, Unix seconds (UTC).</summary>
    public const string m_TimeLastAskedKey = "LocalNotificationLastAsked";

    /// <summary>The group name that adds the choice of showing nothing.</summary>
    public const string NothingChoice = "[Nothing]";

    private const string DeepLinkKey = "deepLink";

    /// <summary>The rules component on the same scene object, found when the component is created; or none.</summary>
    public cLocalNotificationManagerRules? m_Rules;

    /// <summary>Translation of the texts was asked for; the texts are used as written, so it is cleared at creation.</summary>
    public bool m_UseTranslation = true;

    /// <summary>Cancel every scheduled notification at creation, at start and on every resume.</summary>
    public bool m_CancelAllScheduledNotificationsOnGameStart = true;

    /// <summary>Schedule only while the stored permission is granted; when false, schedule always.</summary>
    public bool m_RequestPermissionsBeforeShowing = true;

    /// <summary>The permission as last read from or written to the preference store.</summary>
    public ePermissionStatus m_PermissionsGranted = ePermissionStatus.NOT_REQUESTED;

    /// <summary>When the permission was last asked for, whole seconds since 1970-01-01 UTC.</summary>
    public int m_TimeLastAsked;

    /// <summary>Designer-set: the schedules, in the order they are processed.</summary>
    public List<cLocalNotificationSchedule> m_LocalNotificationSchedule = new();

    /// <summary>Designer-set: the notification group entries.</summary>
    public List<cLocalNotification> m_LocalNotifications = new();

    /// <summary>Scene-wired: asks the player for the permission.</summary>
    public Action? m_RequestPermissionAction;

    protected override void Awake()
    {
        Main.UserNotificationManager = this;
        m_Rules = GetComponent<cLocalNotificationManagerRules>();
        CancelAllNotifications();
        if (m_UseTranslation)
        {
            m_UseTranslation = false;
            Log.Error("[cUserNotificationManager] Localisation was requested for local notifications, but the localisation package could not be found; the texts are used as written.");
        }
    }

    protected override void Start()
    {
        if (Prefs.HasKey(m_TimeLastAskedKey)) m_TimeLastAsked = Prefs.GetInt(m_TimeLastAskedKey);
        else Prefs.SetInt(m_TimeLastAskedKey, m_TimeLastAsked = 0);
        if (m_RequestPermissionsBeforeShowing) RefreshPermissionStatus();
        else RegisterForUserNotification(false);
        HandleIncomingNotificationLinks(true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ScheduleAll();
        else HandleIncomingNotificationLinks(false);
    }

    /// <summary>
    /// The pass run when the app goes to the background: at most one notification per schedule. An error the agent
    /// raises (more notifications than it has ids, a user-information value it cannot carry) ends the pass and reaches
    /// the caller; from the pause callback the engine logs it, and the other components' pause work goes on.
    /// </summary>
    public void ScheduleAll()
    {
        if (!CanScheduleNotifications()) return;
        var candidates = new List<LocalNotification>();
        foreach (var schedule in m_LocalNotificationSchedule)
        {
            if (!schedule.GetTimeTillDisplayed(out int seconds)) continue;
            candidates.Clear();
            foreach (var entry in m_LocalNotifications)
            {
                if (!schedule.m_ChooseFromGroups.Contains(entry.m_NotificationGroupName)) continue;
                if (!entry.IsValid(out string player, out string friend)) continue;
                entry.GetNotificationText(out string title, out string body, player, friend, seconds);
                var notification = new LocalNotification
                {
                    alertAction = title,
                    alertBody = body,
                    applicationIconBadgeNumber = schedule.m_SetBadgeNumber ? 1 : 0,
                    fireDate = WallClock.UtcNow.UtcDateTime.AddSeconds(seconds),
                };
                if (entry.m_LaunchImage.Length > 0) notification.alertLaunchImage = entry.m_LaunchImage;
                if (entry.m_SoundName.Length > 0) notification.soundName = entry.m_SoundName;
                candidates.Add(notification);
            }
            if (schedule.m_ChooseFromGroups.Contains(NothingChoice)) candidates.Add(new LocalNotification { alertAction = NothingChoice, alertBody = NothingChoice });
            if (candidates.Count == 0) continue;
            var chosen = candidates.Count == 1 ? candidates[0] : candidates[EngineRandom.Range(0, candidates.Count)];
            if (chosen.alertAction != NothingChoice) LocalNotificationAgent.Schedule(chosen);
        }
    }

    /// <summary>
    /// One notification <paramref name="timeTillShown"/> seconds from now, with a deep link when a tag is given; the
    /// agent's errors reach the caller.
    /// </summary>
    public void ScheduleNotification(string title, string message, int timeTillShown, bool addBadge, string? extraTag)
    {
        if (!CanScheduleNotifications()) return;
        var notification = new LocalNotification
        {
            alertAction = title,
            alertBody = message,
            applicationIconBadgeNumber = addBadge ? 1 : 0,
            fireDate = WallClock.UtcNow.UtcDateTime.AddSeconds(timeTillShown),
        };
        if (extraTag is not null) notification.userInfo[DeepLinkKey] = extraTag;
        LocalNotificationAgent.Schedule(notification);
    }

    /// <summary>
    /// The deep link of the notification that opened or resumed the app goes to the deep-link manager (held as the
    /// launch tag at launch, announced at once otherwise); then everything scheduled is cancelled and the tap forgotten.
    /// </summary>
    public void HandleIncomingNotificationLinks(bool onLaunch)
    {
        var info = LocalNotificationAgent.GetTriggeredNotificationUserInfo();
        if (info is not null && info.TryGetValue(DeepLinkKey, out var tag)) DeepLinkManager?.SetDeepLinkTag(tag, onLaunch);
        CancelAllNotifications();
        LocalNotificationAgent.ClearAllNotifications();
    }

    public void CancelAllNotifications()
    {
        if (m_CancelAllScheduledNotificationsOnGameStart) LocalNotificationAgent.CancelAll();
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

    public bool CanScheduleNotifications()
    {
        RefreshPermissionStatus();
        return !m_RequestPermissionsBeforeShowing || m_PermissionsGranted == ePermissionStatus.GRANTED;
    }

    /// <summary>Texts are used as written.</summary>
    public string GetTranslatedMessage(string key) => key;

    /// <summary>The rules component found at creation, while this manager is registered; otherwise none.</summary>
    public cLocalNotificationManagerRules? GetLocalNotificationRules() => UserNotificationManager is not null ? m_Rules : null;

    /// <summary>Asks the platform, after a moment, whether notifications are enabled; with the flag it offers the settings when they are not.</summary>
    public void RegisterForUserNotification(bool respondToNoPermissions) => ZorApp?.RegisterUserNotificationService(respondToNoPermissions);

    public int GetTimeLastAsked() => m_TimeLastAsked;

    public int GetTimeSinceLastAsked() => (int)WallClock.UnixSeconds - m_TimeLastAsked;

    public void UpdateTimeAsked()
    {
        m_TimeLastAsked = (int)WallClock.UnixSeconds;
        Prefs.SetInt(m_TimeLastAskedKey, m_TimeLastAsked);
    }

    public void SetPermissionGranted()
    {
        if (m_PermissionsGranted != ePermissionStatus.GRANTED) RegisterForUserNotification(true);
        m_PermissionsGranted = ePermissionStatus.GRANTED;
        Prefs.SetInt(m_PermissionsKey, (int)ePermissionStatus.GRANTED);
    }

    public void SetPermissionDenied()
    {
        m_PermissionsGranted = ePermissionStatus.DENIED;
        Prefs.SetInt(m_PermissionsKey, (int)ePermissionStatus.DENIED);
    }

    public bool ArePermissionsGranted() => m_PermissionsGranted == ePermissionStatus.GRANTED;

    public bool ArePermissionsDenied() => m_PermissionsGranted == ePermissionStatus.DENIED;

    /// <summary>May the permission be asked for now: never once granted; the rules decide a first request and a re-request.</summary>
    public bool CheckRules() => m_PermissionsGranted switch
    {
        ePermissionStatus.GRANTED => false,
        ePermissionStatus.NOT_REQUESTED => m_Rules?.PassRulesForFirstRequest() ?? false,
        _ => m_Rules?.PassRulesForReRequest() ?? false,
    };

    /// <summary>Has no effect: notifications are made by the scheduling pass and <see cref="ScheduleNotification"/> only.</summary>
    public void AddNewLocalNotification(LocalNotification record) { }

    /// <summary>Has no effect, like the other form.</summary>
    public void AddNewLocalNotification(string title, string body, int timeFromNow, string imageName, string soundName) { }

    /// <summary>Asks the player for the permission through the scene-wired action when the rules allow it now.</summary>
    public bool ShowLocalNotificationRequestPopup()
    {
        if (UserNotificationManager is null || m_Rules is null) return false;
        RefreshPermissionStatus();
        if (!m_RequestPermissionsBeforeShowing || m_PermissionsGranted == ePermissionStatus.GRANTED || !CheckRules()) return false;
        m_RequestPermissionAction?.Invoke();
        UpdateTimeAsked();
        return true;
    }

    /// <summary>The notifications popup's accept button.</summary>
    public void PlayerResponse_AllowNotifications() => SetPermissionGranted();

    /// <summary>The notifications popup's "later" button.</summary>
    public void PlayerResponse_DenyNotifications() => SetPermissionDenied();
}
