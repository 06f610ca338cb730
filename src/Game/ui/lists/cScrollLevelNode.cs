using System.Globalization;
using Engine.UI;

namespace Zorvane.UI;

/// <summary>The node of a level: shows the level's number, its place among the level holders plus one.</summary>
public class cScrollLevelNode : cScrollNodeBase
{
    public int m_nLevelIndex = -1;
    public Text? m_LevelNumberText;
    private readonly char[] m_Digits = new char[11];

    public int m_nLevelNumber => m_nLevelIndex + 1;

    public override void Setup(int generalIndex, int typeIndex)
    {
        m_nLevelIndex = typeIndex;
        if (m_LevelNumberText is null) return;
        // Written from a buffer: nodes are filled while the map scrolls.
        (typeIndex + 1).TryFormat(m_Digits, out int length, default, CultureInfo.InvariantCulture);
        m_LevelNumberText.SetText(m_Digits, length);
    }
}
