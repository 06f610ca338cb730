using Zorvane;
using Zorvane.Store;
using static VelvetComet.GameScenes;
using static Zorvane.cUserNotificationManager;

namespace VelvetComet;

/// <summary>
/// The main scene's engagement objects with their designer values: the install-attribution starter, the rate-prompt
/// state, the free-gift countdown, and the notification scheduler with the game's rules and free-gift reminders.
/// </summary>
internal static class EngagementObjects
{
    /// <summary>The object that receives the attribution client's callbacks.</summary>
    private const string AttributionObject = "Attribution";

    /// <summary>The waits between free gifts: 10 minutes for the first, then 1, 3 and 6 hours.</summary>
    private static readonly int[] s_FreeGiftIntervals = [600, 3600, 10800, 21600];

    /// <summary>What a gift after the second holds: mostly a handful of coins, sometimes a locker key or a bigger purse.</summary>
    private static cFreeGiftManager.cFreeGiftItems[] FreeGiftItems() =>
    [
        new() { m_StoreItemId = ZorStore.COINS_CURRENCY_ITEM_ID, m_Weighting = 6f, m_AmountMin = 10, m_AmountMax = 25 },
        new() { m_StoreItemId = ZorStore.COINS_CURRENCY_ITEM_ID, m_Weighting = 2f, m_AmountMin = 40, m_AmountMax = 60 },
        new() { m_StoreItemId = ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID, m_Weighting = 2f, m_AmountMin = 1, m_AmountMax = 1 },
    ];

    /// <summary>Gifts collected before each notification-permission request: the first gift, then every third.</summary>
    private static readonly int[] s_GiftsBetweenRequests = [1, 3];

    private static readonly string[] s_FreeGiftReminders =
    [
        "A gift is waiting for you!", "Your free gems are ready.", "Open your gift now!", "Something shiny is waiting.",
    ];

    private static readonly string[] s_DailyTexts =
    [
        "Your corridor awaits!", "Beat your best today!", "The comet is calling.", "One more run?", "Can you go further today?",
    ];

    public static void Build()
    {
        Designed<cAttributionSetup>(AttributionObject, a => a.m_CallbackObjectName = AttributionObject);
        var rateMe = new SceneObject("RateMe");
        rateMe.AddComponent<cRateMeManager>();
        rateMe.AddComponent<RateMeRewardAtStart>();
        Designed<cFreeGiftManager>("FreeGift", f =>
        {
            f.m_FreeGiftTimeIntervals = (int[])s_FreeGiftIntervals.Clone();
            f.m_FreeGiftItems = FreeGiftItems();
        });

        var notifications = new SceneObject("UserNotifications");
        notifications.SetActive(false);
        notifications.AddComponent<cLocalNotificationRules>().m_GiftsBetweenRequests = s_GiftsBetweenRequests;
        notifications.AddComponent<cLocalNotificationFreeGift>().m_NotificationOptions = s_FreeGiftReminders;
        var scheduler = notifications.AddComponent<cUserNotificationManager>();
        // Texts are written in the schedules as they are shown.
        scheduler.m_UseTranslation = false;
        // The permission is asked in the notifications popup, queued behind a popup already showing.
        scheduler.m_RequestPermissionAction = static () => Main.PopupManager?.TryShowPopup(cPopupManager.ePopup.ALLOW_NOTIFICATIONS_SCREEN, true, false);
        scheduler.m_LocalNotificationSchedule =
        [
            // A day after leaving, at a random moment between 09:00 and 21:00; and again after three days.
            Daily("Tomorrow", days: 1),
            Daily("ThreeDays", days: 3),
        ];
        var daily = new cLocalNotification { m_NotificationGroupName = "Daily" };
        foreach (var text in s_DailyTexts) daily.m_TextOptions.Add(new cLocalNotification.cLocalNotificationContents { m_NotificationTitle = "Velvet Comet", m_NotificationBody = text });
        scheduler.m_LocalNotifications = [daily];
        notifications.SetActive(true);
    }

    private static cLocalNotificationSchedule Daily(string name, int days) => new()
    {
        m_ScheduleName = name,
        m_ChooseFromGroups = ["Daily"],
        m_SetBadgeNumber = true,
        m_Days = days,
        m_Rules =
        [
            new cScheduleRules { m_Rule = eScheduleRule.DONT_SHOW_BEFORE, m_Time = eScheduleTimes._0900 },
            new cScheduleRules { m_Rule = eScheduleRule.DONT_SHOW_AFTER, m_Time = eScheduleTimes._2100 },
        ],
    };
}
