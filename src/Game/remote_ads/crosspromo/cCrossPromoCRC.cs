using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorvane.Platform;

namespace Zorvane.RemoteData;

/// <summary>
/// The studio's shared cross-promotion folder has its own CRC index, <see cref="RemoteItems.CrossPromoIndex"/>. This
/// component downloads it beside every index request of the remote-data client, keeps its text in memory and in a
/// local copy, and hands each good download to its subclass through the same four virtual operations remote items
/// have. The index itself carries no CRC check.
/// </summary>
public class cCrossPromoCRC : Behaviour, ICrossPromoIndex
{
    public enum eDownloadStatus { IDLE, DOWNLOADING }

    public eDownloadStatus m_DownloadStatus;
    /// <summary>File name of the local copy and key of the shipped fallback copy.</summary>
    public string m_SaveAsFileName = RemoteItems.CrossPromoIndex.LocalCopy;
    public string m_DownloadedCRCJson = string.Empty;

    /// <summary>A request arrived while a download ran: it starts once the running one ends, so downloads never race.</summary>
    private bool m_bDownloadRequested;

    /// <summary>Prefix of every cross-promotion file in the persistent data folder.</summary>
    public const string DownloadPrefix = "_crossPromo_";

    private static long MaxBytes => Main.RemoteDataManager?.m_MaxDownloadBytes ?? HttpGetOperation.DefaultMaxBodyBytes;

    public virtual void Init() => LoadSavedFile();

    public virtual void DataHasChanged() => m_DownloadStatus = eDownloadStatus.IDLE;

    public virtual void DataHasNotChanged() => m_DownloadStatus = eDownloadStatus.IDLE;

    public virtual void RemoteDataFailed() => m_DownloadStatus = eDownloadStatus.IDLE;

    public void StartIndexDownload() => RequestDownload();

    /// <summary>Starts the index download; while one runs, the request waits for it and then downloads again.</summary>
    public bool RequestDownload()
    {
        if (IsDownloading()) m_bDownloadRequested = true;
        else StartRoutine(DoDownload());
        return true;
    }

    public bool IsDownloading() => m_DownloadStatus == eDownloadStatus.DOWNLOADING;

    public void NotifyRemoteDataProcessed() => m_DownloadStatus = eDownloadStatus.IDLE;

    /// <summary>The index text as a JSON object, or null when it is empty or not an object.</summary>
    public JsonObject? ParseJsonString() => RemoteDataFormat.ParseJsonObject(m_DownloadedCRCJson);

    public string GetJsonString() => m_DownloadedCRCJson;

    public void SetData(string dataText) => m_DownloadedCRCJson = dataText;

    /// <summary>The persistent data folder + "/_crossPromo_": each downloaded file's path is this followed by its name.</summary>
    public static string GetDLFileNamePath() => Application.persistentDataPath + "/" + DownloadPrefix;

    public string GetDLFileName() => GetDLFileNamePath() + m_SaveAsFileName;

    /// <summary>The app package's asset folder.</summary>
    public static string GetEmbeddedFileNamePath() => World.Current.Resources.Root + "/";

    /// <summary>
    /// Restores the index text at start: the local copy, or, when there is none or it is empty or unreadable, the
    /// enciphered fallback in the app package. Nothing is processed here; the known assets live in the manifest.
    /// </summary>
    public void LoadSavedFile()
    {
        if (string.IsNullOrEmpty(m_SaveAsFileName)) return;
        var path = GetDLFileName();
        var read = StoredFile.Read(path, MaxBytes + 5);
        if (read.Status != StoredFileStatus.Absent)
        {
            try
            {
                if (!read.IsRead) throw new IOException(read.Failure);
                var text = RemoteDataFormat.ReadLocalCopy(read.Bytes);
                if (text.Length > 0)
                {
                    m_DownloadedCRCJson = text;
                    return;
                }
                DebugExtensions.LogCrossPromo("The local copy " + path + " is empty; the embedded index is read");
            }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException)
            {
                DebugExtensions.LogCrossPromo("Error trying to load saved downloaded file " + path);
                DebugExtensions.LogCrossPromo(path + ": " + e.Message);
            }
        }
        var embedded = ReadEmbeddedText(RemoteDataFormat.EmbeddedFilePrefix + m_SaveAsFileName);
        if (embedded.Length > 0) m_DownloadedCRCJson = embedded;
        else DebugExtensions.LogCrossPromo("No file exists with filename " + path + "\nand could not load embedded file");
    }

    /// <summary>
    /// The deciphered text of an enciphered file of the app package; empty when it is missing, and empty (logged) when
    /// it cannot be read or deciphered, so start-up goes on.
    /// </summary>
    public static string ReadEmbeddedText(string name)
    {
        try
        {
            var bytes = Resources.LoadBytes(name);
            if (bytes is null || bytes.Length == 0) return string.Empty;
            return RemoteDataFormat.DecipherFallback(bytes, ZorApp.GetUniqueGameKey());
        }
        catch (Exception e)
        {
            DebugExtensions.LogCrossPromo("The embedded file " + name + " cannot be read: " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>
    /// Downloads the index. A body that is not an index (no "crcs" object, such as an error page served as a success)
    /// counts as a failure, so the text, the local copy and everything built from them stay; so does an index listing
    /// more assets than <see cref="MaxIndexEntries"/>.
    /// </summary>
    public IEnumerator DoDownload()
    {
        m_DownloadStatus = eDownloadStatus.DOWNLOADING;
        var client = Main.RemoteDataManager;
        var address = client?.GetCRCCrossPromoPath() ?? string.Empty;
        DebugExtensions.LogCrossPromo("Downloading CrossPromo crc from: " + address);
        if (client is not null) address = client.WithCacheSuffix(address);
        var request = HttpGetOperation.Get(address, MaxBytes);
        yield return request;
        TakeIndex(address, request.error, request.bytes);
        if (m_bDownloadRequested)
        {
            m_bDownloadRequested = false;
            StartRoutine(DoDownload());
        }
    }

    /// <summary>
    /// What a finished index download does with its answer: <paramref name="error"/> when the request failed, else the
    /// body. The body is looked over before it becomes text: one that lists more assets than are accepted is refused as
    /// soon as the first one too many is read.
    /// </summary>
    public void TakeIndex(string address, string? error, byte[] body)
    {
        if (error is null)
        {
            var check = CheckIndex(body, MaxIndexEntries, out _);
            if (check == IndexCheck.TooManyAssets) LogTooManyAssets();
            error = check switch
            {
                IndexCheck.NotAnIndex => "the body is not a CRC index",
                IndexCheck.TooManyAssets => "the index lists too many assets",
                _ => null,
            };
        }
        string text = error is null ? Encoding.UTF8.GetString(body) : string.Empty;
        if (error is null && RemoteDataFormat.ParseJsonObject(text)?["crcs"] is not JsonObject) error = "the body is not a CRC index";
        if (error is null)
        {
            try
            {
                m_DownloadedCRCJson = text;
                SaveAsFile(GetDLFileName(), m_DownloadedCRCJson);
                DataHasChanged();
            }
            catch (Exception e)
            {
                DebugExtensions.LogCrossPromo(e);
            }
        }
        else
        {
            DebugExtensions.LogCrossPromo("Error in request to " + address + ". Response is: " + error);
            RemoteDataFailed();
        }
        m_DownloadStatus = eDownloadStatus.IDLE;
    }

    /// <summary>What <see cref="CheckIndex"/> found.</summary>
    public enum IndexCheck { Index, NotAnIndex, TooManyAssets }

    /// <summary>
    /// The most assets an index may list: a catalogue and a video per promoted game need a few dozen. A longer index
    /// is refused whole, so that reading it, comparing it with the manifest and queueing its downloads costs a frame
    /// little.
    /// </summary>
    public const int MaxIndexEntries = 1000;

    /// <summary>
    /// Reads an index body as far as needed to tell whether it is a JSON object whose "crcs" is an object of at most
    /// <paramref name="maxEntries"/> members. Reading stops at the first member too many, so a huge index costs no more
    /// than one at the limit; <paramref name="bytesRead"/> tells how far it went.
    /// </summary>
    public static IndexCheck CheckIndex(ReadOnlySpan<byte> body, int maxEntries, out long bytesRead)
    {
        var reader = new Utf8JsonReader(body);
        bool found = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Stop(ref reader, IndexCheck.NotAnIndex, out bytesRead);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool crcs = reader.ValueTextEquals("crcs"u8);
                reader.Read();
                if (!crcs || reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    continue;
                }
                found = true;
                int count = 0;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    if (++count > maxEntries) return Stop(ref reader, IndexCheck.TooManyAssets, out bytesRead);
                    reader.Read();
                    reader.Skip();
                }
            }
            // Nothing may follow the object.
            if (reader.Read()) return Stop(ref reader, IndexCheck.NotAnIndex, out bytesRead);
        }
        catch (JsonException)
        {
            return Stop(ref reader, IndexCheck.NotAnIndex, out bytesRead);
        }
        return Stop(ref reader, found ? IndexCheck.Index : IndexCheck.NotAnIndex, out bytesRead);
    }

    private static IndexCheck Stop(ref Utf8JsonReader reader, IndexCheck check, out long bytesRead)
    {
        bytesRead = reader.BytesConsumed;
        return check;
    }

    /// <summary>Tells on the cross-promotion channel that an index listing too many assets was refused.</summary>
    protected static void LogTooManyAssets() =>
        DebugExtensions.LogCrossPromo("The cross-promotion index lists more than the " + MaxIndexEntries.ToString(CultureInfo.InvariantCulture)
            + " assets accepted; it is refused and the assets held stay");

    /// <summary>Writes the text as one length-prefixed string, atomically; a failure is logged.</summary>
    public void SaveAsFile(string filename, string text)
    {
        if (string.IsNullOrEmpty(m_SaveAsFileName)) return;
        try
        {
            AtomicFile.Write(filename, stream => RemoteDataFormat.WriteLengthPrefixed(stream, text));
        }
        catch (Exception e)
        {
            DebugExtensions.LogCrossPromo("Error trying to save downloaded file");
            DebugExtensions.LogCrossPromo(e);
        }
    }

    /// <summary>Writes the bytes as they are, atomically; a failure is logged.</summary>
    public void SaveBinaryFile(string filename, byte[] buffer)
    {
        try
        {
            AtomicFile.WriteAllBytes(filename, buffer);
        }
        catch (Exception e)
        {
            DebugExtensions.LogCrossPromo("Error trying to save downloaded file: " + filename);
            DebugExtensions.LogCrossPromo(e);
        }
    }
}
