namespace VelvetComet;

public class cThemeManager : Behaviour
{
    /// <summary>Designer-set: every ship theme, in store order.</summary>
    public List<cShipTheme> m_ShipThemes = new();

    /// <summary>Designer-set: every trail theme, in store order.</summary>
    public List<cTrailTheme> m_TrailThemes = new();

    protected override void Awake()
    {
        Main.ThemeManager = this;
    }

    public int GetShipCount() => m_ShipThemes.Count;

    public int GetTrailCount() => m_TrailThemes.Count;
}
