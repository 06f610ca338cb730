using System.Xml;
using Zorvane;
using Zorvane.RemoteData;

// Makes the fallback copies of the remote items, and the manifest of the asset texts the app ships
// ("RemoteAssetManifest.dat.json" becomes "RemoteAssetManifest.dat", without the prefix). Each plain source (.json, .xml or .crc; other files are notes) is named after the item's local copy plus the
// extension of its content ("zvconf01.dat.json"); its copy is "EmbeddedRemoteData_" + the local-copy name, the UTF-8
// text in the AES envelope under the run-time key of the application identifier.
//   RemoteFallbacks --sources DIR --out DIR --identifier APP_ID
var options = ParseArguments(args);
if (options is null)
{
    Console.Error.WriteLine("usage: RemoteFallbacks --sources DIR --out DIR --identifier APP_ID");
    return 2;
}
var (sources, output, identifier) = options.Value;
var key = GameKey.BuildBytes(identifier);
Directory.CreateDirectory(output);
foreach (var stale in Directory.EnumerateFiles(output, RemoteDataFormat.EmbeddedFilePrefix + "*")) File.Delete(stale);
File.Delete(Path.Combine(output, RemoteDataFormat.AssetManifestFileName));

int failures = 0;
foreach (var source in Directory.EnumerateFiles(sources).Order(StringComparer.Ordinal))
{
    if (Path.GetExtension(source) is not (".json" or ".xml" or ".crc")) continue;
    var text = File.ReadAllText(source);
    var problem = Check(Path.GetExtension(source), text);
    if (problem is not null)
    {
        Console.Error.WriteLine($"{source}: error: {problem}");
        failures++;
        continue;
    }
    var plainName = Path.GetFileNameWithoutExtension(source);
    var name = plainName == RemoteDataFormat.AssetManifestFileName ? plainName : RemoteDataFormat.EmbeddedFilePrefix + plainName;
    File.WriteAllBytes(Path.Combine(output, name), RemoteDataFormat.EncipherFallback(text, key));
    Console.WriteLine($"{name} <- {Path.GetFileName(source)} (CRC {RemoteDataFormat.CrcText(text)})");
}
return failures == 0 ? 0 : 1;

// A source the game could not use fails the build instead of shipping.
static string? Check(string extension, string text)
{
    switch (extension)
    {
        case ".json":
            return RemoteDataFormat.ParseJsonObject(text) is null ? "not a JSON object" : null;
        case ".xml":
            try
            {
                RemoteDataFormat.LoadXml(text);
                return null;
            }
            catch (XmlException e)
            {
                return "not well-formed XML: " + e.Message;
            }
        default:
            return text.Length == 0 ? "empty" : null;
    }
}

static (string sources, string output, string identifier)? ParseArguments(string[] args)
{
    string? sources = null, output = null, identifier = null;
    for (int i = 0; i + 1 < args.Length; i += 2)
    {
        switch (args[i])
        {
            case "--sources": sources = args[i + 1]; break;
            case "--out": output = args[i + 1]; break;
            case "--identifier": identifier = args[i + 1]; break;
            default: return null;
        }
    }
    return sources is null || output is null || string.IsNullOrEmpty(identifier) || args.Length % 2 != 0 ? null : (sources, output, identifier);
}
