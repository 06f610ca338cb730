namespace Zorvane.Platform;

public static partial class Platform
{
    /// <summary>Where native entry points are looked up; without one every look-up fails.</summary>
    public static INativeLibraryResolver? NativeLibraries { get; set; }
}
