using Zorvane.SaveData;

namespace Zorvane.ZVSocial;

/// <summary>
/// The social roster: the people the game knows through its social services, the local player always among them.
/// It lives in memory only; every app run starts with the local player alone, at score 0 on every board. An
/// improved score of the local player is passed on to the platform agent.
/// </summary>
public class cSocialPlayerManager : Behaviour
{
    public enum eSetScoreResult
    {
        NO_CHANGE = 0,
        SCORE_UPDATED = 1,
        HIGHSCORE_UPDATED = 2,
    }

    /// <summary>Designer-set: the boards every record carries. Names must be distinct.</summary>
    public List<cLeaderboardModes> m_LeaderboardModes = new();

    /// <summary>Designer-set: hook the database upload to the save framework's saved event.</summary>
    public bool m_SyncToDatabaseOnGameSave = true;

    /// <summary>Designer-set: the picture of people who have none; may be absent.</summary>
    public Texture2D? m_DefaultPlayerTexture;

    private readonly List<cSocialPlayer> m_SocialPlayers = new();
    private cSocialPlayer? m_Me;

    protected override void Awake()
    {
        // First, because building a record reads this roster's board definitions.
        Main.SocialPlayerManager = this;
        m_Me = new cSocialPlayer(eSocialType.SOCIAL_SELF, "Me", "Me", "Me", m_DefaultPlayerTexture);
        m_SocialPlayers.Add(m_Me);
    }

    protected override void Start()
    {
        if (EngineObject.IsAlive(Main.SaveDataManager) && m_SyncToDatabaseOnGameSave)
            cSaveDataManager.OnGameDataSaved += RequestDatabaseUpload;
    }

    protected override void OnDestroy() => cSaveDataManager.OnGameDataSaved -= RequestDatabaseUpload;

    /// <summary>The local player's record; made when the component is created.</summary>
    public cSocialPlayer GetMe() => m_Me!;

    /// <summary>
    /// Merges the local player's score into a board's slot (highscore included). A change is submitted through the
    /// agent when the local player holds a platform account. Without a local player, or without a change, NO_CHANGE.
    /// </summary>
    public eSetScoreResult UpdateMyScore(int score, string leaderboardName, int historyIndex, int additionalData)
    {
        var me = m_Me;
        if (me is null) return eSetScoreResult.NO_CHANGE;
        var result = me.SetScore(score, leaderboardName, historyIndex, additionalData, -1, true, false);
        if (result == eSetScoreResult.NO_CHANGE) return result;
        if (me.IsConnectedToSocialService(eSocialType.SOCIAL_NATIVE))
            cNativeSocial.Agent.SubmitScore(leaderboardName, score, additionalData);
        return result;
    }

    /// <summary>The first definition whose name equals the board name, ignoring case; null when none does.</summary>
    public cLeaderboardModes? GetLeaderboardMode(string leaderboardName)
    {
        for (int i = 0; i < m_LeaderboardModes.Count; i++)
        {
            if (string.Equals(m_LeaderboardModes[i].Name, leaderboardName, StringComparison.OrdinalIgnoreCase)) return m_LeaderboardModes[i];
        }
        return null;
    }

    /// <summary>
    /// Fills a record's tables: per definition, in list order, HistoryLength fresh slots, and a fresh highscore when
    /// there is none yet. A name already in the history table fails.
    /// </summary>
    /// <exception cref="ArgumentException">Two definitions share a name.</exception>
    public void BuildLeaderboards(ref Dictionary<string, List<cSocialPlayerScores>> scores, ref Dictionary<string, cSocialPlayerScores> highscores)
    {
        for (int i = 0; i < m_LeaderboardModes.Count; i++)
        {
            var mode = m_LeaderboardModes[i];
            int length = mode.HistoryLength;
            var history = new List<cSocialPlayerScores>(length);
            for (int k = 0; k < length; k++) history.Add(new cSocialPlayerScores());
            scores.Add(mode.Name, history);
            highscores.TryAdd(mode.Name, new cSocialPlayerScores());
        }
    }

    public bool HasDefaultTexture() => m_DefaultPlayerTexture is not null;

    public Texture2D? GetDefaultTexture() => m_DefaultPlayerTexture;

    public bool IsConnectedToSocialService(eSocialType type) => m_Me is not null && m_Me.IsConnectedToSocialService(type);

    public int GetNumberOfSocialPlayers() => m_SocialPlayers.Count;

    /// <summary>The roster entry at <paramref name="index"/> in its current order; null out of range.</summary>
    public cSocialPlayer? GetPlayerAtIndex(int index) => index >= 0 && index < m_SocialPlayers.Count ? m_SocialPlayers[index] : null;

    /// <summary>Roster records holding an account of the type, the local player included when it holds one.</summary>
    public int GetNumberOfSocialPlayersForSocialService(eSocialType type)
    {
        int count = 0;
        for (int i = 0; i < m_SocialPlayers.Count; i++)
        {
            if (m_SocialPlayers[i].IsConnectedToSocialService(type)) count++;
        }
        return count;
    }

    // ---- Accounts from the Facebook session ----

    /// <summary>
    /// Adds a Facebook account from a Graph answer's fields ("id", "first_name", "last_name"; a missing name is
    /// empty). The local player's always goes to the person already holding that id, else to the local player; a
    /// friend's only when "installed" reads as true, to the person holding that id or to a new person. An account
    /// type already held keeps its names. Fields without an id add nothing.
    /// </summary>
    public void AddSocialPlayer(eSocialType socialType, IReadOnlyDictionary<string, string> dict, bool isMe)
    {
        if (socialType != eSocialType.SOCIAL_FACEBOOK) return;
        if (!dict.TryGetValue("id", out var id) || string.IsNullOrEmpty(id))
        {
            Log.Warning("AddSocialPlayer: a Facebook account without an id is not added");
            return;
        }
        if (!isMe && !(dict.TryGetValue("installed", out var installed) && bool.TryParse(installed.Trim(), out bool plays) && plays)) return;
        var firstName = dict.GetValueOrDefault("first_name") ?? string.Empty;
        var lastName = dict.GetValueOrDefault("last_name") ?? string.Empty;
        var holder = GetSocialPlayerWithID(id, true);
        if (holder is null && isMe) holder = m_Me;
        if (holder is not null) holder.AddSocialAccount(socialType, id, firstName, lastName);
        else m_SocialPlayers.Add(new cSocialPlayer(socialType, id, firstName, lastName));
    }

    /// <summary>
    /// The first record with an account of that id; then, with <paramref name="searchAdditionalIDs"/>, the first that
    /// lists it among its other accounts' ids. <paramref name="socialPlayers"/> defaults to the roster.
    /// </summary>
    public cSocialPlayer? GetSocialPlayerWithID(string id, bool searchAdditionalIDs, List<cSocialPlayer>? socialPlayers = null)
    {
        var list = socialPlayers ?? m_SocialPlayers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CheckForID(id)) return list[i];
        }
        if (!searchAdditionalIDs) return null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CheckForAdditionalID(id)) return list[i];
        }
        return null;
    }

    /// <summary>Removes the account of that type from the person holding the id, and the person when nothing is left.</summary>
    public void RemoveSocialPlayer(eSocialType type, string id)
    {
        var player = GetSocialPlayerWithID(id, false);
        if (player is null) return;
        player.RemoveSocialAccount(type);
        if (player.GetNumberOfSocialServices() == 0) m_SocialPlayers.Remove(player);
    }

    /// <summary>Takes every account of the type out of the roster; the local player keeps its own account.</summary>
    public void RemoveAllSocialPlayersWithService(eSocialType type)
    {
        if (type == eSocialType.SOCIAL_SELF) return;
        var ids = new List<string>();
        for (int i = 0; i < m_SocialPlayers.Count; i++)
        {
            if (m_SocialPlayers[i].GetPlayerData(type) is { } account) ids.Add(account.ID);
        }
        foreach (var id in ids) RemoveSocialPlayer(type, id);
    }

    /// <summary>Asks every person with an account of the type to refresh its picture; the records fetch none themselves.</summary>
    public void RefreshAllAvatarsForSocialService(eSocialType type, bool force)
    {
        for (int i = 0; i < m_SocialPlayers.Count; i++)
        {
            if (m_SocialPlayers[i].IsConnectedToSocialService(type)) m_SocialPlayers[i].UpdateAvatar(force);
        }
    }

    /// <summary>Only the platform service holds lists back, while its agent is logged in and a board request is in flight.</summary>
    public bool IsWaitingForServiceRefresh(eSocialType type) =>
        type == eSocialType.SOCIAL_NATIVE && cNativeSocial.Agent.IsLoggedIn() && cNativeSocial.Agent.IsBusy();

    // ---- end of the Facebook session's accounts ----

    /// <summary>Handler of the save framework's saved event. No database client exists, so there is nothing to upload.</summary>
    public void RequestDatabaseUpload()
    {
    }
}
