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
