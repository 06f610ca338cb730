using System.Globalization;
using Zorvane.ZVSocial;

namespace Zorvane;

public partial class cUserNotificationManager
{
    public enum eScheduleRule
    {
        DONT_SHOW_BEFORE = 0,
        DONT_SHOW_AFTER = 1,
        DONT_SHOW_WITHIN = 2,
    }

    /// <summary>Times of day in half-hour steps; each value is its number of seconds since midnight.</summary>
    public enum eScheduleTimes
    {
        _0000 = 0, _0030 = 1800, _0100 = 3600, _0130 = 5400, _0200 = 7200, _0230 = 9000, _0300 = 10800, _0330 = 12600,
        _0400 = 14400, _0430 = 16200, _0500 = 18000, _0530 = 19800, _0600 = 21600, _0630 = 23400, _0700 = 25200, _0730 = 27000,
        _0800 = 28800, _0830 = 30600, _0900 = 32400, _0930 = 34200, _1000 = 36000, _1030 = 37800, _1100 = 39600, _1130 = 41400,
        _1200 = 43200, _1230 = 45000, _1300 = 46800, _1330 = 48600, _1400 = 50400, _1430 = 52200, _1500 = 54000, _1530 = 55800,
        _1600 = 57600, _1630 = 59400, _1700 = 61200, _1730 = 63000, _1800 = 64800, _1830 = 66600, _1900 = 68400, _1930 = 70200,
        _2000 = 72000, _2030 = 73800, _2100 = 75600, _2130 = 77400, _2200 = 79200, _2230 = 81000, _2300 = 82800, _2330 = 84600,
    }

    public enum eNotificationRule
    {
        REQUIRE_NO_FACEBOOK_LOGIN = 0,
        REQUIRE_FACEBOOK_LOGIN = 1,
        REQUIRE_ANY_SOCIAL_LOGIN = 2,
        REQUIRE_NO_SOCIAL_LOGIN = 3,
        REQUIRE_WEEKLY_TOURNAMENT = 4,
        REQUIRE_NO_FRIENDS_ON_FACEBOOK = 5,
        REQUIRE_AT_LEAST_1_FACEBOOK_FRIEND = 6,
        REQUIRE_NO_FRIENDS_AT_ALL_IN_ANY_SERVICE = 7,
        REQUIRE_AT_LEAST_1_FRIEND_ON_ANY_SERVICE = 8,
        REQUIRE_TOP_OF_FACEBOOK_LEADERBOARD = 9,
        REQUIRE_NOT_TOP_OF_FACEBOOK_LEADERBOARD = 10,
        REQUIRE_TOP_OF_LEADEROARD = 11,
        REQUIRE_NOT_TOP_OF_LEADERBOARD = 12,
    }

    /// <summary>A time-of-day rule of a schedule.</summary>
    public class cScheduleRules
    {
        public eScheduleRule m_Rule;
        public eScheduleTimes m_Time;
    }

    /// <summary>One schedule: a delay after the app goes to the background, optional time-of-day rules, the groups to choose from.</summary>
    public class cLocalNotificationSchedule
    {
        private const int SecondsPerDay = 86400;

        public string m_ScheduleName = string.Empty;
        /// <summary>Group names whose entries are candidates; "[Nothing]" adds the choice of showing nothing.</summary>
        public List<string> m_ChooseFromGroups = new();
        public bool m_SetBadgeNumber;
        public int m_Weeks, m_Days, m_Hours, m_Minutes, m_Seconds;
        public List<cScheduleRules> m_Rules = new();

        public int TimeToSeconds() => m_Weeks * 604800 + m_Days * SecondsPerDay + m_Hours * 3600 + m_Minutes * 60 + m_Seconds;

        public bool IsValid(out int seconds)
        {
            seconds = 0;
            return GetTimeTillDisplayed(out seconds);
        }

        /// <summary>
        /// The seconds from now until the notification shows: the delay itself without time-of-day rules; with them, a
        /// random moment of the allowed window on the display day. False when the delay lands after the window's end,
        /// when the earliest wait passes it, or when the window is empty (its start after its end).
        /// </summary>
        /// <remarks>
        /// The window's times are read on the phone's clock on the display day, and the moments are instants, so a
        /// change of the clock between now and then (or on that day) moves no moment outside the window. See
        /// <see cref="Showing"/> for a window time the clock skips or shows twice.
        /// </remarks>
        public bool GetTimeTillDisplayed(out int seconds)
        {
            int delay = TimeToSeconds();
            seconds = 0;
            if (m_Rules.Count == 0)
            {
                seconds = delay;
                return true;
            }

            var zone = WallClock.TimeZone;
            var now = WallClock.UtcNow;
            var display = now.AddSeconds(delay);
            var day = Reading(display, zone).Date;
            int? from = null, until = null;
            int wait = 0;
            foreach (var rule in m_Rules)
            {
                switch (rule.m_Rule)
                {
                    case eScheduleRule.DONT_SHOW_BEFORE: from = (int)rule.m_Time; break;
                    case eScheduleRule.DONT_SHOW_AFTER: until = (int)rule.m_Time; break;
                    case eScheduleRule.DONT_SHOW_WITHIN: wait = (int)rule.m_Time; break;
                }
            }
            // Without a rule the window runs from the day's start to the next day's.
            var latest = Showing(until is { } u ? day.AddSeconds(u) : day.AddDays(1), zone, start: false);
            var earliest = Showing(day.AddSeconds(from ?? 0), zone, start: true);
            // Both times inside the hour the clock shows twice: the window's first showing.
            if (earliest > latest) earliest = Showing(day.AddSeconds(from ?? 0), zone, start: true, secondShowing: false);
            int days = (int)(display - now).TotalDays;
            if (IsMidnight(Reading(earliest, zone))) earliest = earliest.AddSeconds(1);
            if (IsMidnight(Reading(latest, zone))) latest = latest.AddSeconds(-1);
            if (days >= 1 && Reading(display, zone).Hour > Reading(earliest, zone).Hour) display = earliest;

            var noWait = now.AddSeconds(wait);
            if (display <= earliest)
            {
                if (latest < noWait) return false;
                if (earliest <= noWait) earliest = noWait;
                // A start after the end leaves no moment to show in.
                if (earliest > latest) return false;
                display = earliest.AddSeconds(RandomSeconds(latest - earliest));
            }
            else
            {
                if (display > latest) return false;
                if (latest < noWait) return false;
                display = display.AddSeconds(RandomSeconds(latest - display));
            }
            seconds = (int)(display - now).TotalSeconds;
            return true;
        }

        /// <summary>What the phone's clock shows at the moment.</summary>
        private static DateTime Reading(DateTimeOffset moment, TimeZoneInfo zone) => TimeZoneInfo.ConvertTime(moment, zone).DateTime;

        private static bool IsMidnight(DateTime reading) => reading.Hour == 0 && reading.Minute == 0;

        /// <summary>
        /// The moment of a window's start or end that the phone's clock shows as <paramref name="reading"/>, such that
        /// no moment of the window shows a time outside it. A time the clock skips (it jumps past it when it is put
        /// forward): a start is the moment of the jump, an end the last second before it, so a window the jump skips
        /// whole is empty. A time the clock shows twice (it is put back over it): a start is its second showing and an
        /// end its first (unless <paramref name="secondShowing"/> says otherwise).
        /// </summary>
        private static DateTimeOffset Showing(DateTime reading, TimeZoneInfo zone, bool start, bool? secondShowing = null)
        {
            reading = DateTime.SpecifyKind(reading, DateTimeKind.Unspecified);
            if (zone.IsInvalidTime(reading))
            {
                var jump = Jump(reading, zone);
                return start ? jump : jump.AddSeconds(-1);
            }
            if (zone.IsAmbiguousTime(reading))
            {
                var offsets = zone.GetAmbiguousTimeOffsets(reading);
                // The smaller offset is the later showing.
                return new DateTimeOffset(reading, (secondShowing ?? start) ? offsets.Min() : offsets.Max());
            }
            return new DateTimeOffset(reading, zone.GetUtcOffset(reading));
        }

        /// <summary>The moment the clock jumps over the skipped <paramref name="reading"/>, to the second.</summary>
        private static DateTimeOffset Jump(DateTime reading, TimeZoneInfo zone)
        {
            var asUtc = new DateTimeOffset(reading, TimeSpan.Zero);
            var one = zone.GetUtcOffset(reading);
            var other = zone.GetUtcOffset(asUtc - one);
            if (one == other) return asUtc - one;
            // Read with the offset after the jump, the time lies before it; with the offset before it, after it.
            long before = (asUtc - (one > other ? one : other)).ToUnixTimeSeconds();
            long after = (asUtc - (one > other ? other : one)).ToUnixTimeSeconds();
            var offsetAfter = zone.GetUtcOffset(DateTimeOffset.FromUnixTimeSeconds(after));
            while (after - before > 1)
            {
                long middle = before + (after - before) / 2;
                if (zone.GetUtcOffset(DateTimeOffset.FromUnixTimeSeconds(middle)) == offsetAfter) after = middle;
                else before = middle;
            }
            return DateTimeOffset.FromUnixTimeSeconds(after);
        }

        /// <summary>A whole number from 0 up to (not including) the span's whole seconds; 0 for an empty span.</summary>
        private static int RandomSeconds(TimeSpan span)
        {
            int whole = (int)span.TotalSeconds;
            return whole > 0 ? EngineRandom.Range(0, whole) : 0;
        }
    }

    /// <summary>One group entry: alternative texts, guarded by social rules on a leaderboard.</summary>
    public class cLocalNotification
    {
        /// <summary>One alternative text; title and body may hold "[Player]", "[Friend]" and "[TimeLeft]".</summary>
        public class cLocalNotificationContents
        {
            public string m_NotificationTitle = string.Empty;
            public string m_NotificationBody = string.Empty;
        }

        public string m_NotificationGroupName = string.Empty;
        public List<cLocalNotificationContents> m_TextOptions = new();
        public string m_SoundName = string.Empty;
        public string m_LaunchImage = string.Empty;
        public List<cNotificationRule> m_Rules = new();
        public string m_RulesLeaderboardName = "Main";

        public bool IsMemberOfAGroup() => m_TextOptions.Count > 1;

        /// <summary>False without texts; otherwise every rule must pass, and the passing rules fill the names.</summary>
        public bool IsValid(out string player, out string friend)
        {
            player = string.Empty;
            friend = string.Empty;
            if (m_TextOptions.Count == 0) return false;
            foreach (var rule in m_Rules)
            {
                if (!rule.PassRule(m_RulesLeaderboardName, ref player, ref friend)) return false;
            }
            return true;
        }

        /// <summary>Picks a text option (at random among several) and fills the names that are known and the time left.</summary>
        public void GetNotificationText(out string title, out string body, string player, string friend, int seconds)
        {
            var option = IsMemberOfAGroup() ? m_TextOptions[EngineRandom.Range(0, m_TextOptions.Count)] : m_TextOptions[0];
            title = option.m_NotificationTitle;
            body = option.m_NotificationBody;
            if (!string.IsNullOrEmpty(player))
            {
                title = title.Replace("[Player]", player, StringComparison.Ordinal);
                body = body.Replace("[Player]", player, StringComparison.Ordinal);
            }
            if (!string.IsNullOrEmpty(friend))
            {
                title = title.Replace("[Friend]", friend, StringComparison.Ordinal);
                body = body.Replace("[Friend]", friend, StringComparison.Ordinal);
            }
            title = FormatTimeLeftTillEndOfTournament(title, seconds);
            body = FormatTimeLeftTillEndOfTournament(body, seconds);
        }

        /// <summary>
        /// Replaces "[TimeLeft]" by the time until the notification shows: whole days, else hours, else minutes
        /// ("2 days", "1 day", "5 hours", "1 hour", "12 minutes").
        /// </summary>
        public static string FormatTimeLeftTillEndOfTournament(string text, int seconds)
        {
            const string Placeholder = "[TimeLeft]";
            if (!text.Contains(Placeholder, StringComparison.Ordinal)) return text;
            int days = seconds / 86400, hours = seconds / 3600;
            string left = days > 1 ? Number(days) + " days"
                : days == 1 ? "1 day"
                : hours > 1 ? Number(hours) + " hours"
                : hours == 1 ? "1 hour"
                : Number(seconds / 60) + " minutes";
            return text.Replace(Placeholder, left, StringComparison.Ordinal);
        }

        private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One social rule of a group entry.</summary>
    public class cNotificationRule
    {
        public eNotificationRule m_Rules;

        /// <summary>The number of social services of my own roster entry; 0 without a roster.</summary>
        public int GetNumberOfConnectedServices() => SocialPlayerManager?.GetMe().GetNumberOfSocialServices() ?? 0;

        /// <summary>Whether the rule passes on the board; a passing rule may fill the player's or a friend's first name.</summary>
        public bool PassRule(string board, ref string player, ref string friend)
        {
            var roster = SocialPlayerManager;
            bool known = roster is not null && roster.GetLeaderboardMode(board) is not null;
            switch (m_Rules)
            {
                case eNotificationRule.REQUIRE_NO_FACEBOOK_LOGIN:
                    return roster is null || !roster.IsConnetedToFacebook();
                case eNotificationRule.REQUIRE_FACEBOOK_LOGIN:
                    if (roster is null || !roster.IsConnetedToFacebook()) return false;
                    player = roster.GetMe().GetFirstName(eSocialType.SOCIAL_FACEBOOK);
                    return true;
                case eNotificationRule.REQUIRE_ANY_SOCIAL_LOGIN:
                    if (GetNumberOfConnectedServices() < 2) return false;
                    var me = roster!.GetMe();
                    if (me.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK)) player = me.GetFirstName(eSocialType.SOCIAL_FACEBOOK);
                    else if (me.IsConnectedToSocialService(eSocialType.SOCIAL_NATIVE)) player = me.GetFirstName(eSocialType.SOCIAL_NATIVE);
                    return true;
                case eNotificationRule.REQUIRE_NO_SOCIAL_LOGIN:
                    return GetNumberOfConnectedServices() < 2;
                case eNotificationRule.REQUIRE_WEEKLY_TOURNAMENT:
                    return known && roster!.GetLeaderboardMode(board)!.IsWeeklyTournament;
                case eNotificationRule.REQUIRE_NO_FRIENDS_ON_FACEBOOK:
                    return known && roster!.GetNumberOfSocialPlayersForSocialService(eSocialType.SOCIAL_FACEBOOK) == 1;
                case eNotificationRule.REQUIRE_AT_LEAST_1_FACEBOOK_FRIEND:
                    return known && roster!.GetNumberOfSocialPlayersForSocialService(eSocialType.SOCIAL_FACEBOOK) > 1;
                case eNotificationRule.REQUIRE_NO_FRIENDS_AT_ALL_IN_ANY_SERVICE:
                    return !known || roster!.GetNumberOfSocialPlayers() < 2;
                case eNotificationRule.REQUIRE_AT_LEAST_1_FRIEND_ON_ANY_SERVICE:
                    return known && roster!.GetNumberOfSocialPlayers() > 1;
                case eNotificationRule.REQUIRE_TOP_OF_FACEBOOK_LEADERBOARD:
                    {
                        if (!known) return false;
                        roster!.SortListByScore(board, 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
                        if (roster.GetNumberOfSocialPlayersForSocialService(eSocialType.SOCIAL_FACEBOOK) <= 1) return false;
                        if (!ReferenceEquals(roster.GetPlayerAtIndexForSocialService(0, eSocialType.SOCIAL_FACEBOOK), roster.GetMe())) return false;
                        friend = roster.GetPlayerAtIndexForSocialService(1, eSocialType.SOCIAL_FACEBOOK)!.GetFirstName(eSocialType.SOCIAL_FACEBOOK);
                        return true;
                    }
                case eNotificationRule.REQUIRE_NOT_TOP_OF_FACEBOOK_LEADERBOARD:
                    {
                        if (!known) return false;
                        roster!.SortListByScore(board, 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
                        var first = roster.GetPlayerAtIndexForSocialService(0, eSocialType.SOCIAL_FACEBOOK);
                        if (first is null || ReferenceEquals(first, roster.GetMe())) return false;
                        friend = first.GetFirstName(eSocialType.SOCIAL_FACEBOOK);
                        return true;
                    }
                case eNotificationRule.REQUIRE_TOP_OF_LEADEROARD:
                    {
                        if (!known) return false;
                        roster!.SortListByScore(board, 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
                        if (roster.GetNumberOfSocialPlayers() <= 1 || !ReferenceEquals(roster.GetPlayerAtIndex(0), roster.GetMe())) return false;
                        var second = roster.GetPlayerAtIndex(1)!;
                        if (!HasNamedAccount(second)) return false;
                        friend = NameOf(second);
                        return true;
                    }
                case eNotificationRule.REQUIRE_NOT_TOP_OF_LEADERBOARD:
                    {
                        if (!known) return false;
                        roster!.SortListByScore(board, 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
                        var first = roster.GetPlayerAtIndex(0);
                        if (first is null || ReferenceEquals(first, roster.GetMe()) || !HasNamedAccount(first)) return false;
                        friend = NameOf(first);
                        return true;
                    }
                default:
                    return true;
            }
        }

        private static bool HasNamedAccount(cSocialPlayer p) => p.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK) || p.IsConnectedToSocialService(eSocialType.SOCIAL_NATIVE);

        private static string NameOf(cSocialPlayer p) => p.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK)
            ? p.GetFirstName(eSocialType.SOCIAL_FACEBOOK)
            : p.GetFirstName(eSocialType.SOCIAL_NATIVE);
    }
}
