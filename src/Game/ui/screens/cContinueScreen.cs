using Zorvane;

namespace VelvetComet;

public class cContinueScreen : Behaviour, IPageInit
{
    /// <summary>What the revive's video location offers, as last asked.</summary>
    public AdFrameworkManager.eVideoAvailability m_ReviveVideoType = AdFrameworkManager.eVideoAvailability.NONE;

    /// <summary>Currency name and price of the paid revive.</summary>
    public string m_ReviveVideoCurrency = "gems";
    public int m_ReviveVideoCost = 10;

    public void OnPageInit()
    {
        Main.ContinueScreen = this;
    }

    /// <summary>
    /// Whether a revive can be offered: always when a video can show; for a price only when the player's saved gems
    /// cover it; never when the location offers nothing. Asking the advert services for the availability belongs to
    /// the advert bridge; until it answers, the last availability stands.
    /// </summary>
    public bool PrepareForContinue()
    {
        if (m_ReviveVideoType != AdFrameworkManager.eVideoAvailability.VIDEO)
        {
            int savedGems = Main.SaveDataComponentPlayer is null ? 0 : Main.SaveDataPlayer?.m_iCurrency ?? 0;
            if (savedGems < m_ReviveVideoCost) return false;
        }
        return m_ReviveVideoType != AdFrameworkManager.eVideoAvailability.NONE;
    }

    // --- The paid revive's button ---

    /// <summary>With enough saved gems: the price is spent from the gem wallet with saving, the run revives and every gem counter refreshes.</summary>
    public virtual void PayGemsAndRevive()
    {
        var run = Main.PrototypeGameManager;
        int savedGems = Main.SaveDataComponentPlayer is null ? 0 : Main.SaveDataPlayer?.m_iCurrency ?? 0;
        if (run is null || savedGems < m_ReviveVideoCost) return;
        run.SpendCurrency(m_ReviveVideoCost, true);
        run.OnResurrect();
        cCurrencyDisplay.RefreshAll();
    }
}
