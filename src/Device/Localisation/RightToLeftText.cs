using System.Text;

namespace Device.Localisation;

/// <summary>
/// Puts right-to-left text into display order for a renderer that draws every line left to right: each line is
/// turned round, runs of left-to-right text inside it (Latin words, and numbers unless they are left out) keep their
/// reading order, and brackets outside those runs are mirrored. Lines stay in their top-to-bottom order; a line
/// longer than the maximum length is first wrapped at its blanks.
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

    private static void AppendFixedLine(StringBuilder result, string line, bool ignoreNumbers)
    {
        var chars = line.ToCharArray();
        Array.Reverse(chars);
        var inRun = new bool[chars.Length];
        int i = 0;
        while (i < chars.Length)
        {
            if (!IsLeftToRight(chars[i], ignoreNumbers)) { i++; continue; }
            // A run reaches over blanks and punctuation up to its last left-to-right character before a right-to-left one.
            int last = i;
            for (int j = i + 1; j < chars.Length && !IsRightToLeft(chars[j]); j++)
            {
                if (IsLeftToRight(chars[j], ignoreNumbers)) last = j;
            }
            Array.Reverse(chars, i, last - i + 1);
            for (int k = i; k <= last; k++) inRun[k] = true;
            i = last + 1;
        }
        for (int k = 0; k < chars.Length; k++)
        {
            if (!inRun[k]) chars[k] = Mirrored(chars[k]);
        }
        result.Append(chars);
    }

    private static bool IsLeftToRight(char c, bool ignoreNumbers) =>
        char.IsDigit(c) ? !ignoreNumbers : char.IsLetter(c) && !IsRightToLeft(c);

    /// <summary>Letters of the scripts written right to left (Hebrew, Arabic and their presentation forms).</summary>
    private static bool IsRightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static char Mirrored(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        _ => c,
    };
}
