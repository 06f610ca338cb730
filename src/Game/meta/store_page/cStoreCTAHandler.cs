namespace VelvetComet;

/// <summary>
/// The call-to-action badges of the ship and trail stores: a badge shows while a locked gem-priced theme of its kind is
/// affordable and the player has not opened that tab since it last became affordable.
/// </summary>
public class cStoreCTAHandler : Behaviour, IPageInit
{
    public SceneObject? m_TrailsCTAHolder;
    public SceneObject? m_ShipCTAHolder;
    public bool m_bCouldAffortShipLastTime;
    public bool m_bCouldAffortTrailLastTime;
    public bool m_bFirstDisplay = true;

    public void OnPageInit() => Main.StoreCTAHandler = this;

    protected override void OnEnable() => RefreshStoreCTAs();

    public void RefreshStoreCTAs()
    {
        bool first = m_bFirstDisplay;
        m_bFirstDisplay = false;
        var record = Main.SaveDataComponentPlayer?.GetSaveData();
        var themes = Main.ThemeManager;
        if (record is null || themes is null || record.GetHighScore() <= 0 || !(Main.PrototypeGameManager?.m_bFTUECompleted ?? false))
        {
            m_ShipCTAHolder?.SetActive(false);
            m_TrailsCTAHolder?.SetActive(false);
            return;
        }
        if (m_ShipCTAHolder is not null)
        {
            bool affordable = themes.GetCanAffordAnyLockedShip();
            if (!affordable || (!first && !m_bCouldAffortShipLastTime)) record.SeenShipStoreCTA = false;
            m_ShipCTAHolder.SetActive(affordable && !record.SeenShipStoreCTA);
            m_bCouldAffortShipLastTime = affordable;
        }
        if (m_TrailsCTAHolder is not null)
        {
            bool affordable = themes.GetCanAffordAnyLockedTrail();
            if (!affordable || (!first && !m_bCouldAffortTrailLastTime)) record.SeenTrailStoreCTA = false;
            m_TrailsCTAHolder.SetActive(affordable && !record.SeenTrailStoreCTA);
            m_bCouldAffortTrailLastTime = affordable;
        }
    }
}
