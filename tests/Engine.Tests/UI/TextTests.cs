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
    private RichText Paragraph(string markup, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = UIRig.Canvas();
        var text = UIRig.Element(canvas.sceneObject, "Body", new Rect(100f, 400f, 480f, 100f)).sceneObject.AddComponent<RichText>();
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
