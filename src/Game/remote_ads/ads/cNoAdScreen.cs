using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Zorvane;

/// <summary>
/// The no-video popup. Without a fallback offer it only says that no video is available. While the advert policy runs
/// a fallback offer it shows the offer's wait instead: the time counts down on unscaled time, the timer bar fills, and
/// the offer's reward is paid when the wait runs out while the popup is still up. When the offer prices a skip in gems
/// the skip button shows with its price and pays the reward at once for it; a balance short of the price is told so
/// and pays nothing. The OK button closes the popup without the reward, and from the moment the popup starts to go
/// away the wait is over, unpaid. However the popup goes away, the fallback ends through the policy, so adverts never
/// stay blocked by a wait nobody sees.
/// </summary>
public class cNoAdScreen : Behaviour, IPageInit
{
    public Text? m_AltDescriptionText;
    public Text? m_DescriptionText;
    public Text? m_TimerText;
    public Text? m_SkipCost;
    /// <summary>The timer bar's fill, which grows from the left edge of its track as the wait runs.</summary>
    public RectTransform? m_TimerBarSprite;
    /// <summary>The timer bar's track, the rectangle its fill grows in.</summary>
    public RectTransform? m_TimerBarMask;
    public SceneObject? m_TimerPanel;
    public SceneObject? m_NoTimerPanel;
    /// <summary>Designer-set: the skip button, shown only while the wait may be skipped.</summary>
    public SceneObject? m_SkipButton;
    public cVideoAdsManager.eAdType m_AdType;
    /// <summary>Seconds left of the fallback's wait.</summary>
    public float m_fTime;

    /// <summary>The one currency a skip may be priced in: the game's gems, under the name the ad library gives them.</summary>
    public const string SKIP_CURRENCY = "gems";

    /// <summary>Seconds the running wait lasts in all.</summary>
    private float m_fWaitLength;

    /// <summary>Gems the running wait's skip costs; -1 while no skip is offered.</summary>
    private int m_iSkipPrice = -1;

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
        m_fTime = m_fWaitLength = policy!.m_FallbackTime;
        m_iShownSeconds = -1;
        m_iSkipPrice = SkipPrice(policy);
        bool skip = m_iSkipPrice >= 0;
        m_SkipButton?.SetActive(skip);
        if (m_SkipCost is not null) m_SkipCost.text = skip ? Digits(m_iSkipPrice) : string.Empty;
        // Only a wait that can be skipped is described with its skip.
        if (m_DescriptionText is not null) m_DescriptionText.text = skip ? description : TermCatalogue.UI_Video_Fallback.WaitOnly;
        ShowTime();
        ShowBar();
        IsWaiting = true;
        enabled = true;
    }

    /// <summary>
    /// The skip button: with gems enough for the skip's price, the price is taken from the gem wallet and the wait ends
    /// with its reward; with fewer, the popup says so, nothing is taken and the wait goes on. Nothing happens while no
    /// skip is offered or the wait is over. The gems taken reach the disk with the next save of the player record,
    /// which for a reward of gems is the one that credits it.
    /// </summary>
    public void AttemptToGiveReward()
    {
        if (!IsWaiting || m_iSkipPrice < 0 || IsGoingAway() || Main.PrototypeGameManager is not { } run) return;
        if (run.GetCurrentPickupCount() < m_iSkipPrice)
        {
            if (m_DescriptionText is not null) m_DescriptionText.text = TermCatalogue.UI_Video_Fallback.NotEnoughGems;
            Main.AudioManager?.TryPlaySound(cAudioManager.eSound.BUTTON_PRESS_NEGATIVE);
            return;
        }
        if (m_iSkipPrice > 0)
        {
            run.SpendCurrency(m_iSkipPrice, false);
            cCurrencyDisplay.RefreshAll();
        }
        GiveReward();
    }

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
            // The popup animates out over a wait that has run out: its label says so, not the last second counted.
            m_fTime = 0f;
            ShowTime();
            ShowBar();
            GiveReward();
            return;
        }
        ShowTime();
        ShowBar();
    }

    /// <summary>The popup's page went away (closed or pushed aside by another popup) while the wait ran: no reward.</summary>
    protected override void OnDisable()
    {
        if (IsWaiting) EndWait(false);
    }

    private void EndWait(bool bGiveReward)
    {
        IsWaiting = false;
        m_iSkipPrice = -1;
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

    /// <summary>The timer bar's fill spans the part of its track that the wait has run.</summary>
    private void ShowBar()
    {
        if (m_TimerBarSprite is null) return;
        float run = m_fWaitLength > 0f ? MathEx.Clamp01(1f - m_fTime / m_fWaitLength) : 1f;
        m_TimerBarSprite.anchorMax = new Vector2(run, 1f);
    }

    /// <summary>
    /// What the offer's skip costs: its price when it names one of 0 or more in <see cref="SKIP_CURRENCY"/>; else -1, no
    /// skip offered. A price in another currency, or in none the offer writes as a text, is never charged and is logged.
    /// </summary>
    private static int SkipPrice(AdFrameworkManager policy)
    {
        int cost = policy.m_FallbackSkipCost;
        if (cost < 0) return -1;
        if (string.Equals(policy.m_FallbackSkipCurrency, SKIP_CURRENCY, StringComparison.OrdinalIgnoreCase)) return cost;
        Log.Warning("[cNoAdScreen] The fallback offer prices its skip in \"" + policy.m_FallbackSkipCurrency + "\", which the game does not hold; no skip is offered.");
        return -1;
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
