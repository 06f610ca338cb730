namespace Zorvane;

/// <summary>The kind of control a debug-menu marker asks for.</summary>
public enum eDebugMenuType
{
    EDITABLE = 0,
    DECREMENT = 1,
    INCREMENT = 2,
    ACTION = 3,
    LABEL = 4,
}

// Markers that tag members of the game's classes with a debug-menu category, a caption and a kind of control. They
// keep none of their arguments: the arguments are read, where at all, from the declarations themselves.

/// <summary>The base of the field, property and method markers.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public abstract class DebugMenuBase : Attribute
{
    protected DebugMenuBase(eDebugMenuType type, string category, string name, Type? enumeration, string[]? options, object[]? args, object? change) { }

    protected DebugMenuBase(string category, string name, Type? enumeration, string[]? options, object[]? args, object? change, bool editable) { }
}

[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class DebugMenuField : DebugMenuBase
{
    public DebugMenuField(string category, string name, object change) : base(category, name, null, null, null, change, false) { }
    public DebugMenuField(string category, string name, string[] options) : base(category, name, null, options, null, null, false) { }
    public DebugMenuField(string category, string name, Type enumeration) : base(category, name, enumeration, null, null, null, false) { }
    public DebugMenuField(string category, string name, bool editable) : base(category, name, null, null, null, null, editable) { }
    public DebugMenuField(string category, string name) : base(category, name, null, null, null, null, false) { }
}

[AttributeUsage(AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class DebugMenuProperty : DebugMenuBase
{
    public DebugMenuProperty(string category, string name, object change) : base(category, name, null, null, null, change, false) { }
    public DebugMenuProperty(string category, string name, string[] options) : base(category, name, null, options, null, null, false) { }
    public DebugMenuProperty(string category, string name, Type enumeration) : base(category, name, enumeration, null, null, null, false) { }
    public DebugMenuProperty(string category, string name, bool editable) : base(category, name, null, null, null, null, editable) { }
    public DebugMenuProperty(string category, string name) : base(category, name, null, null, null, null, false) { }
}

[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class DebugMenuMethod : DebugMenuBase
{
    public DebugMenuMethod(string category, string name, eDebugMenuType type, object[] args) : base(type, category, name, null, null, args, null) { }
    public DebugMenuMethod(string category, string name, eDebugMenuType type) : base(type, category, name, null, null, null, null) { }
}

/// <summary>A header line before the marked member.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class DebugMenuSpacer : Attribute
{
    public DebugMenuSpacer(string header) { }
}

/// <summary>The marked member's place among its category's entries.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class DebugMenuOrder : Attribute
{
    public DebugMenuOrder(int nOrder) { }
}
