using System.Collections;
using System.Globalization;
using System.Text;
using Engine.UI;
using Zorvane.Store;

namespace Zorvane.ZVSocial;

/// <summary>
/// Gifts for playing while logged in to Facebook: goods the player must own (given again whenever they are missing)
/// and consumables given once per install, a short delay after the session is found. The items go to the inventory
/// package, which keeps them in its own file, and the reward count to the preference store, so no single write holds
/// both: before the gift's items are given, the stored count and a record of the items with the balance each is to find
/// before it are flushed together, in one flush, and the record goes once the last is given. A start that finds the
/// record (the app was killed in between) tells from the balances which items arrived and gives what is left, so a kill
/// at any moment neither loses the gift nor gives it twice; an item the inventory refuses to write stays in the record
/// for a later start. The record is read as no more than a part of the designer's gift: anything else is dropped.
/// </summary>
[ExecutionOrder(ExecutionOrderValue)]
public class cFBLoginRewards : Behaviour
{
    /// <summary>Starts after the store facade, whose start has the inventory read its stored balances: an interrupted gift is judged on them.</summary>
    public const int ExecutionOrderValue = 1;

    public enum eRewardStatus
    {
        IDLE = 0,
        REQUESTED = 1,
        REWARDED = 2,
    }

    public enum eRewardType
    {
        REWARD_CONSUMABLE = 0,
        REWARD_NON_CONSUMABLE = 1,
    }

    /// <summary>One designer-set reward: an inventory item, its amount and kind, and what to do once it is given.</summary>
    [Serializable]
    public class cFBLoginReward
    {
        public const string GiveReason = "Facebook Login Reward";

        public string m_StoreItemId = string.Empty;
        public int m_Amount = 1;
        public eRewardType m_RewardType = eRewardType.REWARD_CONSUMABLE;
        public UIEvent m_RewardGivenAction = new();

        /// <summary>A good is given when the player has none; a consumable when <paramref name="firstLogin"/> is set.</summary>
        public void GiveReward(bool firstLogin)
        {
            if (!IsDue(firstLogin)) return;
            Main.ZorStoreManager!.GiveItemForFree(m_StoreItemId, m_Amount, GiveReason, false);
            m_RewardGivenAction.Invoke();
        }

        /// <summary>Whether the reward is given now: a good the player has none of, a consumable when <paramref name="firstLogin"/> is set.</summary>
        internal bool IsDue(bool firstLogin)
        {
            if (Main.ZorStoreManager is not { } store)
            {
                Log.Error("Facebook log-in reward " + m_StoreItemId + " not given: no store");
                return false;
            }
            return m_RewardType switch
            {
                eRewardType.REWARD_NON_CONSUMABLE => store.GetItemBalance(m_StoreItemId) == 0,
                eRewardType.REWARD_CONSUMABLE => firstLogin,
                _ => false,
            };
        }
    }

    /// <summary>One item of a gift: the reward it comes from (its index in <see cref="m_LoginRewards"/>), the item and the amount.</summary>
    private readonly record struct GiftItem(int Reward, string ItemId, int Amount);

    /// <summary>Preference key (int): the stored reward count; 0 means never rewarded on this install.</summary>
    public const string m_PrefRewardCount = "FBLoginRewardCounter";

    /// <summary>
    /// Preference key (text): a gift under way. Its first line holds, for the first items still to give, the balance
    /// of each one's inventory item that the items before it leave before it is given ("b1,b2,..."; an item past the
    /// last balance is not given yet, a line without any says none is, and a balance past the last item means
    /// nothing); then one line per item still to give, "reward,amount,item id".
    /// </summary>
    public const string m_PrefPendingGift = "FBLoginRewardPending";

    public const float m_AwardDelay = 5.0f;

    /// <summary>Designer-set: the count stored after a gift.</summary>
    public int m_RewardVersion = 1;

    /// <summary>Designer-set: the rewards, given in this order.</summary>
    public cFBLoginReward[] m_LoginRewards = [];

    public int m_RewardCount;
    public float m_AwardDelayTimer;
    public eRewardStatus m_RewardStatus = eRewardStatus.IDLE;

    protected override void Awake()
    {
        if (Prefs.HasKey(m_PrefRewardCount))
        {
            m_RewardCount = Prefs.GetInt(m_PrefRewardCount);
        }
        else
        {
            m_RewardCount = 0;
            Prefs.SetInt(m_PrefRewardCount, 0);
        }
    }

    /// <summary>Starts the delayed gift; nothing while one is pending.</summary>
    public void GiveReward(bool firstLogin)
    {
        if (m_AwardDelayTimer != 0f) return;
        m_RewardStatus = eRewardStatus.REQUESTED;
        int count = m_LoginRewards.Length;
        // Never rewarded on this install: consumables are due, unless the designer set no reward version.
        if (m_RewardCount == 0) firstLogin = !firstLogin || m_RewardVersion >= 1;
        m_AwardDelayTimer = 0f;
        StartRoutine(Award(count, firstLogin));
    }

    /// <summary>Gives what a gift an earlier run was killed in has left to give (see the class summary).</summary>
    protected override void Start() => CompletePendingGift();

    private IEnumerator Award(int count, bool firstLogin)
    {
        while (m_AwardDelayTimer < m_AwardDelay)
        {
            m_AwardDelayTimer += Time.deltaTime;
            yield return null;
        }
        var gift = new List<GiftItem>();
        for (int i = 0; i < count && i < m_LoginRewards.Length; i++)
        {
            var reward = m_LoginRewards[i];
            // A good listed twice is given once: the first gift makes it owned.
            if (reward.IsDue(firstLogin) && !(reward.m_RewardType == eRewardType.REWARD_NON_CONSUMABLE && gift.Exists(g => g.ItemId == reward.m_StoreItemId)))
                gift.Add(new GiftItem(i, reward.m_StoreItemId, reward.m_Amount));
        }
        SetRewardCount(m_RewardVersion);
        Give(gift, 0);
        m_AwardDelayTimer = 0f;
        m_RewardStatus = eRewardStatus.REWARDED;
    }

    /// <summary>
    /// Gives the gift's items from <paramref name="from"/> on, in order. First the record of the gift (the items left and
    /// the balance each is to find before it) is flushed with the rest of the store, the count among it, once for all
    /// the items; once the last is given the record goes. When the flush fails nothing is given now, and when the
    /// inventory refuses an item the rest waits: the record, saying that none of what is left was given, stays in
    /// memory and reaches the disk with a flush, and a later start gives the rest.
    /// </summary>
    private void Give(List<GiftItem> gift, int from)
    {
        // A gift is only ever made up with a store (the rewards ask it whether they are due).
        if (Main.ZorStoreManager is not { } store) return;
        if (from >= gift.Count)
        {
            if (!Prefs.HasKey(m_PrefPendingGift)) return;
            Prefs.DeleteKey(m_PrefPendingGift);
            Prefs.Save();
            return;
        }
        Prefs.SetString(m_PrefPendingGift, PendingGift(gift, from, BalancesBefore(store, gift, from)));
        if (!Prefs.Save())
        {
            Prefs.SetString(m_PrefPendingGift, PendingGift(gift, from, null));
            Log.Error("Facebook log-in reward: the gift waits until the preferences can be saved; a later start gives it");
            return;
        }
        for (int k = from; k < gift.Count; k++)
        {
            var item = gift[k];
            if (!store.GiveItemForFree(item.ItemId, item.Amount, cFBLoginReward.GiveReason, false))
            {
                Prefs.SetString(m_PrefPendingGift, PendingGift(gift, k, null));
                Prefs.Save();
                Log.Error("Facebook log-in reward: the inventory did not take " + item.ItemId + "; it and the rest of the gift are given at a later start");
                return;
            }
            if (item.Reward < m_LoginRewards.Length && m_LoginRewards[item.Reward].m_StoreItemId == item.ItemId) m_LoginRewards[item.Reward].m_RewardGivenAction.Invoke();
        }
        Prefs.DeleteKey(m_PrefPendingGift);
        Prefs.Save();
    }

    /// <summary>
    /// The balance each item from <paramref name="from"/> on is to find before it is given: its item's balance now, as
    /// the items before it in the gift leave it (a good becomes owned, a consumable adds its amount).
    /// </summary>
    private int[] BalancesBefore(cZorStoreManager store, List<GiftItem> gift, int from)
    {
        var balances = new int[gift.Count - from];
        var running = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int k = from; k < gift.Count; k++)
        {
            var item = gift[k];
            if (!running.TryGetValue(item.ItemId, out int balance)) balance = store.GetItemBalance(item.ItemId);
            balances[k - from] = balance;
            running[item.ItemId] = IsGood(item) ? 1 : Counts.Add(balance, Math.Max(0, item.Amount));
        }
        return balances;
    }

    private bool IsGood(GiftItem item) => m_LoginRewards[item.Reward].m_RewardType == eRewardType.REWARD_NON_CONSUMABLE;

    private static string PendingGift(List<GiftItem> gift, int from, int[]? balancesBefore)
    {
        var text = new StringBuilder();
        if (balancesBefore is not null)
        {
            for (int i = 0; i < balancesBefore.Length; i++)
            {
                if (i > 0) text.Append(',');
                text.Append(balancesBefore[i].ToString(CultureInfo.InvariantCulture));
            }
        }
        for (int k = from; k < gift.Count; k++)
        {
            text.Append('\n').Append(gift[k].Reward.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(gift[k].Amount.ToString(CultureInfo.InvariantCulture)).Append(',').Append(gift[k].ItemId);
        }
        return text.ToString();
    }

    /// <summary>
    /// A gift whose record is still stored was cut short. Its items are given in order, so the first whose balance is
    /// still the one it was to find before it (an item given changes its balance), or that has no balance, was not
    /// given, nor any after it; those are given now. The record may name only items of the designer's gift as it
    /// would give them: an item that is none, or not in the gift's order, is dropped with a line; a record that does
    /// not read is logged and dropped.
    /// </summary>
    private void CompletePendingGift()
    {
        if (!Prefs.HasKey(m_PrefPendingGift)) return;
        if (Main.ZorStoreManager is not { } store)
        {
            Log.Error("Facebook log-in reward: a gift cut short waits for the store");
            return;
        }
        var record = Prefs.GetString(m_PrefPendingGift);
        if (!TryReadPendingGift(record, out var balancesBefore, out var gift))
        {
            Log.Error("Facebook log-in reward: the record of a gift cut short does not read and is dropped: " + Shortened(record));
            Prefs.DeleteKey(m_PrefPendingGift);
            Prefs.Save();
            return;
        }
        KeepDesignersItems(gift, balancesBefore);
        int from = 0;
        while (from < gift.Count && from < balancesBefore.Count && store.GetItemBalance(gift[from].ItemId) != balancesBefore[from]) from++;
        Log.Info("Facebook log-in reward: completing a gift cut short, " + (gift.Count - from).ToString(CultureInfo.InvariantCulture) + " item(s) left to give");
        Give(gift, from);
    }

    /// <summary>
    /// Drops, with one line for them all, the items of a record that the designer's gift would not give as written: a
    /// reward that is not in the list, another item or amount than the reward's, a reward not after the one before it
    /// (the gift gives them in list order, each once), or a good the gift already holds. Their balances go with them.
    /// </summary>
    private void KeepDesignersItems(List<GiftItem> gift, List<int> balancesBefore)
    {
        int dropped = 0;
        string? first = null;
        int last = -1;
        for (int k = 0; k < gift.Count;)
        {
            var item = gift[k];
            bool designers = item.Reward > last && item.Reward < m_LoginRewards.Length
                && m_LoginRewards[item.Reward].m_StoreItemId == item.ItemId && m_LoginRewards[item.Reward].m_Amount == item.Amount
                && !(IsGood(item) && gift.FindIndex(0, k, g => g.ItemId == item.ItemId) >= 0);
            if (designers)
            {
                last = item.Reward;
                k++;
                continue;
            }
            first ??= Shortened(item.Reward.ToString(CultureInfo.InvariantCulture) + "," + item.Amount.ToString(CultureInfo.InvariantCulture) + "," + item.ItemId);
            dropped++;
            gift.RemoveAt(k);
            if (k < balancesBefore.Count) balancesBefore.RemoveAt(k);
        }
        if (dropped > 0)
            Log.Error("Facebook log-in reward: " + dropped.ToString(CultureInfo.InvariantCulture) + " item(s) of the record of a gift cut short are no part of the designer's gift and are dropped, the first: " + first);
    }

    /// <summary>A stored text as a log line shows it: its first 200 characters.</summary>
    private static string Shortened(string text) => text.Length <= 200 ? text : string.Concat(text.AsSpan(0, 200), "...");

    private static bool TryReadPendingGift(string text, out List<int> balancesBefore, out List<GiftItem> gift)
    {
        gift = new List<GiftItem>();
        balancesBefore = new List<int>();
        var lines = text.Split('\n');
        if (lines[0].Length > 0)
        {
            foreach (var field in lines[0].Split(','))
            {
                if (!int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int balance)) return false;
                balancesBefore.Add(balance);
            }
        }
        for (int i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split(',', 3);
            if (fields.Length != 3 || fields[2].Length == 0) return false;
            if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out int reward)) return false;
            if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int amount)) return false;
            gift.Add(new GiftItem(reward, fields[2], amount));
        }
        return true;
    }

    /// <summary>Sets the count and writes it to the preference store, which is not flushed.</summary>
    public void SetRewardCount(int count)
    {
        m_RewardCount = count;
        Prefs.SetInt(m_PrefRewardCount, count);
    }

    public int GetRewardCount() => m_RewardCount;

    public bool HaveRewardsBeenProcessed() => m_RewardStatus == eRewardStatus.REWARDED;
    public bool HaveRewardsBeenRequested() => m_RewardStatus == eRewardStatus.REQUESTED;
    public bool ShouldRequestRewards() => m_RewardStatus == eRewardStatus.IDLE;

    public void GetRewardCountForSync(Dictionary<string, object> dict) => dict["rewards"] = m_RewardCount;

    public void SetRewardCountFromSync(Dictionary<string, object> dict)
    {
    }
}
