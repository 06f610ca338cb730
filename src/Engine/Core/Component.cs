namespace Engine;

/// <summary>A part attached to a scene object. Behaviour with callbacks derives from <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? m_SceneObject;

    public SceneObject sceneObject => m_SceneObject ?? throw new InvalidOperationException("Component is not attached to a scene object.");
    public Transform transform => sceneObject.transform;

    internal void Attach(SceneObject owner)
    {
        m_SceneObject = owner;
        name = owner.name;
    }

    internal bool m_Awakened;

    /// <summary>Called once, when the component's object is first active (the moment a behaviour gets its Awake).</summary>
    internal virtual void OnFirstActivation(World world) { }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    /// <summary>A field-by-field copy of this component, to be reset by <see cref="ResetForCopy"/>.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>Resets the engine's own bookkeeping on a fresh copy made by <see cref="SceneObject.Instantiate(SceneObject, SceneObject?)"/>.</summary>
    internal virtual void ResetForCopy(SceneObject owner)
    {
        m_SceneObject = owner;
        m_Awakened = false;
        IsDestroyed = false;
        IsDestroyPending = false;
    }
}

/// <summary>
/// A component with the engine's callbacks. Creation (<see cref="Awake"/>) runs when the component is added to an
/// active object, or at the first activation of its object; then <see cref="OnEnable"/>. <see cref="Start"/> runs
/// once before the first <see cref="Update"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;
    internal bool m_Started;
    internal bool m_EnabledCallbackDone;
    internal int m_ExecutionOrder;
    internal long m_Sequence;
    internal bool m_InPendingStart;
    internal BehaviourType? m_Type;
    internal List<Routine>? m_Routines;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (!m_Awakened || IsDestroyed) return;
            if (value)
            {
                if (sceneObject.activeInHierarchy) World.Current.Enable(this);
            }
            else
            {
                World.Current.Disable(this);
            }
        }
    }

    public bool isActiveAndEnabled => m_Enabled && m_Awakened && !IsDestroyed && sceneObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    /// <summary>Draws and handles the immediate-mode GUI; called in every GUI pass of the frame (see <see cref="GUI"/>).</summary>
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // Whether this behaviour's class, or one between it and this base, overrides the callback: a delegate made from a
    // virtual method is bound to its most derived override, whose declaring type tells. This looks up one method
    // instead of listing every method of the class and its bases by reflection.
    internal bool OverridesUpdate => Overridden(Update);
    internal bool OverridesLateUpdate => Overridden(LateUpdate);
    internal bool OverridesOnGUI => Overridden(OnGUI);

    private static bool Overridden(Action callback) => callback.Method.DeclaringType != typeof(Behaviour);
    /// <summary>A collider of this object began touching <paramref name="other"/>, at least one of them a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>The contact with <paramref name="other"/> goes on; raised at every physics stage while it lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>The contact ended: the boxes parted, or a collider was disabled, deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void Dispatch(World.Callback callback)
    {
        switch (callback)
        {
            case World.Callback.Awake: Awake(); break;
            case World.Callback.OnEnable: OnEnable(); break;
            case World.Callback.Start: Start(); break;
            case World.Callback.Update: Update(); break;
            case World.Callback.LateUpdate: LateUpdate(); break;
            case World.Callback.OnGUI: OnGUI(); break;
            case World.Callback.OnDisable: OnDisable(); break;
            case World.Callback.OnDestroy: OnDestroy(); break;
        }
    }

    internal void DispatchTrigger(TriggerPhase phase, Collider other)
    {
        switch (phase)
        {
            case TriggerPhase.Enter: OnTriggerEnter(other); break;
            case TriggerPhase.Stay: OnTriggerStay(other); break;
            case TriggerPhase.Exit: OnTriggerExit(other); break;
        }
    }

    internal void DispatchPause(bool paused) => OnApplicationPause(paused);
    internal void DispatchFocus(bool focused) => OnApplicationFocus(focused);
    internal void DispatchQuit() => OnApplicationQuit();

    /// <summary>Starts a routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        var list = m_Routines;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].MarkStopped();
        list.Clear();
    }

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_Started = false;
        m_EnabledCallbackDone = false;
        m_InPendingStart = false;
        m_Routines = null;
    }
}
