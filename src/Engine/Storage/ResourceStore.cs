namespace Engine;

/// <summary>
/// Text and byte assets by name from the assets folder. A name is a path relative to that folder, with or without
/// its file extension ("config/gameplay" finds "config/gameplay.json").
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, string> m_Overrides = new(StringComparer.Ordinal);

    public ResourceStore(string root) => Root = root;

    public string Root { get; }

    /// <summary>Puts an asset in place of (or beside) the files, as a test or a build step does.</summary>
    public void SetText(string name, string text) => m_Overrides[Normalise(name)] = text;

    public string? LoadText(string name)
    {
        if (m_Overrides.TryGetValue(Normalise(name), out var text)) return text;
        var path = Resolve(name);
        return path is null ? null : File.ReadAllText(path);
    }

    public byte[]? LoadBytes(string name)
    {
        if (m_Overrides.TryGetValue(Normalise(name), out var text)) return System.Text.Encoding.UTF8.GetBytes(text);
        var path = Resolve(name);
        return path is null ? null : File.ReadAllBytes(path);
    }

    public bool Exists(string name) => m_Overrides.ContainsKey(Normalise(name)) || Resolve(name) is not null;

    /// <summary>
    /// The names of every asset in <paramref name="folder"/> and its subfolders ("" for all), each without its file
    /// extension, in ordinal order; the assets put in place by <see cref="SetText"/> included.
    /// </summary>
    public IReadOnlyList<string> NamesIn(string folder)
    {
        var prefix = Normalise(folder).TrimEnd('/');
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in m_Overrides.Keys)
            if (prefix.Length == 0 || name.StartsWith(prefix + "/", StringComparison.Ordinal)) names.Add(StripExtension(name));
        if (!prefix.Contains("..", StringComparison.Ordinal))
        {
            var root = Path.GetFullPath(Root);
            var directory = Path.Combine(root, prefix);
            if (Directory.Exists(directory))
            {
                foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
                    names.Add(StripExtension(Path.GetRelativePath(root, file).Replace('\\', '/')));
            }
        }
        return [.. names];
    }

    private static string StripExtension(string name)
    {
        int slash = name.LastIndexOf('/'), dot = name.LastIndexOf('.');
        return dot > slash + 1 ? name[..dot] : name;
    }

    private static string Normalise(string name) => name.Replace('\\', '/').TrimStart('/');

    private string? Resolve(string name)
    {
        var relative = Normalise(name);
        if (relative.Contains("..", StringComparison.Ordinal)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Path.GetFullPath(Root), StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        var folder = Path.GetDirectoryName(full);
        if (folder is null) return null;
        var stem = Path.GetFileName(full);
        // A file listed before that is still there is the answer (its folder is then there too); a name not listed, or
        // listed but gone, is looked for in a new listing of the folder if the folder is there, so files added, removed
        // or renamed since are found as a search of the folder finds them.
        lock (m_Folders)
        {
            if (m_Folders.TryGetValue(folder, out var listed) && listed.TryGetValue(stem, out var known) && File.Exists(known)) return known;
            return Directory.Exists(folder) ? List(folder).GetValueOrDefault(stem) : null;
        }
    }

    // The files of each folder asked about, by name without extension: a scene's clips and tables are many names in a
    // few folders, listed once each instead of once a name. Loads from other threads share it under its lock.
    private readonly Dictionary<string, Dictionary<string, string>> m_Folders = new(StringComparer.Ordinal);

    private Dictionary<string, string> List(string folder)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        // The first file of a name in the folder's own order stands for it, as a search by that name finds it first.
        foreach (var file in Directory.EnumerateFiles(folder, "*.*"))
            files.TryAdd(Path.GetFileNameWithoutExtension(file), file);
        m_Folders[folder] = files;
        return files;
    }
}

public static class Resources
{
    public static string? LoadText(string name) => World.Current.Resources.LoadText(name);
    public static byte[]? LoadBytes(string name) => World.Current.Resources.LoadBytes(name);
    public static IReadOnlyList<string> NamesIn(string folder) => World.Current.Resources.NamesIn(folder);

    /// <summary>
    /// Starts unloading the assets nothing uses any more. The engine keeps no asset it could unload (what it loads is
    /// handed to the caller), so nothing is released: the operation completes at the start of the next frame, as an
    /// unloading that runs beside the game does at the earliest.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets() => new UnloadUnusedAssetsOperation();

    private sealed class UnloadUnusedAssetsOperation : AsyncOperation
    {
        public UnloadUnusedAssetsOperation() => CompleteOnMainThread();
    }
}
