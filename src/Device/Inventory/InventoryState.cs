using System.Text.Json;
using Engine;

namespace Device.Inventory;

/// <summary>
/// What the inventory package keeps on disk: the catalogue version it was written under, every balance by item id
/// (ids the catalogue no longer lists are kept as they are) and the equipped goods.
/// </summary>
/// <remarks>
/// The file is JSON: <c>{"version":12,"balances":{"currency_coins":5},"equipped":["template_character"]}</c>. A file
/// that is not of that shape, or holds a negative or fractional balance, is damaged: it is set aside and the package
/// starts empty.
/// </remarks>
internal sealed class InventoryState
{
    public int Version { get; set; }
    public Dictionary<string, int> Balances { get; private init; } = new(StringComparer.Ordinal);
    public HashSet<string> Equipped { get; private init; } = new(StringComparer.Ordinal);

    public int Balance(string itemId) => Balances.TryGetValue(itemId, out var balance) ? balance : 0;

    public InventoryState Copy() => new()
    {
        Version = Version,
        Balances = new Dictionary<string, int>(Balances, StringComparer.Ordinal),
        Equipped = new HashSet<string>(Equipped, StringComparer.Ordinal),
    };

    public void Save(string path)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartObject("balances");
            foreach (var (itemId, balance) in Balances.OrderBy(static p => p.Key, StringComparer.Ordinal)) json.WriteNumber(itemId, balance);
            json.WriteEndObject();
            json.WriteStartArray("equipped");
            foreach (var itemId in Equipped.Order(StringComparer.Ordinal)) json.WriteStringValue(itemId);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(path, buffer.ToArray());
    }

    /// <summary>Reads the file; an absent file gives an empty state, a damaged one is set aside and gives an empty state.</summary>
    public static InventoryState Load(string path)
    {
        var state = new InventoryState();
        if (!File.Exists(path)) return state;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            state.Version = root.GetProperty("version").GetInt32();
            foreach (var entry in root.GetProperty("balances").EnumerateObject())
            {
                int balance = entry.Value.GetInt32();
                if (balance < 0) throw new FormatException("negative balance of '" + entry.Name + "'");
                state.Balances[entry.Name] = balance;
            }
            foreach (var entry in root.GetProperty("equipped").EnumerateArray())
                state.Equipped.Add(entry.GetString() ?? throw new FormatException("an equipped id is not a text"));
            return state;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            Log.Error("Inventory: the file " + path + " is damaged (" + e.Message + "); it is set aside and the inventory starts empty");
            AtomicFile.SetAside(path, e.Message);
            return new InventoryState();
        }
    }
}
