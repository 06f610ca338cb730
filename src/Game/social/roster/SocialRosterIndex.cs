using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zorvane.ZVSocial;

/// <summary>
/// Look-ups kept beside the roster's list, so that finding a person by id and walking the people of a service cost
/// a table read instead of a pass over the whole roster: the record holding an account id, the record listing an id
/// among its other ids, and per service the records holding an account of it in roster order.
/// <para>
/// An id maps to the records holding it, each with how often it holds it (an account id, or an id listed by one of its
/// accounts; an account held under two types counts twice), and where each record stands in the roster is kept too,
/// so an id held by several records finds the first of them in roster order without a pass over the list: every
/// answer is the one the pass over the list gives. The roster tells the index of every change it makes (a record
/// added, changed, removed, the list reordered); a record in the roster changed from outside tells it too (an account
/// joining or leaving its account map, an id listed or dropped by one of its accounts, whoever made the edit), and
/// the index moves that record's ids in or out of the tables, so that a change costs the ids it touches.
/// </para>
/// </summary>
internal sealed class SocialRosterIndex
{
    /// <summary>
    /// One id's entry: who holds an account of that id, and who lists it among their other ids. Each is none, the
    /// record that holds (or lists) it once, or, for anything else (several records, or one record more than once),
    /// a <see cref="SharedId"/>. One table holds both, so that an id that is both (a platform record's id that a friend
    /// lists) is one entry to find, and an entry is two references: most ids have one holder, and a small table stays
    /// in the caches longer.
    /// </summary>
    private struct IdEntry
    {
        public object? Accounts;
        public object? Others;
    }

    /// <summary>The records holding an id other than once by one record, each with how often it holds it.</summary>
    private sealed class SharedId
    {
        public readonly List<cSocialPlayer> Records = new(2);
        public readonly List<int> Counts = new(2);

        public SharedId(cSocialPlayer record, int count) => Add(record, count);

        public void Add(cSocialPlayer record, int count)
        {
            Records.Add(record);
            Counts.Add(count);
        }
    }

    private readonly List<cSocialPlayer> m_Roster;
    private readonly Dictionary<string, IdEntry> m_Ids = new(StringComparer.Ordinal);

    /// <summary>Whether the id tables were made; until the first look-up by id, changes leave them to be made then.</summary>
    private bool m_IdsBuilt;

    /// <summary>
    /// Where each record stands in the roster: every record is given a number when it joins (its
    /// <see cref="cSocialPlayer.m_RosterNumber"/>, given again once it has left), <see cref="m_Place"/> holds the place
    /// of each number and <see cref="m_NumberAt"/> the number at each place, kept in step with the list.
    /// </summary>
    private int[] m_Place = new int[16];
    private readonly List<int> m_NumberAt = new();
    private readonly Stack<int> m_FreeNumbers = new();
    private int m_Numbers;

    /// <summary>
    /// The lists of the records holding an account of some types, in roster order, each made when first asked for:
    /// per type with a held bit (0 to 31, indexed by the type's value), for the last asked type without one, and for
    /// the last asked set of types.
    /// </summary>
    private readonly ServiceList?[] m_ByBit = new ServiceList?[32];
    private uint m_ByBitMask;
    private ServiceList? m_OtherType;
    private ServiceList? m_Union;

    /// <summary>
    /// What the roster's sort reads, while current: the records in the order they were read, the account types each
    /// holds, and which of them stands at each place of the roster; and the value each is sorted by for the last
    /// asked value (a board's history slot or highscore), which the records' score slots write as they change. A sort
    /// by the same value reads these few dense arrays instead of every record, which on a long roster lie far apart in
    /// memory, and moves only the records' numbers. Any change the index is told of (a record added, removed or
    /// changed, the list reordered other than by its sort, a record's score tables reshaped) makes them be read again
    /// at the next sort.
    /// </summary>
    private cSocialPlayer?[] m_Read = [];
    private uint[] m_ReadHeld = [];
    private int[] m_ReadNumber = [];
    private int[] m_Listed = [];
    private long[] m_Keys = [];
    private bool m_ReadCurrent;

    private int[] m_Values = [];
    private cSocialPlayerScores?[] m_ValueSlots = [];
    private int m_ValueCount;
    private cSocialPlayer.ValueKey m_ValueKey;
    private bool m_ValuesCurrent;

    /// <summary>Where the local player stands among the records read (-1 when not among them), for the local player found last.</summary>
    private int m_MeAt = -1;
    private cSocialPlayer? m_MeFor;
    private bool m_MeKnown;

    /// <summary>
    /// The records the roster is changing now (each inside a <see cref="Changing"/> scope): their change notices are
    /// accounted for when the change ends. A notice from any other record (one sharing an account with a record being
    /// changed) is not.
    /// </summary>
    private readonly List<cSocialPlayer> m_Changing = new(2);

    public SocialRosterIndex(List<cSocialPlayer> roster) => m_Roster = roster;

    // ---- changes ----

    /// <summary>Appends a record to the roster's list.</summary>
    public void Append(cSocialPlayer record)
    {
        int number = m_FreeNumbers.Count > 0 ? m_FreeNumbers.Pop() : m_Numbers++;
        if (number >= m_Place.Length) Array.Resize(ref m_Place, Math.Max(m_Place.Length * 2, number + 1));
        m_Place[number] = m_Roster.Count;
        m_Roster.Add(record);
        m_NumberAt.Add(number);
        record.m_RosterNumber = number;
        record.m_RosterIndex = this;
        m_ReadCurrent = false;
        if (m_IdsBuilt) Enter(record, +1);
        for (uint kept = m_ByBitMask; kept != 0u; kept &= kept - 1u) m_ByBit[BitOperations.TrailingZeroCount(kept)]!.Appended(record);
        m_OtherType?.Appended(record);
        m_Union?.Appended(record);
    }

    /// <summary>Takes a record out of the roster's list; false when it is not in it.</summary>
    public bool Remove(cSocialPlayer record)
    {
        if (!ReferenceEquals(record.m_RosterIndex, this)) return false;
        int at = m_Place[record.m_RosterNumber];
        Leaving(record);
        m_Roster.RemoveAt(at);
        m_NumberAt.RemoveAt(at);
        for (int i = at; i < m_NumberAt.Count; i++) m_Place[m_NumberAt[i]] = i;
        OrderChanged();
        return true;
    }

    /// <summary>
    /// Takes the first <paramref name="most"/> of the records out of the roster's list in one pass (a record listed
    /// twice counts twice; the ones not in the list are let be). The pass reads the records' numbers, not the
    /// records: on a long roster the records lie far apart in memory.
    /// </summary>
    public void RemoveAll(List<cSocialPlayer> records, int most)
    {
        var leaving = new bool[m_Numbers];
        int first = m_Roster.Count;
        for (int i = 0; i < records.Count && i < most; i++)
        {
            var record = records[i];
            if (!ReferenceEquals(record.m_RosterIndex, this)) continue;
            int number = record.m_RosterNumber;
            if (leaving[number]) continue;
            leaving[number] = true;
            first = Math.Min(first, m_Place[number]);
        }
        if (first == m_Roster.Count) return;
        var roster = CollectionsMarshal.AsSpan(m_Roster);
        var numbers = CollectionsMarshal.AsSpan(m_NumberAt);
        int kept = first;
        for (int i = first; i < roster.Length; i++)
        {
            int number = numbers[i];
            if (leaving[number])
            {
                Leaving(roster[i]);
                continue;
            }
            roster[kept] = roster[i];
            numbers[kept] = number;
            m_Place[number] = kept++;
        }
        m_Roster.RemoveRange(kept, m_Roster.Count - kept);
        m_NumberAt.RemoveRange(kept, m_NumberAt.Count - kept);
        OrderChanged();
    }

    /// <summary>A record leaves: its ids out of the tables, its number free again.</summary>
    private void Leaving(cSocialPlayer record)
    {
        if (m_IdsBuilt) Enter(record, -1);
        m_FreeNumbers.Push(record.m_RosterNumber);
        record.m_RosterNumber = -1;
        record.m_RosterIndex = null;
    }

    /// <summary>
    /// The roster is about to change a record's accounts: the change ends when the scope is disposed, also when the
    /// change fails part-way, so that the look-ups take the record back as the change left it.
    /// </summary>
    public Change Changing(cSocialPlayer record)
    {
        BeginChange(record);
        return new Change(this, record);
    }

    /// <summary>A change of one record's accounts, which ends when disposed. A value, so a change allocates nothing.</summary>
    public readonly struct Change : IDisposable
    {
        private readonly SocialRosterIndex? m_Index;
        private readonly cSocialPlayer? m_Record;

        internal Change(SocialRosterIndex index, cSocialPlayer record) => (m_Index, m_Record) = (index, record);

        public void Dispose() => m_Index?.EndChange(m_Record!);
    }

    private void BeginChange(cSocialPlayer record)
    {
        m_Changing.Add(record);
        if (m_IdsBuilt && ReferenceEquals(record.m_RosterIndex, this)) Enter(record, -1);
    }

    private void EndChange(cSocialPlayer record)
    {
        m_Changing.Remove(record);
        if (!ReferenceEquals(record.m_RosterIndex, this)) return;
        if (m_IdsBuilt) Enter(record, +1);
        OrderChanged();
    }

    private bool IsChanging(cSocialPlayer record)
    {
        for (int i = 0; i < m_Changing.Count; i++)
        {
            if (ReferenceEquals(m_Changing[i], record)) return true;
        }
        return false;
    }

    /// <summary>
    /// An account joined (+1) or left (-1) the account map of a record of the roster: its id and the ids it lists move
    /// in or out of the tables. Nothing to do while the roster is changing that record itself.
    /// </summary>
    public void AccountChanged(cSocialPlayer record, cSocialPlayerData account, int sign)
    {
        if (IsChanging(record)) return;
        if (m_IdsBuilt) Enter(account, record, sign);
        OrderChanged();
    }

    /// <summary>
    /// An account that a record of the roster holds <paramref name="times"/> times listed (+1) or dropped (-1) an other
    /// id. Nothing to do while the roster is changing that record itself.
    /// </summary>
    public void OtherIdChanged(cSocialPlayer record, string id, int times, int sign)
    {
        if (!m_IdsBuilt || IsChanging(record)) return;
        Count(id, others: true, record, times * sign);
    }

    /// <summary>A record of the roster had its score tables reshaped: which slot holds each value may have changed.</summary>
    public void ScoresReshaped() => m_ReadCurrent = false;

    /// <summary>The list was reordered, or which records hold which type changed: the per-service lists are made again when asked.</summary>
    public void OrderChanged()
    {
        m_ReadCurrent = false;
        for (uint kept = m_ByBitMask; kept != 0u; kept &= kept - 1u) m_ByBit[BitOperations.TrailingZeroCount(kept)]!.Built = false;
        if (m_OtherType is not null) m_OtherType.Built = false;
        if (m_Union is not null) m_Union.Built = false;
    }

    /// <summary>
    /// Sorts the roster as <paramref name="order"/> compares its records (<see cref="RecordSort"/>), reading what it
    /// sorts by from the arrays kept beside the list.
    /// </summary>
    public void Sort(cSocialPlayer.IValueOrder order)
    {
        int count = m_Roster.Count;
        if (count < 2) return;
        if (!m_ReadCurrent) ReadRecords();
        if (!m_ValuesCurrent || m_ValueKey != order.Value) TakeValues(order, count);
        bool descending = order.Descending;
        int me = order.EqualResolver != cSocialPlayerManager.eEqualResult.FIRST_FOUND ? MeAt(count) : -1;
        var keys = m_Keys.AsSpan(0, count);
        var values = m_Values.AsSpan(0, count);
        var listed = m_Listed.AsSpan(0, count);
        for (int i = 0; i < listed.Length; i++)
        {
            int read = listed[i];
            keys[i] = RecordSort.Key(values[read], descending, read == me);
        }
        keys.Sort(listed);
        Reorder(listed);
    }

    /// <summary>Reads the records in roster order, with the account types they hold.</summary>
    private void ReadRecords()
    {
        DropValues();
        int count = m_Roster.Count;
        if (m_Read.Length < count)
        {
            int size = m_Roster.Capacity;
            m_Read = new cSocialPlayer?[size];
            m_ReadHeld = new uint[size];
            m_Listed = new int[size];
            m_Keys = new long[size];
            m_Values = new int[size];
            m_ValueSlots = new cSocialPlayerScores?[size];
        }
        if (m_ReadNumber.Length < m_Read.Length) m_ReadNumber = new int[m_Read.Length];
        for (int i = 0; i < count; i++)
        {
            var record = m_Roster[i];
            m_Read[i] = record;
            m_ReadHeld[i] = record.m_HeldTypes;
            m_ReadNumber[i] = m_NumberAt[i];
            m_Listed[i] = i;
        }
        // Records beyond the roster's end, left from a longer read, are let go.
        Array.Clear(m_Read, count, m_Read.Length - count);
        m_MeKnown = false;
        m_ReadCurrent = true;
    }

    /// <summary>
    /// Takes each record's value for the order from its score slot, which writes it into <see cref="m_Values"/> from
    /// now on; 0 for a record without the value (or whose tables were never made).
    /// </summary>
    private void TakeValues(cSocialPlayer.IValueOrder order, int count)
    {
        DropValues();
        ScoreLayout? layout = null;
        int at = -1;
        for (int i = 0; i < count; i++)
        {
            var record = m_Read[i]!;
            cSocialPlayerScores? slot = null;
            if (record.BoardsMade)
            {
                record.FlatScores(out var own);
                if (!ReferenceEquals(own, layout)) (layout, at) = (own, order.FlatOffset(own));
                if (at >= 0) slot = record.FlatSlot(at);
            }
            m_ValueSlots[i] = slot;
            if (slot is null) m_Values[i] = 0;
            else slot.CopyInto(m_Values, i);
        }
        (m_ValueCount, m_ValueKey, m_ValuesCurrent) = (count, order.Value, true);
    }

    /// <summary>The score slots stop writing into the values.</summary>
    private void DropValues()
    {
        for (int i = 0; i < m_ValueCount; i++)
        {
            m_ValueSlots[i]?.StopCopyingInto(m_Values);
            m_ValueSlots[i] = null;
        }
        (m_ValueCount, m_ValuesCurrent) = (0, false);
    }

    /// <summary>Where the local player the sorts put first stands among the records read; -1 when not among them.</summary>
    private int MeAt(int count)
    {
        var me = Main.SocialPlayerManager?.GetMe();
        if (m_MeKnown && ReferenceEquals(me, m_MeFor)) return m_MeAt;
        m_MeAt = -1;
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(m_Read[i], me))
            {
                m_MeAt = i;
                break;
            }
        }
        (m_MeFor, m_MeKnown) = (me, true);
        return m_MeAt;
    }

    /// <summary>
    /// Puts the roster's records in the new order, and in the same pass fills the lists whose types all have a held
    /// bit in that order, from the held types read; the others are made again when asked.
    /// </summary>
    private void Reorder(ReadOnlySpan<int> listed)
    {
        var records = m_Read;
        var helds = m_ReadHeld;
        var numbers = m_ReadNumber;
        var roster = CollectionsMarshal.AsSpan(m_Roster);
        var numberAt = CollectionsMarshal.AsSpan(m_NumberAt);
        var place = m_Place;
        uint byBit = m_ByBitMask;
        for (uint kept = byBit; kept != 0u; kept &= kept - 1u) m_ByBit[BitOperations.TrailingZeroCount(kept)]!.Refilling(listed.Length);
        if (m_OtherType is not null) m_OtherType.Built = false;
        var union = m_Union;
        bool unionInStep = union is { OnlyHeldBits: true };
        uint unionBits = unionInStep ? union!.Bits : 0u;
        if (unionInStep) union!.Refilling(listed.Length);
        else if (union is not null) union.Built = false;
        for (int i = 0; i < listed.Length; i++)
        {
            int read = listed[i];
            var record = records[read]!;
            roster[i] = record;
            int number = numbers[read];
            numberAt[i] = number;
            place[number] = i;
            uint held = helds[read];
            for (uint kept = held & byBit; kept != 0u; kept &= kept - 1u) m_ByBit[BitOperations.TrailingZeroCount(kept)]!.Refill(record);
            if ((held & unionBits) != 0u) union!.Refill(record);
        }
        for (uint kept = byBit; kept != 0u; kept &= kept - 1u) m_ByBit[BitOperations.TrailingZeroCount(kept)]!.Refilled();
        if (unionInStep) union!.Refilled();
    }

    // ---- look-ups ----

    /// <summary>The first record of the roster with an account of that id, else (when asked) the first listing it among its other ids.</summary>
    public cSocialPlayer? WithId(string id, bool searchAdditionalIDs)
    {
        BuildIds();
        if (!m_Ids.TryGetValue(id, out var entry)) return null;
        if (entry.Accounts is not null) return First(entry.Accounts, null);
        return searchAdditionalIDs ? First(entry.Others, null) : null;
    }

    /// <summary>The first record of the roster holding an account of the type and some account with that id.</summary>
    public cSocialPlayer? WithId(string id, eSocialType type)
    {
        BuildIds();
        return m_Ids.TryGetValue(id, out var entry) ? First(entry.Accounts, type) : null;
    }

    /// <summary>Of the holders of an id, the one that stands first in the roster (holding an account of the type, when one is given).</summary>
    private cSocialPlayer? First(object? holders, eSocialType? type)
    {
        if (holders is not SharedId shared)
        {
            var only = Unsafe.As<cSocialPlayer?>(holders);
            return only is not null && (type is not { } kind || only.IsConnectedToSocialService(kind)) ? only : null;
        }
        cSocialPlayer? first = null;
        int firstAt = int.MaxValue;
        for (int i = 0; i < shared.Records.Count; i++)
        {
            var record = shared.Records[i];
            int at = m_Place[record.m_RosterNumber];
            if (at < firstAt && (type is not { } held || record.IsConnectedToSocialService(held))) (first, firstAt) = (record, at);
        }
        return first;
    }

    /// <summary>The records holding an account of the type, in roster order.</summary>
    public List<cSocialPlayer> OfType(eSocialType type)
    {
        uint bit = cSocialPlayer.TypeBit(type);
        ServiceList list;
        if (bit != 0u)
        {
            int at = BitOperations.TrailingZeroCount(bit);
            list = m_ByBit[at] ??= new ServiceList().For([type]);
            m_ByBitMask |= bit;
        }
        else
        {
            m_OtherType ??= new ServiceList();
            if (m_OtherType.Types.Length == 0 || m_OtherType.Types[0] != type) m_OtherType.For([type]);
            list = m_OtherType;
        }
        return list.Current(m_Roster);
    }

    /// <summary>The records holding an account of any of the types, in roster order.</summary>
    public List<cSocialPlayer> OfAnyType(eSocialType[] types)
    {
        m_Union ??= new ServiceList();
        if (!m_Union.SameTypes(types)) m_Union.For((eSocialType[])types.Clone());
        return m_Union.Current(m_Roster);
    }

    private void BuildIds()
    {
        if (m_IdsBuilt) return;
        m_Ids.Clear();
        for (int i = 0; i < m_Roster.Count; i++) Enter(m_Roster[i], +1);
        m_IdsBuilt = true;
    }

    /// <summary>Counts the record's account ids and other ids in (+1) or out (-1) of the id tables.</summary>
    private void Enter(cSocialPlayer record, int sign)
    {
        // The accounts the record keeps in itself when it can: the map's table lies elsewhere in memory.
        if (record.TryGetKeptAccounts(out var kept))
        {
            foreach (var account in kept) Enter(account!, record, sign);
            return;
        }
        // The map's own enumerator: reading its values through its value collection would make one for each record.
        foreach (var (_, account) in record.m_PlayerData) Enter(account, record, sign);
    }

    /// <summary>Counts one account's id and other ids, as the record holds it, in (+1) or out (-1) of the id tables.</summary>
    private void Enter(cSocialPlayerData account, cSocialPlayer record, int sign)
    {
        Count(account.ID, others: false, record, sign);
        if (account.AdditionalIDsIfAny is not { } listed) return;
        for (int i = 0; i < listed.Count; i++) Count(listed[i], others: true, record, sign);
    }

    /// <summary>
    /// Counts the record's holding of the id, as an account's id or (<paramref name="others"/>) as an other id, up (a
    /// positive change) or down (a negative one). An entry left with no holder of either kind leaves the table.
    /// </summary>
    private void Count(string? id, bool others, cSocialPlayer record, int change)
    {
        // A list may be handed a null id, which no look-up can ask for.
        if (id is null || change == 0) return;
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(m_Ids, id, out _);
        Count(ref others ? ref entry.Others : ref entry.Accounts, record, change);
        if (entry.Accounts is null && entry.Others is null) m_Ids.Remove(id);
    }

    private static void Count(ref object? holders, cSocialPlayer record, int change)
    {
        if (holders is null)
        {
            if (change > 0) holders = change == 1 ? record : new SharedId(record, change);
            return;
        }
        if (ReferenceEquals(holders, record))
        {
            int count = 1 + change;
            holders = count <= 0 ? null : count == 1 ? record : new SharedId(record, count);
            return;
        }
        if (holders is not SharedId shared)
        {
            // Another record holds it once.
            if (change <= 0) return;
            shared = new SharedId(Unsafe.As<cSocialPlayer>(holders), 1);
            shared.Add(record, change);
            holders = shared;
            return;
        }
        int at = shared.Records.Count - 1;
        while (at >= 0 && !ReferenceEquals(shared.Records[at], record)) at--;
        if (at < 0)
        {
            if (change > 0) shared.Add(record, change);
            return;
        }
        int left = shared.Counts[at] + change;
        if (left > 0)
        {
            shared.Counts[at] = left;
        }
        else
        {
            shared.Records.RemoveAt(at);
            shared.Counts.RemoveAt(at);
        }
        // One record holding it once is kept as the record itself.
        if (shared.Records.Count == 0) holders = null;
        else if (shared.Records.Count == 1 && shared.Counts[0] == 1) holders = shared.Records[0];
    }
}
