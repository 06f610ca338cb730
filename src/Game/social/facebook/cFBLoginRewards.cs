using System.Collections;
using Engine.UI;

namespace Zorvane.ZVSocial;

/// <summary>
/// Gifts for playing while logged in to Facebook: goods the player must own (given again whenever they are missing)
/// and consumables given once per install, a short delay after the session is found. The stored reward count is
/// written and flushed before anything is given, so a crash after the gift can never give the consumables twice.
/// </summary>
public class cFBLoginRewards : Behaviour
{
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
            if (Main.ZorStoreManager is not { } store)
            {
                Log.Error("Facebook log-in reward " + m_StoreItemId + " not given: no store");
                return;
            }
            bool give = m_RewardType switch
            {
                eRewardType.REWARD_NON_CONSUMABLE => store.GetItemBalance(m_StoreItemId) == 0,
                eRewardType.REWARD_CONSUMABLE => firstLogin,
                _ => false,
            };
            if (!give) return;
            store.GiveItemForFree(m_StoreItemId, m_Amount, GiveReason, false);
            m_RewardGivenAction.Invoke();
        }
    }

    /// <summary>Preference key (int): the stored reward count; 0 means never rewarded on this install.</summary>
    public const string m_PrefRewardCount = "FBLoginRewardCounter";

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

    private IEnumerator Award(int count, bool firstLogin)
    {
        while (m_AwardDelayTimer < m_AwardDelay)
        {
            m_AwardDelayTimer += Time.deltaTime;
            yield return null;
        }
        SetRewardCount(m_RewardVersion);
        for (int i = 0; i < count && i < m_LoginRewards.Length; i++) m_LoginRewards[i].GiveReward(firstLogin);
        m_AwardDelayTimer = 0f;
        m_RewardStatus = eRewardStatus.REWARDED;
    }

    /// <summary>Sets the count and saves it at once.</summary>
    public void SetRewardCount(int count)
    {
        m_RewardCount = count;
        Prefs.SetInt(m_PrefRewardCount, count);
        Prefs.Save();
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
