/*
 * Pins down the exact text that players or the platform receive from the formatting helpers, and
 * the edge cases of a few collection and string extensions. Numbers and durations are compared
 * with literal strings, including negative, overflowing and NaN input. The store link test needs a
 * test world, whose application records the addresses opened; the other tests call static helpers
 * directly and need no set-up.
 */
using Zorvane;

namespace Game.Tests.Core.Helpers;

[Collection(EngineCollection.Name)]
public sealed class FormattingTests
{
    /// <summary>
    /// The negative cases check that the sign does not count as a digit: -999 has no comma after
    /// the minus. int.MinValue has its own case because its positive counterpart does not fit in an
    /// int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(123456, "123,456")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    [InlineData(-7, "-7")]
    [InlineData(-999, "-999")]
    [InlineData(-1000, "-1,000")]
    [InlineData(-123456, "-123,456")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void Numbers_get_a_comma_before_every_group_of_three_digits(int number, string expected)
    {
        var builder = new cSpeedString(64);
        // FormatNumber must replace what the builder holds; if it appended, or left the tail of
        // longer text behind, the comparison would fail.
        builder.Append("stale text that is longer");

        cGlobalData.FormatNumber(number, builder);

        Assert.Equal(expected, builder.ToString());
    }

    /// <summary>
    /// Rounding comes before the split into fields, so 59.2 becomes 60 and shows as 01:00, and
    /// 3599.5 gains an hours field even when none was asked for. Hours do not wrap at a day: 90061
    /// is 25 × 3600 + 61. Negative and NaN input show zero, and 3e9 stops at int.MaxValue seconds,
    /// which is 596523 hours, 14 minutes and 7 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "00:00")]
    [InlineData(0f, true, "00:00:00")]
    [InlineData(59f, false, "00:59")]
    [InlineData(59f, true, "00:00:59")]
    [InlineData(59.2f, false, "01:00")]
    [InlineData(59.2f, true, "00:01:00")]
    [InlineData(61f, false, "01:01")]
    [InlineData(61f, true, "00:01:01")]
    [InlineData(600f, false, "10:00")]
    [InlineData(3599.5f, false, "01:00:00")]
    [InlineData(3599.5f, true, "01:00:00")]
    [InlineData(3600f, false, "01:00:00")]
    [InlineData(36000f, true, "10:00:00")]
    [InlineData(90061f, false, "25:01:01")]
    [InlineData(-5f, false, "00:00")]
    [InlineData(-5f, true, "00:00:00")]
    [InlineData(float.NaN, false, "00:00")]
    [InlineData(3e9f, false, "596523:14:07")]
    public void Durations_round_up_to_whole_seconds_in_two_digit_fields(float seconds, bool includeHours, string expected) =>
        Assert.Equal(expected, cGlobalData.GetFormattedTime(seconds, includeHours).ToString());

    [Fact]
    public void Store_links_carry_the_identifier_as_given()
    {
        using var world = new TestWorld();

        // The ampersand, equals sign and space come through unescaped. A null app, below, gives
        // the link of the game's own package.
        Assert.Equal("market://details?id=com.other.game&x=1 2", URLBuilder.GetAppInStoreURL("com.other.game&x=1 2"));
        Assert.Equal("market://details?id=com.zorvane.velvetcomet", URLBuilder.GetAppInStoreURL((ZorApp)null!));
        Assert.Equal("http://play.google.com/store/apps/details?id=com.zorvane.velvetcomet", URLBuilder.GetShareAppURL((ZorApp)null!));

        URLBuilder.ShowMoreGames();
        // The list holds one entry because the calls above build links without opening them.
        Assert.Equal(["market://search?q=pub:Zorvane"], world.World.Application.OpenedUrls);
    }

    [Theory]
    [InlineData(null, 4, null)]
    [InlineData("", 4, "")]
    [InlineData("0123456789", 10, "0123456789")]
    [InlineData("0123456789", 4, "0123")]
    [InlineData("0123456789", 0, "")]
    public void Truncate_keeps_at_most_the_first_characters(string? value, int maxLen, string? expected) => Assert.Equal(expected, value.Truncate(maxLen));

    [Fact]
    public void RemoveAll_walks_a_snapshot_so_the_predicate_may_change_the_dictionary()
    {
        var all = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        all.RemoveAll((_, _) => true);
        Assert.Empty(all);

        var none = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        none.RemoveAll((_, _) => false);
        Assert.Equal(2, none.Count);

        // Asked about "a" first, the predicate removes "c" itself and raises "b": the walk sees the current values.
        var changing = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        var asked = new List<(string, int)>();
        changing.RemoveAll((key, value) =>
        {
            asked.Add((key, value));
            if (key == "a")
            {
                changing.Remove("c");
                changing["b"] = 20;
            }
            return value > 10;
        });
        // "c" is gone before its turn, so it is not asked about, and "b" is offered as 20, not 2.
        // As 20 > 10 it is removed, which leaves "a".
        Assert.Equal([("a", 1), ("b", 20)], asked);
        Assert.Equal(["a"], changing.Keys);
    }

    [Fact]
    public void The_string_builder_extension_leaves_a_null_builder_alone_and_keeps_the_capacity()
    {
        System.Text.StringBuilder? none = null;
        // Called through the class because builder.Clear() would bind to StringBuilder's own
        // method, which throws on null.
        ExtensionMethods.Clear(none);

        var builder = new System.Text.StringBuilder("some text", 100);
        ExtensionMethods.Clear(builder);
        Assert.Equal((0, 100), (builder.Length, builder.Capacity));
    }
}
