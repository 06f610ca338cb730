using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store: typed int, float and text values kept in memory and written to one file by
/// <see cref="Save"/>. Reading a key with another type than it was stored with gives the default.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, Entry> m_Values = new(StringComparer.Ordinal);
    private Dictionary<string, Entry> m_Flushed = new(StringComparer.Ordinal);

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Number of times the store was written to its file.</summary>
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => m_Values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => m_Values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") => m_Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => m_Values[key] = new Entry(Kind.Int, value, 0f, null);
    public void SetFloat(string key, float value) => m_Values[key] = new Entry(Kind.Float, 0, value, null);
    public void SetString(string key, string value) => m_Values[key] = new Entry(Kind.String, 0, 0f, value ?? string.Empty);

    public bool HasKey(string key) => m_Values.ContainsKey(key);
    public void DeleteKey(string key) => m_Values.Remove(key);
    public void DeleteAll() => m_Values.Clear();
    public IEnumerable<string> Keys => m_Values.Keys;

    /// <summary>Whether the value of <paramref name="key"/> in memory is the one on disk (both absent counts as flushed).</summary>
    public bool IsFlushed(string key)
    {
        bool inMemory = m_Values.TryGetValue(key, out var memory);
        bool onDisk = m_Flushed.TryGetValue(key, out var disk);
        return inMemory == onDisk && (!inMemory || memory == disk);
    }

    /// <summary>Writes every value to the file, atomically.</summary>
    public void Save()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, entry) in m_Values.OrderBy(static p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case Kind.Int: json.WriteString("t", "int"); json.WriteNumber("v", entry.Int); break;
                    case Kind.Float: json.WriteString("t", "float"); json.WriteString("v", entry.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: json.WriteString("t", "string"); json.WriteString("v", entry.Text); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(FilePath, buffer.ToArray());
        m_Flushed = new Dictionary<string, Entry>(m_Values, StringComparer.Ordinal);
        SaveCount++;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var type = property.Value.GetProperty("t").GetString();
                var value = property.Value.GetProperty("v");
                m_Values[property.Name] = type switch
                {
                    "int" => new Entry(Kind.Int, value.GetInt32(), 0f, null),
                    "float" => new Entry(Kind.Float, 0, float.Parse(value.GetString()!, CultureInfo.InvariantCulture), null),
                    "string" => new Entry(Kind.String, 0, 0f, value.GetString() ?? string.Empty),
                    _ => throw new FormatException($"Unknown preference type '{type}'."),
                };
            }
            m_Flushed = new Dictionary<string, Entry>(m_Values, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            m_Values.Clear();
            m_Flushed.Clear();
            AtomicFile.SetAside(FilePath, e.Message);
        }
    }
}

/// <summary>The current world's preference store.</summary>
public static class Prefs
{
    private static PreferenceStore Store => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
