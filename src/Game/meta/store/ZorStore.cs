using Zorvane.Platform;

namespace Zorvane.Store;

/// <summary>
/// The virtual catalogue handed to the inventory package: three currencies, the two owned goods, the character
/// template and four categories. The door-open good is defined and listed in its category but not handed over as a
/// good. The item ids are stored in the package's file and must never change.
/// </summary>
public sealed class ZorStore : IInventoryCatalogue
{
    public const string COINS_CURRENCY_ITEM_ID = "currency_coins";
    public const string LOCKER_KEYS_CURRENCY_ITEM_ID = "currency_lcoker_keys";
    public const string GIVEN_STARTING_COINS_CURRENCY_ITEM_ID = "currency_coins_starting";
    public const string REMOVE_ADVERTS_01_ITEM_ID = "vel_noads";
    public const string COIN_DOUBLER_01_ITEM_ID = "coin_doubler_01";
    public const string CHARACTER_TEMPLATE_ITEM_ID = "template_character";
    public const string DOOR_OPEN_01_ITEM_ID = "door_open_01";

    public static readonly InventoryCurrency COINS_CURRENCY = new("Coins", "", COINS_CURRENCY_ITEM_ID);
    public static readonly InventoryCurrency LOCKER_KEYS_CURRENCY = new("Locker Keys", "", LOCKER_KEYS_CURRENCY_ITEM_ID);

    /// <summary>A marker: its balance counts the starting coins given so far.</summary>
    public static readonly InventoryCurrency GIVEN_STARTING_COINS_CURRENCY = new("Given Starting Coins", "", GIVEN_STARTING_COINS_CURRENCY_ITEM_ID);

    public static readonly InventoryLifetimeGood REMOVE_ADVERTS_01_GOOD = new("Remove Ads", "Remove Adverts", REMOVE_ADVERTS_01_ITEM_ID, null);
    public static readonly InventoryLifetimeGood DEAL_PACK_COIN_DOUBLER_GOOD = new("Coin Doubler", "Coin Doubler", COIN_DOUBLER_01_ITEM_ID, null);
    public static readonly InventoryEquippableGood CHARACTER_TEMPLATE =
        new("#Template", "Template", CHARACTER_TEMPLATE_ITEM_ID, new InventoryPrice(CHARACTER_TEMPLATE_ITEM_ID, 0));
    public static readonly InventorySingleUseGood DOOR_OPEN_01_GOOD =
        new("Door Open", "Open a Door", DOOR_OPEN_01_ITEM_ID, new InventoryPrice(LOCKER_KEYS_CURRENCY_ITEM_ID, 1));

    public static readonly InventoryCategory DEALS_CATEGORY = new("Deals", [COIN_DOUBLER_01_ITEM_ID]);
    public static readonly InventoryCategory DOORS_CATEGORY = new("Doors", [DOOR_OPEN_01_ITEM_ID]);
    public static readonly InventoryCategory ADVERTS_CATEGORY = new("Adverts", [REMOVE_ADVERTS_01_ITEM_ID]);
    public static readonly InventoryCategory CHARACTERS_CATEGORY = new("Characters", [CHARACTER_TEMPLATE_ITEM_ID]);

    private static readonly InventoryCurrency[] s_Currencies = [COINS_CURRENCY, LOCKER_KEYS_CURRENCY, GIVEN_STARTING_COINS_CURRENCY];
    private static readonly InventoryGood[] s_Goods = [REMOVE_ADVERTS_01_GOOD, DEAL_PACK_COIN_DOUBLER_GOOD, CHARACTER_TEMPLATE];
    private static readonly InventoryCategory[] s_Categories = [DEALS_CATEGORY, DOORS_CATEGORY, ADVERTS_CATEGORY, CHARACTERS_CATEGORY];

    public int GetVersion() => 12;
    public IReadOnlyList<InventoryCurrency> GetCurrencies() => s_Currencies;
    public IReadOnlyList<InventoryGood> GetGoods() => s_Goods;
    public IReadOnlyList<InventoryCurrencyPack> GetCurrencyPacks() => [];
    public IReadOnlyList<InventoryCategory> GetCategories() => s_Categories;
}
