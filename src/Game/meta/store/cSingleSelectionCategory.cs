using Zorvane.Platform;

namespace Zorvane.Store;

/// <summary>
/// The mirror of one category of equippable goods: which goods are unlocked (a balance above 0, and always the
/// starting item) and which one is selected. The selection follows the package's equipped good.
/// </summary>
public class cSingleSelectionCategory : cInventoryMonitor
{
    public enum EventType
    {
        ALREADY_UNLOCKED = 0,
        NEWLY_UNLOCKED = 1,
        NEWLY_LOCKED = 2,
        ALREADY_SELECTED = 3,
        NEWLY_SELECTED = 4,
    }

    public delegate void Observer(EventType eventType, string itemId);

    private InventoryCategory category;
    private string? startingItemId;
    private string? selectedItemId;
    private string? equippedItemId;
    private Observer observers = delegate { };

    public cSingleSelectionCategory(InventoryCategory category) => this.category = category;

    /// <summary>Adds an observer; once connected it first hears the unlocked goods and then the selection.</summary>
    public void Subscribe(Observer observer)
    {
        if (connectedToStore) Replay(observer);
        observers += observer;
    }

    // The empty first callback stays in the list, so it never becomes empty.
    public void Unsubscribe(Observer observer) => observers = (observers - observer)!;

    /// <summary>The good every player owns and starts with; setting it gives and selects it when needed.</summary>
    public string? StartingItem
    {
        get => startingItemId;
        set
        {
            if (string.Equals(value, startingItemId, StringComparison.Ordinal)) return;
            if (connectedToStore && startingItemId is not null && Inventory.GetBalance(startingItemId) <= 0)
                observers(EventType.NEWLY_LOCKED, startingItemId);
            startingItemId = value;
            if (connectedToStore) ProvideStartingItem(true);
        }
    }

    public string? SelectedItem => selectedItemId;

    /// <summary>Asks the package to equip a good; the selection changes when the package reports it equipped.</summary>
    public void Select(string itemId)
    {
        if (!CheckStoreConnection()) return;
        if (!category.Contains(itemId)) Log.Error("Item " + itemId + " not found in category " + category.Name);
        else if (Inventory.GetBalance(itemId) <= 0) Log.Error("Item " + itemId + " in category " + category.Name + " is locked");
        Inventory.Equip(itemId);
    }

    protected override void ConnectToStore()
    {
        category = GetUpdatedCategory(category);
        Inventory.GoodBalanceChanged += onGoodBalanceChanged;
        Inventory.GoodEquipped += onGoodEquipped;
        var goods = category.GoodIds;
        for (int i = 0; i < goods.Count; i++)
        {
            if (!Inventory.IsEquipped(goods[i])) continue;
            selectedItemId = equippedItemId = goods[i];
            break;
        }
        ProvideStartingItem(false);
        Replay(observers);
    }

    private bool IsUnlocked(string itemId) =>
        string.Equals(itemId, startingItemId, StringComparison.Ordinal) || Inventory.GetBalance(itemId) > 0;

    private void Replay(Observer observer)
    {
        var goods = category.GoodIds;
        for (int i = 0; i < goods.Count; i++)
            if (IsUnlocked(goods[i])) observer(EventType.ALREADY_UNLOCKED, goods[i]);
        if (selectedItemId is not null) observer(EventType.ALREADY_SELECTED, selectedItemId);
    }

    /// <summary>Gives the starting item when it is not owned and selects it when nothing is selected.</summary>
    private void ProvideStartingItem(bool notify)
    {
        if (startingItemId is null || !category.Contains(startingItemId)) return;
        var itemId = startingItemId;
        int balance = Inventory.GetBalance(itemId);
        if (balance <= 0)
        {
            Inventory.Give(itemId, 1);
            if (notify) observers(EventType.NEWLY_UNLOCKED, itemId);
        }
        if (selectedItemId is not null) return;
        selectedItemId = itemId;
        // A good just given is equipped once the package reports its balance (see onGoodBalanceChanged).
        if (balance > 0) Inventory.Equip(itemId);
        if (notify) observers(EventType.NEWLY_SELECTED, itemId);
    }

    private void onGoodBalanceChanged(InventoryGood good, int balance, int amountAdded)
    {
        var itemId = good.ItemId;
        if (!category.Contains(itemId)) return;
        if (!string.Equals(itemId, startingItemId, StringComparison.Ordinal))
        {
            if (balance > 0 && amountAdded >= balance) observers(EventType.NEWLY_UNLOCKED, itemId);
            else if (balance <= 0 && amountAdded < balance) observers(EventType.NEWLY_LOCKED, itemId);
        }
        if (balance > 0 && equippedItemId is null && string.Equals(itemId, selectedItemId, StringComparison.Ordinal)) Inventory.Equip(itemId);
    }

    private void onGoodEquipped(InventoryEquippableGood good)
    {
        var itemId = good.ItemId;
        if (!category.Contains(itemId) || string.Equals(itemId, equippedItemId, StringComparison.Ordinal)) return;
        equippedItemId = itemId;
        if (string.Equals(itemId, selectedItemId, StringComparison.Ordinal)) return;
        selectedItemId = itemId;
        observers(EventType.NEWLY_SELECTED, itemId);
    }
}
