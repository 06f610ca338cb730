using Engine.UI;
using Zorvane.UI;

namespace Zorvane;

/// <summary>One line of the log console: its text, its category's colour and an alternating background.</summary>
public class cConsoleLine : cRepeatingElementBase
{
    public static readonly Color s_ColorOdd = new(0.75f, 0.75f, 0.75f, 1f);
    public static readonly Color s_ColorEven = new(0.65f, 0.65f, 0.65f, 1f);

    public Text? m_Text;
    public Image? m_Background;
    public Image? m_CategoryColor;

    public override void Setup(int index)
    {
        var console = Main.DebugConsole;
        if (console is not { m_bDisabled: false }) return;
        if (m_Text is not null) m_Text.text = console.GetLog(index);
        if (m_CategoryColor is not null) m_CategoryColor.color = console.GetCategoryColor(console.GetMessageCategory(index));
        if (m_Background is not null) m_Background.color = index % 2 == 0 ? s_ColorOdd : s_ColorEven;
    }
}
