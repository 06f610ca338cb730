namespace Zorvane.RemoteData;

/// <summary>
/// The saved asset manifest that the remote asset set and the cross-promotion content both keep on the device: asset
/// key to an object of two texts, the asset's data ("assetData": its text, or the name of its file) and its CRC
/// ("crc"), enciphered under the app's run-time key. One reader and one writer serve both, with one rule for an entry
/// that lacks either text: it is dropped, with a log line naming it, and the other entries are kept.
/// </summary>
public static class SavedAssetManifest
{
    public const string AssetDataMember = "assetData";
    public const string CrcMember = "crc";

    /// <summary>An entry of the manifest.</summary>
    public static Dictionary<string, string> Entry(string assetData, string crc) =>
        new(StringComparer.Ordinal) { [AssetDataMember] = assetData, [CrcMember] = crc };

    /// <summary>
    /// Reads a saved manifest's bytes, handing each whole entry to <paramref name="set"/> (key, asset data, CRC), and
    /// returns how many entries were dropped for lacking a text, each reported through <paramref name="log"/>. Bytes
    /// that do not decipher, whose text is not a JSON object, or none of whose entries is an asset's (a file of another
    /// kind) throw (<see cref="FormatException"/> or the cipher's error) before any entry is handed on.
    /// </summary>
    public static int Read(byte[] bytes, byte[] key, Action<string, string, string> set, Action<string> log)
    {
        var saved = RemoteDataFormat.ParseJsonObject(RemoteDataFormat.DecipherFallback(bytes, key))
            ?? throw new FormatException("not a JSON object");
        var kept = new List<(string Name, string Data, string Crc)>(saved.Count);
        var dropped = new List<string>();
        foreach (var (name, node) in saved)
        {
            if (RemoteDataFormat.StringMember(node, AssetDataMember) is { } data && RemoteDataFormat.StringMember(node, CrcMember) is { } crc)
                kept.Add((name, data, crc));
            else
                dropped.Add(name);
        }
        if (kept.Count == 0 && dropped.Count > 0) throw new FormatException("no entry is an asset's \"" + AssetDataMember + "\" and \"" + CrcMember + "\"");
        foreach (var name in dropped) log("the entry " + name + " has no \"" + AssetDataMember + "\" or no \"" + CrcMember + "\" text; it is dropped");
        foreach (var (name, data, crc) in kept) set(name, data, crc);
        return dropped.Count;
    }

    /// <summary>The manifest's bytes as saved: its JSON in the envelope under <paramref name="key"/>.</summary>
    public static byte[] Encode(Dictionary<string, Dictionary<string, string>> manifest, byte[] key) =>
        RemoteDataFormat.EncipherFallback(RemoteDataFormat.ManifestJson(manifest), key);
}
