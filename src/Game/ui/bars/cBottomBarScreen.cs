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

    public void OnPageInit() => Main.BottomBar = this;

    /// <summary>
    /// Run by the authoring tools when the bar's settings change: the layout group is the first one below the bar when
    /// not set; a layout-element array that does not hold one entry per button is rebuilt from the active, non-ignored
    /// layout elements below the group's object, in order, at most one per button. Without a group the error is logged.
    /// </summary>
    public void OnValidate()
    {
        m_LayoutGroup ??= GetComponentInChildren<HorizontalLayoutGroup>(true);
        int count = (int)eBottomBarButton.NOOF;
        if (m_LayoutElements.Length == count) return;
        if (m_LayoutGroup is null)
        {
            Log.Error("Bottom bar screen: Not as many buttons as there are enums are assinged!");
            return;
        }
        var elements = new LayoutElement[count];
        int found = 0;
        foreach (var element in m_LayoutGroup.GetComponentsInChildren<LayoutElement>(true))
        {
            if (found == count) break;
            if (ReferenceEquals(element.sceneObject, m_LayoutGroup.sceneObject) || !element.sceneObject.activeSelf || !element.enabled || element.ignoreLayout) continue;
            elements[found++] = element;
        }
        m_LayoutElements = elements;
    }

    protected override void Start() => SetActiveButton(eBottomBarButton.Play);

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
