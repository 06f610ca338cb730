using Engine.UI;
using Zorvane.Platform;

namespace VelvetComet;

/// <summary>
/// The button of one language on the language page. When created it binds its press to the button below it and
/// hides itself for the rest of the app run unless the localisation package offers its language; a press makes that
/// language current (nothing when it already is) and reports the change to analytics.
/// </summary>
public class cChangeLanguageButton : Behaviour
{
    /// <summary>Designer-set: the code of the language this button selects.</summary>
    public string m_LanguageCode = "en";

    /// <summary>The button below this component, inactive ones included.</summary>
    public Button? m_ButtonComponent;

    /// <summary>The codes of the package's enabled languages, in the package's order.</summary>
    public readonly List<string> m_AvailableLanguageCodes = new();

    private static ILocalisationPackage? Package => Platform.Localisation;

    protected override void Awake()
    {
        m_ButtonComponent = GetComponentInChildren<Button>(true);
        m_ButtonComponent?.onClick.AddListener(ButtonPress);
        m_AvailableLanguageCodes.Clear();
        if (Package is { } package)
        {
            foreach (var name in package.GetAllLanguages(skipDisabled: true))
            {
                if (package.GetLanguageCode(name) is { } code) m_AvailableLanguageCodes.Add(code);
            }
        }
        // A language the package does not offer is never shown, so it can never be pressed.
        if (!m_AvailableLanguageCodes.Contains(m_LanguageCode)) sceneObject.SetActive(false);
    }

    protected override void OnDestroy() => m_ButtonComponent?.onClick.RemoveListener(ButtonPress);

    /// <summary>Makes this button's language current, unless it already is, and reports the change.</summary>
    public void ButtonPress()
    {
        if (IsCurrentLanguage() || Package is not { } package) return;
        package.CurrentLanguageCode = m_LanguageCode;
        Main.AnalyticsManager?.LogSetLanguageChange();
    }

    /// <summary>Whether the package's current language is this button's (exact comparison).</summary>
    public bool IsCurrentLanguage() => string.Equals(Package?.CurrentLanguageCode, m_LanguageCode, StringComparison.Ordinal);
}
