namespace VelvetComet;

/// <summary>The look of a store tab button: its selected or its unselected holder. Nothing in the game switches it.</summary>
public class cStoreTab : Behaviour
{
    public SceneObject? m_SelectedHolder;
    public SceneObject? m_UnselectedHolder;
    public bool m_bIsSelected;

    public void SetSelectedState(bool isSelected)
    {
        m_bIsSelected = isSelected;
        m_SelectedHolder?.SetActive(isSelected);
        m_UnselectedHolder?.SetActive(!isSelected);
    }
}
