namespace Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: parameters that scripts set (triggers, bools, integers, by name or hash),
/// the state being played and its time, and the state behaviours of this animator. Animators advance in the frame's
/// animation stage, on scaled or unscaled time. Each update first takes a pending <see cref="Play(int, int, float)"/>
/// or enters the default state, then moves on at most one transition whose conditions hold (triggers it tested are
/// reset), and only then calls the update of the state still playing; so a state left on a trigger never hears that
/// frame's update. Without a controller the animator only holds its parameters: a set trigger stays set until reset.
/// Disabling the animator forgets its state and parameters, and it starts again from the default state, unless
/// <see cref="keepAnimatorStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    // A class, so that the list shares the precompiled code of lists of references instead of being compiled for a
    // value type at run time; an entry is made once per parameter name and then changed in place.
    private sealed class Parameter
    {
        public int Hash;
        public int Value;
    }

    private const float ExitTimeTolerance = 1e-5f;

    private List<Parameter> m_Parameters = new(4);
    private AnimatorController? m_Controller;
    private StateMachineBehaviour[][] m_Behaviours = [];
    private AnimatorState? m_State;
    private float m_StateTime;
    private AnimatorState? m_PendingPlay;
    private float m_PendingPlayTime;
    internal bool m_Registered;

    /// <summary>The id of a parameter name: a 32-bit FNV-1a hash of its UTF-16 code units, the same in every run.</summary>
    public static int StringToHash(string name)
    {
        uint hash = 2166136261u;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    public AnimatorUpdateMode updateMode { get; set; }

    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>The controller played; setting one starts it afresh (default state, parameters cleared, new behaviours).</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => m_Controller;
        set
        {
            if (ReferenceEquals(m_Controller, value)) return;
            m_Controller = value;
            m_Behaviours = value is null ? [] : MakeBehaviours(value);
            Rewind();
        }
    }

    private static StateMachineBehaviour[][] MakeBehaviours(AnimatorController controller)
    {
        var states = controller.states;
        var all = new StateMachineBehaviour[states.Count][];
        for (int i = 0; i < states.Count; i++)
        {
            var factories = states[i].m_BehaviourFactories;
            var made = new StateMachineBehaviour[factories.Count];
            for (int b = 0; b < made.Length; b++) made[b] = factories[b]();
            all[i] = made;
        }
        return all;
    }

    /// <summary>Forgets the state played and every parameter.</summary>
    private void Rewind()
    {
        m_State = null;
        m_StateTime = 0f;
        m_PendingPlay = null;
        // Forgotten parameters read 0, as ones never set do; their entries stay for the next set.
        for (int i = 0; i < m_Parameters.Count; i++) m_Parameters[i].Value = 0;
    }

    // ---- parameters ----

    private int IndexOf(int hash)
    {
        var list = m_Parameters;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Hash == hash) return i;
        return -1;
    }

    private int Get(int hash)
    {
        int index = IndexOf(hash);
        return index < 0 ? 0 : m_Parameters[index].Value;
    }

    private void Set(int hash, int value)
    {
        int index = IndexOf(hash);
        if (index >= 0) m_Parameters[index].Value = value;
        else if (value != 0) m_Parameters.Add(new Parameter { Hash = hash, Value = value });
    }

    public void SetTrigger(int id) => Set(id, 1);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Set(id, 0);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>Whether the trigger is set and not yet reset or consumed by a transition.</summary>
    public bool IsTriggerSet(int id) => Get(id) != 0;
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public void SetBool(int id, bool value) => Set(id, value ? 1 : 0);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => Get(id) != 0;
    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetInteger(int id, int value) => Set(id, value);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public int GetInteger(int id) => Get(id);
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    // ---- states ----

    /// <summary>
    /// Jumps to a state at the next animator update, starting at <paramref name="normalizedTime"/> of its length; the
    /// state left hears its exit, the new one its enter. An unknown state is logged and ignored.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        var state = m_Controller?.FindState(stateNameHash);
        if (state is null)
        {
            Log.Warning("Animator.Play on " + name + ": the state could not be found.");
            return;
        }
        m_PendingPlay = state;
        m_PendingPlayTime = normalizedTime * state.length;
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public bool HasState(int layerIndex, int stateNameHash) => layerIndex == 0 && m_Controller?.FindState(stateNameHash) is not null;

    /// <summary>The state playing on the only layer (0); before the first update, the state the animator will enter.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), "An animator has one layer, 0.");
        var state = m_State ?? m_Controller?.defaultState;
        if (state is null) return default;
        return Info(state, m_State is null ? 0f : m_StateTime);
    }

    private static AnimatorStateInfo Info(AnimatorState state, float time) => new(state.nameHash, state.length, time / state.length, state.loop);

    /// <summary>This animator's instance of a state behaviour of type <typeparamref name="T"/>, the first one found.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var made in m_Behaviours)
        {
            foreach (var behaviour in made)
                if (behaviour is T found) return found;
        }
        return null;
    }

    // ---- the animation stage ----

    internal override void OnFirstActivation(World world) => world.Animation.Register(this);

    protected override void OnDisable()
    {
        if (!keepAnimatorStateOnDisable) Rewind();
    }

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_Registered = false;
        m_Parameters = new List<Parameter>(4);
        m_Behaviours = m_Controller is null ? [] : MakeBehaviours(m_Controller);
        m_State = null;
        m_StateTime = 0f;
        m_PendingPlay = null;
    }

    /// <summary>One update of the state machine by the frame's time of this animator's clock.</summary>
    void IAnimated.Advance(TimeState time)
    {
        var controller = m_Controller;
        if (controller is null) return;
        if (m_Behaviours.Length != controller.states.Count) m_Behaviours = MakeBehaviours(controller);
        bool entered = true;
        if (m_PendingPlay is { } play)
        {
            m_PendingPlay = null;
            Enter(play, m_PendingPlayTime);
        }
        else if (m_State is null)
        {
            if (controller.defaultState is not { } start) return;
            Enter(start, 0f);
        }
        else
        {
            m_StateTime += updateMode == AnimatorUpdateMode.UnscaledTime ? time.unscaledDeltaTime : time.deltaTime;
            entered = false;
        }
        if (!StillPlaying(controller)) return;

        var transition = FindTransition(controller.m_AnyStateTransitions) ?? FindTransition(m_State!.m_Transitions);
        if (transition is not null)
        {
            ConsumeTriggers(controller, transition);
            Enter(transition.destination, 0f);
            entered = true;
        }
        // A state entered in this update hears its enter only; the update comes with the next one.
        if (entered || !StillPlaying(controller)) return;
        var state = m_State!;
        var behaviours = m_Behaviours[state.index];
        for (int i = 0; i < behaviours.Length; i++)
        {
            try { behaviours[i].OnStateUpdate(this, Info(state, m_StateTime), 0); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>False when a callback has disabled the animator, replaced its controller or left it without a state.</summary>
    private bool StillPlaying(AnimatorController controller) =>
        m_State is not null && ReferenceEquals(controller, m_Controller) && isActiveAndEnabled;

    private AnimatorStateTransition? FindTransition(List<AnimatorStateTransition> transitions)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.m_Conditions.Count == 0 && !t.hasExitTime) continue;
            if (t.hasExitTime && m_StateTime / m_State!.length + ExitTimeTolerance < t.exitTime) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    private bool ConditionsHold(AnimatorStateTransition transition)
    {
        var conditions = transition.m_Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!conditions[i].Holds(Get(conditions[i].parameterHash))) return false;
        return true;
    }

    private void ConsumeTriggers(AnimatorController controller, AnimatorStateTransition transition)
    {
        var conditions = transition.m_Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int hash = conditions[i].parameterHash;
            if (controller.IsTrigger(hash)) Set(hash, 0);
        }
    }

    /// <summary>Leaves the state playing (its exit callbacks) and starts <paramref name="state"/> (its enter callbacks).</summary>
    private void Enter(AnimatorState state, float startTime)
    {
        var controller = m_Controller;
        if (m_State is { } left)
        {
            var leaving = m_Behaviours[left.index];
            var info = Info(left, m_StateTime);
            m_State = null;
            for (int i = 0; i < leaving.Length; i++)
            {
                try { leaving[i].OnStateExit(this, info, 0); }
                catch (Exception e) { Log.Exception(e); }
            }
            if (!ReferenceEquals(controller, m_Controller) || !isActiveAndEnabled) return;
        }
        m_State = state;
        m_StateTime = startTime;
        var entering = m_Behaviours[state.index];
        for (int i = 0; i < entering.Length; i++)
        {
            try { entering[i].OnStateEnter(this, Info(state, startTime), 0); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
