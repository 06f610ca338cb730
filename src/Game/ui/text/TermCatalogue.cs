using Zorvane.Platform;

namespace VelvetComet;

/// <summary>
/// The term catalogue: one getter per term key, grouped in one nested class per key category, each returning the
/// current translation of its fixed key. The getters are made at build time from the key list
/// (assets/localisation/TermKeys.txt), so code never spells a key itself.
/// </summary>
public static partial class TermCatalogue
{
    /// <summary>
    /// The translation of <paramref name="term"/> in the current language, in display order when that language is
    /// written right to left (no line limit, numbers kept in reading order), with its parameters left as written.
    /// Without a localisation package the term stands as its key.
    /// </summary>
    public static string Get(string term)
    {
        var package = Platform.Localisation;
        if (package is null) return term;
        return package.GetTranslation(term, fixForRTL: package.IsRight2Left, maxLineLengthForRTL: 0, ignoreRTLnumbers: false, applyParameters: false);
    }
}
