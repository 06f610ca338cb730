namespace Zorvane.Platform;

/// <summary>The inventory package of virtual currencies and goods, as the store facade reaches it.</summary>
public interface IInventoryPackage
{
    /// <summary>The balance of an item; 0 for an id the catalogue does not know.</summary>
    int GetBalance(string itemId);

    /// <summary>Raised after a currency's balance has changed and been stored: the currency id, its new balance and the amount added.</summary>
    event Action<string, int, int>? CurrencyBalanceChanged;
}

public static partial class Platform
{
    public static IInventoryPackage? Inventory { get; set; }
}
