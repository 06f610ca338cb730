using static Zorvane.cUserNotificationManager;

namespace Game.Tests.Engagement.Notifications;

[Collection(EngineCollection.Name)]
public sealed class NotificationScheduleTests
{
    private static cScheduleRules Rule(eScheduleRule rule, eScheduleTimes time) => new() { m_Rule = rule, m_Time = time };

    public static TheoryData<string, int, int, int, cScheduleRules[], int?, int?> Windows => new()
    {
        // asked at, delay (days, hours, seconds), rules, earliest and latest display moment in seconds from midnight of the ask
        // (none: no notification)
        { "12:00", 1, 2, 30, [], 12 * 3600 + 93630, 12 * 3600 + 93630 },
        { "22:00", 2, 0, 0, [Rule(eScheduleRule.DONT_SHOW_BEFORE, eScheduleTimes._0900), Rule(eScheduleRule.DONT_SHOW_AFTER, eScheduleTimes._2100)], 2 * 86400 + 9 * 3600, 2 * 86400 + 21 * 3600 },
        { "20:00", 0, 2, 0, [Rule(eScheduleRule.DONT_SHOW_BEFORE, eScheduleTimes._0900), Rule(eScheduleRule.DONT_SHOW_AFTER, eScheduleTimes._2100)], null, null },
        { "05:00", 0, 2, 0, [Rule(eScheduleRule.DONT_SHOW_BEFORE, eScheduleTimes._0900), Rule(eScheduleRule.DONT_SHOW_AFTER, eScheduleTimes._2100)], 9 * 3600, 21 * 3600 },
        { "15:00", 0, 1, 0, [Rule(eScheduleRule.DONT_SHOW_BEFORE, eScheduleTimes._1000)], 16 * 3600, 86400 - 1 },
        { "08:00", 0, 1, 0, [Rule(eScheduleRule.DONT_SHOW_BEFORE, eScheduleTimes._0900), Rule(eScheduleRule.DONT_SHOW_AFTER, eScheduleTimes._2100), Rule(eScheduleRule.DONT_SHOW_WITHIN, eScheduleTimes._0300)], 11 * 3600, 21 * 3600 },
        // An empty window (its start after its end) gives no notification, before or inside it.
        { "05:00", 0, 2, 0, [Rule(eScheduleRule.DONT_SHOW_BEFORE, eScheduleTimes._2100), Rule(eScheduleRule.DONT_SHOW_AFTER, eScheduleTimes._0900)], null, null },
        { "08:00", 0, 14, 0, [Rule(eScheduleRule.DONT_SHOW_BEFORE, eScheduleTimes._2100), Rule(eScheduleRule.DONT_SHOW_AFTER, eScheduleTimes._0900)], null, null },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_schedule_shows_within_its_window_or_not_at_all(string askedAt, int days, int hours, int seconds, cScheduleRules[] rules, int? earliest, int? latest)
    {
        var midnight = new DateTimeOffset(2026, 3, 10, 0, 0, 0, TimeSpan.Zero);
        var asked = midnight + TimeSpan.Parse(askedAt, System.Globalization.CultureInfo.InvariantCulture);
        var schedule = new cLocalNotificationSchedule { m_Days = days, m_Hours = hours, m_Seconds = seconds, m_Rules = [.. rules] };
        for (int seed = 0; seed < 20; seed++)
        {
            using var world = new TestWorld(now: asked, seed: seed);
            EngineRandom.InitState(seed);

            bool shows = schedule.GetTimeTillDisplayed(out int wait);

            if (earliest is null)
            {
                Assert.Equal((false, 0), (shows, wait));
                continue;
            }
            Assert.True(shows);
            int at = (int)(asked - midnight).TotalSeconds + wait;
            Assert.InRange(at, earliest.Value, latest!.Value);
        }
    }

    /// <summary>A zone that puts its clock forward an hour at 02:00 on the last Sunday of March and back at 03:00 on the last Sunday of October.</summary>
    internal static readonly TimeZoneInfo Paris = TimeZoneInfo.CreateCustomTimeZone("Europe/Paris", TimeSpan.FromHours(1), "Paris", "CET", "CEST",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    public static TheoryData<string, int, eScheduleTimes, eScheduleTimes, string?> AcrossClockChanges => new()
    {
        // asked at (the phone's clock), delay in hours, window, and the day and clock times every draw shows within
        // (none: no notification). In 2026 the clock goes forward on 29 March and back on 25 October.
        // The game's daily reminders (the next day, three days on) asked the evening before either change.
        { "2026-03-28 20:00", 24, eScheduleTimes._0900, eScheduleTimes._2100, "2026-03-29 09:00-21:00" },
        { "2026-03-28 20:00", 72, eScheduleTimes._0900, eScheduleTimes._2100, "2026-03-31 09:00-21:00" },
        { "2026-10-24 20:00", 24, eScheduleTimes._0900, eScheduleTimes._2100, "2026-10-25 09:00-21:00" },
        { "2026-10-24 20:00", 72, eScheduleTimes._0900, eScheduleTimes._2100, "2026-10-27 09:00-21:00" },
        // A start the clock skips opens the window at the jump (03:00); a window the jump skips whole shows nothing.
        { "2026-03-28 23:00", 1, eScheduleTimes._0230, eScheduleTimes._0600, "2026-03-29 03:00-06:00" },
        { "2026-03-28 23:00", 1, eScheduleTimes._0000, eScheduleTimes._0230, "2026-03-29 00:00-01:59:59" },
        { "2026-03-28 23:00", 1, eScheduleTimes._0200, eScheduleTimes._0230, null },
        // A time the clock shows twice: a start at its second showing, an end at its first; a window inside that
        // hour at its first showing.
        { "2026-10-24 23:00", 1, eScheduleTimes._0230, eScheduleTimes._0600, "2026-10-25 02:30-06:00" },
        { "2026-10-24 23:00", 1, eScheduleTimes._0100, eScheduleTimes._0230, "2026-10-25 01:00-02:30" },
        { "2026-10-24 23:00", 1, eScheduleTimes._0200, eScheduleTimes._0230, "2026-10-25 02:00-02:30" },
    };

    /// <summary>
    /// The window holds on the phone's clock on the display day, whatever the clock does in between: every draw's
    /// moment (now plus the seconds, as the alarm is set), read on the clock, lies within it on its day.
    /// </summary>
    [Theory]
    [MemberData(nameof(AcrossClockChanges))]
    public void The_window_holds_on_the_phones_clock_across_a_clock_change(string askedAt, int hours, eScheduleTimes from, eScheduleTimes until, string? shows)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var reading = DateTime.ParseExact(askedAt, "yyyy-MM-dd HH:mm", culture);
        var asked = new DateTimeOffset(reading, Paris.GetUtcOffset(reading));
        var schedule = new cLocalNotificationSchedule
        {
            m_Hours = hours,
            m_Rules = [Rule(eScheduleRule.DONT_SHOW_BEFORE, from), Rule(eScheduleRule.DONT_SHOW_AFTER, until)],
        };
        using var world = new TestWorld(now: asked, timeZone: Paris);
        var outside = new List<string>();
        for (int seed = 0; seed < 200; seed++)
        {
            EngineRandom.InitState(seed);
            bool drawn = schedule.GetTimeTillDisplayed(out int wait);
            if (shows is null)
            {
                Assert.Equal((false, 0), (drawn, wait));
                continue;
            }
            Assert.True(drawn);
            var moment = asked.AddSeconds(wait);
            var onClock = TimeZoneInfo.ConvertTime(moment, Paris).DateTime;
            var day = DateTime.ParseExact(shows[..10], "yyyy-MM-dd", culture);
            var first = day + TimeSpan.Parse(shows[11..16], culture);
            var last = day + TimeSpan.Parse(shows[17..], culture);
            if (onClock < first || onClock > last) outside.Add(onClock.ToString("yyyy-MM-dd HH:mm:ss", culture));
        }
        Assert.Empty(outside);
    }

    [Theory]
    [InlineData(3 * 86400, "in 3 days")]
    [InlineData(86400 + 5, "in 1 day")]
    [InlineData(5 * 3600, "in 5 hours")]
    [InlineData(3600, "in 1 hour")]
    [InlineData(59, "in 0 minutes")]
    [InlineData(1800, "in 30 minutes")]
    public void The_time_left_is_written_in_its_largest_whole_unit(int seconds, string text) =>
        Assert.Equal(text + " " + text, cLocalNotification.FormatTimeLeftTillEndOfTournament("in [TimeLeft] in [TimeLeft]", seconds));

    [Fact]
    public void Names_fill_only_the_placeholders_a_rule_provided_and_an_entry_without_texts_never_passes()
    {
        using var world = new TestWorld();
        var entry = new cLocalNotification
        {
            m_TextOptions = [new cLocalNotification.cLocalNotificationContents { m_NotificationTitle = "[Player]!", m_NotificationBody = "[Friend] beat [Player]" }],
            m_Rules = [new cNotificationRule { m_Rules = eNotificationRule.REQUIRE_NO_FACEBOOK_LOGIN }],
        };
        Assert.True(entry.IsValid(out var player, out var friend));
        entry.GetNotificationText(out var title, out var body, player, "Ada", 0);
        Assert.Equal(("[Player]!", "Ada beat [Player]"), (title, body));

        entry.m_Rules.Add(new cNotificationRule { m_Rules = eNotificationRule.REQUIRE_FACEBOOK_LOGIN });
        Assert.False(entry.IsValid(out _, out _));
        Assert.False(new cLocalNotification().IsValid(out _, out _));
    }
}
