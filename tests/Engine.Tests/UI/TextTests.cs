using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class TextTests : WorldTest
{
    /// <summary>
    /// A 20-point text (glyphs 12 wide, lines 24 high) in a 480 × 100 box whose upper-left corner is at (100, 500) on the
    /// screen: 40 glyphs to a line.
    /// </summary>
    private RichText Paragraph(string markup, TextAnchor alignment = TextAnchor.UpperLeft, float width = 480f)
    {
        var canvas = UIRig.Canvas();
        var text = UIRig.Element(canvas.sceneObject, "Body", new Rect(100f, 400f, width, 100f)).sceneObject.AddComponent<RichText>();
        text.fontSize = 20;
        text.alignment = alignment;
        text.text = markup;
        return text;
    }

    /// <summary>The screen point in the middle of glyph <paramref name="column"/> of line <paramref name="line"/> of a left-aligned paragraph.</summary>
    private static Vector2 Glyph(int column, int line = 0) => new(100f + 12f * column + 6f, 500f - 24f * line - 12f);

    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(8, 0, "")]
    [InlineData(9, 0, "ZVPolicy")]
    [InlineData(22, 0, "ZVPolicy")]
    [InlineData(23, 0, "")]
    [InlineData(32, 0, "Terms")]
    [InlineData(1, 1, "Terms")]
    [InlineData(3, 1, "")]
    [InlineData(0, 3, "")]
    public void The_link_under_a_point_is_found_by_its_id(int column, int line, string expected)
    {
        // "Read our privacy policy and the terms of service." lays out as
        // "Read our privacy policy and the terms of " / "service." once its 41st glyph wraps.
        var text = Paragraph("Read our <link=\"ZVPolicy\"><b>privacy policy</b></link> and the <link=Terms>terms of se</link>rvice.");

        int index = text.FindIntersectingLink(Glyph(column, line), null);

        Assert.Equal(expected, index < 0 ? "" : text.GetLinkId(index));
        Assert.Equal("Read our privacy policy and the terms of service.", new string(text.visibleCharacters));
    }

    [Fact]
    public void Alignment_moves_the_link_with_its_line()
    {
        var text = Paragraph("<link=a>ab</link>", TextAnchor.MiddleRight);

        // Two glyphs at the right edge, the line centred in the 100-high box.
        Assert.Equal(0, text.FindIntersectingLink(new Vector2(580f - 5f, 450f), null));
        Assert.Equal(-1, text.FindIntersectingLink(Glyph(0), null));
    }

    /// <summary>
    /// A right-to-left line comes in display order, turned round whole; when it wraps, its lines read top to bottom in
    /// the sentence's order, each in display order, a left-to-right run cut by the break included, and its link is
    /// found where its words are drawn. The lines are given as they are drawn, left to right.
    /// </summary>
    [Theory]
    // "השגתי 5000 ב-Velvet Comet!" in 20 glyphs: "השגתי 5000 ב-Velvet" / "Comet!".
    [InlineData("!Velvet Comet-ב 5000 יתגשה", 240f, new[] { "Velvet-ב 5000 יתגשה", "!Comet" })]
    // "אנו משתמשים (בנתונים) כדי לשפר" in 12 glyphs: "אנו משתמשים" / "(בנתונים) כדי" / "לשפר".
    [InlineData("רפשל ידכ (םינותנב) םישמתשמ ונא", 156f, new[] { "םישמתשמ ונא", "ידכ (םינותנב)", "רפשל" })]
    public void A_right_to_left_line_that_wraps_reads_top_to_bottom(string shown, float width, string[] lines)
    {
        var text = Paragraph(shown, width: width);

        Assert.Equal(lines, DrawnLines(text).Select(line => line.Trim()));
    }

    /// <summary>
    /// A line feed starts a line; a line holds the glyphs that fit in the box and not one more, the word that does not
    /// fit carried over whole; a text set to overflow keeps its line however narrow the box; a right-to-left line that
    /// wraps keeps its trailing blank at its end, after its words as they are drawn. The lines are given as they are
    /// drawn, left to right, blanks included.
    /// </summary>
    [Theory]
    [InlineData("Best\nscore", 480f, HorizontalWrapMode.Wrap, new[] { "Best", "score" })]
    [InlineData("Play again", 120f, HorizontalWrapMode.Wrap, new[] { "Play again" })]
    [InlineData("Play again", 108f, HorizontalWrapMode.Wrap, new[] { "Play ", "again" })]
    [InlineData("Play again", 60f, HorizontalWrapMode.Overflow, new[] { "Play again" })]
    // "שחק שוב" in 4 glyphs: "שחק " / "שוב".
    [InlineData("בוש קחש", 48f, HorizontalWrapMode.Wrap, new[] { "קחש ", "בוש" })]
    public void A_text_is_drawn_in_the_lines_its_box_and_line_feeds_give(string shown, float width, HorizontalWrapMode overflow, string[] lines)
    {
        var text = Paragraph(shown, width: width);
        text.horizontalOverflow = overflow;

        Assert.Equal(lines, DrawnLines(text));
    }

    [Fact]
    public void A_text_wraps_again_when_its_box_changes_width()
    {
        var text = Paragraph("Play again", width: 120f);
        Assert.Equal(["Play again"], DrawnLines(text));

        text.rectTransform.sizeDelta = new Vector2(108f, 100f);
        Assert.Equal(["Play ", "again"], DrawnLines(text));

        text.rectTransform.sizeDelta = new Vector2(120f, 100f);
        Assert.Equal(["Play again"], DrawnLines(text));
    }

    /// <summary>The drawn characters line by line, top to bottom, each line left to right as the layout places them; line feeds left out.</summary>
    private static IEnumerable<string> DrawnLines(Text text) =>
        Enumerable.Range(0, text.visibleCharacters.Length)
            .Select(i => (Character: text.visibleCharacters[i], Found: text.TryGetCharacterRect(i, out var box), Box: box))
            .Where(g => g.Character != '\n')
            .GroupBy(g => g.Box.yMin).OrderByDescending(line => line.Key)
            .Select(line => new string(line.OrderBy(g => g.Box.xMin).Select(g => g.Character).ToArray()));

    [Fact]
    public void A_link_in_a_right_to_left_line_that_wraps_is_found_where_its_words_are_drawn()
    {
        // "קראו את <link=p>מדיניות הפרטיות</link> עכשיו" in 16 glyphs: "קראו את מדיניות" / "הפרטיות עכשיו".
        var text = Paragraph("וישכע <link=p>תויטרפה תוינידמ</link> תא וארק", width: 192f);

        Assert.Equal(0, text.FindIntersectingLink(Glyph(0), null));
        Assert.Equal(-1, text.FindIntersectingLink(Glyph(8), null));
        Assert.Equal(0, text.FindIntersectingLink(Glyph(12, 1), null));
        Assert.Equal(-1, text.FindIntersectingLink(Glyph(3, 1), null));
    }

    [Fact]
    public void Unknown_tags_show_as_written_and_plain_texts_show_every_tag()
    {
        var text = Paragraph("<color=#FF0000>1 <x> 2</color>");
        text.supportRichText = true;
        Assert.Equal("1 <x> 2", new string(text.visibleCharacters));

        text.supportRichText = false;
        Assert.Equal("<color=#FF0000>1 <x> 2</color>", new string(text.visibleCharacters));
    }

    [Fact]
    public void Text_set_from_a_character_buffer_makes_no_string_until_one_is_read()
    {
        var text = Paragraph("");
        var buffer = new char[32];
        int length = 0;
        void Write(int n) => n.TryFormat(buffer, out length, default, System.Globalization.CultureInfo.InvariantCulture);
        Write(1);
        text.SetText(buffer, length);
        _ = text.preferredWidth;

        long allocated = Allocations.Least(() =>
        {
            for (int score = 100; score < 1100; score++)
            {
                Write(score);
                text.SetText(buffer, length);
                _ = text.preferredWidth;
                _ = text.preferredHeight;
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal("1099", text.text);
        Assert.Equal(48f, text.preferredWidth, 3);
        text.SetText("12".AsSpan());
        Assert.Equal("12", text.text);
    }
}
