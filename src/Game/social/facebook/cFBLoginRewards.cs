using System.Collections;
using Engine.UI;
using Zorvane.Store;

namespace Zorvane.ZVSocial;

/// <summary>
/// Gifts for playing while logged in to Facebook: goods the player must own (given again whenever they are missing)
/// and consumables given once per install, a short delay after the session is found. The items go to the inventory
/// package, which keeps them in its own file, and the reward count to the preference store, so no single write holds
/// both: the gift is kept whole across a kill by a <see cref="PendingGift"/>, whose record of the items is flushed
/// together with the stored count before the items are given. A start that finds the record gives what is left of the
/// gift; the record is read as no more than a part of the designer's gift.
/// </summary>
[ExecutionOrder(ExecutionOrderValue)]
public class cFBLoginRewards : Behaviour
{
    /// <summary>Starts after the store facade, whose start has the inventory read its stored balances: an interrupted gift is judged on them.</summary>
    public const int ExecutionOrderValue = PendingGift.CompletionOrder;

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

    /// <summary>Preference key (int): the stored reward count; 0 means never rewarded on this install.</summary>
    public const string m_PrefRewardCount = "FBLoginRewardCounter";

    /// <summary>Preference key (text): a gift under way, the record of a <see cref="PendingGift"/>, whose reward is the index in <see cref="m_LoginRewards"/>.</summary>
    public const string m_PrefPendingGift = "FBLoginRewardPending";

    /// <summary>What the gift's log lines begin with.</summary>
    private const string LogName = "Facebook log-in reward";

    public const float m_AwardDelay = 5.0f;

    /// <summary>Designer-set: the count stored after a gift.</summary>
    public int m_RewardVersion = 1;

    /// <summary>Designer-set: the rewards, given in this order.</summary>
    public cFBLoginReward[] m_LoginRewards = [];

    public int m_RewardCount;
    public float m_AwardDelayTimer;
    public eRewardStatus m_RewardStatus = eRewardStatus.IDLE;

    private PendingGift? m_PendingGift;

    protected override void Awake()
    {
        m_PendingGift = new PendingGift(m_PrefPendingGift, LogName, cFBLoginReward.GiveReason, DesignersItem, IsGood, RewardGiven);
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
    protected override void Start() => m_PendingGift?.Complete(Main.ZorStoreManager);

    protected override void OnDestroy() => m_PendingGift?.Forget();

    /// <summary>The item of a record as the designer's reward it names gives it: the same reward, item and amount, or none.</summary>
    private PendingGift.Item? DesignersItem(PendingGift.Item item) =>
        item.Reward < m_LoginRewards.Length && m_LoginRewards[item.Reward].m_StoreItemId == item.ItemId && m_LoginRewards[item.Reward].m_Amount == item.Amount
            ? item
            : null;

    private bool IsGood(PendingGift.Item item) =>
        item.Reward < m_LoginRewards.Length && m_LoginRewards[item.Reward].m_RewardType == eRewardType.REWARD_NON_CONSUMABLE;

    /// <summary>The reward's designer-wired action, once its item is given.</summary>
    private void RewardGiven(PendingGift.Item item)
    {
        if (item.Reward < m_LoginRewards.Length && m_LoginRewards[item.Reward].m_StoreItemId == item.ItemId) m_LoginRewards[item.Reward].m_RewardGivenAction.Invoke();
    }

    private IEnumerator Award(int count, bool firstLogin)
    {
        while (m_AwardDelayTimer < m_AwardDelay)
        {
            m_AwardDelayTimer += Time.deltaTime;
            yield return null;
        }
        var gift = new List<PendingGift.Item>();
        for (int i = 0; i < count && i < m_LoginRewards.Length; i++)
        {
            var reward = m_LoginRewards[i];
            // A good listed twice is given once: the first gift makes it owned.
            if (reward.IsDue(firstLogin) && !(reward.m_RewardType == eRewardType.REWARD_NON_CONSUMABLE && gift.Exists(g => g.ItemId == reward.m_StoreItemId)))
                gift.Add(new PendingGift.Item(i, reward.m_StoreItemId, reward.m_Amount));
        }
        SetRewardCount(m_RewardVersion);
        // A gift is only ever made up with a store (the rewards ask it whether they are due).
        m_PendingGift?.Give(Main.ZorStoreManager, gift);
        m_AwardDelayTimer = 0f;
        m_RewardStatus = eRewardStatus.REWARDED;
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
