namespace Zorvane.Platform;

/// <summary>
/// Finds the entry points of the native libraries the game calls into: the address of the C function exported by
/// a library under a name, to be called through an unmanaged function pointer.
/// </summary>
public interface INativeLibraryResolver
{
    /// <summary>
    /// The address of <paramref name="entryPoint"/> in <paramref name="library"/>; false (and 0) when the library
    /// or the entry point cannot be found.
    /// </summary>
    bool TryGetExport(string library, string entryPoint, out nint address);
}
