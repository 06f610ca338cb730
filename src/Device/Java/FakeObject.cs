using System.Globalization;
using Zorvane.Platform;

namespace Device.Java;

/// <summary>
/// An object of a fake Java class. Its instance fields (those of its class and every superclass) start at their
/// zero values; fake classes derive from it to keep their own C# state beside them.
/// </summary>
public class FakeObject : JavaObject
{
    private static int s_NextId;
    private readonly Dictionary<FakeField, JavaValue> m_Fields = new();
    private readonly FakeClass m_Class;
    private readonly int m_Id = Interlocked.Increment(ref s_NextId);

    public FakeObject(FakeClass cls) : this(cls, proxy: false) { }

    private protected FakeObject(FakeClass cls, bool proxy)
    {
        m_Class = cls;
        if (cls.IsInterface != proxy) throw new JavaException("java.lang.InstantiationException", cls.Name);
        for (var c = cls; c is not null; c = c.Vm.Super(c))
        {
            foreach (var field in c.Fields)
            {
                if (!field.IsStatic) m_Fields.Add(field, field.Initial);
            }
        }
    }

    public override JavaClass Class => m_Class;
    public FakeClass FakeClass => m_Class;
    protected FakeJavaVM Vm => m_Class.Vm;

    internal bool TryLoad(FakeField field, out JavaValue value)
    {
        lock (m_Fields) return m_Fields.TryGetValue(field, out value);
    }

    internal bool TryStore(FakeField field, in JavaValue value)
    {
        lock (m_Fields)
        {
            if (!m_Fields.ContainsKey(field)) return false;
            m_Fields[field] = field.Type.Normalize(value);
            return true;
        }
    }

    /// <summary>Reads a field from the object's own Java code (not a bridge call, so not in the journal).</summary>
    public JavaValue Get(FakeField field) => TryLoad(field, out var value) ? value : throw new ArgumentException($"{m_Class.Name} has no field {field}.");

    /// <summary>Writes a field from the object's own Java code.</summary>
    public void Set(FakeField field, JavaValue value)
    {
        if (!field.Type.Accepts(value, Vm)) throw new ArgumentException($"{field} cannot hold {value}.");
        if (!TryStore(field, value)) throw new ArgumentException($"{m_Class.Name} has no field {field}.");
    }

    public override JavaValue Invoke(string name, JavaType result, ReadOnlySpan<JavaValue> args) => Vm.Call(this, m_Class, name, result, null, args);
    public override JavaValue Invoke(JavaMethod method, ReadOnlySpan<JavaValue> args) => Vm.Call(this, m_Class, method.Name, null, FakeJavaVM.Own(method), args);
    public override JavaValue Read(string name, JavaType type) => Vm.Access(this, m_Class, name, type, null, null);
    public override JavaValue Read(JavaField field) => Vm.Access(this, m_Class, field.Name, null, FakeJavaVM.Own(field), null);
    public override void Write(string name, JavaValue value) => Vm.Access(this, m_Class, name, value.Type, null, value);
    public override void Write(JavaField field, JavaValue value) => Vm.Access(this, m_Class, field.Name, null, FakeJavaVM.Own(field), value);

    public override string ToString() => m_Class.Name + "@" + m_Id.ToString("x", CultureInfo.InvariantCulture);
}
