namespace Engine;

/// <summary>
/// Orders the creation and frame callbacks of a component type against others: lower runs first.
/// Types without the attribute have order 0; equal orders keep object order, then component order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    internal static int Of(Type type)
    {
        // Most types carry no order: asking whether one is defined reads the metadata without making attribute arrays.
        if (!type.IsDefined(typeof(ExecutionOrderAttribute), inherit: true)) return 0;
        var attribute = (ExecutionOrderAttribute?)GetCustomAttribute(type, typeof(ExecutionOrderAttribute), inherit: true);
        return attribute?.Order ?? 0;
    }
}

/// <summary>Marks a method that native code may reach through a named message.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class NativeCallbackAttribute : Attribute;
