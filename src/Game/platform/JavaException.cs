namespace Zorvane.Platform;

/// <summary>
/// A Java exception or error thrown on the Java side of a bridge call, surfaced in C# with the Java class name
/// ("java.lang.NoSuchFieldError") and the Java message.
/// </summary>
public sealed class JavaException : Exception
{
    public const string ClassNotFound = "java.lang.ClassNotFoundException";
    public const string NoSuchMethod = "java.lang.NoSuchMethodError";
    public const string NoSuchField = "java.lang.NoSuchFieldError";
    public const string IllegalState = "java.lang.IllegalStateException";
    public const string IndexOutOfBounds = "java.lang.IndexOutOfBoundsException";

    public JavaException(string javaClassName, string? javaMessage = null)
        : base(javaMessage is null ? javaClassName : javaClassName + ": " + javaMessage)
    {
        JavaClassName = javaClassName;
        JavaMessage = javaMessage;
    }

    /// <summary>The Java class of the exception, for example "java.lang.ClassNotFoundException".</summary>
    public string JavaClassName { get; }

    /// <summary>The Java message (<c>getMessage()</c>), or null.</summary>
    public string? JavaMessage { get; }

    public bool Is(string javaClassName) => string.Equals(JavaClassName, javaClassName, StringComparison.Ordinal);
}

/// <summary>
/// A Java call that should answer an object answered null: the bridge cannot wrap a null object and fails with
/// this exception. Callers that accept a null answer test for <see cref="Text"/>.
/// </summary>
public sealed class JavaNullResultException : Exception
{
    public const string Text = "JNI: Init'd AndroidJavaObject with null ptr!";

    public JavaNullResultException() : base(Text) { }
}
