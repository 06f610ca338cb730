namespace Zorvane.Platform;

/// <summary>
/// A C# object implementing a Java interface. Passed as an argument, Java sees an object of that interface, and
/// every call Java makes on it arrives in <see cref="Invoke"/> by method name, on whichever thread Java calls from.
/// The same proxy is the same Java object each time it is passed.
/// </summary>
public abstract class JavaProxy(string interfaceName)
{
    /// <summary>The Java interface, dotted ("java.lang.Runnable").</summary>
    public string InterfaceName { get; } = interfaceName;

    /// <summary>
    /// Answers Java's call of <paramref name="method"/>; void methods answer <see cref="JavaValue.Void"/>.
    /// A method the proxy does not implement answers <see cref="Unimplemented"/>.
    /// </summary>
    public abstract JavaValue Invoke(string method, ReadOnlySpan<JavaValue> args);

    /// <summary>The Java failure of a call to a method this proxy does not implement.</summary>
    protected JavaValue Unimplemented(string method) => throw new JavaException(JavaException.NoSuchMethod, InterfaceName + "." + method);

    public override string ToString() => "proxy " + InterfaceName;
}

/// <summary>A task for Java to run, as a "java.lang.Runnable" (the activity's <c>runOnUiThread</c> takes one).</summary>
public sealed class JavaRunnable(Action run) : JavaProxy("java.lang.Runnable")
{
    public override JavaValue Invoke(string method, ReadOnlySpan<JavaValue> args)
    {
        if (method != "run" || args.Length != 0) return Unimplemented(method);
        run();
        return JavaValue.Void;
    }
}
