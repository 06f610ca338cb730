using System.Globalization;
using Engine.UI;

namespace VelvetComet;

/// <summary>Shows the player's level and the fill of the current level whenever it is shown.</summary>
public class cLevelProgressBar : Behaviour
{
    public Slider? m_Slider;
    public Text? m_LevelText;

    protected override void OnEnable()
    {
        if (Main.ExpManager is not { } experience) return;
        if (m_LevelText is not null) m_LevelText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", experience.m_nCurrentLevel);
        if (m_Slider is not null) m_Slider.value = experience.GetCurrentExperiencePercent();
    }
}
