using Zorvane.Platform;

namespace Zorvane.Store;

/// <summary>
/// The mirror of one currency balance. The balance it reports is the package's balance plus what the game has
/// collected and not yet handed over, plus what it has handed over and the package has not yet confirmed. It also
/// tops the currency up to a starting amount once, counting what it gave in a marker currency.
/// </summary>
public class cCurrencyDealer : cInventoryMonitor
{
    public enum EventType
    {
        /// <summary>A balance to show at once.</summary>
        OPENING_BALANCE = 0,
        /// <summary>A change of the balance.</summary>
        UPDATED_BALANCE = 1,
    }

    public delegate void Observer(EventType eventType, int value);

    public readonly string currencyID;
    protected int startingAmount;
    protected int persistedAmount;
    protected int collectedAmount;
    protected int collectionDeposit;
    private Observer observers = delegate { };

    public cCurrencyDealer(string currencyID) => this.currencyID = currencyID;

    public virtual int BalanceToReport() => persistedAmount + collectedAmount + collectionDeposit;

    /// <summary>Adds an observer; once connected it first hears the opening balance.</summary>
    public void Subscribe(Observer observer)
    {
        if (connectedToStore) observer(EventType.OPENING_BALANCE, BalanceToReport());
        observers += observer;
    }

    // The empty first callback stays in the list, so it never becomes empty.
    public void Unsubscribe(Observer observer) => observers = (observers - observer)!;

    /// <summary>
    /// How much of the currency the player must have been given in total at least. The app flow sets it from its
    /// initial-coins tweakable; a change tops the balance up at once when connected, otherwise at connection.
    /// </summary>
    public int StartingAmount
    {
        get => startingAmount;
        set
        {
            if (value == startingAmount) return;
            startingAmount = value;
            if (connectedToStore) ProvideStartingAmount(true);
        }
    }

    public int PersistedBalance => persistedAmount;

    /// <summary>Gathers an amount that is handed to the package later by <see cref="DepositCollected"/>.</summary>
    public void Collect(int amount)
    {
        if (amount == 0) return;
        collectedAmount += amount;
        if (connectedToStore) observers(EventType.UPDATED_BALANCE, BalanceToReport());
    }

    public void DepositCollected(string why)
    {
        if (!CheckStoreConnection() || collectedAmount == 0) return;
        int amount = collectedAmount;
        collectionDeposit = amount;
        collectedAmount = 0;
        Give(amount, why);
    }

    public void DepositReward(int amount, string why)
    {
        if (CheckStoreConnection()) Give(amount, why);
    }

    public void Draw(int amount, string why)
    {
        if (CheckStoreConnection()) Main.ZorStoreManager!.TakeItem(currencyID, amount, why);
    }

    private void Give(int amount, string why) => Main.ZorStoreManager!.GiveItemForFree(currencyID, amount, why, false);

    protected override void ConnectToStore()
    {
        Inventory.CurrencyBalanceChanged += onCurrencyBalanceChanged;
        persistedAmount = Inventory.GetBalance(currencyID);
        ProvideStartingAmount(false);
        observers(EventType.OPENING_BALANCE, BalanceToReport());
    }

    /// <summary>Gives what is missing of the starting amount, and the same amount of the marker that counts it.</summary>
    private void ProvideStartingAmount(bool notify)
    {
        if (startingAmount <= 0) return;
        var markerId = currencyID + "_starting";
        int given = Inventory.GetBalance(markerId);
        if (given >= startingAmount) return;
        int topUp = startingAmount - given;
        collectionDeposit += topUp;
        Main.ZorStoreManager!.GiveItemForFree(currencyID, topUp, string.Empty, false);
        Main.ZorStoreManager!.GiveItemForFree(markerId, topUp, string.Empty, false);
        if (notify) observers(EventType.OPENING_BALANCE, BalanceToReport());
    }

    private void onCurrencyBalanceChanged(InventoryCurrency currency, int balance, int amountAdded)
    {
        if (!string.Equals(currency.ItemId, currencyID, StringComparison.Ordinal)) return;
        int reported = BalanceToReport();
        persistedAmount = balance;
        collectionDeposit = 0;
        if (BalanceToReport() != reported) observers(EventType.UPDATED_BALANCE, BalanceToReport());
    }
}

/// <summary>A currency mirror whose reported balance stops at a limit.</summary>
public class cBoundedCurrencyDealer : cCurrencyDealer
{
    public readonly int Limit;

    public cBoundedCurrencyDealer(string currencyID, int limit) : base(currencyID) => Limit = limit;

    public override int BalanceToReport() => Math.Min(Limit, persistedAmount + collectedAmount + collectionDeposit);

    /// <summary>How much more the package's balance may take before it reaches the limit.</summary>
    public int ToLimit => Math.Max(0, Limit - persistedAmount);
}
