using System.Text;

namespace Engine;

/// <summary>
/// The one typeface every text is drawn with: a monospaced pixel font of the engine's own, the same on every machine.
/// A glyph is a grid 5 cells wide and 9 high: 7 rows from the cap line down to the baseline, then 2 rows of
/// descender. At a font size of s pixels one cell is s / 10 pixels; a character advances 6 cells and a line is 12
/// cells high, its baseline 3 cells above the line's bottom. Latin letters with accents are drawn as their base
/// letter, the Hebrew letters as glyphs of their own; any other character as a hollow box.
/// </summary>
public static class BitmapFont
{
    public const int GlyphColumns = 5;
    public const int GlyphRows = 9;
    /// <summary>Rows from the cap line down to the baseline, the baseline row included.</summary>
    public const int RowsAboveBaseline = 7;
    public const float CellsPerEm = 10f;
    public const float AdvanceCells = 6f;
    public const float LineCells = 12f;
    public const float BaselineCells = 3f;

    /// <summary>One glyph per printable ASCII character from the space on: rows top first, '#' a filled cell.</summary>
    private static readonly string[] s_Ascii =
    [
        "", // space
        "..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..",
        ".#.#. .#.#. ..... ..... ..... ..... .....",
        ".#.#. .#.#. ##### .#.#. ##### .#.#. .#.#.",
        "..#.. .#### #.#.. .###. ..#.# ####. ..#..",
        "##... ##..# ...#. ..#.. .#... #..## ...##",
        ".##.. #..#. #.#.. .#... #.#.# #..#. .##.#",
        "..#.. ..#.. ..... ..... ..... ..... .....",
        "...#. ..#.. .#... .#... .#... ..#.. ...#.",
        ".#... ..#.. ...#. ...#. ...#. ..#.. .#...",
        "..... ..#.. #.#.# .###. #.#.# ..#.. .....",
        "..... ..#.. ..#.. ##### ..#.. ..#.. .....",
        "..... ..... ..... ..... ..... ..#.. ..#.. .#...",
        "..... ..... ..... ##### ..... ..... .....",
        "..... ..... ..... ..... ..... ..... ..#..",
        "..... ....# ...#. ..#.. .#... #.... .....",
        ".###. #...# #..## #.#.# ##..# #...# .###.",
        "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        ".###. #...# ....# ...#. ..#.. .#... #####",
        "##### ...#. ..#.. ...#. ....# #...# .###.",
        "...#. ..##. .#.#. #..#. ##### ...#. ...#.",
        "##### #.... ####. ....# ....# #...# .###.",
        "..##. .#... #.... ####. #...# #...# .###.",
        "##### ....# ...#. ..#.. .#... .#... .#...",
        ".###. #...# #...# .###. #...# #...# .###.",
        ".###. #...# #...# .#### ....# ...#. .##..",
        "..... ..#.. ..... ..... ..... ..#.. .....",
        "..... ..#.. ..... ..... ..... ..#.. ..#.. .#...",
        "...#. ..#.. .#... #.... .#... ..#.. ...#.",
        "..... ..... ##### ..... ##### ..... .....",
        ".#... ..#.. ...#. ....# ...#. ..#.. .#...",
        ".###. #...# ....# ...#. ..#.. ..... ..#..",
        ".###. #...# ....# .##.# #.#.# #.#.# .###.",
        ".###. #...# #...# ##### #...# #...# #...#",
        "####. #...# #...# ####. #...# #...# ####.",
        ".###. #...# #.... #.... #.... #...# .###.",
        "###.. #..#. #...# #...# #...# #..#. ###..",
        "##### #.... #.... ####. #.... #.... #####",
        "##### #.... #.... ####. #.... #.... #....",
        ".###. #...# #.... #.### #...# #...# .####",
        "#...# #...# #...# ##### #...# #...# #...#",
        ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        "..### ...#. ...#. ...#. ...#. #..#. .##..",
        "#...# #..#. #.#.. ##... #.#.. #..#. #...#",
        "#.... #.... #.... #.... #.... #.... #####",
        "#...# ##.## #.#.# #.#.# #...# #...# #...#",
        "#...# #...# ##..# #.#.# #..## #...# #...#",
        ".###. #...# #...# #...# #...# #...# .###.",
        "####. #...# #...# ####. #.... #.... #....",
        ".###. #...# #...# #...# #.#.# #..#. .##.#",
        "####. #...# #...# ####. #.#.. #..#. #...#",
        ".#### #.... #.... .###. ....# ....# ####.",
        "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        "#...# #...# #...# #...# #...# #...# .###.",
        "#...# #...# #...# #...# #...# .#.#. ..#..",
        "#...# #...# #...# #.#.# #.#.# #.#.# .#.#.",
        "#...# #...# .#.#. ..#.. .#.#. #...# #...#",
        "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#..",
        "##### ....# ...#. ..#.. .#... #.... #####",
        ".###. .#... .#... .#... .#... .#... .###.",
        "..... #.... .#... ..#.. ...#. ....# .....",
        ".###. ...#. ...#. ...#. ...#. ...#. .###.",
        "..#.. .#.#. #...# ..... ..... ..... .....",
        "..... ..... ..... ..... ..... ..... ..... #####",
        ".#... ..#.. ..... ..... ..... ..... .....",
        "..... ..... .###. ....# .#### #...# .####",
        "#.... #.... #.##. ##..# #...# #...# ####.",
        "..... ..... .###. #.... #.... #...# .###.",
        "....# ....# .##.# #..## #...# #...# .####",
        "..... ..... .###. #...# ##### #.... .###.",
        "..##. .#..# .#... ###.. .#... .#... .#...",
        "..... ..... .#### #...# #...# #...# .#### ....# .###.",
        "#.... #.... #.##. ##..# #...# #...# #...#",
        "..#.. ..... .##.. ..#.. ..#.. ..#.. .###.",
        "...#. ..... ..##. ...#. ...#. ...#. ...#. #..#. .##..",
        "#.... #.... #..#. #.#.. ##... #.#.. #..#.",
        ".##.. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        "..... ..... ##.#. #.#.# #.#.# #.#.# #.#.#",
        "..... ..... #.##. ##..# #...# #...# #...#",
        "..... ..... .###. #...# #...# #...# .###.",
        "..... ..... ####. #...# #...# #...# ####. #.... #....",
        "..... ..... .#### #...# #...# #...# .#### ....# ....#",
        "..... ..... #.##. ##..# #.... #.... #....",
        "..... ..... .###. #.... .###. ....# ####.",
        ".#... .#... ###.. .#... .#... .#..# ..##.",
        "..... ..... #...# #...# #...# #..## .##.#",
        "..... ..... #...# #...# #...# .#.#. ..#..",
        "..... ..... #...# #...# #.#.# #.#.# .#.#.",
        "..... ..... #...# .#.#. ..#.. .#.#. #...#",
        "..... ..... #...# #...# #...# #...# .#### ....# .###.",
        "..... ..... ##### ...#. ..#.. .#... #####",
        "...#. ..#.. ..#.. .#... ..#.. ..#.. ...#.",
        "..#.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        ".#... ..#.. ..#.. ...#. ..#.. ..#.. .#...",
        "..... ..... .#... #.#.# ...#. ..... .....",
    ];

    /// <summary>The Hebrew letters from alef to tav (finals in their places), drawn like the ASCII glyphs.</summary>
    private static readonly string[] s_Hebrew =
    [
        "#...# .#..# ..#.# .###. #.#.. #..#. #...#", // alef
        "####. ....# ....# ....# ....# ....# #####", // bet
        ".##.. ...#. ...#. ...#. ..##. .#.#. #..#.", // gimel
        "##### ...#. ...#. ...#. ...#. ...#. ...#.", // dalet
        "##### ....# ....# #...# #...# #...# #...#", // he
        ".##.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#..", // vav
        "####. .#... .#... .#... .#... .#... .#...", // zayin
        "##### #...# #...# #...# #...# #...# #...#", // het
        "#..## #.#.# #...# #...# #...# #...# #####", // tet
        ".##.. ..#.. .#... ..... ..... ..... .....", // yod
        "####. ....# ....# ....# ....# ....# ....# ....# ....#", // final kaf
        "####. ....# ....# ....# ....# ....# ####.", // kaf
        "#.... #.... ##### ....# ....# ...#. ..#..", // lamed
        "####. #...# #...# #...# #...# #...# #####", // final mem
        "#.##. .#..# #...# #...# #...# #...# #.###", // mem
        ".##.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#..", // final nun
        ".##.. ...#. ...#. ...#. ...#. ...#. .###.", // nun
        "##### #...# #...# #...# #...# #...# .###.", // samekh
        "#...# #...# .#..# ..#.# ...#. ..#.. ##...", // ayin
        "##### #...# ##..# ....# ....# ....# ....# ....# ....#", // final pe
        "##### #...# ##..# ....# ....# ....# #####", // pe
        "#...# .#..# ..#.# ...#. ..#.. ..#.. ..#.. ..#.. ..#..", // final tsadi
        "#...# .#..# ..#.# ...#. ....# ....# #####", // tsadi
        "##### ....# #...# #...# #..#. #.... #.... #.... #....", // qof
        "####. ....# ....# ....# ....# ....# ....#", // resh
        "#.#.# #.#.# #.#.# #.#.# ##.## #...# #####", // shin
        "##### .#..# .#..# .#..# .#..# .#..# ##..#", // tav
    ];

    private const string MissingGlyph = "##### #...# #...# #...# #...# #...# #####";

    private const char FirstAscii = ' ';
    private const char LastAscii = '~';
    private const char FirstLatin = '\u00C0';
    private const char LastLatin = '\u024F';
    private const char FirstHebrew = '\u05D0';

    /// <summary>Glyph bits: row r, column c is bit r * 5 + (4 - c).</summary>
    private static readonly ulong[] s_Bits = Build(s_Ascii);
    private static readonly ulong[] s_HebrewBits = Build(s_Hebrew);
    private static readonly ulong s_Missing = Parse(MissingGlyph);
    /// <summary>For each accented Latin letter, the ASCII letter it is drawn as (0 when it has none).</summary>
    private static readonly char[] s_LatinBase = BuildLatinBases();

    private static ulong[] Build(string[] glyphs)
    {
        var bits = new ulong[glyphs.Length];
        for (int i = 0; i < bits.Length; i++) bits[i] = Parse(glyphs[i]);
        return bits;
    }

    private static ulong Parse(string rows)
    {
        ulong bits = 0;
        int row = 0, column = 0;
        foreach (char c in rows)
        {
            if (c == ' ')
            {
                row++;
                column = 0;
                continue;
            }
            if (c == '#') bits |= 1UL << (row * GlyphColumns + (GlyphColumns - 1 - column));
            column++;
        }
        return bits;
    }

    private static char[] BuildLatinBases()
    {
        var bases = new char[LastLatin - FirstLatin + 1];
        for (int i = 0; i < bases.Length; i++)
        {
            string decomposed = ((char)(FirstLatin + i)).ToString().Normalize(NormalizationForm.FormD);
            char first = decomposed[0];
            if (first is >= 'A' and <= 'Z' or >= 'a' and <= 'z') bases[i] = first;
        }
        return bases;
    }

    /// <summary>The glyph's cells as bits (see <see cref="IsSet"/>).</summary>
    public static ulong Glyph(char c)
    {
        if (c is >= FirstAscii and <= LastAscii) return s_Bits[c - FirstAscii];
        if (c is >= FirstLatin and <= LastLatin && s_LatinBase[c - FirstLatin] is var b and not '\0') return s_Bits[b - FirstAscii];
        if (c >= FirstHebrew && c - FirstHebrew < s_HebrewBits.Length) return s_HebrewBits[c - FirstHebrew];
        return char.IsWhiteSpace(c) ? 0UL : s_Missing;
    }

    /// <summary>Whether the cell at <paramref name="row"/> (0 the cap line) and <paramref name="column"/> (0 the left) is filled.</summary>
    public static bool IsSet(ulong glyph, int row, int column) => (glyph >> (row * GlyphColumns + (GlyphColumns - 1 - column)) & 1UL) != 0;

    /// <summary>The filled columns of one glyph row, as 5 bits with the left column highest.</summary>
    internal static int Row(ulong glyph, int row) => (int)(glyph >> (row * GlyphColumns)) & 0x1F;

    /// <summary>Pixels per cell at a font size.</summary>
    public static float Cell(float fontSize) => fontSize / CellsPerEm;

    public static float LineHeight(float fontSize) => LineCells * Cell(fontSize);

    /// <summary>Width of <paramref name="characters"/> characters on one line: their advances less the last one's spacing.</summary>
    public static float Width(int characters, float fontSize) =>
        characters <= 0 ? 0f : (characters * AdvanceCells - (AdvanceCells - GlyphColumns)) * Cell(fontSize);

    /// <summary>The size a text takes: its widest line and the height of all its lines, wrapped at <paramref name="maxWidth"/>.</summary>
    public static System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float maxWidth = float.PositiveInfinity)
    {
        int lines = 0, widest = 0;
        int start = 0;
        while (NextLine(text, ref start, MaxCharacters(maxWidth, fontSize), out _, out int length))
        {
            lines++;
            if (length > widest) widest = length;
        }
        return new System.Numerics.Vector2(Width(widest, fontSize), lines * LineHeight(fontSize));
    }

    /// <summary>How many characters fit on a line <paramref name="maxWidth"/> pixels wide (at least one).</summary>
    internal static int MaxCharacters(float maxWidth, float fontSize)
    {
        if (float.IsPositiveInfinity(maxWidth) || fontSize <= 0f) return int.MaxValue;
        float fit = (maxWidth / Cell(fontSize) + (AdvanceCells - GlyphColumns)) / AdvanceCells;
        return fit >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)(fit + 1e-4f));
    }

    /// <summary>
    /// The next line of <paramref name="text"/> from <paramref name="position"/>: breaks at line feeds, and before a
    /// word that would pass <paramref name="maxCharacters"/> (a longer word is cut). Spaces where a line is broken are
    /// dropped. Returns false when the text is used up; an empty text still has one empty line.
    /// </summary>
    internal static bool NextLine(ReadOnlySpan<char> text, ref int position, int maxCharacters, out int start, out int length)
    {
        start = position;
        length = 0;
        if (position > text.Length) return false;
        if (position == text.Length)
        {
            // One empty line for an empty text or after a final line feed; none after a wrapped end.
            position++;
            return text.Length == 0 || text[^1] == '\n';
        }
        int end = start;
        int lastBreak = -1;
        while (end < text.Length && text[end] != '\n')
        {
            if (end - start >= maxCharacters)
            {
                if (text[end] == ' ') break;
                if (lastBreak > start)
                {
                    end = lastBreak;
                    break;
                }
                break;
            }
            if (text[end] == ' ') lastBreak = end;
            end++;
        }
        length = end - start;
        // Trailing spaces of a wrapped line take no room.
        while (length > 0 && text[start + length - 1] == ' ') length--;
        int next = end;
        // A line broken at a width drops the spaces after it; a line feed there ends it too.
        if (next < text.Length && text[next] == ' ') while (next < text.Length && text[next] == ' ') next++;
        if (next < text.Length && text[next] == '\n') next++;
        position = next == text.Length && text[^1] != '\n' ? text.Length + 1 : next;
        return true;
    }
}
