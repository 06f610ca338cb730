using Zorvane.Platform;

namespace Zorvane.Store;

/// <summary>The mirror of one good that is owned or not.</summary>
public class cSimpleStoreItem : cInventoryMonitor
{
    public enum EventType
    {
        ALREADY_GAINED = 0,
        NEWLY_GAINED = 1,
        NEWLY_LOST = 2,
    }

    public delegate void Observer(EventType eventType);

    public readonly string itemID;
    private bool owned;
    private Observer observers = delegate { };

    public cSimpleStoreItem(string itemID) => this.itemID = itemID;

    /// <summary>Whether the good's balance is above 0; false until the package has initialised.</summary>
    public bool Owned => owned;

    /// <summary>Adds an observer; once connected and owned it first hears <see cref="EventType.ALREADY_GAINED"/>.</summary>
    public void Subscribe(Observer observer)
    {
        if (connectedToStore && owned) observer(EventType.ALREADY_GAINED);
        observers += observer;
    }

    // The empty first callback stays in the list, so it never becomes empty.
    public void Unsubscribe(Observer observer) => observers = (observers - observer)!;

    protected override void ConnectToStore()
    {
        Inventory.GoodBalanceChanged += onGoodBalanceChanged;
        owned = Inventory.GetBalance(itemID) > 0;
        if (owned) observers(EventType.ALREADY_GAINED);
    }

    private void onGoodBalanceChanged(InventoryGood good, int balance, int amountAdded)
    {
        if (!string.Equals(good.ItemId, itemID, StringComparison.Ordinal)) return;
        owned = balance > 0;
        if (balance > 0 && amountAdded >= balance) observers(EventType.NEWLY_GAINED);
        else if (balance <= 0 && amountAdded < balance) observers(EventType.NEWLY_LOST);
    }
}
