using System.Reflection;
using Engine;
using Zorvane.Platform;

namespace Device.Inventory;

/// <summary>
/// The inventory package: the catalogue it was initialised with, the balances and equipped goods in its own file in
/// the persistent-data folder, and its events. Every change is written to the file first; only a change that has
/// reached the file is kept and announced. Events wait in a queue and are delivered in order at the start of the next
/// frame, through a native message to the package's event object, so no handler runs inside the call that caused it
/// and an event raised by a handler waits for the frame after.
/// </summary>
public sealed class InventoryPackage : IInventoryPackage
{
    public const string FileName = "inventory.json";

    /// <summary>The most bytes the file may hold: far more than any catalogue's balances take; a larger file is set aside.</summary>
    public const int MaxFileBytes = 1024 * 1024;
    public const string EventObjectName = "InventoryEvents";
    internal const string DeliverMethodName = "DeliverInventoryEvents";

    private readonly Dictionary<string, InventoryItem> m_Items = new(StringComparer.Ordinal);
    private readonly List<InventoryCategory> m_Categories = new();
    private readonly List<PendingEvent> m_Pending = new();
    private readonly List<PendingEvent> m_Staged = new();
    private InventoryState m_State = new();
    private InventoryState? m_Before;
    private string? m_FilePath;
    private SceneObject? m_EventObject;
    private bool m_DeliveryRequested;
    private bool m_Delivering;

    public event Action? Initialised;
    public event Action<InventoryCurrency, int, int>? CurrencyBalanceChanged;
    public event Action<InventoryGood, int, int>? GoodBalanceChanged;
    public event Action<InventoryEquippableGood>? GoodEquipped;
    public event Action<InventoryPurchasable, string>? ItemPurchased;

    /// <summary>Whether a catalogue has been registered.</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>The version of the catalogue registered last.</summary>
    public int CatalogueVersion { get; private set; }

    /// <summary>The package's file, once it is initialised.</summary>
    public string? FilePath => m_FilePath;

    /// <summary>Number of events waiting for the next frame.</summary>
    public int PendingEvents => m_Pending.Count;

    public void Initialise(IInventoryCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        m_Items.Clear();
        m_Categories.Clear();
        foreach (var currency in catalogue.GetCurrencies()) Register(currency);
        foreach (var good in catalogue.GetGoods()) Register(good);
        foreach (var pack in catalogue.GetCurrencyPacks()) Register(pack);
        m_Categories.AddRange(catalogue.GetCategories());
        CatalogueVersion = catalogue.GetVersion();
        // The stored ids are judged against the catalogue, so the file is read once it is registered.
        if (m_FilePath is null)
        {
            m_FilePath = Path.Combine(Application.persistentDataPath, FileName);
            m_State = InventoryState.Load(m_FilePath, m_Items.Keys, CatalogueVersion);
        }
        if (m_State.Version != 0 && m_State.Version != CatalogueVersion)
            Log.Info(FormattableString.Invariant($"Inventory: catalogue version {CatalogueVersion}, stored balances from version {m_State.Version}"));
        IsInitialised = true;
        Enqueue(new PendingEvent(EventKind.Initialised, null, 0, 0, null));
    }

    private void Register(InventoryItem item)
    {
        if (!m_Items.TryAdd(item.ItemId, item)) Log.Error("Inventory: the catalogue lists '" + item.ItemId + "' twice; the first one is kept");
    }

    public int GetBalance(string itemId)
    {
        if (!m_Items.ContainsKey(itemId))
        {
            Log.Warning("Inventory: balance of unknown item '" + itemId + "' is 0");
            return 0;
        }
        return m_State.Balance(itemId);
    }

    public InventoryItem GetItem(string itemId) =>
        m_Items.TryGetValue(itemId, out var item) ? item : throw new InventoryItemNotFoundException(itemId);

    public IReadOnlyList<InventoryCategory> GetCategories() => m_Categories;

    public bool Give(string itemId, int amount)
    {
        var item = GetItem(itemId);
        if (!IsValidAmount(itemId, amount)) return true;
        Begin();
        Add(item, amount);
        return Commit();
    }

    public void Take(string itemId, int amount)
    {
        var item = GetItem(itemId);
        if (!IsValidAmount(itemId, amount)) return;
        int balance = m_State.Balance(itemId);
        if (amount > balance) Log.Warning(FormattableString.Invariant($"Inventory: taking {amount} of '{itemId}' from a balance of {balance}; it stops at 0"));
        Begin();
        SetBalance(item, balance - Math.Min(amount, balance));
        Commit();
    }

    public void Buy(string itemId, string payload)
    {
        var item = GetItem(itemId);
        if (item is not InventoryPurchasable { Price: { } price } purchasable)
        {
            Log.Warning("Inventory: '" + itemId + "' has no price in a virtual item and cannot be bought here");
            return;
        }
        if (item is InventoryLifetimeGood && m_State.Balance(itemId) > 0)
        {
            Log.Warning("Inventory: '" + itemId + "' is already owned");
            return;
        }
        var payer = GetItem(price.PayingItemId);
        int funds = m_State.Balance(payer.ItemId);
        if (funds < price.Amount) throw new InventoryInsufficientFundsException(payer.ItemId, funds, price.Amount);
        Begin();
        if (price.Amount > 0) SetBalance(payer, funds - price.Amount);
        Add(item, 1);
        m_Staged.Add(new PendingEvent(EventKind.Purchased, purchasable, 0, 0, payload ?? string.Empty));
        Commit();
    }

    public void Equip(string itemId)
    {
        if (!m_Items.TryGetValue(itemId, out var item) || item is not InventoryEquippableGood good)
        {
            Log.Warning("Inventory: '" + itemId + "' is not an equippable good and cannot be equipped");
            return;
        }
        if (m_State.Balance(itemId) <= 0)
        {
            Log.Warning("Inventory: '" + itemId + "' is not owned and cannot be equipped");
            return;
        }
        if (m_State.Equipped.Contains(itemId)) return;
        Begin();
        var category = CategoryOf(itemId);
        if (category is not null)
        {
            for (int i = 0; i < category.GoodIds.Count; i++) m_State.Equipped.Remove(category.GoodIds[i]);
        }
        m_State.Equipped.Add(itemId);
        m_Staged.Add(new PendingEvent(EventKind.Equipped, good, 0, 0, null));
        Commit();
    }

    public bool IsEquipped(string itemId)
    {
        if (!m_Items.ContainsKey(itemId))
        {
            Log.Warning("Inventory: unknown item '" + itemId + "' is not equipped");
            return false;
        }
        return m_State.Equipped.Contains(itemId);
    }

    private InventoryCategory? CategoryOf(string itemId)
    {
        for (int i = 0; i < m_Categories.Count; i++)
            if (m_Categories[i].Contains(itemId)) return m_Categories[i];
        return null;
    }

    private static bool IsValidAmount(string itemId, int amount)
    {
        if (amount >= 0) return amount > 0;
        Log.Warning(FormattableString.Invariant($"Inventory: a negative amount ({amount}) of '{itemId}' is ignored"));
        return false;
    }

    /// <summary>Adds to a balance: a lifetime good is owned or not, a pack gives its currency, the rest add up.</summary>
    private void Add(InventoryItem item, int amount)
    {
        if (item is InventoryCurrencyPack pack)
        {
            Add(GetItem(pack.CurrencyId), (int)Math.Min(int.MaxValue, (long)pack.CurrencyAmount * amount));
            return;
        }
        int balance = m_State.Balance(item.ItemId);
        SetBalance(item, item is InventoryLifetimeGood ? 1 : (int)Math.Min(int.MaxValue, (long)balance + amount));
    }

    /// <summary>Sets a balance and stages its event; a good that is no longer owned is no longer equipped.</summary>
    private void SetBalance(InventoryItem item, int balance)
    {
        int before = m_State.Balance(item.ItemId);
        if (balance == before) return;
        m_State.Balances[item.ItemId] = balance;
        if (balance <= 0) m_State.Equipped.Remove(item.ItemId);
        m_Staged.Add(new PendingEvent(EventKind.Balance, item, balance, balance - before, null));
    }

    private void Begin()
    {
        m_Before = m_State.Copy();
        m_Staged.Clear();
    }

    /// <summary>
    /// Writes the changed state; on success its events join the queue, on failure the state goes back. False when the
    /// change was not made.
    /// </summary>
    private bool Commit()
    {
        if (m_Staged.Count == 0) return true;
        if (m_State.ReadFailed)
        {
            m_State = m_Before!;
            m_Staged.Clear();
            Log.Error("Inventory: " + m_FilePath + " could not be read at start and is kept; the change was not made");
            return false;
        }
        try
        {
            m_State.Version = CatalogueVersion;
            m_State.Save(m_FilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_State = m_Before!;
            m_Staged.Clear();
            Log.Error("Inventory: could not write " + m_FilePath + " (" + e.Message + "); the change was not made");
            return false;
        }
        for (int i = 0; i < m_Staged.Count; i++) Enqueue(m_Staged[i]);
        m_Staged.Clear();
        return true;
    }

    private void Enqueue(PendingEvent pending)
    {
        m_Pending.Add(pending);
        if (m_DeliveryRequested && EngineObject.IsAlive(m_EventObject)) return;
        if (!EngineObject.IsAlive(m_EventObject))
        {
            m_EventObject = new SceneObject(EventObjectName);
            SceneManager.KeepAlive(m_EventObject);
            m_EventObject.AddComponent<InventoryEventRelay>().Package = this;
        }
        m_DeliveryRequested = true;
        NativeMessages.Send(EventObjectName, DeliverMethodName, null);
    }

    /// <summary>Delivers the events queued before this call, in order; each handler is isolated from the others.</summary>
    internal void DeliverPending()
    {
        if (m_Delivering) return;
        m_Delivering = true;
        m_DeliveryRequested = false;
        int count = m_Pending.Count;
        try
        {
            for (int i = 0; i < count; i++) Raise(m_Pending[i]);
        }
        finally
        {
            m_Pending.RemoveRange(0, count);
            m_Delivering = false;
        }
    }

    private void Raise(in PendingEvent pending)
    {
        switch (pending.Kind)
        {
            case EventKind.Initialised: Invoke(Initialised); break;
            case EventKind.Balance when pending.Item is InventoryCurrency currency: Invoke(CurrencyBalanceChanged, currency, pending.Balance, pending.AmountAdded); break;
            case EventKind.Balance: Invoke(GoodBalanceChanged, pending.Item, pending.Balance, pending.AmountAdded); break;
            case EventKind.Equipped: Invoke(GoodEquipped, pending.Item); break;
            case EventKind.Purchased: Invoke(ItemPurchased, pending.Item, pending.Payload); break;
        }
    }

    private static void Invoke(Delegate? handlers, params object?[] arguments)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { handler.DynamicInvoke(arguments); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        }
    }

    private enum EventKind { Initialised, Balance, Equipped, Purchased }

    // A class, so that the event lists run on the precompiled code of lists of references.
    private sealed record PendingEvent(EventKind Kind, InventoryItem? Item, int Balance, int AmountAdded, string? Payload);
}

/// <summary>The package's event object: it receives the package's native message and hands the queued events out.</summary>
internal sealed class InventoryEventRelay : Component
{
    internal InventoryPackage? Package { get; set; }

    [NativeCallback]
    private void DeliverInventoryEvents() => Package?.DeliverPending();
}
