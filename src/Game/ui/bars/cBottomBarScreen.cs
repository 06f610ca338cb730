namespace VelvetComet;

/// <summary>The bottom bar: a row of navigation buttons of which one is marked active.</summary>
public class cBottomBarScreen : Behaviour, IPageInit
{
    /// <summary>The property of the button count; nothing reads it.</summary>
    public int m_MaxCount => (int)eBottomBarButton.NOOF;

    /// <summary>Designer-set: the active-state image of each button, in <see cref="eBottomBarButton"/> order.</summary>
    public SceneObject[] m_ActiveElementImages = [];

    public void OnPageInit()
    {
        Main.BottomBar = this;
    }

    protected override void Start()
    {
        SetActiveButton(eBottomBarButton.Play);
    }

    /// <summary>Marks one button active: only its active-state image shows.</summary>
    public virtual void SetActiveButton(eBottomBarButton button)
    {
        var images = m_ActiveElementImages;
        for (int i = 0; i < images.Length; i++) images[i]?.SetActive(i == (int)button);
    }
}
