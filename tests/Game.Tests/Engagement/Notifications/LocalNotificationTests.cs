/*
 * Drives the local notification scheduler against a simulated Android phone and checks which
 * alarms it sets, when they fire and what a tap brings back. Scheduler builds the scene and
 * normally grants the permission. A pause of the application then sets the alarms, and a resume
 * cancels them and hands on the deep link of a tapped notification. Phone exposes the device's
 * side: pending alarms, posted notifications and the extras kept from a tap. Other tests call
 * ScheduleNotification or LocalNotificationAgent directly to reach one alarm without a schedule
 * pass. Alarm times come from the test world's clock, so a test must advance it before a delayed
 * alarm can fire.
 */
using Device.Java;
using Zorvane;
using static Game.Tests.Support.EngagementScene;
using static Zorvane.cUserNotificationManager;

namespace Game.Tests.Engagement.Notifications;

/// <summary>
/// The tests touch static state (the deep link event, Main, the agent's next id). xUnit runs
/// classes of one collection one after another, which keeps them from disturbing each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LocalNotificationTests : WorldTest, IDisposable
{
    /// <summary>
    /// Installed on this test's world, so Dispose releases it before the inherited Dispose runs.
    /// </summary>
    private readonly AndroidDevice m_Device;
    private readonly List<string> m_DeepLinks = new();

    public LocalNotificationTests()
    {
        m_Device = AndroidDevice.Install(m_World.World);
        // The event is static and would keep this instance's list subscribed after the test, so
        // Dispose removes the same handler.
        cDeepLinkManager.OnDeepLinkReceived += m_DeepLinks.Add;
    }

    /// <summary>
    /// Listing IDisposable again on the class makes xUnit's interface call land here instead of on
    /// the base class. An explicit implementation can't be reached by its plain name, so the
    /// Dispose() call at the end runs the inherited method and doesn't recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        cDeepLinkManager.OnDeepLinkReceived -= m_DeepLinks.Add;
        m_Device.Dispose();
        Dispose();
    }

    private AndroidNotifications Phone => m_Device.Notifications;

    /// <summary>
    /// Sets no display rules, so the delay is exact and tests can compare trigger times to the
    /// millisecond.
    /// </summary>
    private static cLocalNotificationSchedule After(int hours, params string[] groups) => new() { m_Hours = hours, m_ChooseFromGroups = [.. groups] };

    private static cLocalNotification Entry(string group, string body) => new()
    {
        m_NotificationGroupName = group,
        m_TextOptions = [new cLocalNotification.cLocalNotificationContents { m_NotificationTitle = "Title", m_NotificationBody = body }],
    };

    /// <summary>The scheduler on its object with its schedules and entries, started, the permission granted unless asked otherwise.</summary>
    private cUserNotificationManager Scheduler(List<cLocalNotificationSchedule> schedules, List<cLocalNotification> entries, bool granted = true)
    {
        // The deep link tests read this manager through Main.DeepLinkManager, so it has to exist
        // beside the scheduler.
        Designed<cDeepLinkManager>("DeepLinks");
        var scheduler = Designed<cUserNotificationManager>("UserNotifications", s =>
        {
            // With translation off, the title and body given by Entry are the texts the alarms
            // carry.
            s.m_UseTranslation = false;
            s.m_LocalNotificationSchedule = schedules;
            s.m_LocalNotifications = entries;
        });
        // The components start in this step; the permission answer comes only after it, given to a
        // running scheduler.
        m_World.Step();
        if (granted) scheduler.PlayerResponse_AllowNotifications();
        return scheduler;
    }

    [Fact]
    public void A_pause_sets_one_alarm_per_schedule_and_the_resume_cancels_them()
    {
        // The third schedule chooses from a group that no entry belongs to, so three schedules
        // yield two alarms.
        Scheduler([After(2, "A"), After(5, "B"), After(1, "none")], [Entry("A", "first"), Entry("B", "second")]);

        m_World.World.SetApplicationPaused(true);

        var alarms = Phone.Alarms;
        Assert.Equal(2, alarms.Count);
        long now = Phone.CurrentTimeMillis;
        // The number after "notify:" is the id, counted from 0 in schedule order. Two hours are
        // 7,200,000 ms and five hours 18,000,000 ms after the phone's present time.
        Assert.Equal([("notify:0", now + 2 * 3_600_000L, "first"), ("notify:1", now + 5 * 3_600_000L, "second")],
            alarms.Select(a => (a.Operation.Intent.Data, a.TriggerAtMillis, a.Operation.Intent.TextExtra(AndroidNotifications.TEXT_EXTRA))));
        Assert.All(alarms, a => Assert.Equal((AndroidNotifications.RTC, AndroidNotifications.ReceiverClass, m_World.World.Application.productName),
            (a.Type, a.Operation.Intent.Component, a.Operation.Intent.TextExtra(AndroidNotifications.TITLE_EXTRA))));

        m_World.World.SetApplicationPaused(false);

        Assert.Empty(Phone.Alarms);
        // The ids start again at 0, so the next pause has the full range available.
        Assert.Equal(0, LocalNotificationAgent.nextNotificationId);
    }

    [Fact]
    public void Without_the_permission_nothing_is_scheduled_until_the_player_allows_it()
    {
        var scheduler = Scheduler([After(2, "A")], [Entry("A", "first")], granted: false);
        m_World.World.SetApplicationPaused(true);
        Assert.Empty(Phone.Alarms);

        // Allowing notifications doesn't replace the pass that was skipped: the test resumes,
        // grants and pauses again, because the alarms are set on a pause.
        m_World.World.SetApplicationPaused(false);
        scheduler.PlayerResponse_AllowNotifications();
        m_World.World.SetApplicationPaused(true);
        Assert.Single(Phone.Alarms);
    }

    [Fact]
    public void A_tapped_notification_opens_its_deep_link()
    {
        var scheduler = Scheduler([], []);
        m_World.World.SetApplicationPaused(true);
        // Scheduled after the pause, since a resume cancels pending alarms and would remove this
        // one.
        scheduler.ScheduleNotification("Gift", "Your gift is ready", 60, true, "FreeGift");
        // One second past the 60 second delay, so exactly this alarm is due.
        m_World.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(1, Phone.FireDueAlarms());
        var posted = Assert.Single(Phone.Posted);
        Assert.Equal(("Your gift is ready", "FreeGift"), (posted.Text, posted.UserInfoTexts["deepLink"]));

        Phone.Tap(posted);
        // The tap only leaves extras on the phone; this resume reads them and raises the event.
        m_World.World.SetApplicationPaused(false);

        Assert.Equal(["FreeGift"], m_DeepLinks);
        // The link went out through the event, so no tag may remain that would open it a second
        // time.
        Assert.Equal(string.Empty, Main.DeepLinkManager!.m_DeepLinkLaunchTag);
        Assert.Null(Phone.KeptExtras);
        // The same tap is handled once.
        m_World.World.SetApplicationPaused(false);
        Assert.Single(m_DeepLinks);
    }

    [Fact]
    public void A_launch_from_a_tapped_notification_holds_its_tag_for_the_app_flow()
    {
        var scheduler = Scheduler([], []);
        // A delay of 0 makes the alarm due at once, without moving the clock.
        scheduler.ScheduleNotification("Gift", "ready", 0, false, "FreeGift");
        Phone.FireDueAlarms();
        Phone.Tap(Phone.Posted[0]);

        // The same phone, the app started anew by the tap.
        Designed<cUserNotificationManager>("Second", s => s.m_UseTranslation = false);
        // The new manager picks up the kept extras as it starts; no pause or resume takes part.
        m_World.Step();

        // Unlike on a resume, the link is held as a tag and the event stays silent, yet the extras
        // are used up in both cases.
        Assert.Equal("FreeGift", Main.DeepLinkManager!.GetDeepLinkTag(false));
        Assert.Empty(m_DeepLinks);
        Assert.Null(Phone.KeptExtras);
    }

    [Fact]
    public void Notifications_without_a_deep_link_or_without_a_tap_leave_the_deep_link_alone()
    {
        var scheduler = Scheduler([], []);
        // Resumed without a tap, then after tapping a notification that carries no link.
        scheduler.ScheduleNotification("Plain", "no link", 0, false, null);
        Phone.FireDueAlarms();
        // At this resume a notification has been posted but not tapped.
        m_World.World.SetApplicationPaused(false);
        scheduler.ScheduleNotification("Plain", "no link", 0, false, null);
        Phone.FireDueAlarms();
        // Both notifications have the same content, so it doesn't matter which of them comes first
        // in the list.
        Phone.Tap(Phone.Posted[0]);
        m_World.World.SetApplicationPaused(false);

        Assert.Empty(m_DeepLinks);
        Assert.Equal(string.Empty, Main.DeepLinkManager!.GetDeepLinkTag(false));
    }

    [Fact]
    public void The_257th_notification_since_the_last_cancel_all_raises_to_its_caller_with_nothing_scheduled()
    {
        const string TooMany = "More local notifications set up than anticipated";
        // Two schedules more than the 256 ids allow. All draw on the single entry of group A,
        // which shows that one entry can serve many schedules.
        var scheduler = Scheduler(Enumerable.Range(0, 258).Select(i => After(1, "A")).ToList(), [Entry("A", "x")]);

        // The pass: 256 alarms, then the error ends it.
        Assert.Equal(TooMany, Assert.Throws<InvalidOperationException>(scheduler.ScheduleAll).Message);
        // Ids 0 to 255 are taken and the failed call leaves the counter at 256, so later calls
        // fail as well until a cancel resets it.
        Assert.Equal((256, 256), (Phone.Alarms.Count, LocalNotificationAgent.nextNotificationId));
        // A single notification, and the agent asked directly.
        Assert.Equal(TooMany, Assert.Throws<InvalidOperationException>(() => scheduler.ScheduleNotification("Gift", "late", 60, true, "FreeGift")).Message);
        Assert.Equal(TooMany, Assert.Throws<InvalidOperationException>(() => LocalNotificationAgent.Schedule(new LocalNotification { alertBody = "late" })).Message);
        Assert.Equal(256, Phone.Alarms.Count);
        Assert.DoesNotContain(Phone.Alarms, a => a.Operation.Intent.TextExtra(AndroidNotifications.TEXT_EXTRA) == "late");

        // Coming back cancels them all and frees the ids; from the next pause the engine logs the error once, as the
        // pass ends at the 257th schedule.
        m_World.World.SetApplicationPaused(false);
        Assert.Empty(Phone.Alarms);
        m_World.World.SetApplicationPaused(true);
        Assert.Equal(256, Phone.Alarms.Count);
        Assert.Equal(["InvalidOperationException: " + TooMany], m_World.Log.Messages(LogType.Exception));
    }

    [Fact]
    public void Every_listed_user_info_type_reaches_the_bundle_with_its_java_kind()
    {
        Scheduler([], []);
        var notification = new LocalNotification { alertBody = "b", fireDate = WallClock.UtcNow.UtcDateTime };
        notification.userInfo["deepLink"] = "FreeGift";
        notification.userInfo["on"] = true;
        notification.userInfo["letter"] = 'Q';
        // Java's byte is signed, so sbyte is the C# type that matches it.
        notification.userInfo["small"] = (sbyte)-5;
        notification.userInfo["count"] = 3;
        // Above the int maximum of 2,147,483,647, so a conversion through int would show up in the
        // text.
        notification.userInfo["big"] = 5_000_000_000L;
        notification.userInfo["ratio"] = 0.5f;
        notification.userInfo["precise"] = 2.25;
        notification.userInfo["levels"] = new[] { 1, 2, 3 };
        notification.userInfo["names"] = new[] { "a", "b" };
        notification.userInfo["weights"] = new[] { 1.5, -2.0 };
        notification.userInfo["flags"] = new[] { true, false };

        Assert.True(LocalNotificationAgent.Schedule(notification));

        var bundle = (AndroidBundle)Phone.Alarms[0].Operation.Intent.ObjectExtra(AndroidNotifications.USERINFO_EXTRA)!;
        // The order is checked too: the bundle keeps the order in which the values were added.
        Assert.Equal(
            ["deepLink:String", "on:Boolean", "letter:Char", "small:Byte", "count:Int", "big:Long", "ratio:Float", "precise:Double", "levels:Array", "names:Array", "weights:Array", "flags:Array"],
            bundle.Values.Select(v => v.Key + ":" + v.Value.Type));
        var texts = bundle.Texts;
        Assert.Equal(("Q", "-5", "5000000000", "2.25"), (texts["letter"], texts["small"], texts["big"], texts["precise"]));
        Assert.Equal(("[1, 2, 3]", "[a, b]", "[1.5, -2]", "[true, false]"), (texts["levels"], texts["names"], texts["weights"], texts["flags"]));
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// For an array the error names the element type, so uint[] is reported as System.UInt32, just
    /// like a single uint.
    /// </summary>
    public static TheoryData<object?, string> UnsupportedValues => new()
    {
        // a value the bundle has no put method for → the type named in the error
        { DateTime.UnixEpoch, "System.DateTime" },
        { (byte)1, "System.Byte" },
        { 7u, "System.UInt32" },
        { new uint[] { 1 }, "System.UInt32" },
        { null, "null" },
    };

    [Theory]
    [MemberData(nameof(UnsupportedValues))]
    public void A_user_info_value_the_bundle_cannot_carry_raises_to_the_caller_with_nothing_scheduled(object? value, string typeName)
    {
        Scheduler([], []);
        var notification = new LocalNotification { alertBody = "b", fireDate = WallClock.UtcNow.UtcDateTime };
        // A valid value stands before the refused one, so the error arises with the user info
        // already partly converted.
        notification.userInfo["deepLink"] = "FreeGift";
        notification.userInfo["odd"] = value;

        var error = Assert.Throws<NotSupportedException>(() => LocalNotificationAgent.Schedule(notification));

        Assert.Equal("No conversion provided for userInfo of type " + typeName, error.Message);
        Assert.Empty(Phone.Alarms);
        // The refused one took no id: the next notification gets the first.
        notification.userInfo.Remove("odd");
        Assert.True(LocalNotificationAgent.Schedule(notification));
        Assert.Equal("notify:0", Assert.Single(Phone.Alarms).Operation.Intent.Data);
    }

    /// <summary>
    /// A null method means the type has no conversion. Signedness matters: sbyte maps to putByte
    /// while byte maps to nothing, and an array of an unsupported element type is refused too.
    /// </summary>
    [Theory]
    [InlineData(typeof(bool), "putBoolean")]
    [InlineData(typeof(char), "putChar")]
    [InlineData(typeof(sbyte), "putByte")]
    [InlineData(typeof(int), "putInt")]
    [InlineData(typeof(long), "putLong")]
    [InlineData(typeof(float), "putFloat")]
    [InlineData(typeof(double), "putDouble")]
    [InlineData(typeof(string), "putString")]
    [InlineData(typeof(int[]), "putIntArray")]
    [InlineData(typeof(string[]), "putStringArray")]
    [InlineData(typeof(byte), null)]
    [InlineData(typeof(ushort), null)]
    [InlineData(typeof(decimal), null)]
    [InlineData(typeof(object), null)]
    [InlineData(typeof(uint[]), null)]
    public void Each_value_type_has_its_bundle_method(Type type, string? method) => Assert.Equal(method, LocalNotificationAgent.putMethodForType(type));

    [Fact]
    public void The_alarm_time_is_anchored_to_the_java_clock_and_missing_services_schedule_nothing()
    {
        Scheduler([], []);
        Phone.JavaClockSkewMillis = 5_000;
        var notification = new LocalNotification { fireDate = WallClock.UtcNow.UtcDateTime.AddSeconds(10) };
        Assert.True(LocalNotificationAgent.Schedule(notification));
        // The alarm is the Java clock's time plus the wait until fireDate: 5,000 ms of skew and
        // 10,000 ms of delay give 15,000 ms after the world's clock.
        Assert.Equal(m_World.Clock.GetUtcNow().ToUnixTimeMilliseconds() + 15_000, Phone.Alarms[0].TriggerAtMillis);

        Phone.HasAlarmService = false;
        // A missing alarm service is answered with false rather than an exception, and the one
        // alarm left is the earlier one.
        Assert.False(LocalNotificationAgent.Schedule(notification));
        Assert.Single(Phone.Alarms);
    }

    [Fact]
    public void Alarms_set_before_a_reboot_fire_after_it_through_the_boot_receiver()
    {
        var scheduler = Scheduler([], []);
        scheduler.ScheduleNotification("t", "later", 3600, false, null);
        // Android drops pending alarms on a reboot, so the alarm that fires below must have been
        // set again.
        Phone.Reboot();
        // The hour hasn't passed yet, so the reboot itself must not post anything.
        Assert.Empty(Phone.Posted);
        m_World.Clock.Advance(TimeSpan.FromHours(2));

        Assert.Equal(1, Phone.FireDueAlarms());
        Assert.Equal("later", Assert.Single(Phone.Posted).Text);
    }

    [Fact]
    public void The_free_gift_reminders_follow_the_countdown()
    {
        Designed<cFreeGiftManager>("FreeGift");
        // Added before Scheduler takes its step, so the reminders and the gift manager are in
        // place when the pause comes.
        Designed<cLocalNotificationFreeGift>("UserNotifications", r => r.m_NotificationOptions = ["a", "b", "c"]);
        var scheduler = Scheduler([], []);
        // Zero seconds remaining means the gift is ready, which leaves no countdown end to remind
        // of.
        Main.FreeGiftManager!.m_TimeRemaining = 0f;

        m_World.World.SetApplicationPaused(true);

        // A ready gift gets only the second reminder, three hours on.
        Assert.Empty(m_World.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message));
        var alarm = Assert.Single(Phone.Alarms);
        Assert.Equal(Phone.CurrentTimeMillis + 10_800_000L, alarm.TriggerAtMillis);
    }
}
