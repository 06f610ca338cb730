using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// What the frame loop needs to know of a behaviour type, worked out once per type: its execution order and whether it
/// defines the per-frame callbacks (updates and the immediate-mode GUI), so that a type without them is never called for them.
/// </summary>
internal sealed class BehaviourType
{
    private static readonly ConcurrentDictionary<Type, BehaviourType> s_Types = new();
    private static readonly MethodInfo s_Update = BaseCallback("Update");
    private static readonly MethodInfo s_LateUpdate = BaseCallback("LateUpdate");
    private static readonly MethodInfo s_OnGUI = BaseCallback("OnGUI");

    private BehaviourType(Type type)
    {
        ExecutionOrder = ExecutionOrderAttribute.Of(type);
        HasUpdate = Overrides(type, s_Update);
        HasLateUpdate = Overrides(type, s_LateUpdate);
        HasOnGUI = Overrides(type, s_OnGUI);
    }

    public int ExecutionOrder { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasOnGUI { get; }

    public static BehaviourType Of(Type type) => s_Types.GetOrAdd(type, static t => new BehaviourType(t));

    private static MethodInfo BaseCallback(string name) =>
        typeof(Behaviour).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)
        ?? throw new MissingMethodException(nameof(Behaviour), name);

    /// <summary>Whether some class between <paramref name="type"/> and the base overrides <paramref name="callback"/>.</summary>
    private static bool Overrides(Type type, MethodInfo callback)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            if (method.DeclaringType != typeof(Behaviour) && method.GetBaseDefinition() == callback) return true;
        }
        return false;
    }
}
