using System.Globalization;

namespace Zorvane.ZVSocial;

/// <summary>
/// The platform agent for Game Center. It never registers as the agent and reaches no platform on this device: its
/// wrapper's calls are empty. What it defines is how the platform's answers enter the roster: the signed-in player
/// and others as platform accounts, friends' and global scores into their records, and which boards have loaded.
/// </summary>
public class cGameCenterManager : cNativeSocialManager, NativeSocialAgent
{
    // Collaborators, reached through the service locator; optional.
    /// <summary>The social roster the signed-in player joins.</summary>
    private static cSocialPlayerManager? SocialPlayerManager => Main.SocialPlayerManager;

    /// <summary>Preference key of the one-time sign-in flag.</summary>
    public const string m_GCFirstTimeKey = "GC_Logged_In_Before";

    /// <summary>Fields of a score answer's header (board id, two unused, the local player's rank) and of each record.</summary>
    private const int ScoreHeaderFields = 4;
    private const int ScoreRecordFields = 5;

    /// <summary>Designer-set: the platform boards, searched in list order.</summary>
    public List<cGameCenterLeaderboard> m_GCLeaderboardDefinitions = new();

    /// <summary>Boards waiting to have their scores requested.</summary>
    public readonly List<cGameCenterLeaderboard> m_LeaderboardQueue = new();

    /// <summary>Boards whose scores have arrived.</summary>
    public readonly List<cGameCenterLeaderboard> m_LeaderboardsLoaded = new();

    /// <summary>Platform player ids this agent has seen: the signed-in player and friends.</summary>
    public readonly List<string> m_Players = new();

    public eLeaderboardStatus m_LeaderboardStatus = eLeaderboardStatus.STATE_IDLE;

    /// <summary>The seam to the platform.</summary>
    public static cGameCenterWrapper? m_Wrapper { get; private set; }

    public static event Action OnGCViewDismissed = delegate { };
    public static event Action OnGetFriendsSuccess = delegate { };
    public static event Action OnGetFriendsError = delegate { };
    public static event Action OnGetPlayerDataSuccess = delegate { };
    public static event Action OnGetPlayerDataFailed = delegate { };
    public static event Action OnGetScoreSuccess = delegate { };
    public static event Action OnGetScoreFailed = delegate { };

    /// <summary>The platform side of Game Center; on this device every operation is without effect.</summary>
    public sealed class cGameCenterWrapper(cGameCenterManager manager)
    {
        public readonly cGameCenterManager m_GameCenterManager = manager;

        public bool IsAuthenticated(bool force) => false;
        public void LaunchGameCenter_Account() { }
        public void LaunchGameCenter_Game() { }
        public void Authenticate() { }
        public void GetGameCenterFriends() { }
        public void GetGameCenterScores(cGameCenterLeaderboard leaderboard, int rangeMin, int rangeMax) { }
        public void SubmitAchievement(string achievementId, double percentageComplete, bool showNotification) { }
        public void SubmitAchievements(Dictionary<string, double> achievementProgress, bool showNotification) { }
        public void ResetAchievements() { }
        public void CreateLeaderboardChallenge(string playerId) { }
        public void CreateLeaderboardChallenge(List<string> playerIds) { }
        public void CreateLeaderboardChallenge() { }
        public void CreateAchievementChallenge(string playerId) { }
        public void CreateAchievementChallenge(List<string> playerIds) { }
        public void CreateAchievementChallenge() { }

        /// <summary>Resolves the board; the platform view is not reached.</summary>
        public void ShowLeaderboard(string? leaderboard) => ResolveLeaderboard(m_GameCenterManager.m_GCLeaderboardDefinitions, leaderboard);

        public void ShowAchievements() { }

        /// <summary>Resolves the board; the platform is not reached.</summary>
        public void SubmitGameCenterScore(string leaderboardName, int playerScore, int additionalData) =>
            ResolveLeaderboard(m_GameCenterManager.m_GCLeaderboardDefinitions, leaderboardName);
    }

    protected override void Awake()
    {
        Main.GameCenterManager = this;
        m_Wrapper = new cGameCenterWrapper(this);
    }

    protected override void Start()
    {
        if (!Prefs.HasKey(m_GCFirstTimeKey)) Prefs.SetInt(m_GCFirstTimeKey, 0);
    }

    public string SocialName => "GameCenter";

    public bool IsLoggedIn() => false;

    public bool IsBusy() => m_LeaderboardStatus != eLeaderboardStatus.STATE_IDLE;

    public void DoLogInButtonAction() { }

    public void DoLogOutButtonAction() { }

    public void ShowGame() { }

    public void ShowLeaderboard(string? leaderboard) => m_Wrapper?.ShowLeaderboard(leaderboard);

    public void ShowAchievements() { }

    public void ClearAllLoadedLeaderboards() => m_LeaderboardsLoaded.Clear();

    public void ClearGlobalLoadedLeaderboards() =>
        m_LeaderboardsLoaded.RemoveAll(static b => b.m_PlayerScope == eLeaderboardPlayerScope.COLLECTION_GLOBAL);

    /// <summary>Takes the first board matching the name off the loaded list; with <paramref name="reload"/> it is queued again.</summary>
    public void ClearLoadedLeaderboard(string name, bool reload)
    {
        var board = Find(name, false, default);
        if (board is null) return;
        m_LeaderboardsLoaded.Remove(board);
        if (reload) m_LeaderboardQueue.Add(board);
    }

    public cNativeSocialLeaderboard? GetLeaderboardWithName(string name, bool useScopeFilter, eLeaderboardPlayerScope scopeFilter) =>
        Find(name, useScopeFilter, scopeFilter);

    /// <summary>Marks a request of the board's scores as in flight; the platform request itself is not made on this device.</summary>
    /// <exception cref="InvalidCastException">The board belongs to another platform.</exception>
    public void GetLeaderboardScores(cNativeSocialLeaderboard leaderboard)
    {
        var board = (cGameCenterLeaderboard?)leaderboard;
        if (board is null) return;
        m_LeaderboardStatus = board.m_PlayerScope == eLeaderboardPlayerScope.COLLECTION_GLOBAL
            ? eLeaderboardStatus.STATE_REQUESTING_GLOBAL
            : eLeaderboardStatus.STATE_REQUESTING;
    }

    public void SubmitScore(string name, int score, int additionalData) => m_Wrapper?.SubmitGameCenterScore(name, score, additionalData);

    public void SubmitAchievement(string achievementId, double percentageComplete, bool showNotification) { }

    public void SubmitAchievements(Dictionary<string, double> achievementProgress, bool showNotification) { }

    public void ResetAchievements() { }

    /// <summary>Adds a board definition unless one with that platform id exists.</summary>
    public void AddLeaderboard(string gc_leaderboardName, string social_leaderboardName, eLeaderboardPlayerScope playerScope, eLeaderboardTimeScope timeScope)
    {
        foreach (var board in m_GCLeaderboardDefinitions)
        {
            if (board.m_Name == gc_leaderboardName) return;
        }
        m_GCLeaderboardDefinitions.Add(new cGameCenterLeaderboard
        {
            m_Name = gc_leaderboardName,
            m_LinkToLeaderboardName = social_leaderboardName,
            m_PlayerScope = playerScope,
            m_TimeScope = timeScope,
        });
    }

    /// <summary>Queues every board that may be refreshed, in list order.</summary>
    public void GetAllLeaderboardScores()
    {
        foreach (var board in m_GCLeaderboardDefinitions) AddLeaderboardToQueue(board);
    }

    /// <summary>Queues the board unless it is queued already or may not be refreshed yet.</summary>
    public void AddLeaderboardToQueue(cGameCenterLeaderboard leaderboard)
    {
        if (!m_LeaderboardQueue.Contains(leaderboard) && leaderboard.CanLeaderboardBeRefreshed()) m_LeaderboardQueue.Add(leaderboard);
    }

    /// <summary>Queues the first board matching the name when it may be refreshed.</summary>
    public void GetLeaderboardScoreWithName(string name)
    {
        if (Find(name, false, default) is { } board) AddLeaderboardToQueue(board);
    }

    /// <summary>The board's scores arrived: it counts as refreshed, is listed as loaded and leaves the queue.</summary>
    public void MarkLeaderboardAsLoaded(string name, eLeaderboardPlayerScope playerScope)
    {
        var board = Find(name, true, playerScope);
        if (board is null) return;
        board.LeaderboardHasRefreshed();
        if (!m_LeaderboardsLoaded.Contains(board)) m_LeaderboardsLoaded.Add(board);
        m_LeaderboardQueue.Remove(board);
    }

    public void LaunchGameCenter_Account() => m_Wrapper?.LaunchGameCenter_Account();
    public void Authenticate() => m_Wrapper?.Authenticate();
    public void CreateLeaderboardChallenge(string playerId) => m_Wrapper?.CreateLeaderboardChallenge(playerId);
    public void CreateLeaderboardChallenge(List<string> playerIds) => m_Wrapper?.CreateLeaderboardChallenge(playerIds);
    public void CreateLeaderboardChallenge() => m_Wrapper?.CreateLeaderboardChallenge();
    public void CreateAchievementChallenge(string playerId) => m_Wrapper?.CreateAchievementChallenge(playerId);
    public void CreateAchievementChallenge(List<string> playerIds) => m_Wrapper?.CreateAchievementChallenge(playerIds);
    public void CreateAchievementChallenge() => m_Wrapper?.CreateAchievementChallenge();

    private cGameCenterLeaderboard? Find(string? name, bool useScopeFilter, eLeaderboardPlayerScope scope)
    {
        foreach (var board in m_GCLeaderboardDefinitions)
        {
            if ((board.m_Name == name || board.m_LinkToLeaderboardName == name) && (!useScopeFilter || board.m_PlayerScope == scope)) return board;
        }
        return null;
    }

    /// <summary>
    /// "id,user name,underage,avatar": the player joins the roster as the local player's platform account and the
    /// first sign-in of the install is marked; with the auto-scores flag every board is queued. No signed-in flag is
    /// kept. A user name may hold commas; an answer of fewer than four fields is refused.
    /// </summary>
    [NativeCallback]
    public void onAuthenticationSuccess(string data)
    {
        var fields = SplitSignInPayload(data, 2, nameof(cGameCenterManager));
        if (fields is null) return;
        AddSignedInPlayer(m_Players, fields[0], fields[1], fields[2], fields[3], m_GCFirstTimeKey);
        RaiseAuthenticatedSuccess();
        if (m_AutoGetScores) GetAllLeaderboardScores();
    }

    /// <summary>Another player's data, as a sign-in answer: added to the roster as someone else.</summary>
    [NativeCallback]
    public void onGetPlayerDataSuccess(string data)
    {
        var fields = SplitSignInPayload(data, 2, nameof(cGameCenterManager));
        if (fields is null) return;
        var account = new Dictionary<string, string> { ["id"] = fields[0], ["username"] = fields[1], ["underage"] = fields[2], ["avatar"] = fields[3] };
        SocialPlayerManager?.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, account, false);
        OnGetPlayerDataSuccess();
    }

    /// <summary>"|"-separated friend ids; an empty answer raises nothing.</summary>
    [NativeCallback]
    public void onGetFriendsSuccess(string data)
    {
        if (string.IsNullOrEmpty(data)) return;
        foreach (var id in data.Split('|'))
        {
            if (!m_Players.Contains(id)) m_Players.Add(id);
        }
        OnGetFriendsSuccess();
    }

    /// <summary>
    /// A board's scores: a header (board id, two unused fields, the local player's rank) and records of five fields
    /// (id, user name, score, rank, additional data). Friends' scores go to the roster's holders of those ids; global
    /// ones to the global list, with the local player's rank. An answer that does not parse whole (a board id without a
    /// definition of the requested scope, too few fields, a record cut short, a number that is not a decimal integer)
    /// changes nothing in the roster and ends the request as failed.
    /// </summary>
    [NativeCallback]
    public void onGetScoresSuccess(string data)
    {
        bool global = m_LeaderboardStatus == eLeaderboardStatus.STATE_REQUESTING_GLOBAL;
        var scope = global ? eLeaderboardPlayerScope.COLLECTION_GLOBAL : eLeaderboardPlayerScope.COLLECTION_FRIENDS_ONLY;
        var fields = (data ?? string.Empty).Split(',');
        var board = fields.Length >= ScoreHeaderFields ? Find(fields[0], true, scope) : null;
        if (board is null || (fields.Length - ScoreHeaderFields) % ScoreRecordFields != 0 || !ParseScores(fields, out int myRank, out var records))
        {
            Log.Warning("cGameCenterManager - scores answer refused: " + data);
            m_LeaderboardStatus = eLeaderboardStatus.STATE_IDLE;
            OnGetScoreFailed();
            return;
        }

        var roster = SocialPlayerManager;
        if (roster is not null)
        {
            foreach (var (id, username, score, rank, additionalData) in records)
            {
                var person = global ? roster.AddNativeGlobalPlayer(id, username) : roster.GetSocialPlayerWithID(id, eSocialType.SOCIAL_NATIVE);
                person?.SetScoreFromExternalSource(score, board.m_LinkToLeaderboardName, 0, additionalData, rank, true, !global);
            }
            if (global) roster.SetMyGlobalRank(myRank);
        }
        MarkLeaderboardAsLoaded(fields[0], scope);
        m_LeaderboardStatus = eLeaderboardStatus.STATE_IDLE;
        OnGetScoreSuccess();
    }

    private static bool ParseScores(string[] fields, out int myRank, out List<(string Id, string Username, int Score, int Rank, int AdditionalData)> records)
    {
        records = new List<(string, string, int, int, int)>((fields.Length - ScoreHeaderFields) / ScoreRecordFields);
        if (!Integer(fields[3], out myRank)) return false;
        for (int i = ScoreHeaderFields; i < fields.Length; i += ScoreRecordFields)
        {
            if (!Integer(fields[i + 2], out int score) || !Integer(fields[i + 3], out int rank) || !Integer(fields[i + 4], out int additionalData)) return false;
            records.Add((fields[i], fields[i + 1], score, rank, additionalData));
        }
        return true;
    }

    private static bool Integer(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The request ended without scores; a named board still counts as refreshed and leaves the queue.</summary>
    [NativeCallback]
    public void onGetScoresFailed(string data)
    {
        m_LeaderboardStatus = eLeaderboardStatus.STATE_IDLE;
        if (!string.IsNullOrEmpty(data)) MarkLeaderboardAsLoaded(data, eLeaderboardPlayerScope.COLLECTION_FRIENDS_ONLY);
        OnGetScoreFailed();
    }

    /// <summary>
    /// Takes every platform account of the ids this agent has seen out of the roster, forgets the ids and the boards
    /// loaded and queued, ends any request and asks the engine to unload unused assets. Nothing calls it.
    /// </summary>
    private void ResetToDefault()
    {
        m_LeaderboardsLoaded.Clear();
        m_LeaderboardQueue.Clear();
        m_LeaderboardStatus = eLeaderboardStatus.STATE_IDLE;
        RemovePlayersAndUnload(m_Players);
    }

    [NativeCallback]
    public void onGCViewDismissed(string data) => OnGCViewDismissed();

    [NativeCallback]
    public void onGetFriendsError(string data) => OnGetFriendsError();

    [NativeCallback]
    public void onGetPlayerDataFailed(string data) => OnGetPlayerDataFailed();

    [NativeCallback]
    public void onCreateChallengeSuccess(string data) { }

    [NativeCallback]
    public void onCreateChallengeFailed(string data) => ShowGame();
}
