using Engine.UI;
using Zorvane.UI;

namespace Zorvane;

/// <summary>One category of the log console: its name and colour, green while shown and red while hidden; a tap switches it.</summary>
public class cConsoleCategory : cRepeatingElementBase
{
    public Text? m_Text;
    public Image? m_Image;
    public Image? m_ColorImage;
    public Button? m_Button;
    public int m_iIndex;

    private Action? m_OnPressed;

    protected override void Awake()
    {
        m_Button = GetComponent<Button>();
        if (m_Button is not null) m_Button.interactable = true;
        if (m_Image is not null) m_Image.color = Color.green;
    }

    public override void Setup(int iIndex)
    {
        var console = Main.DebugConsole;
        if (console is not { m_bDisabled: false }) return;
        m_iIndex = iIndex;
        if (m_Text is not null) m_Text.text = console.GetCategoryNameFromDisplayIndex(iIndex);
        if (m_Image is not null) m_Image.color = console.GetCategoryEnabled(iIndex) ? Color.green : Color.red;
        if (m_ColorImage is not null) m_ColorImage.color = console.GetCategoryColorFromDisplayIndex(iIndex);
        if (m_Button is null) return;
        m_Button.onClick.RemoveAllListeners();
        m_Button.onClick.AddListener(m_OnPressed ??= OnPressed);
    }

    public void OnPressed()
    {
        var console = Main.DebugConsole;
        if (console is not { m_bDisabled: false }) return;
        bool on = console.ToggleCategory(m_iIndex);
        if (m_Image is not null) m_Image.color = on ? Color.green : Color.red;
    }
}
