namespace VelvetComet;

/// <summary>The results page of a run.</summary>
public class cResultsScreen : Behaviour, IPageInit
{
    /// <summary>The player level when the results tally started.</summary>
    public int m_iStartLevel;

    /// <summary>The fill of that level when the results tally started.</summary>
    public float m_fStartLevelProgress;

    /// <summary>The double-gems video of this run was watched.</summary>
    public bool m_bWatchedVideo;

    public void OnPageInit()
    {
        Main.ResultScreen = this;
    }

    /// <summary>
    /// The double-gems video's reward: the run's gems are credited once more, stored in the player record and saved,
    /// so that the reward outlives the next run's start, and reported as twice the run's gems.
    /// </summary>
    public void OnDoubleCurrencyVideoWatched()
    {
        var run = Main.PrototypeGameManager;
        if (run is null) return;
        m_bWatchedVideo = true;
        int gems = run.GetCurrencyCollectedThisRun();
        run.AddCurrencyAndAddToSaveData(gems, true);
        Main.AnalyticsManager?.NewResourceEvent(Zorvane.eResourceFlowType.Source, "Diamonds", gems * 2, "DoubleDiamonds", "ResultsPage");
    }

    /// <summary>Records the level and its fill before the run's experience is added.</summary>
    public virtual void UpdateLevelExpRunStartValues()
    {
        var experience = Main.ExpManager;
        if (experience is null) return;
        m_iStartLevel = experience.m_nCurrentLevel;
        m_fStartLevelProgress = experience.GetCurrentExperiencePercent();
    }

    // --- Read by the results page's continue button ---

    /// <summary>The run raised the player's level.</summary>
    public bool m_bLeveledUp { get; protected set; }
}
