namespace VelvetComet;

public class cChallengeManager : Behaviour
{
    /// <summary>The run flag: while set, the results page does not record the finished run into the last-run values and totals.</summary>
    public bool m_bDontSaveTemporaryRunStatsThisTime;

    protected override void Awake()
    {
        Main.ChallengeManager = this;
    }

    public void ClearRunFlag()
    {
        m_bDontSaveTemporaryRunStatsThisTime = false;
    }

    // What the title and results pages ask of the current challenge. Without challenge definitions there is no current
    // challenge: it is never met, pays nothing and has no text.

    public bool GetRunFlag() => m_bDontSaveTemporaryRunStatsThisTime;

    public virtual eChallengeType GetCurrentChallengeType() => eChallengeType.NONE;

    public virtual bool IsAccumulative(eChallengeType challenge) => false;

    public virtual bool EvaluateCurrentChallenge() => false;

    public virtual void CompleteCurrentChallenge()
    {
    }

    public virtual int GetCurrentChallengeReward() => 0;

    public virtual int GetTotalNumberOfChallengesCompleted() =>
        Main.SaveDataComponentPlayer is null ? 0 : Main.SaveDataPlayer?.GetCompletedChallenges()?.Count ?? 0;

    public virtual string GetCurrentChallengeDesc() => string.Empty;

    public virtual string GetCurrentProgressValue() => "0/1";
}
