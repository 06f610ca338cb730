using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// What the frame loop needs to know of a behaviour type, worked out once per type: its execution order and whether it
/// defines the per-frame callbacks (updates and the immediate-mode GUI), so that a type without them is never called for them.
/// </summary>
internal sealed class BehaviourType
{
    private static readonly ConcurrentDictionary<Type, BehaviourType> s_Types = new();

    private BehaviourType(Behaviour behaviour)
    {
        ExecutionOrder = ExecutionOrderAttribute.Of(behaviour.GetType());
        HasUpdate = behaviour.OverridesUpdate;
        HasLateUpdate = behaviour.OverridesLateUpdate;
        HasOnGUI = behaviour.OverridesOnGUI;
    }

    public int ExecutionOrder { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasOnGUI { get; }

    /// <summary>The facts of <paramref name="behaviour"/>'s type, worked out from it the first time that type is seen.</summary>
    public static BehaviourType Of(Behaviour behaviour) =>
        s_Types.GetOrAdd(behaviour.GetType(), static (_, b) => new BehaviourType(b), behaviour);
}
