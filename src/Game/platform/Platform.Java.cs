namespace Zorvane.Platform;

public static partial class Platform
{
    /// <summary>The Java side of Android, as the game reaches it; none off Android.</summary>
    public static IJavaVM? Java { get; set; }
}
