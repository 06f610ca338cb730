namespace Engine.UI;

/// <summary>
/// What the listeners of a UI event have in common: designer bindings, which name a component of the tree and follow
/// it into copies of the tree, and run-time listeners added by code, which a copy does not take over.
/// </summary>
public abstract class UIEventBase : ITreeCopyable
{
    private protected readonly List<EngineObject> m_PersistentTargets = new();

    /// <summary>Number of designer bindings.</summary>
    public int persistentListenerCount => m_PersistentTargets.Count;

    /// <summary>The target component of designer binding <paramref name="index"/>.</summary>
    public EngineObject GetPersistentTarget(int index) => m_PersistentTargets[index];

    object ITreeCopyable.CopyInto(IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var copy = CreateEmpty();
        for (int i = 0; i < m_PersistentTargets.Count; i++)
        {
            var target = m_PersistentTargets[i];
            copy.CopyPersistent(this, i, map.TryGetValue(target, out var mapped) ? mapped : target);
        }
        return copy;
    }

    private protected abstract UIEventBase CreateEmpty();
    private protected abstract void CopyPersistent(UIEventBase source, int index, EngineObject target);

    /// <summary>Listeners are called over a snapshot, so a listener may add or remove listeners while it runs.</summary>
    private protected static T[] Snapshot<T>(List<T> list, ref T[]? cache)
    {
        if (cache is null)
        {
            cache = list.Count == 0 ? Array.Empty<T>() : list.ToArray();
        }
        return cache;
    }
}

/// <summary>A UI event without arguments (a button's click).</summary>
public sealed class UIEvent : UIEventBase
{
    private readonly List<Action<EngineObject>> m_PersistentCalls = new();
    private readonly List<Action> m_Listeners = new();
    private Action[]? m_Snapshot;

    public void AddListener(Action listener)
    {
        m_Listeners.Add(listener);
        m_Snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (m_Listeners.Remove(listener)) m_Snapshot = null;
    }

    /// <summary>Removes the run-time listeners; designer bindings stay.</summary>
    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Snapshot = null;
    }

    /// <summary>A designer binding: <paramref name="call"/> runs on <paramref name="target"/>, or on its copy in a copied tree.</summary>
    public void AddPersistentListener<T>(T target, Action<T> call) where T : EngineObject
    {
        m_PersistentTargets.Add(target);
        m_PersistentCalls.Add(o => call((T)o));
    }

    public void Invoke()
    {
        for (int i = 0; i < m_PersistentCalls.Count; i++) m_PersistentCalls[i](m_PersistentTargets[i]);
        var listeners = Snapshot(m_Listeners, ref m_Snapshot);
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }

    private protected override UIEventBase CreateEmpty() => new UIEvent();

    private protected override void CopyPersistent(UIEventBase source, int index, EngineObject target)
    {
        m_PersistentTargets.Add(target);
        m_PersistentCalls.Add(((UIEvent)source).m_PersistentCalls[index]);
    }
}

/// <summary>A UI event with one argument (a slider's value, a toggle's state, a scroll position).</summary>
public sealed class UIEvent<T0> : UIEventBase
{
    private readonly List<Action<EngineObject, T0>> m_PersistentCalls = new();
    private readonly List<Action<T0>> m_Listeners = new();
    private Action<T0>[]? m_Snapshot;

    public void AddListener(Action<T0> listener)
    {
        m_Listeners.Add(listener);
        m_Snapshot = null;
    }

    public void RemoveListener(Action<T0> listener)
    {
        if (m_Listeners.Remove(listener)) m_Snapshot = null;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Snapshot = null;
    }

    public void AddPersistentListener<T>(T target, Action<T, T0> call) where T : EngineObject
    {
        m_PersistentTargets.Add(target);
        m_PersistentCalls.Add((o, value) => call((T)o, value));
    }

    public void Invoke(T0 value)
    {
        for (int i = 0; i < m_PersistentCalls.Count; i++) m_PersistentCalls[i](m_PersistentTargets[i], value);
        var listeners = Snapshot(m_Listeners, ref m_Snapshot);
        for (int i = 0; i < listeners.Length; i++) listeners[i](value);
    }

    private protected override UIEventBase CreateEmpty() => new UIEvent<T0>();

    private protected override void CopyPersistent(UIEventBase source, int index, EngineObject target)
    {
        m_PersistentTargets.Add(target);
        m_PersistentCalls.Add(((UIEvent<T0>)source).m_PersistentCalls[index]);
    }
}
