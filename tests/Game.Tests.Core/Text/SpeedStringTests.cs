/*
 * Exercises cSpeedString, a text builder of fixed capacity whose characters sit in one array that
 * a caller can fetch once through string_base and go on reading. The tests cover digit writing,
 * inserts, the capacity limit and clearing, and end with a score label refreshed frame after
 * frame. Much of what they check concerns that array: it must stay the same object and show
 * changes in place, because the label is handed the array and a length.
 */
using Zorvane;

namespace Game.Tests.Core.Text;

[Collection(EngineCollection.Name)]
public sealed class SpeedStringTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(-7, "-7")]
    [InlineData(1234, "1234")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Integers_are_written_in_decimal(int value, string expected)
    {
        var builder = new cSpeedString(64);
        builder.Append(value);
        Assert.Equal(expected, builder.ToString());
    }

    [Fact]
    public void Digits_are_written_into_a_buffer_from_an_index_and_a_short_buffer_is_an_error()
    {
        // Ten digits from index 2 fill the twelve places exactly; the return value is the number
        // of digits written, not the end index.
        var buffer = "xxxxxxxxxxxx".ToCharArray();
        Assert.Equal(1, cSpeedString.ToCharArray(0, buffer, 2));
        Assert.Equal(10, cSpeedString.ToCharArray(uint.MaxValue, buffer, 2));
        Assert.Equal("xx4294967295", new string(buffer));
        Assert.Throws<ArgumentOutOfRangeException>(() => cSpeedString.ToCharArray(123, new char[4], 2));
    }

    [Fact]
    public void The_buffer_never_moves_inserts_shift_the_text_and_the_capacity_is_a_hard_limit()
    {
        var builder = new cSpeedString(8);
        var storage = builder.string_base;
        builder.Append("123456");
        // The comma goes in before the sign: with the sign already in front, index 3 would fall
        // one digit early and give -12,3456.
        builder.Insert(3, ',');
        builder.Insert(0, '-');
        Assert.True(builder.Equals("-123,456"));
        // Six digits and two inserts make exactly 8 characters, so one more is refused and must
        // leave the text as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.Append('7'));
        Assert.True(builder.Equals("-123,456"));

        builder.Clear();
        builder.Append(42);
        Assert.Same(storage, builder.string_base);
        Assert.Equal("42", builder.AsSpan().ToString());
    }

    [Fact]
    public void After_a_clear_the_storage_holds_the_new_text_followed_by_spaces_to_the_capacity()
    {
        var builder = new cSpeedString(64);
        // Taken once, as a text component keeps it: every later change must show in this very array.
        var storage = builder.string_base;
        Assert.Equal((64, 64, 64), (builder.string_builder.Capacity, builder.string_builder.MaxCapacity, storage.Length));
        // A longer text first, so that a clear that left its characters behind would show them.
        builder.Append("Highscore: ").Append(int.MinValue);
        Assert.Equal("Highscore: -2147483648", new string(storage, 0, builder.Length));
        builder.Clear();
        builder.Append(1234);
        Assert.Equal("1234" + new string(' ', 60), new string(storage));

        // What a caller writes straight into the builder shows in the same storage.
        builder.string_builder.Append('5');
        builder.string_builder[0] = '0';
        Assert.Equal("02345" + new string(' ', 59), new string(storage));
        Assert.Same(storage, builder.string_base);
    }

    [Fact]
    public void A_score_appended_and_shown_every_frame_changes_the_same_storage_and_allocates_nothing()
    {
        using var world = new TestWorld();
        var label = new SceneObject("Score").AddComponent<Engine.UI.Text>();
        var builder = new cSpeedString(64);
        var storage = builder.string_base;
        int score = 0;
        void Frame()
        {
            builder.Clear();
            builder.Append("Score ").Append(score += 977);
            label.SetText(builder.string_base, builder.Length);
            cGlobalData.SetFormattedNumber(label, score);
            cGlobalData.SetFormattedTime(label, score * 0.37f, true);
        }
        // Ten frames run unmeasured, so that whatever is set up only on first use is not counted
        // below.
        for (int i = 0; i < 10; i++) Frame();

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 1000; i++) Frame();
        }));
        Assert.Same(storage, builder.string_base);
        // The number and time formatters ran after the append, so this also shows that they leave
        // the builder's text alone.
        Assert.Equal("Score " + score, new string(storage, 0, builder.Length));
        cGlobalData.SetFormattedNumber(label, 1234567);
        Assert.Equal("1,234,567", label.text);
    }
}
