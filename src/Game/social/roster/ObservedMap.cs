using System.Collections;
using System.Runtime.InteropServices;

namespace Zorvane.ZVSocial;

/// <summary>
/// A map a record hands out as its own table: a map like any other to whoever holds it, but each entry that comes or
/// goes (an entry replaced counts as both) is told to the record, so that what the record keeps beside the table
/// follows every change, made by the record or by whoever the table was handed to.
/// </summary>
public abstract class ObservedMap<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> m_Map;

    protected ObservedMap(IEqualityComparer<TKey>? comparer = null) => m_Map = new Dictionary<TKey, TValue>(comparer);

    /// <summary>An entry joined the map.</summary>
    protected abstract void Added(TKey key, TValue value);

    /// <summary>An entry left the map.</summary>
    protected abstract void Removed(TKey key, TValue value);

    public int Count => m_Map.Count;

    public bool IsReadOnly => false;

    /// <summary>How the map compares its keys.</summary>
    public IEqualityComparer<TKey> Comparer => m_Map.Comparer;

    public Dictionary<TKey, TValue>.KeyCollection Keys => m_Map.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => m_Map.Values;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => m_Map.Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => m_Map.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => m_Map.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => m_Map.Values;

    /// <summary>A value replaced keeps its entry's place in the map's order.</summary>
    public TValue this[TKey key]
    {
        get => m_Map[key];
        set
        {
            ref var stored = ref CollectionsMarshal.GetValueRefOrAddDefault(m_Map, key, out bool existed);
            var old = stored;
            stored = value;
            if (existed) Removed(key, old!);
            Added(key, value);
        }
    }

    public void Add(TKey key, TValue value)
    {
        m_Map.Add(key, value);
        Added(key, value);
    }

    public bool TryAdd(TKey key, TValue value)
    {
        if (!m_Map.TryAdd(key, value)) return false;
        Added(key, value);
        return true;
    }

    public bool Remove(TKey key) => Remove(key, out _);

    public bool Remove(TKey key, out TValue value)
    {
        if (!m_Map.Remove(key, out value!)) return false;
        Removed(key, value);
        return true;
    }

    public void Clear()
    {
        if (m_Map.Count == 0) return;
        var left = m_Map.ToArray();
        m_Map.Clear();
        foreach (var (key, value) in left) Removed(key, value);
    }

    public bool ContainsKey(TKey key) => m_Map.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => m_Map.TryGetValue(key, out value!);

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => m_Map.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => m_Map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_Map.GetEnumerator();

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_Map).Contains(item);

    void ICollection<KeyValuePair<TKey, TValue>>.CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)m_Map).CopyTo(array, arrayIndex);

    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item)
    {
        if (!((ICollection<KeyValuePair<TKey, TValue>>)m_Map).Contains(item)) return false;
        return Remove(item.Key);
    }
}
