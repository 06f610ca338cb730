using System.Globalization;
using System.Text;
using System.Xml;
using Zorvane;
using Zorvane.RemoteData;
using Zorvane.SaveData;
using Zorvane.Store;

namespace VelvetComet;

/// <summary>
/// The free-gift countdown and the gift tables. Each collected gift moves the player one step along the table of
/// waits and restarts the countdown from the moment of collection; the countdown lives in memory, runs down on game
/// time and is rebuilt from the player record at start, on every resume and after each collection. The weighted item
/// table and the rule of the first two gifts decide what a gift holds; the remote tweakables may replace both tables.
/// </summary>
public partial class cFreeGiftManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator. Required: the store, which gives every gift.
    /// <summary>Gives the picked gift.</summary>
    private static cZorStoreManager? ZorStoreManager => Main.ZorStoreManager;
    /// <summary>The player record that keeps the gift count and the countdown (fetched at each use: loading replaces it).</summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? Record => Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;
    /// <summary>The balances the first two gifts are sized by.</summary>
    private static cCurrencyDealer? Coins => Main.Coins;
    private static cBoundedCurrencyDealer? LockerKeys => Main.LockerKeys;
    /// <summary>The notification rules, told of each collected gift.</summary>
    private static cUserNotificationManager? UserNotificationManager => Main.UserNotificationManager;

    /// <summary>Every gift is given through the store.</summary>
    public void CollectMissingCollaborators(List<string> missing) => CollaboratorCheck.Require(missing, ZorStoreManager, nameof(ZorStoreManager));

    /// <summary>The remote data item whose values override the tables.</summary>
    public const string m_RemoteCRCName = RemoteItems.TweakablesName;

    private const string IntervalKey = "freeGiftInterval_";
    private const string ItemKey = "freeGiftItem_";
    private const string GiftReason = "Free Gift Reward";

    /// <summary>The countdown to the next free gift in seconds; 0 or less means ready.</summary>
    public float m_TimeRemaining;

    /// <summary>Designer-set: the waits between gifts in seconds, one per gift collected so far; the last serves every later gift.</summary>
    public int[] m_FreeGiftTimeIntervals = [];

    /// <summary>Designer-set: the weighted gift items.</summary>
    public cFreeGiftItems[] m_FreeGiftItems = [];

    /// <summary>The gift box, set when it is created; none without one.</summary>
    public cFreeGiftScreen? m_FreeGiftScreen;

    /// <summary>The remote keys of the intervals and of the items, by index.</summary>
    public string[] m_RemoteDataEntries_Intervals = [];
    public string[] m_RemoteDataEntries_Items = [];

    private StringBuilder? m_StringBuilder;

    /// <summary>The countdown in memory has been built from the record at least once (before that it reads 0, which says nothing).</summary>
    private bool m_bCountdownLoaded;

    protected override void Awake()
    {
        Main.FreeGiftManager = this;
        m_RemoteDataEntries_Intervals = Keys(IntervalKey, m_FreeGiftTimeIntervals.Length);
        m_RemoteDataEntries_Items = Keys(ItemKey, m_FreeGiftItems.Length);
    }

    private static string[] Keys(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    protected override void Start()
    {
        cRemoteDataManager.RegisterComponent(onRemoteDataProcessed, m_RemoteCRCName);
        GetTimeTillNextFreeGift(true);
    }

    protected override void OnDestroy() => cRemoteDataManager.UnregisterComponent(onRemoteDataProcessed);

    /// <summary>The countdown runs on game time, so it stands still while the game is paused.</summary>
    protected override void Update()
    {
        if (m_TimeRemaining > 0f) m_TimeRemaining = MathF.Max(0f, m_TimeRemaining - Time.deltaTime);
    }

    /// <summary>Coming back reloads the wall-clock countdown from the record.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) GetTimeTillNextFreeGift(true);
    }

    /// <summary>The interval table's entry at the index, clamped to the table; 0 for an empty table.</summary>
    public int GetNextTimeInterval(int lastIndexGiven) =>
        m_FreeGiftTimeIntervals.Length == 0 ? 0 : m_FreeGiftTimeIntervals[Math.Clamp(lastIndexGiven, 0, m_FreeGiftTimeIntervals.Length - 1)];

    /// <summary>
    /// The countdown in whole seconds: recomputed from the player record (and kept) when asked, else the one in memory.
    /// 0, changing nothing, while no player record exists.
    /// </summary>
    public int GetTimeTillNextFreeGift(bool getFromSaveData)
    {
        if (!getFromSaveData) return (int)m_TimeRemaining;
        var record = Record;
        if (record is null) return 0;
        record.GetLastFreeGiftData(out int lastTime, out int elapsed, out int lastIndex);
        int countdown = lastTime == -1 && lastIndex == -1 ? 0 : Math.Max(0, GetNextTimeInterval(lastIndex) - elapsed);
        m_TimeRemaining = countdown;
        m_bCountdownLoaded = true;
        return countdown;
    }

    /// <summary>
    /// One gift was collected: the record counts it and restarts the countdown at the next interval (and saves), and
    /// the notification rules hear of it. The next interval is one step along the table from the one the record names,
    /// held within the table: an index past its end (a longer table's, or damaged) moves on from the last interval
    /// without wrapping round, and one before its start counts as no gift given yet.
    /// </summary>
    public void CollectedFreeGift()
    {
        var record = Record;
        if (record is null) return;
        record.GetLastFreeGiftData(out _, out _, out int lastIndex);
        int last = Math.Max(0, m_FreeGiftTimeIntervals.Length - 1);
        int next = Math.Clamp(lastIndex, -1, last - 1) + 1;
        record.IncreaseFreeGiftRecieved();
        record.SetLastFreeGiftData(next);
        GetTimeTillNextFreeGift(true);
        (UserNotificationManager?.GetLocalNotificationRules() as cLocalNotificationRules)?.SetFreeGiftGiven();
    }

    public void MarkGiftAsCollected() => CollectedFreeGift();

    /// <summary>Makes the free gift ready at once; the record is not touched, so the next reload from it replaces the zero.</summary>
    public void SetTimeRemainingToZero() => m_TimeRemaining = 0f;

    /// <summary>
    /// Makes the free gift ready at once and keeps it ready: the record's last collection is moved back by the wait
    /// that follows it, and saved, so the countdown rebuilt at the next resume or launch finds the gift ready too. A
    /// record whose gift is ready already is left as it is.
    /// </summary>
    public void MakeGiftReady()
    {
        m_TimeRemaining = 0f;
        var record = Record;
        if (record is null) return;
        record.GetLastFreeGiftData(out int lastTime, out int elapsed, out int lastIndex);
        int wait = GetNextTimeInterval(lastIndex);
        if ((lastTime == -1 && lastIndex == -1) || elapsed >= wait) return;
        record.m_LastFreeGiftGiven = TimeStamps.UnixNow() - wait;
        Main.SaveDataManager?.SaveGame();
    }

    public bool IsFreeGiftReady() => m_TimeRemaining <= 0f;

    /// <summary>
    /// Whether the gift is due by either clock: the countdown in memory has run out (game time or rating the app ran
    /// it down), or the one rebuilt now from the record's wall clock has, which then replaces it. A link, a tapped
    /// reminder's included, opens the wheel only for a gift that is due. True while no player record exists.
    /// </summary>
    public bool IsFreeGiftDue() => (m_bCountdownLoaded && m_TimeRemaining <= 0f) || GetTimeTillNextFreeGift(true) <= 0;

    /// <summary>
    /// The "ready" term, or the countdown as a clock: hours (whole days counted in, so a wait of more than a day reads
    /// as more than 24 hours) only when there are any, then minutes and seconds, two digits each.
    /// </summary>
    public string GetTimeRemainingString()
    {
        if (m_TimeRemaining <= 0f) return TermCatalogue.UI_General.READY;
        var builder = m_StringBuilder ??= new StringBuilder(8);
        builder.Clear();
        int s = GetTimeTillNextFreeGift(false);
        int hours = s / 3600, minutes = s / 60 % 60, seconds = s % 60;
        if (hours > 0) TwoDigits(builder, hours).Append(':');
        TwoDigits(builder, minutes).Append(':');
        TwoDigits(builder, seconds);
        return builder.ToString();
    }

    private static StringBuilder TwoDigits(StringBuilder builder, int value)
    {
        if (value < 10) builder.Append('0');
        return builder.Append(value);
    }

    /// <summary>
    /// Picks the next gift: coins up to about 100 for the first, the locker keys up to their limit for the second,
    /// then a weighted item with its random amount; locker keys never pass the limit. With
    /// <paramref name="giveGift"/> the gift is also given and collected. An empty item table gives nothing (logged).
    /// </summary>
    public void GetAndAwardFreeGift(out string itemId, out int amount, bool giveGift)
    {
        itemId = string.Empty;
        amount = 0;
        var record = Record;
        int received = record?.GetFreeGiftRecievedCount() ?? 0;
        if (received == 0)
        {
            itemId = ZorStore.COINS_CURRENCY_ITEM_ID;
            int need = 100 - (Coins?.PersistedBalance ?? 0);
            if (need > 0)
            {
                amount = Math.Max(15, need) + EngineRandom.Range(0, 6);
            }
            else
            {
                for (int pick = 0; pick < 5 && m_FreeGiftItems.Length > 0; pick++)
                {
                    var item = m_FreeGiftItems[GetDefaultIndexToGive()];
                    if (item.m_StoreItemId != ZorStore.COINS_CURRENCY_ITEM_ID) continue;
                    need = item.GetRandomAmount();
                    break;
                }
                amount = Math.Max(10, need) + EngineRandom.Range(0, 6);
            }
        }
        else if (received == 1)
        {
            itemId = ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID;
            amount = LockerKeys?.Limit ?? 0;
        }
        else
        {
            if (m_FreeGiftItems.Length == 0)
            {
                Log.Error("[cFreeGiftManager] No free-gift items to choose from; no gift is given.");
                return;
            }
            var item = m_FreeGiftItems[GetDefaultIndexToGive()];
            itemId = item.m_StoreItemId;
            amount = item.GetRandomAmount();
        }
        if (itemId == ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID) amount = Math.Min(amount, LockerKeys?.ToLimit ?? amount);
        if (giveGift) AwardFreeGift(itemId, amount);
    }

    /// <summary>Gives a picked gift through the store and counts it as collected.</summary>
    public void AwardFreeGift(string itemId, int amount)
    {
        ZorStoreManager?.GiveItemForFree(itemId, amount, GiftReason, false);
        CollectedFreeGift();
    }

    /// <summary>A weighted random index into the item table; 0 for an empty table.</summary>
    public int GetDefaultIndexToGive()
    {
        int n = m_FreeGiftItems.Length;
        if (n <= 0) return 0;
        float total = 0f;
        foreach (var item in m_FreeGiftItems) total += item.m_Weighting;
        return PickWeighted(EngineRandom.Range(0f, total));
    }

    /// <summary>The item that the draw <paramref name="r"/> (0 to the sum of weights) picks; the last whenever it is reached.</summary>
    public int PickWeighted(float r)
    {
        float sum = 0f;
        for (int i = 0; i < m_FreeGiftItems.Length; i++)
        {
            if (i == m_FreeGiftItems.Length - 1) return i;
            sum += m_FreeGiftItems[i].m_Weighting;
            if (r < sum) return i;
        }
        return 0;
    }

    /// <summary>
    /// The remote tables: each interval present is read as a number of seconds (a decimal one to its whole seconds; a
    /// text that is no number keeps the interval, logged); each item present as "weight|min|max", a finite weight and
    /// two whole amounts (any other shape keeps the item; a text that is no such numbers is logged). The countdown takes
    /// the new intervals at its next rebuild.
    /// </summary>
    public void onRemoteDataProcessed(cRemoteData remoteData, string crcName)
    {
        if (crcName != m_RemoteCRCName) return;
        var node = remoteData.GetNodeFromXML(m_RemoteCRCName, null);
        for (int i = 0; i < m_RemoteDataEntries_Intervals.Length && i < m_FreeGiftTimeIntervals.Length; i++)
            m_FreeGiftTimeIntervals[i] = ReadInterval(remoteData, node, m_RemoteDataEntries_Intervals[i], m_FreeGiftTimeIntervals[i]);
        for (int i = 0; i < m_RemoteDataEntries_Items.Length && i < m_FreeGiftItems.Length; i++)
        {
            string s = remoteData.GetStringFromXml(m_RemoteDataEntries_Items[i], node, string.Empty);
            if (s.Length == 0) continue;
            var parts = s.Split('|');
            if (parts.Length != 3) continue;
            // The number parser reads "NaN" and "Infinity" as weights: either would make every pick land on one item.
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float weight) || !float.IsFinite(weight)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)
                || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int max))
            {
                Log.Warning("[cFreeGiftManager] " + m_RemoteDataEntries_Items[i] + " is not a weight and two amounts (\"" + s + "\"); the item is kept");
                continue;
            }
            var item = m_FreeGiftItems[i];
            item.m_Weighting = weight;
            item.m_AmountMin = min;
            item.m_AmountMax = max;
        }
    }

    private static int ReadInterval(cRemoteData remoteData, XmlNode? parent, string key, int current)
    {
        var element = remoteData.GetNodeFromXML(key, parent);
        if (element is null) return current;
        string text = element.InnerText.Trim();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole)) return whole;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && double.IsFinite(seconds))
            return (int)Math.Clamp(Math.Truncate(seconds), int.MinValue, int.MaxValue);
        Log.Warning("[cFreeGiftManager] " + key + " is not a number of seconds (\"" + text + "\"); the interval is kept");
        return current;
    }
}
