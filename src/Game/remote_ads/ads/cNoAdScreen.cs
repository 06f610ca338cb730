using System.Globalization;
using Engine.UI;

namespace Zorvane;

/// <summary>
/// The no-video popup. Without a fallback offer it only says that no video is available. While the advert policy runs
/// a fallback offer it shows the offer's wait instead: the time counts down on unscaled time and pays the offer's
/// reward when it runs out while the popup is still up; the OK button closes the popup without it, and from the moment
/// the popup starts to go away the wait is over, unpaid. The skip button does nothing. However the popup goes away,
/// the fallback ends through the policy, so adverts never stay blocked by a wait nobody sees.
/// </summary>
public class cNoAdScreen : Behaviour, IPageInit
{
    public Text? m_AltDescriptionText;
    public Text? m_DescriptionText;
    public Text? m_TimerText;
    public Text? m_SkipCost;
    public SceneObject? m_TimerPanel;
    public SceneObject? m_NoTimerPanel;
    public cVideoAdsManager.eAdType m_AdType;
    /// <summary>Seconds left of the fallback's wait.</summary>
    public float m_fTime;

    /// <summary>The last whole second written to the timer text; the text is rewritten only when it changes.</summary>
    private int m_iShownSeconds = -1;

    /// <summary>The popup's own page.</summary>
    private VelvetComet.cPage? m_Page;

    /// <summary>A fallback's wait runs on this popup.</summary>
    public bool IsWaiting { get; private set; }

    public void OnPageInit()
    {
        Main.NoAdScreen = this;
        m_Page = GetComponentInParent<VelvetComet.cPage>();
        enabled = false;
    }

    /// <summary>
    /// Sets the popup up for a purpose. With a fallback offer running for a purpose the popup shows its wait;
    /// otherwise (and always for <see cref="cVideoAdsManager.eAdType.NONE"/>) only the no-video panel.
    /// </summary>
    public void SetupPopup(cVideoAdsManager.eAdType adType, string description)
    {
        m_AdType = adType;
        var policy = Main.AdFrameworkManager;
        // The wait runs only while the popup is on screen: its page object must be up.
        bool fallback = adType != cVideoAdsManager.eAdType.NONE && policy is not null && policy.IsFallbackActive() && sceneObject.activeInHierarchy;
        m_TimerPanel?.SetActive(fallback);
        m_NoTimerPanel?.SetActive(!fallback);
        if (!fallback)
        {
            IsWaiting = false;
            enabled = false;
            return;
        }
        m_fTime = policy!.m_FallbackTime;
        m_iShownSeconds = -1;
        if (m_DescriptionText is not null) m_DescriptionText.text = description;
        // The wait cannot be bought off, so no skip cost is offered.
        if (m_SkipCost is not null) m_SkipCost.text = string.Empty;
        ShowTime();
        IsWaiting = true;
        enabled = true;
    }

    /// <summary>The skip button: does nothing; the wait ends by running out or by closing the popup.</summary>
    public void AttemptToGiveReward() { }

    /// <summary>Ends the wait with the fallback's reward.</summary>
    public void GiveReward() => EndWait(true);

    /// <summary>The OK button: closes the popup; a running wait ends without its reward.</summary>
    public void ClosePopup()
    {
        if (IsWaiting) EndWait(false);
        else HidePopup();
    }

    protected override void Update()
    {
        if (!IsWaiting) return;
        if (IsGoingAway())
        {
            // Closed (or pushed aside) while its page animates out: a declined wait never pays.
            EndWait(false);
            return;
        }
        m_fTime -= Time.unscaledDeltaTime;
        if (m_fTime <= 0f)
        {
            m_fTime = 0f;
            GiveReward();
            return;
        }
        ShowTime();
    }

    /// <summary>The popup's page went away (closed or pushed aside by another popup) while the wait ran: no reward.</summary>
    protected override void OnDisable()
    {
        if (IsWaiting) EndWait(false);
    }

    private void EndWait(bool bGiveReward)
    {
        IsWaiting = false;
        enabled = false;
        Main.AdFrameworkManager?.CompleteFallback(bGiveReward);
        HidePopup();
    }

    private static void HidePopup()
    {
        var popups = Main.PopupManager;
        if (popups is not null && popups.m_CurrentPopup == cPopupManager.ePopup.NO_AD_POPUP) popups.HidePopup(cPopupManager.ePopup.NO_AD_POPUP, true);
    }

    /// <summary>The popup is no longer the one on screen, or its page is on its way out.</summary>
    private bool IsGoingAway()
    {
        if (Main.PopupManager is { } popups && popups.m_CurrentPopup != cPopupManager.ePopup.NO_AD_POPUP) return true;
        return m_Page is not null && m_Page.IsInTransitionOut();
    }

    private void ShowTime()
    {
        int seconds = (int)MathF.Ceiling(m_fTime);
        if (seconds == m_iShownSeconds || m_TimerText is null) return;
        m_iShownSeconds = seconds;
        m_TimerText.text = Digits(seconds);
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
