using Engine;
using Zorvane.Platform;

namespace Device.Java;

/// <summary>
/// The studio's Java input agent: it gathers the touches the activity receives between two frames and hands them
/// over, finger by finger and sample by sample, when the game calls <c>update</c> at frame time. A sample is read
/// by <c>readTouch(index, backIndex)</c> into the fields <c>fingerId</c>, <c>deltaTime</c>, <c>position_x</c>,
/// <c>position_y</c> (fractions of the screen from its lower-left corner) and <c>touchPhase</c>.
/// </summary>
public sealed class TouchAgent : FakeObject
{
    public const string ClassName = "com.zorvane.inputagent.InputAgent";
    public const string MimicInterface = "com.zorvane.inputagent.AgentMimic";
    public const string SubstituteClass = "com.zorvane.inputagent.AgentSubstitute";

    /// <summary>Touches posted and not yet taken by an update beyond this are dropped, as a full buffer would.</summary>
    public const int MaxPending = 256;
    private const int MaxFingers = 10;

    /// <summary>The agent's Java members: what the game resolves and what the substitute forwards to its mimic.</summary>
    private static readonly (string Name, string Signature, JavaType Result)[] s_Methods =
    [
        ("touchCount", "()I", JavaType.Int),
        ("backTouchCount", "(I)I", JavaType.Int),
        ("readTouch", "(II)V", JavaType.Void),
        ("update", "(Z)V", JavaType.Void),
    ];

    private static readonly (string Name, string Descriptor)[] s_Fields =
        [("fingerId", "I"), ("deltaTime", "F"), ("position_x", "F"), ("position_y", "F"), ("touchPhase", "I")];

    private struct Sample
    {
        public int FingerId;
        public TouchPhase Phase;
        public float X, Y;
        public double Time;
        public float DeltaTime;
    }

    /// <summary>One tracked finger and the samples it has in the current frame, oldest first.</summary>
    private sealed class Finger
    {
        public int Id;
        public bool Down;
        public float X, Y;
        public double LastTime;
        public readonly List<Sample> Samples = new(16);
    }

    private readonly object m_Lock = new();
    private readonly List<Sample> m_Pending = new(MaxPending);
    private readonly List<Finger> m_Fingers = new(MaxFingers);
    private readonly Stack<Finger> m_Free = new(MaxFingers);
    private readonly TimeProvider m_Clock;
    private readonly DateTimeOffset m_Epoch;
    private readonly FakeField m_FingerId, m_DeltaTime, m_PositionX, m_PositionY, m_TouchPhase;

    internal TouchAgent(FakeClass cls, TimeProvider clock) : base(cls)
    {
        m_Clock = clock;
        m_Epoch = clock.GetUtcNow();
        var declaring = cls.Vm.Class(ClassName);
        m_FingerId = declaring.DeclaredField("fingerId");
        m_DeltaTime = declaring.DeclaredField("deltaTime");
        m_PositionX = declaring.DeclaredField("position_x");
        m_PositionY = declaring.DeclaredField("position_y");
        m_TouchPhase = declaring.DeclaredField("touchPhase");
        for (int i = 0; i < MaxFingers; i++) m_Free.Push(new Finger());
    }

    /// <summary>Registers the agent, its mimic interface and the substitute that answers through a mimic.</summary>
    internal static void Register(FakeJavaVM vm)
    {
        var agent = new FakeClass(ClassName)
            .Method<TouchAgent>("touchCount", "()I", static (a, _) => a.m_Fingers.Count)
            .Method<TouchAgent>("backTouchCount", "(I)I", static (a, args) => a.FingerAt(args[0].AsInt()).Samples.Count - 1)
            .Method<TouchAgent>("readTouch", "(II)V", static (a, args) => a.ReadTouch(args[0].AsInt(), args[1].AsInt()))
            .Method<TouchAgent>("update", "(Z)V", static (a, args) => a.Update(args[0].AsBool()));
        foreach (var (name, descriptor) in s_Fields) agent.Field(name, descriptor);
        vm.Register(agent);

        var mimic = FakeClass.Interface(MimicInterface);
        var substitute = new FakeClass(SubstituteClass, ClassName);
        substitute.Static("build", "(Lcom/zorvane/inputagent/AgentMimic;)Lcom/zorvane/inputagent/InputAgent;",
            args => new SubstituteAgent(substitute, args[0].AsObjectOrNull() ?? throw new JavaException("java.lang.NullPointerException", "mimic")));
        foreach (var (name, signature, result) in s_Methods)
        {
            mimic.Method(name, signature);
            substitute.Method<SubstituteAgent>(name, signature, (a, args) => a.Mimic.Invoke(name, result, args));
        }
        vm.Register(mimic);
        vm.Register(substitute);
    }

    /// <summary>Touches waiting for the next update.</summary>
    public int Pending
    {
        get { lock (m_Lock) return m_Pending.Count; }
    }

    /// <summary>
    /// A touch the activity received: finger, phase, and position as fractions of the screen measured from its
    /// lower-left corner. Any thread; it becomes readable at the next update.
    /// </summary>
    public void Post(int fingerId, TouchPhase phase, float x, float y)
    {
        double time = (m_Clock.GetUtcNow() - m_Epoch).TotalSeconds;
        lock (m_Lock)
        {
            if (m_Pending.Count < MaxPending) m_Pending.Add(new Sample { FingerId = fingerId, Phase = phase, X = x, Y = y, Time = time });
        }
    }

    private Finger FingerAt(int index) => (uint)index < (uint)m_Fingers.Count
        ? m_Fingers[index]
        : throw new JavaException(JavaException.IndexOutOfBounds, "finger " + index);

    private JavaValue ReadTouch(int index, int backIndex)
    {
        var samples = FingerAt(index).Samples;
        if ((uint)backIndex >= (uint)samples.Count) throw new JavaException(JavaException.IndexOutOfBounds, "sample " + backIndex);
        var s = samples[samples.Count - 1 - backIndex];
        Set(m_FingerId, s.FingerId);
        Set(m_DeltaTime, s.DeltaTime);
        Set(m_PositionX, s.X);
        Set(m_PositionY, s.Y);
        Set(m_TouchPhase, (int)s.Phase);
        return JavaValue.Void;
    }

    /// <summary>
    /// Starts a frame: fingers lifted in the last frame are forgotten, the touches posted since are handed out,
    /// and a finger held without news reports one stationary sample. With multi-touch off one finger is tracked.
    /// </summary>
    private JavaValue Update(bool multiTouch)
    {
        for (int i = m_Fingers.Count - 1; i >= 0; i--)
        {
            if (!m_Fingers[i].Down || (!multiTouch && i > 0)) Release(i);
        }
        for (int i = 0; i < m_Fingers.Count; i++) m_Fingers[i].Samples.Clear();
        lock (m_Lock)
        {
            for (int i = 0; i < m_Pending.Count; i++) Take(m_Pending[i], multiTouch);
            m_Pending.Clear();
        }
        double now = (m_Clock.GetUtcNow() - m_Epoch).TotalSeconds;
        for (int i = 0; i < m_Fingers.Count; i++)
        {
            var f = m_Fingers[i];
            if (f.Samples.Count > 0) continue;
            f.Samples.Add(new Sample { FingerId = f.Id, Phase = TouchPhase.Stationary, X = f.X, Y = f.Y, DeltaTime = (float)(now - f.LastTime) });
            f.LastTime = now;
        }
        return JavaValue.Void;
    }

    private void Take(Sample s, bool multiTouch)
    {
        Finger? finger = null;
        for (int i = 0; i < m_Fingers.Count; i++)
        {
            if (m_Fingers[i].Id == s.FingerId && (m_Fingers[i].Down || multiTouch)) { finger = m_Fingers[i]; break; }
        }
        if (s.Phase == TouchPhase.Began && finger is null)
        {
            // A new press: with multi-touch off it continues the one tracked finger once that finger is up.
            if (!multiTouch && m_Fingers.Count > 0) finger = m_Fingers[0].Down ? null : m_Fingers[0];
            else if (m_Free.Count > 0) m_Fingers.Add(finger = m_Free.Pop());
            if (finger is null) return;
        }
        else if (finger is null || !finger.Down && s.Phase != TouchPhase.Began)
        {
            return; // news of a finger that is not down
        }
        s.DeltaTime = s.Phase == TouchPhase.Began ? 0f : (float)(s.Time - finger.LastTime);
        finger.Id = s.FingerId;
        finger.Down = s.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        finger.X = s.X;
        finger.Y = s.Y;
        finger.LastTime = s.Time;
        finger.Samples.Add(s);
    }

    private void Release(int index)
    {
        var f = m_Fingers[index];
        m_Fingers.RemoveAt(index);
        f.Samples.Clear();
        f.Down = false;
        m_Free.Push(f);
    }
}

/// <summary>The substitute agent: the agent's members, answered by the C# mimic it was built with.</summary>
public sealed class SubstituteAgent : FakeObject
{
    internal SubstituteAgent(FakeClass cls, JavaObject mimic) : base(cls) => Mimic = mimic;

    public JavaObject Mimic { get; }
}
