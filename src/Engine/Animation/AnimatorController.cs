namespace Engine;

/// <summary>The kinds of animator parameters. A trigger is a bool that a transition resets when it fires on it.</summary>
public enum AnimatorControllerParameterType : byte { Int, Bool, Trigger }

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode : byte
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool or trigger is not set.</summary>
    IfNot,
    /// <summary>The integer equals the threshold.</summary>
    Equals,
    NotEqual,
    Greater,
    Less,
}

/// <summary>Which clock advances an animator: scaled game time, or unscaled time that runs on while the game is paused.</summary>
public enum AnimatorUpdateMode : byte { Normal, UnscaledTime }

/// <summary>One test of a transition: a parameter, by its hash, against a mode and an integer threshold.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, int threshold, int parameterHash)
    {
        this.mode = mode;
        this.threshold = threshold;
        this.parameterHash = parameterHash;
    }

    public AnimatorConditionMode mode { get; }
    public int threshold { get; }
    public int parameterHash { get; }

    internal bool Holds(int value) => mode switch
    {
        AnimatorConditionMode.If => value != 0,
        AnimatorConditionMode.IfNot => value == 0,
        AnimatorConditionMode.Equals => value == threshold,
        AnimatorConditionMode.NotEqual => value != threshold,
        AnimatorConditionMode.Greater => value > threshold,
        _ => value < threshold,
    };
}

/// <summary>
/// A move from one state (or from any state) to <see cref="destination"/>. It fires when every condition holds and,
/// with <see cref="hasExitTime"/>, once the state's normalized time has reached <see cref="exitTime"/>; a transition
/// needs an exit time or at least one condition. Transitions are instant: the destination starts at its beginning.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> m_Conditions = new(2);

    internal AnimatorStateTransition(AnimatorState destination) => this.destination = destination;

    public AnimatorState destination { get; }
    public bool hasExitTime { get; set; }
    /// <summary>The normalized time of the source state at which the transition may fire (1 = the end of its length).</summary>
    public float exitTime { get; set; } = 1f;
    public IReadOnlyList<AnimatorCondition> conditions => m_Conditions;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, int threshold, string parameter)
    {
        m_Conditions.Add(new AnimatorCondition(mode, threshold, Animator.StringToHash(parameter)));
        return this;
    }

    /// <summary>Fires on the trigger or bool <paramref name="parameter"/> being set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0, parameter);

    /// <summary>Fires once the source state has played to its end.</summary>
    public AnimatorStateTransition AtEnd()
    {
        hasExitTime = true;
        exitTime = 1f;
        return this;
    }
}

/// <summary>
/// A state of an animator controller: a name, how long it plays (<see cref="length"/> seconds), whether it loops, its outgoing transitions in priority order, and the behaviours every animator makes for it.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> m_Transitions = new(2);
    internal readonly List<Func<StateMachineBehaviour>> m_BehaviourFactories = new(1);

    internal AnimatorState(string name, int index, float length, bool loop)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A state's length must be above 0.");
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.index = index;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public int nameHash { get; }
    internal int index { get; }
    /// <summary>Seconds the state takes to play once.</summary>
    public float length { get; }
    public bool loop { get; }
    public IReadOnlyList<AnimatorStateTransition> transitions => m_Transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination);
        m_Transitions.Add(transition);
        return transition;
    }

    /// <summary>
    /// Attaches a behaviour of type <typeparamref name="T"/>: each animator that plays this controller gets its own
    /// instance, given its designer values by <paramref name="design"/>.
    /// </summary>
    public AnimatorState AddStateMachineBehaviour<T>(Action<T>? design = null) where T : StateMachineBehaviour, new()
    {
        m_BehaviourFactories.Add(() =>
        {
            var behaviour = new T();
            design?.Invoke(behaviour);
            return behaviour;
        });
        return this;
    }
}

/// <summary>
/// A state machine built in code and shared by the animators that play it: declared parameters, states (the first one
/// added is the default unless another is chosen), transitions between them and from any state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> m_States = new(4);
    internal readonly List<AnimatorStateTransition> m_AnyStateTransitions = new(2);
    private readonly Dictionary<int, AnimatorControllerParameterType> m_Parameters = new();

    public AnimatorController(string name = "") => this.name = name;

    public string name { get; }
    public IReadOnlyList<AnimatorState> states => m_States;
    public AnimatorState? defaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type)
    {
        m_Parameters[Animator.StringToHash(name)] = type;
        return this;
    }

    internal bool IsTrigger(int hash) => m_Parameters.TryGetValue(hash, out var type) && type == AnimatorControllerParameterType.Trigger;

    public AnimatorState AddState(string name, float length = 1f, bool loop = false)
    {
        int hash = Animator.StringToHash(name);
        if (FindState(hash) is not null) throw new ArgumentException($"The controller already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, m_States.Count, length, loop);
        m_States.Add(state);
        defaultState ??= state;
        return state;
    }

    /// <summary>A transition that can fire from whichever state plays; these are tested before the state's own.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination);
        m_AnyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(int nameHash)
    {
        for (int i = 0; i < m_States.Count; i++)
            if (m_States[i].nameHash == nameHash) return m_States[i];
        return null;
    }
}

/// <summary>What an animator is playing: the state's name hash, its length and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, float length, float normalizedTime, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.loop = loop;
    }

    public int shortNameHash { get; }
    /// <summary>Seconds of one play of the state.</summary>
    public float length { get; }
    /// <summary>Plays completed: 0 at entry, 1 at the end of the first play, beyond 1 as a state goes on.</summary>
    public float normalizedTime { get; }
    public bool loop { get; }

    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}

/// <summary>
/// Code attached to an animator state: entered when the state starts, updated on each later animator update while the
/// state plays, exited when the animator leaves it. The animator passed in reaches the components of its object.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
