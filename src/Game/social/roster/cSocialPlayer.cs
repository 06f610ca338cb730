using eEqualResult = Zorvane.ZVSocial.cSocialPlayerManager.eEqualResult;
using eSetScoreResult = Zorvane.ZVSocial.cSocialPlayerManager.eSetScoreResult;
using eSortResult = Zorvane.ZVSocial.cSocialPlayerManager.eSortResult;

namespace Zorvane.ZVSocial;

/// <summary>
/// One person of the social roster: at most one account per service, a score history and an all-time highscore per
/// roster board, and a game-data block. Scores from several sources merge by fixed rules (a larger score, a larger
/// data value, a smaller rank), so the same result may be reported again without harm. Nothing of it is saved.
/// </summary>
public class cSocialPlayer
{
    /// <summary>The accounts by service; the map tells the record of every account that comes or goes, whoever edits it.</summary>
    internal readonly SocialAccountMap m_PlayerData;

    /// <summary>
    /// One bit per account type held (types 0 to 31), kept with <see cref="m_PlayerData"/>: asking whether an account
    /// is held, which the lists on screen do often, is a bit test instead of a table look-up over the type.
    /// </summary>
    internal uint m_HeldTypes;

    /// <summary>The look-ups of the roster holding this record, told when its accounts or ids change; none outside a roster.</summary>
    internal SocialRosterIndex? m_RosterIndex;

    /// <summary>The number those look-ups gave the record when it joined the roster, by which they know its place; -1 outside a roster.</summary>
    internal int m_RosterNumber = -1;

    internal static uint TypeBit(eSocialType type) => (uint)type < 32u ? 1u << (int)type : 0u;

    /// <summary>How many accounts the record keeps in itself beside <see cref="m_PlayerData"/>.</summary>
    private const int KeptAccounts = 3;

    /// <summary>
    /// The accounts held and their types, kept in the record itself as the map tells of them, in no particular order:
    /// the questions that need no order (the account of a type, whether an id is held, how often an account is held,
    /// the roster's id tables) read them here instead of the map's table, which on a long roster lies elsewhere in
    /// memory. <see cref="m_KeptCount"/> is -1 once the record has held more than <see cref="KeptAccounts"/>, or the map
    /// told of an account that is not kept here; the map answers from then on.
    /// </summary>
    private KeptAccountArray m_KeptAccounts;

    private KeptTypeArray m_KeptTypes;
    private int m_KeptCount;

    [System.Runtime.CompilerServices.InlineArray(KeptAccounts)]
    private struct KeptAccountArray
    {
        private cSocialPlayerData? m_Element;
    }

    [System.Runtime.CompilerServices.InlineArray(KeptAccounts)]
    private struct KeptTypeArray
    {
        private eSocialType m_Element;
    }

    /// <summary>The accounts held, as <see cref="m_PlayerData"/> holds them but in no particular order; false when only the map knows them.</summary>
    internal bool TryGetKeptAccounts(out ReadOnlySpan<cSocialPlayerData?> accounts)
    {
        if (m_KeptCount < 0)
        {
            accounts = default;
            return false;
        }
        accounts = ((ReadOnlySpan<cSocialPlayerData?>)m_KeptAccounts)[..m_KeptCount];
        return true;
    }

    private void Keep(eSocialType type, cSocialPlayerData account)
    {
        if (m_KeptCount < 0) return;
        if (m_KeptCount == KeptAccounts)
        {
            m_KeptCount = -1;
            return;
        }
        m_KeptTypes[m_KeptCount] = type;
        m_KeptAccounts[m_KeptCount++] = account;
    }

    private void Forget(eSocialType type, cSocialPlayerData account)
    {
        if (m_KeptCount < 0) return;
        for (int i = 0; i < m_KeptCount; i++)
        {
            if (m_KeptTypes[i] != type || !ReferenceEquals(m_KeptAccounts[i], account)) continue;
            int last = --m_KeptCount;
            m_KeptTypes[i] = m_KeptTypes[last];
            m_KeptAccounts[i] = m_KeptAccounts[last];
            m_KeptAccounts[last] = null;
            return;
        }
        m_KeptCount = -1;
    }

    /// <summary>Under how many types the record holds this account object.</summary>
    internal int Holding(cSocialPlayerData account)
    {
        if (!TryGetKeptAccounts(out var kept)) return m_PlayerData.Holding(account);
        int times = 0;
        foreach (var held in kept)
        {
            if (ReferenceEquals(held, account)) times++;
        }
        return times;
    }

    /// <summary>
    /// The boards the roster defined when the record was made (none without a roster). The score tables are made of
    /// them when a score first arrives or the tables are first asked for: most records of a long friend list never
    /// get a score, and until then every slot reads as a fresh one would.
    /// </summary>
    internal readonly BoardSet? m_Boards;

    private ScoreHistoryMap? m_Scores;
    private HighscoreMap? m_Highscores;

    /// <summary>Per board: exactly HistoryLength slots, index 0 the current period.</summary>
    internal ScoreHistoryMap m_PlayerScores
    {
        get
        {
            if (m_Scores is null) MakeBoards();
            return m_Scores!;
        }
    }

    internal HighscoreMap m_PlayerHighscores
    {
        get
        {
            if (m_Highscores is null) MakeBoards();
            return m_Highscores!;
        }
    }

    /// <summary>Whether the score tables were made; until they are, every slot and highscore reads (0, -1, -1).</summary>
    internal bool BoardsMade => m_Scores is not null;

    /// <summary>
    /// Every score of the tables above in one flat array, laid out by <see cref="m_FlatLayout"/>, kept current by the
    /// slots' writes: a sort reads each record's score here in one step instead of through the board's map, history
    /// and slot. Made again, when next read, after the tables' shape changed (<see cref="ScoresReshaped"/>).
    /// </summary>
    private int[] m_FlatScores = [];
    private ScoreLayout? m_FlatLayout;
    private cSocialPlayerScores?[] m_FlatSlots = [];
    private bool m_FlatStale = true;

    private readonly cSocialPlayerGameData m_PlayerGameData = new();

    /// <summary>The week up to which the weekly slots have been moved along.</summary>
    private int m_LastProcessedWeek;

    /// <summary>Makes a person with one account and the boards the roster defines now.</summary>
    public cSocialPlayer(eSocialType type, string id, string firstName, string lastName, Texture2D? avatar = null)
    {
        m_PlayerData = new SocialAccountMap(this);
        AddSocialAccount(type, id, firstName, lastName, avatar);
        m_Boards = Main.SocialPlayerManager?.CurrentBoards();
    }

    /// <summary>Makes the score tables of the record's boards: a history of fresh slots and a fresh highscore per board.</summary>
    private void MakeBoards()
    {
        var scores = new ScoreHistoryMap(this);
        var highscores = new HighscoreMap(this);
        m_Boards?.Fill(scores, highscores);
        (m_Scores, m_Highscores) = (scores, highscores);
    }

    /// <summary>Adds an account of a type the person lacks; an account of a type already held keeps its names.</summary>
    public void AddSocialAccount(eSocialType type, string id, string firstName, string lastName, Texture2D? avatar = null)
    {
        if (IsConnectedToSocialService(type)) return;
        m_PlayerData.Add(type, new cSocialPlayerData(id, firstName, lastName, avatar, false));
        ResolveAdditionalIDs();
    }

    /// <summary>Removes the account of a type; the local player's own account is never removed.</summary>
    public void RemoveSocialAccount(eSocialType type)
    {
        if (type != eSocialType.SOCIAL_SELF) m_PlayerData.Remove(type);
    }

    /// <summary>An account joined <see cref="m_PlayerData"/>: it knows its holder, its type is held, the roster's look-ups follow.</summary>
    internal void AccountAdded(eSocialType type, cSocialPlayerData account)
    {
        Keep(type, account);
        account.HeldBy(this);
        m_HeldTypes |= TypeBit(type);
        m_RosterIndex?.AccountChanged(this, account, +1);
    }

    /// <summary>An account left <see cref="m_PlayerData"/>; one object held under another type too stays held.</summary>
    internal void AccountRemoved(eSocialType type, cSocialPlayerData account)
    {
        Forget(type, account);
        if (Holding(account) == 0) account.ReleasedBy(this);
        m_HeldTypes &= ~TypeBit(type);
        m_RosterIndex?.AccountChanged(this, account, -1);
    }

    public int GetNumberOfSocialServices() => m_PlayerData.Count;

    /// <summary>Adds the accounts of the types this person lacks; the account objects are shared, not copied.</summary>
    public void AddPlayerDataToPlayer(IReadOnlyDictionary<eSocialType, cSocialPlayerData> accounts)
    {
        ArgumentNullException.ThrowIfNull(accounts);
        if (accounts is SocialAccountMap map)
        {
            // Another record's map, read with its own enumerator instead of one made for the interface.
            foreach (var (type, account) in map) m_PlayerData.TryAdd(type, account);
            return;
        }
        foreach (var (type, account) in accounts) m_PlayerData.TryAdd(type, account);
    }

    public bool IsConnectedToSocialService(eSocialType[] types)
    {
        for (int i = 0; i < types.Length; i++)
        {
            if (IsConnectedToSocialService(types[i])) return true;
        }
        return false;
    }

    /// <summary>The record's own three tables; accounts added to or removed from the first are the record's own changes.</summary>
    public void GetAllPlayerData(out SocialAccountMap accounts, out ScoreHistoryMap scores, out HighscoreMap highscores)
    {
        accounts = m_PlayerData;
        scores = m_PlayerScores;
        highscores = m_PlayerHighscores;
    }

    /// <summary>Every account with another id lists <paramref name="id"/> among the person's other ids.</summary>
    public void AddAdditionalSocialID(string id)
    {
        foreach (var (_, account) in m_PlayerData) account.AddAdditionalId(id);
    }

    /// <summary>
    /// The other ids listed by the account of a type (the list itself, whose changes reach the roster's look-ups); null
    /// without such an account.
    /// </summary>
    public AdditionalIdList? GetAdditionalIDsForService(eSocialType type) => GetPlayerData(type)?.AdditionalIDs;

    /// <summary>A history or highscore came or went, or a history's slots changed: the flat copy is made again when next read.</summary>
    internal void ScoresReshaped()
    {
        m_FlatStale = true;
        m_RosterIndex?.ScoresReshaped();
    }

    /// <summary>The flat copy of the scores and its layout, made again first when the tables changed shape.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal int[] FlatScores(out ScoreLayout layout)
    {
        if (m_FlatStale) MakeFlatScores();
        layout = m_FlatLayout!;
        return m_FlatScores;
    }

    /// <summary>Makes the flat copy of the scores again: each slot stops copying into the old array and copies into the new one.</summary>
    private void MakeFlatScores()
    {
        for (int i = 0; i < m_FlatSlots.Length; i++) m_FlatSlots[i]?.StopCopyingInto(m_FlatScores);
        int count = m_PlayerHighscores.Count;
        foreach (var history in m_PlayerScores.Values) count += history?.Count ?? 0;
        var scores = new int[count];
        var slots = new cSocialPlayerScores?[count];
        var boards = new string[m_PlayerScores.Count];
        var lengths = new int[boards.Length];
        var highscores = new string[m_PlayerHighscores.Count];
        int at = 0, b = 0;
        foreach (var (board, history) in m_PlayerScores)
        {
            boards[b] = board;
            lengths[b++] = history?.Count ?? 0;
            for (int k = 0; k < (history?.Count ?? 0); k++) Keep(history![k]);
        }
        b = 0;
        foreach (var (board, best) in m_PlayerHighscores)
        {
            highscores[b++] = board;
            Keep(best);
        }
        (m_FlatScores, m_FlatSlots, m_FlatLayout, m_FlatStale) = (scores, slots, ScoreLayout.Of(boards, lengths, highscores), false);

        void Keep(cSocialPlayerScores? slot)
        {
            slots[at] = slot;
            slot?.CopyInto(scores, at);
            at++;
        }
    }

    /// <summary>The slot whose score is at this place of the flat copy (none for a place no slot fills); the copy must be current.</summary>
    internal cSocialPlayerScores? FlatSlot(int at) => m_FlatSlots[at];

    /// <summary>An account of this record listed (+1) or dropped (-1) an other id: the roster's look-ups follow.</summary>
    internal void OtherIdChanged(cSocialPlayerData account, string id, int sign) =>
        m_RosterIndex?.OtherIdChanged(this, id, Holding(account), sign);

    /// <summary>Stores the profile user id on every account whose id differs from <paramref name="socialId"/>.</summary>
    public void AddProfileUID(string socialId, string uid)
    {
        foreach (var account in m_PlayerData.Values)
        {
            if (account.ID != socialId) account.AddProfileUID(uid);
        }
    }

    /// <summary>
    /// Adds the id of each service account (not the local player's own) under its type's name, enciphered with the
    /// roster's id cipher when asked. A key already present fails.
    /// </summary>
    /// <exception cref="ArgumentException">The map already holds one of the keys.</exception>
    public void GetConnectedServicesIDs(ref Dictionary<string, string> dict, bool useEncryption, bool includeFacebookID)
    {
        foreach (var (type, account) in m_PlayerData)
        {
            if (type is eSocialType.SOCIAL_SELF or eSocialType.SOCIAL_INVALID) continue;
            string id = useEncryption
                ? (Main.SocialPlayerManager?.GetSimplerAESEncryption() ?? throw new InvalidOperationException("No roster to encipher ids")).Encrypt(account.ID)
                : account.ID;
            dict.Add(type.ToString(), id);
        }
    }

    /// <summary>The first account whose id equals <paramref name="id"/> (case-sensitive); null when none has it.</summary>
    public cSocialPlayerData? GetPlayerDataForID(string id)
    {
        foreach (var (_, account) in m_PlayerData)
        {
            if (account.ID == id) return account;
        }
        return null;
    }

    public bool CheckForID(string id)
    {
        if (!TryGetKeptAccounts(out var kept)) return GetPlayerDataForID(id) is not null;
        foreach (var account in kept)
        {
            if (account!.ID == id) return true;
        }
        return false;
    }

    /// <summary>Some account lists <paramref name="id"/> among the ids of the person's other accounts.</summary>
    public bool CheckForAdditionalID(string id)
    {
        foreach (var (_, account) in m_PlayerData)
        {
            if (account.ContainsAdditionalId(id)) return true;
        }
        return false;
    }

    /// <summary>The account of a type; null when the person holds none.</summary>
    public cSocialPlayerData? GetPlayerData(eSocialType type)
    {
        if (m_KeptCount < 0) return m_PlayerData.GetValueOrDefault(type);
        for (int i = 0; i < m_KeptCount; i++)
        {
            if (m_KeptTypes[i] == type) return m_KeptAccounts[i];
        }
        return null;
    }

    public string GetId(eSocialType type) => GetPlayerData(type)?.ID ?? string.Empty;
    public string GetFirstName(eSocialType type) => GetPlayerData(type)?.FirstName ?? string.Empty;
    public string GetLastName(eSocialType type) => GetPlayerData(type)?.LastName ?? string.Empty;
    public string GetFullName(eSocialType type) => GetPlayerData(type)?.FullName ?? string.Empty;

    /// <summary>
    /// The picture of the account of a type: false without such an account; an account without a picture shows the
    /// roster's default picture when there is one, otherwise false.
    /// </summary>
    public bool GetAvatar(eSocialType type, out Texture2D? picture)
    {
        picture = null;
        if (GetPlayerData(type) is not { } account) return false;
        picture = account.Avatar ?? Main.SocialPlayerManager?.GetDefaultTexture();
        return picture is not null;
    }

    public bool HasAvatar(eSocialType type) => GetPlayerData(type)?.Avatar is not null;

    /// <summary>Pictures are fetched by the service that owns the account, not by the record, so this does nothing.</summary>
    public void UpdateAvatar(bool force)
    {
    }

    /// <summary>Makes every account list the ids of all the person's other accounts.</summary>
    public void ResolveAdditionalIDs()
    {
        // A single account lists no other id (its own is never listed): nothing to do, nothing to allocate.
        if (m_PlayerData.Count < 2) return;
        var ids = new List<string>(m_PlayerData.Count);
        foreach (var account in m_PlayerData.Values) ids.Add(account.ID);
        foreach (var id in ids)
        {
            foreach (var account in m_PlayerData.Values) account.AddAdditionalId(id);
        }
    }

    public bool IsConnectedToSocialService(eSocialType type)
    {
        uint bit = TypeBit(type);
        return bit != 0u ? (m_HeldTypes & bit) != 0u : m_PlayerData.ContainsKey(type);
    }

    public cSocialPlayerGameData GetPlayerGameData() => m_PlayerGameData;

    /// <summary>The slot's score; 0 for an unknown board or a slot out of range.</summary>
    public int GetScore(string leaderboardName, int historyIndex)
    {
        if (m_Scores is null)
        {
            RequireName(leaderboardName);
            return 0;
        }
        return TryGetSlot(leaderboardName, historyIndex, out var slot) ? slot.Score : 0;
    }

    /// <summary>The slot's platform rank (-1 for none); 0 for an unknown board or a slot out of range.</summary>
    public int GetRank(string leaderboardName, int historyIndex)
    {
        if (m_Scores is null) return WouldHaveSlot(leaderboardName, historyIndex) ? -1 : 0;
        return TryGetSlot(leaderboardName, historyIndex, out var slot) ? slot.NativeRank : 0;
    }

    /// <summary>The all-time best score of the board; 0 for an unknown board.</summary>
    public int GetHighscore(string leaderboardName)
    {
        if (m_Highscores is null)
        {
            RequireName(leaderboardName);
            return 0;
        }
        return m_Highscores.TryGetValue(leaderboardName, out var best) ? best.Score : 0;
    }

    /// <summary>Before the tables are made: a board without a name fails, as a look-up in the tables does.</summary>
    private static void RequireName(string leaderboardName) => ArgumentNullException.ThrowIfNull(leaderboardName, "key");

    /// <summary>Before the tables are made: whether they would have the board's history slot at the index.</summary>
    private bool WouldHaveSlot(string leaderboardName, int historyIndex)
    {
        RequireName(leaderboardName);
        return m_Boards is not null && m_Boards.HasSlot(leaderboardName, historyIndex);
    }

    /// <summary>Before the tables are made: whether they would have the board.</summary>
    private bool WouldHaveBoard(string leaderboardName)
    {
        RequireName(leaderboardName);
        return m_Boards is not null && m_Boards.Has(leaderboardName);
    }

    public int GetScore_Highscore(string leaderboardName) => GetHighscore(leaderboardName);

    public eSetScoreResult SetScore_Highscore(int score, string leaderboardName, int additionalData, int nativeRank) =>
        SetHighscore(score, leaderboardName, additionalData, nativeRank);

    /// <summary>Writes the three values into the slot; nothing for an unknown board or a slot out of range.</summary>
    public void ForceScoreUpdate(int score, string leaderboardName, int historyIndex, int additionalData, int nativeRank)
    {
        if (TryGetSlot(leaderboardName, historyIndex, out var slot)) slot.Set(score, additionalData, nativeRank);
    }

    /// <summary>Writes the three values into the board's highscore; nothing for an unknown board.</summary>
    public void ForceHighScoreUpdate(int score, string leaderboardName, int additionalData, int nativeRank)
    {
        if (TryGetHighscore(leaderboardName, out var best)) best.Set(score, additionalData, nativeRank);
    }

    /// <summary>
    /// Moves the board's history one slot back for each week from the last processed week to the one before
    /// <paramref name="currentWeek"/>; the oldest slot falls off and slot 0 starts empty. The caller records the week.
    /// </summary>
    public void MoveAlongWeeklyScores(string leaderboardName, int currentWeek)
    {
        if (m_Scores is null)
        {
            // Fresh slots moved along stay fresh: tables not yet made stay so.
            RequireName(leaderboardName);
            return;
        }
        if (!m_Scores.TryGetValue(leaderboardName, out var history)) return;
        for (int week = m_LastProcessedWeek; week < currentWeek; week++)
        {
            for (int i = history.Count - 1; i > 0; i--) history[i].Set(history[i - 1].Score, history[i - 1].AdditionalData, history[i - 1].NativeRank);
            history[0].Clear();
        }
    }

    public int GetLastProcessedWeek() => m_LastProcessedWeek;

    public void SetLastProcessedWeek(int week) => m_LastProcessedWeek = week;

    public static SortByLeaderboardScoreHelper SortByLeaderboardScore(string leaderboardName, int historyIndex, eEqualResult equalResolver, bool descending) =>
        new() { m_SortLeaderboardName = leaderboardName, m_SortHistoryIndex = historyIndex, m_SortEqualResolver = equalResolver, m_SortDescending = descending };

    public static SortByAllTimeHighscoreHelper SortByAllTimeHighscore(string leaderboardName, eEqualResult equalResolver, bool descending) =>
        new() { m_SortLeaderboardName = leaderboardName, m_SortEqualResolver = equalResolver, m_SortDescending = descending };

    /// <summary>Orders records by one history slot of a board.</summary>
    public sealed class SortByLeaderboardScoreHelper : IComparer<cSocialPlayer>, IValueOrder
    {
        public string m_SortLeaderboardName = string.Empty;
        public int m_SortHistoryIndex;
        public eEqualResult m_SortEqualResolver;
        public bool m_SortDescending;

        public int Compare(cSocialPlayer? x, cSocialPlayer? y) =>
            CompareValues(x, y, ValueOf(x), ValueOf(y), m_SortEqualResolver, m_SortDescending);

        public int ValueOf(cSocialPlayer? player) => player?.GetScore(m_SortLeaderboardName, m_SortHistoryIndex) ?? 0;

        int IValueOrder.FlatOffset(ScoreLayout layout) => layout.ScoreOffset(m_SortLeaderboardName, m_SortHistoryIndex);

        ValueKey IValueOrder.Value => new(m_SortLeaderboardName, m_SortHistoryIndex, false);

        eEqualResult IValueOrder.EqualResolver => m_SortEqualResolver;

        bool IValueOrder.Descending => m_SortDescending;
    }

    /// <summary>Orders records by the all-time highscore of a board.</summary>
    public sealed class SortByAllTimeHighscoreHelper : IComparer<cSocialPlayer>, IValueOrder
    {
        public string m_SortLeaderboardName = string.Empty;
        public eEqualResult m_SortEqualResolver;
        public bool m_SortDescending;

        public int Compare(cSocialPlayer? x, cSocialPlayer? y) =>
            CompareValues(x, y, ValueOf(x), ValueOf(y), m_SortEqualResolver, m_SortDescending);

        public int ValueOf(cSocialPlayer? player) => player?.GetHighscore(m_SortLeaderboardName) ?? 0;

        int IValueOrder.FlatOffset(ScoreLayout layout) => layout.HighscoreOffset(m_SortLeaderboardName);

        ValueKey IValueOrder.Value => new(m_SortLeaderboardName, 0, true);

        eEqualResult IValueOrder.EqualResolver => m_SortEqualResolver;

        bool IValueOrder.Descending => m_SortDescending;
    }

    /// <summary>A value of a record a sort reads: a board's history slot, or its all-time highscore.</summary>
    internal readonly record struct ValueKey(string Board, int HistoryIndex, bool Highscore);

    /// <summary>An order of records by one value each, with the tie rule of <see cref="CompareValues"/>.</summary>
    internal interface IValueOrder
    {
        int ValueOf(cSocialPlayer? player);

        /// <summary>The place of the value in the flat copy of a record with this layout; -1 when such a record has none (0).</summary>
        int FlatOffset(ScoreLayout layout);

        /// <summary>Which value of a record the order reads.</summary>
        ValueKey Value { get; }

        eEqualResult EqualResolver { get; }

        bool Descending { get; }
    }

    /// <summary>
    /// Different values order by value (the higher first when descending); equal ones by the tie rule: the local
    /// player first for ME_FIRST and ME_LAST, in no defined order for FIRST_FOUND.
    /// </summary>
    private static int CompareValues(cSocialPlayer? x, cSocialPlayer? y, int xValue, int yValue, eEqualResult equalResolver, bool descending)
    {
        if (ReferenceEquals(x, y)) return (int)eSortResult.RETURN_EQUAL;
        int order = descending ? yValue.CompareTo(xValue) : xValue.CompareTo(yValue);
        if (order != 0) return order < 0 ? (int)eSortResult.RETURN_X : (int)eSortResult.RETURN_Y;
        if (equalResolver == eEqualResult.FIRST_FOUND) return (int)eSortResult.RETURN_EQUAL;
        var me = Main.SocialPlayerManager?.GetMe();
        if (ReferenceEquals(x, me)) return (int)eSortResult.RETURN_X;
        if (ReferenceEquals(y, me)) return (int)eSortResult.RETURN_Y;
        return (int)eSortResult.RETURN_EQUAL;
    }

    /// <summary>
    /// Merges a reported result into one history slot: a larger score, a larger data value (or any value where the
    /// slot has none) and a smaller rank count as a change. On a weekly board with <paramref name="ignoreIfWeeklyLeaderboard"/>
    /// the slot is left as it is, but the change is still reported and still reaches the highscore.
    /// </summary>
    /// <exception cref="InvalidOperationException">The board has a history but the roster no longer defines it.</exception>
    public eSetScoreResult SetScore(int score, string leaderboardName, int historyIndex, int additionalData, int nativeRank, bool updateHighscore, bool ignoreIfWeeklyLeaderboard)
    {
        // A report that leaves a fresh slot as it is changes nothing: tables not yet made stay so.
        bool leavesFresh = m_Scores is null && score <= 0 && additionalData == -1 && nativeRank == -1;
        var slot = default(cSocialPlayerScores)!;
        if (leavesFresh ? !WouldHaveSlot(leaderboardName, historyIndex) : !TryGetSlot(leaderboardName, historyIndex, out slot))
            return eSetScoreResult.NO_CHANGE;
        var mode = Main.SocialPlayerManager?.GetLeaderboardMode(leaderboardName)
            ?? throw new InvalidOperationException("No leaderboard definition for " + leaderboardName);
        if (leavesFresh) return eSetScoreResult.NO_CHANGE;
        bool write = !(ignoreIfWeeklyLeaderboard && mode.IsWeeklyTournament);

        bool changed = false;
        if (score > slot.Score)
        {
            changed = true;
            if (write) slot.Score = score;
        }
        if (slot.AdditionalData < additionalData || (additionalData != -1 && slot.AdditionalData == -1))
        {
            changed = true;
            if (write) slot.AdditionalData = additionalData;
        }
        if (cSocialPlayerScores.IsBetterRank(slot.NativeRank, nativeRank))
        {
            changed = true;
            if (write) slot.NativeRank = nativeRank;
        }

        if (!changed) return eSetScoreResult.NO_CHANGE;
        if (updateHighscore && SetHighscore(score, leaderboardName, additionalData, nativeRank) == eSetScoreResult.HIGHSCORE_UPDATED)
            return eSetScoreResult.HIGHSCORE_UPDATED;
        return eSetScoreResult.SCORE_UPDATED;
    }

    /// <summary>
    /// Merges a result reported by a platform service: for the local player exactly <see cref="SetScore"/>; for anyone
    /// else without the weekly suppression, so the slot always takes what passes the merge.
    /// </summary>
    public eSetScoreResult SetScoreFromExternalSource(int score, string leaderboardName, int historyIndex, int additionalData, int nativeRank, bool updateHighscore, bool ignoreIfWeeklyLeaderboard)
    {
        bool me = ReferenceEquals(Main.SocialPlayerManager?.GetMe(), this);
        return SetScore(score, leaderboardName, historyIndex, additionalData, nativeRank, updateHighscore, me && ignoreIfWeeklyLeaderboard);
    }

    /// <summary>Merges into the board's highscore; a data value of 0 or less never reaches it. Never answers SCORE_UPDATED.</summary>
    public eSetScoreResult SetHighscore(int score, string leaderboardName, int additionalData, int nativeRank)
    {
        // A report that leaves a fresh highscore as it is changes nothing: tables not yet made stay so.
        if (m_Highscores is null && score <= 0 && additionalData <= 0 && nativeRank == -1)
        {
            RequireName(leaderboardName);
            return eSetScoreResult.NO_CHANGE;
        }
        if (!TryGetHighscore(leaderboardName, out var best)) return eSetScoreResult.NO_CHANGE;
        bool changed = false;
        if (score > best.Score)
        {
            best.Score = score;
            changed = true;
        }
        if (additionalData > 0 && additionalData > best.AdditionalData)
        {
            best.AdditionalData = additionalData;
            changed = true;
        }
        if (cSocialPlayerScores.IsBetterRank(best.NativeRank, nativeRank))
        {
            best.NativeRank = nativeRank;
            changed = true;
        }
        return changed ? eSetScoreResult.HIGHSCORE_UPDATED : eSetScoreResult.NO_CHANGE;
    }

    /// <summary>Highest level 0; every slot and highscore of every board back to (0, -1, -1).</summary>
    public void ResetAllData()
    {
        m_PlayerGameData.ClearData();
        // Tables not yet made are as a reset leaves them.
        if (m_Scores is null || m_Highscores is null) return;
        foreach (var history in m_Scores.Values)
        {
            for (int i = 0; i < history.Count; i++) history[i].Clear();
        }
        foreach (var best in m_Highscores.Values) best.Clear();
    }

    /// <summary>The board's history slot at the index, the tables made first when the record's boards have that slot.</summary>
    private bool TryGetSlot(string leaderboardName, int historyIndex, out cSocialPlayerScores slot)
    {
        var scores = m_Scores ?? (WouldHaveSlot(leaderboardName, historyIndex) ? m_PlayerScores : null);
        if (scores is not null && scores.TryGetValue(leaderboardName, out var history) && historyIndex >= 0 && historyIndex < history.Count)
        {
            slot = history[historyIndex];
            return true;
        }
        slot = null!;
        return false;
    }

    /// <summary>The board's highscore, the tables made first when the record's boards have that board.</summary>
    private bool TryGetHighscore(string leaderboardName, out cSocialPlayerScores best)
    {
        var highscores = m_Highscores ?? (WouldHaveBoard(leaderboardName) ? m_PlayerHighscores : null);
        if (highscores is not null && highscores.TryGetValue(leaderboardName, out best!)) return true;
        best = null!;
        return false;
    }
}
