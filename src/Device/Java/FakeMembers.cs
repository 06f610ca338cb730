using Zorvane.Platform;

namespace Device.Java;

/// <summary>The C# body of a fake Java method: the receiver (null for a static method) and the arguments.</summary>
public delegate JavaValue JavaBody(JavaObject? self, ReadOnlySpan<JavaValue> args);

/// <summary>A method (or constructor, named "&lt;init&gt;") of a fake Java class.</summary>
public sealed class FakeMethod : JavaMethod
{
    internal FakeMethod(FakeClass owner, string name, string signature, bool isStatic, JavaBody? body) : base(name, signature, isStatic)
    {
        Owner = owner;
        Parameters = JavaTypeRef.ParseSignature(signature, out var result);
        Result = result;
        Body = body;
    }

    public FakeClass Owner { get; }
    /// <summary>Null for an abstract (interface) method.</summary>
    internal JavaBody? Body { get; }
    internal JavaTypeRef[] Parameters { get; }
    internal JavaTypeRef Result { get; }

    internal bool Accepts(ReadOnlySpan<JavaValue> args, FakeJavaVM vm)
    {
        if (args.Length != Parameters.Length) return false;
        for (int i = 0; i < args.Length; i++)
        {
            if (!Parameters[i].Accepts(args[i], vm)) return false;
        }
        return true;
    }

    public override string ToString() => Owner.Name + "." + Name + Signature;
}

/// <summary>A field of a fake Java class; a static field keeps its value here, an instance field in each object.</summary>
public sealed class FakeField : JavaField
{
    private readonly object m_Lock = new();
    private JavaValue m_Static;

    internal FakeField(FakeClass owner, string name, string descriptor, bool isStatic, JavaValue initial) : base(name, descriptor, isStatic)
    {
        Owner = owner;
        Type = JavaTypeRef.ParseDescriptor(descriptor);
        if (Type.Type is null) throw new ArgumentException($"Field {name} has a type that does not cross the bridge: {descriptor}");
        if (initial.Type != JavaType.Void && initial.Type != Type.Type && !(initial.IsNull && Type.IsReference))
        {
            throw new ArgumentException($"Field {name} of type {descriptor} cannot start as {initial.Type}.");
        }
        Initial = initial.Type == JavaType.Void ? Type.Zero : Type.Normalize(initial);
        m_Static = Initial;
    }

    public FakeClass Owner { get; }
    internal JavaTypeRef Type { get; }
    internal JavaValue Initial { get; }

    internal JavaValue StaticValue
    {
        get { lock (m_Lock) return m_Static; }
        set { lock (m_Lock) m_Static = value; }
    }

    public override string ToString() => Owner.Name + "." + Name + ":" + Signature;
}
