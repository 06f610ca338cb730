namespace Zorvane;

/// <summary>
/// Schedules the free-gift reminders when the app goes to the background: one when the next free gift becomes ready,
/// and a second one a fixed time later with another message. A gift that is ready already gets only the second.
/// </summary>
public class cLocalNotificationFreeGift : Behaviour
{
    /// <summary>A gift due this soon is reminded of at <see cref="ShortDelayReminder"/> seconds instead.</summary>
    private const int ShortDelayLimit = 29;
    private const int ShortDelayReminder = 180;

    /// <summary>Designer-set: the reminder messages, used as written.</summary>
    public string[] m_NotificationOptions = [];

    /// <summary>Designer-set: the delay of the second reminder after the first, in seconds.</summary>
    public int m_SecondRequestTime = 10800;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ScheduleReminders();
    }

    public void ScheduleReminders()
    {
        var scheduler = Main.UserNotificationManager;
        var gifts = Main.FreeGiftManager;
        if (scheduler is null || gifts is null) return;
        float remaining = gifts.m_TimeRemaining;
        if (!scheduler.CanScheduleNotifications() || m_NotificationOptions.Length == 0) return;

        int seconds = gifts.GetTimeTillNextFreeGift(true);
        if (remaining <= 0f) seconds = 0;
        if (seconds is >= 1 and <= ShortDelayLimit) seconds = ShortDelayReminder;

        string title = TermCatalogue.Notification.FreeGift;
        int first = EngineRandom.Range(0, m_NotificationOptions.Length);
        if (remaining > 0f && seconds != 0)
        {
            scheduler.ScheduleNotification(title, scheduler.GetTranslatedMessage(m_NotificationOptions[first]), seconds, true, null);
        }
        if (!scheduler.CanScheduleNotifications()) return;
        int second = EngineRandom.Range(0, m_NotificationOptions.Length);
        if (second == first) second = (second + 1) % m_NotificationOptions.Length;
        scheduler.ScheduleNotification(title, scheduler.GetTranslatedMessage(m_NotificationOptions[second]), seconds + m_SecondRequestTime, true, null);
    }
}
