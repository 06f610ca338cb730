namespace Zorvane.Platform;

/// <summary>
/// The inventory package of virtual currencies and goods. It is initialised with a catalogue, keeps the balances
/// and the equipped goods in its own persistent storage, and reports every change through its events. Its events
/// reach their handlers on the main thread, in the order of the changes, never during the call that caused them.
/// </summary>
public interface IInventoryPackage
{
    /// <summary>The package has registered a catalogue and read its stored balances.</summary>
    event Action Initialised;

    /// <summary>A currency's balance changed: the currency, its new balance and the amount added (negative when taken).</summary>
    event Action<InventoryCurrency, int, int> CurrencyBalanceChanged;

    /// <summary>A good's balance changed: the good, its new balance and the amount added (negative when taken).</summary>
    event Action<InventoryGood, int, int> GoodBalanceChanged;

    /// <summary>A good was equipped; any other good of its category was unequipped with it.</summary>
    event Action<InventoryEquippableGood> GoodEquipped;

    /// <summary>An item was bought with its price in another virtual item: the item and the payload given to <see cref="Buy"/>.</summary>
    event Action<InventoryPurchasable, string> ItemPurchased;

    /// <summary>Registers the catalogue's items and categories and reads the stored balances; raises <see cref="Initialised"/>.</summary>
    void Initialise(IInventoryCatalogue catalogue);

    /// <summary>The balance of an item; 0, with a warning, for an id the catalogue does not know.</summary>
    int GetBalance(string itemId);

    /// <summary>
    /// Gives an amount of an item; raises <see cref="InventoryItemNotFoundException"/> for an unknown id. False when the
    /// package could not keep the change (its storage refused the write), so the change was not made; true when it was,
    /// or when there was none to make.
    /// </summary>
    bool Give(string itemId, int amount);

    /// <summary>Takes an amount of an item, never below 0; raises <see cref="InventoryItemNotFoundException"/> for an unknown id.</summary>
    void Take(string itemId, int amount);

    /// <summary>
    /// Buys an item with its price in another virtual item: takes the price from the paying item and gives the item.
    /// Raises <see cref="InventoryInsufficientFundsException"/> when the payer's balance is short and
    /// <see cref="InventoryItemNotFoundException"/> for an unknown id.
    /// </summary>
    void Buy(string itemId, string payload);

    /// <summary>Equips an owned good and unequips the other goods of its category.</summary>
    void Equip(string itemId);

    /// <summary>Whether a good is equipped; false, with a warning, for an id the catalogue does not know.</summary>
    bool IsEquipped(string itemId);

    /// <summary>The catalogue's item with that id; raises <see cref="InventoryItemNotFoundException"/> when there is none.</summary>
    InventoryItem GetItem(string itemId);

    /// <summary>The registered categories, in catalogue order.</summary>
    IReadOnlyList<InventoryCategory> GetCategories();
}

public static partial class Platform
{
    public static IInventoryPackage? Inventory { get; set; }
}
