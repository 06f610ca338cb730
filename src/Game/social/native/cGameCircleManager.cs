namespace Zorvane.ZVSocial;

/// <summary>
/// The platform agent for GameCircle. It never registers as the agent, and it switches its own object off as soon
/// as it is created, so it receives no platform messages and does no further work on this device.
/// </summary>
public class cGameCircleManager : cNativeSocialManager, NativeSocialAgent
{
    /// <summary>Preference key of the one-time sign-in flag (the same as Game Center's).</summary>
    public const string m_GCFirstTimeKey = "GC_Logged_In_Before";

    /// <summary>Designer-set: the platform boards, searched in list order.</summary>
    public List<cGameCircleLeaderboard> m_GCLeaderboardDefinitions = new();

    public readonly List<string> m_Players = new();

    public eLeaderboardStatus m_LeaderboardStatus = eLeaderboardStatus.STATE_IDLE;

    protected override void Awake()
    {
        Main.GameCircleManager = this;
        sceneObject.SetActive(false);
    }

    public string SocialName => "GameCircle";

    public bool IsLoggedIn() => false;

    public bool IsBusy() => m_LeaderboardStatus != eLeaderboardStatus.STATE_IDLE;

    public void DoLogInButtonAction() { }

    public void DoLogOutButtonAction() { }

    public void ShowGame() { }

    /// <summary>Resolves the board (null: the first one); the platform view is not reached.</summary>
    public void ShowLeaderboard(string? leaderboard)
    {
        if (leaderboard is null && m_GCLeaderboardDefinitions.Count > 0) leaderboard = m_GCLeaderboardDefinitions[0].m_Name;
        ResolveLeaderboard(m_GCLeaderboardDefinitions, leaderboard);
    }

    public void ShowAchievements() { }

    public void ClearAllLoadedLeaderboards() { }

    public void ClearGlobalLoadedLeaderboards() { }

    public void ClearLoadedLeaderboard(string name, bool reload) { }

    public cNativeSocialLeaderboard? GetLeaderboardWithName(string name, bool useScopeFilter, eLeaderboardPlayerScope scopeFilter) => null;

    public void GetLeaderboardScores(cNativeSocialLeaderboard leaderboard) { }

    /// <summary>Resolves the board; the platform is not reached.</summary>
    public void SubmitScore(string name, int score, int additionalData) => ResolveLeaderboard(m_GCLeaderboardDefinitions, name);

    public void SubmitAchievement(string achievementId, double percentageComplete, bool showNotification) { }

    public void SubmitAchievements(Dictionary<string, double> achievementProgress, bool showNotification) { }

    public void ResetAchievements() { }

    /// <summary>
    /// "id,user name,avatar": the player joins the roster as the local player's platform account and the first
    /// sign-in of the install is marked. No signed-in flag is kept. An answer of fewer than three fields is refused.
    /// </summary>
    [NativeCallback]
    public void onAuthenticationSuccess(string data)
    {
        var fields = SplitSignInPayload(data, 1, nameof(cGameCircleManager));
        if (fields is null) return;
        AddSignedInPlayer(m_Players, fields[0], fields[1], "FALSE", fields[2], m_GCFirstTimeKey);
        RaiseAuthenticatedSuccess();
    }

    [NativeCallback]
    public void refreshSignInState(string data) { }

}
