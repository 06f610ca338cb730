namespace VelvetComet;

/// <summary>Knows the equipped ship and trail themes and tells whoever listens when either changes.</summary>
public class cThemeManager : Behaviour
{
    /// <summary>Designer-set: every ship theme, in store order.</summary>
    public List<cShipTheme> m_ShipThemes = new();

    /// <summary>Designer-set: every trail theme, in store order.</summary>
    public List<cTrailTheme> m_TrailThemes = new();


    public delegate void ShipChanged(cShipTheme theme);
    public delegate void TrailChanged(cTrailTheme theme);

    // Equipping raises them; it comes with the theme lists and the player record's theme saves.
#pragma warning disable CS0067
    /// <summary>Raised with the newly equipped ship theme; no handler to begin with.</summary>
    public static event ShipChanged? OnShipChanged;

    /// <summary>Raised with the newly equipped trail theme; no handler to begin with.</summary>
    public static event TrailChanged? OnTrailChanged;
#pragma warning restore CS0067

    public cShipTheme? m_DefaultShipTheme;
    public cShipTheme? m_CurrentShipTheme;
    public cTrailTheme? m_DefaultTrailTheme;
    public cTrailTheme? m_CurrentTrailTheme;

    /// <summary>Registers; the defaults are equipped until saved themes are restored.</summary>
    protected override void Awake()
    {
        Main.ThemeManager = this;
        m_CurrentShipTheme = m_DefaultShipTheme;
        m_CurrentTrailTheme = m_DefaultTrailTheme;
    }

    public int GetShipCount() => m_ShipThemes.Count;

    public int GetTrailCount() => m_TrailThemes.Count;

    public cShipTheme GetCurrentShipTheme() => m_CurrentShipTheme!;

    public cTrailTheme GetCurrentTrailTheme() => m_CurrentTrailTheme!;
}
