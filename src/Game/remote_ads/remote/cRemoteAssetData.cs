using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Zorvane.Platform;

namespace Zorvane.RemoteData;

/// <summary>
/// A remote item of type JSON whose document lists a set of asset texts with their CRCs ("crcs": asset key to CRC).
/// Every asset whose CRC differs from the one the device holds is downloaded from the set's "files" folder, one at a
/// time, checked against its CRC and kept with it in an enciphered manifest on the device. The manifest's texts are the
/// JSON overrides written into the registered designer data assets, by field name; a variant suffix makes the texts of
/// that variant (asset key + suffix) take precedence over the plain ones.
/// </summary>
public class cRemoteAssetData : cRemoteData
{
    /// <summary>One queued asset download: the asset key and the CRC text its body must have.</summary>
    public struct sRemoteAsset
    {
        public string assetName;
        public string crc;
    }

    /// <summary>Preference key of the variant suffix.</summary>
    public const string ASSET_VARIANT_SUFFIX_KEY = "Zorvane/RemoteData/VariantSuffix";

    /// <summary>The read-only manifest of the asset texts shipped with the app, in the package's assets.</summary>
    public const string BaseManifestName = RemoteDataFormat.AssetManifestFileName;

    private const string AssetDataMember = SavedAssetManifest.AssetDataMember;
    private const string CrcMember = SavedAssetManifest.CrcMember;

    public readonly List<sRemoteAsset> m_AssetsToProcess = new();
    public readonly List<string> m_NewAssets = new();
    public eDownloadStatus m_AssetDownloadStatus;
    public readonly Dictionary<string, object> m_RegisteredObj = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> m_BaseAssetManifest = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Dictionary<string, string>> m_AssetManifest = new(StringComparer.Ordinal);
    public string m_AssetManifestFile = string.Empty;
    public bool m_bRefreshAssets;
    public string m_AssetVariantSuffix = string.Empty;
    /// <summary>Scratch for variant keys.</summary>
    public readonly StringBuilder m_AssetVariantName = new(128);

    private static Action<string, string, bool> s_OnAssetDataDownloaded = static delegate { };

    /// <summary>Raised with (asset key, text, last of its batch) after each accepted asset download.</summary>
    public static event Action<string, string, bool> OnAssetDataDownloaded
    {
        add => s_OnAssetDataDownloaded += value;
        remove => s_OnAssetDataDownloaded = (s_OnAssetDataDownloaded - value) ?? (static delegate { });
    }

    /// <summary>The most bytes the saved manifest may hold: room for every asset text at the download limit is not needed.</summary>
    private static long MaxManifestBytes => 4 * (Main.RemoteDataManager?.m_MaxDownloadBytes ?? HttpGetOperation.DefaultMaxBodyBytes);

    public cRemoteAssetData() => m_FileType = eFileType.JSON;

    /// <summary>
    /// Restores the set document as every item does, and the first time also the manifests and the variant suffix (the
    /// client initialises its items when it starts, once the designer has named the set).
    /// </summary>
    public override void Init()
    {
        base.Init();
        if (m_AssetManifestFile.Length > 0) return;
        m_AssetManifestFile = Application.persistentDataPath + "/" + m_CRCName + "_manifest .dat";
        LoadManifest();
        m_AssetVariantSuffix = Prefs.GetString(ASSET_VARIANT_SUFFIX_KEY, string.Empty);
    }

    protected override void Update()
    {
        if (m_AssetsToProcess.Count > 0 && m_AssetDownloadStatus == eDownloadStatus.IDLE)
        {
            m_AssetDownloadStatus = eDownloadStatus.DOWNLOADING;
            var next = m_AssetsToProcess[0];
            StartRoutine(DoAssetDownload(next.assetName, next.crc));
        }
        if (m_bRefreshAssets) RefreshAssets(false);
    }

    public override void DataHasChanged()
    {
        ProcessAssetsJson();
        base.DataHasChanged();
    }

    public override void DataHasNotChanged()
    {
        ProcessAssetsJson();
        base.DataHasNotChanged();
    }

    /// <summary>The enciphering key of the manifests: the run-time key of the app.</summary>
    private static byte[] Key() => ZorApp.GetUniqueGameKey();

    /// <summary>
    /// Reads the shipped base manifest, then the saved manifest, which flags a refresh. A base manifest that cannot be
    /// read only loses the shipped CRCs (logged); the saved manifest is still read. A saved text that does not match
    /// its CRC is dropped (logged), so it is never applied and the set fetches it again; the manifest is then saved
    /// without it.
    /// </summary>
    public void LoadManifest()
    {
        m_BaseAssetManifest.Clear();
        try
        {
            var bytes = Resources.LoadBytes(BaseManifestName);
            if (bytes is not null && bytes.Length > 0)
            {
                var manifest = RemoteDataFormat.ParseJsonObject(RemoteDataFormat.DecipherFallback(bytes, Key()))
                    ?? throw new FormatException("not a JSON object");
                foreach (var (key, value) in manifest) m_BaseAssetManifest[key] = RemoteDataFormat.ValueText(value);
            }
        }
        catch (Exception e)
        {
            m_BaseAssetManifest.Clear();
            Log.Error("Remote asset set " + m_CRCName + ": the shipped manifest " + BaseManifestName + " cannot be read: " + e.Message);
        }

        var read = StoredFile.Read(m_AssetManifestFile, MaxManifestBytes);
        if (read.Status == StoredFileStatus.Absent) return;
        m_AssetManifest.Clear();
        try
        {
            if (!read.IsRead) throw new IOException(read.Failure);
            bool dropped = false;
            SavedAssetManifest.Read(read.Bytes, Key(), (key, data, crc) =>
            {
                if (RemoteDataFormat.CrcText(data) == crc)
                {
                    SetAsset(key, data, crc, false);
                    return;
                }
                Log.Warning("Remote asset set " + m_CRCName + ": in the saved manifest " + m_AssetManifestFile + ", the text of " + key
                    + " does not match its CRC " + crc + "; it is dropped and fetched again");
                dropped = true;
            }, line => Log.Warning("Remote asset set " + m_CRCName + ": in the saved manifest " + m_AssetManifestFile + ", " + line));
            if (dropped) SaveManifest();
        }
        catch (Exception e)
        {
            Log.Error("Remote asset set " + m_CRCName + ": the saved manifest " + m_AssetManifestFile + " cannot be read: " + e.Message);
            if (read.Status != StoredFileStatus.Unreadable) AtomicFile.SetAside(m_AssetManifestFile, e.Message);
        }
        m_bRefreshAssets = true;
    }

    /// <summary>Writes the manifest in its envelope, atomically; a failure is logged and the manifest in memory stays.</summary>
    public void SaveManifest()
    {
        try
        {
            AtomicFile.WriteAllBytes(m_AssetManifestFile, SavedAssetManifest.Encode(m_AssetManifest, Key()));
        }
        catch (Exception e)
        {
            Log.Error("Remote asset set " + m_CRCName + ": the manifest " + m_AssetManifestFile + " could not be saved: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the set document: drops the manifest entries it no longer lists and queues every listed asset whose held
    /// CRC differs. A document that is not an object or lists no "crcs" changes nothing (logged), so a damaged document
    /// never wipes the texts already held.
    /// </summary>
    public void ProcessAssetsJson()
    {
        var document = ParseJsonString();
        if (document?["crcs"] is not JsonObject crcs)
        {
            Log.Warning("Remote asset set " + m_CRCName + ": the set document lists no \"crcs\"; the held texts stay");
            return;
        }
        var listed = new List<KeyValuePair<string, string>>(crcs.Count);
        foreach (var (key, value) in crcs)
        {
            if (key.StartsWith('.')) continue;
            listed.Add(new(key, RemoteDataFormat.ValueText(value)));
        }
        bool removed = false;
        foreach (var key in m_AssetManifest.Keys.ToArray())
        {
            if (listed.Exists(entry => entry.Key == key)) continue;
            m_AssetManifest.Remove(key);
            removed = true;
        }
        if (removed) SaveManifest();
        foreach (var (key, wanted) in listed)
        {
            var held = GetAssetCRCValue(key);
            if (held.Length == 0 || held != wanted) m_AssetsToProcess.Add(new sRemoteAsset { assetName = key, crc = wanted });
        }
    }

    /// <summary>The CRC text held for an asset: the saved manifest's, else the shipped one's, else empty.</summary>
    public string GetAssetCRCValue(string assetName)
    {
        if (m_AssetManifest.TryGetValue(assetName, out var entry)) return entry.GetValueOrDefault(CrcMember) ?? string.Empty;
        return m_BaseAssetManifest.GetValueOrDefault(assetName) ?? string.Empty;
    }

    public void SetAsset(string assetName, string assetData, string crcValue, bool bSave)
    {
        m_AssetManifest[assetName] = SavedAssetManifest.Entry(assetData, crcValue);
        if (bSave) SaveManifest();
    }

    /// <summary>Component path + set name + "/files/" + asset key.</summary>
    public string GetAssetDownloadPath(string assetName)
    {
        var componentPath = Main.RemoteDataManager?.GetComponentPath() ?? string.Empty;
        return componentPath.Length == 0 ? string.Empty : componentPath + m_CRCName + "/files/" + assetName;
    }

    public string GetAssetFileName(string assetName) => Application.persistentDataPath + "/" + m_CRCName + "_files_" + assetName;

    public void DeleteAssetFile(string assetName) => m_AssetManifest.Remove(assetName);

    public void AssetDownloadFailed(string assetName, string error)
    {
    }

    /// <summary>
    /// Downloads one asset text; accepted only when its CRC text matches. The key's queue entries go in every case, and
    /// once the queue is empty the texts accepted since the last refresh are applied on the next frame, whichever
    /// download of the batch came last.
    /// </summary>
    public IEnumerator DoAssetDownload(string assetName, string expectedCRCValue)
    {
        m_AssetDownloadStatus = eDownloadStatus.DOWNLOADING;
        var client = Main.RemoteDataManager;
        var url = GetAssetDownloadPath(assetName);
        var request = HttpGetOperation.Get(client is null ? url : client.WithCacheSuffix(url), client?.m_MaxDownloadBytes ?? HttpGetOperation.DefaultMaxBodyBytes);
        yield return request;
        if (request.error is not null)
        {
            Log.Warning("Remote asset " + assetName + " download failed: " + request.error);
        }
        else
        {
            var text = request.text;
            var crc = RemoteDataFormat.CrcText(text);
            if (crc != expectedCRCValue)
            {
                Log.Warning("Remote asset " + assetName + ": CRC " + crc + " does not match the listed " + expectedCRCValue);
            }
            else
            {
                try
                {
                    SetAsset(assetName, text, crc, true);
                    m_NewAssets.Add(assetName);
                    s_OnAssetDataDownloaded(assetName, text, OtherEntries(assetName) == 0);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        m_AssetsToProcess.RemoveAll(entry => entry.assetName == assetName);
        if (m_AssetsToProcess.Count == 0 && m_NewAssets.Count > 0) m_bRefreshAssets = true;
        m_AssetDownloadStatus = eDownloadStatus.IDLE;
    }

    private int OtherEntries(string assetName)
    {
        int count = 0;
        foreach (var entry in m_AssetsToProcess)
            if (entry.assetName != assetName) count++;
        return count;
    }

    /// <summary>Sets the variant ("_" + name, or none for an empty name); a change re-applies every registered asset.</summary>
    public void SetVariantSuffix(string strSuffix)
    {
        var suffix = string.IsNullOrEmpty(strSuffix) ? string.Empty : "_" + strSuffix;
        if (suffix == m_AssetVariantSuffix) return;
        m_AssetVariantSuffix = suffix;
        Prefs.SetString(ASSET_VARIANT_SUFFIX_KEY, suffix);
        RefreshAssets(true);
    }

    /// <summary>The key under which a data asset of that name is addressed: the name without "(Clone)", then ".json".</summary>
    public static string GetAssetKey(string assetName) => assetName.Replace("(Clone)", string.Empty, StringComparison.Ordinal) + ".json";

    /// <summary>Registers a data asset under the key of its name and applies its stored text; false when none applied.</summary>
    public bool RegisterAsset(string assetName, object? objAsset)
    {
        if (objAsset is null) return false;
        var key = GetAssetKey(assetName);
        m_RegisteredObj[key] = objAsset;
        return RefreshAssetObject(key, objAsset);
    }

    public void UnregisterAsset(string assetName, object? objAsset)
    {
        if (objAsset is null) return;
        m_RegisteredObj.Remove(GetAssetKey(assetName));
    }

    public void UnregisterAllAssets() => m_RegisteredObj.Clear();

    /// <summary>Overwrites the asset from the variant text when there is one, else from the plain text; false when neither is held.</summary>
    public bool RefreshAssetObject(string strAssetName, object objAsset)
    {
        if (m_AssetVariantSuffix.Length > 0)
        {
            m_AssetVariantName.Clear().Append(strAssetName).Append(m_AssetVariantSuffix);
            if (TryOverwrite(m_AssetVariantName.ToString(), objAsset)) return true;
        }
        return TryOverwrite(strAssetName, objAsset);
    }

    private bool TryOverwrite(string key, object asset)
    {
        if (!m_AssetManifest.TryGetValue(key, out var entry)) return false;
        // An override that does not fit the asset whole is refused: the asset keeps its designer values.
        DataAssetJson.Overwrite(asset, entry.GetValueOrDefault(AssetDataMember) ?? string.Empty, null, m_CRCName + "/" + key, fitWhole: true);
        return true;
    }

    /// <summary>
    /// Forced: re-applies every registered asset. Otherwise applies the newly downloaded texts to the assets registered
    /// under their key, or, for a text of the current variant, under the key it is the variant of.
    /// </summary>
    public void RefreshAssets(bool bForce)
    {
        if (bForce)
        {
            foreach (var (key, asset) in m_RegisteredObj) RefreshAssetObject(key, asset);
        }
        else
        {
            foreach (var key in m_NewAssets)
            {
                if (m_RegisteredObj.TryGetValue(key, out var asset))
                {
                    RefreshAssetObject(key, asset);
                }
                else if (m_AssetVariantSuffix.Length > 0 && key.EndsWith(m_AssetVariantSuffix, StringComparison.Ordinal)
                    && m_RegisteredObj.TryGetValue(key[..^m_AssetVariantSuffix.Length], out var plain))
                {
                    RefreshAssetObject(key[..^m_AssetVariantSuffix.Length], plain);
                }
            }
        }
        m_NewAssets.Clear();
        m_bRefreshAssets = false;
    }
}
