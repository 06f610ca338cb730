using System.Globalization;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// The results page's challenge-complete heading, "Challenge [COUNT] complete!" with the number of the challenge just
/// completed, in the current language: written when the page gives the number, each time it is enabled and the moment
/// the language changes while the results show.
/// </summary>
public class ChallengeCompleteHeading : LanguageFollower
{
    private const string CountTag = "[COUNT]";

    /// <summary>The heading's text, found on its own object when it is created.</summary>
    public Text? m_Text;

    private int m_Number;
    private bool m_Given;

    protected override void Awake()
    {
        base.Awake();
        m_Text ??= GetComponent<Text>();
    }

    /// <summary>The heading for the challenge of that number.</summary>
    public void Show(int number)
    {
        m_Number = number;
        m_Given = true;
        WriteTexts();
    }

    protected override void WriteTexts()
    {
        if (m_Text is null || !m_Given) return;
        m_Text.text = TermCatalogue.UI_Challenges.ChallengesComplete.Replace(CountTag, m_Number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
