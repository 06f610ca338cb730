using System.Globalization;
using System.Numerics;

namespace Host;

/// <summary>One element of the UI-tree dump: its object path, screen rectangle (pixels from the lower left), text and state.</summary>
public sealed record ScreenElement(string Path, float X, float Y, float Width, float Height, string Text, bool Interactable, int Order)
{
    /// <summary>The object's own name: the last part of its path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The page the element is on: the part of its path after "/UI/", or empty for an element outside the pages.</summary>
    public string Page
    {
        get
        {
            if (!Path.StartsWith(PagesRoot, StringComparison.Ordinal)) return string.Empty;
            int end = Path.IndexOf('/', PagesRoot.Length);
            return end < 0 ? Path[PagesRoot.Length..] : Path[PagesRoot.Length..end];
        }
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
        foreach (var line in dump.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (ParseLine(line) is { } element) elements.Add(element);
        return new ScreenDump(elements);
    }

    private static ScreenElement? ParseLine(string line)
    {
        int rect = line.IndexOf(" rect=(", StringComparison.Ordinal);
        int close = rect < 0 ? -1 : line.IndexOf(')', rect);
        int text = close < 0 ? -1 : line.IndexOf(" text=\"", close, StringComparison.Ordinal);
        int tail = line.LastIndexOf("\" interactable=", StringComparison.Ordinal);
        if (text < 0 || tail < text) return null;
        var numbers = line[(rect + 7)..close].Split(',');
        var state = line[(tail + 15)..].Split(" order=");
        if (numbers.Length != 4 || state.Length != 2) return null;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(numbers[0], NumberStyles.Float, inv, out var x) || !float.TryParse(numbers[1], NumberStyles.Float, inv, out var y)
            || !float.TryParse(numbers[2], NumberStyles.Float, inv, out var w) || !float.TryParse(numbers[3], NumberStyles.Float, inv, out var h)
            || !int.TryParse(state[1], NumberStyles.AllowLeadingSign, inv, out var order)) return null;
        return new ScreenElement(line[..rect], x, y, w, h, Unescape(line[(text + 7)..tail]), state[0] == "true", order);
    }

    private static string Unescape(string text)
    {
        if (!text.Contains('\\')) return text;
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
    public ScreenElement? Button(string page, string name) =>
        m_Elements.Find(e => e.Interactable && e.Width >= 1f && e.Height >= 1f && e.Page == page && e.Name == name);

    /// <summary>The element named <paramref name="name"/> on <paramref name="page"/>, control or not; null when it does not show.</summary>
    public ScreenElement? Element(string page, string name) => m_Elements.Find(e => e.Page == page && e.Name == name);
}
