namespace Zorvane.Platform;

/// <summary>The inventory package of virtual currencies and goods, as the store facade reaches it.</summary>
public interface IInventoryPackage
{
    /// <summary>The balance of an item; 0 for an id the catalogue does not know.</summary>
    int GetBalance(string itemId);
}

public static partial class Platform
{
    public static IInventoryPackage? Inventory { get; set; }
}
