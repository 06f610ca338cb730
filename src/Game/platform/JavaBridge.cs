namespace Zorvane.Platform;

/// <summary>
/// The Java side of Android as the game sees it. Classes are loaded by their Java names (dotted, nested classes
/// after a '$': "android.app.AlertDialog$Builder"); everything else is done on the class and object handles.
/// Failures on the Java side surface as <see cref="JavaException"/>. Safe to use from any thread.
/// </summary>
public interface IJavaVM
{
    /// <summary>The class named <paramref name="name"/>; "java.lang.ClassNotFoundException" when there is none.</summary>
    JavaClass FindClass(string name);
}

/// <summary>
/// A reference to a Java object. Methods and fields are found either by name (with the result kind and the kinds
/// of the arguments) or through a <see cref="JavaMethod"/> / <see cref="JavaField"/> resolved once on the class;
/// the resolved forms with a preallocated argument array allocate nothing. An unknown member fails with
/// "java.lang.NoSuchMethodError" or "java.lang.NoSuchFieldError".
/// </summary>
public abstract class JavaObject
{
    /// <summary>The object's Java class.</summary>
    public abstract JavaClass Class { get; }

    /// <summary>Calls the instance method <paramref name="name"/> that returns <paramref name="result"/>.</summary>
    public abstract JavaValue Invoke(string name, JavaType result, ReadOnlySpan<JavaValue> args);
    /// <summary>Calls a resolved instance method (the most derived override of the object's class).</summary>
    public abstract JavaValue Invoke(JavaMethod method, ReadOnlySpan<JavaValue> args);
    public abstract JavaValue Read(string name, JavaType type);
    public abstract JavaValue Read(JavaField field);
    public abstract void Write(string name, JavaValue value);
    public abstract void Write(JavaField field, JavaValue value);

    /// <summary>Calls a method returning bool, int, long, float, string, a Java object or an array of them.</summary>
    public T Invoke<T>(string name, params ReadOnlySpan<JavaValue> args) => Invoke(name, JavaValue.TypeOf<T>(), args).To<T>();
    public void InvokeVoid(string name, params ReadOnlySpan<JavaValue> args) => Invoke(name, JavaType.Void, args);
    public T Read<T>(string name) => Read(name, JavaValue.TypeOf<T>()).To<T>();
}

/// <summary>
/// A Java class. As a Java object it is an instance of "java.lang.Class" (it can be passed where Java expects a
/// class); its static members and constructors are reached here.
/// </summary>
public abstract class JavaClass : JavaObject
{
    /// <summary>The Java name, dotted ("com.zorvane.zorapptrunk.a").</summary>
    public abstract string Name { get; }

    /// <summary>Resolves an instance method by name and type signature ("(II)V"), on this class or a superclass.</summary>
    public abstract JavaMethod ResolveMethod(string name, string signature);
    public abstract JavaMethod ResolveStaticMethod(string name, string signature);
    /// <summary>Resolves an instance field by name and type descriptor ("I", "Ljava/lang/String;").</summary>
    public abstract JavaField ResolveField(string name, string descriptor);
    public abstract JavaField ResolveStaticField(string name, string descriptor);

    public abstract JavaValue InvokeStatic(string name, JavaType result, ReadOnlySpan<JavaValue> args);
    public abstract JavaValue InvokeStatic(JavaMethod method, ReadOnlySpan<JavaValue> args);
    public abstract JavaValue ReadStatic(string name, JavaType type);
    public abstract JavaValue ReadStatic(JavaField field);
    public abstract void WriteStatic(string name, JavaValue value);
    public abstract void WriteStatic(JavaField field, JavaValue value);

    /// <summary>Creates an instance with the constructor that takes these arguments.</summary>
    public abstract JavaObject New(params ReadOnlySpan<JavaValue> args);

    public T InvokeStatic<T>(string name, params ReadOnlySpan<JavaValue> args) => InvokeStatic(name, JavaValue.TypeOf<T>(), args).To<T>();
    public void InvokeStaticVoid(string name, params ReadOnlySpan<JavaValue> args) => InvokeStatic(name, JavaType.Void, args);
    public T ReadStatic<T>(string name) => ReadStatic(name, JavaValue.TypeOf<T>()).To<T>();

    public override string ToString() => "class " + Name;
}

/// <summary>A member resolved once on a Java class, to be used on every call after.</summary>
public abstract class JavaMember(string name, string signature, bool isStatic)
{
    public string Name { get; } = name;
    /// <summary>The type signature of a method ("(I)I") or the type descriptor of a field ("F").</summary>
    public string Signature { get; } = signature;
    public bool IsStatic { get; } = isStatic;

    public override string ToString() => Name + (IsStatic ? " static " : " ") + Signature;
}

public abstract class JavaMethod(string name, string signature, bool isStatic) : JavaMember(name, signature, isStatic);

public abstract class JavaField(string name, string descriptor, bool isStatic) : JavaMember(name, descriptor, isStatic);

/// <summary>What the game knows of the engine's own Java classes on Android.</summary>
public static class EngineJava
{
    /// <summary>The engine's Android player class: the current activity and the send-message entry.</summary>
    public const string PlayerClass = "engine.android.EnginePlayer";
    /// <summary>Its static field holding the current activity.</summary>
    public const string CurrentActivityField = "currentActivity";
    /// <summary>Its static method (object name, method name, text) that queues a native message for the main thread.</summary>
    public const string SendMessageMethod = "sendMessage";
}
