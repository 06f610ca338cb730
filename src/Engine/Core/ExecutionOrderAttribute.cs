using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Orders the creation and frame callbacks of a component type against others: lower runs first.
/// Types without the attribute have order 0; equal orders keep object order, then component order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    // The order of every type asked about and of its bases. A type's order is its own attribute's, else its base
    // type's: each class's metadata is read once, not once for every type derived from it.
    private static readonly ConcurrentDictionary<Type, int> s_Orders = new();

    internal static int Of(Type type)
    {
        if (s_Orders.TryGetValue(type, out int order)) return order;
        // Most types carry no order: asking whether one is defined reads the metadata without making attribute arrays.
        if (type.IsDefined(typeof(ExecutionOrderAttribute), inherit: false))
            order = ((ExecutionOrderAttribute?)GetCustomAttribute(type, typeof(ExecutionOrderAttribute), inherit: false))?.Order ?? 0;
        else
            order = type.BaseType is { } baseType ? Of(baseType) : 0;
        s_Orders.TryAdd(type, order);
        return order;
    }
}

/// <summary>Marks a method that native code may reach through a named message.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class NativeCallbackAttribute : Attribute;
