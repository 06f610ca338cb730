using Engine.UI;

namespace VelvetComet;

/// <summary>
/// A caption that is the translation of one term, or one composed of the translations of several: it writes the
/// current translation each time it is enabled and, while enabled, the moment the language changes, so every page
/// reads in the chosen language at once. A caption that its page's script has since written with a text of its own is
/// left to that script.
/// </summary>
public class LocalisedText : LanguageFollower
{
    /// <summary>Designer-set: the term the caption shows.</summary>
    public string m_Term = string.Empty;

    /// <summary>Designer-set, for a caption composed of translations: its format, {0}, {1}, ... standing for the terms of <see cref="m_Parts"/>.</summary>
    public string? m_Format;

    /// <summary>The terms of a composed caption, in the order of the format's places; none for a caption of one term.</summary>
    public string[]? m_Parts;

    /// <summary>The text it writes, found on its own object when it is created.</summary>
    public Text? m_Text;

    /// <summary>The translation it last wrote, or the one its page was built with.</summary>
    public string? m_Written;

    protected override void Awake()
    {
        base.Awake();
        m_Text ??= GetComponent<Text>();
    }

    protected override void WriteTexts() => Refresh();

    /// <summary>Writes the caption in the current language unless another script wrote it since.</summary>
    public void Refresh()
    {
        bool composed = m_Format is not null && m_Parts is not null;
        if (m_Text is null || (m_Term.Length == 0 && !composed)) return;
        if (m_Written is not null && m_Text.text != m_Written) return;
        string text = composed ? TermCatalogue.ComposeOf(m_Format!, m_Parts!) : TermCatalogue.Get(m_Term);
        m_Written = text;
        if (m_Text.text != text) m_Text.text = text;
    }
}
