using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml;

namespace Zorvane.RemoteData;

/// <summary>
/// The forms that remote items, their local copies and the shipped fallback copies share: the CRC text, the
/// length-prefixed local copy, the enciphered fallback, and the safe readers of downloaded JSON and XML. It uses nothing
/// of the engine, so the build step that makes the fallback copies compiles this same file.
/// </summary>
public static class RemoteDataFormat
{
    /// <summary>Name prefix of the fallback copies in the app package; the local-copy name follows it.</summary>
    public const string EmbeddedFilePrefix = "EmbeddedRemoteData_";

    /// <summary>The shipped manifest of a remote asset set's texts (asset key to CRC), in the same envelope.</summary>
    public const string AssetManifestFileName = "RemoteAssetManifest.dat";

    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonDocumentOptions s_JsonOptions = new() { AllowDuplicateProperties = false };

    /// <summary>The CRC-32 of the text's UTF-8 bytes as a signed 32-bit integer in decimal, the form the CRC index lists.</summary>
    public static string CrcText(string text)
    {
        uint crc = new Crc32().ComputeChecksum(s_Utf8.GetBytes(text));
        return unchecked((int)crc).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes one string: its UTF-8 byte count as a 7-bit variable-length integer, then the bytes.</summary>
    public static void WriteLengthPrefixed(Stream output, string text)
    {
        using var writer = new BinaryWriter(output, s_Utf8, leaveOpen: true);
        writer.Write(text);
    }

    /// <summary>Reads one string written by <see cref="WriteLengthPrefixed"/>; a damaged prefix or a short file throws.</summary>
    public static string ReadLengthPrefixed(Stream input)
    {
        using var reader = new BinaryReader(input, s_StrictUtf8, leaveOpen: true);
        return reader.ReadString();
    }

    /// <summary>
    /// The one string of a whole local copy; anything but exactly one length-prefixed string of valid UTF-8 (a short
    /// file, a damaged prefix, bytes after the string) is an <see cref="IOException"/> or a <see cref="FormatException"/>.
    /// </summary>
    public static string ReadLocalCopy(byte[] bytes)
    {
        using var input = new MemoryStream(bytes, writable: false);
        var text = ReadLengthPrefixed(input);
        if (input.Position != input.Length) throw new FormatException("The local copy holds more than its one text.");
        return text;
    }

    /// <summary>The fallback copy of a text: its UTF-8 bytes in the AES envelope under the 32-byte key.</summary>
    public static byte[] EncipherFallback(string text, byte[] key) => StreamEncryption.Encrypt(key, s_Utf8.GetBytes(text));

    /// <summary>
    /// The text of a fallback copy. A wrong key or damaged bytes throw: the envelope's padding check, or the strict UTF-8
    /// decoding of what a wrong key leaves, catches them.
    /// </summary>
    public static string DecipherFallback(byte[] bytes, byte[] key) => s_StrictUtf8.GetString(StreamEncryption.Decrypt(key, bytes));

    /// <summary>The text as a JSON object, or null when it is not one (duplicate member names count as malformed).</summary>
    public static JsonObject? ParseJsonObject(string text)
    {
        if (text.Length == 0) return null;
        try
        {
            return JsonNode.Parse(text, documentOptions: s_JsonOptions) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A JSON value as text: a string as it is, anything else (such as a CRC number) as its JSON text.</summary>
    public static string ValueText(JsonNode? value) =>
        value is JsonValue text && text.GetValueKind() == JsonValueKind.String ? text.GetValue<string>() : value?.ToJsonString() ?? string.Empty;

    /// <summary>The string member of a JSON object, or null when the node is no object or the member is no string.</summary>
    public static string? StringMember(JsonNode? node, string member) =>
        node is JsonObject values && values[member] is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    /// <summary>An asset manifest as a JSON object: each key mapping to an object of its text members.</summary>
    public static JsonObject ManifestObject(Dictionary<string, Dictionary<string, string>> manifest)
    {
        var document = new JsonObject();
        foreach (var (key, entry) in manifest)
        {
            var values = new JsonObject();
            foreach (var (member, text) in entry) values[member] = text;
            document[key] = values;
        }
        return document;
    }

    /// <summary>Elements nested deeper than this make a document malformed: no remote item comes near it.</summary>
    public const int MaxXmlDepth = 64;

    /// <summary>
    /// Parses XML text with document type definitions refused and no resolver, so nothing outside the text is read. A
    /// document nested deeper than <see cref="MaxXmlDepth"/> is refused in one pass before it is built.
    /// </summary>
    public static XmlDocument LoadXml(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using (var scan = XmlReader.Create(new StringReader(text), settings))
        {
            while (scan.Read())
            {
                if (scan.Depth > MaxXmlDepth) throw new XmlException(FormattableString.Invariant($"The document nests deeper than {MaxXmlDepth} levels."));
            }
        }
        var document = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        document.Load(reader);
        return document;
    }

    /// <summary>The path of <paramref name="name"/> inside <paramref name="folder"/>, or null when the name would leave the folder.</summary>
    public static string? PathInFolder(string folder, string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name)) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && full.Length > prefix.Length ? full : null;
    }
}
