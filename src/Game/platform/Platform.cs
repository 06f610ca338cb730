namespace Zorvane.Platform;

/// <summary>
/// The one place where the running implementations of the outside world are installed: the composition root (the
/// host or a test) sets them before the game starts. Each outside service adds its slot in a file of its own
/// (Platform.&lt;Service&gt;.cs) as a static property of this class.
/// </summary>
public static partial class Platform
{
    /// <summary>Clears every installed implementation (between tests).</summary>
    public static void Reset()
    {
        foreach (var reset in s_Resets) reset();
    }

    private static readonly List<Action> s_Resets = new();

    /// <summary>Lets each slot register how it is cleared.</summary>
    private static T Register<T>(Action reset, T value)
    {
        s_Resets.Add(reset);
        return value;
    }
}
