using System.Text.Json;

namespace Zorvane;

/// <summary>
/// The key and initialisation vector of the account-id cipher, read from the asset "settings/security" (Base64 texts
/// under "key" and "vector") so that no key is written into the program.
/// </summary>
public sealed record SecuritySettings(byte[] key, byte[] vector)
{
    public const string AssetName = "settings/security";
    public const int KeyLength = StreamEncryption.keySize / 8;
    public const int VectorLength = StreamEncryption.ivSize;

    /// <summary>The settings of the running world's assets; null (logged) when the asset is missing or damaged.</summary>
    public static SecuritySettings? Load()
    {
        var text = Resources.LoadText(AssetName);
        if (text is null)
        {
            Log.Error("SecuritySettings: asset \"" + AssetName + "\" not found.");
            return null;
        }
        return Parse(text);
    }

    /// <summary>Reads the settings from JSON text; null (logged) when the text is malformed or a value has the wrong length.</summary>
    public static SecuritySettings? Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            var key = Convert.FromBase64String(root.GetProperty("key").GetString() ?? string.Empty);
            var vector = Convert.FromBase64String(root.GetProperty("vector").GetString() ?? string.Empty);
            if (key.Length != KeyLength || vector.Length != VectorLength)
            {
                Log.Error("SecuritySettings: \"key\" must hold " + KeyLength + " bytes and \"vector\" " + VectorLength + ".");
                return null;
            }
            return new SecuritySettings(key, vector);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("SecuritySettings: unreadable settings: " + e.Message);
            return null;
        }
    }
}
