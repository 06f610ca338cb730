/*
 * Checks the 2D painter by drawing through an overlay on a black screen and reading pixels back.
 * Draw wraps a drawing action in a TestOverlay, adds it to the current world, takes a screenshot
 * and removes it again. Tests about several overlays add them directly, because their order and
 * their effect on each other are what is checked. Coordinates start at the lower left, both in the
 * painter's rectangles and in the pixels read.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>An overlay that draws what a test gives it.</summary>
internal sealed class TestOverlay(int order, Action<ScreenPainter> draw) : IOverlayDrawer
{
    public int sortingOrder => order;
    public void DrawOverlay(ScreenPainter painter) => draw(painter);
}

/// <summary>
/// xUnit doesn't run the classes of one collection in parallel with each other. The tests reach the
/// world through static members such as World.Current, so two running at once could draw into each
/// other's picture.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenPainterTests : WorldTest
{
    private static readonly Color32 s_Black = new(0, 0, 0);
    private static readonly Color32 s_White = new(255, 255, 255);

    /// <summary>A small screen with no camera: the picture starts black.</summary>
    public ScreenPainterTests() => m_World.World.Screen.SetResolution(100, 80);

    /// <summary>
    /// The overlay is removed in a finally block, so a capture that throws doesn't leave it in the
    /// world. The capture is taken at once, so no world step is needed.
    /// </summary>
    private static Texture2D Draw(Action<ScreenPainter> draw, int superSize = 1)
    {
        var overlay = new TestOverlay(0, draw);
        World.Current.Rendering.AddOverlay(overlay);
        try { return ScreenCapture.CaptureScreenshotAsTexture(superSize); }
        finally { World.Current.Rendering.RemoveOverlay(overlay); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_filled_rectangle_covers_exactly_its_rectangle(int superSize)
    {
        var rect = new Rect(10, 20, 30, 40);
        var picture = Draw(p => p.FillRect(rect, Color.white), superSize);

        int s = superSize;
        // Inside on every edge, and one pixel outside each edge.
        Assert.Equal(s_White, picture.GetPixel(10 * s, 20 * s));
        Assert.Equal(s_White, picture.GetPixel(40 * s - 1, 60 * s - 1));
        Assert.Equal(s_White, picture.GetPixel(10 * s, 60 * s - 1));
        Assert.Equal(s_White, picture.GetPixel(40 * s - 1, 20 * s));
        Assert.Equal(s_Black, picture.GetPixel(10 * s - 1, 30 * s));
        Assert.Equal(s_Black, picture.GetPixel(40 * s, 30 * s));
        Assert.Equal(s_Black, picture.GetPixel(20 * s, 20 * s - 1));
        Assert.Equal(s_Black, picture.GetPixel(20 * s, 60 * s));
        // Counts the whole picture, 1200 pixels at single size and 4800 at double, which catches
        // white pixels away from the edges sampled above.
        int covered = picture.GetPixels32().Count(p => p == s_White);
        Assert.Equal(30 * 40 * s * s, covered);
    }

    /// <summary>
    /// Each case holds a description, a fill, a point that must be filled and one that must stay
    /// empty. For example, a vertical fill of 0.25 covers 15 of the 60 rows: from the bottom, row 7
    /// is filled and row 16 is not, and from the top, rows 45 to 59 are filled, so 52 is and 43 is
    /// not. Half of a 90 degree turn ends on the diagonal, so (15, 45) and (45, 15) lie on opposite
    /// sides of it.
    /// </summary>
    public static TheoryData<string, ImageFill, Vector2, Vector2> FillCases => new()
    {
        { "left half", new ImageFill(FillMethod.Horizontal, 0.5f), new(15, 30), new(45, 30) },
        { "right half", new ImageFill(FillMethod.Horizontal, 0.5f, origin: 1), new(45, 30), new(15, 30) },
        { "bottom quarter", new ImageFill(FillMethod.Vertical, 0.25f), new(30, 7), new(30, 16) },
        { "top quarter", new ImageFill(FillMethod.Vertical, 0.25f, origin: 1), new(30, 52), new(30, 43) },
        { "quarter turn clockwise from the top", new ImageFill(FillMethod.Radial360, 0.25f, origin: 2), new(45, 45), new(15, 45) },
        { "quarter turn counter-clockwise from the top", new ImageFill(FillMethod.Radial360, 0.25f, origin: 2, clockwise: false), new(15, 45), new(45, 45) },
        { "three quarters clockwise from the bottom", new ImageFill(FillMethod.Radial360, 0.75f), new(45, 45), new(45, 15) },
        { "half a quarter turn clockwise about the lower left corner", new ImageFill(FillMethod.Radial90, 0.5f), new(15, 45), new(45, 15) },
        { "half a quarter turn counter-clockwise about the lower left corner", new ImageFill(FillMethod.Radial90, 0.5f, clockwise: false), new(45, 15), new(15, 45) },
        { "half a quarter turn clockwise about the upper right corner", new ImageFill(FillMethod.Radial90, 0.5f, origin: 2), new(45, 15), new(15, 45) },
        { "half a half turn clockwise about the bottom edge", new ImageFill(FillMethod.Radial180, 0.5f), new(15, 30), new(45, 30) },
        { "half a half turn clockwise about the top edge", new ImageFill(FillMethod.Radial180, 0.5f, origin: 2), new(45, 30), new(15, 30) },
        { "half a half turn counter-clockwise about the left edge", new ImageFill(FillMethod.Radial180, 0.5f, origin: 1, clockwise: false), new(30, 15), new(30, 45) },
        { "nothing", new ImageFill(FillMethod.Horizontal, 0f), new(-1, -1), new(30, 30) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void A_fill_amount_cuts_the_rectangle_down(string description, ImageFill fill, Vector2 filled, Vector2 empty)
    {
        // The rectangle spans 0..60 both ways; its centre is (30, 30).
        var picture = Draw(p => p.FillRect(new Rect(0, 0, 60, 60), Color.white, fill));

        // A negative X marks a case without a filled point, as for a fill amount of zero, and
        // there only the empty point is checked.
        if (filled.X >= 0) Assert.True(picture.GetPixel((int)filled.X, (int)filled.Y) == s_White, description);
        Assert.True(picture.GetPixel((int)empty.X, (int)empty.Y) == s_Black, description);
    }

    [Fact]
    public void Pushed_alphas_multiply_until_popped()
    {
        var picture = Draw(p =>
        {
            p.PushAlpha(0.5f);
            p.FillRect(new Rect(0, 0, 10, 10), Color.white);
            p.PushAlpha(0.5f);
            p.FillRect(new Rect(20, 0, 10, 10), Color.white);
            p.PopAlpha();
            p.PopAlpha();
            p.FillRect(new Rect(40, 0, 10, 10), Color.white);
        });

        // White at alpha 0.5 over black gives about 127.5, and at 0.5 * 0.5 about 63.75. The
        // ranges leave room for rounding. The third square must be pure white again once both
        // alphas are popped.
        Assert.InRange(picture.GetPixel(5, 5).r, 126, 129);
        Assert.InRange(picture.GetPixel(25, 5).r, 62, 65);
        Assert.Equal(s_White, picture.GetPixel(45, 5));
    }

    [Fact]
    public void A_texture_is_drawn_the_right_way_up_and_tinted()
    {
        // Row 0 of a texture is its bottom row, so red belongs at the lower left and blue at the
        // upper left. An upside-down drawing would swap red with blue.
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, new Color32(255, 0, 0));
        texture.SetPixel(1, 0, new Color32(0, 255, 0));
        texture.SetPixel(0, 1, new Color32(0, 0, 255));
        texture.SetPixel(1, 1, new Color32(255, 255, 255));

        var picture = Draw(p =>
        {
            p.DrawTexture(new Rect(0, 0, 40, 40), texture, Color.white);
            p.DrawTexture(new Rect(50, 0, 40, 40), texture, new Color(0.5f, 1f, 1f));
        });

        // Each texel covers 20 by 20 pixels. The samples lie 5 pixels from the outer edges, away
        // from the middle where neighbouring texels meet and could blend.
        Assert.Equal(new Color32(255, 0, 0), picture.GetPixel(5, 5));
        Assert.Equal(new Color32(0, 255, 0), picture.GetPixel(35, 5));
        Assert.Equal(new Color32(0, 0, 255), picture.GetPixel(5, 35));
        Assert.Equal(s_White, picture.GetPixel(35, 35));
        // This is the white texel of the second drawing, at 50 + 35. The tint halves its red to
        // about 127.5 and leaves green at 255.
        Assert.InRange(picture.GetPixel(85, 35).r, 126, 129);
        Assert.Equal(255, picture.GetPixel(85, 35).g);
    }

    [Fact]
    public void A_texture_without_pixels_fills_its_rectangle_with_the_tint()
    {
        var picture = Draw(p => p.DrawTexture(new Rect(10, 10, 20, 20), new Texture2D("icon"), Color.white));

        Assert.Equal(s_White, picture.GetPixel(15, 15));
        Assert.Equal(s_Black, picture.GetPixel(35, 15));
    }

    /// <summary>
    /// Taken from the enum itself, so a member added to it becomes a test case without a change
    /// here.
    /// </summary>
    public static TheoryData<TextAnchor> Anchors => new(Enum.GetValues<TextAnchor>());

    [Theory]
    [MemberData(nameof(Anchors))]
    public void A_text_draws_inside_its_rectangle_where_its_alignment_puts_it(TextAnchor anchor)
    {
        var rect = new Rect(10, 10, 80, 60);
        var picture = Draw(p => p.DrawText(rect, "Hi gyp", Color.white, 10f, anchor));

        // The limits start reversed, so the first drawn pixel sets all four. If nothing is drawn,
        // maxX stays below minX and the assert after the loop fails.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int y = 0; y < picture.height; y++)
        {
            for (int x = 0; x < picture.width; x++)
            {
                if (picture.GetPixel(x, y) == s_Black) continue;
                Assert.True(rect.Contains(new Vector2(x, y)), $"pixel ({x}, {y}) lies outside the text's rectangle");
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
            }
        }
        Assert.True(maxX > minX, "the text drew nothing");
        // The text (about 35 by 12 pixels) hugs the sides its alignment names and is centred otherwise.
        int row = (int)anchor / 3, column = (int)anchor % 3;
        float middleX = 0.5f * (minX + maxX), middleY = 0.5f * (minY + maxY);
        // The anchors count row by row from the upper left, so 5 is row 1 and column 2: centred in
        // height and to the right. The middle of its pixels must then lie at x = 70 to 90 and y =
        // 35 to 45, in a rectangle that spans 10 to 90 across and 10 to 70 up.
        Assert.InRange(middleX, column switch { 0 => 10f, 1 => 45f, _ => 70f }, column switch { 0 => 30f, 1 => 55f, _ => 90f });
        Assert.InRange(middleY, row switch { 0 => 55f, 1 => 35f, _ => 10f }, row switch { 0 => 70f, 1 => 45f, _ => 25f });
    }

    [Fact]
    public void A_long_text_wraps_at_its_rectangle_width_and_is_cut_at_its_edges()
    {
        var rect = new Rect(0, 40, 40, 40);
        // Four words of three letters at 10 px (6 px per letter): two fit on a line of 40 px.
        var picture = Draw(p => p.DrawText(rect, "AAA BBB CCC DDDDDDDDDDDD", Color.white, 10f, TextAnchor.UpperLeft));

        // Tells whether anything is drawn in the rows from y0 up to but not including y1, within
        // the rectangle's 40 columns.
        bool LineLit(int y0, int y1)
        {
            for (int y = y0; y < y1; y++)
            {
                for (int x = 0; x < 40; x++)
                    if (picture.GetPixel(x, y) != s_Black) return true;
            }
            return false;
        }
        // The rectangle's top is at y = 80 and the lines are taken as 12 pixels high, so the first
        // is in rows 68 to 79 and the next ones lie below it.
        Assert.True(LineLit(68, 80), "first line");
        Assert.True(LineLit(56, 68), "second line");
        Assert.True(LineLit(44, 56), "third line");
        // The last word has twelve letters, 72 pixels at 6 each, and can't fit in 40 by wrapping
        // between words. What sticks out must be cut, so the columns from 40 on stay black.
        for (int y = 0; y < picture.height; y++)
        {
            for (int x = 40; x < picture.width; x++)
                Assert.Equal(s_Black, picture.GetPixel(x, y));
        }
    }

    [Theory]
    [InlineData(1, 5, true)]
    [InlineData(5, 1, false)]
    public void Overlays_draw_by_sorting_order_whatever_order_they_were_added_in(int firstOrder, int secondOrder, bool secondOnTop)
    {
        var rendering = m_World.World.Rendering;
        rendering.AddOverlay(new TestOverlay(firstOrder, p => p.FillRect(new Rect(0, 0, 60, 60), Color.red)));
        // The squares overlap from 30 to 60 both ways. The pixels at (10, 10) and (80, 65) belong
        // to one overlay each and show that both were drawn, while (45, 45) shows which came last.
        rendering.AddOverlay(new TestOverlay(secondOrder, p => p.FillRect(new Rect(30, 30, 60, 40), Color.green)));

        var picture = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal(new Color32(255, 0, 0), picture.GetPixel(10, 10));
        Assert.Equal(new Color32(0, 255, 0), picture.GetPixel(80, 65));
        Assert.Equal(secondOnTop ? new Color32(0, 255, 0) : new Color32(255, 0, 0), picture.GetPixel(45, 45));
    }

    [Fact]
    public void An_overlay_that_fails_is_logged_and_leaves_no_state_to_the_next()
    {
        var rendering = m_World.World.Rendering;
        rendering.AddOverlay(new TestOverlay(0, p =>
        {
            // Leaves an alpha of zero and a clip of one pixel pushed when it throws. If either
            // carried over, the next overlay's white would not reach the pixel at (50, 40).
            p.PushAlpha(0f);
            p.PushClip(new Rect(0, 0, 1, 1));
            throw new InvalidOperationException("broken canvas");
        }));
        rendering.AddOverlay(new TestOverlay(1, p => p.FillRect(new Rect(0, 0, 100, 80), Color.white)));

        var picture = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal(s_White, picture.GetPixel(50, 40));
        // The exception doesn't come out of the capture call. Its message is found in the log
        // instead.
        Assert.True(m_World.Log.Contains("broken canvas"));
    }
}
