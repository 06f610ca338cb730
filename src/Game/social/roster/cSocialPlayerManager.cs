using Zorvane.SaveData;

namespace Zorvane.ZVSocial;

/// <summary>
/// The social roster: the people the game knows through its social services, the local player always among them.
/// It lives in memory only; every app run starts with the local player alone, at score 0 on every board. An
/// improved score of the local player is passed on to the platform agent.
/// </summary>
public class cSocialPlayerManager : Behaviour
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The save manager whose saves the roster follows.</summary>
    private static cSaveDataManager? SaveDataManager => Main.SaveDataManager;
    /// <summary>The player record, whose stored best a sign-in hands on.</summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? SaveDataPlayer => Main.SaveDataComponentPlayer?.m_SaveData as cSaveDataComponent_Player.cSaveDataPlayer;

    public enum eSetScoreResult
    {
        NO_CHANGE = 0,
        SCORE_UPDATED = 1,
        HIGHSCORE_UPDATED = 2,
    }

    /// <summary>Comparison results of the sorts.</summary>
    public enum eSortResult
    {
        RETURN_X = -1,
        RETURN_EQUAL = 0,
        RETURN_Y = 1,
    }

    /// <summary>A person and a score.</summary>
    public struct sPreviousResultScores
    {
        public cSocialPlayer m_Player;
        public int m_Score;

        public sPreviousResultScores(cSocialPlayer player, int score)
        {
            m_Player = player;
            m_Score = score;
        }
    }

    /// <summary>Preference keys of a new weekly best of the local player.</summary>
    public const string m_NewWeeklyScoreKey = "NewWeeklyScoreAchievedKey";
    public const string m_NewWeeklyScoreTime = "NewWeeklyScoreAchieveTimeKey";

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

    /// <summary>The board definitions as they stood when the last record was made.</summary>
    private BoardSet? m_Boards;

    private readonly List<cSocialPlayer> m_SocialPlayers = new();

    /// <summary>Look-ups by id and per service over <see cref="m_SocialPlayers"/>, told of every change to it.</summary>
    private readonly SocialRosterIndex m_Index;

    /// <summary>People of the platform's global board, in order of arrival; the list never shrinks.</summary>
    private readonly List<cSocialPlayer> m_GlobalSocialPlayers = new();

    private int m_MyGlobalNativeRank = 1;
    private cSocialPlayer? m_Me;

    /// <summary>The id cipher of service ids.</summary>
    private SimplerAES? m_SimplerAESEncryption;

    /// <summary>Other ids read from outside arrive enciphered.</summary>
    public bool m_EncryptAssociatedIDs;

    public cSocialPlayerManager() => m_Index = new SocialRosterIndex(m_SocialPlayers);

    protected override void Awake()
    {
        // First, because building a record reads this roster's board definitions.
        Main.SocialPlayerManager = this;
        m_EncryptAssociatedIDs = false;
        m_Me = new cSocialPlayer(eSocialType.SOCIAL_SELF, "Me", "Me", "Me", m_DefaultPlayerTexture);
        AddToRoster(m_Me);
        m_SimplerAESEncryption = new SimplerAES();
    }

    public SimplerAES GetSimplerAESEncryption() => m_SimplerAESEncryption ??= new SimplerAES();

    protected override void Start()
    {
        if (EngineObject.IsAlive(SaveDataManager) && m_SyncToDatabaseOnGameSave)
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
    public cSocialPlayer? GetPlayerAtIndex(int index) => At(m_SocialPlayers, index);

    /// <summary>The list's record at the index; none outside it.</summary>
    private static cSocialPlayer? At(List<cSocialPlayer> records, int index) => index >= 0 && index < records.Count ? records[index] : null;

    /// <summary>Roster records holding an account of the type, me included when I hold one.</summary>
    public int GetNumberOfSocialPlayersForSocialService(eSocialType type) => m_Index.OfType(type).Count;

    /// <summary>The index-th record (from 0), in roster order, holding an account of the type; none when there are not that many.</summary>
    public cSocialPlayer? GetPlayerAtIndexForSocialService(int index, eSocialType type) => At(m_Index.OfType(type), index);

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
        if (person is null)
        {
            AddToRoster(new cSocialPlayer(socialType, id, firstName, lastName, picture));
            return;
        }
        using (m_Index.Changing(person)) person.AddSocialAccount(socialType, id, firstName, lastName, picture);
        if (isMe && socialType == eSocialType.SOCIAL_NATIVE && ReferenceEquals(person, m_Me)) SubmitMyScoresAtSignIn();
    }

    /// <summary>
    /// My own platform account arrives at each sign-in. A best score I reported while signed out (before the first
    /// sign-in of the run, or after a sign-out) reached no platform, and the same score reported again is no change,
    /// so at every sign-in each board I reported to is submitted; the platform keeps the better of what it holds.
    /// A best stored in an earlier launch is reported only by the run's first results, so until then the player
    /// record reports it now, as it reports every best: that first report is submitted with the new account.
    /// </summary>
    private void SubmitMyScoresAtSignIn()
    {
        m_Me!.GetAllPlayerData(out _, out var scores, out _);
        for (int i = 0; i < m_LeaderboardModes.Count; i++)
        {
            string board = m_LeaderboardModes[i].Name;
            if (!scores.TryGetValue(board, out var history) || history[0].AdditionalData == -1) continue;
            cNativeSocial.Agent.SubmitScore(board, history[0].Score, history[0].AdditionalData);
        }
        // A board reported above hears nothing more: the same best is no change.
        if (SaveDataPlayer is { } player && player.GetHighScore() > 0) player.TrySetHighScore(player.GetHighScore());
    }

    /// <summary>
    /// A service's avatar text as a picture: the Base64 text decoded and loaded as an encoded image (PNG or JPEG) into
    /// a new picture, which takes the image's size. None for an empty text, for bytes that do not load as a picture,
    /// and for a picture of exactly 8 x 8 pixels, which services send for "no picture"; none, with a warning, for text
    /// that is not Base64.
    /// </summary>
    private static Texture2D? DecodeAvatar(string avatar)
    {
        if (avatar.Length == 0) return null;
        try
        {
            var picture = new Texture2D(1, 1, "avatar");
            if (!picture.LoadImage(Convert.FromBase64String(avatar))) return null;
            return picture.width == 8 && picture.height == 8 ? null : picture;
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
        if (socialPlayers is null || ReferenceEquals(socialPlayers, m_SocialPlayers)) return m_Index.WithId(id, searchAdditionalIDs);
        var list = socialPlayers;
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

    /// <summary>Orders the roster by a board's history slot, highest first, with the tie rule for equal scores.</summary>
    public void SortListByScore(string leaderboardName, int historyIndex, eEqualResult equalResolver) =>
        m_Index.Sort(cSocialPlayer.SortByLeaderboardScore(leaderboardName, historyIndex, equalResolver, true));

    /// <summary>Orders the roster by a board's all-time highscore, highest first.</summary>
    public void SortListByAllTimeHighScore(string leaderboardName, eEqualResult equalResolver) =>
        m_Index.Sort(cSocialPlayer.SortByAllTimeHighscore(leaderboardName, equalResolver, true));

    /// <summary>Orders the global list by a board's history slot, highest first.</summary>
    public void SortGlobalListByScore(string leaderboardName, int historyIndex, eEqualResult equalResolver) =>
        RecordSort.Sort(m_GlobalSocialPlayers, cSocialPlayer.SortByLeaderboardScore(leaderboardName, historyIndex, equalResolver, true));

    /// <summary>Orders the global list by a board's all-time highscore, highest first.</summary>
    public void SortGlobalListByAllTimeHighScore(string leaderboardName, eEqualResult equalResolver) =>
        RecordSort.Sort(m_GlobalSocialPlayers, cSocialPlayer.SortByAllTimeHighscore(leaderboardName, equalResolver, true));

    /// <summary>The global list by all-time highscore, as <see cref="SortGlobalListByAllTimeHighScore"/>.</summary>
    public void SortListByScore_Highscore(string leaderboardName, eEqualResult equalResolver) =>
        SortGlobalListByAllTimeHighScore(leaderboardName, equalResolver);

    /// <summary>The first person of the roster holding an account of <paramref name="type"/> and some account with that id.</summary>
    public cSocialPlayer? GetSocialPlayerWithID(string id, eSocialType type) => m_Index.WithId(id, type);

    /// <summary>Takes the account of <paramref name="type"/> from the person holding <paramref name="id"/>; a person left without an account leaves the roster.</summary>
    public void RemoveSocialPlayer(eSocialType type, string id)
    {
        var player = GetSocialPlayerWithID(id, false, null);
        if (player is null) return;
        using (m_Index.Changing(player)) player.RemoveSocialAccount(type);
        if (player.m_PlayerData.Count == 0) RemoveFromRoster(player);
    }

    /// <summary>Drops the record from the roster.</summary>
    public void RemoveSocialPlayer(cSocialPlayer? player)
    {
        if (player is not null) RemoveFromRoster(player);
    }

    private void AddToRoster(cSocialPlayer player) => m_Index.Append(player);

    private void RemoveFromRoster(cSocialPlayer player) => m_Index.Remove(player);

    /// <summary>In roster order, each record's id on the service (records without one skipped); my id left out when asked.</summary>
    public List<string> GetSocialPlayerIds(eSocialType type, bool excludeMe)
    {
        string mine = m_Me?.GetId(type) ?? string.Empty;
        var ids = new List<string>(m_SocialPlayers.Count);
        for (int i = 0; i < m_SocialPlayers.Count; i++)
        {
            string id = m_SocialPlayers[i].GetId(type);
            if (id.Length == 0 || (excludeMe && id == mine)) continue;
            ids.Add(id);
        }
        return ids;
    }

    public bool GetIsConnectedToSocialService(eSocialType type) => IsConnectedToSocialService(type);

    public bool FacebookIsConnected() => IsConnetedToFacebook();

    public int GetNumberOfSocialPlayersForSocialService(eSocialType[] types) => m_Index.OfAnyType(types).Count;

    public cSocialPlayer? GetPlayerAtIndexForSocialService(int index, eSocialType[] types) => At(m_Index.OfAnyType(types), index);

    /// <summary>
    /// The number of entries of the global board's list: 0 while I hold no platform account; otherwise the list's
    /// count, plus me at the end when I am not in it.
    /// </summary>
    public int GetNumberOfGlobalNativeSocialPlayers(out bool m_NeedToAddMeAtEnd)
    {
        m_NeedToAddMeAtEnd = false;
        if (m_Me?.GetPlayerData(eSocialType.SOCIAL_NATIVE) is not { } mine) return 0;
        for (int i = 0; i < m_GlobalSocialPlayers.Count; i++)
        {
            if (m_GlobalSocialPlayers[i].GetId(eSocialType.SOCIAL_NATIVE) == mine.ID) return m_GlobalSocialPlayers.Count;
        }
        m_NeedToAddMeAtEnd = true;
        return m_GlobalSocialPlayers.Count + 1;
    }

    /// <summary>The global list's entry at the index, me just after its end, none otherwise.</summary>
    public cSocialPlayer? GetPlayerAtIndexForGlobalNativeService(int index) => At(m_GlobalSocialPlayers, index) ?? (index == m_GlobalSocialPlayers.Count ? m_Me : null);

    /// <summary>Asks the agent to drop its loaded global boards when there are global players; the records stay for reuse.</summary>
    public void ClearGlobalNativePlayers()
    {
        if (m_GlobalSocialPlayers.Count > 0) cNativeSocial.Agent.ClearGlobalLoadedLeaderboards();
    }

    public int GetNumberOfLeaderboardModes() => m_LeaderboardModes.Count;

    public void RefreshAllAvatars(bool force)
    {
        for (int i = 0; i < m_SocialPlayers.Count; i++) m_SocialPlayers[i].UpdateAvatar(force);
    }

    public bool WaitingForServiceRefresh(eSocialType type) => IsWaitingForServiceRefresh(type);

    /// <summary>Every slot and highscore of mine back to (0, -1, -1).</summary>
    public void ResetAllScores()
    {
        if (m_Me is null) return;
        for (int i = 0; i < m_LeaderboardModes.Count; i++)
        {
            var mode = m_LeaderboardModes[i];
            for (int k = 0; k < mode.HistoryLength; k++) m_Me.ForceScoreUpdate(0, mode.Name, k, -1, -1);
            m_Me.ForceHighScoreUpdate(0, mode.Name, -1, -1);
        }
    }

    /// <summary>Moves the weekly boards of my Facebook friends along to week 0.</summary>
    public void AlignFriendsScores()
    {
        for (int i = 0; i < m_LeaderboardModes.Count; i++)
        {
            if (!m_LeaderboardModes[i].IsWeeklyTournament) continue;
            for (int k = 0; k < m_SocialPlayers.Count; k++)
            {
                var player = m_SocialPlayers[k];
                if (!ReferenceEquals(player, m_Me) && player.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK))
                    player.MoveAlongWeeklyScores(m_LeaderboardModes[i].Name, 0);
            }
        }
    }

    /// <summary>Records a new weekly best of mine in the preferences.</summary>
    public void SetHasReceivedNewWeeklyHighscore(cSocialPlayer player, int score)
    {
        if (!ReferenceEquals(player, m_Me)) return;
        Prefs.SetInt(m_NewWeeklyScoreKey, score);
        Prefs.SetInt(m_NewWeeklyScoreTime, 0);
    }

    public void ResetReceivedNewWeeklyHighscore(cSocialPlayer player)
    {
    }

    /// <summary>
    /// Moves <paramref name="p1"/>'s accounts and scores into the roster record holding <paramref name="additionalId"/>;
    /// <paramref name="bRemove"/> tells whether <paramref name="p1"/> is left without an account.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// <paramref name="p1"/> holds scores of a board the roster no longer defines. What was merged before stays merged,
    /// and both records stay in the roster's look-ups as the merge left them.
    /// </exception>
    public void MergeSocialPlayer(cSocialPlayer? p1, string additionalId, out bool bRemove)
    {
        bRemove = false;
        if (p1 is null) return;
        var target = GetSocialPlayerWithID(additionalId, false);
        if (target is null || ReferenceEquals(target, p1)) return;
        // A merge that fails part-way still ends both changes.
        using (m_Index.Changing(p1))
        using (m_Index.Changing(target))
        {
            var accounts = p1.m_PlayerData;
            target.AddPlayerDataToPlayer(accounts);
            if (p1.BoardsMade)
            {
                p1.GetAllPlayerData(out _, out var scores, out var highscores);
                foreach (var (board, history) in scores)
                {
                    for (int k = 0; k < history.Count; k++)
                        target.SetScore(history[k].Score, board, k, history[k].AdditionalData, history[k].NativeRank, true, false);
                }
                foreach (var (board, best) in highscores) target.SetHighscore(best.Score, board, best.AdditionalData, best.NativeRank);
            }
            else if (p1.m_Boards is { } boards)
            {
                // Boards never made: their fresh slots are merged as they read, without making them for a record about to go.
                for (int i = 0; i < boards.Count; i++)
                {
                    for (int k = 0; k < boards.Length(i); k++) target.SetScore(0, boards.Name(i), k, -1, -1, true, false);
                }
                for (int i = 0; i < boards.Count; i++) target.SetHighscore(0, boards.Name(i), -1, -1);
            }
            // The types first, as the map changes with each removal; a record holds few.
            Span<eSocialType> types = accounts.Count <= 16 ? stackalloc eSocialType[accounts.Count] : new eSocialType[accounts.Count];
            int held = 0;
            foreach (var (type, _) in accounts) types[held++] = type;
            foreach (var type in types) p1.RemoveSocialAccount(type);
        }
        bRemove = p1.GetNumberOfSocialServices() == 0;
        if (ReferenceEquals(p1, m_Me)) m_Me = target;
    }

    /// <summary>Merges each record with the first other record its Facebook account lists, then drops the records left empty.</summary>
    public void HasDownloadedDataFromDatabase()
    {
        List<cSocialPlayer>? removed = null;
        int count = m_SocialPlayers.Count;
        for (int i = 0; i < count && i < m_SocialPlayers.Count; i++)
        {
            var record = m_SocialPlayers[i];
            // The held bit first: a record without a Facebook account is not read further. An account whose list of
            // other ids was never made lists none.
            if (!record.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK)) continue;
            if (record.GetPlayerData(eSocialType.SOCIAL_FACEBOOK)?.AdditionalIDsIfAny is not { } others) continue;
            // The list is read in place: the pass stops at the first id it merges, before the merge could change it.
            for (int k = 0; k < others.Count; k++)
            {
                string id = m_EncryptAssociatedIDs ? GetSimplerAESEncryption().Decrypt(others[k]) : others[k];
                if (record.CheckForID(id)) continue;
                MergeSocialPlayer(record, id, out bool remove);
                if (remove) (removed ??= new List<cSocialPlayer>()).Add(record);
                break;
            }
        }
        // The first 10,000 remembered records leave in one pass over the roster instead of one pass each.
        if (removed is not null) m_Index.RemoveAll(removed, 10000);
    }

    public bool HasGotInvitableFriends() => false;

    public bool IsDownloadingListOfInvitableFriends() => false;

    public int GetNumberOfInvitableFriends() => 0;

    /// <summary>Invitable friends and story posts belong to the Facebook session.</summary>
    public void DownloadInvitableFriends()
    {
    }

    public bool ShareStory(string storyID, string replaceSource, string replaceWith, string imageKey) => false;

    /// <summary>No database client exists, so there are no synced scores to take.</summary>
    public void ReceiveScoresFromDBSync(IReadOnlyDictionary<string, object> dict)
    {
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

    /// <summary>The board definitions as they stand now, which a record made now keeps.</summary>
    /// <exception cref="ArgumentException">Two definitions share a name.</exception>
    internal BoardSet CurrentBoards() => m_Boards = BoardSet.Of(m_LeaderboardModes, m_Boards);

    /// <summary>
    /// Fills a record's tables: per definition, in list order, HistoryLength fresh slots, and a fresh highscore when
    /// there is none yet. A name already in the history table fails.
    /// </summary>
    /// <exception cref="ArgumentException">Two definitions share a name.</exception>
    public void BuildLeaderboards(ref ScoreHistoryMap scores, ref HighscoreMap highscores) => CurrentBoards().Fill(scores, highscores);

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
