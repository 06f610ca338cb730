namespace Zorvane;

/// <summary>The debug menu's component and its class registry.</summary>
public class cDebugMenu : Behaviour
{
    /// <summary>Accepts a class for the debug menu; it keeps nothing.</summary>
    public static void AddDebugClass(Type type, object obj, bool all)
    {
    }
}
