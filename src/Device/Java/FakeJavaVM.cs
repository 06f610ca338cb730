/*
 * Runs calls, field accesses and object creation against registered C# classes, as the bridge
 * between game and Java would. Each operation follows one order: arguments are converted where
 * there are any, the journal is written, a planned failure may throw, and only then is the member
 * looked up and used. Lookup climbs the superclass chain by name, and for interfaces it also goes
 * through their superinterfaces. Classes sit in concurrent maps and planned failures behind a lock
 * with a volatile count. The constructor starts the UI thread, so the machine has to be disposed.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Zorvane.Platform;

namespace Device.Java;

/// <summary>
/// A Java machine of fake classes written in C#. Classes are registered by their Java names; methods and fields
/// are found by name and by the kinds of the arguments (or resolved once by name and signature), with Java's
/// failures for what does not exist. Every call is written to the <see cref="Journal"/>; <see cref="FailOn"/> makes
/// a given member fail with a given Java exception. C# proxies become Java objects of their interface, and tasks
/// for Android's UI thread run on <see cref="UiThread"/>. Calls may come from any thread.
/// </summary>
public sealed class FakeJavaVM : IJavaVM, IDisposable
{
    /// <summary>
    /// Stands in the journal where a member name would be when a class is loaded. Loading does not
    /// consult the planned failures, so use Unregister to make a load fail.
    /// </summary>
    public const string LoadMember = "<class>";

    private readonly ConcurrentDictionary<string, FakeClass> m_Classes = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the registered classes so that TryGetClass and FindClass still miss these
    /// names; Call relies on that miss to recognise a proxy of an undeclared interface.
    /// </summary>
    private readonly ConcurrentDictionary<string, FakeClass> m_UndeclaredInterfaces = new(StringComparer.Ordinal);
    /// <summary>
    /// Gives a proxy the same Java object each time it is passed, so Java-side identity holds. The
    /// keys are weak, so an entry does not keep its proxy alive.
    /// </summary>
    private readonly ConditionalWeakTable<JavaProxy, ProxyObject> m_Peers = new();
    /// <summary>
    /// Held in a field so that passing a proxy does not create a new delegate each time.
    /// </summary>
    private readonly ConditionalWeakTable<JavaProxy, ProxyObject>.CreateValueCallback m_MakePeer;
    private readonly List<Failure> m_Failures = new();
    /// <summary>
    /// Mirrors the length of m_Failures so that calls can skip the lock when no failure is planned.
    /// Update it inside the lock whenever the list changes.
    /// </summary>
    private int m_FailureCount;

    public FakeJavaVM(int journalCapacity = 4096)
    {
        Journal = new JavaJournal(journalCapacity);
        UiThread = new AndroidUiThread();
        m_MakePeer = proxy => new ProxyObject(InterfaceOf(proxy.InterfaceName), proxy);
        // Comes last because it receives this machine while it is still being built. Until it
        // returns, ClassClass is null.
        ClassClass = JavaLang.Register(this);
    }

    public JavaJournal Journal { get; }
    public AndroidUiThread UiThread { get; }
    internal FakeClass ClassClass { get; }

    public FakeClass Register(FakeClass cls)
    {
        // Attached before it is added, so a thread that finds the class in the map can already use
        // its Vm.
        cls.Attach(this);
        if (!m_Classes.TryAdd(cls.Name, cls)) throw new ArgumentException($"A class {cls.Name} is registered already.");
        return cls;
    }

    /// <summary>Takes a class away: loading it fails from now on.</summary>
    public bool Unregister(string name) => m_Classes.TryRemove(name, out _);

    public bool TryGetClass(string name, out FakeClass cls) => m_Classes.TryGetValue(name, out cls!);

    /// <summary>A registered class, for set-up code and tests (not a bridge call).</summary>
    public FakeClass Class(string name) => TryGetClass(name, out var cls) ? cls : throw new KeyNotFoundException("No class " + name);

    public JavaClass FindClass(string name)
    {
        Journal.Record(JavaCallKind.Load, name, LoadMember, default);
        return LoadClass(name);
    }

    /// <summary>
    /// Throws Java's class-not-found failure, for code acting as Java, whereas Class throws a C#
    /// exception for set-up code.
    /// </summary>
    internal FakeClass LoadClass(string name) => TryGetClass(name, out var cls) ? cls : throw new JavaException(JavaException.ClassNotFound, name);

    /// <summary>
    /// Makes calls of <paramref name="member"/> (a method, a field, or "&lt;init&gt;" for constructors) on
    /// <paramref name="className"/> or its subclasses throw <paramref name="exceptionClass"/>, for the next
    /// <paramref name="times"/> calls or for good.
    /// </summary>
    public void FailOn(string className, string member, string exceptionClass, string? message = null, int times = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        lock (m_Failures)
        {
            // Failures are tried in the order they were added. Two for the same member do not
            // combine: the first is used up before the second begins.
            m_Failures.Add(new Failure(className, member, exceptionClass, message) { Remaining = times });
            Volatile.Write(ref m_FailureCount, m_Failures.Count);
        }
    }

    public void ClearFailures()
    {
        lock (m_Failures)
        {
            m_Failures.Clear();
            Volatile.Write(ref m_FailureCount, 0);
        }
    }

    private sealed record Failure(string ClassName, string Member, string ExceptionClass, string? Message)
    {
        public int Remaining;
    }

    private void ThrowIfFailing(FakeClass cls, string member)
    {
        // The usual case, with nothing planned, costs one volatile read and no lock.
        if (Volatile.Read(ref m_FailureCount) == 0) return;
        JavaException? failure = null;
        lock (m_Failures)
        {
            for (int i = 0; i < m_Failures.Count; i++)
            {
                var f = m_Failures[i];
                // The subtype test is what lets a failure planned for a base class or an interface
                // also hit the classes below it.
                if (f.Member != member || !IsSubtype(cls, f.ClassName)) continue;
                failure = new JavaException(f.ExceptionClass, f.Message);
                // With times 2, the first matching call leaves 1 and throws, the second leaves 0,
                // removes the entry and throws, and the third goes through. Removing inside the
                // loop is fine because the loop ends right after.
                if (--f.Remaining == 0) m_Failures.RemoveAt(i);
                Volatile.Write(ref m_FailureCount, m_Failures.Count);
                break;
            }
        }
        // Thrown only after the lock is released.
        if (failure is not null) throw failure;
    }

    /// <summary>
    /// The machine needs its own method type for the body, owner and type checks, so any other
    /// handle, null included, is refused with an ArgumentException.
    /// </summary>
    internal static FakeMethod Own(JavaMethod method) => method as FakeMethod ?? throw new ArgumentException("Not a method of this Java machine: " + method);
    internal static FakeField Own(JavaField field) => field as FakeField ?? throw new ArgumentException("Not a field of this Java machine: " + field);

    internal FakeClass? Super(FakeClass cls)
    {
        if (cls.SuperName is null) return null;
        // The superclass is looked up by name at each use, so it may be registered after its
        // subclass, but before a walk first climbs past that subclass. A missing one is a set-up
        // mistake and therefore not a Java exception.
        return TryGetClass(cls.SuperName, out var super) ? super : throw new InvalidOperationException($"The superclass {cls.SuperName} of {cls.Name} is not registered.");
    }

    /// <summary>Whether <paramref name="obj"/> is an instance of the class or interface <paramref name="className"/>.</summary>
    internal bool IsInstance(JavaObject obj, string className)
    {
        // Needed as a case of its own because interfaces have no superclass, so the walk below
        // would not reach the root class from them.
        if (className == JavaTypeRef.ObjectClass) return true;
        // A class object is taken as an instance of ClassClass directly, because its Class
        // property would throw if it were not registered yet.
        var cls = obj is FakeClass ? ClassClass : obj.Class as FakeClass;
        return cls is not null && IsSubtype(cls, className);
    }

    private bool IsSubtype(FakeClass cls, string className)
    {
        // A class counts as its own subtype. Interfaces are checked at each level, so one
        // implemented by a superclass counts for the subclass as well.
        for (var c = cls; c is not null; c = Super(c))
        {
            if (c.Name == className) return true;
            for (int i = 0; i < c.Interfaces.Count; i++)
            {
                if (ExtendsInterface(c.Interfaces[i], className)) return true;
            }
        }
        return false;
    }

    private bool ExtendsInterface(string name, string className)
    {
        // The name is compared before the lookup, so a class can implement an interface that is
        // not registered; only that interface's own parents stay unknown. Interfaces must not
        // extend each other in a circle, or this recursion would not end.
        if (name == className) return true;
        if (!TryGetClass(name, out var cls)) return false;
        for (int i = 0; i < cls.Interfaces.Count; i++)
        {
            if (ExtendsInterface(cls.Interfaces[i], className)) return true;
        }
        return false;
    }

    private FakeClass InterfaceOf(string name)
    {
        if (TryGetClass(name, out var cls))
        {
            return cls.IsInterface ? cls : throw new JavaException("java.lang.IllegalArgumentException", name + " is not an interface");
        }
        // One class object is shared by all proxies of the same undeclared name. Register an
        // interface before its first proxy is passed: the proxy's Java object keeps the class it
        // was made with.
        return m_UndeclaredInterfaces.GetOrAdd(name, n =>
        {
            var undeclared = FakeClass.Interface(n);
            undeclared.Attach(this);
            return undeclared;
        });
    }

    /// <summary>The arguments as Java sees them: C# proxies replaced by their Java objects (allocates only then).</summary>
    private ReadOnlySpan<JavaValue> WithPeers(ReadOnlySpan<JavaValue> args)
    {
        int first = 0;
        while (first < args.Length && args[first].Reference is not JavaProxy) first++;
        // Without a proxy the caller's span is returned as it is. For (5, proxy, null) the scan
        // stops at index 1, and a copy with that slot replaced is returned, leaving the caller's
        // arguments untouched.
        if (first == args.Length) return args;
        var copy = args.ToArray();
        for (int i = first; i < copy.Length; i++)
        {
            if (copy[i].Reference is JavaProxy proxy) copy[i] = m_Peers.GetValue(proxy, m_MakePeer);
        }
        return copy;
    }

    /// <summary>
    /// A method call: static when <paramref name="self"/> is null, into a C# proxy when it is a
    /// <see cref="ProxyObject"/>. Found by name, result kind and arguments, or from <paramref name="resolved"/>
    /// with the receiver's override.
    /// </summary>
    internal JavaValue Call(JavaObject? self, FakeClass cls, string name, JavaType? result, FakeMethod? resolved, ReadOnlySpan<JavaValue> args)
    {
        bool isStatic = self is null;
        var proxy = self as ProxyObject;
        // Done before the journal and the lookup, so both see the Java object of the interface and
        // not the C# proxy.
        args = WithPeers(args);
        // Recorded before anything can fail, so a call that hits a planned failure or a missing
        // method is in the journal too.
        Journal.Record(isStatic ? JavaCallKind.StaticCall : proxy is null ? JavaCallKind.Call : JavaCallKind.ProxyCall, cls.Name, name, args);
        ThrowIfFailing(cls, name);

        FakeMethod? method;
        if (resolved is not null)
        {
            // A static method runs as resolved if the class is its owner or a subtype. An instance
            // method goes through Override, since the receiver may have its own version.
            method = resolved.IsStatic != isStatic ? null : isStatic ? (IsSubtype(cls, resolved.Owner.Name) ? resolved : null) : Override(cls, resolved);
            if (method is null) throw NoSuchMethod(cls, name, resolved.Signature);
            // Only this path needs the check, because Find returns just methods that accept the
            // arguments.
            if (!method.Accepts(args, this)) throw new JavaException("java.lang.IllegalArgumentException", $"{method} called with ({string.Join(", ", args.ToArray())})");
        }
        else
        {
            method = Find(cls, name, isStatic, result.GetValueOrDefault(), args);
            // An undeclared interface has no methods to find, so its proxy may go on with a null
            // method. In every other case a null method throws here, which is why the code below
            // can use method without a null check once proxy is null.
            bool undeclaredInterface = proxy is not null && !TryGetClass(cls.Name, out _);
            if (method is null && !undeclaredInterface) throw NoSuchMethod(cls, name, null);
        }

        JavaValue value;
        // The handler answers for every method of a proxy, so interface methods need no body. The
        // same bodiless method reached on any other receiver is Java's AbstractMethodError.
        if (proxy is not null) value = proxy.Handler.Invoke(name, args);
        else if (method!.Body is null) throw new JavaException("java.lang.AbstractMethodError", method.ToString());
        else value = method.Body(self, args);
        return Returned(method, result.GetValueOrDefault(), value);
    }

    private JavaValue Returned(FakeMethod? method, JavaType expected, in JavaValue value)
    {
        if (method is null)
        {
            // A proxy of an interface the machine does not declare: only the kind the caller asked for is known.
            if (value.Type == expected) return value;
            // Kinds from String onwards are treated as able to be null, so a null answer takes the
            // kind the caller expects. A null for a kind below String falls through to the
            // ClassCastException.
            if (expected >= JavaType.String && value.IsNull) return JavaValue.NullOf(expected);
        }
        else if (method.Result.Kind == 'V' ? value.Type == JavaType.Void : method.Result.Accepts(value, this))
        {
            return method.Result.Normalize(value);
        }
        throw new JavaException("java.lang.ClassCastException", $"{method?.ToString() ?? "a proxy method"} answered {value}");
    }

    private FakeMethod? Find(FakeClass cls, string name, bool isStatic, JavaType result, ReadOnlySpan<JavaValue> args)
    {
        // Starting at the receiver's class makes the nearest override win. The result kind must
        // match exactly, so asking for the wrong kind is reported as a missing method.
        for (var c = cls; c is not null; c = Super(c))
        {
            var methods = c.Methods;
            for (int i = 0; i < methods.Count; i++)
            {
                var m = methods[i];
                if (m.Name == name && m.IsStatic == isStatic && m.Result.Type == result && m.Accepts(args, this)) return m;
            }
        }
        // A class is not searched through its interfaces, so it must declare or inherit a body for
        // each interface method it is called with.
        if (!cls.IsInterface) return null;
        for (int i = 0; i < cls.Interfaces.Count; i++)
        {
            if (TryGetClass(cls.Interfaces[i], out var super) && Find(super, name, isStatic, result, args) is { } inherited) return inherited;
        }
        return null;
    }

    /// <summary>The receiver class's own version of a resolved instance method.</summary>
    private FakeMethod? Override(FakeClass cls, FakeMethod resolved)
    {
        // No class lies between receiver and owner, so nothing can override the method.
        if (ReferenceEquals(cls, resolved.Owner)) return resolved;
        // A run()V resolved on an interface and called on an object whose class declares run()V
        // ends here with the class's own method, so its body runs and not the interface's missing
        // one.
        for (var c = cls; c is not null; c = Super(c))
        {
            var methods = c.Methods;
            for (int i = 0; i < methods.Count; i++)
            {
                var m = methods[i];
                if (!m.IsStatic && m.Name == resolved.Name && m.Signature == resolved.Signature) return m;
            }
        }
        // Reached by a proxy whose interface inherits the method from a superinterface. The
        // resolved method is good enough, as the handler runs and only the result type is taken
        // from it.
        return cls.IsInterface && IsSubtype(cls, resolved.Owner.Name) ? resolved : null;
    }

    /// <summary>A field read (<paramref name="value"/> null) or write; static when <paramref name="self"/> is null.</summary>
    internal JavaValue Access(JavaObject? self, FakeClass cls, string name, JavaType? type, FakeField? resolved, JavaValue? value)
    {
        bool isStatic = self is null;
        // Holds a default when reading; the journal is then given no arguments, so it is not
        // mistaken for a written value.
        var written = value.GetValueOrDefault();
        var kind = value.HasValue ? (isStatic ? JavaCallKind.StaticSet : JavaCallKind.Set) : (isStatic ? JavaCallKind.StaticGet : JavaCallKind.Get);
        Journal.Record(kind, cls.Name, name, value.HasValue ? new ReadOnlySpan<JavaValue>(in written) : default);
        ThrowIfFailing(cls, name);

        // Fields are not overridden as methods are, so a resolved field is used itself once the
        // static flag and the class fit.
        var field = resolved is not null
            ? (resolved.IsStatic == isStatic && IsSubtype(cls, resolved.Owner.Name) ? resolved : null)
            : FindField(cls, name, isStatic, type.GetValueOrDefault(), value);
        if (field is null) throw NoSuchField(cls, name);

        if (value.HasValue)
        {
            // Matters for resolved fields; one found by name has already accepted the value in
            // FindField.
            if (!field.Type.Accepts(written, this)) throw new JavaException("java.lang.IllegalArgumentException", $"{field} cannot hold {written}");
            if (isStatic) field.StaticValue = field.Type.Normalize(written);
            else if (self is not FakeObject obj || !obj.TryStore(field, written)) throw NoSuchField(cls, name);
            return JavaValue.Void;
        }
        if (isStatic) return field.StaticValue;
        // Only a FakeObject holds instance fields. Any other receiver, or one that does not have
        // this field, gets Java's no-such-field failure.
        return self is FakeObject owner && owner.TryLoad(field, out var current) ? current : throw NoSuchField(cls, name);
    }

    private FakeField? FindField(FakeClass cls, string name, bool isStatic, JavaType type, JavaValue? value)
    {
        for (var c = cls; c is not null; c = Super(c))
        {
            var fields = c.Fields;
            for (int i = 0; i < fields.Count; i++)
            {
                var f = fields[i];
                if (f.Name != name || f.IsStatic != isStatic) continue;
                // A write goes to the first field that can hold the value, while a read needs the
                // exact kind. A field of the right name but the wrong kind is passed over, and the
                // search continues in the superclass.
                if (value.HasValue ? f.Type.Accepts(value.GetValueOrDefault(), this) : f.Type.Type == type) return f;
            }
        }
        return null;
    }

    internal JavaObject New(FakeClass cls, ReadOnlySpan<JavaValue> args)
    {
        args = WithPeers(args);
        Journal.Record(JavaCallKind.New, cls.Name, FakeClass.ConstructorName, args);
        ThrowIfFailing(cls, FakeClass.ConstructorName);
        if (cls.IsInterface) throw new JavaException("java.lang.InstantiationException", cls.Name);
        bool declared = false;
        // Only the class's own constructors count; they are not inherited as methods are.
        foreach (var m in cls.Methods)
        {
            if (m.Name != FakeClass.ConstructorName) continue;
            declared = true;
            if (m.Accepts(args, this)) return m.Body!(null, args).AsObject();
        }
        // The implicit constructor exists only if none is declared. A class declaring just
        // (Landroid/app/Activity;)V therefore fails with NoSuchMethod when created without
        // arguments.
        if (!declared && args.Length == 0) return new FakeObject(cls);
        throw NoSuchMethod(cls, FakeClass.ConstructorName, null);
    }

    /// <summary>
    /// The signature is compared as text, with no look at arguments. Resolving writes no journal
    /// entry and triggers no planned failure; both happen when the handle is used.
    /// </summary>
    internal FakeMethod ResolveMethod(FakeClass cls, string name, string signature, bool isStatic)
        => TryResolveMethod(cls, name, signature, isStatic) ?? throw NoSuchMethod(cls, name, signature);

    /// <summary>
    /// Returns null on a miss instead of throwing, so the recursion can go on to the next
    /// superinterface.
    /// </summary>
    private FakeMethod? TryResolveMethod(FakeClass cls, string name, string signature, bool isStatic)
    {
        for (var c = cls; c is not null; c = Super(c))
        {
            foreach (var m in c.Methods)
            {
                if (m.Name == name && m.Signature == signature && m.IsStatic == isStatic) return m;
            }
        }
        if (!cls.IsInterface) return null;
        foreach (var super in cls.Interfaces)
        {
            if (TryGetClass(super, out var s) && TryResolveMethod(s, name, signature, isStatic) is { } inherited) return inherited;
        }
        return null;
    }

    internal FakeField ResolveField(FakeClass cls, string name, string descriptor, bool isStatic)
    {
        // Climbs superclasses only, as FindField does; fields declared on interfaces are not found
        // through the classes that implement them.
        for (var c = cls; c is not null; c = Super(c))
        {
            foreach (var f in c.Fields)
            {
                if (f.Name == name && f.Signature == descriptor && f.IsStatic == isStatic) return f;
            }
        }
        throw NoSuchField(cls, name);
    }

    /// <summary>
    /// A null signature adds nothing to the message. With one, it reads like
    /// android.net.NetworkInfo.getType()I.
    /// </summary>
    private static JavaException NoSuchMethod(FakeClass cls, string name, string? signature) => new(JavaException.NoSuchMethod, cls.Name + "." + name + signature);
    private static JavaException NoSuchField(FakeClass cls, string name) => new(JavaException.NoSuchField, cls.Name + "." + name);

    /// <summary>
    /// Drops the tasks still queued and, unless called on the UI thread itself, waits for the
    /// running one to end.
    /// </summary>
    public void Dispose() => UiThread.Dispose();
}
