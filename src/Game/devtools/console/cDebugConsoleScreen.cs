/*
 * Mirrors the console model into two pooled lists by passing on only their counts; log rows fetch
 * their own text by index. Enabling the page sets the counts and subscribes to the model's two
 * events, and disabling it unsubscribes. The buttons change the model, whose rebuild event then
 * refreshes the counts.
 */
using Zorvane.UI;

namespace Zorvane;

/// <summary>
/// The log console page: the filed lines and the categories in two pooled lists, or the notice that the console is
/// off. Its public operations are bound to the page's buttons.
/// </summary>
public class cDebugConsoleScreen : Behaviour
{
    public cScrollFixedNodePooler? m_ConsolePooler;
    public cScrollFixedNodePooler? m_CategoryPooler;
    public SceneObject? m_DisabledMessage;

    private Action<int>? m_OnMessageAdded;
    private Action? m_UpdateCounts;

    /// <summary>
    /// Also true when there is no console, since the pattern fails on null.
    /// </summary>
    private static bool Disabled => Main.DebugConsole is not { m_bDisabled: false };

    protected override void OnEnable()
    {
        bool disabled = Disabled;
        m_DisabledMessage?.SetActive(disabled);
        if (disabled)
        {
            m_ConsolePooler?.SetNodeMaxTotal(0);
            m_CategoryPooler?.SetNodeMaxTotal(0);
            return;
        }
        UpdateCounts();
        var console = Main.DebugConsole!;
        // Kept in fields so OnDisable can remove them; if the page has only opened disabled they
        // are null, and removing null does nothing.
        m_OnMessageAdded ??= OnMessageAdded;
        m_UpdateCounts ??= UpdateCounts;
        console.m_Event_OnMessageAdded += m_OnMessageAdded;
        console.m_Event_DisplayListChanged += m_UpdateCounts;
    }

    protected override void OnDisable()
    {
        var console = Main.DebugConsole;
        if (console is null) return;
        console.m_Event_OnMessageAdded -= m_OnMessageAdded;
        console.m_Event_DisplayListChanged -= m_UpdateCounts;
    }

    public void UpdateCounts()
    {
        var console = Main.DebugConsole;
        if (console is null) return;
        m_CategoryPooler?.SetNodeMaxTotal(console.GetCategoryCount());
        m_ConsolePooler?.SetNodeMaxTotal(console.GetDisplayCount());
    }

    /// <summary>
    /// Raised before the display list is rebuilt, so the display count read here is the old one;
    /// the rebuild event that follows corrects it.
    /// </summary>
    public void OnMessageAdded(int iMessageCount) => UpdateCounts();

    public void SkipToTop() => m_ConsolePooler?.ScrollToIndex(0, true);

    public void SkipToBottom() => m_ConsolePooler?.ScrollToIndex(m_ConsolePooler.m_iNodeMaxTotal, true);

    public void ToggleAll(bool bEnable)
    {
        // A release build's console never creates the disabled-category list that this call
        // dereferences.
        if (!Disabled) Main.DebugConsole!.ToggleAllCategories(bEnable);
    }

    public void ClearAll()
    {
        if (!Disabled) Main.DebugConsole!.ClearAll();
    }
}
