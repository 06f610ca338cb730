using System.Globalization;
using System.Numerics;
using System.Text;
using Device.Java;
using Zorvane.Platform;

namespace Device.Tests.Java;

/// <summary>
/// Reads an input agent the way the game's frame code does: members resolved once on the agent's class,
/// preallocated argument arrays, fields read through resolved ids.
/// </summary>
public sealed class AgentReader
{
    private readonly JavaObject m_Agent;
    private readonly JavaMethod m_Count, m_BackCount, m_Read, m_Update;
    private readonly AgentFields m_Fields;
    private readonly JavaValue[] m_None = [];
    private readonly JavaValue[] m_One = new JavaValue[1];
    private readonly JavaValue[] m_Two = new JavaValue[2];

    public AgentReader(JavaObject agent)
    {
        m_Agent = agent;
        var cls = agent.Class;
        m_Count = cls.ResolveMethod("touchCount", "()I");
        m_BackCount = cls.ResolveMethod("backTouchCount", "(I)I");
        m_Read = cls.ResolveMethod("readTouch", "(II)V");
        m_Update = cls.ResolveMethod("update", "(Z)V");
        m_Fields = new AgentFields(cls);
    }

    /// <summary>Reads the agent the game finds on the current activity: its input agent, else a substitute built on <paramref name="mimic"/>.</summary>
    public static AgentReader ForCurrentActivity(IJavaVM java, TouchMimic mimic)
    {
        var activity = java.FindClass(EngineJava.PlayerClass).ReadStatic<JavaObject>(EngineJava.CurrentActivityField);
        JavaObject agent;
        try
        {
            agent = activity.Read<JavaObject>(AndroidDevice.InputAgentField);
        }
        catch (JavaException)
        {
            agent = java.FindClass(TouchAgent.SubstituteClass).InvokeStatic<JavaObject>("build", mimic);
            mimic.Attach(agent);
        }
        return new AgentReader(agent);
    }

    public void Update(bool multiTouch)
    {
        m_One[0] = multiTouch;
        m_Agent.Invoke(m_Update, m_One);
    }

    public int Count => m_Agent.Invoke(m_Count, m_None).AsInt();

    public int BackCount(int index)
    {
        m_One[0] = index;
        return m_Agent.Invoke(m_BackCount, m_One).AsInt();
    }

    public (int fingerId, TouchPhase phase, float deltaTime, float x, float y) Read(int index, int backIndex)
    {
        m_Two[0] = index;
        m_Two[1] = backIndex;
        m_Agent.Invoke(m_Read, m_Two);
        var f = m_Fields;
        return (m_Agent.Read(f.FingerId).AsInt(), (TouchPhase)m_Agent.Read(f.Phase).AsInt(), m_Agent.Read(f.DeltaTime).AsFloat(), m_Agent.Read(f.X).AsFloat(), m_Agent.Read(f.Y).AsFloat());
    }

    /// <summary>
    /// One frame as text: fingers in order separated by " ; ", each finger's samples oldest first as
    /// {id}{phase letter}{x},{y}+{milliseconds since the finger's previous sample}; "-" when no finger is down.
    /// </summary>
    public string Frame(bool multiTouch)
    {
        Update(multiTouch);
        var text = new StringBuilder();
        for (int i = 0; i < Count; i++)
        {
            if (i > 0) text.Append(" ; ");
            for (int back = BackCount(i); back >= 0; back--)
            {
                var (id, phase, dt, x, y) = Read(i, back);
                if (text.Length > 0 && text[^1] != ' ') text.Append(' ');
                text.Append(CultureInfo.InvariantCulture, $"{id}{phase.ToString()[0]}{x:0.###},{y:0.###}+{MathF.Round(dt * 1000f):0}");
            }
        }
        return text.Length == 0 ? "-" : text.ToString();
    }
}

/// <summary>
/// The game's side of the substitute agent: a proxy of the mimic interface answering from a touch source (the
/// engine's touch list on a device) and writing the sample into the agent's fields.
/// </summary>
public sealed class TouchMimic(Func<int> count, Func<int, Touch> touch, Func<Vector2> screen) : JavaProxy(TouchAgent.MimicInterface)
{
    private JavaObject? m_Agent;
    private AgentFields? m_Fields;

    public int Updates { get; private set; }

    /// <summary>A mimic of the engine's own touch list.</summary>
    public static TouchMimic OfEngine() => new(() => Input.touchCount, Input.GetTouch, () => Screen.size);

    public void Attach(JavaObject agent)
    {
        m_Agent = agent;
        m_Fields = new AgentFields(agent.Class);
    }

    public override JavaValue Invoke(string method, ReadOnlySpan<JavaValue> args)
    {
        switch (method)
        {
            case "touchCount": return count();
            case "backTouchCount": return 0;
            case "update": Updates++; return JavaValue.Void;
            case "readTouch":
                var t = touch(args[0].AsInt());
                var size = screen();
                var (agent, f) = (m_Agent!, m_Fields!);
                agent.Write(f.FingerId, t.fingerId);
                agent.Write(f.Phase, (int)t.phase);
                agent.Write(f.DeltaTime, 0f);
                agent.Write(f.X, t.position.X / size.X);
                agent.Write(f.Y, t.position.Y / size.Y);
                return JavaValue.Void;
            default: return Unimplemented(method);
        }
    }
}

/// <summary>The agent's sample fields, resolved once on its class.</summary>
public sealed class AgentFields(JavaClass cls)
{
    public readonly JavaField FingerId = cls.ResolveField("fingerId", "I");
    public readonly JavaField DeltaTime = cls.ResolveField("deltaTime", "F");
    public readonly JavaField X = cls.ResolveField("position_x", "F");
    public readonly JavaField Y = cls.ResolveField("position_y", "F");
    public readonly JavaField Phase = cls.ResolveField("touchPhase", "I");
}
