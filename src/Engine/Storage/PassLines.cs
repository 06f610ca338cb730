using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The form of the small files a save pass writes about itself (its commit record, the list of the old files it keeps):
/// a head line naming the pass, one line per file of tab-separated fields, and an end line with the count of files and
/// the CRC-32 of every byte before it. Records of an earlier form end without the CRC.
/// </summary>
internal static class PassLines
{
    private const string FileLine = "file\t";
    private const string EndLine = "end\t";

    /// <summary>The lines of a pass named <paramref name="name"/> with one line of <paramref name="files"/>' fields each, sealed by its CRC.</summary>
    public static byte[] Encode(string head, string name, IEnumerable<string[]> files)
    {
        var text = new StringBuilder();
        text.Append(head).Append('\t');
        // The name stays on its line: a plain look at each character, which costs the first pass of a process nothing to set up.
        foreach (char c in name) text.Append(c is '\n' or '\r' or '\t' or '\f' or '\v' or '\u0085' or '\u2028' or '\u2029' ? ' ' : c);
        text.Append('\n');
        int count = 0;
        foreach (var fields in files)
        {
            text.Append(FileLine).AppendJoin('\t', fields).Append('\n');
            count++;
        }
        text.Append(EndLine).Append(count.ToString(CultureInfo.InvariantCulture)).Append('\t');
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        return [.. bytes, .. Encoding.ASCII.GetBytes(Hex(System.IO.Hashing.Crc32.HashToUInt32(bytes)) + "\n")];
    }

    public static string Hex(uint value) => value.ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>
    /// The first field of each file line of bytes that did not decode whole: names to look at, never to trust, as what
    /// a damaged record or list may still tell of the files its pass wrote.
    /// </summary>
    public static IEnumerable<string> LooseFirstFields(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith(FileLine, StringComparison.Ordinal)) continue;
            int end = line.IndexOf('\t', FileLine.Length);
            yield return end < 0 ? line[FileLine.Length..] : line[FileLine.Length..end];
        }
    }

    /// <summary>
    /// The pass's name and the fields of each file line, when every line is as written: the head line, file lines, an
    /// end line that counts them and carries the CRC of all before it (or, where <paramref name="unsealed"/> allows,
    /// carries none), and nothing after it. <paramref name="sealed"/> says whether the end line carried the CRC.
    /// False for anything else; <paramref name="name"/> is then what the head line gave, if it was read.
    /// </summary>
    public static bool TryDecode(byte[] bytes, string head, bool unsealed, out string? name, out List<string[]> files, out bool @sealed)
    {
        name = null;
        files = [];
        @sealed = false;
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        var lines = text.Split('\n');
        if (!lines[0].StartsWith(head + "\t", StringComparison.Ordinal)) return false;
        name = lines[0][(head.Length + 1)..];
        int offset = lines[0].Length + 1;
        int i = 1;
        for (; i < lines.Length && lines[i].StartsWith(FileLine, StringComparison.Ordinal); offset += lines[i].Length + 1, i++) files.Add(lines[i][FileLine.Length..].Split('\t'));
        // The end line, last or followed only by the empty rest after its line end.
        bool last = i == lines.Length - 1 || (i == lines.Length - 2 && lines[^1].Length == 0);
        if (!last || !lines[i].StartsWith(EndLine, StringComparison.Ordinal)) return false;
        var parts = lines[i][EndLine.Length..].Split('\t');
        if (parts.Length > 2 || (parts.Length == 1 && !unsealed)) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != files.Count) return false;
        @sealed = parts.Length == 2;
        if (!@sealed) return true;
        int crcAt = offset + EndLine.Length + parts[0].Length + 1;
        return parts[1] == Hex(System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, Encoding.UTF8.GetByteCount(text.AsSpan(0, crcAt)))));
    }
}
