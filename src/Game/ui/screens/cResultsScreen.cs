namespace VelvetComet;

/// <summary>The results page of a run.</summary>
public class cResultsScreen : Behaviour, IPageInit
{
    /// <summary>The player level when the results tally started.</summary>
    public int m_iStartLevel;

    /// <summary>The fill of that level when the results tally started.</summary>
    public float m_fStartLevelProgress;

    public void OnPageInit()
    {
        Main.ResultScreen = this;
    }

    /// <summary>Records the level and its fill before the run's experience is added.</summary>
    public virtual void UpdateLevelExpRunStartValues()
    {
        var experience = Main.ExpManager;
        if (experience is null) return;
        m_iStartLevel = experience.m_nCurrentLevel;
        m_fStartLevelProgress = experience.GetCurrentExperiencePercent();
    }
}
