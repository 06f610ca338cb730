namespace VelvetComet;

/// <summary>The top bar: run score, best score, gem balance, pause button and no-ads holder, switched by flags.</summary>
public class cTopBarScreen : Behaviour, IPageInit
{
    /// <summary>The flags of the last set-up.</summary>
    public eTopBarFlags m_Flags;

    public SceneObject? m_PauseButton;
    public SceneObject? m_BestScoreHolder;
    public SceneObject? m_RunScoreHolder;
    public SceneObject? m_CurrencyHolder;
    public SceneObject? m_NoAdsHolder;

    public void OnPageInit()
    {
        Main.TopBar = this;
    }

    /// <summary>Remembers the flags, switches the bar's parts by them and shows the bar.</summary>
    public virtual void Setup(eTopBarFlags flags)
    {
        m_Flags = flags;
        m_RunScoreHolder?.SetActive(Has(eTopBarFlags.SCORE));
        m_BestScoreHolder?.SetActive(Has(eTopBarFlags.BEST_SCORE) && SavedHighScore() > 0);
        m_CurrencyHolder?.SetActive(Has(eTopBarFlags.CURRENCY));
        m_PauseButton?.SetActive(Has(eTopBarFlags.PAUSE));
        m_NoAdsHolder?.SetActive(Has(eTopBarFlags.NO_ADS) && !NoAdsOwned());
        Show();
    }

    /// <summary><see cref="Setup"/> with the flags of the last set-up.</summary>
    public void Refresh() => Setup(m_Flags);

    public void Show() => Main.UIManager?.ShowPage(cPage.ePage.TOP_BAR_SCREEN, false);

    public void Hide() => Main.UIManager?.HidePage(cPage.ePage.TOP_BAR_SCREEN, false);

    private bool Has(eTopBarFlags flag) => (m_Flags & flag) != 0;

    private static int SavedHighScore() => Main.SaveDataComponentPlayer is null ? 0 : Main.SaveDataPlayer?.GetHighScore() ?? 0;

    private static bool NoAdsOwned() => Main.ZorStoreManager is not null && Main.NoAdsItemOwned;
}
