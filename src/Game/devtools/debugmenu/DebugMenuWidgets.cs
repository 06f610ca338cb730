using Engine.UI;

namespace Zorvane;

// The widgets a debug-menu page is laid out from. They hold the designer's references for whatever builds the menu's
// rows; apart from the category panel's back button they do nothing by themselves.

/// <summary>A row that runs an action.</summary>
public class cDebugAction : Behaviour
{
    public Button? m_Button;
    public Text? m_Text;
}

/// <summary>A button that opens one category.</summary>
public class cDebugCategoryButton : Behaviour
{
    public Button? m_CategoryButton;
    public Text? m_CategoryText;
}

/// <summary>The panel of one category: its rows in a vertical layout, and the way back.</summary>
public class cDebugCategoryPanel : Behaviour
{
    public VerticalLayoutGroup? m_CategoryLayoutGroup;
    public Button? m_BackButton;
    public RectTransform? m_CategoryContent;
}

/// <summary>A value with a button each side to step it.</summary>
public class cDebugEditable : Behaviour
{
    public Button? m_LeftButton;
    public Button? m_RightButton;
    public Text? m_NameText;
    public Text? m_ValueText;
}

/// <summary>A value shown beside its name.</summary>
public class cDebugLabel : Behaviour
{
    public Text? m_NameText;
    public Text? m_ValueText;
}

/// <summary>A header between rows.</summary>
public class cDebugSpacer : Behaviour
{
    public Text? m_Text;
}

/// <summary>The back button of a category's panel: a tap returns from that panel to the list of categories.</summary>
public class cDebugCategoryBack : Behaviour
{
    public SceneObject? m_CategoriesPanel;
    public SceneObject? m_CategoryPanel;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnButtonClicked);

    public void OnButtonClicked()
    {
        m_CategoriesPanel?.SetActive(true);
        m_CategoryPanel?.SetActive(false);
    }
}

/// <summary>The menu's message log; it shows nothing yet.</summary>
public class cDebugMessageLog : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

/// <summary>An example component of a debug-menu page.</summary>
public class cDebugMenuExample : Behaviour
{
}
