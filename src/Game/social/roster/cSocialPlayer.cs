using System.Collections.ObjectModel;
using eEqualResult = Zorvane.ZVSocial.cSocialPlayerManager.eEqualResult;
using eSetScoreResult = Zorvane.ZVSocial.cSocialPlayerManager.eSetScoreResult;
using eSortResult = Zorvane.ZVSocial.cSocialPlayerManager.eSortResult;

namespace Zorvane.ZVSocial;

public enum eSocialType
{
    SOCIAL_INVALID = 0,
    /// <summary>The local player's own account; only the local player holds one.</summary>
    SOCIAL_SELF = 1,
    SOCIAL_FACEBOOK = 2,
    /// <summary>The platform game service of the registered agent.</summary>
    SOCIAL_NATIVE = 3,
}

/// <summary>
/// One score slot: a score, an extra data value and a platform rank; -1 means none for the last two. The score is
/// also written into the flat copy of each record whose tables hold the slot, where the sorts read it.
/// </summary>
public class cSocialPlayerScores
{
    private int m_Score;
    private int m_AdditionalData = -1;
    private int m_NativeRank = -1;

    /// <summary>The places of the score in the flat copies of the records holding the slot: nearly always one.</summary>
    private int[]? m_Copy;
    private int m_CopyAt;
    private List<(int[] Copy, int At)>? m_MoreCopies;

    public int Score
    {
        get => m_Score;
        set
        {
            m_Score = value;
            if (m_Copy is not null) CopyScore();
        }
    }

    public int AdditionalData { get => m_AdditionalData; set => m_AdditionalData = value; }
    public int NativeRank { get => m_NativeRank; set => m_NativeRank = value; }

    /// <summary>Back to (0, -1, -1).</summary>
    internal void Clear() => Set(0, -1, -1);

    internal void Set(int score, int additionalData, int nativeRank)
    {
        Score = score;
        m_AdditionalData = additionalData;
        m_NativeRank = nativeRank;
    }

    private void CopyScore()
    {
        m_Copy![m_CopyAt] = m_Score;
        if (m_MoreCopies is null) return;
        for (int i = 0; i < m_MoreCopies.Count; i++) m_MoreCopies[i].Copy[m_MoreCopies[i].At] = m_Score;
    }

    /// <summary>The score is kept at this place of a record's flat copy from now on.</summary>
    internal void CopyInto(int[] copy, int at)
    {
        copy[at] = m_Score;
        if (m_Copy is null)
        {
            (m_Copy, m_CopyAt) = (copy, at);
            return;
        }
        (m_MoreCopies ??= new List<(int[] Copy, int At)>(1)).Add((copy, at));
    }

    /// <summary>The flat copy is no longer kept: every place of the slot in it is dropped.</summary>
    internal void StopCopyingInto(int[] copy)
    {
        m_MoreCopies?.RemoveAll(c => ReferenceEquals(c.Copy, copy));
        if (!ReferenceEquals(m_Copy, copy)) return;
        m_Copy = null;
        if (m_MoreCopies is not { Count: > 0 } more) return;
        (m_Copy, m_CopyAt) = more[^1];
        more.RemoveAt(more.Count - 1);
    }

    /// <summary>A reported rank is better when there is one and the slot has none or a larger one.</summary>
    internal static bool IsBetterRank(int stored, int reported) => reported != -1 && (stored == -1 || reported < stored);
}

/// <summary>
/// The ids of a person's other accounts as one account lists them. It is a list like any other to whoever holds it,
/// but every change to it is told to the records holding the account, so that the look-ups of a roster holding one of
/// them follow the change.
/// </summary>
public sealed class cAdditionalIdList : Collection<string>
{
    private readonly cSocialPlayerData m_Account;

    internal cAdditionalIdList(cSocialPlayerData account) => m_Account = account;

    protected override void InsertItem(int index, string item)
    {
        base.InsertItem(index, item);
        m_Account.AdditionalIdsChanged();
    }

    protected override void SetItem(int index, string item)
    {
        base.SetItem(index, item);
        m_Account.AdditionalIdsChanged();
    }

    protected override void RemoveItem(int index)
    {
        base.RemoveItem(index);
        m_Account.AdditionalIdsChanged();
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        m_Account.AdditionalIdsChanged();
    }
}

/// <summary>One account of a person on one social service.</summary>
public class cSocialPlayerData
{
    private readonly string m_ID;
    /// <summary>Made when first asked for or given an id: most accounts never list another id.</summary>
    private cAdditionalIdList? m_AdditionalIDs;

    /// <summary>The record holding this account (none before a record takes it), and the others while a merge shares it.</summary>
    private cHolders m_Holders;
    private readonly string m_FirstName;
    private readonly string m_LastName;
    private string m_ProfileUID = string.Empty;
    private Texture2D? m_Avatar;
    private bool m_Underage;

    public cSocialPlayerData(string id, string firstname, string lastname, bool underage, Texture2D? avatar = null)
    {
        m_ID = id;
        m_FirstName = firstname;
        m_LastName = lastname;
        m_Underage = underage;
        m_Avatar = avatar;
    }

    internal void HeldBy(cSocialPlayer record) => m_Holders.Add(record);

    internal void ReleasedBy(cSocialPlayer record) => m_Holders.Remove(record);

    /// <summary>The other ids changed: each record holding the account tells its roster's look-ups.</summary>
    internal void AdditionalIdsChanged()
    {
        for (int i = 0; i < m_Holders.Count; i++) m_Holders[i].AccountChanged();
    }

    public string ID => m_ID;
    public string FirstName => m_FirstName;
    public string LastName => m_LastName;

    /// <summary>The first and last names with one blank between; the first name alone when the two are the same.</summary>
    public string FullName => m_FirstName == m_LastName ? m_FirstName : m_FirstName + " " + m_LastName;

    /// <summary>The social-profile package's user id; empty until one is stored.</summary>
    public string ProfileUID => m_ProfileUID;

    public void AddProfileUID(string uid) => m_ProfileUID = uid;

    /// <summary>The ids of the same person's other accounts (the list itself); never this account's own id, no duplicates.</summary>
    public cAdditionalIdList AdditionalIDs => m_AdditionalIDs ??= new cAdditionalIdList(this);

    /// <summary>The other ids for reading; none until the list is first asked for or given an id.</summary>
    internal cAdditionalIdList? AdditionalIDsIfAny => m_AdditionalIDs;

    public bool Underage { get => m_Underage; set => m_Underage = value; }

    /// <summary>The account's picture, shared with whoever else shows it; may be absent.</summary>
    public Texture2D? Avatar { get => m_Avatar; set => m_Avatar = value; }

    public void AddAdditionalId(string id)
    {
        if (id != m_ID && !ContainsAdditionalId(id)) AdditionalIDs.Add(id);
    }

    /// <summary>The other id at the index; empty text outside the list.</summary>
    public string GetAdditionalId(int index) => m_AdditionalIDs is { } ids && index >= 0 && index < ids.Count ? ids[index] : string.Empty;

    public int GetNumberOfAdditioalIds() => m_AdditionalIDs?.Count ?? 0;

    public bool ContainsAdditionalId(string id) => m_AdditionalIDs?.Contains(id) ?? false;
}

/// <summary>The small per-player game-data block.</summary>
public class cSocialPlayerGameData
{
    public const string m_HighestLevelKey = "HighestLevel";

    public enum eUpdateDataRules
    {
        ALWAYS = 0,
        ONLY_IF_LARGER = 1,
        ONLY_IF_SMALLER = 2,
    }

    private int m_HighestLevel;

    public void ClearData() => m_HighestLevel = 0;

    public void CopyData(cSocialPlayerGameData? other)
    {
        if (other is not null) m_HighestLevel = other.m_HighestLevel;
    }

    public int GetHighestLevel() => m_HighestLevel;

    public void UpdateHighestLevel(int value, eUpdateDataRules rule)
    {
        bool take = rule switch
        {
            eUpdateDataRules.ALWAYS => true,
            eUpdateDataRules.ONLY_IF_LARGER => value > m_HighestLevel,
            eUpdateDataRules.ONLY_IF_SMALLER => value < m_HighestLevel,
            _ => false,
        };
        if (take) m_HighestLevel = value;
    }

    /// <summary>The block as a sync sends it: "HighestLevel" with the level.</summary>
    public Dictionary<string, object> GetDataForSync() => new() { [m_HighestLevelKey] = m_HighestLevel };

    /// <summary>Takes a synced highest level when it is larger; a value that is not a 32-bit number is ignored with a warning.</summary>
    public void UpdateDataFromSync(IReadOnlyDictionary<string, object> data)
    {
        if (!data.TryGetValue(m_HighestLevelKey, out var value)) return;
        int level;
        try
        {
            level = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning("cSocialPlayerGameData - synced " + m_HighestLevelKey + " is not a number and was ignored");
            return;
        }
        if (level > m_HighestLevel) m_HighestLevel = level;
    }
}

/// <summary>
/// One person of the social roster: at most one account per service, a score history and an all-time highscore per
/// roster board, and a game-data block. Scores from several sources merge by fixed rules (a larger score, a larger
/// data value, a smaller rank), so the same result may be reported again without harm. Nothing of it is saved.
/// </summary>
public class cSocialPlayer
{
    /// <summary>The accounts by service; the map tells the record of every account that comes or goes, whoever edits it.</summary>
    internal readonly cSocialAccountMap m_PlayerData;

    /// <summary>
    /// One bit per account type held (types 0 to 31), kept with <see cref="m_PlayerData"/>: asking whether an account
    /// is held, which the lists on screen do often, is a bit test instead of a table look-up over the type.
    /// </summary>
    private uint m_HeldTypes;

    /// <summary>The look-ups of the roster holding this record, told when its accounts or ids change; none outside a roster.</summary>
    internal cSocialRosterIndex? m_RosterIndex;

    private static uint TypeBit(eSocialType type) => (uint)type < 32u ? 1u << (int)type : 0u;

    /// <summary>Per board: exactly HistoryLength slots, index 0 the current period.</summary>
    internal cScoreHistoryMap m_PlayerScores;

    internal cHighscoreMap m_PlayerHighscores;

    /// <summary>
    /// Every score of the tables above in one flat array, laid out by <see cref="m_FlatLayout"/>, kept current by the
    /// slots' writes: a sort reads each record's score here in one step instead of through the board's map, history
    /// and slot. Made again, when next read, after the tables' shape changed (<see cref="ScoresReshaped"/>).
    /// </summary>
    private int[] m_FlatScores = [];
    private cScoreLayout? m_FlatLayout;
    private cSocialPlayerScores?[] m_FlatSlots = [];
    private bool m_FlatStale = true;

    private readonly cSocialPlayerGameData m_PlayerGameData = new();

    /// <summary>The week up to which the weekly slots have been moved along.</summary>
    private int m_LastProcessedWeek;

    /// <summary>Makes a person with one account and the boards the roster defines now.</summary>
    public cSocialPlayer(eSocialType type, string id, string firstName, string lastName, Texture2D? avatar = null)
    {
        m_PlayerData = new cSocialAccountMap(this);
        m_PlayerScores = new cScoreHistoryMap(this);
        m_PlayerHighscores = new cHighscoreMap(this);
        AddSocialAccount(type, id, firstName, lastName, avatar);
        Main.SocialPlayerManager?.BuildLeaderboards(ref m_PlayerScores, ref m_PlayerHighscores);
    }

    /// <summary>Adds an account of a type the person lacks; an account of a type already held keeps its names.</summary>
    public void AddSocialAccount(eSocialType type, string id, string firstName, string lastName, Texture2D? avatar = null)
    {
        if (IsConnectedToSocialService(type)) return;
        m_PlayerData.Add(type, new cSocialPlayerData(id, firstName, lastName, false, avatar));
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
        account.HeldBy(this);
        m_HeldTypes |= TypeBit(type);
        m_RosterIndex?.RecordChanged(this);
    }

    /// <summary>An account left <see cref="m_PlayerData"/>; one object held under another type too stays held.</summary>
    internal void AccountRemoved(eSocialType type, cSocialPlayerData account)
    {
        if (!m_PlayerData.Holds(account)) account.ReleasedBy(this);
        m_HeldTypes &= ~TypeBit(type);
        m_RosterIndex?.RecordChanged(this);
    }

    public int GetNumberOfSocialServices() => m_PlayerData.Count;

    /// <summary>Adds the accounts of the types this person lacks; the account objects are shared, not copied.</summary>
    public void AddPlayerDataToPlayer(IReadOnlyDictionary<eSocialType, cSocialPlayerData> accounts)
    {
        ArgumentNullException.ThrowIfNull(accounts);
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
    public void GetAllPlayerData(out cSocialAccountMap accounts, out cScoreHistoryMap scores, out cHighscoreMap highscores)
    {
        accounts = m_PlayerData;
        scores = m_PlayerScores;
        highscores = m_PlayerHighscores;
    }

    /// <summary>Every account with another id lists <paramref name="id"/> among the person's other ids.</summary>
    public void AddAdditionalSocialID(string id)
    {
        foreach (var account in m_PlayerData.Values) account.AddAdditionalId(id);
    }

    /// <summary>
    /// The other ids listed by the account of a type (the list itself, whose changes reach the roster's look-ups); null
    /// without such an account.
    /// </summary>
    public cAdditionalIdList? GetAdditionalIDsForService(eSocialType type) => GetPlayerData(type)?.AdditionalIDs;

    /// <summary>A history or highscore came or went, or a history's slots changed: the flat copy is made again when next read.</summary>
    internal void ScoresReshaped() => m_FlatStale = true;

    /// <summary>
    /// The flat copy of the scores and its layout, made again when the tables changed shape: each slot stops copying
    /// into the old array and copies into the new one.
    /// </summary>
    internal int[] FlatScores(out cScoreLayout layout)
    {
        if (m_FlatStale)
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
            (m_FlatScores, m_FlatSlots, m_FlatLayout, m_FlatStale) = (scores, slots, cScoreLayout.Of(boards, lengths, highscores), false);

            void Keep(cSocialPlayerScores? slot)
            {
                slots[at] = slot;
                slot?.CopyInto(scores, at);
                at++;
            }
        }
        layout = m_FlatLayout!;
        return m_FlatScores;
    }

    /// <summary>An account of this record changed its other ids.</summary>
    internal void AccountChanged() => m_RosterIndex?.RecordChanged(this);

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
        foreach (var account in m_PlayerData.Values)
        {
            if (account.ID == id) return account;
        }
        return null;
    }

    public bool CheckForID(string id) => GetPlayerDataForID(id) is not null;

    /// <summary>Some account lists <paramref name="id"/> among the ids of the person's other accounts.</summary>
    public bool CheckForAdditionalID(string id)
    {
        foreach (var account in m_PlayerData.Values)
        {
            if (account.ContainsAdditionalId(id)) return true;
        }
        return false;
    }

    /// <summary>The account of a type; null when the person holds none.</summary>
    public cSocialPlayerData? GetPlayerData(eSocialType type) => m_PlayerData.GetValueOrDefault(type);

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
    public int GetScore(string leaderboardName, int historyIndex) => TryGetSlot(leaderboardName, historyIndex, out var slot) ? slot.Score : 0;

    /// <summary>The slot's platform rank (-1 for none); 0 for an unknown board or a slot out of range.</summary>
    public int GetRank(string leaderboardName, int historyIndex) => TryGetSlot(leaderboardName, historyIndex, out var slot) ? slot.NativeRank : 0;

    /// <summary>The all-time best score of the board; 0 for an unknown board.</summary>
    public int GetHighscore(string leaderboardName) => m_PlayerHighscores.TryGetValue(leaderboardName, out var best) ? best.Score : 0;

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
        if (m_PlayerHighscores.TryGetValue(leaderboardName, out var best)) best.Set(score, additionalData, nativeRank);
    }

    /// <summary>
    /// Moves the board's history one slot back for each week from the last processed week to the one before
    /// <paramref name="currentWeek"/>; the oldest slot falls off and slot 0 starts empty. The caller records the week.
    /// </summary>
    public void MoveAlongWeeklyScores(string leaderboardName, int currentWeek)
    {
        if (!m_PlayerScores.TryGetValue(leaderboardName, out var history)) return;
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

        int IValueOrder.FlatOffset(cScoreLayout layout) => layout.ScoreOffset(m_SortLeaderboardName, m_SortHistoryIndex);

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

        int IValueOrder.FlatOffset(cScoreLayout layout) => layout.HighscoreOffset(m_SortLeaderboardName);

        eEqualResult IValueOrder.EqualResolver => m_SortEqualResolver;

        bool IValueOrder.Descending => m_SortDescending;
    }

    /// <summary>An order of records by one value each, with the tie rule of <see cref="CompareValues"/>.</summary>
    internal interface IValueOrder
    {
        int ValueOf(cSocialPlayer? player);

        /// <summary>The place of the value in the flat copy of a record with this layout; -1 when such a record has none (0).</summary>
        int FlatOffset(cScoreLayout layout);

        eEqualResult EqualResolver { get; }

        bool Descending { get; }
    }

    /// <summary>A record beside the value it is ordered by.</summary>
    private readonly record struct Keyed(cSocialPlayer? Player, int Value);

    private sealed class KeyedComparer(eEqualResult equalResolver, bool descending) : IComparer<Keyed>
    {
        public int Compare(Keyed x, Keyed y) => CompareValues(x.Player, y.Player, x.Value, y.Value, equalResolver, descending);
    }

    /// <summary>
    /// Sorts <paramref name="players"/> as <paramref name="order"/> compares them, reading each record's value once
    /// before the sort instead of twice at every comparison (on a long roster those reads were most of the sort), and
    /// from the record's flat copy of its scores, at the place the layout the records share gives, instead of through
    /// the board's map, history and slot. The sort is the list's own algorithm over the same comparisons with the same
    /// outcomes, so it leaves the records in the order a sort with the comparer itself does, ties included.
    /// </summary>
    internal static void Sort(List<cSocialPlayer> players, IValueOrder order)
    {
        int count = players.Count;
        if (count < 2) return;
        var keyed = System.Buffers.ArrayPool<Keyed>.Shared.Rent(count);
        var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(players);
        cScoreLayout? shared = null;
        int at = -1;
        for (int i = 0; i < count; i++)
        {
            var player = list[i];
            if (player is null)
            {
                keyed[i] = new Keyed(null, order.ValueOf(null));
                continue;
            }
            var scores = player.FlatScores(out var layout);
            if (shared is null)
            {
                shared = layout;
                at = order.FlatOffset(layout);
            }
            int value = !ReferenceEquals(layout, shared) ? order.ValueOf(player) : at >= 0 ? scores[at] : 0;
            keyed[i] = new Keyed(player, value);
        }
        keyed.AsSpan(0, count).Sort(new KeyedComparer(order.EqualResolver, order.Descending));
        for (int i = 0; i < count; i++) list[i] = keyed[i].Player!;
        System.Buffers.ArrayPool<Keyed>.Shared.Return(keyed, clearArray: true);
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
        if (!TryGetSlot(leaderboardName, historyIndex, out var slot)) return eSetScoreResult.NO_CHANGE;
        var mode = Main.SocialPlayerManager?.GetLeaderboardMode(leaderboardName)
            ?? throw new InvalidOperationException("No leaderboard definition for " + leaderboardName);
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
        if (!m_PlayerHighscores.TryGetValue(leaderboardName, out var best)) return eSetScoreResult.NO_CHANGE;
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
        foreach (var history in m_PlayerScores.Values)
        {
            for (int i = 0; i < history.Count; i++) history[i].Clear();
        }
        foreach (var best in m_PlayerHighscores.Values) best.Clear();
    }

    private bool TryGetSlot(string leaderboardName, int historyIndex, out cSocialPlayerScores slot)
    {
        if (m_PlayerScores.TryGetValue(leaderboardName, out var history) && historyIndex >= 0 && historyIndex < history.Count)
        {
            slot = history[historyIndex];
            return true;
        }
        slot = null!;
        return false;
    }
}
