using System.Globalization;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// The challenge-complete page: each time it is enabled it shows the current challenge's reward, completes that
/// challenge, then shows how many challenges are done and the one that follows. It pays nothing itself; the results
/// page pays challenge rewards.
/// </summary>
public class cChallengeCompleteScreen : Behaviour
{
    public Text? m_ChallengeTitle;
    public Text? m_ChallengeRewardValue;
    public Text? m_NewChallengeText;

    /// <summary>The saved set count when the page was shown; nothing reads it.</summary>
    public int m_iChallengeSetsCompleted;

    /// <summary>Challenges completed after this showing's completion; nothing reads it.</summary>
    public int m_iTotalChallengesCompleted;

    protected override void OnEnable()
    {
        if (Main.ChallengeManager is not { } challenges) return;
        m_iChallengeSetsCompleted = Main.SaveDataComponentPlayer is null ? 0 : Main.SaveDataPlayer?.GetNumberOfChallengeSetsCompleted() ?? 0;
        if (m_ChallengeRewardValue is not null) m_ChallengeRewardValue.text = challenges.GetCurrentChallengeReward().ToString(CultureInfo.InvariantCulture);
        challenges.CompleteCurrentChallenge();
        m_iTotalChallengesCompleted = challenges.GetTotalNumberOfChallengesCompleted();
        if (m_ChallengeTitle is not null)
        {
            m_ChallengeTitle.text = TermCatalogue.UI_Challenges.ChallengesComplete.Replace("[COUNT]", m_iTotalChallengesCompleted.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        if (m_NewChallengeText is not null) m_NewChallengeText.text = challenges.GetCurrentChallengeDesc();
    }
}
