using System.Numerics;

namespace Engine.UI;

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

/// <summary>Glyph measures of the typeface texts are laid out in, in ems (multiples of the font size).</summary>
public interface ITextMetrics
{
    float Advance(char c);
    float lineHeight { get; }
}

/// <summary>
/// The typeface measures UI texts are laid out with: by default the engine's bitmap font, the one texts are drawn in,
/// so that layout and picture agree.
/// </summary>
public static class TextMetrics
{
    private sealed class BitmapFace : ITextMetrics
    {
        public float Advance(char c) => c == '\n' ? 0f : BitmapFont.AdvanceCells / BitmapFont.CellsPerEm;
        public float lineHeight => BitmapFont.LineCells / BitmapFont.CellsPerEm;
    }

    /// <summary>The measures of <see cref="BitmapFont"/>.</summary>
    public static readonly ITextMetrics BitmapFontFace = new BitmapFace();

    public static ITextMetrics Current { get; set; } = BitmapFontFace;
}

/// <summary>
/// A text drawn in its rectangle: font size, alignment, colour, wrapping. With rich text on, the markup tags b, i, u,
/// s, color, size, alpha and link are taken out of what is drawn (link tags mark the links of <see cref="RichText"/>);
/// other tags show as written. The text can be set from a character buffer without making a string.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string? m_String = string.Empty;
    private char[] m_Buffer = Array.Empty<char>();
    private int m_Length;
    private int m_Version = 1;
    private int m_FontSize = 14;

    // Parsed: the characters drawn and the links among them.
    private char[] m_Visible = Array.Empty<char>();
    private int m_VisibleCount;
    private LinkInfo[] m_Links = Array.Empty<LinkInfo>();
    private int m_LinkCount;
    private int m_ParsedVersion;

    // Laid out: each drawn character's x and line, each line's width.
    private float[] m_GlyphX = Array.Empty<float>();
    private float[] m_GlyphAdvance = Array.Empty<float>();
    private int[] m_GlyphLine = Array.Empty<int>();
    // Laid out: the drawn characters in the order they are drawn, line by line, and where each one is among them.
    private char[] m_Display = Array.Empty<char>();
    private int[] m_DisplayOf = Array.Empty<int>();
    // A right-to-left line while it is wrapped in reading order.
    private char[] m_Turned = Array.Empty<char>();
    private int[] m_TurnedOf = Array.Empty<int>();
    private float[] m_TurnedX = Array.Empty<float>();
    private float[] m_TurnedAdvance = Array.Empty<float>();
    private int[] m_TurnedLine = Array.Empty<int>();
    private float[] m_LineWidth = new float[1];
    private int m_LineCount;
    private int m_LayoutVersion;
    private float m_LayoutWidth = float.NaN;
    private bool m_LayoutWrapped;

    /// <summary>One link of the markup: its id and the drawn characters it covers.</summary>
    public readonly record struct LinkInfo(string id, int firstCharacterIndex, int characterCount);

    /// <summary>The text with its markup. Reading it after <see cref="SetText(ReadOnlySpan{char})"/> makes the string once.</summary>
    public string text
    {
        get => m_String ??= new string(m_Buffer, 0, m_Length);
        set
        {
            value ??= string.Empty;
            if (m_String is not null && string.Equals(m_String, value, StringComparison.Ordinal)) return;
            m_String = value;
            m_Length = 0;
            m_Version++;
        }
    }

    /// <summary>The text's characters as last set, with markup; no string is made.</summary>
    public ReadOnlySpan<char> textSpan => m_String is not null ? m_String.AsSpan() : m_Buffer.AsSpan(0, m_Length);

    /// <summary>Sets the text from characters, copying them into the text's own buffer: no string is made.</summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(textSpan)) return;
        if (m_Buffer.Length < characters.Length) m_Buffer = new char[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)characters.Length))];
        characters.CopyTo(m_Buffer);
        m_Length = characters.Length;
        m_String = null;
        m_Version++;
    }

    /// <summary>Sets the text from the first <paramref name="length"/> characters of <paramref name="buffer"/>.</summary>
    public void SetText(char[] buffer, int length) => SetText(buffer.AsSpan(0, length));

    public int fontSize
    {
        get => m_FontSize;
        set { if (value != m_FontSize) { m_FontSize = Math.Max(0, value); m_Version++; } }
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    /// <summary>Line distance as a multiple of the typeface's line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    public bool supportRichText
    {
        get => m_RichText;
        set { if (value != m_RichText) { m_RichText = value; m_Version++; } }
    }
    private bool m_RichText = true;

    /// <summary>The characters drawn: the text without its markup.</summary>
    public ReadOnlySpan<char> visibleCharacters
    {
        get
        {
            Parse();
            return m_Visible.AsSpan(0, m_VisibleCount);
        }
    }

    private protected int LinkCount { get { Parse(); return m_LinkCount; } }
    private protected LinkInfo Link(int index) { Parse(); return m_Links[index]; }

    private float LineHeight => TextMetrics.Current.lineHeight * m_FontSize * lineSpacing;

    /// <summary>The width of the widest line when nothing wraps.</summary>
    public float preferredWidth
    {
        get
        {
            Layout(float.PositiveInfinity);
            float widest = 0f;
            for (int i = 0; i < m_LineCount; i++) widest = MathF.Max(widest, m_LineWidth[i]);
            return widest;
        }
    }

    /// <summary>The height of the lines at the rectangle's current width.</summary>
    public float preferredHeight
    {
        get
        {
            LayoutInRect();
            return m_LineCount * LineHeight;
        }
    }

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    public override void SetNativeSize()
    {
        var rect = rectTransform;
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = new Vector2(preferredWidth, 0f);
        rect.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    /// <summary>
    /// The box of drawn character <paramref name="index"/> in the rectangle's space, as the text lays out now (lines,
    /// alignment, wrapping at the rectangle's width).
    /// </summary>
    public bool TryGetCharacterRect(int index, out Rect box)
    {
        box = default;
        LayoutInRect();
        if (index < 0 || index >= m_VisibleCount) return false;
        float lineHeight = LineHeight;
        int line = m_GlyphLine[index];
        var top = LineTopLeft(rectTransform.rect, line);
        box = new Rect(top.X + m_GlyphX[index], top.Y - lineHeight, m_GlyphAdvance[index], lineHeight);
        return true;
    }

    /// <summary>The top left corner of a laid-out line in the rectangle's space, placed by the alignment.</summary>
    private Vector2 LineTopLeft(Rect r, int line)
    {
        float lineHeight = LineHeight;
        float blockHeight = m_LineCount * lineHeight;
        int row = (int)alignment / 3;
        int column = (int)alignment % 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + blockHeight * 0.5f,
            _ => r.yMin + blockHeight,
        };
        float width = m_LineWidth[line];
        float left = column switch
        {
            0 => r.xMin,
            1 => r.center.X - width * 0.5f,
            _ => r.xMax - width,
        };
        return new Vector2(left, top - line * lineHeight);
    }

    /// <summary>
    /// The laid-out line that begins at place <paramref name="position"/> of the drawn order, then moves past it: its
    /// characters as they are drawn (a closing line feed left out) and the top left corner and width of its box in the
    /// rectangle's space. Call <see cref="LayoutInRect"/> before the first line. False after the last line.
    /// </summary>
    internal bool NextLine(ref int position, out ReadOnlySpan<char> characters, out Vector2 topLeft, out float width)
    {
        characters = default;
        topLeft = default;
        width = 0f;
        if (position >= m_VisibleCount) return false;
        int start = position;
        int line = m_GlyphLine[m_DisplayOf[position]];
        int end = position;
        while (end < m_VisibleCount && m_GlyphLine[m_DisplayOf[end]] == line) end++;
        position = end;
        int length = end - start;
        if (m_Display[end - 1] == '\n') length--;
        characters = m_Display.AsSpan(start, length);
        topLeft = LineTopLeft(rectTransform.rect, line);
        width = m_LineWidth[line];
        return true;
    }

    /// <summary>The drawn character under a screen point, or -1.</summary>
    public int FindCharacterAt(Vector2 screenPoint, Camera? camera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, camera, out var local)) return -1;
        LayoutInRect();
        for (int i = 0; i < m_VisibleCount; i++)
        {
            if (!TryGetCharacterRect(i, out var box)) continue;
            if (local.X >= box.xMin && local.X <= box.xMax && local.Y >= box.yMin && local.Y <= box.yMax) return i;
        }
        return -1;
    }

    /// <summary>Lays the text out at its rectangle's width (unless it overflows); nothing when that is already done.</summary>
    internal void LayoutInRect()
    {
        float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
        Layout(width);
    }

    /// <summary>
    /// Splits the drawn characters into lines no wider than <paramref name="width"/>, breaking after spaces where it
    /// can. A line of right-to-left text is written in display order (turned round whole, for a renderer that draws left
    /// to right), so one that wraps is taken back to reading order, wrapped there, and each of its lines turned round
    /// again: its lines read top to bottom in the sentence's order.
    /// </summary>
    private void Layout(float width)
    {
        Parse();
        bool wrapped = !float.IsPositiveInfinity(width);
        if (m_LayoutVersion == m_Version && m_LayoutWrapped == wrapped && (!wrapped || m_LayoutWidth == width)) return;
        m_LayoutVersion = m_Version;
        m_LayoutWrapped = wrapped;
        m_LayoutWidth = width;
        int count = m_VisibleCount;
        if (m_GlyphX.Length < count)
        {
            int size = m_Visible.Length;
            m_GlyphX = new float[size];
            m_GlyphAdvance = new float[size];
            m_GlyphLine = new int[size];
            m_Display = new char[size];
            m_DisplayOf = new int[size];
        }
        int line = 0;
        int start = 0;
        while (true)
        {
            int feed = m_Visible.AsSpan(start, count - start).IndexOf('\n');
            int end = feed < 0 ? count : start + feed;
            line = LayOutLine(start, end, width, wrapped, line, out float x);
            if (end == count) break;
            m_GlyphX[end] = x;
            m_GlyphAdvance[end] = 0f;
            m_GlyphLine[end] = line;
            m_Display[end] = '\n';
            m_DisplayOf[end] = end;
            line++;
            start = end + 1;
        }
        m_LineCount = count == 0 ? 0 : line + 1;
        if (m_LineWidth.Length < m_LineCount) m_LineWidth = new float[Math.Max(m_LineCount, m_LineWidth.Length * 2)];
        Array.Clear(m_LineWidth);
        for (int i = 0; i < count; i++)
        {
            // Trailing spaces do not widen a line.
            if (m_Visible[i] == ' ' || m_Visible[i] == '\n') continue;
            int l = m_GlyphLine[i];
            m_LineWidth[l] = MathF.Max(m_LineWidth[l], m_GlyphX[i] + m_GlyphAdvance[i]);
        }
    }

    /// <summary>Lays out the drawn characters from <paramref name="start"/> to the line feed at <paramref name="end"/> from line <paramref name="line"/> on; the last line they take.</summary>
    private int LayOutLine(int start, int end, float width, bool wrapped, int line, out float x)
    {
        int length = end - start;
        var characters = m_Visible.AsSpan(start, length);
        characters.CopyTo(m_Display.AsSpan(start));
        for (int i = start; i < end; i++) m_DisplayOf[i] = i;
        int last = Wrap(characters, m_GlyphX.AsSpan(start, length), m_GlyphAdvance.AsSpan(start, length), m_GlyphLine.AsSpan(start, length), width, wrapped, line, out x);
        if (last == line || !RightToLeftOrder.HoldsRightToLeft(characters)) return last;
        if (m_Turned.Length < length)
        {
            int size = m_Visible.Length;
            m_Turned = new char[size];
            m_TurnedOf = new int[size];
            m_TurnedX = new float[size];
            m_TurnedAdvance = new float[size];
            m_TurnedLine = new int[size];
        }
        var reading = m_Turned.AsSpan(0, length);
        var from = m_TurnedOf.AsSpan(0, length);
        characters.CopyTo(reading);
        for (int i = 0; i < length; i++) from[i] = start + i;
        RightToLeftOrder.Turn(reading, from, ignoreNumbers: false);
        var lines = m_TurnedLine.AsSpan(0, length);
        last = Wrap(reading, m_TurnedX.AsSpan(0, length), m_TurnedAdvance.AsSpan(0, length), lines, width, wrapped, line, out _);
        x = 0f;
        for (int first = 0; first < length;)
        {
            int next = first;
            while (next < length && lines[next] == lines[first]) next++;
            // The line's trailing blanks stay at its end, where they do not widen it.
            int words = next;
            while (words > first && reading[words - 1] == ' ') words--;
            RightToLeftOrder.Turn(reading[first..words], from[first..words], ignoreNumbers: false);
            x = 0f;
            for (int k = first; k < next; k++)
            {
                int index = from[k];
                m_Display[start + k] = reading[k];
                m_DisplayOf[start + k] = index;
                m_GlyphX[index] = x;
                m_GlyphAdvance[index] = m_TurnedAdvance[k];
                m_GlyphLine[index] = lines[first];
                x += m_TurnedAdvance[k];
            }
            first = next;
        }
        return last;
    }

    /// <summary>
    /// Places the characters of one line, in reading order, from line <paramref name="line"/> on: each one's x, advance
    /// and line, the word begun after the last space carried over to the next line when a character does not fit. The
    /// last line they take, and the x after them.
    /// </summary>
    private int Wrap(ReadOnlySpan<char> characters, Span<float> glyphX, Span<float> glyphAdvance, Span<int> glyphLine, float width, bool wrapped, int line, out float x)
    {
        var metrics = TextMetrics.Current;
        float em = m_FontSize;
        int lineStart = 0;
        int lastSpace = -1;
        x = 0f;
        for (int i = 0; i < characters.Length; i++)
        {
            char c = characters[i];
            float advance = metrics.Advance(c) * em;
            if (wrapped && c != ' ' && x + advance > width && i > lineStart)
            {
                if (lastSpace >= lineStart && lastSpace < i - 1)
                {
                    // Carry the word begun after the last space over to the next line.
                    float shift = glyphX[lastSpace + 1];
                    for (int j = lastSpace + 1; j < i; j++)
                    {
                        glyphX[j] -= shift;
                        glyphLine[j] = line + 1;
                    }
                    x -= shift;
                    lineStart = lastSpace + 1;
                }
                else
                {
                    x = 0f;
                    lineStart = i;
                }
                line++;
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            glyphX[i] = x;
            glyphAdvance[i] = advance;
            glyphLine[i] = line;
            x += advance;
        }
        return line;
    }

    private void Parse()
    {
        if (m_ParsedVersion == m_Version) return;
        m_ParsedVersion = m_Version;
        var source = textSpan;
        if (m_Visible.Length < source.Length) m_Visible = new char[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)source.Length))];
        int visible = 0;
        int links = 0;
        int openLink = -1;
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            if (c == '<' && m_RichText)
            {
                int close = source.Slice(i).IndexOf('>');
                if (close > 0 && TryTag(source.Slice(i + 1, close - 1), visible, ref links, ref openLink))
                {
                    i += close;
                    continue;
                }
            }
            m_Visible[visible++] = c;
        }
        if (openLink >= 0) CloseLink(openLink, visible);
        m_VisibleCount = visible;
        m_LinkCount = links;
    }

    /// <summary>Takes one known tag (its text between the brackets); false for anything else, which is then drawn.</summary>
    private bool TryTag(ReadOnlySpan<char> tag, int visible, ref int links, ref int openLink)
    {
        bool closing = tag.Length > 0 && tag[0] == '/';
        var body = closing ? tag.Slice(1) : tag;
        int end = body.IndexOfAny('=', ' ');
        var name = end < 0 ? body : body.Slice(0, end);
        if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                if (openLink >= 0) CloseLink(openLink, visible);
                openLink = -1;
                return true;
            }
            if (openLink >= 0) CloseLink(openLink, visible);
            var id = end < 0 ? ReadOnlySpan<char>.Empty : body.Slice(end + 1).Trim();
            if (id.Length >= 2 && (id[0] == '"' || id[0] == '\'') && id[^1] == id[0]) id = id.Slice(1, id.Length - 2);
            OpenLink(links, id, visible);
            openLink = links++;
            return true;
        }
        return name.Equals("b", StringComparison.OrdinalIgnoreCase)
            || name.Equals("i", StringComparison.OrdinalIgnoreCase)
            || name.Equals("u", StringComparison.OrdinalIgnoreCase)
            || name.Equals("s", StringComparison.OrdinalIgnoreCase)
            || name.Equals("color", StringComparison.OrdinalIgnoreCase)
            || name.Equals("size", StringComparison.OrdinalIgnoreCase)
            || name.Equals("alpha", StringComparison.OrdinalIgnoreCase);
    }

    private void OpenLink(int index, ReadOnlySpan<char> id, int first)
    {
        if (m_Links.Length <= index) Array.Resize(ref m_Links, Math.Max(4, m_Links.Length * 2));
        // The id string of an unchanged link is kept, so re-setting the same text makes no new string.
        var previous = m_Links[index].id;
        var idText = previous is not null && id.SequenceEqual(previous) ? previous : new string(id);
        m_Links[index] = new LinkInfo(idText, first, 0);
    }

    private void CloseLink(int index, int visible)
    {
        var link = m_Links[index];
        m_Links[index] = link with { characterCount = visible - link.firstCharacterIndex };
    }
}

/// <summary>A text whose markup carries links: tapping a link's characters can be told apart from the rest of the text.</summary>
public sealed class RichText : Text
{
    public int linkCount => LinkCount;

    public LinkInfo GetLinkInfo(int index) => Link(index);

    public string GetLinkId(int index) => Link(index).id;

    /// <summary>The index of the link whose characters lie under the screen point (seen through <paramref name="camera"/>, null for overlays), or -1.</summary>
    public int FindIntersectingLink(Vector2 screenPoint, Camera? camera)
    {
        int character = FindCharacterAt(screenPoint, camera);
        if (character < 0) return -1;
        for (int i = 0; i < LinkCount; i++)
        {
            var link = Link(i);
            if (character >= link.firstCharacterIndex && character < link.firstCharacterIndex + link.characterCount) return i;
        }
        return -1;
    }
}
