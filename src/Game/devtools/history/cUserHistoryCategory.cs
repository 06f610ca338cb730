namespace Zorvane;

/// <summary>One category of the action history; a tap shows or hides its entries.</summary>
public class cUserHistoryCategory : DebugCategoryRow
{
    public bool m_bEnabled = true;

    public override void Setup(int index)
    {
        var history = Main.UserHistoryManager;
        if (history is null) return;
        m_bEnabled = history.GetIsCategoryEnabled(index);
        Show(index, history.GetCategoryName(index), m_bEnabled, history.GetCategoryColor(index));
    }

    public override void OnPressed()
    {
        m_bEnabled = !m_bEnabled;
        Main.UserHistoryManager?.SetCategoryEnabled(m_iIndex, m_bEnabled);
        ShowSwitch(m_bEnabled);
    }
}
