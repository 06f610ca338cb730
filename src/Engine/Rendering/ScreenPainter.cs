using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>Where a text sits in its rectangle: vertically upper, middle or lower; horizontally left, centre or right.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How an image is cut down to its fill amount.</summary>
public enum FillMethod
{
    /// <summary>A part of the width, from the left (origin 0) or the right (origin 1).</summary>
    Horizontal = 0,
    /// <summary>A part of the height, from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical = 1,
    /// <summary>A quarter turn around a corner: bottom left (origin 0), top left (1), top right (2) or bottom right (3).</summary>
    Radial90 = 2,
    /// <summary>A half turn around the middle of an edge: bottom (origin 0), left (1), top (2) or right (3).</summary>
    Radial180 = 3,
    /// <summary>A whole turn around the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360 = 4,
}

/// <summary>The part of a rectangle an image fills: <paramref name="amount"/> of it (0 to 1) cut by <paramref name="method"/>.</summary>
public readonly record struct ImageFill(FillMethod method, float amount, int origin = 0, bool clockwise = true)
{
    /// <summary>The whole rectangle.</summary>
    public static ImageFill Whole => new(FillMethod.Horizontal, 1f);
}

/// <summary>
/// Something drawn on top of the 3D scene, such as a canvas of the user interface. The picture draws every overlay
/// after the scene, lowest <see cref="sortingOrder"/> first (overlays of equal order in the order they were added, unless
/// <see cref="DrawsBefore"/> says otherwise), so a higher order covers a lower one.
/// </summary>
public interface IOverlayDrawer
{
    int sortingOrder { get; }
    void DrawOverlay(ScreenPainter painter);

    /// <summary>Whether this overlay goes under <paramref name="other"/>, of the same order, though added after it.</summary>
    bool DrawsBefore(IOverlayDrawer other) => false;
}

/// <summary>
/// Draws on the picture in screen pixels: x from the left, y from the bottom, the same space as screen points and
/// touches, whatever the picture's enlargement. Colours are multiplied by the alpha pushed with
/// <see cref="PushAlpha"/>; <see cref="PushClip"/> and <see cref="PushTransform"/> hold until their pop.
/// </summary>
public sealed class ScreenPainter : IDisposable
{
    private SKCanvas? m_Canvas;
    private readonly SKPaint m_Paint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPathBuilder m_Path = new();
    private readonly SKSamplingOptions m_Sampling = new(SKFilterMode.Linear);
    private float[] m_Alphas = new float[8];
    private int m_AlphaDepth;
    private int m_BaseSave;

    internal ScreenPainter() { }

    public void Dispose()
    {
        m_Paint.Dispose();
        m_Path.Dispose();
    }

    /// <summary>The screen's size in pixels.</summary>
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>The alpha every colour is multiplied by now.</summary>
    public float alpha => m_AlphaDepth == 0 ? 1f : m_Alphas[m_AlphaDepth - 1];

    private SKCanvas Canvas => m_Canvas ?? throw new InvalidOperationException("The painter draws only while a picture is made.");

    /// <summary>Starts drawing a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/> pixels, enlarged by <paramref name="scale"/>.</summary>
    internal void Begin(SKCanvas canvas, int screenWidth, int screenHeight, float scale)
    {
        m_Canvas = canvas;
        width = screenWidth;
        height = screenHeight;
        m_AlphaDepth = 0;
        m_BaseSave = canvas.Save();
        canvas.Scale(scale, -scale);
        canvas.Translate(0f, -screenHeight);
    }

    /// <summary>Drops whatever one drawer left pushed, so the next one starts clean.</summary>
    internal void Reset()
    {
        m_AlphaDepth = 0;
        Canvas.RestoreToCount(m_BaseSave + 1);
    }

    internal void End()
    {
        Canvas.RestoreToCount(m_BaseSave);
        m_Canvas = null;
    }

    /// <summary>Multiplies every colour by <paramref name="factor"/> (and by what was pushed before) until <see cref="PopAlpha"/>.</summary>
    public void PushAlpha(float factor)
    {
        if (m_AlphaDepth == m_Alphas.Length) Array.Resize(ref m_Alphas, m_Alphas.Length * 2);
        m_Alphas[m_AlphaDepth] = alpha * Math.Clamp(factor, 0f, 1f);
        m_AlphaDepth++;
    }

    public void PopAlpha()
    {
        if (m_AlphaDepth == 0) throw new InvalidOperationException("PopAlpha without PushAlpha.");
        m_AlphaDepth--;
    }

    /// <summary>Draws only inside <paramref name="rect"/> (and inside earlier clips) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        var canvas = Canvas;
        canvas.Save();
        canvas.ClipRect(ToSk(rect), SKClipOperation.Intersect, antialias: false);
    }

    public void PopClip() => Restore();

    /// <summary>Places what is drawn next through <paramref name="transform"/> (in screen pixels) until <see cref="PopTransform"/>.</summary>
    public void PushTransform(Matrix3x2 transform)
    {
        var canvas = Canvas;
        canvas.Save();
        var m = new SKMatrix(transform.M11, transform.M21, transform.M31, transform.M12, transform.M22, transform.M32, 0f, 0f, 1f);
        canvas.Concat(in m);
    }

    public void PopTransform() => Restore();

    private void Restore()
    {
        var canvas = Canvas;
        if (canvas.SaveCount <= m_BaseSave + 1) throw new InvalidOperationException("Pop without a matching push.");
        canvas.Restore();
    }

    /// <summary>Fills <paramref name="rect"/> with <paramref name="color"/>.</summary>
    public void FillRect(Rect rect, Color color) => FillRect(rect, color, ImageFill.Whole);

    /// <summary>Fills <paramref name="rect"/> with <paramref name="color"/>, cut down to <paramref name="fill"/>.</summary>
    public void FillRect(Rect rect, Color color, ImageFill fill)
    {
        if (!Visible(rect, color)) return;
        var canvas = Canvas;
        int save = BeginFill(rect, fill);
        if (save < 0) return;
        m_Paint.Color = ToSk(color);
        canvas.DrawRect(ToSk(rect), m_Paint);
        canvas.RestoreToCount(save);
    }

    /// <summary>Draws the whole of <paramref name="texture"/> stretched over <paramref name="rect"/>, its pixels multiplied by <paramref name="tint"/>.</summary>
    public void DrawTexture(Rect rect, Texture2D? texture, Color tint) => DrawTexture(rect, texture, s_WholeTexture, tint, ImageFill.Whole);

    /// <summary>
    /// Draws the part <paramref name="uv"/> of <paramref name="texture"/> (in fractions of its size, from its lower left
    /// corner) stretched over <paramref name="rect"/>, its pixels multiplied by <paramref name="tint"/>, cut down to
    /// <paramref name="fill"/>. A texture without pixels (or none) fills the rectangle with the tint, as a plain image does.
    /// </summary>
    public void DrawTexture(Rect rect, Texture2D? texture, Rect uv, Color tint, ImageFill fill)
    {
        var image = texture?.Image;
        if (image is null)
        {
            FillRect(rect, tint, fill);
            return;
        }
        if (!Visible(rect, tint)) return;
        var canvas = Canvas;
        int save = BeginFill(rect, fill);
        if (save < 0) return;
        // Texture rows run top first; the painter's y runs up, so the picture is turned over about the rectangle's middle.
        canvas.Translate(0f, rect.yMin + rect.yMax);
        canvas.Scale(1f, -1f);
        var tinted = ToSk(tint);
        m_Paint.Color = SKColors.White;
        using var filter = tinted == SKColors.White ? null : SKColorFilter.CreateBlendMode(tinted, SKBlendMode.Modulate);
        m_Paint.ColorFilter = filter;
        var source = new SKRect(uv.xMin * image.Width, (1f - uv.yMax) * image.Height, uv.xMax * image.Width, (1f - uv.yMin) * image.Height);
        canvas.DrawImage(image, source, ToSk(rect), m_Sampling, m_Paint);
        m_Paint.ColorFilter = null;
        canvas.RestoreToCount(save);
    }

    /// <summary>A line of <paramref name="width"/> pixels from <paramref name="from"/> to <paramref name="to"/>, its colour running from <paramref name="fromColor"/> to <paramref name="toColor"/>.</summary>
    public void DrawLine(Vector2 from, Vector2 to, Color fromColor, Color toColor, float width = 1f)
    {
        if (width <= 0f || (fromColor.a * alpha <= 0f && toColor.a * alpha <= 0f)) return;
        var canvas = Canvas;
        var start = ToSk(fromColor);
        var end = ToSk(toColor);
        m_Paint.Style = SKPaintStyle.Stroke;
        m_Paint.StrokeWidth = width;
        using var gradient = start == end ? null : SKShader.CreateLinearGradient(new SKPoint(from.X, from.Y), new SKPoint(to.X, to.Y), [start, end], SKShaderTileMode.Clamp);
        m_Paint.Shader = gradient;
        m_Paint.Color = gradient is null ? start : SKColors.White;
        canvas.DrawLine(from.X, from.Y, to.X, to.Y, m_Paint);
        m_Paint.Shader = null;
        m_Paint.Style = SKPaintStyle.Fill;
    }

    private static readonly Rect s_WholeTexture = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Draws <paramref name="text"/> in the engine's font at <paramref name="fontSize"/> pixels, placed in
    /// <paramref name="rect"/> by <paramref name="alignment"/>, wrapped at the rectangle's width when
    /// <paramref name="wrap"/> is set, and kept inside the rectangle.
    /// </summary>
    public void DrawText(Rect rect, ReadOnlySpan<char> text, Color color, float fontSize, TextAnchor alignment, bool wrap = true)
    {
        if (text.IsEmpty || fontSize <= 0f || !Visible(rect, color)) return;
        var canvas = Canvas;
        int save = canvas.Save();
        canvas.ClipRect(ToSk(rect), SKClipOperation.Intersect, antialias: false);
        m_Paint.Color = ToSk(color);

        int maxCharacters = wrap ? BitmapFont.MaxCharacters(rect.width, fontSize) : int.MaxValue;
        float lineHeight = BitmapFont.LineHeight(fontSize);
        int lines = 0;
        for (int position = 0; BitmapFont.NextLine(text, ref position, maxCharacters, out _, out _);) lines++;
        int row = (int)alignment / 3, column = (int)alignment % 3;
        float block = lines * lineHeight;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.yMax - 0.5f * (rect.height - block),
            _ => rect.yMin + block,
        };

        int line = 0;
        for (int position = 0; BitmapFont.NextLine(text, ref position, maxCharacters, out int start, out int length); line++)
        {
            float lineWidth = BitmapFont.Width(length, fontSize);
            float left = column switch
            {
                0 => rect.xMin,
                1 => rect.xMin + 0.5f * (rect.width - lineWidth),
                _ => rect.xMax - lineWidth,
            };
            float baseline = top - (line + 1) * lineHeight + BitmapFont.BaselineCells * BitmapFont.Cell(fontSize);
            DrawLine(canvas, text.Slice(start, length), left, baseline, BitmapFont.Cell(fontSize));
        }
        canvas.RestoreToCount(save);
    }

    /// <summary>One line of glyphs from <paramref name="left"/> on <paramref name="baseline"/>: each run of filled cells in a glyph row is one rectangle.</summary>
    private void DrawLine(SKCanvas canvas, ReadOnlySpan<char> text, float left, float baseline, float cell)
    {
        float advance = BitmapFont.AdvanceCells * cell;
        for (int i = 0; i < text.Length; i++)
        {
            ulong glyph = BitmapFont.Glyph(text[i]);
            if (glyph == 0) continue;
            float x0 = left + i * advance;
            for (int r = 0; r < BitmapFont.GlyphRows; r++)
            {
                int bits = BitmapFont.Row(glyph, r);
                if (bits == 0) continue;
                // Row r spans from (RowsAboveBaseline - r) cells above the baseline down one cell.
                float yTop = baseline + (BitmapFont.RowsAboveBaseline - r) * cell;
                int c = 0;
                while (c < BitmapFont.GlyphColumns)
                {
                    if ((bits >> (BitmapFont.GlyphColumns - 1 - c) & 1) == 0)
                    {
                        c++;
                        continue;
                    }
                    int runStart = c;
                    while (c < BitmapFont.GlyphColumns && (bits >> (BitmapFont.GlyphColumns - 1 - c) & 1) != 0) c++;
                    canvas.DrawRect(new SKRect(x0 + runStart * cell, yTop - cell, x0 + c * cell, yTop), m_Paint);
                }
            }
        }
    }

    private bool Visible(Rect rect, Color color) => rect.width > 0f && rect.height > 0f && color.a * alpha > 0f;

    /// <summary>Saves the canvas and clips it to the filled part of <paramref name="rect"/>; -1 when nothing is filled.</summary>
    private int BeginFill(Rect rect, ImageFill fill)
    {
        var canvas = Canvas;
        float amount = Math.Clamp(fill.amount, 0f, 1f);
        if (amount <= 0f) return -1;
        int save = canvas.Save();
        if (amount >= 1f) return save;
        switch (fill.method)
        {
            case FillMethod.Horizontal:
                float w = rect.width * amount;
                canvas.ClipRect(ToSk(fill.origin == 1 ? new Rect(rect.xMax - w, rect.y, w, rect.height) : rect with { width = w }), SKClipOperation.Intersect, antialias: true);
                break;
            case FillMethod.Vertical:
                float h = rect.height * amount;
                canvas.ClipRect(ToSk(fill.origin == 1 ? new Rect(rect.x, rect.yMax - h, rect.width, h) : rect with { height = h }), SKClipOperation.Intersect, antialias: true);
                break;
            default:
                using (var sector = Sector(rect, fill, amount))
                    canvas.ClipPath(sector, SKClipOperation.Intersect, antialias: true);
                break;
        }
        return save;
    }

    /// <summary>
    /// The sector a radial fill shows, reaching past the rectangle's corners. A whole turn goes around the centre from
    /// the origin's edge; a half turn around the origin edge's middle and a quarter turn around the origin corner each
    /// sweep the rectangle's side of that point, clockwise from its one end or counter-clockwise from the other.
    /// </summary>
    private SKPath Sector(Rect rect, ImageFill fill, float amount)
    {
        const int StepsPerTurn = 72;
        int origin = fill.origin & 3;
        Vector2 pivot;
        float start, span;
        if (fill.method == FillMethod.Radial360)
        {
            pivot = rect.center;
            span = 2f * MathF.PI;
            start = origin switch { 0 => -0.5f * MathF.PI, 1 => 0f, 2 => 0.5f * MathF.PI, _ => MathF.PI };
        }
        else
        {
            bool half = fill.method == FillMethod.Radial180;
            span = half ? MathF.PI : 0.5f * MathF.PI;
            pivot = (half, origin) switch
            {
                (true, 0) => new Vector2(rect.center.X, rect.yMin),
                (true, 1) => new Vector2(rect.xMin, rect.center.Y),
                (true, 2) => new Vector2(rect.center.X, rect.yMax),
                (true, _) => new Vector2(rect.xMax, rect.center.Y),
                (false, 0) => new Vector2(rect.xMin, rect.yMin),
                (false, 1) => new Vector2(rect.xMin, rect.yMax),
                (false, 2) => new Vector2(rect.xMax, rect.yMax),
                (false, _) => new Vector2(rect.xMax, rect.yMin),
            };
            // The counter-clockwise end of the side the sector sweeps: right of a lower pivot, below a left one, and so on.
            float low = origin switch { 0 => 0f, 1 => -0.5f * MathF.PI, 2 => -MathF.PI, _ => 0.5f * MathF.PI };
            start = fill.clockwise ? low + span : low;
        }
        float radius = new Vector2(rect.width, rect.height).Length();
        float sweep = (fill.clockwise ? -span : span) * amount;
        int steps = Math.Max(1, (int)MathF.Ceiling(StepsPerTurn * amount * span / (2f * MathF.PI)));
        var path = m_Path;
        path.MoveTo(pivot.X, pivot.Y);
        for (int i = 0; i <= steps; i++)
        {
            float angle = start + sweep * i / steps;
            path.LineTo(pivot.X + radius * MathF.Cos(angle), pivot.Y + radius * MathF.Sin(angle));
        }
        path.Close();
        return path.Detach();
    }

    private static SKRect ToSk(Rect r) => new(r.xMin, r.yMin, r.xMax, r.yMax);

    private SKColor ToSk(Color c)
    {
        Color32 c32 = c.WithAlphaTimes(alpha);
        return new SKColor(c32.r, c32.g, c32.b, c32.a);
    }
}
