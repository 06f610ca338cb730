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

    // Run-time listeners are kept as plain delegates, so adding or removing one runs the same code for every argument
    // type: nothing is compiled for an event over a value type (a scroll position) when a list first subscribes.
    private readonly List<Delegate> m_Listeners = new();
    private Delegate[]? m_Snapshot;

    private protected void Add(Delegate listener)
    {
        m_Listeners.Add(listener);
        m_Snapshot = null;
    }

    private protected void Remove(Delegate listener)
    {
        if (m_Listeners.Remove(listener)) m_Snapshot = null;
    }

    /// <summary>Removes the run-time listeners; designer bindings stay.</summary>
    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Snapshot = null;
    }

    /// <summary>Listeners are called over a snapshot, so a listener may add or remove listeners while it runs.</summary>
    private protected Delegate[] Listeners() => m_Snapshot ??= m_Listeners.Count == 0 ? [] : m_Listeners.ToArray();
}

/// <summary>A UI event without arguments (a button's click).</summary>
public sealed class UIEvent : UIEventBase
{
    private readonly List<Action<EngineObject>> m_PersistentCalls = new();

    public void AddListener(Action listener) => Add(listener);

    public void RemoveListener(Action listener) => Remove(listener);

    /// <summary>A designer binding: <paramref name="call"/> runs on <paramref name="target"/>, or on its copy in a copied tree.</summary>
    public void AddPersistentListener<T>(T target, Action<T> call) where T : EngineObject
    {
        m_PersistentTargets.Add(target);
        m_PersistentCalls.Add(o => call((T)o));
    }

    public void Invoke()
    {
        for (int i = 0; i < m_PersistentCalls.Count; i++) m_PersistentCalls[i](m_PersistentTargets[i]);
        var listeners = Listeners();
        for (int i = 0; i < listeners.Length; i++) ((Action)listeners[i])();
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

    public void AddListener(Action<T0> listener) => Add(listener);

    public void RemoveListener(Action<T0> listener) => Remove(listener);

    public void AddPersistentListener<T>(T target, Action<T, T0> call) where T : EngineObject
    {
        m_PersistentTargets.Add(target);
        m_PersistentCalls.Add((o, value) => call((T)o, value));
    }

    public void Invoke(T0 value)
    {
        for (int i = 0; i < m_PersistentCalls.Count; i++) m_PersistentCalls[i](m_PersistentTargets[i], value);
        var listeners = Listeners();
        for (int i = 0; i < listeners.Length; i++) ((Action<T0>)listeners[i])(value);
    }

    private protected override UIEventBase CreateEmpty() => new UIEvent<T0>();

    private protected override void CopyPersistent(UIEventBase source, int index, EngineObject target)
    {
        m_PersistentTargets.Add(target);
        m_PersistentCalls.Add(((UIEvent<T0>)source).m_PersistentCalls[index]);
    }
}
