using System.Globalization;
using Zorvane.Platform;

namespace Zorvane.Store;

/// <summary>
/// The store facade between the game and the inventory package. When created it makes the inventory mirrors; when
/// it starts it hands the package the catalogue. It gives and takes items by id, announces every free gift through
/// two class-wide events, and answers balance, price and name questions.
/// </summary>
public class cZorStoreManager : Behaviour
{
    public enum eCurrencyIconSizes
    {
        CURRENCY_ICON_SMALL = 0,
        CURRENCY_ICON_MEDIUM = 1,
        CURRENCY_ICON_LARGE = 2,
    }

    /// <summary>The limit of the locker-key balance the game shows and tops up to.</summary>
    public const int LOCKER_KEYS_LIMIT = 3;

    public List<cCurrencyIcons> m_CurrencyIcons = new();
    private readonly Dictionary<string, int> m_CurrencyIconLookup = new(StringComparer.Ordinal);
    private bool m_InventoryInitialised;
    // Set when the social-profile package is started with the store: only when its event object is in the scene.
    private bool m_UseProfilePackage;
    private int m_EconomySaveStructureVersion;

    /// <summary>A currency was given for free: its id, the amount and the reason.</summary>
    public static event Action<string, int, string> OnGiveCurrencyForFree = delegate { };

    /// <summary>A good was given for free: its id, the reason and whether it was given silently.</summary>
    public static event Action<string, string, bool> OnGiveItemForFree = delegate { };

    private static IInventoryPackage? Inventory => Platform.Platform.Inventory;

    private static IInventoryPackage RequiredInventory =>
        Inventory ?? throw new InvalidOperationException("No inventory package is installed.");

    /// <summary>The package for a write; without one the write is refused with a logged error and changes nothing.</summary>
    private static bool TryGetInventoryFor(string operation, string itemId, out IInventoryPackage inventory)
    {
        inventory = Inventory!;
        if (inventory is not null) return true;
        Log.Error("[cZorStoreManager] " + operation + " '" + itemId + "' refused: no inventory package is installed");
        return false;
    }

    protected override void Awake()
    {
        Main.ZorStoreManager = this;
        if (Inventory is null) Log.Error("[cZorStoreManager] No inventory package is installed; the store stays closed");
        Main.Coins = new cCurrencyDealer(ZorStore.COINS_CURRENCY_ITEM_ID);
        Main.LockerKeys = new cBoundedCurrencyDealer(ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID, LOCKER_KEYS_LIMIT);
        Main.Characters = new cSingleSelectionCategory(ZorStore.CHARACTERS_CATEGORY);
        Main.NoAds = new cSimpleStoreItem(ZorStore.REMOVE_ADVERTS_01_ITEM_ID);
        Main.CoinDoubler = new cSimpleStoreItem(ZorStore.COIN_DOUBLER_01_ITEM_ID);
        for (int i = 0; i < m_CurrencyIcons.Count; i++) m_CurrencyIconLookup.TryAdd(m_CurrencyIcons[i].GetCurrencyName(), i);
    }

    protected override void Start() => SetupStore();

    /// <summary>Hands the catalogue to the inventory package; the flag is set after the mirrors have connected.</summary>
    private void SetupStore()
    {
        var inventory = Inventory;
        if (inventory is null) return;
        inventory.Initialised += InventoryHasBeenInitialised;
        var catalogue = new ZorStore();
        m_EconomySaveStructureVersion = catalogue.GetVersion();
        inventory.Initialise(catalogue);
        if (SceneObject.Find(ISocialProfilePackage.EventObjectName) is not null && Platform.Platform.SocialProfile is { } profile)
        {
            m_UseProfilePackage = true;
            profile.Initialise();
        }
    }

    public void InventoryHasBeenInitialised() => m_InventoryInitialised = true;
    public bool HasInventoryBeenInitialised() => m_InventoryInitialised;
    public bool UsingProfileComponent() => m_UseProfilePackage;
    public int GetEconomySaveStructureVersion() => m_EconomySaveStructureVersion;

    /// <summary>The inventory balance of an item; 0 while no inventory package is installed.</summary>
    public int GetItemBalance(string itemId) => Inventory?.GetBalance(itemId) ?? 0;

    public int GetItemBalance(InventoryGood? good) => good is null ? 0 : GetItemBalance(good.ItemId);

    /// <summary>
    /// Gives an item by id; an id the package does not know is logged and gives nothing. False when the item could be
    /// given later but was not now: no package is installed, or the package refused to write the change (no give event
    /// is raised then); true otherwise.
    /// </summary>
    public bool GiveItemForFree(string itemId, int amount, string why, bool bSilent)
    {
        if (!TryGetInventoryFor("GiveItemForFree", itemId, out var inventory)) return false;
        InventoryItem item;
        try
        {
            item = inventory.GetItem(itemId);
        }
        catch (InventoryItemNotFoundException)
        {
            Log.Error("GiveItemForFree : virtual item '" + itemId + "' not found in store");
            return true;
        }
        return GiveItemForFree(item, amount, why, bSilent);
    }

    /// <inheritdoc cref="GiveItemForFree(string, int, string, bool)"/>
    public bool GiveItemForFree(InventoryItem? item, int amount, string why, bool bSilent)
    {
        if (item is null) return true;
        if (!TryGetInventoryFor("GiveItemForFree", item.ItemId, out var inventory)) return false;
        if (!inventory.Give(item.ItemId, amount)) return false;
        if (item is InventoryCurrency) OnGiveCurrencyForFree(item.ItemId, amount, why);
        else OnGiveItemForFree(item.ItemId, why, bSilent);
        return true;
    }

    /// <summary>Takes an amount of an item; an unknown id raises the package's not-found error. The reason is not used.</summary>
    public void TakeItem(string itemId, int amount, string why)
    {
        if (!TryGetInventoryFor("TakeItem", itemId, out var inventory)) return;
        var item = inventory.GetItem(itemId);
        inventory.Take(item.ItemId, amount);
    }

    public void TakeItem(InventoryGood good, int amount, string why)
    {
        if (TryGetInventoryFor("TakeItem", good.ItemId, out var inventory)) inventory.Take(good.ItemId, amount);
    }

    public bool CanAffordItem(string currencyId, int amountNeeded) => GetItemBalance(currencyId) >= amountNeeded;

    public bool CanAffordItem(InventoryGood good) =>
        good.Price is not { Amount: > 0 } price || GetItemBalance(price.PayingItemId) >= price.Amount;

    /// <summary>The catalogue's name of an item; empty for an empty or unknown id. Names are not translated.</summary>
    public string GetItemName(string itemId, bool translate) => FindItem(itemId)?.Name ?? string.Empty;

    public string GetItemDescription(string itemId, bool translate) => FindItem(itemId)?.Description ?? string.Empty;

    private static InventoryItem? FindItem(string itemId)
    {
        if (string.IsNullOrEmpty(itemId) || Inventory is not { } inventory) return null;
        try
        {
            return inventory.GetItem(itemId);
        }
        catch (InventoryItemNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The price of a purchasable item; asking about a currency is a misuse and fails with an invalid cast.</summary>
    private static InventoryPrice? PriceOf(string itemId) => ((InventoryPurchasable)RequiredInventory.GetItem(itemId)).Price;

    /// <summary>The id of the item that pays for a good priced in a virtual item; otherwise empty.</summary>
    public string GetItemCurrencyID(string itemId) => PriceOf(itemId)?.PayingItemId ?? string.Empty;

    /// <summary>The price amount of a good priced in a virtual item, in groups of three digits; otherwise empty.</summary>
    public virtual string GetItemCost(string itemId) =>
        PriceOf(itemId) is { } price ? price.Amount.ToString("#,##0", CultureInfo.InvariantCulture) : string.Empty;

    public virtual double GetItemCostAsDouble(string itemId) => PriceOf(itemId)?.Amount ?? 0;

    /// <summary>Buys a good with its virtual price; an owned lifetime good is not bought again, short funds change nothing.</summary>
    public void StartPurchaseAttempt(string itemId)
    {
        if (!TryGetInventoryFor("StartPurchaseAttempt", itemId, out var inventory)) return;
        var item = inventory.GetItem(itemId);
        if (item is InventoryLifetimeGood && GetItemBalance(itemId) > 0) return;
        try
        {
            inventory.Buy(itemId, string.Empty);
        }
        catch (InventoryInsufficientFundsException)
        {
        }
    }

    public Texture2D? GetCurrencyIcon(string currencyName, eCurrencyIconSizes size) =>
        m_CurrencyIconLookup.TryGetValue(currencyName, out var index) ? m_CurrencyIcons[index].GetCurrencyIcon(size) : null;

    public Texture2D? GetCurrencyIconSmall(string currencyName) => GetCurrencyIcon(currencyName, eCurrencyIconSizes.CURRENCY_ICON_SMALL);
    public Texture2D? GetCurrencyIconMedium(string currencyName) => GetCurrencyIcon(currencyName, eCurrencyIconSizes.CURRENCY_ICON_MEDIUM);
    public Texture2D? GetCurrencyIconLarge(string currencyName) => GetCurrencyIcon(currencyName, eCurrencyIconSizes.CURRENCY_ICON_LARGE);
}
