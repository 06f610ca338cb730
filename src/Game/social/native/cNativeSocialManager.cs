namespace Zorvane.ZVSocial;

/// <summary>The base scene component of the platform game-service agents; each agent also implements <see cref="NativeSocialAgent"/>.</summary>
public abstract class cNativeSocialManager : Behaviour
{
    // Collaborators, reached through the service locator; optional.
    /// <summary>The social roster the signed-in player joins.</summary>
    private static cSocialPlayerManager? SocialPlayerManager => Main.SocialPlayerManager;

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

    /// <summary>Sign-in succeeded, after the roster was given the signed-in account.</summary>
    public static event Action OnAuthenticatedSuccess = delegate { };

    public static event Action OnAuthenticatedFailed = delegate { };

    /// <summary>The first successful sign-in on this install; raised before <see cref="OnAuthenticatedSuccess"/>.</summary>
    public static event Action OnFirstEverAuthenticatedSuccess = delegate { };

    /// <summary>The platform confirmed a score.</summary>
    public static event Action OnSubmitScoreSuccess = delegate { };

    public static event Action OnSubmitScoreFailed = delegate { };

    /// <summary>The platform confirmed achievement progress.</summary>
    public static event Action OnAchievementProgressChanged = delegate { };

    public static event Action OnAchievementsResetSuccess = delegate { };

    public static event Action OnAchievementsResetFailed = delegate { };

    protected static void RaiseAuthenticatedSuccess() => OnAuthenticatedSuccess();

    [NativeCallback]
    public virtual void onAuthenticationFailed(string data) => OnAuthenticatedFailed();

    [NativeCallback]
    public void onSubmitScoreSuccess(string data) => OnSubmitScoreSuccess();

    [NativeCallback]
    public void onSubmitScoreFailed(string data) => OnSubmitScoreFailed();

    [NativeCallback]
    public void onAchievementProgressChanged(string data) => OnAchievementProgressChanged();

    [NativeCallback]
    public void onAchievementsReset(string data) => OnAchievementsResetSuccess();

    [NativeCallback]
    public void onAchievementsResetFailed(string data) => OnAchievementsResetFailed();

    /// <summary>Registers this component as the agent.</summary>
    public void becomeAgent() => cNativeSocial.setAgent(this);

    /// <summary>
    /// The first definition, in list order, whose platform id or game board name equals <paramref name="name"/>
    /// (case-sensitive), as (platform id, game board name); two empty texts when none does.
    /// </summary>
    protected static (string PlatformId, string BoardName) ResolveLeaderboard<T>(List<T> definitions, string? name) where T : cNativeSocialLeaderboard
    {
        for (int i = 0; i < definitions.Count; i++)
        {
            var board = definitions[i];
            if (board.m_Name == name || board.m_LinkToLeaderboardName == name) return (board.m_Name, board.m_LinkToLeaderboardName);
        }
        return (string.Empty, string.Empty);
    }

    /// <summary>
    /// A signed-in player: the id joins <paramref name="players"/> once, the roster gives the local player (or whoever
    /// holds the id) the platform account, and on the first successful sign-in of this install the flag under
    /// <paramref name="firstTimeKey"/> is stored as 1 and <see cref="OnFirstEverAuthenticatedSuccess"/> raised.
    /// </summary>
    protected static void AddSignedInPlayer(List<string> players, string id, string username, string underage, string avatar, string firstTimeKey)
    {
        if (!players.Contains(id)) players.Add(id);
        var account = new Dictionary<string, string> { ["id"] = id, ["username"] = username, ["underage"] = underage, ["avatar"] = avatar };
        SocialPlayerManager?.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, account, true);
        if (Prefs.GetInt(firstTimeKey, 0) != 0) return;
        Prefs.SetInt(firstTimeKey, 1);
        OnFirstEverAuthenticatedSuccess();
    }

    /// <summary>
    /// Takes the platform account of every id in <paramref name="players"/> out of the roster (a person left without an
    /// account leaves it), empties the list and asks the engine to unload unused assets: an agent's reset.
    /// </summary>
    protected static void RemovePlayersAndUnload(List<string> players)
    {
        foreach (var id in players) SocialPlayerManager?.RemoveSocialPlayer(eSocialType.SOCIAL_NATIVE, id);
        players.Clear();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Splits a sign-in payload "id,user name,...,avatar" into its fields. The id and the trailing fields
    /// (<paramref name="trailing"/> of them, the avatar last) never hold a comma, so any commas left over belong to the
    /// user name. Null, with a warning, when the payload has fewer than 2 + <paramref name="trailing"/> fields.
    /// </summary>
    protected static string[]? SplitSignInPayload(string? data, int trailing, string agent)
    {
        var fields = (data ?? string.Empty).Split(',');
        int count = 2 + trailing;
        if (fields.Length < count)
        {
            Log.Warning(agent + " - sign-in answer with " + fields.Length + " of " + count + " fields refused");
            return null;
        }
        if (fields.Length == count) return fields;
        var joined = new string[count];
        joined[0] = fields[0];
        joined[1] = string.Join(',', fields, 1, fields.Length - count + 1);
        Array.Copy(fields, fields.Length - trailing, joined, 2, trailing);
        return joined;
    }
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

    /// <summary>Records a refresh now.</summary>
    public void LeaderboardHasRefreshed()
    {
        m_LastRefreshedTimestamp = WallClock.UtcNow.UtcDateTime;
        m_TimesRefreshed++;
    }

    /// <summary>True for a board never refreshed; otherwise only once strictly more than the refresh interval has passed.</summary>
    public bool CanLeaderboardBeRefreshed() =>
        m_TimesRefreshed == 0 || (WallClock.UtcNow.UtcDateTime - m_LastRefreshedTimestamp).TotalSeconds > m_TimeBetweenRefreshes;

    /// <summary>Moves the last refresh one interval back, so the board may be refreshed as soon as any time passes.</summary>
    public void ForceAllowRefresh() => m_LastRefreshedTimestamp = WallClock.UtcNow.UtcDateTime.AddSeconds(-m_TimeBetweenRefreshes);
}

/// <summary>A board of the Play Games service.</summary>
[Serializable]
public class cGoogleServicesLeaderboard : cNativeSocialLeaderboard;

/// <summary>A board of Game Center.</summary>
[Serializable]
public class cGameCenterLeaderboard : cNativeSocialLeaderboard;

/// <summary>A board of GameCircle.</summary>
[Serializable]
public class cGameCircleLeaderboard : cNativeSocialLeaderboard;
