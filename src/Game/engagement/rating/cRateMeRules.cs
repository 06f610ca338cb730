namespace Zorvane;

/// <summary>The conditions for showing the rate prompt.</summary>
public class cRateMeRules
{
    /// <summary>Least time, in seconds, between a "later" answer and the next ask.</summary>
    public int m_TimeBetwenRequests;

    /// <summary>Launches needed before the first ask.</summary>
    public int m_DontShowBeforePlaySessions;

    /// <summary>A good moment happened since the last check (in memory only).</summary>
    public bool m_PassedAdditionalConditions;

    public cRateMeRules(int timeBetweenRequests, int dontShowBeforePlaySessions)
    {
        m_TimeBetwenRequests = timeBetweenRequests;
        m_DontShowBeforePlaySessions = dontShowBeforePlaySessions;
    }

    public void SetHasPassedAdditionalConditions(bool bPassed) => m_PassedAdditionalConditions = bPassed;
}
