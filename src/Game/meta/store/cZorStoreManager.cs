using Zorvane.Platform;

namespace Zorvane.Store;

/// <summary>The store facade over the inventory package; it makes the inventory mirrors when it is created.</summary>
public class cZorStoreManager : Behaviour
{
    public const string NO_ADS_ITEM_ID = "vel_noads";
    public const string COINS_ITEM_ID = "currency_coins";
    public const string COIN_DOUBLER_ITEM_ID = "coin_doubler_01";
    public const string LOCKER_KEYS_ITEM_ID = "currency_lcoker_keys";
    public const int LOCKER_KEYS_LIMIT = 3;

    protected override void Awake()
    {
        Main.ZorStoreManager = this;
        Main.Coins = new cCurrencyDealer(COINS_ITEM_ID);
        Main.NoAds = new cSimpleStoreItem(NO_ADS_ITEM_ID);
        Main.CoinDoubler = new cSimpleStoreItem(COIN_DOUBLER_ITEM_ID);
        Main.LockerKeys = new cBoundedCurrencyDealer(LOCKER_KEYS_ITEM_ID, LOCKER_KEYS_LIMIT);
        Main.Characters = new cSingleSelectionCategory();
    }

    /// <summary>The inventory balance of an item; 0 while no inventory package is installed.</summary>
    public int GetItemBalance(string itemId) => Platform.Platform.Inventory?.GetBalance(itemId) ?? 0;
}
