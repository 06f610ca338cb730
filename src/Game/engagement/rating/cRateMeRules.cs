namespace Zorvane;

/// <summary>
/// The conditions for showing the rate prompt: enough launches, enough completed runs and a good moment (a new high
/// score, a theme unlock, a prize spin) since the last check, and for a re-request enough time since the last ask.
/// </summary>
public class cRateMeRules
{
    public const string m_SessionsStartedKey = "RateMe_SessionsStarted";
    public const string m_TimeFirstPlayedKey = "RateMe_FirstPlayedTime";

    /// <summary>Completed runs needed when no tweakables manager is present (its built-in default).</summary>
    private const int DefaultNumberOfRunsForRateMe = 5;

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

    /// <summary>Counts this launch, and remembers the first one.</summary>
    public void SetupRules()
    {
        if (!Prefs.HasKey(m_TimeFirstPlayedKey)) Prefs.SetInt(m_TimeFirstPlayedKey, cRateMeManager.UnixNow());
        Prefs.SetInt(m_SessionsStartedKey, Prefs.HasKey(m_SessionsStartedKey) ? Prefs.GetInt(m_SessionsStartedKey) + 1 : 1);
    }

    /// <summary>A new build counts its launches from the start again.</summary>
    public void OnVersionUpgraded()
    {
        Prefs.SetInt(m_SessionsStartedKey, 0);
        Prefs.SetInt(m_TimeFirstPlayedKey, cRateMeManager.UnixNow());
    }

    /// <summary>Consumes the good moment, then asks for enough launches, the moment itself and enough completed runs.</summary>
    public bool PassRulesForFirstRequest()
    {
        bool moment = m_PassedAdditionalConditions;
        m_PassedAdditionalConditions = false;
        return FirstRequestHolds(moment);
    }

    /// <summary>Too soon after the last ask keeps the good moment; otherwise the first-request test decides.</summary>
    public bool PassRulesForReRequest() => !TooSoonAfterLastAsk() && PassRulesForFirstRequest();

    /// <summary>A new build asks as a first request does.</summary>
    public bool PassRulesForNewVersionRequest() => PassRulesForFirstRequest();

    /// <summary>The first-request test without consuming the good moment.</summary>
    public bool HasPassedRulesForFirstRequest() => FirstRequestHolds(m_PassedAdditionalConditions);

    public bool HasPassedRulesForReRequest() => !TooSoonAfterLastAsk() && HasPassedRulesForFirstRequest();

    public bool HasPassedRulesForNewVersionRequest() => HasPassedRulesForFirstRequest();

    private bool FirstRequestHolds(bool moment)
    {
        if (Prefs.GetInt(m_SessionsStartedKey) < m_DontShowBeforePlaySessions) return false;
        return moment && CompletedRuns() >= RunsNeeded();
    }

    private bool TooSoonAfterLastAsk() => Main.RateMeManager is { } manager && manager.GetTimeSinceLastAsked() < m_TimeBetwenRequests;

    public void SetHasPassedAdditionalConditions(bool bPassed) => m_PassedAdditionalConditions = bPassed;

    private static int CompletedRuns()
    {
        if (Main.SaveDataComponentStats is null) return 0;
        return Main.SaveDataStats?.GetNumberOfCompletedRuns() ?? 0;
    }

    private static int RunsNeeded() => Main.TweakablesManager?.m_NumberOfRunsForRateMe ?? DefaultNumberOfRunsForRateMe;
}
