using System.Text;
using Engine.UI;

namespace Device.Localisation;

/// <summary>
/// Puts right-to-left text into display order for a renderer that draws every line left to right: each line is
/// turned round, runs of left-to-right text inside it (Latin words, and numbers unless they are left out) keep their
/// reading order, and brackets outside those runs are mirrored. Rich-text tags ("&lt;link=...&gt;", "&lt;/b&gt;") are
/// kept as written and around the same words. Lines stay in their top-to-bottom order; a line longer than the maximum
/// length is first wrapped at its blanks.
/// </summary>
public static class RightToLeftText
{
    public static string Fix(string text, int maxLineLength, bool ignoreNumbers)
    {
        if (text.Length == 0) return text;
        var result = new StringBuilder(text.Length + 8);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (i > 0) result.Append('\n');
            AppendWrapped(result, lines[i], maxLineLength, ignoreNumbers);
        }
        return result.ToString();
    }

    private static void AppendWrapped(StringBuilder result, string line, int maxLineLength, bool ignoreNumbers)
    {
        if (maxLineLength <= 0 || line.Length <= maxLineLength)
        {
            AppendFixedLine(result, line, ignoreNumbers);
            return;
        }
        int start = 0;
        bool first = true;
        while (start < line.Length)
        {
            int end = Math.Min(line.Length, start + maxLineLength);
            if (end < line.Length)
            {
                int blank = line.LastIndexOf(' ', end, end - start + 1);
                if (blank > start) end = blank;
            }
            if (!first) result.Append('\n');
            AppendFixedLine(result, line.AsSpan(start, end - start).Trim(' ').ToString(), ignoreNumbers);
            first = false;
            start = end;
            while (start < line.Length && line[start] == ' ') start++;
        }
    }

    /// <summary>The first of the characters that stand for the tags of a line while it is turned round (a private-use range).</summary>
    private const char FirstTagMark = '\uE000';
    private const int MaxTags = 0xF8FF - 0xE000 + 1;

    /// <summary>One rich-text tag of a line: where it stands, and its name when it opens or closes a pair.</summary>
    private readonly record struct Tag(int Start, int Length, string Name, bool Closing);

    private static void AppendFixedLine(StringBuilder result, string line, bool ignoreNumbers)
    {
        var tags = line.Contains('<', StringComparison.Ordinal) ? FindTags(line) : null;
        if (tags is null)
        {
            result.Append(TurnRound(line, ignoreNumbers));
            return;
        }
        // Each tag stands as one neutral mark while the line is turned round, and is put back in its place after.
        var marked = new StringBuilder(line.Length);
        int done = 0;
        for (int i = 0; i < tags.Count; i++)
        {
            marked.Append(line, done, tags[i].Start - done).Append((char)(FirstTagMark + i));
            done = tags[i].Start + tags[i].Length;
        }
        marked.Append(line, done, line.Length - done);
        var chars = TurnRound(marked.ToString(), ignoreNumbers);
        var texts = new string[tags.Count];
        var place = new int[tags.Count];
        for (int k = 0; k < chars.Length; k++)
        {
            int index = chars[k] - FirstTagMark;
            if (index >= 0 && index < tags.Count) place[index] = k;
        }
        for (int i = 0; i < tags.Count; i++) texts[i] = line.Substring(tags[i].Start, tags[i].Length);
        // A pair the turn put closing first gets its tags swapped, so it opens before the words it holds.
        var open = new List<int>();
        for (int i = 0; i < tags.Count; i++)
        {
            if (!tags[i].Closing)
            {
                open.Add(i);
                continue;
            }
            int match = open.FindLastIndex(o => string.Equals(tags[o].Name, tags[i].Name, StringComparison.OrdinalIgnoreCase));
            if (match < 0) continue;
            int opening = open[match];
            open.RemoveAt(match);
            if (place[i] < place[opening]) (texts[i], texts[opening]) = (texts[opening], texts[i]);
        }
        foreach (char c in chars)
        {
            int index = c - FirstTagMark;
            if (index >= 0 && index < tags.Count) result.Append(texts[index]);
            else result.Append(c);
        }
    }

    /// <summary>
    /// The tags of a line: a '&lt;', an optional '/', a letter, and everything up to the next '&gt;' with no '&lt;'
    /// between. Null when it has none, when the line holds characters of the range that stands for tags, or when it has
    /// as many tags as that range has characters.
    /// </summary>
    private static List<Tag>? FindTags(string line)
    {
        foreach (char c in line)
        {
            if (c >= FirstTagMark && c < FirstTagMark + MaxTags) return null;
        }
        List<Tag>? tags = null;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] != '<') continue;
            bool closing = i + 1 < line.Length && line[i + 1] == '/';
            int nameStart = i + (closing ? 2 : 1);
            if (nameStart >= line.Length || !char.IsAsciiLetter(line[nameStart])) continue;
            int end = line.IndexOfAny(['<', '>'], nameStart);
            if (end < 0 || line[end] != '>') continue;
            int nameEnd = nameStart;
            while (nameEnd < end && char.IsAsciiLetterOrDigit(line[nameEnd])) nameEnd++;
            (tags ??= new List<Tag>()).Add(new Tag(i, end - i + 1, line[nameStart..nameEnd], closing));
            if (tags.Count == MaxTags) return null;
            i = end;
        }
        return tags;
    }

    /// <summary>The line turned round, its left-to-right runs in reading order and the brackets outside them mirrored.</summary>
    private static char[] TurnRound(string line, bool ignoreNumbers)
    {
        var chars = line.ToCharArray();
        RightToLeftOrder.Turn(chars, Span<int>.Empty, ignoreNumbers);
        return chars;
    }
}
