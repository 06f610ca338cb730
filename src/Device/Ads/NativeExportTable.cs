using Zorvane.Platform;

namespace Device.Ads;

/// <summary>
/// The loader of native libraries on this machine: each simulated library registers the addresses of its exported
/// C functions under its library name, and the game looks them up by library and entry-point name. Every look-up
/// is counted, found or not, so a test can see how often the game asked.
/// </summary>
public sealed class NativeExportTable : INativeLibraryResolver
{
    /// <summary>One entry point of a library: its address while it is registered, and how often it was looked up.</summary>
    private sealed class Entry
    {
        public nint Address;
        public bool Registered;
        public int Lookups;
    }

    // By library, then by entry-point name: maps keyed by texts and holding objects run on the runtime's precompiled code.
    private readonly Dictionary<string, Dictionary<string, Entry>> m_Libraries = new();

    public void Register(string library, string entryPoint, nint address)
    {
        var entry = EntryOf(library, entryPoint);
        entry.Address = address;
        entry.Registered = true;
    }

    /// <summary>Takes an entry point out, as a library build without it would be; its address, or 0 when it was not there.</summary>
    public nint Unregister(string library, string entryPoint)
    {
        if (!TryFind(library, entryPoint, out var entry) || !entry.Registered) return 0;
        entry.Registered = false;
        return entry.Address;
    }

    /// <summary>The entry points registered for a library, in no particular order.</summary>
    public IEnumerable<string> EntryPoints(string library)
    {
        if (!m_Libraries.TryGetValue(library, out var entries)) yield break;
        foreach (var pair in entries)
        {
            if (pair.Value.Registered) yield return pair.Key;
        }
    }

    /// <summary>How many times the entry point was looked up, found or not.</summary>
    public int LookupCount(string library, string entryPoint) => TryFind(library, entryPoint, out var entry) ? entry.Lookups : 0;

    public bool TryGetExport(string library, string entryPoint, out nint address)
    {
        var entry = EntryOf(library, entryPoint);
        entry.Lookups++;
        address = entry.Registered ? entry.Address : 0;
        return entry.Registered;
    }

    private bool TryFind(string library, string entryPoint, out Entry entry)
    {
        entry = null!;
        return m_Libraries.TryGetValue(library, out var entries) && entries.TryGetValue(entryPoint, out entry!);
    }

    /// <summary>The entry, made unregistered and never looked up when the name is new.</summary>
    private Entry EntryOf(string library, string entryPoint)
    {
        if (!m_Libraries.TryGetValue(library, out var entries)) m_Libraries.Add(library, entries = new Dictionary<string, Entry>());
        if (!entries.TryGetValue(entryPoint, out var entry)) entries.Add(entryPoint, entry = new Entry());
        return entry;
    }
}
