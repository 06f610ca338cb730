/*
 * Checks the text measuring and glyph lookup of BitmapFont, which need no world.
 */
namespace Engine.Tests.Rendering;

public sealed class BitmapFontTests
{
    /// <summary>
    /// Four characters at 6 px make 24, yet 23 holds them, because the gap after a line's last
    /// character is not counted. Ten letters without a space thus split 4, 4, 2. Empty text still
    /// takes one line, and a trailing newline opens another.
    /// </summary>
    [Theory]
    [InlineData("", 100f, 1, 0)]
    [InlineData("HELLO", 100f, 1, 5)]
    [InlineData("HELLO WORLD", 41f, 2, 5)]
    [InlineData("HELLO WORLD", 70f, 1, 11)]
    [InlineData("A\nBC\n", 100f, 3, 2)]
    [InlineData("ABCDEFGHIJ", 23f, 3, 4)]
    [InlineData("AB    CD", 11f, 2, 2)]
    public void A_text_wraps_into_lines_at_word_breaks(string text, float maxWidth, int lines, int widestCharacters)
    {
        // 10 px text: 6 px per character, 12 px per line.
        var size = BitmapFont.Measure(text, 10f, maxWidth);

        Assert.Equal(lines * 12f, size.Y);
        Assert.Equal(BitmapFont.Width(widestCharacters, 10f), size.X);
    }

    [Theory]
    [InlineData('É', 'E')]
    [InlineData('ñ', 'n')]
    [InlineData('ü', 'u')]
    public void An_accented_letter_is_drawn_as_its_base_letter(char accented, char plain) =>
        Assert.Equal(BitmapFont.Glyph(plain), BitmapFont.Glyph(accented));

    [Fact]
    public void Every_printable_character_has_its_own_glyph_and_others_a_box()
    {
        // One set spans both alphabets, and Add returns false for a glyph already in it, so a
        // Hebrew letter may not match a Latin one either.
        var seen = new HashSet<ulong>();
        for (char c = '!'; c <= '~'; c++) Assert.True(seen.Add(BitmapFont.Glyph(c)), $"'{c}' looks like another character");
        // The Hebrew letters, alef to tav with the final forms, for the right-to-left language.
        for (char c = '\u05D0'; c <= '\u05EA'; c++) Assert.True(seen.Add(BitmapFont.Glyph(c)), $"'{c}' looks like another character");
        Assert.Equal(0UL, BitmapFont.Glyph(' '));
        var box = BitmapFont.Glyph('\u4E2D');
        Assert.NotEqual(0UL, box);
        Assert.DoesNotContain(box, seen);
    }
}
