using System.Globalization;
using Zorvane.Platform;

namespace VelvetComet;

/// <summary>
/// The term catalogue: one getter per term key, grouped in one nested class per key category, each returning the
/// current translation of its fixed key. The getters are made at build time from the keys of
/// the English term table (assets/localisation/en.json), so code never spells a key itself.
/// </summary>
public static partial class TermCatalogue
{
    /// <summary>While a page template is built: the term of each translation looked up, by that translation.</summary>
    [ThreadStatic] private static Dictionary<string, string>? s_Captured;

    /// <summary>While a page template is built: the format and terms of each caption composed of translations, by that caption.</summary>
    [ThreadStatic] private static Dictionary<string, (string Format, string[] Terms)>? s_Composed;

    /// <summary>While <see cref="InReadingOrder{T}"/> runs on this thread: translations are looked up in reading order.</summary>
    [ThreadStatic] private static bool s_ReadingOrder;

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
            : package.GetTranslation(term, fixForRTL: package.IsRight2Left && !s_ReadingOrder, maxLineLengthForRTL: 0, ignoreRTLnumbers: false, applyParameters: false);
        if (s_Captured is not null) s_Captured[text] = term;
        return text;
    }

    /// <summary>
    /// What <paramref name="texts"/> makes of the getters' translations, each in reading order: for text that the phone
    /// lays out itself (a native alert), which puts right-to-left text in display order on its own.
    /// </summary>
    public static T InReadingOrder<T>(Func<T> texts)
    {
        bool outer = s_ReadingOrder;
        s_ReadingOrder = true;
        try
        {
            return texts();
        }
        finally
        {
            s_ReadingOrder = outer;
        }
    }

    /// <summary>
    /// Starts noting the term behind every translation looked up on this thread, so that a page template can give
    /// each caption it was handed the term it came from; <see cref="EndCapture"/> stops it.
    /// </summary>
    internal static void BeginCapture()
    {
        s_Captured = new Dictionary<string, string>(StringComparer.Ordinal);
        s_Composed = new Dictionary<string, (string Format, string[] Terms)>(StringComparer.Ordinal);
    }

    internal static void EndCapture()
    {
        s_Captured = null;
        s_Composed = null;
    }

    /// <summary>The term whose translation <paramref name="text"/> is, when it was looked up since the capture began.</summary>
    internal static string? CapturedTerm(string text) =>
        s_Captured is not null && s_Captured.TryGetValue(text, out var term) ? term : null;

    /// <summary>
    /// A caption made of translations: <paramref name="format"/> with {0}, {1}, ... standing for the
    /// <paramref name="parts"/>, each a getter's translation, in order. While a page template is built, the caption
    /// keeps its format and the parts' terms, so that it is composed again in each language the player chooses.
    /// </summary>
    public static string Compose(string format, params string[] parts)
    {
        string text = string.Format(CultureInfo.InvariantCulture, format, parts);
        if (s_Composed is null) return text;
        var terms = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // A part that is no translation looked up here cannot be composed again; the caption stays as it is.
            if (CapturedTerm(parts[i]) is not { } term) return text;
            terms[i] = term;
        }
        s_Composed[text] = (format, terms);
        return text;
    }

    /// <summary>The caption <paramref name="format"/> with the current translations of <paramref name="terms"/> in place.</summary>
    internal static string ComposeOf(string format, string[] terms)
    {
        var parts = new string[terms.Length];
        for (int i = 0; i < terms.Length; i++) parts[i] = Get(terms[i]);
        return string.Format(CultureInfo.InvariantCulture, format, parts);
    }

    /// <summary>The format and terms of <paramref name="text"/>, when it was composed since the capture began.</summary>
    internal static (string Format, string[] Terms)? ComposedCaption(string text) =>
        s_Composed is not null && s_Composed.TryGetValue(text, out var caption) ? caption : null;
}
