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

    private static string Normalise(string name) => name.Replace('\\', '/').TrimStart('/');

    private string? Resolve(string name)
    {
        var relative = Normalise(name);
        if (relative.Contains("..", StringComparison.Ordinal)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Path.GetFullPath(Root), StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return null;
        var stem = Path.GetFileName(full);
        foreach (var candidate in Directory.EnumerateFiles(folder, stem + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(candidate) == stem) return candidate;
        }
        return null;
    }
}

public static class Resources
{
    public static string? LoadText(string name) => World.Current.Resources.LoadText(name);
    public static byte[]? LoadBytes(string name) => World.Current.Resources.LoadBytes(name);
}
