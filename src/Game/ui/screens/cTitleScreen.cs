using System.Globalization;
using Engine.UI;
using Zorvane;

namespace VelvetComet;

/// <summary>
/// The title page: the privacy page above it at its first start while consent is required, and on every showing the
/// current challenge's panel, or the tap-to-play hint while the first-run tutorial is not complete. While the free gift
/// counts down, its button shows the time left and takes no presses.
/// </summary>
public class cTitleScreen : Behaviour
{
    public SceneObject? m_TapToPlayHolder;
    public SceneObject? m_ChallengeRootObject;
    public Text? m_ChallengeTitleText;
    public SceneObject? m_ChallengeHeaderDeviderObject;
    public Text? m_ChallengeProgressText;
    public Text? m_ChallengeDescText;
    public Engine.UI.Button? m_FreeGiftButton;
    public Text? m_FreeGiftText;

    /// <summary>The countdown's whole seconds last shown on the free-gift button; -1 before the first showing.</summary>
    private int m_iFreeGiftShownSeconds = -1;

    protected override void Start()
    {
        if (cPrivacyHelper.GetConsentRequired()) Main.UIManager?.ShowPage(cPage.ePage.PRIVACY_SCREEN, false);
    }

    protected override void OnEnable()
    {
        m_iFreeGiftShownSeconds = -1;
        RefreshFreeGiftButton();
        var challenges = Main.ChallengeManager;
        bool panel = (Main.PrototypeGameManager?.m_bFTUECompleted ?? false) && challenges is not null;
        m_ChallengeRootObject?.SetActive(panel);
        m_TapToPlayHolder?.SetActive(!panel);
        if (!panel) return;

        bool accumulative = challenges!.IsAccumulative(challenges.GetCurrentChallengeType());
        if (m_ChallengeTitleText is not null)
        {
            m_ChallengeTitleText.text = TermCatalogue.UI_Challenges.ChallengeCountTitle.Replace("[COUNT]",
                Counts.Add(challenges.GetTotalNumberOfChallengesCompleted(), 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        m_ChallengeHeaderDeviderObject?.SetActive(accumulative);
        if (m_ChallengeProgressText is not null)
        {
            m_ChallengeProgressText.sceneObject.SetActive(accumulative);
            if (accumulative) m_ChallengeProgressText.text = challenges.GetCurrentProgressValue();
        }
        if (m_ChallengeDescText is not null) m_ChallengeDescText.text = challenges.GetCurrentChallengeDesc();
    }

    protected override void Update() => RefreshFreeGiftButton();

    /// <summary>
    /// Greys the free-gift button out while the gift is not ready (each frame, since the page hands its buttons'
    /// input back after its transitions); its label is rewritten only when the shown second changes.
    /// </summary>
    private void RefreshFreeGiftButton()
    {
        if (m_FreeGiftButton is null || Main.FreeGiftManager is not { } gifts) return;
        bool ready = gifts.IsFreeGiftReady();
        if (!ready && m_FreeGiftButton.interactable) m_FreeGiftButton.interactable = false;
        int seconds = ready ? 0 : Math.Max(1, gifts.GetTimeTillNextFreeGift(false));
        if (seconds == m_iFreeGiftShownSeconds) return;
        m_iFreeGiftShownSeconds = seconds;
        // A gift that became ready gives the input back, unless the page's own transition holds it (it hands it back itself).
        if (ready) m_FreeGiftButton.interactable = !(sceneObject.GetComponentInParent<cPage>()?.IsInTransition() ?? false);
        if (m_FreeGiftText is not null) m_FreeGiftText.text = ready ? TermCatalogue.UI_FreeGiftScreen.FreeGift : gifts.GetTimeRemainingString();
    }
}
