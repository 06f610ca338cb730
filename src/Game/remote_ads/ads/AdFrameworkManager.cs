namespace Zorvane;

public class AdFrameworkManager : Behaviour
{
    /// <summary>What a rewarded-video location can offer: a video, a price instead of one, or nothing.</summary>
    public enum eVideoAvailability
    {
        VIDEO = 0,
        FALLBACK = 1,
        NONE = 2,
    }


    /// <summary>The currency under which the ad library reports offer-wall rewards.</summary>
    private const string OfferWallCurrency = "offerwall_gems";

    /// <summary>One reward from the ad library: its amount and the library's error code (0 for none).</summary>
    public struct sRewardData
    {
        public int m_Amount;
        public int m_Error;
    }

    /// <summary>The last reward received per currency, removed when read.</summary>
    private readonly Dictionary<string, sRewardData> m_Rewards = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Main.AdFrameworkManager = this;
    }

    /// <summary>Takes the reward stored for the currency and removes it; 0 and 0 when none is stored.</summary>
    public void GetLastReward(string currency, out int amount, out int error)
    {
        m_Rewards.Remove(currency, out var reward);
        amount = reward.m_Amount;
        error = reward.m_Error;
    }

    /// <summary>
    /// Stores a reward, replacing an unread one of the same currency. An offer-wall reward is also credited to the
    /// player record at once and the player file saved, when the record exists.
    /// </summary>
    public void SetupReward(string currency, int amount, int error)
    {
        m_Rewards[currency] = new sRewardData { m_Amount = amount, m_Error = error };
        if (currency != OfferWallCurrency) return;
        var component = Main.SaveDataComponentPlayer;
        var record = component?.GetSaveData();
        if (component is not null && record is not null)
        {
            record.AddOfferWallGems(amount);
            Main.SaveDataManager?.SaveGame(component);
        }
        else
        {
            Log.Info("Offer wall gem reward received before save data is ready.  Will be collected later.");
        }
    }
}
