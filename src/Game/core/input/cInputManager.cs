namespace Zorvane;

public class cInputManager : Behaviour
{
    /// <summary>Reasons for blocking touch input; several may be set at once.</summary>
    [Flags]
    public enum InputBlocker
    {
        None = 0,
        /// <summary>An advert, the offer wall or the studio's message of the ad library is on screen.</summary>
        AdFramework = 1,
    }

    private static readonly WeakReference<World?> s_Run = new(null);
    private static InputBlocker s_InputBlockers;

    protected override void Awake()
    {
        Main.InputManager = this;
    }

    /// <summary>Sets or clears the given blocker bits; the mask starts empty with every app run.</summary>
    public static void SetInputBlockerActive(InputBlocker blocker, bool active)
    {
        SetUpForThisRun();
        s_InputBlockers = active ? s_InputBlockers | blocker : s_InputBlockers & ~blocker;
    }

    /// <summary>True when any of the given blocker bits is set.</summary>
    public static bool IsInputBlockerActive(InputBlocker blocker)
    {
        SetUpForThisRun();
        return (s_InputBlockers & blocker) != 0;
    }

    private static void SetUpForThisRun()
    {
        var run = World.HasCurrent ? World.Current : null;
        if (s_Run.TryGetTarget(out var known) && ReferenceEquals(run, known)) return;
        s_Run.SetTarget(run);
        s_InputBlockers = InputBlocker.None;
    }
}
