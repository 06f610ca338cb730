using System.Globalization;
using Engine.UI;
using Zorvane;

namespace VelvetComet;

/// <summary>
/// The title page: the privacy page above it at its first start while consent is required, and on every showing the
/// current challenge's panel, or the tap-to-play hint while the first-run tutorial is not complete.
/// </summary>
public class cTitleScreen : Behaviour
{
    public SceneObject? m_TapToPlayHolder;
    public SceneObject? m_ChallengeRootObject;
    public Text? m_ChallengeTitleText;
    public SceneObject? m_ChallengeHeaderDeviderObject;
    public Text? m_ChallengeProgressText;
    public Text? m_ChallengeDescText;

    protected override void Start()
    {
        if (cPrivacyHelper.GetConsentRequired()) Main.UIManager?.ShowPage(cPage.ePage.PRIVACY_SCREEN, false);
    }

    protected override void OnEnable()
    {
        var challenges = Main.ChallengeManager;
        bool panel = (Main.PrototypeGameManager?.m_bFTUECompleted ?? false) && challenges is not null;
        m_ChallengeRootObject?.SetActive(panel);
        m_TapToPlayHolder?.SetActive(!panel);
        if (!panel) return;

        bool accumulative = challenges!.IsAccumulative(challenges.GetCurrentChallengeType());
        if (m_ChallengeTitleText is not null)
            m_ChallengeTitleText.text = TermCatalogue.UI_Challenges.ChallengeCountTitle.Replace("[COUNT]",
                (challenges.GetTotalNumberOfChallengesCompleted() + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        m_ChallengeHeaderDeviderObject?.SetActive(accumulative);
        if (m_ChallengeProgressText is not null)
        {
            m_ChallengeProgressText.sceneObject.SetActive(accumulative);
            if (accumulative) m_ChallengeProgressText.text = challenges.GetCurrentProgressValue();
        }
        if (m_ChallengeDescText is not null) m_ChallengeDescText.text = challenges.GetCurrentChallengeDesc();
    }
}
