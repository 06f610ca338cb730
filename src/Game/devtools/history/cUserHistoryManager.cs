/*
 * Keeps the entries in m_Data and the categories in m_Categories, where a category's ID is its
 * index. m_DisplayList holds, in entry order, the indexes of the entries whose category is on; the
 * line getters take positions in that list, not entry indexes. Changing a switch rebuilds the list
 * and raises m_Event_OnDisplayListRebuilt, on which the history screen refreshes its totals. Awake
 * publishes the instance through Main.UserHistoryManager, where the rows and the screen find it.
 */
namespace Zorvane;

/// <summary>
/// A developer record of what the user did: entries (time stamp, category, text) with per-category switches and
/// colours, and the display list of the entries whose category is on. Nothing records entries yet; the record is
/// serialisable for when something does.
/// </summary>
public class cUserHistoryManager : Behaviour
{
    [Serializable]
    public struct ColorLookups
    {
        public string m_sCategoryName;
        public Color m_Color;
    }

    [Serializable]
    public sealed class cHistoryEntry
    {
        public string m_sTimeStamp = string.Empty;
        public string m_sCategory = string.Empty;
        public string m_sContents = string.Empty;
        public int m_iCategoryID;
    }

    [Serializable]
    public sealed class cDebugActionSaveData
    {
        public List<cHistoryEntry> list = new();
    }

    public sealed class cCategories
    {
        public string m_sCategoryName = string.Empty;
        public bool m_bEnabled = true;
        public Color m_CategoryColor = s_Grey;
    }

    private static readonly Color s_Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>For a new entry; nothing records entries, so it is never raised.</summary>
#pragma warning disable CS0067
    public event Action? m_Event_OnMessageAdded;
#pragma warning restore CS0067
    public event Action? m_Event_OnDisplayListRebuilt;

    public ColorLookups[] m_ColourLookups = [];
    public bool m_bShowTimeStamps = true;
    public cDebugActionSaveData? m_Data;
    public readonly List<cCategories> m_Categories = new();
    public readonly List<int> m_DisplayList = new();

    protected override void Awake()
    {
        Main.UserHistoryManager = this;
        // A record that is already set is kept; only a missing one is replaced by an empty one.
        m_Data ??= new cDebugActionSaveData();
    }

    /// <summary>Records nothing: no time-stamp form or recording rule has been settled for this game.</summary>
    public void LogCustom(string sCategory, string sAction)
    {
    }

    public void LogMenu(string sAction) => LogCustom("Menu", sAction);

    public void LogCurrency(string sAction) => LogCustom("Currency", sAction);

    /// <summary>
    /// Matches the name exactly, case included, and adds a category when none matches, so "Menu"
    /// and "menu" get separate IDs.
    /// </summary>
    public int GetCategory(string sID)
    {
        for (int i = 0; i < m_Categories.Count; i++)
            if (string.Equals(m_Categories[i].m_sCategoryName, sID, StringComparison.Ordinal)) return i;
        return AddCategory(sID);
    }

    /// <summary>
    /// Appends without looking for the same name; GetCategory makes that check first. The first
    /// colour lookup with this name gives the colour, and without one it stays grey. With two
    /// categories present, the new ID is 2.
    /// </summary>
    public int AddCategory(string sID)
    {
        var category = new cCategories { m_sCategoryName = sID };
        foreach (var lookup in m_ColourLookups)
        {
            if (!string.Equals(lookup.m_sCategoryName, sID, StringComparison.Ordinal)) continue;
            category.m_CategoryColor = lookup.m_Color;
            break;
        }
        m_Categories.Add(category);
        return m_Categories.Count - 1;
    }

    private bool Known(int iCategoryID) => iCategoryID >= 0 && iCategoryID < m_Categories.Count;

    public string GetCategoryName(int iCategoryID) => Known(iCategoryID) ? m_Categories[iCategoryID].m_sCategoryName : "UNKNOWN";

    /// <summary>
    /// An unknown ID counts as on, so an entry without a registered category is still listed.
    /// </summary>
    public bool GetIsCategoryEnabled(int iCategoryID) => !Known(iCategoryID) || m_Categories[iCategoryID].m_bEnabled;

    public Color GetCategoryColor(int iCategoryID) => Known(iCategoryID) ? m_Categories[iCategoryID].m_CategoryColor : s_Grey;

    public void SetCategoryEnabled(int iCategoryID, bool bEnabled)
    {
        if (Known(iCategoryID)) m_Categories[iCategoryID].m_bEnabled = bEnabled;
        RebuildDisplayList();
    }

    public void SetAllCategoriedEnabled(bool bEnabled)
    {
        foreach (var category in m_Categories) category.m_bEnabled = bEnabled;
        RebuildDisplayList();
    }

    /// <summary>
    /// Has to run after entries or switches change, because the list is not computed on reading.
    /// With entries of categories 0, 1, 0 and category 1 off, it becomes 0, 2. The event comes
    /// last, so listeners see the finished list.
    /// </summary>
    public void RebuildDisplayList()
    {
        m_DisplayList.Clear();
        var entries = m_Data?.list;
        if (entries is not null)
        {
            for (int i = 0; i < entries.Count; i++)
                if (GetIsCategoryEnabled(entries[i].m_iCategoryID)) m_DisplayList.Add(i);
        }
        m_Event_OnDisplayListRebuilt?.Invoke();
    }

    /// <summary>
    /// Unlike Entry, this does not check the range: a position outside the list throws.
    /// </summary>
    public int GetIDFromDisplayIndex(int iIndex) => m_DisplayList[iIndex];

    private cHistoryEntry? Entry(int iDisplayIndex)
    {
        var entries = m_Data?.list;
        if (entries is null || iDisplayIndex < 0 || iDisplayIndex >= m_DisplayList.Count) return null;
        int id = m_DisplayList[iDisplayIndex];
        // The entries may have been replaced or shortened since the last rebuild, so the stored
        // index is checked again.
        return id >= 0 && id < entries.Count ? entries[id] : null;
    }

    public string GetHistoryLine(int iDisplayIndex)
    {
        var entry = Entry(iDisplayIndex);
        if (entry is null) return string.Empty;
        // The category name appears only when time stamps are off, as in "Menu: text".
        return m_bShowTimeStamps ? entry.m_sTimeStamp + ":  > " + entry.m_sContents : entry.m_sCategory + ": " + entry.m_sContents;
    }

    public Color GetHistoryLineColor(int iDisplayIndex)
    {
        var entry = Entry(iDisplayIndex);
        return entry is null ? s_Grey : GetCategoryColor(entry.m_iCategoryID);
    }

    public int GetHistoryCount() => m_DisplayList.Count;

    public int GetCategoryCount() => m_Categories.Count;

    public string GetDataPath() => Application.persistentDataPath + "/debugactions.json";
}
