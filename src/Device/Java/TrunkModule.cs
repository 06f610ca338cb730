using Zorvane.Platform;

namespace Device.Java;

public enum TrunkState { NotStarted, Running, Paused, Released }

/// <summary>
/// The studio's trunk module, the Java class "com.zorvane.zorapptrunk.a": <c>p</c> starts it with the engine's
/// player class and the current activity, <c>q</c> pauses (true) or resumes (false) it, <c>r</c> releases it.
/// Pausing or releasing a module that is not started, or starting one that is, fails with
/// "java.lang.IllegalStateException"; after a release it can be started again.
/// </summary>
public sealed class TrunkModule
{
    public const string ClassName = "com.zorvane.zorapptrunk.a";

    private readonly object m_Lock = new();
    private readonly List<TrunkState> m_History = new();
    private TrunkState m_State;

    public TrunkState State
    {
        get { lock (m_Lock) return m_State; }
    }

    /// <summary>The module's lifecycle journal: every state it entered, in order.</summary>
    public IReadOnlyList<TrunkState> History
    {
        get { lock (m_Lock) return m_History.ToArray(); }
    }

    /// <summary>What the last start was given.</summary>
    public JavaObject? PlayerClass { get; private set; }
    public JavaObject? Activity { get; private set; }

    internal void Register(FakeJavaVM vm) => vm.Register(new FakeClass(ClassName)
        .Static("p", "(Ljava/lang/Class;Landroid/app/Activity;)V", args =>
        {
            var player = args[0].AsObjectOrNull();
            var activity = args[1].AsObjectOrNull();
            if (player is null || activity is null) throw new JavaException("java.lang.NullPointerException", "p needs the player class and the activity");
            lock (m_Lock)
            {
                if (m_State is TrunkState.Running or TrunkState.Paused) throw new JavaException(JavaException.IllegalState, "already started");
                PlayerClass = player;
                Activity = activity;
                m_State = TrunkState.Running;
                m_History.Add(m_State);
            }
            return JavaValue.Void;
        })
        .Static("q", "(Z)V", args => Move(args[0].AsBool() ? TrunkState.Paused : TrunkState.Running))
        .Static("r", "()V", _ => Move(TrunkState.Released)));

    private JavaValue Move(TrunkState next)
    {
        lock (m_Lock)
        {
            if (m_State is not (TrunkState.Running or TrunkState.Paused)) throw new JavaException(JavaException.IllegalState, "not started");
            m_State = next;
            m_History.Add(next);
        }
        return JavaValue.Void;
    }
}
