/*
 * Keeps the row totals of both poolers in step with the history manager. Each enabling refreshes
 * them, and the first that finds a manager also subscribes to its events. The toggles change only
 * the manager, whose rebuild event leads back to UpdateHistoryCount.
 */
using Zorvane.UI;

namespace Zorvane;

/// <summary>The action-history page: the shown entries and the categories in two pooled lists; its operations are bound to the page's buttons.</summary>
public class cUserHistoryScreen : Behaviour
{
    public cScrollFixedNodePooler? m_HistoryPooler;
    public cScrollFixedNodePooler? m_CategoryPooler;

    /// <summary>
    /// Stays true once subscribed, so enabling the page again does not add the handlers twice.
    /// </summary>
    private bool m_bSubscribed;

    protected override void OnEnable()
    {
        var history = Main.UserHistoryManager;
        if (!m_bSubscribed && history is not null)
        {
            m_bSubscribed = true;
            history.m_Event_OnMessageAdded += UpdateHistoryCount;
            history.m_Event_OnDisplayListRebuilt += UpdateHistoryCount;
        }
        UpdateHistoryCount();
    }

    public void UpdateHistoryCount()
    {
        var history = Main.UserHistoryManager;
        if (history is null) return;
        m_HistoryPooler?.SetNodeMaxTotal(history.GetHistoryCount());
        m_CategoryPooler?.SetNodeMaxTotal(history.GetCategoryCount());
    }

    public void ToggleAllOn() => Main.UserHistoryManager?.SetAllCategoriedEnabled(true);

    public void ToggleAllOff() => Main.UserHistoryManager?.SetAllCategoriedEnabled(false);

    public void ToggleTimeStamps()
    {
        var history = Main.UserHistoryManager;
        if (history is null) return;
        history.m_bShowTimeStamps = !history.m_bShowTimeStamps;
        // The same entries stay listed; the rebuild is what raises the event that refreshes the
        // poolers.
        history.RebuildDisplayList();
    }
}
