using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorvane.Platform;

namespace Zorvane.RemoteData;

/// <summary>
/// The cross-promotion content the device holds: an enciphered manifest (asset key to its file and CRC) compared with
/// every downloaded index, the new and changed assets downloaded one at a time and accepted only when their CRC matches
/// (taken on the text for JSON assets, on the bytes for the videos), where each asset's file is, and the catalogue of
/// promoted games read from "Catalog.json".
/// </summary>
public class cRemoteCrossPromoData : cCrossPromoCRC
{
    /// <summary>One queued asset download: the name the index lists and the CRC text it lists.</summary>
    public struct sRemoteAsset
    {
        public string assetName;
        public string crc;
    }

    /// <summary>One promoted game of the catalogue.</summary>
    public struct sCatalogItem
    {
        public string m_iosBundleID;
        public string m_AndroidBundleID;
        public string m_Video;
        public string m_IOSID;
        public int m_iPriority;
        public List<string?> m_Tags;
        public List<string?> m_URLSchemes;

        public sCatalogItem(string iosBundleID, string androidBundleID, string video, string iosID, int priority, List<string?> tags, List<string?> urlSchemes)
        {
            m_iosBundleID = iosBundleID;
            m_AndroidBundleID = androidBundleID;
            m_Video = video;
            m_IOSID = iosID;
            m_iPriority = priority;
            m_Tags = tags;
            m_URLSchemes = urlSchemes;
        }

        public readonly bool DoesTagExist(string tag) => m_Tags is not null && m_Tags.Contains(tag);
    }

    public const string ManifestFileName = "CrossPromoData_manifest.dat";
    public const string CatalogAsset = "Catalog.json";
    /// <summary>The priority of an entry that gives none: after every listed one.</summary>
    public const int LastPriority = 9999;

    /// <summary>The priority of an entry whose priority text is no whole number: before every positive one.</summary>
    public const int UnreadPriority = 0;

    private const string AssetDataMember = SavedAssetManifest.AssetDataMember;
    private const string CrcMember = SavedAssetManifest.CrcMember;

    /// <summary>
    /// Designer-set: the most bytes a downloaded asset other than a JSON text (a promotion video) may hold. Such an
    /// asset goes to its file as it arrives, so its limit is its own rather than the client's limit on bodies held in
    /// memory: 64 MB, room for a short video at a phone's resolution.
    /// </summary>
    public long m_MaxVideoBytes = 64L * 1024 * 1024;

    public readonly List<sRemoteAsset> m_AssetsToProcess = new();
    public eDownloadStatus m_AssetDownloadStatus;
    public readonly Dictionary<string, Dictionary<string, string>> m_AssetManifest = new(StringComparer.Ordinal);
    public string m_AssetManifestFile = string.Empty;

    private static Action<string, string, bool> s_OnAssetDataDownloaded = static delegate { };
    private static Action s_OnStartDownloadingAssets = static delegate { };
    private static Action<bool> s_OnFinishedDownloadingAssets = static delegate { };

    /// <summary>
    /// (asset name, body text, last of the queue) after each accepted asset. A video goes to its file as it arrives and
    /// is never held in memory, so its text is empty.
    /// </summary>
    public static event Action<string, string, bool> OnAssetDataDownloaded
    {
        add => s_OnAssetDataDownloaded += value;
        remove => s_OnAssetDataDownloaded = (s_OnAssetDataDownloaded - value) ?? (static delegate { });
    }

    /// <summary>An index was processed and assets are queued.</summary>
    public static event Action OnStartDownloadingAssets
    {
        add => s_OnStartDownloadingAssets += value;
        remove => s_OnStartDownloadingAssets = (s_OnStartDownloadingAssets - value) ?? (static delegate { });
    }

    /// <summary>True once the last queued asset has been handled; false after any failure.</summary>
    public static event Action<bool> OnFinishedDownloadingAssets
    {
        add => s_OnFinishedDownloadingAssets += value;
        remove => s_OnFinishedDownloadingAssets = (s_OnFinishedDownloadingAssets - value) ?? (static delegate { });
    }

    private static Action<string, bool> s_OnAssetFileChecked = static delegate { };

    /// <summary>
    /// (asset key, usable) when the check of a downloaded file that <see cref="IsAssetFileChecked"/> started has ended:
    /// usable when the file holds what its entry records; otherwise the entry is gone.
    /// </summary>
    public static event Action<string, bool> OnAssetFileChecked
    {
        add => s_OnAssetFileChecked += value;
        remove => s_OnAssetFileChecked = (s_OnAssetFileChecked - value) ?? (static delegate { });
    }

    private static long MaxBytes => Main.RemoteDataManager?.m_MaxDownloadBytes ?? HttpGetOperation.DefaultMaxBodyBytes;

    /// <summary>
    /// The assets refused for being over their size limit, each name with the CRC the index listed for it, kept with the
    /// saved manifest: such an asset is not queued again while the index lists the same CRC, so an oversized video is
    /// not fetched again at every poll, resume and launch.
    /// </summary>
    private readonly Dictionary<string, string> m_RefusedForSize = new(StringComparer.Ordinal);

    /// <summary>
    /// The downloaded files being put in place, each asset key with the new file's CRC, saved with the manifest: the
    /// manifest on the disk names a new file before it takes the old one's place, so that after the process died in
    /// between, the next launch tells from the file which of the two stands there (<see cref="SettlePlacements"/>).
    /// </summary>
    private readonly Dictionary<string, string> m_Placing = new(StringComparer.Ordinal);

    /// <summary>The saved manifest could not be read (no access, a folder at its name): it stays as it is and is never saved over.</summary>
    private bool m_bManifestFileKept;

    /// <summary>
    /// The downloaded files found in this launch to hold what their entries record, each key with the CRC it was found
    /// with: a file is read for its check once a launch, when it is first used, or as it is put in place.
    /// </summary>
    private readonly Dictionary<string, string> m_CheckedFiles = new(StringComparer.Ordinal);

    /// <summary>The checks of downloaded files running on worker threads, each key with the CRC its entry had when the check began.</summary>
    private readonly Dictionary<string, string> m_FileChecks = new(StringComparer.Ordinal);

    /// <summary>An index was downloaded and compared with the manifest in this launch: there is one to fetch a dropped asset by.</summary>
    private bool m_bIndexProcessed;

    /// <summary>An entry was dropped for a damaged file: its asset is queued again from this launch's index on the next frame.</summary>
    private bool m_bRefetchDropped;

    /// <summary>The last of the manifest's writes, each run on a worker thread once the one before it has ended; true when it reached the disk.</summary>
    private Task<bool> m_ManifestWrites = Task.FromResult(true);

    protected override void Awake()
    {
        m_AssetManifestFile = Application.persistentDataPath + "/" + ManifestFileName;
        LoadManifest();
    }

    protected override void Update()
    {
        if (m_bRefetchDropped)
        {
            m_bRefetchDropped = false;
            if (m_bIndexProcessed) ProcessCRCJson();
        }
        if (m_AssetsToProcess.Count > 0 && m_AssetDownloadStatus == eDownloadStatus.IDLE)
        {
            m_AssetDownloadStatus = eDownloadStatus.DOWNLOADING;
            var head = m_AssetsToProcess[0];
            StartRoutine(DoAssetDownload(head.assetName, head.crc));
        }
    }

    public override void DataHasChanged()
    {
        ProcessCRCJson();
        m_DownloadStatus = eDownloadStatus.IDLE;
    }

    public override void DataHasNotChanged()
    {
        ProcessCRCJson();
        m_DownloadStatus = eDownloadStatus.IDLE;
    }

    private static byte[] Key() => ZorApp.GetUniqueGameKey();

    /// <summary>
    /// Reads the saved manifest; on the first launch of an install, or when the saved one is damaged (set aside and
    /// logged), builds it from the embedded index, every listed asset pointing at its file in the app package. A saved
    /// manifest that cannot be read at all is left in place: this run keeps its manifest in memory only. A saved
    /// manifest that names files being put in place is settled against those files. An entry whose name or file is not
    /// a plain file name of its folder (a path that leads elsewhere) is dropped, with a line, and the manifest saved
    /// without it.
    /// </summary>
    public void LoadManifest()
    {
        var read = StoredFile.Read(m_AssetManifestFile, MaxBytes);
        if (read.Status != StoredFileStatus.Absent)
        {
            m_AssetManifest.Clear();
            m_RefusedForSize.Clear();
            m_Placing.Clear();
            try
            {
                if (!read.IsRead) throw new IOException(read.Failure);
                void Tell(string line) => DebugExtensions.LogCrossPromo("In the saved manifest " + m_AssetManifestFile + ", " + line);
                bool dropped = false;
                SavedAssetManifest.Read(read.Bytes, Key(), (key, data, crc) =>
                {
                    if (NamesItsOwnFile(key, data))
                    {
                        SetAsset(key, data, crc, false);
                        return;
                    }
                    Tell("the entry " + key + " names the file " + data + ", which is not a file of its folder; it is dropped");
                    dropped = true;
                }, Tell, m_RefusedForSize, m_Placing);
                foreach (var key in m_Placing.Keys.ToArray())
                {
                    if (IsPlainDownloadName(key)) continue;
                    Tell("the file " + key + " being put in place is not a file of its folder; it is dropped");
                    m_Placing.Remove(key);
                    dropped = true;
                }
                if (dropped) SaveManifest();
                SettlePlacements();
                return;
            }
            catch (Exception e)
            {
                DebugExtensions.LogCrossPromo("Error trying to load " + m_AssetManifestFile + ": " + e.Message + "; it is rebuilt from the embedded index");
                if (read.Status == StoredFileStatus.Unreadable)
                {
                    m_bManifestFileKept = true;
                    Log.Warning("Cross promotion: the saved manifest " + m_AssetManifestFile + " cannot be read (" + read.Failure + "); it is kept and this run keeps its manifest in memory only");
                }
                else
                {
                    AtomicFile.SetAside(m_AssetManifestFile, e.Message);
                }
                m_AssetManifest.Clear();
                m_RefusedForSize.Clear();
                m_Placing.Clear();
            }
        }
        BuildEmbeddedManifest();
        SaveManifest();
    }

    /// <summary>
    /// The files that the saved manifest says were being put in place when it was written: the process died before
    /// their entries named them. Each file's CRC says which stands at its key: the new file (its entry now names it),
    /// the old one its entry names (kept), or neither (the entry is dropped, so the asset is fetched again when the index
    /// lists it). An entry that names a file of the app package keeps it, since the download never replaces that.
    /// </summary>
    private void SettlePlacements()
    {
        if (m_Placing.Count == 0) return;
        foreach (var (key, placedCrc) in m_Placing)
        {
            var crc = DownloadedFileCrc(key);
            var entry = m_AssetManifest.GetValueOrDefault(key);
            if (crc == placedCrc)
            {
                SetAsset(key, key, placedCrc, false);
                DebugExtensions.LogCrossPromo("The new file of " + key + " was put in place before its entry was saved; the entry now names it");
            }
            else if (entry is not null && entry.GetValueOrDefault(AssetDataMember) == key && crc != entry.GetValueOrDefault(CrcMember))
            {
                m_AssetManifest.Remove(key);
                DebugExtensions.LogCrossPromo("The file of " + key + " is neither the one its entry names nor the new one being put in place; the entry is dropped");
            }
            // The file was just read whole: it needs no other check in this launch.
            if (crc is not null && GetAssetCRCValue(key) == crc) m_CheckedFiles[key] = crc;
        }
        m_Placing.Clear();
        SaveManifest();
    }

    private static readonly char[] s_Separators = ['/', '\\'];

    /// <summary>Whether a name is a plain file name that leads to a file directly in <paramref name="folder"/> once <paramref name="prefix"/> is put before it.</summary>
    private static bool IsPlainFileName(string folder, string prefix, string name) =>
        name.Length > 0 && name.IndexOfAny(s_Separators) < 0 && RemoteDataFormat.PathInFolder(folder, prefix + name) is not null;

    /// <summary>Whether a name stands for a file of the download folder (see <see cref="cCrossPromoCRC.GetDLFileNamePath"/>).</summary>
    private static bool IsPlainDownloadName(string name) => IsPlainFileName(Application.persistentDataPath, DownloadPrefix, name);

    /// <summary>
    /// Whether an entry's key and its "assetData" name files of their folders, as every entry the game writes does: the
    /// key a downloaded file's name, the data that name or the name of a file of the app package.
    /// </summary>
    private static bool NamesItsOwnFile(string key, string data) =>
        IsPlainDownloadName(key) && (data.Contains(RemoteDataFormat.EmbeddedFilePrefix, StringComparison.Ordinal)
            ? IsPlainFileName(GetEmbeddedFileNamePath(), string.Empty, data)
            : IsPlainDownloadName(data));

    /// <summary>The CRC text of the downloaded file of an asset key, taken as its download was (on the text of a JSON asset); null when it cannot be read.</summary>
    private string? DownloadedFileCrc(string key)
    {
        bool json = key.Contains(".json", StringComparison.Ordinal);
        var read = StoredFile.Read(GetDLFileNamePath() + key, json ? MaxBytes + 5 : m_MaxVideoBytes);
        if (!read.IsRead) return null;
        try
        {
            return json ? RemoteDataFormat.CrcText(RemoteDataFormat.ReadLocalCopy(read.Bytes)) : CrcText(System.IO.Hashing.Crc32.HashToUInt32(read.Bytes));
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    private void BuildEmbeddedManifest()
    {
        var text = ReadEmbeddedText(RemoteDataFormat.EmbeddedFilePrefix + m_SaveAsFileName);
        if (text.Length == 0)
        {
            DebugExtensions.LogCrossPromo("ERROR - No embedded crcs");
            return;
        }
        if (RemoteDataFormat.ParseJsonObject(text)?["crcs"] is not JsonObject crcs)
        {
            DebugExtensions.LogCrossPromo("ERROR - embedded crc corrupted");
            return;
        }
        foreach (var (name, value) in crcs)
        {
            var key = name.Contains("json", StringComparison.Ordinal) ? name + ".dat" : name;
            SetAsset(key, RemoteDataFormat.EmbeddedFilePrefix + key, RemoteDataFormat.ValueText(value), false);
        }
    }

    /// <summary>
    /// Writes the whole manifest in its envelope, atomically: encoded here, written on a worker thread after the writes
    /// before it, since the flushes of a write to the disk take milliseconds that a frame has not got; the world counts
    /// the write among its work away until it has ended. A failure is logged and the manifest in memory stays.
    /// </summary>
    public void SaveManifest() => WriteManifestInTurn();

    /// <summary>
    /// <see cref="SaveManifest"/>; the write completes with true once the manifest is on the disk, and with false when
    /// it could not be written. A manifest kept unread is never written, so no saved one can disagree with a file: that
    /// counts as true.
    /// </summary>
    private Task<bool> WriteManifestInTurn()
    {
        if (m_bManifestFileKept)
        {
            DebugExtensions.LogCrossPromo("The manifest " + m_AssetManifestFile + " could not be read; it is not saved over");
            return Task.FromResult(true);
        }
        var path = m_AssetManifestFile;
        byte[] bytes;
        try
        {
            bytes = SavedAssetManifest.Encode(m_AssetManifest, Key(), m_RefusedForSize, m_Placing);
        }
        catch (Exception e)
        {
            DebugExtensions.LogCrossPromo("Error trying to save " + path + ": " + e.Message);
            return Task.FromResult(false);
        }
        var away = new ManifestWrite();
        var write = m_ManifestWrites.ContinueWith(_ =>
        {
            try
            {
                return WriteManifest(path, bytes);
            }
            finally
            {
                away.End();
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        m_ManifestWrites = write;
        return write;
    }

    /// <summary>
    /// One write of the manifest, counted by the world among the work away (<see cref="World.OperationsAway"/>) from
    /// the moment it is queued until it has ended, as the game's other work on worker threads is: whoever steps the
    /// frames or waits for the disk to settle sees that it is still under way.
    /// </summary>
    private sealed class ManifestWrite : AsyncOperation
    {
        public ManifestWrite() => LeaveMainThread();

        public void End() => CompleteOnMainThread();
    }

    private static bool WriteManifest(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e)
        {
            DebugExtensions.LogCrossPromo("Error trying to save " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The manifest's writes still to land reach the disk before the component goes, as the app's process ends.</summary>
    protected override void OnDestroy() => m_ManifestWrites.Wait();

    /// <summary>The manifest key of an index name: JSON assets are kept as "name.dat".</summary>
    private static string KeyOf(string name) => name.Contains(".json", StringComparison.Ordinal) ? name + ".dat" : name;

    /// <summary>
    /// Compares a downloaded index with the manifest: drops the records it no longer lists and queues every listed asset
    /// whose CRC differs, except one refused for its size at the CRC listed now; a refusal ends when the index lists
    /// another CRC for the asset, or no longer lists it. An index without "crcs" changes nothing, so the assets held
    /// stay in use.
    /// </summary>
    public void ProcessCRCJson()
    {
        m_bIndexProcessed = true;
        if (ParseJsonString()?["crcs"] is not JsonObject crcs)
        {
            DebugExtensions.LogCrossPromo("The cross-promotion index lists no \"crcs\"; the assets held stay");
            s_OnFinishedDownloadingAssets(false);
            return;
        }
        if (crcs.Count > MaxIndexEntries)
        {
            LogTooManyAssets();
            s_OnFinishedDownloadingAssets(false);
            return;
        }
        var listed = new List<KeyValuePair<string, string>>(crcs.Count);
        var listedNames = new Dictionary<string, string>(crcs.Count, StringComparer.Ordinal);
        foreach (var (name, value) in crcs)
        {
            if (name.StartsWith('.')) continue;
            if (!IsPlainDownloadName(KeyOf(name)))
            {
                DebugExtensions.LogCrossPromo("The cross-promotion index lists \"" + name + "\", which is not a plain file name; it is ignored");
                continue;
            }
            var crcText = RemoteDataFormat.ValueText(value);
            listed.Add(new(name, crcText));
            listedNames[name] = crcText;
        }
        bool removed = false;
        foreach (var key in m_AssetManifest.Keys.ToArray())
        {
            var name = key.Contains(".json.dat", StringComparison.Ordinal) ? key[..key.LastIndexOf('.')] : key;
            if (listedNames.ContainsKey(name)) continue;
            m_AssetManifest.Remove(key);
            removed = true;
        }
        foreach (var (name, refusedCrc) in m_RefusedForSize.ToArray())
        {
            if (listedNames.TryGetValue(name, out var listedCrc) && listedCrc == refusedCrc) continue;
            m_RefusedForSize.Remove(name);
            removed = true;
        }
        if (removed) SaveManifest();
        var queued = new HashSet<(string, string)>(m_AssetsToProcess.Count + listed.Count);
        foreach (var entry in m_AssetsToProcess) queued.Add((entry.assetName, entry.crc));
        foreach (var (name, crc) in listed)
        {
            var held = GetAssetCRCValue(KeyOf(name));
            if (held.Length > 0 && held == crc) continue;
            if (m_RefusedForSize.TryGetValue(name, out var refused) && refused == crc) continue;
            // One entry per name and CRC: a running download of the same asset is kept, not queued twice.
            if (!queued.Add((name, crc))) continue;
            m_AssetsToProcess.Add(new sRemoteAsset { assetName = name, crc = crc });
        }
        if (m_AssetsToProcess.Count > 0) s_OnStartDownloadingAssets();
    }

    public string GetAssetCRCValue(string assetName) =>
        m_AssetManifest.TryGetValue(assetName, out var entry) ? entry.GetValueOrDefault(CrcMember) ?? string.Empty : string.Empty;

    public void SetAsset(string assetName, string assetData, string crcValue, bool bSave)
    {
        m_AssetManifest[assetName] = SavedAssetManifest.Entry(assetData, crcValue);
        DebugExtensions.LogCrossPromo("SetAsset(" + assetName + ")");
        if (bSave) SaveManifest();
    }

    /// <summary>Where an asset's file is: in the app package for an embedded record, else in the download folder; null without a record.</summary>
    public string? GetAssetPath(string assetName, out bool bIsEmbedded)
    {
        bIsEmbedded = false;
        if (!m_AssetManifest.TryGetValue(assetName, out var entry) || entry.GetValueOrDefault(AssetDataMember) is not { } data)
        {
            DebugExtensions.LogCrossPromo("GetAsset(" + assetName + ") failed");
            return null;
        }
        if (data.Contains(RemoteDataFormat.EmbeddedFilePrefix, StringComparison.Ordinal))
        {
            bIsEmbedded = true;
            return GetEmbeddedFileNamePath() + data;
        }
        return GetDLFileNamePath() + data;
    }

    /// <summary>
    /// Whether the file of an asset other than a JSON text (a video) may be used: a file of the app package may; a
    /// downloaded one once it was found in this launch to hold what its entry records. Until then this starts that check
    /// on a worker thread (one at a time for an entry) and answers false; <see cref="OnAssetFileChecked"/> tells its end.
    /// A file found otherwise (other bytes, none, or none that can be read) loses its entry, so it is no longer used and
    /// its asset is fetched again. False for an asset without an entry.
    /// </summary>
    public bool IsAssetFileChecked(string assetKey)
    {
        if (!m_AssetManifest.TryGetValue(assetKey, out var entry) || entry.GetValueOrDefault(AssetDataMember) is not { } data
            || entry.GetValueOrDefault(CrcMember) is not { } crc)
        {
            return false;
        }
        if (data.Contains(RemoteDataFormat.EmbeddedFilePrefix, StringComparison.Ordinal)) return true;
        if (m_CheckedFiles.TryGetValue(assetKey, out var checkedCrc) && checkedCrc == crc) return true;
        if (m_FileChecks.TryGetValue(assetKey, out var checking) && checking == crc) return false;
        m_FileChecks[assetKey] = crc;
        var check = StoredFileCrc.Start(GetDLFileNamePath() + data, m_MaxVideoBytes);
        check.completed += _ => FileChecked(assetKey, crc, check);
        return false;
    }

    /// <summary>
    /// The end of a file's check, on the main thread. An entry that has changed since the check began (a new file put in
    /// place meanwhile, checked as it was downloaded) is left as it is.
    /// </summary>
    private void FileChecked(string key, string crc, StoredFileCrc check)
    {
        if (m_FileChecks.TryGetValue(key, out var checking) && checking == crc) m_FileChecks.Remove(key);
        if (GetAssetCRCValue(key) != crc) return;
        bool usable = check.status == StoredFileStatus.Read && CrcText(check.crc) == crc;
        if (usable)
        {
            m_CheckedFiles[key] = crc;
        }
        else
        {
            DropDamaged(key, check.status switch
            {
                StoredFileStatus.Read => "it holds CRC " + CrcText(check.crc) + " where its entry records " + crc,
                StoredFileStatus.Absent => "it is missing",
                _ => "it cannot be read: " + check.failure,
            });
        }
        s_OnAssetFileChecked(key, usable);
    }

    /// <summary>
    /// Drops the entry of an asset whose downloaded file does not hold what the entry records: the file is no longer
    /// used, and the asset is queued again from this launch's index, or from the next one downloaded.
    /// </summary>
    private void DropDamaged(string key, string why)
    {
        DebugExtensions.LogCrossPromo("The downloaded file of " + key + " is not the one its entry records (" + why + "); the entry is dropped and the asset is fetched again");
        m_AssetManifest.Remove(key);
        m_CheckedFiles.Remove(key);
        SaveManifest();
        m_bRefetchDropped = true;
    }

    public string GetAssetDownloadPath(string assetName) => (Main.RemoteDataManager?.GetCrossPromoPath() ?? string.Empty) + assetName;

    public void AssetDownloadFailed(string assetName, string error)
    {
    }

    /// <summary>
    /// Downloads one queued asset; accepted only when its CRC matches the listed one. A JSON asset is read into memory
    /// under the client's body limit; any other (a video) goes to its file as it arrives, under
    /// <see cref="m_MaxVideoBytes"/>. An accepted asset's file takes the old one's place off the main thread while the
    /// routine waits, once the manifest on the disk says that it is being put there, and its entry then names it, so
    /// the entry and the file agree whenever the process dies. An asset over its limit is not fetched again, in this
    /// launch or a later one, until the index lists another CRC for it. Only the entry downloaded leaves the queue, so
    /// the same asset queued again with another CRC meanwhile is downloaded next.
    /// </summary>
    public IEnumerator DoAssetDownload(string assetName, string expectedCRCValue)
    {
        m_AssetDownloadStatus = eDownloadStatus.DOWNLOADING;
        var client = Main.RemoteDataManager;
        var address = GetAssetDownloadPath(assetName);
        if (client is not null) address = client.WithCacheSuffix(address);
        bool json = assetName.Contains(".json", StringComparison.Ordinal);
        var key = KeyOf(assetName);
        var request = json ? HttpGetOperation.Get(address, MaxBytes) : null;
        var download = json ? null : HttpFileDownload.Get(address, GetDLFileNamePath() + key, m_MaxVideoBytes);
        HttpOperation operation = (HttpOperation?)request ?? download!;
        yield return operation;
        bool success = false;
        if (operation.error is { } error)
        {
            if (operation.bodyTooLarge)
            {
                m_RefusedForSize[assetName] = expectedCRCValue;
                SaveManifest();
                DebugExtensions.LogCrossPromo("The cross-promotion asset " + assetName + " is larger than the "
                    + (json ? MaxBytes : m_MaxVideoBytes).ToString(CultureInfo.InvariantCulture)
                    + " bytes accepted; it is not fetched again until the index lists another CRC for it");
            }
            else
            {
                DebugExtensions.LogCrossPromo("Error in request to " + address + ". Response is: " + error);
            }
        }
        else
        {
            var crc = request is not null ? RemoteDataFormat.CrcText(request.text) : CrcText(download!.crc);
            if (crc != expectedCRCValue)
            {
                download?.Discard();
                DebugExtensions.LogCrossPromo("Expected and calculated CRC values do not match! Will not process " + assetName + ". Expected: " + expectedCRCValue + " Calcualated: " + crc);
            }
            else
            {
                success = true;
                var placement = Place(key, crc, request, download);
                if (placement is not null) yield return placement;
                Accept(assetName, key, crc, request, placement);
            }
        }
        int index = m_AssetsToProcess.FindIndex(entry => entry.assetName == assetName && entry.crc == expectedCRCValue);
        if (index >= 0) m_AssetsToProcess.RemoveAt(index);
        m_AssetDownloadStatus = eDownloadStatus.IDLE;
        if (!success) s_OnFinishedDownloadingAssets(false);
        else if (m_AssetsToProcess.Count == 0) s_OnFinishedDownloadingAssets(true);
    }

    /// <summary>
    /// Starts putting an accepted asset's file in place, a JSON asset's text staged here as one length-prefixed string,
    /// a video's as it was downloaded: the manifest is saved first with the new file's CRC among those being placed,
    /// and the file takes the old one's place once that write is on the disk. Null, logged, when the text could not be
    /// staged.
    /// </summary>
    private HttpFileDownload.Placement? Place(string key, string crc, HttpGetOperation? request, HttpFileDownload? download)
    {
        AtomicFile.PendingWrite? staged = null;
        if (request is not null)
        {
            try
            {
                var text = request.text;
                staged = AtomicFile.Stage(GetDLFileNamePath() + key, stream => RemoteDataFormat.WriteLengthPrefixed(stream, text));
            }
            catch (Exception e)
            {
                DebugExtensions.LogCrossPromo("Error in Downloaded File");
                DebugExtensions.LogCrossPromo(e);
                return null;
            }
        }
        m_Placing[key] = crc;
        var recorded = WriteManifestInTurn();
        return staged is not null ? HttpFileDownload.Placement.After(recorded, staged) : download!.Commit(recorded);
    }

    /// <summary>
    /// Keeps an asset whose file <paramref name="placement"/> put in place: its entry names the new file and is saved,
    /// and the asset is announced. A placement that failed is logged; when the new file stands in place all the same
    /// (only the folder's flush after the rename failed) the entry still names it, else the entry stays as it was.
    /// </summary>
    private void Accept(string assetName, string key, string crc, HttpGetOperation? request, HttpFileDownload.Placement? placement)
    {
        if (placement is null) return;
        m_Placing.Remove(key);
        if (placement.failure is { } failure)
        {
            DebugExtensions.LogCrossPromo("Error in Downloaded File");
            DebugExtensions.LogCrossPromo(failure);
        }
        if (!placement.placed)
        {
            SaveManifest();
            return;
        }
        SetAsset(key, key, crc, true);
        // Its bytes were checked as they arrived.
        m_CheckedFiles[key] = crc;
        if (placement.failure is null) s_OnAssetDataDownloaded(assetName, request?.text ?? string.Empty, m_AssetsToProcess.Count == 1);
    }

    private static string CrcText(uint crc) => unchecked((int)crc).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills <paramref name="items"/> from the catalogue. A catalogue that cannot be read or parsed leaves the list as
    /// it was; an entry that lacks a needed member or has members of other types is left out (logged), the rest kept.
    /// A downloaded catalogue is checked against its entry's CRC whenever it is read: one that holds another text, or
    /// is missing, is not used and loses its entry, so it is fetched again.
    /// </summary>
    public void GetCatalogItems(ref List<sCatalogItem> items)
    {
        const string key = CatalogAsset + ".dat";
        var path = GetAssetPath(key, out bool embedded);
        DebugExtensions.LogCrossPromo("GetCatalogItems : Started - path = " + path);
        if (path is null || !File.Exists(path))
        {
            DebugExtensions.LogCrossPromo("GetCatalogItems - Catalog doesnt exist at " + path);
            if (path is not null && !embedded && StoredFile.KindOfEntry(path) == StoredFileKind.Absent) DropDamaged(key, "it is missing");
            return;
        }
        string text;
        try
        {
            var read = StoredFile.Read(path, MaxBytes + 5);
            if (!read.IsRead) throw new IOException(read.Failure);
            text = embedded ? Encoding.UTF8.GetString(read.Bytes) : RemoteDataFormat.ReadLocalCopy(read.Bytes);
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException)
        {
            DebugExtensions.LogCrossPromo("GetCatalogItems - Error - path: " + path + ": " + e.Message);
            return;
        }
        if (!embedded && RemoteDataFormat.CrcText(text) is var found && found != GetAssetCRCValue(key))
        {
            DropDamaged(key, "it holds CRC " + found + " where its entry records " + GetAssetCRCValue(key));
            return;
        }
        var document = RemoteDataFormat.ParseJsonObject(text);
        if (document is null)
        {
            DebugExtensions.LogCrossPromo("GetCatalogItems : Json was null");
            return;
        }
        if (!document.ContainsKey("catalog"))
        {
            DebugExtensions.LogCrossPromo("GetCatalogItems : Doesnt contain catalog");
            return;
        }
        if (document["catalog"] is not JsonArray catalog)
        {
            DebugExtensions.LogCrossPromo("GetCatalogItems : catalogItems = null");
            return;
        }
        items.Clear();
        foreach (var element in catalog)
        {
            var item = ReadCatalogItem(element);
            if (item is not null) items.Add(item.Value);
        }
    }

    private static sCatalogItem? ReadCatalogItem(JsonNode? element)
    {
        if (element is not JsonObject entry) return Skip("an entry is not an object");
        var iosBundleID = Text(entry, "iosBundleID");
        var video = Text(entry, "video");
        var iosID = Text(entry, "iosID");
        if (iosBundleID is null || video is null || iosID is null) return Skip("an entry lacks \"iosBundleID\", \"video\" or \"iosID\"");
        var androidBundleID = iosBundleID;
        if (entry.ContainsKey("androidBundleID"))
        {
            if (Text(entry, "androidBundleID") is not { } android) return Skip(iosBundleID + ": \"androidBundleID\" is not a text");
            androidBundleID = android;
        }
        if (!TryList(entry, "tags", out var tags) || !TryList(entry, "urlSchemes", out var schemes)) return Skip(iosBundleID + ": \"tags\" or \"urlSchemes\" is not an array");
        int priority = LastPriority;
        if (entry.ContainsKey("priority"))
        {
            // The priority is a text; another kind of member is an entry of the wrong shape, left out as the others.
            if (Text(entry, "priority") is not { } priorityText) return Skip(iosBundleID + ": \"priority\" is not a text");
            if (!int.TryParse(priorityText, NumberStyles.Integer, CultureInfo.InvariantCulture, out priority))
            {
                DebugExtensions.LogCrossPromo("GetCatalogItems : " + iosBundleID + " has a priority that is not a whole number; it gets " + UnreadPriority);
                priority = UnreadPriority;
            }
        }
        var dot = iosBundleID.LastIndexOf('.');
        var scheme = "zorvane" + (dot < 0 ? iosBundleID : iosBundleID[(dot + 1)..]);
        if (!schemes.Contains(scheme)) schemes.Add(scheme);
        return new sCatalogItem(iosBundleID, androidBundleID, video, iosID, priority, tags, schemes);
    }

    private static sCatalogItem? Skip(string why)
    {
        DebugExtensions.LogCrossPromo("GetCatalogItems : " + why + "; it is skipped");
        return null;
    }

    private static string? Text(JsonObject entry, string member) =>
        entry[member] is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    private static bool TryList(JsonObject entry, string member, out List<string?> list)
    {
        list = new List<string?>();
        if (!entry.ContainsKey(member)) return true;
        if (entry[member] is not JsonArray array) return false;
        foreach (var element in array)
            list.Add(element is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null);
        return true;
    }
}
