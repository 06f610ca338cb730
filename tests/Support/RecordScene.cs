using Zorvane.SaveData;

namespace Game.Tests.Support;

/// <summary>The loading scene's save object with the game's two records, and a theme manager that sizes the player's theme saves.</summary>
internal static class RecordScene
{
    public static readonly string[] Ships = ["a", "b", "c"];
    public static readonly string[] Trails = ["t1", "t2"];

    public static cThemeManager Themes(string[]? ships = null, string[]? trails = null)
    {
        var themes = new SceneObject("Themes").AddComponent<cThemeManager>();
        foreach (var id in ships ?? Ships) themes.m_ShipThemes.Add(new cShipTheme { m_sID = id });
        foreach (var id in trails ?? Trails) themes.m_TrailThemes.Add(new cTrailTheme { m_sID = id });
        return themes;
    }

    /// <summary>Designer values are set before the object is first active, as a scene file sets them; the components start at the next step.</summary>
    public static (cSaveDataManager Manager, cSaveDataComponent_Player Player, cSaveDataComponent_Stats Stats) Build(bool encrypted = false, cThemeManager? themes = null)
    {
        var owner = new SceneObject("SaveData");
        owner.SetActive(false);
        var manager = owner.AddComponent<cSaveDataManager>();
        var player = owner.AddComponent<cSaveDataComponent_Player>();
        player.m_SaveKey = "player";
        player.m_UseEncryption = encrypted;
        player.m_ThemeManager = themes ?? Themes();
        var stats = owner.AddComponent<cSaveDataComponent_Stats>();
        stats.m_SaveKey = "stats";
        stats.m_UseEncryption = encrypted;
        owner.SetActive(true);
        return (manager, player, stats);
    }

    public static string[] Ids(List<cSaveDataComponent_Player.cThemeSaveData> saves) => saves.Select(s => s.m_sID).ToArray();
}
