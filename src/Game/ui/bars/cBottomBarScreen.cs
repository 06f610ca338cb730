using Engine.UI;

namespace VelvetComet;

/// <summary>The bottom bar: a row of navigation buttons of which one is marked active and drawn wider.</summary>
public class cBottomBarScreen : Behaviour, IPageInit
{
    /// <summary>The property of the button count; nothing reads it.</summary>
    public int m_MaxCount => (int)eBottomBarButton.NOOF;

    /// <summary>Flexible width of a passive button.</summary>
    public float m_fPassiveFlexSize = 1f;

    /// <summary>Flexible width of the active button.</summary>
    public float m_fActiveFlexSize = 2f;

    /// <summary>Designer-set: the row of buttons.</summary>
    public HorizontalLayoutGroup? m_LayoutGroup;

    /// <summary>Designer-set: the layout element of each button, in <see cref="eBottomBarButton"/> order.</summary>
    public LayoutElement[] m_LayoutElements = [];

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

    /// <summary>Marks one button active: it takes the active width, and only its active-state image shows.</summary>
    public virtual void SetActiveButton(eBottomBarButton button)
    {
        var elements = m_LayoutElements;
        for (int i = 0; i < elements.Length; i++)
        {
            if (elements[i] is not null) elements[i].flexibleWidth = i == (int)button ? m_fActiveFlexSize : m_fPassiveFlexSize;
        }
        var images = m_ActiveElementImages;
        for (int i = 0; i < images.Length; i++) images[i]?.SetActive(i == (int)button);
    }
}
