namespace Engine.UI;

/// <summary>
/// The order of right-to-left text for a renderer that draws every line left to right: a line is put in display order
/// by turning it round, with its runs of left-to-right text (Latin words, and numbers unless they are left out) kept in
/// reading order and the brackets outside those runs mirrored. Turning a line twice gives it back, so the same turn
/// takes a line in display order back to reading order.
/// </summary>
public static class RightToLeftOrder
{
    /// <summary>
    /// Turns <paramref name="chars"/> round in place; <paramref name="order"/>, when it is not empty, is as long and
    /// is moved the same way, so it tells where each character came from.
    /// </summary>
    public static void Turn(Span<char> chars, Span<int> order, bool ignoreNumbers)
    {
        chars.Reverse();
        order.Reverse();
        int i = 0;
        while (i < chars.Length)
        {
            if (!IsLeftToRight(chars[i], ignoreNumbers))
            {
                chars[i] = Mirrored(chars[i]);
                i++;
                continue;
            }
            // A run reaches over blanks and punctuation up to its last left-to-right character before a right-to-left one.
            int last = i;
            for (int j = i + 1; j < chars.Length && !IsRightToLeft(chars[j]); j++)
            {
                if (IsLeftToRight(chars[j], ignoreNumbers)) last = j;
            }
            chars.Slice(i, last - i + 1).Reverse();
            if (!order.IsEmpty) order.Slice(i, last - i + 1).Reverse();
            i = last + 1;
        }
    }

    /// <summary>Whether the characters hold a letter of a script written right to left.</summary>
    public static bool HoldsRightToLeft(ReadOnlySpan<char> chars)
    {
        foreach (char c in chars)
        {
            if (IsRightToLeft(c)) return true;
        }
        return false;
    }

    /// <summary>Letters of the scripts written right to left (Hebrew, Arabic and their presentation forms).</summary>
    public static bool IsRightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static bool IsLeftToRight(char c, bool ignoreNumbers) =>
        char.IsDigit(c) ? !ignoreNumbers : char.IsLetter(c) && !IsRightToLeft(c);

    private static char Mirrored(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        _ => c,
    };
}
