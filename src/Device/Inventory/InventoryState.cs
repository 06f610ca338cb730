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
        ReadFailed = ReadFailed,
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

    /// <summary>
    /// The file was there but could not be read (permission, a lock, an I/O error): it is kept and nothing may be written
    /// over it, since this state is not what it holds.
    /// </summary>
    public bool ReadFailed { get; private init; }

    /// <summary>
    /// Reads the file; an absent file gives an empty state, a damaged one is set aside and gives an empty state, and
    /// one that cannot be read is kept and gives an empty state that refuses to be saved.
    /// </summary>
    public static InventoryState Load(string path)
    {
        var read = StoredFile.Read(path, InventoryPackage.MaxFileBytes);
        switch (read.Status)
        {
            case StoredFileStatus.Absent:
                return new InventoryState();
            case StoredFileStatus.Unreadable:
                Log.Error("Inventory: the file " + path + " cannot be read (" + read.Failure + "); it is kept, and no change is made this session");
                return new InventoryState { ReadFailed = true };
        }
        try
        {
            if (!read.IsRead) throw new FormatException(read.Failure);
            return Parse(read.Bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error("Inventory: the file " + path + " is damaged (" + e.Message + "); it is set aside and the inventory starts empty");
            AtomicFile.SetAside(path, e.Message);
            return new InventoryState();
        }
    }

    private static InventoryState Parse(byte[] bytes)
    {
        var state = new InventoryState();
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it does not hold an object");
        state.Version = Property(root, "version", JsonValueKind.Number).GetInt32();
        foreach (var entry in Property(root, "balances", JsonValueKind.Object).EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int balance) || balance < 0)
                throw new FormatException("the balance of '" + entry.Name + "' is not a whole number of at least 0");
            state.Balances[entry.Name] = balance;
        }
        foreach (var entry in Property(root, "equipped", JsonValueKind.Array).EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.String) throw new FormatException("an equipped id is not a text");
            state.Equipped.Add(entry.GetString()!);
        }
        return state;
    }

    private static JsonElement Property(JsonElement owner, string name, JsonValueKind kind) =>
        owner.TryGetProperty(name, out var value) && value.ValueKind == kind ? value : throw new FormatException("'" + name + "' is missing or of another kind");
}
