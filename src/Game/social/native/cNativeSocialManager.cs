namespace Zorvane.ZVSocial;

/// <summary>The base scene component of the platform game-service agents; each agent also implements <see cref="NativeSocialAgent"/>.</summary>
public abstract class cNativeSocialManager : Behaviour
{
    public enum eLeaderboardStatus
    {
        STATE_IDLE = 0,
        STATE_REQUESTING = 1,
        STATE_REQUESTING_GLOBAL = 2,
    }

    public enum eLeaderboardTimeScope
    {
        SCOPE_TODAY = 0,
        SCOPE_THIS_WEEK = 1,
        SCORE_ALL_TIME = 2,
    }

    public enum eLeaderboardPlayerScope
    {
        COLLECTION_FRIENDS_ONLY = 0,
        COLLECTION_GLOBAL = 1,
    }

    /// <summary>Designer-set: request every board's scores after signing in (agents that support it).</summary>
    public bool m_AutoGetScores = true;

    /// <summary>Registers this component as the agent.</summary>
    public void becomeAgent() => cNativeSocial.setAgent(this);
}

/// <summary>A designer-set platform leaderboard: the board's platform id and the game's board it stands for.</summary>
[Serializable]
public class cNativeSocialLeaderboard
{
    /// <summary>The board's id on the platform service.</summary>
    public string m_Name = string.Empty;

    /// <summary>The game's own board name this board stands for ("Main").</summary>
    public string m_LinkToLeaderboardName = string.Empty;

    public cNativeSocialManager.eLeaderboardPlayerScope m_PlayerScope;
    public cNativeSocialManager.eLeaderboardTimeScope m_TimeScope;

    /// <summary>Seconds that must pass between two refreshes.</summary>
    public int m_TimeBetweenRefreshes = 120;

    public int m_TimesRefreshed;

    /// <summary>UTC.</summary>
    public DateTime m_LastRefreshedTimestamp;
}
