using Zorvane.Platform;

namespace VelvetComet;

/// <summary>
/// A component whose texts are in the current language: it writes them each time it is enabled and, while enabled,
/// the moment the language changes.
/// </summary>
public abstract class LanguageFollower : Behaviour
{
    private ILocalisationPackage? m_Package;
    private Action? m_OnLanguageChanged;

    protected override void Awake() => m_OnLanguageChanged = WriteTexts;

    protected override void OnEnable()
    {
        m_Package = Platform.Localisation;
        if (m_Package is not null) m_Package.LanguageChanged += m_OnLanguageChanged;
        WriteTexts();
    }

    protected override void OnDisable()
    {
        if (m_Package is not null) m_Package.LanguageChanged -= m_OnLanguageChanged;
        m_Package = null;
    }

    /// <summary>Writes the texts in the current language.</summary>
    protected abstract void WriteTexts();
}
