using System.Collections.Concurrent;

namespace Zorvane;

/// <summary>
/// The in-game log console's model: a ring of the newest engine log lines, each filed under a category (the tag of a
/// tagged log channel, else the log level's name), per-category switches and the display list of the lines whose
/// category is on, oldest first. A development build starts it enabled and attached to the engine log; a release
/// build keeps it switched off with empty buffers, so the page only shows its notice.
/// </summary>
public class cDebugConsoleManager : Behaviour
{
    public struct MessageData
    {
        public string m_sMessage;
        public int m_iCategory;
    }

    public struct CategoryData
    {
        public string m_sName;
        public Color m_Color;
    }

    [Serializable]
    public struct ColorLookups
    {
        public string m_sName;
        public Color m_Color;
    }

    private const string Marker = "$!$";
    private static readonly Color s_Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Design capacity of the ring of an enabled console.</summary>
    public static readonly int i_MaxEntries = 300;

    /// <summary>Raised after each filed line with the number of lines held.</summary>
    public event Action<int>? m_Event_OnMessageAdded;
    /// <summary>Raised after each rebuild of the display list.</summary>
    public event Action? m_Event_DisplayListChanged;

    public ColorLookups[] m_ColourLookups = [];
    public bool m_bDisabled;
    public int[] m_iDisplayList = [];
    public int m_iDisplayListCount;
    public MessageData[] m_messageData = [];
    public int m_iMessageAddIndex;
    public int m_iMessageDisplayIndex;
    public int m_iMessageCount;
    public bool m_bBufferFull;
    public int m_iCategoryIndex;
    // Insertion-ordered: categories are only ever added one at a time or all cleared together.
    private readonly List<int> m_CategoryOrder = new();
    public Dictionary<int, CategoryData>? m_CategoryData;
    public List<int>? m_DisabledCategories;

    // The engine log may be written from any thread; lines from other threads wait here for the next frame.
    private readonly ConcurrentQueue<LogEntry> m_Foreign = new();
    private int m_iMainThread;
    private bool m_bAttached;

    protected override void Awake()
    {
        Main.DebugConsole = this;
        m_iMainThread = Environment.CurrentManagedThreadId;
        if (!Application.isDebugBuild)
        {
            m_bDisabled = true;
            m_messageData = [];
            m_iDisplayList = [];
            return;
        }
        m_bDisabled = false;
        m_messageData = new MessageData[i_MaxEntries];
        for (int i = 0; i < m_messageData.Length; i++) m_messageData[i].m_iCategory = -1;
        m_iDisplayList = new int[i_MaxEntries];
        m_CategoryData = new Dictionary<int, CategoryData>();
        m_DisabledCategories = new List<int>();
        Log.MessageLogged += OnEngineLog;
        m_bAttached = true;
    }

    protected override void OnDestroy()
    {
        Log.MessageLogged -= OnEngineLog;
        m_bAttached = false;
    }

    protected override void Update()
    {
        while (m_Foreign.TryDequeue(out var entry)) HandleLog(entry.Message, entry.StackTrace ?? string.Empty, entry.Type);
    }

    private void OnEngineLog(LogEntry entry)
    {
        if (!m_bAttached) return;
        if (Environment.CurrentManagedThreadId != m_iMainThread)
        {
            m_Foreign.Enqueue(entry);
            return;
        }
        HandleLog(entry.Message, entry.StackTrace ?? string.Empty, entry.Type);
    }

    /// <summary>Files one log line; the stack trace is not kept.</summary>
    public void HandleLog(string message, string stackTraceString, LogType type)
    {
        int length = m_messageData.Length;
        if (length == 0) return;
        int first = message.IndexOf(Marker, StringComparison.Ordinal);
        int last = message.LastIndexOf(Marker, StringComparison.Ordinal);
        string category;
        string text;
        if (first >= 0 && last >= 0 && first != last)
        {
            category = message.Substring(first + 3, last - first - 3);
            text = message.Substring(last + 3);
        }
        else
        {
            category = LevelName(type);
            text = message;
        }

        m_messageData[m_iMessageAddIndex].m_sMessage = text;
        m_messageData[m_iMessageAddIndex].m_iCategory = GetCategoryNameFromDisplayIndex(category);
        if (m_bBufferFull)
        {
            m_iMessageDisplayIndex++;
        }
        else
        {
            m_iMessageCount = Math.Min(m_iMessageCount + 1, length);
            if (m_iMessageCount == length)
            {
                m_bBufferFull = true;
                m_iMessageDisplayIndex = 0;
            }
        }
        m_iMessageAddIndex++;
        m_Event_OnMessageAdded?.Invoke(m_iMessageCount);
        if (m_iMessageAddIndex >= length) m_iMessageAddIndex = 0;
        if (m_iMessageDisplayIndex >= length) m_iMessageDisplayIndex = 0;
        RebuildDisplayList();
    }

    private static string LevelName(LogType type) => type switch
    {
        LogType.Warning => "Warning",
        LogType.Error => "Error",
        LogType.Assert => "Assert",
        LogType.Exception => "Exception",
        _ => "Log",
    };

    /// <summary>Empties the ring and forgets every category; ids handed out later continue the count.</summary>
    public void ClearAll()
    {
        m_iDisplayListCount = 0;
        m_iMessageAddIndex = 0;
        m_iMessageDisplayIndex = 0;
        m_iMessageCount = 0;
        m_DisabledCategories?.Clear();
        m_CategoryData?.Clear();
        m_CategoryOrder.Clear();
        m_bBufferFull = false;
        RebuildDisplayList();
    }

    public string GetLog(int iDisplayIndex) =>
        iDisplayIndex < 0 || iDisplayIndex >= m_iDisplayListCount ? "Error" : m_messageData[m_iDisplayList[iDisplayIndex]].m_sMessage;

    public int GetMessageCategory(int iDisplayIndex) =>
        iDisplayIndex < 0 || iDisplayIndex >= m_iDisplayListCount ? 0 : m_messageData[m_iDisplayList[iDisplayIndex]].m_iCategory;

    public Color GetColor(int iDisplayIndex) => GetCategoryColor(GetMessageCategory(iDisplayIndex));

    public Color GetCategoryColor(int iCategoryIndex) =>
        m_CategoryData is not null && m_CategoryData.TryGetValue(iCategoryIndex, out var data) ? data.m_Color : s_Grey;

    public Color GetCategoryColorFromDisplayIndex(int iIndex) => GetCategoryColor(GetCategoryIDFromDisplayIndex(iIndex));

    public int GetCategoryIDFromDisplayIndex(int iCategoryDisplayIndex) =>
        iCategoryDisplayIndex < 0 || iCategoryDisplayIndex >= m_CategoryOrder.Count ? 0 : m_CategoryOrder[iCategoryDisplayIndex];

    public string GetCategoryNameFromDisplayIndex(int iIndex) =>
        m_CategoryData is not null && m_CategoryData.TryGetValue(GetCategoryIDFromDisplayIndex(iIndex), out var data) ? data.m_sName : "Error";

    /// <summary>The id of the first category named exactly <paramref name="sCategory"/>, added when new.</summary>
    private int GetCategoryNameFromDisplayIndex(string sCategory)
    {
        for (int i = 0; i < m_CategoryOrder.Count; i++)
        {
            int id = m_CategoryOrder[i];
            if (string.Equals(m_CategoryData![id].m_sName, sCategory, StringComparison.Ordinal)) return id;
        }
        return AddNewCategory(sCategory);
    }

    private int AddNewCategory(string sNewCategory)
    {
        var color = s_Grey;
        foreach (var lookup in m_ColourLookups)
            if (string.Equals(lookup.m_sName, sNewCategory, StringComparison.Ordinal)) color = lookup.m_Color;
        int id = m_iCategoryIndex++;
        m_CategoryData![id] = new CategoryData { m_sName = sNewCategory, m_Color = color };
        m_CategoryOrder.Add(id);
        return id;
    }

    /// <summary>Switches the category at that display position; true when it is now on.</summary>
    public bool ToggleCategory(int iDisplayIndex)
    {
        int id = GetCategoryIDFromDisplayIndex(iDisplayIndex);
        bool nowOn = m_DisabledCategories!.Remove(id);
        if (!nowOn) m_DisabledCategories.Add(id);
        RebuildDisplayList();
        return nowOn;
    }

    public void ToggleAllCategories(bool bEnabled)
    {
        if (bEnabled)
        {
            m_DisabledCategories!.Clear();
        }
        else
        {
            foreach (int id in m_CategoryOrder)
                if (!m_DisabledCategories!.Contains(id)) m_DisabledCategories.Add(id);
        }
        RebuildDisplayList();
    }

    public bool GetCategoryEnabled(int iDisplayIndex) => !m_DisabledCategories!.Contains(GetCategoryIDFromDisplayIndex(iDisplayIndex));

    public int GetMessageCount() => m_iMessageCount;

    public int GetDisplayCount() => m_iDisplayListCount;

    public int GetCategoryCount() => m_CategoryOrder.Count;

    private void RebuildDisplayList()
    {
        int length = m_messageData.Length;
        m_iDisplayListCount = 0;
        for (int i = m_iMessageDisplayIndex; i < m_iMessageDisplayIndex + m_iMessageCount; i++)
        {
            int slot = i < length ? i : i - length;
            if (m_DisabledCategories is null || !m_DisabledCategories.Contains(m_messageData[slot].m_iCategory))
                m_iDisplayList[m_iDisplayListCount++] = slot;
        }
        m_Event_DisplayListChanged?.Invoke();
    }
}
