using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Zorvane.Platform;

namespace Device.Localisation;

/// <summary>
/// The localisation package. Its content is the game's term tables in the assets: an index
/// ("localisation/languages") lists the tables in order, and each table names its language, code, writing direction
/// and whether it is offered, and maps term keys to translations. A table that is missing or does not parse is
/// logged and left out. The current language is kept in the preference store; at start it is the stored one when it
/// is still offered, else the device's system language when it is offered, else the first offered language.
/// </summary>
public sealed class LocalisationPackage : ILocalisationPackage
{
    public const string IndexAsset = "localisation/languages";
    public const string LanguagePreferenceKey = "localisation_current_language";

    private readonly List<TermTable> m_Tables = new();
    private readonly List<ILocalisationParameterProvider> m_Providers = new();
    private readonly HashSet<string> m_WarnedTerms = new(StringComparer.Ordinal);
    /// <summary>Translations of the current language already put in right-to-left display order, by term and options.</summary>
    private readonly Dictionary<(string Term, int MaxLineLength, bool IgnoreNumbers), string> m_FixedTexts = new();
    private readonly PreferenceStore m_Prefs;
    private TermTable m_Current;

    public LocalisationPackage(ResourceStore resources, PreferenceStore prefs, string systemLanguageCode = "en")
    {
        m_Prefs = prefs;
        SystemLanguageCode = systemLanguageCode;
        LoadTables(resources);
        m_Current = Offered(prefs.GetString(LanguagePreferenceKey, string.Empty))
            ?? Offered(systemLanguageCode)
            ?? FirstOffered()
            ?? TermTable.Empty;
    }

    public event Action? LanguageChanged;

    /// <summary>The device's system language, as the package was told it.</summary>
    public string SystemLanguageCode { get; }

    /// <summary>Every warning of a term without translation so far, one per term.</summary>
    public IReadOnlyCollection<string> UntranslatedTerms => m_WarnedTerms;

    public string CurrentLanguage => m_Current.Name;

    public string CurrentLanguageCode
    {
        get => m_Current.Code;
        set
        {
            var table = Offered(value);
            if (table is null)
            {
                Log.Warning("Localisation: the language code '" + value + "' is not offered; the language stays " + m_Current.Name);
                return;
            }
            if (ReferenceEquals(table, m_Current)) return;
            m_Current = table;
            m_FixedTexts.Clear();
            m_Prefs.SetString(LanguagePreferenceKey, table.Code);
            m_Prefs.Save();
            LanguageChanged?.Invoke();
        }
    }

    public bool IsRight2Left => m_Current.RightToLeft;

    public CultureInfo CurrentCulture => m_Current.Culture;

    public IReadOnlyList<string> GetAllLanguages(bool skipDisabled = true)
    {
        var names = new List<string>(m_Tables.Count);
        foreach (var table in m_Tables)
        {
            if (table.Enabled || !skipDisabled) names.Add(table.Name);
        }
        return names;
    }

    public string? GetLanguageCode(string languageName)
    {
        foreach (var table in m_Tables)
        {
            if (string.Equals(table.Name, languageName, StringComparison.Ordinal)) return table.Code;
        }
        return null;
    }

    public string GetTranslation(string term, bool fixForRTL = true, int maxLineLengthForRTL = 0, bool ignoreRTLnumbers = true, bool applyParameters = true)
    {
        if (!m_Current.Terms.TryGetValue(term, out var text))
        {
            if (m_WarnedTerms.Add(term)) Log.Warning("Localisation: no translation of the term '" + term + "' in " + DescribeCurrent());
            return term;
        }
        if (applyParameters) text = ApplyParameters(text);
        if (!fixForRTL || !m_Current.RightToLeft) return text;
        if (applyParameters) return RightToLeftText.Fix(text, maxLineLengthForRTL, ignoreRTLnumbers);
        // Texts looked up every frame are fixed once per language.
        var cacheKey = (term, maxLineLengthForRTL, ignoreRTLnumbers);
        if (!m_FixedTexts.TryGetValue(cacheKey, out var fixedText))
            m_FixedTexts.Add(cacheKey, fixedText = RightToLeftText.Fix(text, maxLineLengthForRTL, ignoreRTLnumbers));
        return fixedText;
    }

    public void AddParameterProvider(ILocalisationParameterProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (!m_Providers.Contains(provider)) m_Providers.Add(provider);
    }

    public void RemoveParameterProvider(ILocalisationParameterProvider provider) => m_Providers.Remove(provider);

    /// <summary>The providers, in the order they are asked.</summary>
    public IReadOnlyList<ILocalisationParameterProvider> ParameterProviders => m_Providers;

    private string DescribeCurrent() => m_Current.Name.Length == 0 ? "any language (the package has none)" : m_Current.Name;

    /// <summary>Replaces every "{[NAME]}" by the first provider's value for NAME; a name no provider knows stays as written.</summary>
    private string ApplyParameters(string text)
    {
        int open = text.IndexOf("{[", StringComparison.Ordinal);
        if (open < 0) return text;
        var result = new StringBuilder(text.Length + 16);
        int done = 0;
        while (open >= 0)
        {
            int close = text.IndexOf("]}", open + 2, StringComparison.Ordinal);
            if (close < 0) break;
            var value = ParameterValue(text.Substring(open + 2, close - open - 2));
            if (value is not null)
            {
                result.Append(text, done, open - done).Append(value);
                done = close + 2;
            }
            open = text.IndexOf("{[", close + 2, StringComparison.Ordinal);
        }
        return result.Append(text, done, text.Length - done).ToString();
    }

    private string? ParameterValue(string name)
    {
        foreach (var provider in m_Providers)
        {
            var value = provider.GetParameterValue(name);
            if (value is not null) return value;
        }
        return null;
    }

    private TermTable? Offered(string code)
    {
        foreach (var table in m_Tables)
        {
            if (table.Enabled && string.Equals(table.Code, code, StringComparison.Ordinal)) return table;
        }
        return null;
    }

    private TermTable? FirstOffered()
    {
        foreach (var table in m_Tables)
        {
            if (table.Enabled) return table;
        }
        return null;
    }

    private void LoadTables(ResourceStore resources)
    {
        var index = resources.LoadText(IndexAsset);
        if (index is null)
        {
            Log.Error("Localisation: the language index '" + IndexAsset + "' is missing; no language is offered");
            return;
        }
        string?[]? names;
        try
        {
            names = LocalisationFiles.ReadIndex(index);
        }
        catch (JsonException e)
        {
            Log.Error("Localisation: the language index does not parse: " + e.Message);
            return;
        }
        foreach (var name in names ?? [])
        {
            var table = TermTable.Load(resources, "localisation/" + name);
            if (table is null) continue;
            if (m_Tables.Exists(t => t.Code == table.Code))
            {
                Log.Error("Localisation: the language code '" + table.Code + "' is listed twice; the first table is kept");
                continue;
            }
            m_Tables.Add(table);
        }
    }
}

/// <summary>One language's table: its name, code, direction, whether it is offered, and its translations by term key.</summary>
internal sealed class TermTable
{
    public static readonly TermTable Empty = new(string.Empty, string.Empty, false, false, new Dictionary<string, string>());

    private TermTable(string name, string code, bool rightToLeft, bool enabled, Dictionary<string, string> terms)
    {
        Name = name;
        Code = code;
        RightToLeft = rightToLeft;
        Enabled = enabled;
        Terms = terms;
        Culture = CultureOf(code);
    }

    public string Name { get; }
    public string Code { get; }
    public bool RightToLeft { get; }
    public bool Enabled { get; }
    public CultureInfo Culture { get; }
    public Dictionary<string, string> Terms { get; }

    public static TermTable? Load(ResourceStore resources, string asset)
    {
        var text = resources.LoadText(asset);
        if (text is null)
        {
            Log.Error("Localisation: the term table '" + asset + "' is missing");
            return null;
        }
        TableFile? file;
        try
        {
            file = LocalisationFiles.ReadTable(text);
        }
        catch (JsonException e)
        {
            Log.Error("Localisation: the term table '" + asset + "' does not parse: " + e.Message);
            return null;
        }
        if (file is null || string.IsNullOrEmpty(file.language) || string.IsNullOrEmpty(file.code))
        {
            Log.Error("Localisation: the term table '" + asset + "' names no language or code");
            return null;
        }
        var terms = new Dictionary<string, string>(file.terms ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        return new TermTable(file.language, file.code, file.rightToLeft, file.enabled ?? true, terms);
    }

    private static CultureInfo CultureOf(string code)
    {
        if (code.Length == 0) return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}

