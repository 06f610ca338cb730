using Engine.UI;
using Zorvane.UI;

namespace Zorvane;

/// <summary>A line row of the developer list pages: its text, its category's colour and a background alternating by row.</summary>
public abstract class DebugLineRow : cRepeatingElementBase
{
    public static readonly Color s_ColorOdd = new(0.75f, 0.75f, 0.75f, 1f);
    public static readonly Color s_ColorEven = new(0.65f, 0.65f, 0.65f, 1f);

    public Text? m_Text;
    public Image? m_Background;
    public Image? m_CategoryColor;

    protected void Show(int index, string text, Color categoryColour)
    {
        if (m_Text is not null) m_Text.text = text;
        if (m_CategoryColor is not null) m_CategoryColor.color = categoryColour;
        if (m_Background is not null) m_Background.color = index % 2 == 0 ? s_ColorOdd : s_ColorEven;
    }
}

/// <summary>A category row of the developer list pages: name and colour, green while on and red while off; a tap calls <see cref="OnPressed"/>.</summary>
public abstract class DebugCategoryRow : cRepeatingElementBase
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

    public abstract void OnPressed();

    protected void ShowSwitch(bool on)
    {
        if (m_Image is not null) m_Image.color = on ? Color.green : Color.red;
    }

    protected void Show(int index, string name, bool on, Color colour)
    {
        m_iIndex = index;
        if (m_Text is not null) m_Text.text = name;
        ShowSwitch(on);
        if (m_ColorImage is not null) m_ColorImage.color = colour;
        if (m_Button is null) return;
        m_Button.onClick.RemoveAllListeners();
        m_Button.onClick.AddListener(m_OnPressed ??= OnPressed);
    }
}
