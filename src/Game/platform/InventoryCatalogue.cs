namespace Zorvane.Platform;

/// <summary>What the inventory package is initialised with: a version and the virtual items, grouped by kind.</summary>
public interface IInventoryCatalogue
{
    int GetVersion();
    IReadOnlyList<InventoryCurrency> GetCurrencies();
    IReadOnlyList<InventoryGood> GetGoods();
    IReadOnlyList<InventoryCurrencyPack> GetCurrencyPacks();
    IReadOnlyList<InventoryCategory> GetCategories();
}

/// <summary>A virtual item of the catalogue: a name, a description and the id it is stored under.</summary>
public abstract class InventoryItem(string name, string description, string itemId)
{
    public string Name { get; } = name;
    public string Description { get; } = description;
    public string ItemId { get; } = itemId;

    public override string ToString() => ItemId;
}

/// <summary>A virtual currency; any balance from 0 up.</summary>
public sealed class InventoryCurrency(string name, string description, string itemId) : InventoryItem(name, description, itemId);

/// <summary>A price in a virtual item: the id of the paying item and the amount of it.</summary>
public sealed record InventoryPrice(string PayingItemId, int Amount);

/// <summary>An item that can be bought; <see cref="Price"/> is null when it has no price in a virtual item.</summary>
public abstract class InventoryPurchasable(string name, string description, string itemId, InventoryPrice? price)
    : InventoryItem(name, description, itemId)
{
    public InventoryPrice? Price { get; } = price;
}

/// <summary>A virtual good.</summary>
public abstract class InventoryGood(string name, string description, string itemId, InventoryPrice? price)
    : InventoryPurchasable(name, description, itemId, price);

/// <summary>A good that is owned or not: its balance is 0 or 1.</summary>
public class InventoryLifetimeGood(string name, string description, string itemId, InventoryPrice? price)
    : InventoryGood(name, description, itemId, price);

/// <summary>A lifetime good that can be equipped; at most one good of its category is equipped at a time.</summary>
public sealed class InventoryEquippableGood(string name, string description, string itemId, InventoryPrice? price)
    : InventoryLifetimeGood(name, description, itemId, price);

/// <summary>A good that is used up one at a time; any balance from 0 up.</summary>
public sealed class InventorySingleUseGood(string name, string description, string itemId, InventoryPrice? price)
    : InventoryGood(name, description, itemId, price);

/// <summary>A pack that gives an amount of a currency when it is bought or given.</summary>
public sealed class InventoryCurrencyPack(string name, string description, string itemId, InventoryPrice? price, string currencyId, int currencyAmount)
    : InventoryPurchasable(name, description, itemId, price)
{
    public string CurrencyId { get; } = currencyId;
    public int CurrencyAmount { get; } = currencyAmount;
}

/// <summary>A named group of goods, by id.</summary>
public sealed class InventoryCategory(string name, IReadOnlyList<string> goodIds)
{
    public string Name { get; } = name;
    public IReadOnlyList<string> GoodIds { get; } = goodIds;

    public bool Contains(string itemId)
    {
        for (int i = 0; i < GoodIds.Count; i++)
            if (string.Equals(GoodIds[i], itemId, StringComparison.Ordinal)) return true;
        return false;
    }

    public override string ToString() => Name;
}

/// <summary>The catalogue has no item with the id asked for.</summary>
public sealed class InventoryItemNotFoundException(string itemId)
    : Exception("Virtual item '" + itemId + "' is not in the inventory catalogue.")
{
    public string ItemId { get; } = itemId;
}

/// <summary>The paying item's balance is below the price.</summary>
public sealed class InventoryInsufficientFundsException(string payingItemId, int balance, int price)
    : Exception(FormattableString.Invariant($"Insufficient funds: {balance} of '{payingItemId}', {price} needed."))
{
    public string PayingItemId { get; } = payingItemId;
}
