using System.Globalization;
using System.Text;

namespace Zorvane.Store;

/// <summary>
/// A gift of inventory items kept whole across a kill. The items go to the inventory package, which keeps them in its
/// own file, and what the gift is for (a reward count, a rating) to the preference store, so no single write holds
/// both: before the items are given, a record of the gift (the items left and the balance each is to find before it)
/// is flushed with the rest of the store, once for all the items, and the record goes once the last is given. A start
/// that finds the record (the app was killed in between) tells from the balances which items arrived and gives what is
/// left, so a kill at any moment neither loses the gift nor gives it twice; an item the inventory refuses to write stays
/// in the record for a later start. The record is read as no more than a part of its owner's gift: anything else is
/// dropped with a line.
/// </summary>
/// <remarks>
/// Every gift kept this way is judged by the same balances, so one gift's items arriving could make another's that did
/// not arrive pass for given. Before a gift gives anything, every other record that still holds balances is judged
/// against the balances of the moment and kept as the items it has left, none of them given (a record without
/// balances says that none of its items was given); the flush before the items puts that on the disk.
/// </remarks>
public sealed class PendingGift
{
    /// <summary>
    /// The execution order of the components that complete a gift cut short when they start: after the store facade,
    /// whose start has the inventory read its stored balances, which the records are judged by.
    /// </summary>
    public const int CompletionOrder = 1;

    /// <summary>One item of a gift: the reward it comes from (its index in its owner's list), the item and the amount.</summary>
    public readonly record struct Item(int Reward, string ItemId, int Amount);

    /// <summary>The gifts of this app run by their preference keys; a gift made for a key replaces the one before.</summary>
    private static readonly Dictionary<string, PendingGift> s_Gifts = new(StringComparer.Ordinal);

    private readonly string m_Key;
    private readonly string m_Name;
    private readonly string m_Reason;
    private readonly Func<Item, Item?> m_OwnersItem;
    private readonly Func<Item, bool> m_IsGood;
    private readonly Action<Item>? m_Given;

    /// <param name="key">Preference key (text) of the record. Its first line holds, for the first items still to give,
    /// the balance of each one's inventory item that the items before it leave before it is given ("b1,b2,..."; an item
    /// past the last balance is not given yet, a line without any says none is, and a balance past the last item means
    /// nothing); then one line per item still to give, "reward,amount,item id".</param>
    /// <param name="name">What the gift's log lines begin with.</param>
    /// <param name="reason">The reason the items are given with.</param>
    /// <param name="ownersItem">What the owner gives for an item a record names (its own form of it); null when it is no part of the owner's gift.</param>
    /// <param name="isGood">Whether an item of the owner's gift is a good, which a gift gives once and which makes its balance 1.</param>
    /// <param name="given">Called right after each item is given.</param>
    public PendingGift(string key, string name, string reason, Func<Item, Item?> ownersItem, Func<Item, bool> isGood, Action<Item>? given = null)
    {
        m_Key = key;
        m_Name = name;
        m_Reason = reason;
        m_OwnersItem = ownersItem;
        m_IsGood = isGood;
        m_Given = given;
        s_Gifts[key] = this;
    }

    /// <summary>Forgets the gifts of the app run (the owners are gone with it).</summary>
    public static void ResetRunState() => s_Gifts.Clear();

    /// <summary>The owner is gone: its gift is no longer judged with the others.</summary>
    public void Forget()
    {
        if (s_Gifts.TryGetValue(m_Key, out var gift) && gift == this) s_Gifts.Remove(m_Key);
    }

    /// <summary>Whether a record of the gift is kept: items owed or under way.</summary>
    public bool IsPending => Prefs.HasKey(m_Key);

    /// <summary>
    /// Records <paramref name="gift"/> as owed, none of it given, in the preference store without flushing it: it reaches
    /// the disk with the store's next flush, together with whatever the gift is for, set beside it.
    /// </summary>
    public void Owe(List<Item> gift) => Prefs.SetString(m_Key, Record(gift, 0, null));

    /// <summary>
    /// Gives the gift's items from <paramref name="from"/> on, in order. First the record of the gift (the items left and
    /// the balance each is to find before it) is flushed with the rest of the store, once for all the items; once the
    /// last is given the record goes. When the flush fails nothing is given now, and when the inventory refuses an item
    /// the rest waits: the record, saying that none of what is left was given, stays in memory and reaches the disk with
    /// a flush, and a later start gives the rest. Without a store the record stays as it is.
    /// </summary>
    public void Give(cZorStoreManager? store, List<Item> gift, int from = 0)
    {
        if (store is null) return;
        if (from >= gift.Count)
        {
            if (!Prefs.HasKey(m_Key)) return;
            Prefs.DeleteKey(m_Key);
            Prefs.Save();
            return;
        }
        SettleOthers(store);
        Prefs.SetString(m_Key, Record(gift, from, BalancesBefore(store, gift, from)));
        if (!Prefs.Save())
        {
            Prefs.SetString(m_Key, Record(gift, from, null));
            Log.Error(m_Name + ": the gift waits until the preferences can be saved; a later start gives it");
            return;
        }
        for (int k = from; k < gift.Count; k++)
        {
            var item = gift[k];
            if (!store.GiveItemForFree(item.ItemId, item.Amount, m_Reason, false))
            {
                Prefs.SetString(m_Key, Record(gift, k, null));
                Prefs.Save();
                Log.Error(m_Name + ": the inventory did not take " + item.ItemId + "; it and the rest of the gift are given at a later start");
                return;
            }
            m_Given?.Invoke(item);
        }
        Prefs.DeleteKey(m_Key);
        Prefs.Save();
    }

    /// <summary>
    /// A gift whose record is still stored was cut short (or waits for the inventory). Its items are given in order, so
    /// the first whose balance is still the one it was to find before it (an item given changes its balance), or that has
    /// no balance, was not given, nor any after it; those are given now. The record may name only items of the owner's
    /// gift as it would give them: an item that is none, or not in the gift's order, is dropped with a line; a record
    /// that does not read is logged and dropped.
    /// </summary>
    public void Complete(cZorStoreManager? store)
    {
        if (!Prefs.HasKey(m_Key)) return;
        if (store is null)
        {
            Log.Error(m_Name + ": a gift cut short waits for the store");
            return;
        }
        if (!TryJudge(store, out var left))
        {
            Prefs.Save();
            return;
        }
        Log.Info(m_Name + ": completing a gift cut short, " + left.Count.ToString(CultureInfo.InvariantCulture) + " item(s) left to give");
        Give(store, left);
    }

    /// <summary>Judges every other gift's record that still holds balances by the balances now, and keeps it as the items it has left, none given.</summary>
    private void SettleOthers(cZorStoreManager store)
    {
        foreach (var gift in s_Gifts.Values)
        {
            if (gift != this) gift.Settle(store);
        }
    }

    private void Settle(cZorStoreManager store)
    {
        if (!Prefs.HasKey(m_Key)) return;
        var record = Prefs.GetString(m_Key);
        // A record that starts with its line of items holds no balance: none of its items was given.
        if (record.Length > 0 && record[0] == '\n') return;
        if (TryJudge(store, out var left)) Prefs.SetString(m_Key, Record(left, 0, null));
    }

    /// <summary>
    /// The items of the stored record that did not arrive, as the owner gives them; false, the record dropped with a
    /// line, when it does not read.
    /// </summary>
    private bool TryJudge(cZorStoreManager store, out List<Item> left)
    {
        var record = Prefs.GetString(m_Key);
        if (!TryRead(record, out var balancesBefore, out left))
        {
            Log.Error(m_Name + ": the record of a gift cut short does not read and is dropped: " + Shortened(record));
            Prefs.DeleteKey(m_Key);
            return false;
        }
        KeepOwnersItems(left, balancesBefore);
        int from = 0;
        while (from < left.Count && from < balancesBefore.Count && store.GetItemBalance(left[from].ItemId) != balancesBefore[from]) from++;
        left.RemoveRange(0, from);
        return true;
    }

    /// <summary>
    /// The balance each item from <paramref name="from"/> on is to find before it is given: its item's balance now, as
    /// the items before it in the gift leave it (a good becomes owned, a consumable adds its amount).
    /// </summary>
    private int[] BalancesBefore(cZorStoreManager store, List<Item> gift, int from)
    {
        var balances = new int[gift.Count - from];
        var running = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int k = from; k < gift.Count; k++)
        {
            var item = gift[k];
            if (!running.TryGetValue(item.ItemId, out int balance)) balance = store.GetItemBalance(item.ItemId);
            balances[k - from] = balance;
            running[item.ItemId] = m_IsGood(item) ? 1 : Counts.Add(balance, Math.Max(0, item.Amount));
        }
        return balances;
    }

    /// <summary>
    /// Keeps, as the owner gives them, the items of a record that its gift would give as written, and drops the others
    /// with one line for them all: an item the owner's gift has not, a reward not after the one before it (a gift gives
    /// them in list order, each once), or a good the gift already holds. Their balances go with them.
    /// </summary>
    private void KeepOwnersItems(List<Item> gift, List<int> balancesBefore)
    {
        int dropped = 0;
        string? first = null;
        int last = -1;
        for (int k = 0; k < gift.Count;)
        {
            var item = gift[k];
            var owners = item.Reward > last ? m_OwnersItem(item) : null;
            if (owners is { } own && !(m_IsGood(own) && gift.FindIndex(0, k, g => g.ItemId == own.ItemId) >= 0))
            {
                gift[k] = own;
                last = item.Reward;
                k++;
                continue;
            }
            first ??= Shortened(item.Reward.ToString(CultureInfo.InvariantCulture) + "," + item.Amount.ToString(CultureInfo.InvariantCulture) + "," + item.ItemId);
            dropped++;
            gift.RemoveAt(k);
            if (k < balancesBefore.Count) balancesBefore.RemoveAt(k);
        }
        if (dropped > 0)
            Log.Error(m_Name + ": " + dropped.ToString(CultureInfo.InvariantCulture) + " item(s) of the record of a gift cut short are no part of the designer's gift and are dropped, the first: " + first);
    }

    /// <summary>A stored text as a log line shows it: its first 200 characters.</summary>
    private static string Shortened(string text) => text.Length <= 200 ? text : string.Concat(text.AsSpan(0, 200), "...");

    private static string Record(List<Item> gift, int from, int[]? balancesBefore)
    {
        var text = new StringBuilder();
        if (balancesBefore is not null)
        {
            for (int i = 0; i < balancesBefore.Length; i++)
            {
                if (i > 0) text.Append(',');
                text.Append(balancesBefore[i].ToString(CultureInfo.InvariantCulture));
            }
        }
        for (int k = from; k < gift.Count; k++)
        {
            text.Append('\n').Append(gift[k].Reward.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(gift[k].Amount.ToString(CultureInfo.InvariantCulture)).Append(',').Append(gift[k].ItemId);
        }
        return text.ToString();
    }

    private static bool TryRead(string text, out List<int> balancesBefore, out List<Item> gift)
    {
        gift = new List<Item>();
        balancesBefore = new List<int>();
        var lines = text.Split('\n');
        if (lines[0].Length > 0)
        {
            foreach (var field in lines[0].Split(','))
            {
                if (!int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int balance)) return false;
                balancesBefore.Add(balance);
            }
        }
        for (int i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split(',', 3);
            if (fields.Length != 3 || fields[2].Length == 0) return false;
            if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out int reward)) return false;
            if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int amount)) return false;
            gift.Add(new Item(reward, fields[2], amount));
        }
        return true;
    }
}
