/*
 * Serves tests as an inventory whose stored balances and announced changes are independent: With
 * seeds what GetBalance reads, while Raise only notifies CurrencyBalanceChanged listeners. The
 * catalogue, purchase and equipment operations throw NotSupportedException.
 */
using Zorvane.Platform;

namespace Game.Tests.Support;

/// <summary>An inventory package with fixed balances that raises currency-balance events on demand.</summary>
public sealed class FakeInventory : IInventoryPackage
{
    private readonly Dictionary<string, int> m_Balances = new(StringComparer.Ordinal);

    /// <summary>
    /// The empty accessors accept a subscription but keep no handler, so listeners to this event
    /// are never called.
    /// </summary>
    public event Action Initialised { add { } remove { } }
    public event Action<InventoryCurrency, int, int>? CurrencyBalanceChanged;
    public event Action<InventoryGood, int, int> GoodBalanceChanged { add { } remove { } }
    public event Action<InventoryEquippableGood> GoodEquipped { add { } remove { } }
    public event Action<InventoryPurchasable, string> ItemPurchased { add { } remove { } }

    /// <summary>
    /// The event is null without handlers, hence the 0; a handler added twice counts twice.
    /// </summary>
    public int Subscribers => CurrencyBalanceChanged?.GetInvocationList().Length ?? 0;

    public FakeInventory With(string itemId, int balance)
    {
        m_Balances[itemId] = balance;
        return this;
    }

    /// <summary>
    /// Leaves the stored balance alone: after With("a", 5), Raise("a", 8, 3) reports 8 but
    /// GetBalance("a") still returns 5.
    /// </summary>
    public void Raise(string currency, int balance, int amountAdded) =>
        CurrencyBalanceChanged?.Invoke(new InventoryCurrency(currency, string.Empty, currency), balance, amountAdded);

    /// <summary>
    /// An id that was never seeded reads as 0.
    /// </summary>
    public int GetBalance(string itemId) => m_Balances.GetValueOrDefault(itemId);

    public void Initialise(IInventoryCatalogue catalogue) => throw new NotSupportedException();
    public bool Give(string itemId, int amount) => throw new NotSupportedException();
    public void Take(string itemId, int amount) => throw new NotSupportedException();
    public void Buy(string itemId, string payload) => throw new NotSupportedException();
    public void Equip(string itemId) => throw new NotSupportedException();
    public bool IsEquipped(string itemId) => throw new NotSupportedException();
    public InventoryItem GetItem(string itemId) => throw new NotSupportedException();
    public IReadOnlyList<InventoryCategory> GetCategories() => throw new NotSupportedException();
}
