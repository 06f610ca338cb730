using System.Runtime.InteropServices;

namespace Zorvane.ZVSocial;

/// <summary>The records of the roster holding an account of any of some types, in roster order, made again by a pass when not current.</summary>
internal sealed class ServiceList
{
    public eSocialType[] Types = [];

    /// <summary>The types' held bits.</summary>
    public uint Bits;

    /// <summary>Every type has a held bit, so a record's held bits alone tell whether it belongs.</summary>
    public bool OnlyHeldBits = true;

    public readonly List<cSocialPlayer> Records = new();
    public bool Built;

    /// <summary>The list now holds the records of these types (the array kept as it is): made again when next asked.</summary>
    public ServiceList For(eSocialType[] types)
    {
        Types = types;
        Bits = 0u;
        OnlyHeldBits = true;
        for (int i = 0; i < types.Length; i++)
        {
            uint bit = cSocialPlayer.TypeBit(types[i]);
            Bits |= bit;
            OnlyHeldBits &= bit != 0u;
        }
        Built = false;
        return this;
    }

    private bool Holds(cSocialPlayer record) => OnlyHeldBits ? (record.m_HeldTypes & Bits) != 0u : record.IsConnectedToSocialService(Types);

    public List<cSocialPlayer> Current(List<cSocialPlayer> roster)
    {
        if (Built) return Records;
        Records.Clear();
        for (int i = 0; i < roster.Count; i++)
        {
            if (Holds(roster[i])) Records.Add(roster[i]);
        }
        Built = true;
        return Records;
    }

    public void Appended(cSocialPlayer record)
    {
        if (Built && Holds(record)) Records.Add(record);
    }

    /// <summary>Records written by <see cref="Refill"/> since <see cref="Refilling"/>.</summary>
    private int m_Refilled;

    /// <summary>
    /// The list is about to be filled again in the roster's new order, with at most <paramref name="most"/> records:
    /// they are written into its storage directly, since a list's own add checks each record's type against the
    /// storage's, which reads the record (on a long roster, memory the sort would otherwise not touch again).
    /// </summary>
    public void Refilling(int most)
    {
        if (Records.Count < most) CollectionsMarshal.SetCount(Records, most);
        m_Refilled = 0;
        Built = true;
    }

    public void Refill(cSocialPlayer record) => CollectionsMarshal.AsSpan(Records)[m_Refilled++] = record;

    /// <summary>The list ends at the last record refilled.</summary>
    public void Refilled() => CollectionsMarshal.SetCount(Records, m_Refilled);

    public bool SameTypes(eSocialType[] types)
    {
        if (types.Length != Types.Length) return false;
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] != Types[i]) return false;
        }
        return true;
    }
}
