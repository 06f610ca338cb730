using System.Globalization;
using System.Numerics;

namespace Host;

/// <summary>One element of the UI-tree dump: its object path, screen rectangle (pixels from the lower left), text and state.</summary>
public sealed record ScreenElement(string Path, float X, float Y, float Width, float Height, string Text, bool Interactable, int Order)
{
    /// <summary>The object's own name: the last part of its path.</summary>
    public string Name { get; } = Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The page the element is on: the part of its path after "/UI/", or empty for an element outside the pages.</summary>
    public string Page { get; } = PageOf(Path);

    private static string PageOf(string path)
    {
        if (!path.StartsWith(PagesRoot, StringComparison.Ordinal)) return string.Empty;
        int end = path.IndexOf('/', PagesRoot.Length);
        return end < 0 ? path[PagesRoot.Length..] : path[PagesRoot.Length..end];
    }

    /// <summary>The middle of the rectangle, where a finger presses it.</summary>
    public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);

    internal const string PagesRoot = "/UI/";
}

/// <summary>
/// What the screen shows, read from the engine's UI-tree dump (one line per visible element:
/// <c>path rect=(x,y,w,h) text="..." interactable=true|false order=N</c>), in drawing order.
/// </summary>
public sealed class ScreenDump
{
    private readonly List<ScreenElement> m_Elements;

    private ScreenDump(List<ScreenElement> elements) => m_Elements = elements;

    public IReadOnlyList<ScreenElement> Elements => m_Elements;

    /// <summary>Reads the dump's text; a line that does not have the dump's shape is skipped.</summary>
    public static ScreenDump Parse(string dump)
    {
        var elements = new List<ScreenElement>();
        for (int start = 0; start < dump.Length;)
        {
            int end = dump.IndexOf('\n', start);
            if (end < 0) end = dump.Length;
            if (end > start && ParseLine(dump.AsSpan(start, end - start)) is { } element) elements.Add(element);
            start = end + 1;
        }
        return new ScreenDump(elements);
    }

    private const string RectMark = " rect=(";
    private const string TextMark = " text=\"";
    private const string StateMark = "\" interactable=";
    private const string OrderMark = " order=";

    private static ScreenElement? ParseLine(ReadOnlySpan<char> line)
    {
        int rect = line.IndexOf(RectMark, StringComparison.Ordinal);
        int close = rect < 0 ? -1 : rect + line[rect..].IndexOf(')');
        int text = close < rect ? -1 : line[close..].IndexOf(TextMark, StringComparison.Ordinal);
        if (text >= 0) text += close;
        int tail = line.LastIndexOf(StateMark, StringComparison.Ordinal);
        if (text < 0 || tail < text) return null;
        var numbers = line[(rect + RectMark.Length)..close];
        var state = line[(tail + StateMark.Length)..];
        int order = state.IndexOf(OrderMark, StringComparison.Ordinal);
        // Four numbers, and one order mark after the interactable state.
        if (numbers.Count(',') != 3 || order < 0 || state[(order + OrderMark.Length)..].Contains(OrderMark, StringComparison.Ordinal)) return null;
        if (!TryParseNumber(Next(ref numbers), out var x) || !TryParseNumber(Next(ref numbers), out var y)
            || !TryParseNumber(Next(ref numbers), out var w) || !TryParseNumber(numbers, out var h)
            || !int.TryParse(state[(order + OrderMark.Length)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var place))
        {
            return null;
        }
        return new ScreenElement(line[..rect].ToString(), x, y, w, h, Unescape(line[(text + TextMark.Length)..tail]), state[..order].SequenceEqual("true"), place);
    }

    /// <summary>
    /// A number of the rectangle. The dump writes whole pixels, read here digit by digit (a whole number of up to seven
    /// digits is exact in a float); any other form is read as the invariant culture's float.
    /// </summary>
    private static bool TryParseNumber(ReadOnlySpan<char> text, out float value)
    {
        var digits = text.Length > 0 && text[0] == '-' ? text[1..] : text;
        if (digits.Length is > 0 and <= 7)
        {
            int whole = 0;
            foreach (char c in digits)
            {
                if (!char.IsAsciiDigit(c)) return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
                whole = whole * 10 + (c - '0');
            }
            value = digits.Length < text.Length ? -(float)whole : whole;
            return true;
        }
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The part before the next comma, which <paramref name="numbers"/> is moved past.</summary>
    private static ReadOnlySpan<char> Next(ref ReadOnlySpan<char> numbers)
    {
        int comma = numbers.IndexOf(',');
        var part = numbers[..comma];
        numbers = numbers[(comma + 1)..];
        return part;
    }

    private static string Unescape(ReadOnlySpan<char> text)
    {
        if (!text.Contains('\\')) return text.ToString();
        var result = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < text.Length) c = text[++i] == 'n' ? '\n' : text[i];
            result.Append(c);
        }
        return result.ToString();
    }

    /// <summary>The pages that show at least one element, in drawing order.</summary>
    public IReadOnlyList<string> Pages
    {
        get
        {
            var pages = new List<string>();
            foreach (var element in m_Elements)
                if (element.Page.Length > 0 && !pages.Contains(element.Page)) pages.Add(element.Page);
            return pages;
        }
    }

    public bool Shows(string page) => m_Elements.Exists(e => e.Page == page);

    /// <summary>The control named <paramref name="name"/> on <paramref name="page"/> that can be pressed; null when none shows.</summary>
    public ScreenElement? Button(string page, string name)
    {
        foreach (var e in m_Elements)
            if (e.Interactable && e.Width >= 1f && e.Height >= 1f && e.Page == page && e.Name == name) return e;
        return null;
    }

    /// <summary>The element named <paramref name="name"/> on <paramref name="page"/>, control or not; null when it does not show.</summary>
    public ScreenElement? Element(string page, string name)
    {
        foreach (var e in m_Elements)
            if (e.Page == page && e.Name == name) return e;
        return null;
    }
}
