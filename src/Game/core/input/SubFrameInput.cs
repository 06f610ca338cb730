using System.Numerics;
using System.Runtime.ExceptionServices;
using Zorvane.Platform;

namespace Zorvane;

/// <summary>One sample of a finger as the input agent hands it over.</summary>
public struct ConciseTouch
{
    public int fingerId;
    /// <summary>Seconds since the finger's previous sample.</summary>
    public float deltaTime;
    /// <summary>Screen pixels from the lower left.</summary>
    public Vector2 position;
    public TouchPhase phase;
}

/// <summary>
/// The touches of the studio's Java input agent, which gathers the samples of each finger between two frames. When
/// the activity carries no agent, a substitute agent is built that answers from the engine's own touch list, one
/// sample per finger and frame. Every call on the frame path uses members resolved once and preallocated argument
/// arrays, so it allocates nothing.
/// </summary>
public static class SubFrameInput
{
    public const string InputAgentField = "mInputAgent";
    public const string SubstituteClass = "com.zorvane.inputagent.AgentSubstitute";
    public const string MimicInterface = "com.zorvane.inputagent.AgentMimic";

    private static JavaObject? inputAgent;
    private static JavaValue[] noJArgs = [];
    private static JavaValue[] oneJArgs = [];
    private static JavaValue[] twoJArgs = [];
    private static JavaMethod? countMethod, backCountMethod, readMethod, updateMethod;
    private static JavaField? fingerIdField, deltaTimeField, positionXField, positionYField, touchPhaseField;

    /// <summary>The Java machine the agent and its members belong to, and the failure of its set-up, if it failed.</summary>
    private static IJavaVM? s_Java;
    private static ExceptionDispatchInfo? s_SetUpFailure;

    /// <summary>Number of fingers down this frame.</summary>
    public static int touchCount => Agent.Invoke(countMethod!, noJArgs).AsInt();

    /// <summary>How many earlier samples (beyond the newest) finger <paramref name="index"/> has this frame.</summary>
    public static int GetBackTouchCount(int index)
    {
        var agent = Agent;
        oneJArgs[0] = index;
        return agent.Invoke(backCountMethod!, oneJArgs).AsInt();
    }

    /// <summary>Sample <paramref name="backIndex"/> (0 = newest) of finger <paramref name="index"/>, in screen pixels.</summary>
    public static ConciseTouch GetTouch(int index, int backIndex)
    {
        var agent = Agent;
        twoJArgs[0] = index;
        twoJArgs[1] = backIndex;
        agent.Invoke(readMethod!, twoJArgs);
        return new ConciseTouch
        {
            fingerId = agent.Read(fingerIdField!).AsInt(),
            phase = (TouchPhase)agent.Read(touchPhaseField!).AsInt(),
            deltaTime = agent.Read(deltaTimeField!).AsFloat(),
            position = new Vector2(agent.Read(positionXField!).AsFloat() * Screen.width, agent.Read(positionYField!).AsFloat() * Screen.height),
        };
    }

    /// <summary>Starts the frame's reading: the agent takes the samples gathered since the last frame.</summary>
    public static void Update()
    {
        var agent = Agent;
        oneJArgs[0] = Input.multiTouchEnabled;
        agent.Invoke(updateMethod!, oneJArgs);
    }

    /// <summary>Nothing to cancel on this platform.</summary>
    public static void CancelAllTouches()
    {
    }

    /// <summary>The agent, set up on first use (once per Java machine; a failed set-up fails every use after it).</summary>
    private static JavaObject Agent
    {
        get
        {
            var java = Platform.Platform.Java;
            if (java is null || !ReferenceEquals(java, s_Java)) SetUp(java);
            s_SetUpFailure?.Throw();
            return inputAgent!;
        }
    }

    private static void SetUp(IJavaVM? java)
    {
        s_Java = java;
        s_SetUpFailure = null;
        inputAgent = null;
        try
        {
            noJArgs = [];
            oneJArgs = new JavaValue[1];
            twoJArgs = new JavaValue[2];
            if (java is null) throw new InvalidOperationException("No Java bridge is installed.");

            var activity = ZorApp_AndroidJava.GetCurrentActivity();
            JavaObject agent;
            Mimic? mimic = null;
            try
            {
                agent = activity.Read<JavaObject>(InputAgentField);
            }
            catch (JavaException)
            {
                // The activity has no agent of its own: one is built on the engine's touch list.
                mimic = new Mimic();
                agent = ZorApp_AndroidJava.NewAndroidJavaClass(SubstituteClass).InvokeStatic<JavaObject>("build", mimic);
            }

            var cls = agent.Class;
            countMethod = cls.ResolveMethod("touchCount", "()I");
            backCountMethod = cls.ResolveMethod("backTouchCount", "(I)I");
            readMethod = cls.ResolveMethod("readTouch", "(II)V");
            updateMethod = cls.ResolveMethod("update", "(Z)V");
            fingerIdField = cls.ResolveField("fingerId", "I");
            deltaTimeField = cls.ResolveField("deltaTime", "F");
            positionXField = cls.ResolveField("position_x", "F");
            positionYField = cls.ResolveField("position_y", "F");
            touchPhaseField = cls.ResolveField("touchPhase", "I");
            inputAgent = agent;
        }
        catch (Exception e)
        {
            s_SetUpFailure = ExceptionDispatchInfo.Capture(e);
        }
    }

    /// <summary>
    /// The substitute agent's source: its calls are answered from the engine's touch list, a finger's state now being
    /// its one sample (no earlier samples), written into the agent's sample fields.
    /// </summary>
    public sealed class Mimic() : JavaProxy(MimicInterface)
    {
        public override JavaValue Invoke(string method, ReadOnlySpan<JavaValue> args)
        {
            switch (method)
            {
                case "touchCount":
                    return EngineFingers.Count;
                case "backTouchCount":
                    return 0;
                case "update":
                    return JavaValue.Void;
                case "readTouch":
                    var touch = EngineFingers.Get(args[0].AsInt());
                    var agent = inputAgent!;
                    agent.Write(fingerIdField!, touch.fingerId);
                    agent.Write(touchPhaseField!, (int)touch.phase);
                    agent.Write(deltaTimeField!, touch.phase == TouchPhase.Began ? 0f : Time.unscaledDeltaTime);
                    agent.Write(positionXField!, touch.position.X / Screen.width);
                    agent.Write(positionYField!, touch.position.Y / Screen.height);
                    return JavaValue.Void;
                default:
                    return Unimplemented(method);
            }
        }
    }
}
