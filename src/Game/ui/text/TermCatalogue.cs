using Zorvane.Platform;

namespace VelvetComet;

/// <summary>
/// The term catalogue: one getter per term key, grouped in one nested class per key category, each returning the
/// current translation of its fixed key. The getters are made at build time from the key list
/// (assets/localisation/TermKeys.txt), so code never spells a key itself.
/// </summary>
public static partial class TermCatalogue
{
    /// <summary>While a page template is built: the term of each translation looked up, by that translation.</summary>
    [ThreadStatic] private static Dictionary<string, string>? s_Captured;

    /// <summary>
    /// The translation of <paramref name="term"/> in the current language, in display order when that language is
    /// written right to left (no line limit, numbers kept in reading order), with its parameters left as written.
    /// Without a localisation package the term stands as its key.
    /// </summary>
    public static string Get(string term)
    {
        var package = Platform.Localisation;
        string text = package is null
            ? term
            : package.GetTranslation(term, fixForRTL: package.IsRight2Left, maxLineLengthForRTL: 0, ignoreRTLnumbers: false, applyParameters: false);
        if (s_Captured is not null) s_Captured[text] = term;
        return text;
    }

    /// <summary>
    /// Starts noting the term behind every translation looked up on this thread, so that a page template can give
    /// each caption it was handed the term it came from; <see cref="EndCapture"/> stops it.
    /// </summary>
    internal static void BeginCapture() => s_Captured = new Dictionary<string, string>(StringComparer.Ordinal);

    internal static void EndCapture() => s_Captured = null;

    /// <summary>The term whose translation <paramref name="text"/> is, when it was looked up since the capture began.</summary>
    internal static string? CapturedTerm(string text) =>
        s_Captured is not null && s_Captured.TryGetValue(text, out var term) ? term : null;
}
