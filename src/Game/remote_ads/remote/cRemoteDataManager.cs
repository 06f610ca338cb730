using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Xml;
using Zorvane.Platform;

namespace Zorvane.RemoteData;

/// <summary>
/// Keeps the game's remote data fresh from the studio's content roots. It registers the remote items of its scene
/// object, polls the small CRC index <see cref="m_CrcFileName"/> at start, every <see cref="m_NextRunTimeInSeconds"/> of
/// game time and on resume, downloads the items whose listed CRC differs from the stored one (the configuration
/// <see cref="RemoteItems.Config"/> first, one at a time), moves to the next root when a request fails, and gives up
/// for the cycle once every root has failed. Every outcome of an item reaches the consumers through
/// <see cref="OnRemoteDataProcessed"/>.
/// </summary>
[ExecutionOrder(ExecutionOrderValue)]
public class cRemoteDataManager : Behaviour
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The registered client, which the static registration asks for data already processed.</summary>
    private static cRemoteDataManager? RemoteDataManager => Main.RemoteDataManager;
    /// <summary>The app's platform and version details the content paths carry.</summary>
    private static ZorApp? ZorApp => Main.ZorApp;

    /// <summary>Created and started before the tweakables manager and every other reader of remote data.</summary>
    public const int ExecutionOrderValue = -200;

    /// <summary>The stored message's state, under "crc_zv_message_state_key".</summary>
    public enum eZVMessageState
    {
        STATE_NO_MESSAGE = 0,
        STATE_GOT_NEW_MESSAGE = 1,
        STATE_DISPLAYED_MESSAGE = 2,
    }

    public enum eState
    {
        STATE_NONE = 0,
        STATE_DOWNLOAD_CRC_REQUEST = 1,
        STATE_DOWNLOAD_CRC_REQUESTED = 2,
        STATE_DOWNLOADED_CRC = 3,
    }

    public const string m_PrefKey_CRC = "main_cdns";
    public const int m_FailureMaxLimit = 1;
    public const string m_ConfigCRCName = RemoteItems.ConfigName;
    public const string m_ZVMessageCRCName = RemoteItems.MessageName;
    public const string m_config_v_key = "crc_config_v_key";
    public const string m_config_vmin_key = "crc_config_vmin_key";
    public const string m_config_kmin_key = "crc_config_kmin_key";
    public const string m_zv_message_id_key = "crc_zv_message_id_key";
    public const string m_zv_message_title_key = "crc_zv_message_title_key";
    public const string m_zv_message_url_key = "crc_zv_message_url_key";
    public const string m_zv_message_message_key = "crc_zv_message_message_key";
    public const string m_zv_message_state_key = "crc_zv_message_state_key";
    public const string m_zv_message_shown_time_key = "crc_zv_message_shown_time_key";

    /// <summary>Index requests one cycle may start: attempt counts 0 to 10.</summary>
    private const int MaxCRCAttempts = 10;

    /// <summary>The game's folder on the content servers.</summary>
    public string m_RemoteGameName = string.Empty;
    /// <summary>The built-in content roots (host + "/QD", no scheme): the content-delivery host, then the studio's web host.</summary>
    public string[] m_InitialDownloadRoots = ["cdn.zorvane.example/QD", "www.zorvane.example/QD"];
    public string m_RemotePlatformNameGoogle = "google";
    public string m_RemotePlatformNameGoogle_Dev = "google_dev";
    public string m_RemotePlatformNameIPhone = "ios";
    public string m_RemotePlatformNameIPhone_Dev = "ios_dev";
    public string m_RemotePlatformNameAmazon = "amazon";
    public string m_RemotePlatformNameAmazon_Dev = "amazon_dev";
    public string m_CrcFileName = RemoteItems.IndexFileName;
    /// <summary>
    /// The most bytes the index, an item's body or an item's local copy may hold (4 MB unless set); anything longer is
    /// refused as a failed download or a damaged copy.
    /// </summary>
    public long m_MaxDownloadBytes = HttpGetOperation.DefaultMaxBodyBytes;
    /// <summary>Seconds of game time between polls; below 1 there are no timed polls.</summary>
    public int m_NextRunTimeInSeconds = 600;
    public bool m_ReRunOnAppResume = true;
    /// <summary>Seconds of game time that must pass between two forced polls.</summary>
    public float m_MinTimeBetweenForceRequests = 10f;
    /// <summary>Show the update prompt at every gate check, not once per run.</summary>
    public bool m_ShowVMinMessageWhenResuming;
    /// <summary>The update prompt has been shown in this run.</summary>
    public bool m_HasShownVMinMessage;
    /// <summary>Append "?rnd=" and a fresh random number to every index, item and asset request.</summary>
    public bool m_AddRandomSeedToAvoidCache = true;
    public bool m_AutomaticallyAddConfigAtRunTime = true;
    public bool m_AutomaticallyAddZVMessageAtRunTime = true;
    /// <summary>The cross-promotion data component; when unset, the one on this scene object is used.</summary>
    public ICrossPromoIndex? m_CrossPromoData;

    internal readonly OrderedDictionary<string, cRemoteData> m_RemoteDataSources = new(StringComparer.Ordinal);
    internal readonly List<string> m_DownloadRoots = new();
    internal int m_CurrentDownloadRoot;
    internal eState m_State;
    internal int m_FailureCount;
    internal int m_CRCAttempts;
    internal float m_Timer;
    internal float m_LastForceTime = -1f;
    private Routine? m_CRCRoutine;
    /// <summary>Counts poll starts and stops, so a poll routine that was stopped requests nothing more.</summary>
    private int m_PollGeneration;

    private static Action<cRemoteData, string> s_OnRemoteDataProcessed = static delegate { };

    /// <summary>Raised with (item, item name) for every outcome of every item: changed, unchanged or failed.</summary>
    public static event Action<cRemoteData, string> OnRemoteDataProcessed
    {
        add => s_OnRemoteDataProcessed += value;
        remove => s_OnRemoteDataProcessed = (s_OnRemoteDataProcessed - value) ?? (static delegate { });
    }

    protected override void Awake()
    {
        Main.RemoteDataManager = this;
        m_DownloadRoots.Clear();
        if (Prefs.HasKey(m_PrefKey_CRC)) ReadStoredRoots(Prefs.GetString(m_PrefKey_CRC));
        if (m_DownloadRoots.Count == 0) m_DownloadRoots.AddRange(m_InitialDownloadRoots);
    }

    private void ReadStoredRoots(string json)
    {
        try
        {
            if (JsonNode.Parse(json) is not JsonArray roots) throw new JsonException("not an array");
            foreach (var root in roots) m_DownloadRoots.Add(root?.GetValue<string>() ?? throw new JsonException("a root is null"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error("Stored content roots \"" + m_PrefKey_CRC + "\" are unreadable; using the built-in roots: " + e.Message);
            m_DownloadRoots.Clear();
        }
    }

    protected override void Start()
    {
        if (m_AutomaticallyAddConfigAtRunTime)
        {
            AddItem(RemoteItems.Config);
            OnRemoteDataProcessed += ProcessConfigJson;
        }
        if (m_AutomaticallyAddZVMessageAtRunTime)
        {
            if (!Prefs.HasKey(m_zv_message_state_key)) Prefs.SetInt(m_zv_message_state_key, 0);
            if (!Prefs.HasKey(m_zv_message_shown_time_key)) Prefs.SetInt(m_zv_message_shown_time_key, -1);
            AddItem(RemoteItems.Message);
            OnRemoteDataProcessed += ProcessZVMessgeJson;
        }
        SetupKminVminParams();
        RegisterItems();
        InitialiseRemoteDataComponents();
        m_CRCAttempts = 0;
        m_LastForceTime = -1f;
        StartCRCDownload();
    }

    /// <summary>The client's own handlers leave the class-wide event with it.</summary>
    protected override void OnDestroy()
    {
        OnRemoteDataProcessed -= ProcessConfigJson;
        OnRemoteDataProcessed -= ProcessZVMessgeJson;
    }

    private void AddItem(RemoteItems.Item row)
    {
        var item = sceneObject.AddComponent<cRemoteData>();
        item.m_CRCName = row.Name;
        item.m_FileType = row.Type;
        item.m_SaveAsFileName = row.LocalCopy;
    }

    private void RegisterItems()
    {
        m_RemoteDataSources.Clear();
        var saveNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in sceneObject.GetComponents<cRemoteData>())
        {
            if (string.IsNullOrEmpty(item.m_CRCName))
            {
                Log.Error("Remote Data Name can not be empty");
                continue;
            }
            if (m_RemoteDataSources.ContainsKey(item.m_CRCName))
            {
                Log.Error("Remote Data Names must be unique. At least two occurances of " + item.m_CRCName + " have been found");
                continue;
            }
            if (!saveNames.Add(item.m_SaveAsFileName))
            {
                Log.Error("Remote Data Save Names must be unique. At least two occurances of " + item.m_SaveAsFileName + " have been found");
                continue;
            }
            m_RemoteDataSources.Add(item.m_CRCName, item);
        }
    }

    private void InitialiseRemoteDataComponents()
    {
        foreach (var item in m_RemoteDataSources.Values) item.Init();
        m_CrossPromoData ??= GetComponent<ICrossPromoIndex>();
        m_CrossPromoData?.Init();
    }

    protected override void Update()
    {
        if (m_NextRunTimeInSeconds >= 1)
        {
            m_Timer += Time.deltaTime;
            if (m_Timer >= m_NextRunTimeInSeconds && m_State is eState.STATE_NONE or eState.STATE_DOWNLOADED_CRC)
            {
                m_CRCAttempts = 0;
                StartCRCDownload();
                m_Timer = 0f;
            }
        }
        if (m_State == eState.STATE_DOWNLOAD_CRC_REQUEST) StartCRCDownload();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        ProcessKMinVMin();
        if (m_ReRunOnAppResume) ForceDownload();
    }

    /// <summary>Asks for a poll on the next frame, at most once per <see cref="m_MinTimeBetweenForceRequests"/> of game time.</summary>
    public void ForceDownload()
    {
        float now = Time.time;
        if (m_LastForceTime != -1f && now - m_LastForceTime <= m_MinTimeBetweenForceRequests) return;
        m_LastForceTime = now;
        m_Timer = m_NextRunTimeInSeconds;
    }

    public void StartCRCDownload()
    {
        if (m_CRCAttempts > MaxCRCAttempts)
        {
            // The cycle has used up its requests: end it, so the timed and forced polls can start the next one.
            GiveUpCycle();
            ProcessKMinVMin();
            return;
        }
        StopCRCDownload();
        m_State = eState.STATE_DOWNLOAD_CRC_REQUESTED;
        m_CRCRoutine = StartRoutine(DoCRCDownload(m_PollGeneration));
        m_CrossPromoData?.StartIndexDownload();
    }

    public void StopCRCDownload()
    {
        m_PollGeneration++;
        if (m_CRCRoutine is null) return;
        StopRoutine(m_CRCRoutine);
        m_CRCRoutine = null;
    }

    public void SetDownloadState(eState state) => m_State = state;

    /// <summary>A poll routine is running (its index request or its item chain).</summary>
    internal bool IsPolling => m_CRCRoutine is { IsRunning: true };

    private IEnumerator DoCRCDownload(int generation)
    {
        if (m_CRCAttempts > MaxCRCAttempts)
        {
            GiveUpCycle();
            ProcessKMinVMin();
            yield break;
        }
        m_CRCAttempts++;
        var path = GetCRCPath();
        if (path.Length == 0)
        {
            m_State = eState.STATE_NONE;
            yield break;
        }
        var request = HttpGetOperation.Get(WithCacheSuffix(path), m_MaxDownloadBytes);
        yield return request;
        m_Timer = 0f;
        if (request.error is not null)
        {
            Log.Warning("CRC index request to " + request.url + " failed: " + request.error);
            IndexRequestFailed(networkError: true);
            yield break;
        }
        var index = RemoteDataFormat.ParseJsonObject(request.text);
        if (index is null)
        {
            Log.Warning("CRC index from " + request.url + " is not a JSON object");
            IndexRequestFailed(networkError: false);
            yield break;
        }
        m_State = eState.STATE_DOWNLOADED_CRC;

        if (index["crcs"] is JsonObject crcs)
        {
            bool configHandled = false;
            if (crcs.TryGetPropertyValue(m_ConfigCRCName, out var configValue)
                && m_RemoteDataSources.TryGetValue(m_ConfigCRCName, out var config)
                && TryGetCRCText(configValue, out var configCRC)
                && config.RequestDownload(configCRC))
            {
                configHandled = true;
                while (config.IsDownloading()) yield return null;
                yield return null;
            }
            // Work on a copy: listeners may run while the entries are read.
            foreach (var (name, value) in crcs.ToArray())
            {
                if (generation != m_PollGeneration) yield break;
                if (configHandled && name == m_ConfigCRCName) continue;
                if (!TryGetCRCText(value, out var crc))
                {
                    Log.Error("CRC index entry " + name + " is not an integer; the poll ends here");
                    m_CRCRoutine = null;
                    yield break;
                }
                if (!m_RemoteDataSources.TryGetValue(name, out var item)) continue;
                if (!item.RequestDownload(crc)) continue;
                while (item.IsDownloading()) yield return null;
            }
        }
        if (generation != m_PollGeneration) yield break;
        if (!m_AutomaticallyAddConfigAtRunTime && index["misc"] is JsonObject misc && HasGateValue(misc)) ReadIndexGates(misc);
        m_FailureCount = 0;
        m_CurrentDownloadRoot = 0;
        m_CRCRoutine = null;
    }

    /// <summary>An index value as CRC text: a JSON integer written in decimal.</summary>
    private static bool TryGetCRCText(JsonNode? value, out string text)
    {
        if (value is JsonValue number && number.GetValueKind() == JsonValueKind.Number && number.TryGetValue<long>(out var crc))
        {
            text = crc.ToString(CultureInfo.InvariantCulture);
            return true;
        }
        text = string.Empty;
        return false;
    }

    /// <summary>
    /// A failed or unusable index request: retry on the next root, or give up once the roots have wrapped (a network
    /// error then runs the build gate, so an offline launch still enforces the stored gates).
    /// </summary>
    private void IndexRequestFailed(bool networkError)
    {
        m_CRCRoutine = null;
        if (m_FailureCount >= m_FailureMaxLimit)
        {
            GiveUpCycle();
            if (networkError) ProcessKMinVMin();
        }
        else
        {
            m_State = eState.STATE_DOWNLOAD_CRC_REQUEST;
        }
        m_CurrentDownloadRoot++;
        if (m_CurrentDownloadRoot >= m_DownloadRoots.Count)
        {
            m_CurrentDownloadRoot = 0;
            m_FailureCount++;
        }
    }

    /// <summary>
    /// Ends a cycle that reached no root. Items that have reported nothing since they started report a failed outcome
    /// now, so listeners that only hear outcomes still read the copy restored at start.
    /// </summary>
    private void GiveUpCycle()
    {
        m_State = eState.STATE_NONE;
        foreach (var item in m_RemoteDataSources.Values.ToArray())
        {
            if (!item.m_HaveProcessedData && !item.IsDownloading()) item.RemoteDataFailed();
        }
    }

    /// <summary>The URL with "?rnd=" and a fresh random number appended while the cache option is on.</summary>
    public string WithCacheSuffix(string url)
    {
        if (!m_AddRandomSeedToAvoidCache || url.Length == 0) return url;
        return url + "?rnd=" + EngineRandom.Range(10000000, 999999999).ToString(CultureInfo.InvariantCulture);
    }

    public static void RegisterComponent(Action<cRemoteData, string> listener, string itemName)
    {
        OnRemoteDataProcessed += listener;
        var client = RemoteDataManager;
        if (client is not null && client.m_RemoteDataSources.TryGetValue(itemName, out var item) && item.m_HaveProcessedData)
            listener(item, itemName);
    }

    public static void UnregisterComponent(Action<cRemoteData, string> listener) => OnRemoteDataProcessed -= listener;

    public static void NotifyRemoteDataProcessed(cRemoteData item, string itemName) => s_OnRemoteDataProcessed(item, itemName);

    public cRemoteData? GetRemoteDataSetWithName(string name) => m_RemoteDataSources.GetValueOrDefault(name);

    public string GetDownloadRoot() => m_CurrentDownloadRoot < m_DownloadRoots.Count ? m_DownloadRoots[m_CurrentDownloadRoot] : string.Empty;

    /// <summary>
    /// Replaces the roots in use; true when they differ from the stored "main_cdns" (then stored). With nothing stored
    /// yet, storing the very roots already in use is no change: the poll already asks them.
    /// </summary>
    public bool SetDownloadRoot(string[] roots)
    {
        if (roots.Length == 0) return false;
        bool sameAsInUse = SameRoots(roots);
        m_DownloadRoots.Clear();
        m_DownloadRoots.AddRange(roots);
        if (m_CurrentDownloadRoot >= m_DownloadRoots.Count) m_CurrentDownloadRoot = 0;
        var json = JsonSerializer.Serialize(roots, RemoteDataJson.Default.StringArray);
        bool stored = Prefs.HasKey(m_PrefKey_CRC);
        if (stored && Prefs.GetString(m_PrefKey_CRC) == json) return false;
        Prefs.SetString(m_PrefKey_CRC, json);
        return stored || !sameAsInUse;
    }

    private bool SameRoots(string[] roots)
    {
        if (roots.Length != m_DownloadRoots.Count) return false;
        for (int i = 0; i < roots.Length; i++)
        {
            if (!string.Equals(roots[i], m_DownloadRoots[i], StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>"https://" + root + "/" + game folder + "/" + platform folder + "/"; empty while there is no root.</summary>
    public string GetComponentPath()
    {
        var root = GetDownloadRoot();
        if (root.Length == 0) return string.Empty;
        return "https://" + root + "/" + m_RemoteGameName + "/" + m_RemotePlatformNameGoogle + "/";
    }

    public string GetCRCPath()
    {
        var componentPath = GetComponentPath();
        return componentPath.Length == 0 ? string.Empty : componentPath + m_CrcFileName;
    }

    /// <summary>The studio's shared cross-promotion folder: "https://" + root + "/res/CrossPromo/live/"; empty while there is no root.</summary>
    public string GetCrossPromoPath()
    {
        var root = GetDownloadRoot();
        return root.Length == 0 ? string.Empty : "https://" + root + "/res/CrossPromo/live/";
    }

    /// <summary>The cross-promotion folder's own CRC index.</summary>
    public string GetCRCCrossPromoPath()
    {
        var path = GetCrossPromoPath();
        return path.Length == 0 ? string.Empty : path + m_CrcFileName;
    }

    public string GetComponentPathFBStories() => "https://" + GetDownloadRoot() + "/" + m_RemoteGameName + "/external/fbstories/img/";

    /// <summary>Reads the configuration item: its content roots (restarting the poll when they changed) and its build gates.</summary>
    public void ProcessConfigJson(cRemoteData item, string itemName)
    {
        if (itemName != m_ConfigCRCName) return;
        var document = item.ParseJsonString();
        if (document is null) return;
        try
        {
            JsonNode? misc;
            if (document.TryGetPropertyValue("config", out var configNode))
            {
                if (configNode is not JsonObject config) throw new InvalidOperationException("\"config\" is not an object");
                if (SetDownloadRoot(ConfiguredRoots(config)))
                {
                    StopCRCDownload();
                    SetDownloadState(eState.STATE_DOWNLOAD_CRC_REQUEST);
                }
                misc = config["misc"];
            }
            else
            {
                misc = document["misc"];
            }
            if (misc is JsonObject values) ParseConfigJson(values);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            Log.Error("Remote configuration is unusable: " + e.Message);
        }
    }

    /// <summary>The roots of a configuration: "cdn" when it lists any, else "urls"/"root" when "cdn" is absent, else the built-in ones.</summary>
    private string[] ConfiguredRoots(JsonObject config)
    {
        if (config.TryGetPropertyValue("cdn", out var cdn))
        {
            if (cdn is JsonArray list && list.Count > 0)
            {
                var roots = new string[list.Count];
                for (int i = 0; i < roots.Length; i++) roots[i] = list[i]?.GetValue<string>() ?? throw new InvalidOperationException("a \"cdn\" root is null");
                return roots;
            }
        }
        else if (config["urls"] is JsonObject urls && urls["root"] is JsonValue root)
        {
            return [root.GetValue<string>()];
        }
        return (string[])m_InitialDownloadRoots.Clone();
    }

    /// <summary>Stores the build-gate values "v", "vmin" and "kmin" that are present, then runs the build gate.</summary>
    public void ParseConfigJson(JsonObject misc)
    {
        StoreGateValue(misc, "v", m_config_v_key);
        StoreGateValue(misc, "vmin", m_config_vmin_key);
        StoreGateValue(misc, "kmin", m_config_kmin_key);
        ProcessKMinVMin();
    }

    private static bool HasGateValue(JsonObject misc) => misc.ContainsKey("v") || misc.ContainsKey("vmin") || misc.ContainsKey("kmin");

    /// <summary>The gate values of the index's own "misc"; values that do not fit end the reading, logged.</summary>
    private void ReadIndexGates(JsonObject misc)
    {
        try
        {
            ParseConfigJson(misc);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            Log.Error("CRC index \"misc\" is unusable: " + e.Message);
        }
    }

    /// <summary>
    /// The build gate: a build below the remote "kmin" gets the force-update alert at every check; otherwise a build
    /// below the remote "v" gets the update prompt, once per run unless <see cref="m_ShowVMinMessageWhenResuming"/>. A
    /// value of 0, and a build number of 0 (no version data), turn a gate off.
    /// </summary>
    public void ProcessKMinVMin()
    {
        if (ZorApp is not { } app) return;
        int build = app.GetP4Version();
        int v = Prefs.GetInt(m_config_v_key, 0);
        int kmin = Prefs.GetInt(m_config_kmin_key, 0);
        if (kmin != 0 && build != 0 && build < kmin)
        {
            app.ShowVersionForceUpdate();
            return;
        }
        if (build != 0 && v != 0 && build < v && (m_ShowVMinMessageWhenResuming || !m_HasShownVMinMessage))
        {
            m_HasShownVMinMessage = true;
            app.ShowVersionUpdate();
        }
    }

    private static void StoreGateValue(JsonObject misc, string name, string key)
    {
        if (misc.TryGetPropertyValue(name, out var value) && value is not null) Prefs.SetInt(key, value.GetValue<int>());
    }

    /// <summary>Creates the build-gate preferences that are absent, each 0.</summary>
    public void SetupKminVminParams()
    {
        if (!Prefs.HasKey(m_config_v_key)) Prefs.SetInt(m_config_v_key, 0);
        if (!Prefs.HasKey(m_config_vmin_key)) Prefs.SetInt(m_config_vmin_key, 0);
        if (!Prefs.HasKey(m_config_kmin_key)) Prefs.SetInt(m_config_kmin_key, 0);
    }

    public void SetConfigParameter_V(int value) => Prefs.SetInt(m_config_v_key, value);
    public void SetConfigParameter_VMin(int value) => Prefs.SetInt(m_config_vmin_key, value);
    public void SetConfigParameter_KMin(int value) => Prefs.SetInt(m_config_kmin_key, value);

    /// <summary>Takes the newest studio message (a larger "ID" than the stored one) from the message item into the preferences.</summary>
    public void ProcessZVMessgeJson(cRemoteData item, string itemName)
    {
        if (itemName != m_ZVMessageCRCName || item.m_FileType != cRemoteData.eFileType.XML || item.m_DownloadedXml is null) return;
        XmlNode? moreGames = item.GetNodeFromXML("MoreGames", null);
        XmlNode? notification = moreGames is null ? null : item.GetNodeFromXML("GameNotification", moreGames);
        if (notification is null) return;
        int id = item.GetIntFromXmlAttribute("ID", notification, 0);
        if (Prefs.HasKey(m_zv_message_id_key) && Prefs.GetInt(m_zv_message_id_key) >= id) return;
        var title = item.GetStringFromXmlAttribute("Title", notification, string.Empty);
        var url = item.GetStringFromXmlAttribute("URL", notification, string.Empty);
        var message = item.GetStringFromXmlAttribute("Message", notification, string.Empty);
        Prefs.SetInt(m_zv_message_id_key, id);
        Prefs.SetString(m_zv_message_title_key, title);
        Prefs.SetString(m_zv_message_url_key, url);
        Prefs.SetString(m_zv_message_message_key, message);
        Prefs.SetInt(m_zv_message_state_key, (int)(title.Length > 0 && message.Length > 0 ? eZVMessageState.STATE_GOT_NEW_MESSAGE : eZVMessageState.STATE_NO_MESSAGE));
    }

    /// <summary>The stored texts of the studio's message, each empty when there is none.</summary>
    public void GetZVMessageContents(out string title, out string message, out string url)
    {
        title = Prefs.GetString(m_zv_message_title_key, string.Empty);
        message = Prefs.GetString(m_zv_message_message_key, string.Empty);
        url = Prefs.GetString(m_zv_message_url_key, string.Empty);
    }

    /// <summary>Forgets what the remote items keep class-wide (a new app run).</summary>
    internal static void ResetRunState() => cRemoteData.ResetRunState();

    /// <summary>True when the stored message's state exists and is new.</summary>
    public bool HasGotNewZVMessage() => Prefs.HasKey(m_zv_message_state_key) && Prefs.GetInt(m_zv_message_state_key) == (int)eZVMessageState.STATE_GOT_NEW_MESSAGE;

    /// <summary>True when a message has been taken (new or shown).</summary>
    public bool HasGotAnyZVMessage() => Prefs.HasKey(m_zv_message_state_key) && Prefs.GetInt(m_zv_message_state_key) != (int)eZVMessageState.STATE_NO_MESSAGE;

    /// <summary>Marks the stored message shown, now (whole seconds since 1970 UTC).</summary>
    public void SetZVMessageShown()
    {
        Prefs.SetInt(m_zv_message_state_key, (int)eZVMessageState.STATE_DISPLAYED_MESSAGE);
        Prefs.SetInt(m_zv_message_shown_time_key, (int)WallClock.UnixSeconds);
    }

    /// <summary>Seconds since the stored message was shown, or -1 when it never was.</summary>
    public int GetTimeSinceZVMessageShown()
    {
        int shown = Prefs.GetInt(m_zv_message_shown_time_key, -1);
        if (shown < 0) return -1;
        return (int)(WallClock.UnixSeconds - shown);
    }
}

/// <summary>Writes the stored content roots with code made at build time, so no serializer is built by reflection at start.</summary>
[JsonSerializable(typeof(string[]))]
internal sealed partial class RemoteDataJson : JsonSerializerContext;
