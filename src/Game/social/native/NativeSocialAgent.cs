namespace Zorvane.ZVSocial;

/// <summary>
/// The one face of the platform game service the game talks to. The order of the operations is fixed: platform
/// agents and the null agent implement them slot by slot.
/// </summary>
public interface NativeSocialAgent
{
    /// <summary>The service's name for reports.</summary>
    string SocialName { get; }

    bool IsLoggedIn();

    /// <summary>True while a board request is in flight.</summary>
    bool IsBusy();

    void DoLogInButtonAction();

    void DoLogOutButtonAction();

    void ShowGame();

    /// <summary>Opens the platform's view of a board, named by its platform id or the game's board name; null picks the agent's default board.</summary>
    void ShowLeaderboard(string? leaderboard);

    void ShowAchievements();

    void ClearAllLoadedLeaderboards();

    void ClearGlobalLoadedLeaderboards();

    void ClearLoadedLeaderboard(string name, bool reload);

    cNativeSocialLeaderboard? GetLeaderboardWithName(string name, bool useScopeFilter, cNativeSocialManager.eLeaderboardPlayerScope scopeFilter);

    void GetLeaderboardScores(cNativeSocialLeaderboard leaderboard);

    void SubmitScore(string name, int score, int additionalData);

    void SubmitAchievement(string achievementId, double percentageComplete, bool showNotification);

    /// <summary>Submits several achievements at once; the map is walked in insertion order.</summary>
    void SubmitAchievements(Dictionary<string, double> achievementProgress, bool showNotification);

    void ResetAchievements();
}

/// <summary>The stand-in agent until a platform agent registers: every query answers no, every action does nothing.</summary>
public class NoNativeSocialAgent : NativeSocialAgent
{
    public string SocialName => "(null)";
    public bool IsLoggedIn() => false;
    public bool IsBusy() => false;
    public void DoLogInButtonAction() { }
    public void DoLogOutButtonAction() { }
    public void ShowGame() { }
    public void ShowLeaderboard(string? leaderboard) { }
    public void ShowAchievements() { }
    public void ClearAllLoadedLeaderboards() { }
    public void ClearGlobalLoadedLeaderboards() { }
    public void ClearLoadedLeaderboard(string name, bool reload) { }
    public cNativeSocialLeaderboard? GetLeaderboardWithName(string name, bool useScopeFilter, cNativeSocialManager.eLeaderboardPlayerScope scopeFilter) => null;
    public void GetLeaderboardScores(cNativeSocialLeaderboard leaderboard) { }
    public void SubmitScore(string name, int score, int additionalData) { }
    public void SubmitAchievement(string achievementId, double percentageComplete, bool showNotification) { }
    public void SubmitAchievements(Dictionary<string, double> achievementProgress, bool showNotification) { }
    public void ResetAchievements() { }
}
