using Zorvane.Platform;

namespace Device.Java;

public enum JavaCallKind { Load, New, Call, StaticCall, Get, Set, StaticGet, StaticSet, ProxyCall }

/// <summary>
/// One call across the bridge: what was done, on which class (the receiver's class for instance members, the
/// interface for calls into a C# proxy), which member, with which arguments, on which managed thread.
/// </summary>
public readonly record struct JavaCall(JavaCallKind Kind, string ClassName, string Member, JavaValue[] Args, int ThreadId)
{
    public override string ToString() => $"{Kind} {ClassName}.{Member}({string.Join(", ", Args)})";
}

/// <summary>
/// The calls made across the bridge, newest last, in a ring of fixed capacity so that recording allocates nothing
/// and a long run keeps only its latest calls. Arguments beyond <see cref="MaxArgs"/> are not kept. Thread-safe.
/// </summary>
public sealed class JavaJournal
{
    public const int MaxArgs = 8;

    private struct Slot
    {
        public JavaCallKind Kind;
        public string ClassName;
        public string Member;
        public int ThreadId;
        public int ArgCount;
    }

    private readonly Lock m_Lock = new();
    private readonly Slot[] m_Slots;
    private readonly JavaValue[] m_Args;
    private long m_Total;
    private long m_Cleared;

    public JavaJournal(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        m_Slots = new Slot[capacity];
        m_Args = new JavaValue[capacity * MaxArgs];
    }

    public int Capacity => m_Slots.Length;

    /// <summary>Calls recorded since the journal was made or cleared, including those the ring no longer holds.</summary>
    public long Total
    {
        get { lock (m_Lock) return m_Total - m_Cleared; }
    }

    internal void Record(JavaCallKind kind, string className, string member, ReadOnlySpan<JavaValue> args)
    {
        int threadId = Environment.CurrentManagedThreadId;
        lock (m_Lock)
        {
            int index = (int)(m_Total % m_Slots.Length);
            ref var slot = ref m_Slots[index];
            slot.Kind = kind;
            slot.ClassName = className;
            slot.Member = member;
            slot.ThreadId = threadId;
            slot.ArgCount = Math.Min(args.Length, MaxArgs);
            args[..slot.ArgCount].CopyTo(m_Args.AsSpan(index * MaxArgs, MaxArgs));
            m_Total++;
        }
    }

    /// <summary>The calls the ring holds, oldest first.</summary>
    public JavaCall[] Snapshot()
    {
        lock (m_Lock)
        {
            long first = Math.Max(m_Cleared, m_Total - m_Slots.Length);
            var calls = new JavaCall[m_Total - first];
            for (long n = first; n < m_Total; n++)
            {
                int index = (int)(n % m_Slots.Length);
                var slot = m_Slots[index];
                calls[n - first] = new JavaCall(slot.Kind, slot.ClassName, slot.Member, m_Args.AsSpan(index * MaxArgs, slot.ArgCount).ToArray(), slot.ThreadId);
            }
            return calls;
        }
    }

    /// <summary>The held calls of <paramref name="member"/> on <paramref name="className"/>, oldest first.</summary>
    public JavaCall[] Calls(string className, string member) => Array.FindAll(Snapshot(), c => c.ClassName == className && c.Member == member);

    /// <summary>The held calls of <paramref name="kind"/>, oldest first.</summary>
    public JavaCall[] Calls(JavaCallKind kind) => Array.FindAll(Snapshot(), c => c.Kind == kind);

    public void Clear()
    {
        lock (m_Lock)
        {
            m_Cleared = m_Total;
            Array.Clear(m_Args);
        }
    }
}
