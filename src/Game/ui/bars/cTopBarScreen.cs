using System.Globalization;
using Engine.UI;
using Zorvane;

namespace VelvetComet;

/// <summary>
/// The top bar: run score, best score with its new-best effect, gem balance, pause button, no-ads holder and the
/// free-gems video button, each switched by the flags of the last set-up. While it shows it keeps the run score
/// current during play, shows the free-gems button exactly while the store is open and a video can play, and drops
/// the no-ads holder once the no-ads good is owned.
/// </summary>
public class cTopBarScreen : Behaviour, IPageInit
{
    /// <summary>The flags of the last set-up.</summary>
    public eTopBarFlags m_Flags;

    public SceneObject? m_PauseButton;
    public SceneObject? m_BestScoreHolder;
    public SceneObject? m_RunScoreHolder;
    public Text? m_RunScoreText;
    public SceneObject? m_CurrencyHolder;
    public SceneObject? m_NoAdsHolder;
    public SceneObject? m_FreeGemsVideoHolder;
    public Text? m_FreeGemsVideoText;

    /// <summary>The reward amount last shown on the free-gems label; 0 at first.</summary>
    public int m_iFreeGemsVideoReward;

    public cFreeGiftRewardAnimation? m_GemAnim;
    public cScoreUI? m_ScoreUI;

    private readonly cSpeedString m_Digits = new(cSpeedString.TextCapacity);

    public void OnPageInit() => Main.TopBar = this;

    /// <summary>Remembers the flags, switches the bar's parts by them and shows the bar.</summary>
    public virtual void Setup(eTopBarFlags flags)
    {
        m_Flags = flags;
        m_RunScoreHolder?.SetActive(Has(eTopBarFlags.SCORE));
        bool best = Has(eTopBarFlags.BEST_SCORE) && cScoreUI.SavedHighScore() > 0;
        m_BestScoreHolder?.SetActive(best);
        if (!best) m_ScoreUI?.HideHighscoreSFX();
        m_CurrencyHolder?.SetActive(Has(eTopBarFlags.CURRENCY));
        m_PauseButton?.SetActive(Has(eTopBarFlags.PAUSE));
        m_NoAdsHolder?.SetActive(Has(eTopBarFlags.NO_ADS) && !NoAdsOwned());
        bool videoAvailable = IsFreeCurrencyVideoAvailable();
        bool storeActive = StoreActive();
        if (Has(eTopBarFlags.FREE_CURRENCY_VIDEO))
        {
            m_FreeGemsVideoHolder?.SetActive(videoAvailable && storeActive);
            TryUpdateVideoRewardCurrencyAmount();
        }
        else
        {
            m_FreeGemsVideoHolder?.SetActive(false);
        }
        Show();
    }

    /// <summary><see cref="Setup"/> with the flags of the last set-up.</summary>
    public void Refresh() => Setup(m_Flags);

    public void Show() => Main.UIManager?.ShowPage(cPage.ePage.TOP_BAR_SCREEN, false);

    public void Hide() => Main.UIManager?.HidePage(cPage.ePage.TOP_BAR_SCREEN, false);

    protected override void Update()
    {
        var run = Main.PrototypeGameManager;
        if (m_RunScoreText is not null && run is not null && run.GetState() == cPrototypeGameManager.eState.Gameplay)
        {
            m_Digits.Clear();
            m_Digits.Append(run.GetScore());
            m_RunScoreText.SetText(m_Digits.string_base, m_Digits.Length);
        }
        if (Has(eTopBarFlags.FREE_CURRENCY_VIDEO) && m_FreeGemsVideoHolder is not null)
        {
            // Shown as soon as a video can play in the open store, and hidden again once it cannot.
            bool show = StoreActive() && IsFreeCurrencyVideoAvailable();
            if (m_FreeGemsVideoHolder.activeSelf != show) m_FreeGemsVideoHolder.SetActive(show);
        }
        if (Has(eTopBarFlags.NO_ADS) && m_NoAdsHolder is { activeSelf: true } && NoAdsOwned()) m_NoAdsHolder.SetActive(false);
    }

    /// <summary>Whether the advert services can show a rewarded video at the store's free-gems location.</summary>
    public bool IsFreeCurrencyVideoAvailable() =>
        Main.AdFrameworkManager?.CanShowRewardedVideo(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.STORE_FREE_COINS)) ?? false;

    /// <summary>Shows the reward the free-gems video offers now, when it differs from the amount shown.</summary>
    public void TryUpdateVideoRewardCurrencyAmount()
    {
        var library = Main.AdFrameworkInterface;
        if (library is null) return;
        int reward = library.GetRewardValueForLocation(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.STORE_FREE_COINS));
        if (reward == m_iFreeGemsVideoReward) return;
        m_iFreeGemsVideoReward = reward;
        if (m_FreeGemsVideoText is not null) m_FreeGemsVideoText.text = string.Format(CultureInfo.InvariantCulture, "+{0}", reward);
    }

    /// <summary>The gem animation for the free-gems video's reward; the store credits the gems itself.</summary>
    public void PlayFreeGemsVideoRewardGemAnim() => m_GemAnim?.Play(m_iFreeGemsVideoReward, false);

    /// <summary>The gem animation for the double reward; the results page credits the gems itself.</summary>
    public void PlayDoubleRewardGemAnim(int amount) => m_GemAnim?.Play(amount, false);

    private bool Has(eTopBarFlags flag) => (m_Flags & flag) != 0;

    private static bool StoreActive() => Main.UIManager?.IsPageActive(cPage.ePage.STORE_SCREEN) ?? false;

    private static bool NoAdsOwned() => Main.ZorStoreManager is not null && Main.NoAdsItemOwned;
}
