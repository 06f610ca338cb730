using System.Globalization;
using Zorvane;
using Zorvane.SaveData;

namespace VelvetComet;

/// <summary>
/// Holds the ship and trail themes, knows the equipped ones, restores them from the player record when it starts,
/// answers unlock and video-progress questions from the record's theme saves and tells whoever listens when the
/// equipped theme changes. Unlock state and video counts live only in the record.
/// </summary>
public class cThemeManager : Behaviour
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The player record that keeps the owned and equipped themes (fetched at each use: loading replaces it).</summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? Record => Main.SaveDataComponentPlayer?.GetSaveData();
    /// <summary>Saves after every purchase and change of theme.</summary>
    private static cSaveDataManager? SaveDataManager => Main.SaveDataManager;
    /// <summary>The run's gem wallet that pays for themes.</summary>
    private static cPrototypeGameManager? PrototypeGameManager => Main.PrototypeGameManager;

    /// <summary>Designer-set: log the theme saves once after start.</summary>
    [DebugMenuField("Themes", "Log themes to console", true)]
    public bool m_bLogUnlockedThemes;

    /// <summary>Set once the equipped themes have been restored.</summary>
    public bool m_bInitialized;

    /// <summary>Designer-set: equipped when nothing is saved; always unlocked.</summary>
    public cShipTheme? m_DefaultShipTheme;

    /// <summary>Designer-set: every ship theme, in store order.</summary>
    public List<cShipTheme> m_ShipThemes = new();

    public cShipTheme? m_CurrentShipTheme;

    public cTrailTheme? m_DefaultTrailTheme;

    /// <summary>Designer-set: every trail theme, in store order.</summary>
    public List<cTrailTheme> m_TrailThemes = new();

    public cTrailTheme? m_CurrentTrailTheme;

    public delegate void ShipChanged(cShipTheme theme);
    public delegate void TrailChanged(cTrailTheme theme);

    /// <summary>Raised with the newly equipped ship theme; no handler to begin with.</summary>
    public static event ShipChanged? OnShipChanged;

    /// <summary>Raised with the newly equipped trail theme; no handler to begin with.</summary>
    public static event TrailChanged? OnTrailChanged;

    /// <summary>Registers; the defaults are equipped until the saved themes are restored.</summary>
    protected override void Awake()
    {
        Main.ThemeManager = this;
        m_CurrentShipTheme = m_DefaultShipTheme;
        m_CurrentTrailTheme = m_DefaultTrailTheme;
    }

    protected override void Start() => Initialize();

    /// <summary>Unlocks the defaults in the record and equips the saved themes; a saved id no theme hashes to keeps the default.</summary>
    public void Initialize()
    {
        var record = Record;
        if (record is not null)
        {
            if (m_DefaultShipTheme is not null && !IsShipThememUnlocked(m_DefaultShipTheme)) record.UnlockShipTheme(m_DefaultShipTheme);
            if (m_DefaultTrailTheme is not null && !IsTrailThememUnlocked(m_DefaultTrailTheme)) record.UnlockTrailTheme(m_DefaultTrailTheme);
            string ship = record.GetCurrentShipTheme();
            if (string.IsNullOrEmpty(ship)) m_CurrentShipTheme = m_DefaultShipTheme;
            else SetCurrentShipTheme(cBaseTheme.GetIDHash(ship));
            string trail = record.GetCurrentTrailTheme();
            if (string.IsNullOrEmpty(trail)) m_CurrentTrailTheme = m_DefaultTrailTheme;
            else SetCurrentTrailTheme(cBaseTheme.GetIDHash(trail));
        }
        m_bInitialized = true;
    }

    /// <summary>The developer keys: N steps the trail, M the ship (U does nothing); a release build ignores them.</summary>
    protected override void Update()
    {
        if (!m_bInitialized) return;
        if (Application.isDebugBuild)
        {
            if (Input.GetKeyDown(KeyCode.N)) NextTrailTheme();
            if (Input.GetKeyDown(KeyCode.M)) NextShipTheme();
        }
        if (m_bLogUnlockedThemes) LogThemeSaves();
    }

    private void LogThemeSaves()
    {
        m_bLogUnlockedThemes = false;
        var record = Record;
        if (record is null) return;
        foreach (var save in record.GetShipThemesList()) DebugExtensions.LogThemes("Ships Unlocked: " + save.m_sID);
        foreach (var save in record.GetTrailThemesList()) DebugExtensions.LogThemes("Trail Unlocked: " + save.m_sID);
    }

    public cShipTheme GetCurrentShipTheme() => m_CurrentShipTheme!;

    public cTrailTheme GetCurrentTrailTheme() => m_CurrentTrailTheme!;

    public int GetShipCount() => m_ShipThemes.Count;

    public int GetTrailCount() => m_TrailThemes.Count;

    /// <summary>Equips the ship theme with that hash: the record unlocks it and stores it as the current ship, and the game is saved.</summary>
    public void SetCurrentShipTheme(int iIDHash)
    {
        var theme = GetShipThemeFromID(iIDHash);
        if (theme is null) return;
        m_CurrentShipTheme = theme;
        var record = Record;
        record?.UnlockShipTheme(theme);
        record?.SetCurrentShipTheme(theme);
        SaveDataManager?.SaveGame();
        DebugExtensions.LogSpam("Ship theme: " + iIDHash.ToString(CultureInfo.InvariantCulture));
        OnShipChanged?.Invoke(theme);
    }

    /// <summary>Equips the trail theme with that hash, as <see cref="SetCurrentShipTheme"/> does for ships.</summary>
    public void SetCurrentTrailTheme(int iIDHash)
    {
        var theme = GetTrailThemeFromID(iIDHash);
        if (theme is null) return;
        DebugExtensions.LogSpam("Trail theme: " + iIDHash.ToString(CultureInfo.InvariantCulture));
        m_CurrentTrailTheme = theme;
        var record = Record;
        record?.UnlockTrailTheme(theme);
        record?.SetCurrentTrailTheme(theme);
        SaveDataManager?.SaveGame();
        OnTrailChanged?.Invoke(theme);
    }

    public cShipTheme? GetShipThemeFromID(int iIDHash) => FromID(m_ShipThemes, iIDHash);

    public cTrailTheme? GetTrailThemeFromID(int iIDHash) => FromID(m_TrailThemes, iIDHash);

    public int GetShipThemeIndex(cShipTheme? theme) => IndexOf(m_ShipThemes, theme);

    public int GetTrailThemeIndex(cTrailTheme? theme) => IndexOf(m_TrailThemes, theme);

    public cShipTheme? GetShipThemeFromIndex(int index) => index >= 0 && index < m_ShipThemes.Count ? m_ShipThemes[index] : null;

    public cTrailTheme? GetTrailThemeFromIndex(int index) => index >= 0 && index < m_TrailThemes.Count ? m_TrailThemes[index] : null;

    private static T? FromID<T>(List<T> themes, int hash) where T : cBaseTheme
    {
        foreach (var theme in themes)
        {
            if (theme.m_iHash == hash) return theme;
        }
        return null;
    }

    private static int IndexOf<T>(List<T> themes, T? theme) where T : cBaseTheme
    {
        if (theme is null) return -1;
        int hash = theme.m_iHash;
        for (int i = 0; i < themes.Count; i++)
        {
            if (themes[i].m_iHash == hash) return i;
        }
        return -1;
    }

    public bool IsShipThememUnlocked(cShipTheme theme) => FindSave(Record?.GetShipThemesList(), theme.m_sID)?.m_bUnlocked ?? false;

    public bool IsTrailThememUnlocked(cTrailTheme theme) => FindSave(Record?.GetTrailThemesList(), theme.m_sID)?.m_bUnlocked ?? false;

    public int GetVideosWatchedForShip(string ID) => VideosWatched(Record?.GetShipThemesList(), ID, "[Theme Manager] Failed to get videos watched for Ship ID: {0}!");

    public int GetVideosWatchedForTrail(string ID) => VideosWatched(Record?.GetTrailThemesList(), ID, "[Theme Manager] Failed to get videos watched for Trail ID: {0}!");

    public void IncreaseVideosWatchedForShip(string ID) =>
        IncreaseVideosWatched(Record?.GetShipThemesList(), ID, "[Theme Manager] Failed to increase video watched count for Ship ID: {0}!");

    public void IncreaseVideosWatchedForTrail(string ID) =>
        IncreaseVideosWatched(Record?.GetTrailThemesList(), ID, "[Theme Manager] Failed to increase video watched count for Trail ID: {0}!");

    /// <summary>The first save with exactly that id.</summary>
    private static cSaveDataComponent_Player.cThemeSaveData? FindSave(List<cSaveDataComponent_Player.cThemeSaveData>? saves, string id)
    {
        if (saves is null) return null;
        foreach (var save in saves)
        {
            if (save is not null && string.Equals(save.m_sID, id, StringComparison.Ordinal)) return save;
        }
        return null;
    }

    private static int VideosWatched(List<cSaveDataComponent_Player.cThemeSaveData>? saves, string id, string failure)
    {
        var save = FindSave(saves, id);
        if (save is not null) return save.m_iVideosWatched;
        Log.Error(string.Format(CultureInfo.InvariantCulture, failure, id));
        return 0;
    }

    private static void IncreaseVideosWatched(List<cSaveDataComponent_Player.cThemeSaveData>? saves, string id, string failure)
    {
        var save = FindSave(saves, id);
        if (save is not null) save.m_iVideosWatched = Counts.Add(save.m_iVideosWatched, 1);
        else Log.Error(string.Format(CultureInfo.InvariantCulture, failure, id));
    }

    /// <summary>Whether the gem wallet buys some locked gem-priced ship theme.</summary>
    public bool GetCanAffordAnyLockedShip() => CanAffordAnyLocked(m_ShipThemes, IsShipThememUnlocked);

    public bool GetCanAffordAnyLockedTrail() => CanAffordAnyLocked(m_TrailThemes, IsTrailThememUnlocked);

    private static bool CanAffordAnyLocked<T>(List<T> themes, Func<T, bool> unlocked) where T : cBaseTheme
    {
        int gems = PrototypeGameManager?.GetCurrentPickupCount() ?? 0;
        if (gems <= 0) return false;
        foreach (var theme in themes)
        {
            if (theme.m_eUnlockMethod == eUnlockMethod.InGameCurrency && theme.m_iCurrencyPrice <= gems && !unlocked(theme)) return true;
        }
        return false;
    }

    /// <summary>The developer step to the next ship theme, wrapping to the first; the ship's model follows through <see cref="OnShipChanged"/>.</summary>
    [DebugMenuMethod("Themes", "Next Ship Theme", eDebugMenuType.ACTION)]
    public void NextShipTheme()
    {
        int i = GetShipThemeIndex(m_CurrentShipTheme);
        if (i < 0) return;
        var next = m_ShipThemes[(i + 1) % m_ShipThemes.Count];
        Record?.UnlockShipTheme(next);
        SaveDataManager?.SaveGame();
        SetCurrentShipTheme(next.m_iHash);
    }

    /// <summary>The developer step to the next trail theme; the ship's trails follow through <see cref="OnTrailChanged"/>.</summary>
    [DebugMenuMethod("Themes", "Next Trail Theme", eDebugMenuType.ACTION)]
    public void NextTrailTheme()
    {
        int i = GetTrailThemeIndex(m_CurrentTrailTheme);
        if (i < 0) return;
        var next = m_TrailThemes[(i + 1) % m_TrailThemes.Count];
        Record?.UnlockTrailTheme(next);
        SaveDataManager?.SaveGame();
        SetCurrentTrailTheme(next.m_iHash);
    }

    /// <summary>Nothing calls them; they unlock nothing.</summary>
    [DebugMenuMethod("Themes", "Unlock All themes", eDebugMenuType.ACTION)]
    public void UnlockAll() { }
    public void UnlockAllShipThemes() { }
    public void UnlockAllTrailThemes() { }
}
