using Zorvane.Platform;

namespace Zorvane.Store;

/// <summary>
/// The base of every mirror of inventory state. A mirror subscribes to the package's initialised event when it is
/// made and connects the first time that event arrives; a second initialised event changes nothing.
/// </summary>
public abstract class cInventoryMonitor
{
    protected bool connectedToStore;

    protected cInventoryMonitor()
    {
        var inventory = Platform.Platform.Inventory;
        if (inventory is not null) inventory.Initialised += onStoreInitialized;
    }

    /// <summary>The installed package; mirrors only reach it once it has reported its initialisation.</summary>
    protected static IInventoryPackage Inventory =>
        Platform.Platform.Inventory ?? throw new InvalidOperationException("No inventory package is installed.");

    /// <summary>Subscribes to the package's change events and sends observers the current state.</summary>
    protected abstract void ConnectToStore();

    private void onStoreInitialized()
    {
        if (connectedToStore) return;
        Inventory.Initialised -= onStoreInitialized;
        connectedToStore = true;
        ConnectToStore();
    }

    /// <summary>True when connected; otherwise logs "Store not initialized".</summary>
    public bool CheckStoreConnection()
    {
        if (connectedToStore) return true;
        Log.Error("Store not initialized");
        return false;
    }

    /// <summary>The package's registered category of the same name, or the given one when the package has none.</summary>
    public static InventoryCategory GetUpdatedCategory(InventoryCategory category)
    {
        var categories = Inventory.GetCategories();
        for (int i = 0; i < categories.Count; i++)
            if (string.Equals(categories[i].Name, category.Name, StringComparison.Ordinal)) return categories[i];
        return category;
    }
}
