/*
 * Collects the declarations of one fake Java class, then passes each use of it on to the machine
 * it is registered with. Set-up code chains the declaring methods, which end in Add or AddField
 * and return the class, and registration then attaches the machine. After that the overrides only
 * translate: they supply a receiver, the class to search and either a name or a resolved handle,
 * and the machine does the lookup, the journal entry and the failure. Members without Static in
 * their names treat the class itself as a Java object, while the static ones pass a null receiver.
 */
using Zorvane.Platform;

namespace Device.Java;

/// <summary>
/// A Java class written in C#: its name, superclass and interfaces, and its methods, constructors and fields, each
/// declared with its Java type signature. Registered with a <see cref="FakeJavaVM"/>, it is also the class handle
/// the game receives from the bridge.
/// </summary>
public sealed class FakeClass : JavaClass
{
    public const string ConstructorName = "<init>";

    /// <summary>
    /// Declaration order matters: a lookup by name takes the first method of a class that accepts
    /// the arguments, so a narrower overload must be declared before a wider one. The list has no
    /// lock, so finish declaring before other threads use the class.
    /// </summary>
    private readonly List<FakeMethod> m_Methods = new();
    private readonly List<FakeField> m_Fields = new();
    private FakeJavaVM? m_Vm;

    public FakeClass(string name, string? superName = JavaTypeRef.ObjectClass, params string[] interfaces)
    {
        Name = name;
        // The root class must end the chain. With the default superclass it would be its own
        // parent, and a walk that finds no match would never stop.
        SuperName = name == JavaTypeRef.ObjectClass ? null : superName;
        Interfaces = interfaces;
    }

    /// <summary>A Java interface; its methods are declared without bodies.</summary>
    public static FakeClass Interface(string name, params string[] superInterfaces) => new(name, null, superInterfaces) { IsInterface = true };

    public override string Name { get; }
    public string? SuperName { get; }
    public IReadOnlyList<string> Interfaces { get; }
    public bool IsInterface { get; private init; }

    public FakeJavaVM Vm => m_Vm ?? throw new InvalidOperationException($"Class {Name} is not registered with a Java machine.");

    internal IReadOnlyList<FakeMethod> Methods => m_Methods;
    internal IReadOnlyList<FakeField> Fields => m_Fields;

    internal void Attach(FakeJavaVM vm)
    {
        // Attaching the same machine twice is harmless. A second machine is refused because static
        // field values live in this object's fields and would be shared between the two.
        if (m_Vm is not null && !ReferenceEquals(m_Vm, vm)) throw new InvalidOperationException($"Class {Name} belongs to another Java machine.");
        m_Vm = vm;
    }

    /// <summary>An instance method; <typeparamref name="TSelf"/> is the C# type of this class's objects.</summary>
    public FakeClass Method<TSelf>(string name, string signature, Func<TSelf, ReadOnlySpan<JavaValue>, JavaValue> body) where TSelf : JavaObject
        => Add(name, signature, false, (self, args) => body((TSelf)self!, args));

    /// <summary>An abstract method (of an interface).</summary>
    public FakeClass Method(string name, string signature) => Add(name, signature, false, null);

    /// <summary>
    /// The static flag has to match exactly in a lookup, so a method declared here is not found by
    /// a call on an instance.
    /// </summary>
    public FakeClass Static(string name, string signature, Func<ReadOnlySpan<JavaValue>, JavaValue> body)
        => Add(name, signature, true, (_, args) => body(args));

    /// <summary>A constructor ("(Landroid/app/Activity;)V"); the body makes the object. A class without one has a no-argument constructor.</summary>
    public FakeClass Constructor(string signature, Func<FakeClass, ReadOnlySpan<JavaValue>, JavaObject> body)
        => Add(ConstructorName, signature, true, (_, args) => body(this, args));

    /// <summary>
    /// Void only fills the static slot, which is not read for an instance field; each object is
    /// asked for its own value instead.
    /// </summary>
    public FakeClass Field(string name, string descriptor) => AddField(new FakeField(this, name, descriptor, false, JavaValue.Void));

    /// <summary>
    /// The value is shared with subclasses, because a lookup through a subclass ends at this same
    /// field object.
    /// </summary>
    public FakeClass StaticField(string name, string descriptor, JavaValue initial = default) => AddField(new FakeField(this, name, descriptor, true, initial));

    /// <summary>A field this class declares, for the class's own C# code.</summary>
    public FakeField DeclaredField(string name)
    {
        // Superclasses are not searched, and a miss is a plain ArgumentException, not a Java
        // failure, since the caller is C# code that names its own fields.
        foreach (var field in m_Fields)
        {
            if (field.Name == name) return field;
        }
        throw new ArgumentException($"{Name} declares no field {name}.");
    }

    private FakeClass Add(string name, string signature, bool isStatic, JavaBody? body)
    {
        var method = new FakeMethod(this, name, signature, isStatic, body);
        if (method.Name == ConstructorName && method.Result.Kind != 'V') throw new ArgumentException("A constructor returns V: " + signature);
        foreach (var m in m_Methods)
        {
            if (m.Name == name && m.Signature == signature) throw new ArgumentException($"{Name}.{name}{signature} is declared twice.");
        }
        m_Methods.Add(method);
        return this;
    }

    private FakeClass AddField(FakeField field)
    {
        foreach (var f in m_Fields)
        {
            // Fields clash on the name alone, whatever their descriptors or static flags, which is
            // why DeclaredField needs nothing but a name.
            if (f.Name == field.Name) throw new ArgumentException($"{Name}.{field.Name} is declared twice.");
        }
        m_Fields.Add(field);
        return this;
    }

    public override JavaClass Class => Vm.ClassClass;

    public override JavaValue Invoke(string name, JavaType result, ReadOnlySpan<JavaValue> args) => Vm.Call(this, Vm.ClassClass, name, result, null, args);
    /// <summary>
    /// No result kind is passed, because a resolved method carries its own result type. Own rejects
    /// a foreign handle before the call reaches the journal.
    /// </summary>
    public override JavaValue Invoke(JavaMethod method, ReadOnlySpan<JavaValue> args) => Vm.Call(this, Vm.ClassClass, method.Name, null, FakeJavaVM.Own(method), args);
    /// <summary>
    /// The last argument tells a read from a write: null reads, while a JavaValue, even one holding
    /// Java's null, writes.
    /// </summary>
    public override JavaValue Read(string name, JavaType type) => Vm.Access(this, Vm.ClassClass, name, type, null, null);
    public override JavaValue Read(JavaField field) => Vm.Access(this, Vm.ClassClass, field.Name, null, FakeJavaVM.Own(field), null);
    public override void Write(string name, JavaValue value) => Vm.Access(this, Vm.ClassClass, name, value.Type, null, value);
    public override void Write(JavaField field, JavaValue value) => Vm.Access(this, Vm.ClassClass, field.Name, null, FakeJavaVM.Own(field), value);

    public override JavaMethod ResolveMethod(string name, string signature) => Vm.ResolveMethod(this, name, signature, false);
    public override JavaMethod ResolveStaticMethod(string name, string signature) => Vm.ResolveMethod(this, name, signature, true);
    public override JavaField ResolveField(string name, string descriptor) => Vm.ResolveField(this, name, descriptor, false);
    public override JavaField ResolveStaticField(string name, string descriptor) => Vm.ResolveField(this, name, descriptor, true);

    /// <summary>
    /// The null receiver marks the call as static. The search starts at this class and climbs, so
    /// inherited static methods are found too.
    /// </summary>
    public override JavaValue InvokeStatic(string name, JavaType result, ReadOnlySpan<JavaValue> args) => Vm.Call(null, this, name, result, null, args);
    public override JavaValue InvokeStatic(JavaMethod method, ReadOnlySpan<JavaValue> args) => Vm.Call(null, this, method.Name, null, FakeJavaVM.Own(method), args);
    public override JavaValue ReadStatic(string name, JavaType type) => Vm.Access(null, this, name, type, null, null);
    public override JavaValue ReadStatic(JavaField field) => Vm.Access(null, this, field.Name, null, FakeJavaVM.Own(field), null);
    public override void WriteStatic(string name, JavaValue value) => Vm.Access(null, this, name, value.Type, null, value);
    public override void WriteStatic(JavaField field, JavaValue value) => Vm.Access(null, this, field.Name, null, FakeJavaVM.Own(field), value);

    public override JavaObject New(params ReadOnlySpan<JavaValue> args) => Vm.New(this, args);
}
