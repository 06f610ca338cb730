using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorvane.RemoteData;

/// <summary>
/// The saved asset manifest that the remote asset set and the cross-promotion content both keep on the device: asset
/// key to an object of two texts, the asset's data ("assetData": its text, or the name of its file) and its CRC
/// ("crc"), enciphered under the app's run-time key. One reader and one writer serve both, with one rule for an entry
/// that lacks either text: it is dropped, with a log line naming it, and the other entries are kept. Beside the entries
/// the manifest may hold, under <see cref="RefusedMember"/>, the assets refused for their size, each name with the CRC
/// the index listed for it, and under <see cref="PlacingMember"/> the assets whose new file was being put in place
/// when the manifest was written, each key with the new file's CRC; a manifest saved before these were kept has
/// neither, and is read as it is.
/// </summary>
public static class SavedAssetManifest
{
    public const string AssetDataMember = "assetData";
    public const string CrcMember = "crc";

    /// <summary>
    /// The member of the assets refused for their size (asset name to CRC text). It starts with a ".", as no name that an
    /// index lists for an asset may, so it never stands for an asset.
    /// </summary>
    public const string RefusedMember = ".refusedForSize";

    /// <summary>
    /// The member of the assets being put in place (asset key to the CRC text of the new file): written before a new
    /// file takes the old one's place and dropped once the entry names it, so that a manifest read after the process
    /// died in between says which file may stand at the key. Like <see cref="RefusedMember"/> it starts with a ".".
    /// </summary>
    public const string PlacingMember = ".placing";

    /// <summary>An entry of the manifest.</summary>
    public static Dictionary<string, string> Entry(string assetData, string crc) =>
        new(StringComparer.Ordinal) { [AssetDataMember] = assetData, [CrcMember] = crc };

    /// <summary>
    /// Reads a saved manifest's bytes, handing each whole entry to <paramref name="set"/> (key, asset data, CRC), and
    /// returns how many entries were dropped for lacking a text, each reported through <paramref name="log"/>; the
    /// assets refused for their size go to <paramref name="refused"/> and those being put in place to
    /// <paramref name="placing"/> when given, one that is not a text being dropped and told the same way. Bytes that do
    /// not decipher, whose text is not a JSON object, or none of whose entries is an asset's (a file of another kind)
    /// throw (<see cref="FormatException"/> or the cipher's error) before any entry is handed on.
    /// </summary>
    public static int Read(byte[] bytes, byte[] key, Action<string, string, string> set, Action<string> log, Dictionary<string, string>? refused = null,
        Dictionary<string, string>? placing = null)
    {
        var saved = RemoteDataFormat.ParseJsonObject(RemoteDataFormat.DecipherFallback(bytes, key))
            ?? throw new FormatException("not a JSON object");
        var kept = new List<(string Name, string Data, string Crc)>(saved.Count);
        var dropped = new List<string>();
        JsonNode? refusals = null, placements = null;
        foreach (var (name, node) in saved)
        {
            if (name == RefusedMember && refused is not null)
            {
                refusals = node;
                continue;
            }
            if (name == PlacingMember && placing is not null)
            {
                placements = node;
                continue;
            }
            if (RemoteDataFormat.StringMember(node, AssetDataMember) is { } data && RemoteDataFormat.StringMember(node, CrcMember) is { } crc)
                kept.Add((name, data, crc));
            else
                dropped.Add(name);
        }
        if (kept.Count == 0 && dropped.Count > 0) throw new FormatException("no entry is an asset's \"" + AssetDataMember + "\" and \"" + CrcMember + "\"");
        foreach (var name in dropped) log("the entry " + name + " has no \"" + AssetDataMember + "\" or no \"" + CrcMember + "\" text; it is dropped");
        foreach (var (name, data, crc) in kept) set(name, data, crc);
        if (refusals is not null) ReadCrcs(refusals, refused!, log, "refused for its size", "refused for their size");
        if (placements is not null) ReadCrcs(placements, placing!, log, "being put in place", "being put in place");
        return dropped.Count;
    }

    /// <summary>Reads a member of asset names (or keys) to CRC texts into <paramref name="crcs"/>; <paramref name="one"/> and <paramref name="all"/> say what they are in its log lines.</summary>
    private static void ReadCrcs(JsonNode node, Dictionary<string, string> crcs, Action<string> log, string one, string all)
    {
        if (node is not JsonObject members)
        {
            log("the assets " + all + " are not an object; none is kept");
            return;
        }
        foreach (var (name, value) in members)
        {
            if (value is JsonValue text && text.GetValueKind() == JsonValueKind.String) crcs[name] = text.GetValue<string>();
            else log("the asset " + name + " " + one + " has no CRC text; it is dropped");
        }
    }

    /// <summary>
    /// The manifest's bytes as saved: its JSON in the envelope under <paramref name="key"/>, with the assets refused for
    /// their size and those being put in place when there are any.
    /// </summary>
    public static byte[] Encode(Dictionary<string, Dictionary<string, string>> manifest, byte[] key, Dictionary<string, string>? refused = null,
        Dictionary<string, string>? placing = null)
    {
        var document = RemoteDataFormat.ManifestObject(manifest);
        AddCrcs(document, RefusedMember, refused);
        AddCrcs(document, PlacingMember, placing);
        return RemoteDataFormat.EncipherFallback(document.ToJsonString(), key);
    }

    private static void AddCrcs(JsonObject document, string member, Dictionary<string, string>? crcs)
    {
        if (crcs is not { Count: > 0 }) return;
        var members = new JsonObject();
        foreach (var (name, crc) in crcs) members[name] = crc;
        document[member] = members;
    }
}
