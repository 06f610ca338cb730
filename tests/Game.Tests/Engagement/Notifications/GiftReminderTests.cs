using Device.Java;
using Zorvane;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.Engagement.Notifications;

/// <summary>The reminders the booted game leaves on the phone when the player goes away, and what a launch does with old ones.</summary>
[Collection(EngineCollection.Name)]
public sealed class GiftReminderTests
{
    private static readonly DateTimeOffset s_Evening = new(2026, 3, 10, 22, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset s_Midnight = new(2026, 3, 10, 0, 0, 0, TimeSpan.Zero);

    private static string Text(AndroidAlarm alarm) => alarm.Operation.Intent.TextExtra(AndroidNotifications.TEXT_EXTRA)!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_leaving_at_ten_in_the_evening_is_reminded_of_the_gift_and_of_the_game_the_next_day_and_three_days_on(bool collected)
    {
        using var game = BootedGame.Relaunchable(s_Evening);
        var phone = game.Device.Android.Notifications;
        Main.UserNotificationManager!.PlayerResponse_AllowNotifications();
        if (collected) BootedGame.Gifts.CollectedFreeGift();

        game.World.World.SetApplicationPaused(true);

        long now = phone.CurrentTimeMillis;
        var alarms = phone.Alarms.OrderBy(a => a.TriggerAtMillis).ToArray();
        var giftTexts = SceneObject.Find("UserNotifications")!.GetComponent<cLocalNotificationFreeGift>()!.m_NotificationOptions;
        var gift = alarms.Where(a => giftTexts.Contains(Text(a))).ToArray();
        var daily = alarms.Except(gift).Select(a => (a.TriggerAtMillis - s_Midnight.ToUnixTimeMilliseconds()) / 1000).ToArray();
        // A gift collected just now is reminded of when it is ready, and again three hours later with another text;
        // a gift ready already only three hours on.
        long[] giftAt = collected ? [600, 600 + 10800] : [10800];
        Assert.Equal(giftAt, gift.Select(a => (a.TriggerAtMillis - now) / 1000));
        Assert.Equal(gift.Length, gift.Select(Text).Distinct().Count());
        // The game's reminders: the next day and three days on, each between 09:00 and 21:00.
        Assert.Equal(2, daily.Length);
        Assert.InRange(daily[0], 86400 + 9 * 3600, 86400 + 21 * 3600);
        Assert.InRange(daily[1], 3 * 86400 + 9 * 3600, 3 * 86400 + 21 * 3600);

        game.World.World.SetApplicationPaused(false);
        Assert.Empty(phone.Alarms);

        // Whatever the draw, the two reminders of a pending gift carry two different texts.
        for (int seed = 0; collected && seed < 16; seed++)
        {
            EngineRandom.InitState(seed);
            game.World.World.SetApplicationPaused(true);
            Assert.Equal(2, phone.Alarms.Select(Text).Where(giftTexts.Contains).Distinct().Count());
            game.World.World.SetApplicationPaused(false);
        }
    }

    /// <summary>
    /// On the evenings before the phone's clock goes forward and back, the game's daily reminders each show between
    /// 09:00 and 21:00 on the phone's clock on their day, whatever the draw.
    /// </summary>
    [Theory]
    [InlineData("2026-03-28", "2026-03-29", "2026-03-31")]
    [InlineData("2026-10-24", "2026-10-25", "2026-10-27")]
    public void The_daily_reminders_keep_their_window_on_the_phones_clock_across_a_clock_change(string evening, string nextDay, string threeDaysOn)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var eight = DateTime.ParseExact(evening, "yyyy-MM-dd", culture).AddHours(20);
        using var game = BootedGame.Relaunchable(new DateTimeOffset(eight, NotificationScheduleTests.Paris.GetUtcOffset(eight)));
        game.World.Clock.SetTimeZone(NotificationScheduleTests.Paris);
        var phone = game.Device.Android.Notifications;
        Main.UserNotificationManager!.PlayerResponse_AllowNotifications();
        var giftTexts = SceneObject.Find("UserNotifications")!.GetComponent<cLocalNotificationFreeGift>()!.m_NotificationOptions;

        var outside = new List<string>();
        for (int seed = 0; seed < 100; seed++)
        {
            EngineRandom.InitState(seed);
            game.World.World.SetApplicationPaused(true);
            var shown = phone.Alarms.Where(a => !giftTexts.Contains(Text(a)))
                .Select(a => TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(a.TriggerAtMillis), NotificationScheduleTests.Paris).DateTime)
                .Order().ToArray();
            Assert.Equal([nextDay, threeDaysOn], shown.Select(t => t.ToString("yyyy-MM-dd", culture)));
            outside.AddRange(shown.Where(t => t.TimeOfDay < TimeSpan.FromHours(9) || t.TimeOfDay > TimeSpan.FromHours(21)).Select(t => t.ToString("yyyy-MM-dd HH:mm", culture)));
            game.World.World.SetApplicationPaused(false);
        }
        Assert.Empty(outside);
    }

    /// <summary>
    /// With two reminder texts, whatever the draws (both draws landing on the first text among them), a pending gift's
    /// two reminders carry both texts.
    /// </summary>
    [Fact]
    public void With_two_texts_the_two_reminders_of_a_pending_gift_carry_both_whatever_the_draws()
    {
        using var game = BootedGame.Relaunchable(s_Evening);
        var phone = game.Device.Android.Notifications;
        Main.UserNotificationManager!.PlayerResponse_AllowNotifications();
        SceneObject.Find("UserNotifications")!.GetComponent<cLocalNotificationFreeGift>()!.m_NotificationOptions = ["Gift one", "Gift two"];
        BootedGame.Gifts.CollectedFreeGift();

        for (int seed = 0; seed < 24; seed++)
        {
            EngineRandom.InitState(seed);
            game.World.World.SetApplicationPaused(true);
            long now = phone.CurrentTimeMillis;
            var gift = phone.Alarms.Where(a => Text(a).StartsWith("Gift ", StringComparison.Ordinal)).OrderBy(a => a.TriggerAtMillis)
                .Select(a => ((a.TriggerAtMillis - now) / 1000, Text(a))).ToArray();
            Assert.Equal([600, 600 + 10800], gift.Select(g => g.Item1));
            Assert.Equal(["Gift one", "Gift two"], gift.Select(g => g.Item2).Order());
            game.World.World.SetApplicationPaused(false);
        }
    }

    /// <summary>
    /// The countdown in memory runs on game time and the saved one on the wall clock. On the pause page of a run game
    /// time stands still while the wall clock runs the wait out; rating the app makes the gift ready in memory only.
    /// Either way the gift is ready as the player leaves, and only the later reminder is left, three hours on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gift_ready_by_either_clock_when_the_player_leaves_gets_only_the_later_reminder(bool pausePage)
    {
        using var game = BootedGame.Relaunchable(s_Evening);
        var phone = game.Device.Android.Notifications;
        Main.UserNotificationManager!.PlayerResponse_AllowNotifications();
        BootedGame.Gifts.CollectedFreeGift();
        if (pausePage)
        {
            Main.GameManager!.StartState(cGameManager.eState.PLAYING);
            game.World.StepSeconds(1f);
            game.Tap(Main.TopBar!.m_PauseButton!.GetComponent<cButton>()!);
            game.World.Step(30);
            Assert.Equal(cGameManager.eState.PAUSED, Main.GameManager.m_State);
            game.World.Clock.Advance(TimeSpan.FromSeconds(700));
            game.World.Step(30);
        }
        else
        {
            BootedGame.Gifts.SetTimeRemainingToZero();
        }

        game.World.World.SetApplicationPaused(true);

        long now = phone.CurrentTimeMillis;
        var giftTexts = SceneObject.Find("UserNotifications")!.GetComponent<cLocalNotificationFreeGift>()!.m_NotificationOptions;
        Assert.Equal([10800], phone.Alarms.Where(a => giftTexts.Contains(Text(a))).Select(a => (a.TriggerAtMillis - now) / 1000));
    }

    /// <summary>
    /// Other notifications hold all but the last id when the player leaves: the last id goes to a reminder, the next
    /// raises the limit's error, which the engine logs once as it ends that component's pause work, and the pause still
    /// saves the play time. The app killed in the background (simulated in this process: nothing it had not written reaches
    /// the disk) and launched again finds it, and its next pause leaves every reminder.
    /// </summary>
    [Fact]
    public void A_pause_that_meets_the_notification_limit_still_saves_and_the_next_launch_reminds_as_before()
    {
        const string TooMany = "InvalidOperationException: More local notifications set up than anticipated";
        using var game = BootedGame.Relaunchable(s_Evening);
        var phone = game.Device.Android.Notifications;
        Main.UserNotificationManager!.PlayerResponse_AllowNotifications();
        game.World.StepSeconds(10f);
        for (int i = 0; i < LocalNotificationAgent.maxNotifications - 1; i++) LocalNotificationAgent.Schedule(new LocalNotification { alertBody = "other" });

        game.World.World.SetApplicationPaused(true);

        Assert.Equal(LocalNotificationAgent.maxNotifications, phone.Alarms.Count);
        Assert.Equal([TooMany], game.World.Log.Messages(LogType.Exception));
        string playTime = Prefs.GetString(cAnalyticsManager.PREFS_PLAY_TIME);
        Assert.True(long.Parse(playTime, System.Globalization.CultureInfo.InvariantCulture) >= 10);

        game.CrashAndRelaunch();
        phone = game.Device.Android.Notifications;
        Assert.Equal(playTime, Prefs.GetString(cAnalyticsManager.PREFS_PLAY_TIME));
        game.World.World.SetApplicationPaused(true);
        // The two daily reminders and the ready gift's.
        Assert.Equal(3, phone.Alarms.Count(a => Text(a) != "other"));
        Assert.Single(game.World.Log.Messages(LogType.Exception), m => m == TooMany);
    }

    [Fact]
    public void A_launch_clears_the_reminders_left_from_the_last_time_the_player_went_away()
    {
        using var world = new Engine.Testing.TestWorld();
        using var device = AndroidDevice.Install(world.World);
        var first = Designed<cUserNotificationManager>("UserNotifications", s => s.m_UseTranslation = false);
        world.Step();
        first.PlayerResponse_AllowNotifications();
        first.ScheduleNotification("Gift", "left over", 3600, true, null);
        Assert.Single(device.Notifications.Alarms);

        // The same phone, the app started anew without coming back to the foreground first.
        SceneObject.Destroy(first.sceneObject);
        world.Step();
        Designed<cUserNotificationManager>("Relaunched", s => s.m_UseTranslation = false);
        Assert.Empty(device.Notifications.Alarms);
    }
}
