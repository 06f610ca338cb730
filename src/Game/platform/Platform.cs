using System.Reflection;

namespace Zorvane.Platform;

/// <summary>
/// The one place where the running implementations of the outside world are installed: the composition root (the
/// host or a test) sets them before the game starts. Each outside service adds its slot in a file of its own
/// (Platform.&lt;Service&gt;.cs) as a settable static property of this class.
/// </summary>
public static partial class Platform
{
    /// <summary>Clears every installed implementation (between tests).</summary>
    public static void Reset()
    {
        foreach (var slot in typeof(Platform).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (slot.CanWrite) slot.SetValue(null, null);
        }
    }
}
