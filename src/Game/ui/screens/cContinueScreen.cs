using System.Globalization;
using Engine.UI;
using Zorvane;

namespace VelvetComet;

/// <summary>
/// The continue offer after a death: one revive for a rewarded video or, when no video can show, for the gem price the ad
/// library names, while a count-down runs. When the count-down ends the app goes on to the results. The count-down runs
/// on game time, and it stands still while the page transitions, a video is under way or a popup covers the page, so
/// the player never loses the offer to something shown over it.
/// </summary>
public class cContinueScreen : Behaviour, IPageInit
{
    /// <summary>Designer-set: the revive-for-a-video and revive-for-gems buttons, and the price.</summary>
    public SceneObject? m_VideoReviveButton;
    public SceneObject? m_GemsReviveButton;
    public Text? m_GemsReviveText;
    /// <summary>Designer-set: the count-down ring (drawn by its fill) and the whole seconds left.</summary>
    public Image? m_CountdownCircleImage;
    public Text? m_CountdownText;

    public float m_fCountdownDuration = 1f;
    public float m_fCountdownTimer;
    public int m_iLastCountdownNumber = -1;
    public cPage? m_Page;

    private readonly cSpeedString m_CountdownDigits = new(cSpeedString.TextCapacity);

    /// <summary>What the revive's video location offers, as last asked.</summary>
    public AdFrameworkManager.eVideoAvailability m_ReviveVideoType = AdFrameworkManager.eVideoAvailability.NONE;

    /// <summary>
    /// Currency name and price of the paid revive, as the library's offer names them. The name is kept as it came; the
    /// price is always paid in the saved gems, whatever the ad network calls its currency.
    /// </summary>
    public string m_ReviveVideoCurrency = "gems";
    public int m_ReviveVideoCost = 10;

    public void OnPageInit()
    {
        m_Page = GetComponentInParent<cPage>();
        Main.ContinueScreen = this;
    }

    /// <summary>
    /// Whether a revive can be offered: always when a video can show at the continue location; for the library's price
    /// only when the player has saved at least that many gems; never when the location offers nothing.
    /// </summary>
    public bool PrepareForContinue()
    {
        m_ReviveVideoType = CheckVideoAvailability();
        if (m_ReviveVideoType != AdFrameworkManager.eVideoAvailability.VIDEO && SavedGems() < m_ReviveVideoCost) return false;
        if (m_GemsReviveText is not null) m_GemsReviveText.text = m_ReviveVideoCost.ToString(CultureInfo.InvariantCulture);
        return m_ReviveVideoType != AdFrameworkManager.eVideoAvailability.NONE;
    }

    /// <summary>What the continue location offers; a fallback offer writes its currency and price into the page's fields.</summary>
    protected virtual AdFrameworkManager.eVideoAvailability CheckVideoAvailability() =>
        Main.AdFrameworkManager?.CheckVideoAvailability(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME),
            ref m_ReviveVideoCurrency, ref m_ReviveVideoCost) ?? AdFrameworkManager.eVideoAvailability.NONE;

    protected override void OnEnable()
    {
        int configured = Main.PrototypeGameManager?.m_Configuration?.m_iRetryCountdownTime ?? 0;
        m_fCountdownDuration = m_fCountdownTimer = MathF.Max(0.1f, configured);
        m_iLastCountdownNumber = -1;
        bool video = m_ReviveVideoType == AdFrameworkManager.eVideoAvailability.VIDEO;
        m_VideoReviveButton?.SetActive(video);
        m_GemsReviveButton?.SetActive(!video);
    }

    protected override void Update()
    {
        if (IsHeld() || !(m_fCountdownTimer > 0f)) return;
        m_fCountdownTimer -= Time.deltaTime;
        int shown = (int)MathF.Ceiling(m_fCountdownTimer);
        if (shown != m_iLastCountdownNumber && m_CountdownText is not null)
        {
            m_iLastCountdownNumber = shown;
            ScreenText.SetNumber(m_CountdownText, m_CountdownDigits, shown);
        }
        if (m_CountdownCircleImage is not null) m_CountdownCircleImage.fillAmount = MathEx.Clamp01(m_fCountdownTimer / m_fCountdownDuration);
        if (!(m_fCountdownTimer > 0f)) Main.GameManager?.StartStateAfterAds("Results_Int", cGameManager.eState.LEVEL_COMPLETE);
    }

    /// <summary>The count-down stands still while the page moves, a video or fallback is under way, or a popup shows.</summary>
    private bool IsHeld() =>
        (m_Page?.IsInTransition() ?? false)
        || (Main.VideoAdsManager?.IsBusy() ?? false)
        || (Main.PopupManager is { } popups && popups.m_CurrentPopup != cPopupManager.ePopup.NOT_SHOWN);

    /// <summary>
    /// The paid revive: with at least the price in saved gems, the count-down stops for good, the price is spent from the
    /// gem wallet and saved, and the run goes on. With fewer gems nothing happens.
    /// </summary>
    public void PayGemsAndRevive()
    {
        if (SavedGems() < m_ReviveVideoCost) return;
        var run = Main.PrototypeGameManager;
        if (run is null) return;
        m_fCountdownTimer = 0f;
        run.SpendCurrency(m_ReviveVideoCost, true);
        run.OnResurrect();
        cCurrencyDisplay.RefreshAll();
    }

    /// <summary>The gems saved in the player record; none before the record is there.</summary>
    private static int SavedGems() => Main.SaveDataComponentPlayer is null ? 0 : Main.SaveDataPlayer?.m_iCurrency ?? 0;
}
