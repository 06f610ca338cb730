using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Xml;
using Zorvane.Platform;

namespace Zorvane.RemoteData;

/// <summary>
/// One named remote data item (an XML document, a JSON text or a plain CRC text) on the remote-data client's scene
/// object. It restores its data at start from its local copy or the enciphered fallback copy in the app package,
/// downloads when the CRC index lists a CRC other than the one stored for it, accepts a body only when its CRC text
/// matches, keeps a local copy, and reports every outcome through the client's processed-data event.
/// </summary>
public class cRemoteData : Behaviour
{
    public enum eDownloadStatus { IDLE, DOWNLOADING }

    public enum eFileType { XML, JSON, CRC }

    public const string TweakableValuesHeader = "-----Tweakable Values-----";

    public eDownloadStatus m_DownloadStatus;
    /// <summary>The item's name: its key in the CRC index, part of its address and of its preference key.</summary>
    public string m_CRCName = string.Empty;
    public eFileType m_FileType = eFileType.XML;
    public string m_CRCFileExtension = ".xml";
    /// <summary>Keep a local copy, and read it (or the fallback copy) at start.</summary>
    public bool m_SaveDownloadedFile = true;
    /// <summary>File name of the local copy in the persistent-data folder, and the key of the fallback copy.</summary>
    public string m_SaveAsFileName = "zvdl001.dat";
    public XmlDocument? m_DownloadedXml;
    public string m_DownloadedJson = string.Empty;
    public string m_ExpectedCRCValue = string.Empty;
    /// <summary>An outcome has been reported since <see cref="Init"/>.</summary>
    public bool m_HaveProcessedData;
    /// <summary>The last outcome brought new data.</summary>
    public bool m_bDataChanged;

    /// <summary>The developer listing of the tweakable values read through the getters; null until something is listed.</summary>
    public static string? m_sTweakablesString { get; private set; }

    private string PrefKey => "m_Prefs_" + m_CRCName;

    /// <summary>The text an XML item's document was read from: its local copy is that text, as the CRC was taken over it.</summary>
    private string m_DownloadedXmlText = string.Empty;

    /// <summary>The local copy was there at start but could not be read: it is kept and not written over this session.</summary>
    private bool m_LocalCopyReadFailed;

    /// <summary>The most bytes a body or a local copy may hold: the client's setting.</summary>
    private static long MaxBytes => Main.RemoteDataManager?.m_MaxDownloadBytes ?? HttpGetOperation.DefaultMaxBodyBytes;

    /// <summary>The length prefix of a local copy: at most five bytes of a 7-bit variable-length integer.</summary>
    private const int LengthPrefixBytes = 5;

    /// <summary>Clears the outcome flag, sets the extension from the type and restores the saved or shipped data.</summary>
    public virtual void Init()
    {
        m_HaveProcessedData = false;
        switch (m_FileType)
        {
            case eFileType.CRC:
                m_CRCFileExtension = ".crc";
                break;
            case eFileType.JSON:
                m_CRCFileExtension = ".json";
                break;
            default:
                m_CRCFileExtension = ".xml";
                m_DownloadedXml ??= new XmlDocument { XmlResolver = null };
                break;
        }
        LoadSavedFile();
    }

    public virtual void DataHasChanged()
    {
        m_bDataChanged = true;
        m_DownloadStatus = eDownloadStatus.IDLE;
        NotifyRemoteDataProcessed();
    }

    public virtual void DataHasNotChanged()
    {
        m_bDataChanged = false;
        m_DownloadStatus = eDownloadStatus.IDLE;
        NotifyRemoteDataProcessed();
    }

    public virtual void RemoteDataFailed()
    {
        m_bDataChanged = false;
        m_DownloadStatus = eDownloadStatus.IDLE;
        NotifyRemoteDataProcessed();
    }

    public void NotifyRemoteDataProcessed()
    {
        m_DownloadStatus = eDownloadStatus.IDLE;
        cRemoteDataManager.NotifyRemoteDataProcessed(this, m_CRCName);
        m_HaveProcessedData = true;
    }

    /// <summary>
    /// Reports "unchanged" at once and returns false when <paramref name="expectedCRC"/> is the stored CRC text;
    /// otherwise starts the download that must match it and returns true. While a download of this item runs (a poll
    /// restarted under it), no second one starts: the caller waits for the running one, and a CRC that changed again is
    /// fetched by the next poll.
    /// </summary>
    public bool RequestDownload(string expectedCRC)
    {
        if (IsDownloading()) return true;
        if (expectedCRC == GetSavedCRCValue())
        {
            DataHasNotChanged();
            return false;
        }
        m_ExpectedCRCValue = expectedCRC;
        StartRoutine(DoDownload());
        return true;
    }

    public bool IsDownloading() => m_DownloadStatus == eDownloadStatus.DOWNLOADING;

    public string GetSavedCRCValue() => Prefs.GetString(PrefKey, string.Empty);

    public void SetCRCValue(string value)
    {
        Log.Info("Setting CRC value to: " + value);
        Prefs.SetString(PrefKey, value);
    }

    public string GetDownloadPath()
    {
        var componentPath = Main.RemoteDataManager?.GetComponentPath() ?? string.Empty;
        if (componentPath.Length == 0) return string.Empty;
        return m_FileType == eFileType.CRC
            ? componentPath + m_CRCName + "/" + m_CRCName + m_CRCFileExtension
            : componentPath + m_CRCName + m_CRCFileExtension;
    }

    public string GetFileName() => Application.persistentDataPath + "/" + m_SaveAsFileName;

    /// <summary>Keeps a JSON or CRC text; an XML item parses it (document type definitions refused) and replaces its document.</summary>
    public void SetData(string text)
    {
        if (m_FileType == eFileType.XML)
        {
            m_DownloadedXml = RemoteDataFormat.LoadXml(text);
            m_DownloadedXmlText = text;
        }
        else
        {
            m_DownloadedJson = text;
        }
    }

    public string GetJsonString() => m_DownloadedJson;

    /// <summary>The text of a JSON or CRC item as a JSON object, or null when it holds none.</summary>
    public JsonObject? ParseJsonString()
    {
        if (m_FileType == eFileType.XML) return null;
        return RemoteDataFormat.ParseJsonObject(m_DownloadedJson);
    }

    /// <summary>Whether the item holds data in memory.</summary>
    private bool HasData() => m_FileType == eFileType.XML
        ? m_DownloadedXml?.DocumentElement is not null
        : m_DownloadedJson.Length > 0;

    private string DataText() => m_FileType == eFileType.XML ? m_DownloadedXmlText : m_DownloadedJson;

    /// <summary>The local copy's path, or null (logged) when the designer-set name would leave the data folder.</summary>
    private string? LocalCopyPath()
    {
        var path = RemoteDataFormat.PathInFolder(Application.persistentDataPath, m_SaveAsFileName);
        if (path is null) Log.Error("Remote data " + m_CRCName + ": local copy name \"" + m_SaveAsFileName + "\" is not a file name inside the data folder");
        return path;
    }

    /// <summary>Writes the local copy (when copies are kept); a failure is logged and empties the stored CRC.</summary>
    public void SaveAsFile()
    {
        if (!m_SaveDownloadedFile || string.IsNullOrEmpty(m_SaveAsFileName)) return;
        var path = LocalCopyPath();
        if (path is null)
        {
            SetCRCValue(string.Empty);
            return;
        }
        if (m_LocalCopyReadFailed)
        {
            Log.Error("Error trying to save downloaded file");
            Log.Error("Remote data " + m_CRCName + ": " + path + " could not be read at start and is kept as it is");
            SetCRCValue(string.Empty);
            return;
        }
        var text = DataText();
        try
        {
            AtomicFile.Write(path, stream => RemoteDataFormat.WriteLengthPrefixed(stream, text));
        }
        catch (Exception e)
        {
            Log.Error("Error trying to save downloaded file");
            Log.Exception(e);
            SetCRCValue(string.Empty);
        }
    }

    /// <summary>
    /// Restores the data at start: the local copy when there is one (its CRC stays), else the fallback copy (its CRC is
    /// stored), else nothing (the empty CRC is stored, so the next poll that lists the item fetches it).
    /// </summary>
    public void LoadSavedFile()
    {
        if (!m_SaveDownloadedFile || string.IsNullOrEmpty(m_SaveAsFileName))
        {
            // Without a copy to restore from, a stored CRC would claim data this run does not have.
            if (!HasData()) SetCRCValue(string.Empty);
            return;
        }
        var path = LocalCopyPath();
        if (path is null)
        {
            SetCRCValue(string.Empty);
            return;
        }
        if (RestoreLocalCopy(path)) return;
        var fallback = ReadEmbeddedFallback();
        if (fallback.Length > 0 && TryApply(fallback, "embedded copy"))
        {
            SetCRCValue(RemoteDataFormat.CrcText(fallback));
            return;
        }
        SetCRCValue(string.Empty);
    }

    /// <summary>
    /// Restores the data from the local copy; true when that settled the item's start. A copy that does not hold the
    /// text of the stored CRC is dropped, so the fallback copy and then the next poll take over; a damaged or oversized
    /// one is set aside and the empty CRC is stored; one that cannot be read is kept, not written over this session, and
    /// the empty CRC is stored.
    /// </summary>
    private bool RestoreLocalCopy(string path)
    {
        var read = StoredFile.Read(path, MaxBytes + LengthPrefixBytes);
        if (read.Status == StoredFileStatus.Absent) return false;
        string failure;
        if (read.Status == StoredFileStatus.Unreadable)
        {
            m_LocalCopyReadFailed = true;
            failure = read.Failure;
        }
        else
        {
            try
            {
                if (!read.IsRead) throw new FormatException(read.Failure);
                var text = RemoteDataFormat.ReadLocalCopy(read.Bytes);
                if (RemoteDataFormat.CrcText(text) != GetSavedCRCValue())
                {
                    Log.Warning("Remote data " + m_CRCName + ": the local copy " + path + " does not match its stored CRC; it is dropped and fetched again");
                    File.Delete(path);
                    return false;
                }
                if (text.Length > 0) SetData(text);
                return true;
            }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException or XmlException)
            {
                failure = e.Message;
                AtomicFile.SetAside(path, e.Message);
            }
        }
        Log.Error("Error trying to load saved downloaded file " + path);
        Log.Error("Remote data " + m_CRCName + ": " + path + ": " + failure);
        SetCRCValue(string.Empty);
        return true;
    }

    /// <summary>The text of the fallback copy in the app package; empty when it is missing or cannot be deciphered (logged).</summary>
    private string ReadEmbeddedFallback()
    {
        var name = RemoteDataFormat.EmbeddedFilePrefix + m_SaveAsFileName;
        try
        {
            var bytes = Resources.LoadBytes(name);
            if (bytes is null || bytes.Length == 0) return string.Empty;
            return RemoteDataFormat.DecipherFallback(bytes, ZorApp.GetUniqueGameKey());
        }
        catch (Exception e)
        {
            Log.Error("Remote data " + m_CRCName + ": embedded copy " + name + " cannot be read: " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>Puts <paramref name="text"/> in place of the data; false (logged) when it does not parse, the old data kept.</summary>
    private bool TryApply(string text, string source)
    {
        try
        {
            SetData(text);
            return true;
        }
        catch (XmlException e)
        {
            Log.Error("Remote data " + m_CRCName + ": " + source + " is not usable XML: " + e.Message);
            return false;
        }
    }

    /// <summary>The download: fetch, check the CRC text, apply, keep a copy, report, then store the new CRC.</summary>
    public IEnumerator DoDownload()
    {
        m_DownloadStatus = eDownloadStatus.DOWNLOADING;
        var client = Main.RemoteDataManager;
        var url = GetDownloadPath();
        var request = HttpGetOperation.Get(client is null ? url : client.WithCacheSuffix(url), MaxBytes);
        yield return request;
        if (request.error is not null)
        {
            Log.Warning("Remote data " + m_CRCName + " download failed: " + request.error);
            RemoteDataFailed();
            yield break;
        }
        var body = request.text;
        var crc = RemoteDataFormat.CrcText(body);
        if (crc != m_ExpectedCRCValue)
        {
            Log.Warning("Remote data " + m_CRCName + ": CRC " + crc + " does not match the listed " + m_ExpectedCRCValue);
            RemoteDataFailed();
            yield break;
        }
        if (!TryApply(body, "download"))
        {
            RemoteDataFailed();
            yield break;
        }
        try
        {
            SaveAsFile();
            DataHasChanged();
            SetCRCValue(crc);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        m_DownloadStatus = eDownloadStatus.IDLE;
    }

    /// <summary>The first child element named <paramref name="name"/> of the parent, or of the document when none is given.</summary>
    public XmlNode? GetNodeFromXML(string name, XmlNode? parent)
    {
        if (m_FileType != eFileType.XML) return null;
        XmlNode? scope = parent ?? m_DownloadedXml;
        if (scope is null) return null;
        for (var child = scope.FirstChild; child is not null; child = child.NextSibling)
        {
            if (child.NodeType == XmlNodeType.Element && child.Name == name) return child;
        }
        return null;
    }

    public string GetStringFromXml(string name, XmlNode? parent, string defaultValue)
    {
        var node = GetNodeFromXML(name, parent);
        return node is null ? defaultValue : node.InnerText;
    }

    public string GetStringFromXmlAttribute(string attr, XmlNode? node, string defaultValue) => Attribute(attr, node) ?? defaultValue;

    public int GetIntFromXml(string name, XmlNode? parent, int defaultValue) => ReadListed(name, parent, defaultValue, "\tNew Value:", ParseInt);

    public int GetIntFromXmlAttribute(string attr, XmlNode? node, int defaultValue)
    {
        var value = Attribute(attr, node);
        return value is null ? defaultValue : ParseInt(value);
    }

    public float GetFloatFromXml(string name, XmlNode? parent, float defaultValue) => ReadListed(name, parent, defaultValue, "\tNew Value: ", ParseFloat);

    public float GetFloatFromXmlAttribute(string attr, XmlNode? node, float defaultValue)
    {
        var value = Attribute(attr, node);
        return value is null ? defaultValue : ParseFloat(value);
    }

    public bool GetBoolFromXml(string name, XmlNode? parent, bool defaultValue) => ReadListed(name, parent, defaultValue, "\tNew Value: ", ParseBool);

    /// <summary>
    /// Reads a child's text through <paramref name="parse"/> (unparsable text gives its 0), the default when the child is
    /// missing, and lists the default, the value read and the name in the developer listing.
    /// </summary>
    private T ReadListed<T>(string name, XmlNode? parent, T defaultValue, string label, Func<string, T> parse)
    {
        AppendListing("Default: " + Show(defaultValue) + label);
        var node = GetNodeFromXML(name, parent);
        if (node is null)
        {
            AppendListing("\t- " + name + "\n");
            return defaultValue;
        }
        var value = parse(node.InnerText);
        AppendListing(" " + Show(value) + "\t- " + name + "\n");
        return value;
    }

    private static string Show<T>(T value) => value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? string.Empty;

    /// <summary>Whether the node's text is a whole number in the form the getters read.</summary>
    internal static bool IsInt(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>Whether the node's text is a decimal number in the form the getters read.</summary>
    /// <summary>Whether a text is a number a float holds: NaN, infinities and numbers beyond the float's range are not.</summary>
    internal static bool IsFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value);

    private static int ParseInt(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static float ParseFloat(string text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    private static bool ParseBool(string text) => bool.TryParse(text, out var value) && value;

    private string? Attribute(string attribute, XmlNode? node)
    {
        if (m_FileType != eFileType.XML || node?.Attributes is null) return null;
        return node.Attributes[attribute]?.Value;
    }

    private static void AppendListing(string text) => m_sTweakablesString += text;

    /// <summary>Adds a heading to the developer listing of tweakable values.</summary>
    public static void AddTweakableHeader(string header) => AppendListing(header == TweakableValuesHeader ? "\t" + header + "\n" : "\n" + header + "\n");

    /// <summary>
    /// Developer command: writes the listing to "TweakableValues.txt" in the folder named by WORKSPACE, or two folders
    /// above the app package's assets, then empties it.
    /// </summary>
    public static void GetTweakableData()
    {
        if (m_sTweakablesString is null)
        {
            Log.Info("File is empty - Either Run the game or Zorvane->GetTweakableData to generate file");
            return;
        }
        var workspace = Environment.GetEnvironmentVariable("WORKSPACE");
        var path = workspace is not null
            ? workspace + "/TweakableValues.txt"
            : Path.GetFullPath(Path.Combine(World.Current.Resources.Root, "../../TweakableValues.txt"));
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(m_sTweakablesString));
        m_sTweakablesString = string.Empty;
        Log.Info("Saved Tweakable Data - " + path);
    }

    /// <summary>Forgets the listing (a new app run).</summary>
    internal static void ResetRunState() => m_sTweakablesString = null;
}
