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

    /// <summary>Per account type (indexed by the type's value), the records holding one, in roster order.</summary>
    private readonly List<cSocialPlayer>[] m_ByType;
    private bool m_ByTypeBuilt;

    /// <summary>The answer for a type no account can have: always empty.</summary>
    private readonly List<cSocialPlayer> m_NoType = new();

    /// <summary>The records holding an account of any of the last asked set of types, in roster order.</summary>
    private eSocialType[] m_UnionTypes = [];
    private readonly List<cSocialPlayer> m_Union = new();
    private bool m_UnionBuilt;

    /// <summary>
    /// The records the roster is changing now (between <see cref="BeginChange"/> and <see cref="EndChange"/>): their
    /// change notices are accounted for when the change ends. A notice from any other record (one sharing an account
    /// with a record being changed) is not.
    /// </summary>
    private readonly List<cSocialPlayer> m_Changing = new(2);

    public SocialRosterIndex(List<cSocialPlayer> roster)
    {
        m_Roster = roster;
        var types = Enum.GetValues<eSocialType>();
        int size = 0;
        for (int i = 0; i < types.Length; i++) size = Math.Max(size, (int)types[i] + 1);
        m_ByType = new List<cSocialPlayer>[size];
        for (int i = 0; i < size; i++) m_ByType[i] = new List<cSocialPlayer>();
    }

    // ---- changes ----

    /// <summary>A record was appended to the roster's list.</summary>
    public void Appended(cSocialPlayer record)
    {
        record.m_RosterIndex = this;
        if (m_IdsBuilt) Enter(record, +1);
        if (m_ByTypeBuilt)
        {
            foreach (var type in record.m_PlayerData.Keys) TypeList(type)?.Add(record);
        }
        if (m_UnionBuilt && record.IsConnectedToSocialService(m_UnionTypes)) m_Union.Add(record);
    }

    /// <summary>A record is about to leave the roster's list.</summary>
    public void Removing(cSocialPlayer record)
    {
        if (!ReferenceEquals(record.m_RosterIndex, this)) return;
        if (m_IdsBuilt) Enter(record, -1);
        record.m_RosterIndex = null;
        OrderChanged();
    }

    /// <summary>The roster is about to change a record's accounts; <see cref="EndChange"/> follows.</summary>
    public void BeginChange(cSocialPlayer record)
    {
        m_Changing.Add(record);
        if (m_IdsBuilt && ReferenceEquals(record.m_RosterIndex, this)) Enter(record, -1);
    }

    public void EndChange(cSocialPlayer record)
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

    /// <summary>The list was reordered, or which records hold which type changed: the per-service lists are made again when asked.</summary>
    public void OrderChanged()
    {
        m_ByTypeBuilt = false;
        m_UnionBuilt = false;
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
        if (!m_ByTypeBuilt)
        {
            for (int i = 0; i < m_ByType.Length; i++) m_ByType[i].Clear();
            for (int i = 0; i < m_Roster.Count; i++)
            {
                foreach (var held in m_Roster[i].m_PlayerData.Keys) TypeList(held)?.Add(m_Roster[i]);
            }
            m_ByTypeBuilt = true;
        }
        return TypeList(type) ?? m_NoType;
    }

    /// <summary>The records holding an account of any of the types, in roster order.</summary>
    public List<cSocialPlayer> OfAnyType(eSocialType[] types)
    {
        bool sameTypes = SameTypes(types);
        if (!m_UnionBuilt || !sameTypes)
        {
            if (!sameTypes) m_UnionTypes = (eSocialType[])types.Clone();
            m_Union.Clear();
            for (int i = 0; i < m_Roster.Count; i++)
            {
                if (m_Roster[i].IsConnectedToSocialService(m_UnionTypes)) m_Union.Add(m_Roster[i]);
            }
            m_UnionBuilt = true;
        }
        return m_Union;
    }

    private List<cSocialPlayer>? TypeList(eSocialType type) => (uint)type < (uint)m_ByType.Length ? m_ByType[(int)type] : null;

    private bool SameTypes(eSocialType[] types)
    {
        if (types.Length != m_UnionTypes.Length) return false;
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] != m_UnionTypes[i]) return false;
        }
        return true;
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
