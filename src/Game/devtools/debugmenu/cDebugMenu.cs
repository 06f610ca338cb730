namespace Zorvane;

/// <summary>The debug menu's class registry.</summary>
public static class cDebugMenu
{
    /// <summary>Accepts a class for the debug menu; it keeps nothing.</summary>
    public static void AddDebugClass(Type type, object obj, bool all)
    {
    }
}
