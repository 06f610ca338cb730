using System.Globalization;

namespace Zorvane.Platform;

/// <summary>
/// The localisation package: term keys mapped to translations per language, the list of languages with their codes,
/// the current language (kept across launches), the right-to-left fix for renderers that draw left to right, and
/// the game's parameter providers, which supply the values of parameters written "{[NAME]}" in a translation.
/// </summary>
public interface ILocalisationPackage
{
    /// <summary>The current language changed; raised after the change, on the main thread.</summary>
    event Action LanguageChanged;

    /// <summary>The names of the languages in the package's order; disabled ones are left out when <paramref name="skipDisabled"/>.</summary>
    IReadOnlyList<string> GetAllLanguages(bool skipDisabled = true);

    /// <summary>The code of the language named <paramref name="languageName"/>, or null when there is none of that name.</summary>
    string? GetLanguageCode(string languageName);

    /// <summary>The name of the current language.</summary>
    string CurrentLanguage { get; }

    /// <summary>
    /// The code of the current language. Setting an enabled language's code makes it current and raises
    /// <see cref="LanguageChanged"/>; any other code is refused with a warning and changes nothing.
    /// </summary>
    string CurrentLanguageCode { get; set; }

    /// <summary>Whether the current language is written right to left.</summary>
    bool IsRight2Left { get; }

    /// <summary>The culture of the current language, for texts meant for the player; never for stored or compared values.</summary>
    CultureInfo CurrentCulture { get; }

    /// <summary>
    /// The translation of <paramref name="term"/> in the current language. With <paramref name="applyParameters"/> every
    /// "{[NAME]}" is replaced by the first provider's value for NAME (unknown ones stay as written). With
    /// <paramref name="fixForRTL"/> and a right-to-left current language the text is put in display order, wrapped at
    /// <paramref name="maxLineLengthForRTL"/> characters when that is above 0; <paramref name="ignoreRTLnumbers"/> leaves
    /// digits to be turned round with the letters instead of keeping numbers in reading order. A term the current
    /// language does not translate yields the term itself, with one warning per term.
    /// </summary>
    string GetTranslation(string term, bool fixForRTL = true, int maxLineLengthForRTL = 0, bool ignoreRTLnumbers = true, bool applyParameters = true);

    /// <summary>Adds a provider of parameter values; providers are asked in the order they were added.</summary>
    void AddParameterProvider(ILocalisationParameterProvider provider);

    void RemoveParameterProvider(ILocalisationParameterProvider provider);
}

/// <summary>A source of parameter values for translations.</summary>
public interface ILocalisationParameterProvider
{
    /// <summary>The value of the parameter <paramref name="name"/>, or null when this provider does not know it.</summary>
    string? GetParameterValue(string name);
}

public static partial class Platform
{
    public static ILocalisationPackage? Localisation { get; set; }
}
