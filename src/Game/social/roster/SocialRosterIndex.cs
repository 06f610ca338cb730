using System.Numerics;
using System.Runtime.InteropServices;

namespace Zorvane.ZVSocial;

/// <summary>
/// Look-ups kept beside the roster's list, so that finding a person by id and walking the people of a service cost
/// a table read instead of a pass over the whole roster: the record holding an account id, the record listing an id
/// among its other ids, and per service the records holding an account of it in roster order.
/// <para>
/// An id held by one record maps to that record. An id held by several records falls back to the roster pass, so
/// every answer is the one the pass over the list gives. The roster tells the index of every
/// change it makes (a record added, changed, removed, the list reordered); a record in the roster changed from outside
/// tells it too (its account map or an account's other-id list edited by whoever holds it included, and a record that
/// shares an account with one the roster is changing), and the id tables are then rebuilt at the next look-up.
/// </para>
/// </summary>
internal sealed class SocialRosterIndex
{
    /// <summary>The records holding one id: the record while all occurrences are its own, else null (several hold it).</summary>
    private struct Holder
    {
        public cSocialPlayer? Only;
        public int Occurrences;
    }

    private readonly List<cSocialPlayer> m_Roster;
    private readonly Dictionary<string, Holder> m_Ids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Holder> m_OtherIds = new(StringComparer.Ordinal);
    private bool m_IdsBuilt;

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

    /// <summary>A record was appended to the roster's list.</summary>
    public void Appended(cSocialPlayer record)
    {
        record.m_RosterIndex = this;
        m_ReadCurrent = false;
        if (m_IdsBuilt) Enter(record, +1);
        for (uint kept = m_ByBitMask; kept != 0u; kept &= kept - 1u) m_ByBit[BitOperations.TrailingZeroCount(kept)]!.Appended(record);
        m_OtherType?.Appended(record);
        m_Union?.Appended(record);
    }

    /// <summary>A record is about to leave the roster's list.</summary>
    public void Removing(cSocialPlayer record)
    {
        if (!ReferenceEquals(record.m_RosterIndex, this)) return;
        if (m_IdsBuilt) Enter(record, -1);
        record.m_RosterIndex = null;
        OrderChanged();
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

    /// <summary>A record of the roster changed its accounts or ids; nothing to do while the roster is changing that record itself.</summary>
    public void RecordChanged(cSocialPlayer record)
    {
        if (m_Changing.Contains(record)) return;
        m_IdsBuilt = false;
        OrderChanged();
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
        for (int i = 0; i < count; i++)
        {
            var record = m_Roster[i];
            m_Read[i] = record;
            m_ReadHeld[i] = record.m_HeldTypes;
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
        var roster = CollectionsMarshal.AsSpan(m_Roster);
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
        if (m_Ids.TryGetValue(id, out var holder)) return holder.Only ?? ScanIds(id);
        if (!searchAdditionalIDs || !m_OtherIds.TryGetValue(id, out holder)) return null;
        if (holder.Only is { } only) return only;
        for (int i = 0; i < m_Roster.Count; i++)
        {
            if (m_Roster[i].CheckForAdditionalID(id)) return m_Roster[i];
        }
        return null;
    }

    /// <summary>The first record of the roster holding an account of the type and some account with that id.</summary>
    public cSocialPlayer? WithId(string id, eSocialType type)
    {
        BuildIds();
        if (!m_Ids.TryGetValue(id, out var holder)) return null;
        if (holder.Only is { } only) return only.IsConnectedToSocialService(type) ? only : null;
        for (int i = 0; i < m_Roster.Count; i++)
        {
            var player = m_Roster[i];
            if (player.IsConnectedToSocialService(type) && player.CheckForID(id)) return player;
        }
        return null;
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

    private cSocialPlayer? ScanIds(string id)
    {
        for (int i = 0; i < m_Roster.Count; i++)
        {
            if (m_Roster[i].CheckForID(id)) return m_Roster[i];
        }
        return null;
    }

    private void BuildIds()
    {
        if (m_IdsBuilt) return;
        m_Ids.Clear();
        m_OtherIds.Clear();
        for (int i = 0; i < m_Roster.Count; i++) Enter(m_Roster[i], +1);
        m_IdsBuilt = true;
    }

    /// <summary>Counts the record's account ids and other ids in (+1) or out (-1) of the id tables.</summary>
    private void Enter(cSocialPlayer record, int sign)
    {
        foreach (var account in record.m_PlayerData.Values)
        {
            Count(m_Ids, account.ID, record, sign);
            if (account.AdditionalIDsIfAny is not { } others) continue;
            for (int i = 0; i < others.Count; i++) Count(m_OtherIds, others[i], record, sign);
        }
    }

    private static void Count(Dictionary<string, Holder> table, string id, cSocialPlayer record, int sign)
    {
        if (!table.TryGetValue(id, out var holder))
        {
            if (sign > 0) table[id] = new Holder { Only = record, Occurrences = 1 };
            return;
        }
        holder.Occurrences += sign;
        if (holder.Occurrences <= 0)
        {
            table.Remove(id);
            return;
        }
        // Another record holding the id makes the entry shared; once shared it stays so until the next rebuild.
        if (!ReferenceEquals(holder.Only, record)) holder.Only = null;
        table[id] = holder;
    }
}
