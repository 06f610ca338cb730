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
}
