namespace Zorvane.Store;

/// <summary>The base of every mirror of inventory state.</summary>
public abstract class cInventoryMonitor
{
}

/// <summary>The mirror of one currency balance.</summary>
public class cCurrencyDealer(string itemId) : cInventoryMonitor
{
    public string m_ItemId { get; } = itemId;
}

/// <summary>The mirror of one currency balance that cannot rise above a limit.</summary>
public class cBoundedCurrencyDealer(string itemId, int limit) : cCurrencyDealer(itemId)
{
    public int m_Limit { get; } = limit;
}

/// <summary>The mirror of one owned good.</summary>
public class cSimpleStoreItem(string itemId) : cInventoryMonitor
{
    public string m_ItemId { get; } = itemId;
}

/// <summary>The mirror of one category of equippable goods.</summary>
public class cSingleSelectionCategory : cInventoryMonitor
{
}
