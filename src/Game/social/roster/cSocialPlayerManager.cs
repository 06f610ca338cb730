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

    /// <summary>The tie rule of the sorts.</summary>
    public enum eEqualResult
    {
        FIRST_FOUND = 0,
        ME_FIRST = 1,
        ME_LAST = 2,
    }

    /// <summary>Designer-set: the boards every record carries. Names must be distinct.</summary>
    public List<cLeaderboardModes> m_LeaderboardModes = new();

    /// <summary>Designer-set: hook the database upload to the save framework's saved event.</summary>
    public bool m_SyncToDatabaseOnGameSave = true;

    /// <summary>Designer-set: the picture of people who have none; may be absent.</summary>
    public Texture2D? m_DefaultPlayerTexture;

    private readonly List<cSocialPlayer> m_SocialPlayers = new();

    /// <summary>People of the platform's global board, in order of arrival; the list never shrinks.</summary>
    private readonly List<cSocialPlayer> m_GlobalSocialPlayers = new();

    private int m_MyGlobalNativeRank = 1;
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

    /// <summary>I hold a Facebook account.</summary>
    public bool IsConnetedToFacebook() => m_Me?.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK) ?? false;

    /// <summary>Entries in the roster, me included.</summary>
    public int GetNumberOfSocialPlayers() => m_SocialPlayers.Count;

    /// <summary>The roster entry at the index in its current order; none out of range.</summary>
    public cSocialPlayer? GetPlayerAtIndex(int index) => index >= 0 && index < m_SocialPlayers.Count ? m_SocialPlayers[index] : null;

    /// <summary>Roster records holding an account of the type, me included when I hold one.</summary>
    public int GetNumberOfSocialPlayersForSocialService(eSocialType type)
    {
        int count = 0;
        foreach (var player in m_SocialPlayers)
        {
            if (player.IsConnectedToSocialService(type)) count++;
        }
        return count;
    }

    /// <summary>The index-th record (from 0), in roster order, holding an account of the type; none when there are not that many.</summary>
    public cSocialPlayer? GetPlayerAtIndexForSocialService(int index, eSocialType type)
    {
        if (index < 0 || index >= m_SocialPlayers.Count) return null;
        foreach (var player in m_SocialPlayers)
        {
            if (player.IsConnectedToSocialService(type) && index-- == 0) return player;
        }
        return null;
    }

    /// <summary>The people of the roster, the local player among them.</summary>
    public IReadOnlyList<cSocialPlayer> SocialPlayers => m_SocialPlayers;

    /// <summary>The people met on the platform's global board.</summary>
    public IReadOnlyList<cSocialPlayer> GlobalSocialPlayers => m_GlobalSocialPlayers;

    public bool HasDefaultTexture() => m_DefaultPlayerTexture is not null;

    public Texture2D? GetDefaultTexture() => m_DefaultPlayerTexture;

    /// <summary>
    /// Adds an account from a service's answer to the person who holds its id (or lists it among their other ids), to
    /// the local player for the player's own accounts, or as a new person. A native answer carries "id", "username" and
    /// "avatar" (Base64 image bytes, may be empty); the user name serves as first and last name. A Facebook answer
    /// carries "id", "first_name" and "last_name"; a friend joins only when "installed" reads true. Other types add
    /// nothing; an answer without an id adds nothing, and a missing name or picture reads as empty.
    /// </summary>
    public void AddSocialPlayer(eSocialType socialType, IReadOnlyDictionary<string, string> dict, bool isMe)
    {
        string firstName, lastName;
        Texture2D? picture = null;
        if (!dict.TryGetValue("id", out var id) || string.IsNullOrEmpty(id))
        {
            Log.Warning("AddSocialPlayer: an account without an id is not added");
            return;
        }
        switch (socialType)
        {
            case eSocialType.SOCIAL_NATIVE:
                firstName = lastName = dict.GetValueOrDefault("username") ?? string.Empty;
                picture = DecodeAvatar(dict.GetValueOrDefault("avatar") ?? string.Empty) ?? m_DefaultPlayerTexture;
                break;
            case eSocialType.SOCIAL_FACEBOOK:
                if (!isMe && !(dict.TryGetValue("installed", out var installed) && bool.TryParse(installed?.Trim(), out bool plays) && plays)) return;
                firstName = dict.GetValueOrDefault("first_name") ?? string.Empty;
                lastName = dict.GetValueOrDefault("last_name") ?? string.Empty;
                break;
            default:
                return;
        }

        var person = GetSocialPlayerWithID(id, true);
        if (person is null && isMe) person = m_Me;
        if (person is not null) person.AddSocialAccount(socialType, id, firstName, lastName, picture);
        else m_SocialPlayers.Add(new cSocialPlayer(socialType, id, firstName, lastName, picture));
    }

    /// <summary>
    /// A service's avatar text as a picture: none for an empty text, and none, with a warning, for text that is not
    /// Base64. The picture keeps the encoded image bytes as they came.
    /// </summary>
    private static Texture2D? DecodeAvatar(string avatar)
    {
        if (avatar.Length == 0) return null;
        try
        {
            return new cEncodedAvatar(Convert.FromBase64String(avatar));
        }
        catch (FormatException)
        {
            Log.Warning("cSocialPlayerManager - avatar is not Base64 and was ignored");
            return null;
        }
    }

    /// <summary>
    /// A person met on the platform's global board: the record already in the global list with that id, or a new one
    /// appended to it. None while the local player holds no platform account.
    /// </summary>
    public cSocialPlayer? AddNativeGlobalPlayer(string id, string username)
    {
        if (m_Me is null || !m_Me.IsConnectedToSocialService(eSocialType.SOCIAL_NATIVE)) return null;
        var known = GetSocialPlayerWithID(id, false, m_GlobalSocialPlayers);
        if (known is not null) return known;
        var player = new cSocialPlayer(eSocialType.SOCIAL_NATIVE, id, username, username);
        m_GlobalSocialPlayers.Add(player);
        return player;
    }

    /// <summary>
    /// The first person of <paramref name="socialPlayers"/> (the roster when null) with an account of that id, else,
    /// when <paramref name="searchAdditionalIDs"/>, the first whose accounts list it among their other ids; none otherwise.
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

    /// <summary>Orders the roster by a board's history slot, highest first; the tie rule puts me before my equals (ME_LAST does the same).</summary>
    public void SortListByScore(string leaderboardName, int historyIndex, eEqualResult equalResolver)
    {
        var ordered = m_SocialPlayers.OrderByDescending(p => p.GetScore(leaderboardName, historyIndex))
            .ThenBy(p => equalResolver != eEqualResult.FIRST_FOUND && ReferenceEquals(p, m_Me) ? 0 : 1)
            .ToList();
        m_SocialPlayers.Clear();
        m_SocialPlayers.AddRange(ordered);
    }

    /// <summary>The first person of the roster holding an account of <paramref name="type"/> and some account with that id.</summary>
    public cSocialPlayer? GetSocialPlayerWithID(string id, eSocialType type)
    {
        for (int i = 0; i < m_SocialPlayers.Count; i++)
        {
            var player = m_SocialPlayers[i];
            if (player.IsConnectedToSocialService(type) && player.CheckForID(id)) return player;
        }
        return null;
    }

    /// <summary>Takes the account of <paramref name="type"/> from the person holding <paramref name="id"/>; a person left without an account leaves the roster.</summary>
    public void RemoveSocialPlayer(eSocialType type, string id)
    {
        var player = GetSocialPlayerWithID(id, false, null);
        if (player is null) return;
        player.RemoveSocialAccount(type);
        if (player.m_PlayerData.Count == 0) m_SocialPlayers.Remove(player);
    }

    /// <summary>My rank on the platform's global board; 1 until a platform reports one.</summary>
    public void SetMyGlobalRank(int rank) => m_MyGlobalNativeRank = rank;

    public int GetMyGlobalRank() => m_MyGlobalNativeRank;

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

    public bool IsConnectedToSocialService(eSocialType type) => m_Me is not null && m_Me.IsConnectedToSocialService(type);

    // ---- Accounts from the Facebook session ----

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
