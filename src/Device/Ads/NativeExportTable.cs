using Zorvane.Platform;

namespace Device.Ads;

/// <summary>
/// The loader of native libraries on this machine: each simulated library registers the addresses of its exported
/// C functions under its library name, and the game looks them up by library and entry-point name. Every look-up
/// is counted, found or not, so a test can see how often the game asked.
/// </summary>
public sealed class NativeExportTable : INativeLibraryResolver
{
    private readonly Dictionary<(string library, string entryPoint), nint> m_Exports = new();
    private readonly Dictionary<(string library, string entryPoint), int> m_Lookups = new();

    public void Register(string library, string entryPoint, nint address) => m_Exports[(library, entryPoint)] = address;

    /// <summary>Takes an entry point out, as a library build without it would be; its address, or 0 when it was not there.</summary>
    public nint Unregister(string library, string entryPoint) => m_Exports.Remove((library, entryPoint), out var address) ? address : 0;

    /// <summary>The entry points registered for a library, in no particular order.</summary>
    public IEnumerable<string> EntryPoints(string library)
    {
        foreach (var key in m_Exports.Keys)
        {
            if (key.library == library) yield return key.entryPoint;
        }
    }

    /// <summary>How many times the entry point was looked up, found or not.</summary>
    public int LookupCount(string library, string entryPoint) => m_Lookups.GetValueOrDefault((library, entryPoint));

    public bool TryGetExport(string library, string entryPoint, out nint address)
    {
        var key = (library, entryPoint);
        m_Lookups[key] = m_Lookups.GetValueOrDefault(key) + 1;
        return m_Exports.TryGetValue(key, out address);
    }
}
