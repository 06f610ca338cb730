using Engine.UI;

namespace Zorvane.ZVSocial;

/// <summary>
/// Tabs over leaderboard lists sharing one panel: a tap on a tab shows its list alone and marks the tab as chosen.
/// Showing a list enables it, so it refreshes then. The chosen tab stays chosen while the panel is hidden and shown.
/// </summary>
public class LeaderboardTabs : Behaviour
{
    /// <summary>Designer-set: the lists' objects, one per tab, in tab order.</summary>
    public SceneObject[] m_Lists = [];
    /// <summary>Designer-set: the tabs' backgrounds, in the same order.</summary>
    public Image[] m_Tabs = [];
    public Color m_ChosenColour = Color.white;
    public Color m_OtherColour = Color.grey;
    /// <summary>The tab shown, the first at start.</summary>
    public int m_Shown;

    protected override void Start() => ShowTab(m_Shown);

    /// <summary>Shows the list of the tab alone; an index outside the tabs changes nothing.</summary>
    public void ShowTab(int index)
    {
        if (index < 0 || index >= m_Lists.Length) return;
        m_Shown = index;
        // The list leaving goes first, so only one list is ever enabled.
        for (int i = 0; i < m_Lists.Length; i++)
            if (i != index) m_Lists[i].SetActive(false);
        m_Lists[index].SetActive(true);
        for (int i = 0; i < m_Tabs.Length; i++) m_Tabs[i].color = i == index ? m_ChosenColour : m_OtherColour;
    }
}
