namespace Zorvane;

/// <summary>The platform-services component on the scene object named "ZorApp".</summary>
public class ZorApp : Behaviour
{
    /// <summary>The run-time key as Base64 text; built on first use.</summary>
    private static string m_UniqueGameID = string.Empty;

    public enum eOnlineStatus
    {
        ONLINE_STATUS_NONE = 0,
        /// <summary>Local network.</summary>
        ONLINE_STATUS_WIFI = 1,
        /// <summary>Carrier data.</summary>
        ONLINE_STATUS_3G = 2,
    }

    /// <summary>The last known online status.</summary>
    public eOnlineStatus m_OnlineStatus = eOnlineStatus.ONLINE_STATUS_NONE;

    /// <summary>The build number; 0 while the version data holds none.</summary>
    public int m_P4Version;

    private const string UNIQUE_ID_FILE = "/zouid.txt";
    /// <summary>What the answer of the alert on screen means; value 4 is reserved and answered as standard.</summary>
    public enum eNativeMessageType
    {
        NATIVE_MESSAGE_STANDARD = 0,
        NATIVE_MESSAGE_GO_TO_SETTINGS = 1,
        NATIVE_MESSAGE_FORCE_UPDATE_VERSION = 2,
        NATIVE_MESSAGE_SUGGEST_UPDATE_VERSION = 3,
    }

    /// <summary>One dialog handed to the platform layer.</summary>
    public readonly record struct NativeAlertRequest(string Title, string Message, string CancelButton, string? OtherButton);

    /// <summary>Type of the native alert shown last.</summary>
    public eNativeMessageType m_LastNativeMessageType = eNativeMessageType.NATIVE_MESSAGE_STANDARD;

    /// <summary>A native alert is on screen and its answer has not come back.</summary>
    public bool m_ShowingNativeMessage;

    /// <summary>The dialog last queued through the platform layer; the Android bridge builds it on its UI thread.</summary>
    public NativeAlertRequest? m_LastQueuedAlert;

    protected override void Awake()
    {
        Main.ZorApp = this;
    }

    /// <summary>
    /// The run-time key of the save files and remote caches: 32 bytes drawn from the Mersenne Twister seeded with the
    /// CRC-32 of the application identifier, as Base64. Never stored: the same identifier always gives the same key.
    /// </summary>
    public static string GetUniqueGameID()
    {
        if (m_UniqueGameID.Length == 0) m_UniqueGameID = BuildGameKey(Application.identifier);
        return m_UniqueGameID;
    }

    internal static string BuildGameKey(string identifier) => GameKey.Build(identifier);

    /// <summary>Forgets the key built in this run (tests change the application identifier between runs).</summary>
    internal static void ResetRunState() => m_UniqueGameID = string.Empty;

    public eOnlineStatus GetOnlineStatus() => m_OnlineStatus;

    /// <summary>A one-button alert of the given type.</summary>
    public void ShowNativeAlert(eNativeMessageType messageType, string title, string message, string cancelButton)
    {
        m_LastNativeMessageType = messageType;
        _ShowNativeAlert(title, message, cancelButton);
        m_ShowingNativeMessage = true;
    }

    /// <summary>Queues a one-button dialog through the platform layer.</summary>
    public void _ShowNativeAlert(string title, string message, string cancelButton) =>
        m_LastQueuedAlert = new NativeAlertRequest(title, message, cancelButton, null);

    /// <summary>Protection against touches at the screen edges; nothing on this platform.</summary>
    public virtual void EnableScreenEdgeProtection(bool enable)
    {
    }

    /// <summary>Screen recording is not available on this platform.</summary>
    public bool IsReplayKitAvailable() => false;

    public bool IsReplayKitRecording() => false;

    /// <summary>Nothing on this platform.</summary>
    public void ReplayKitStartRecording(bool useMicrophone)
    {
    }

    /// <summary>Nothing on this platform.</summary>
    public void ReplayKitStopRecording()
    {
    }

    public int GetP4Version() => m_P4Version;

    /// <summary>This platform has no in-app review; the caller opens <see cref="RATE_APP_URL"/> instead.</summary>
    public bool RequestNativeAppReview() => false;

    /// <summary>The app's store page.</summary>
    public string RATE_APP_URL => "market://details?id=" + Application.identifier;

    /// <summary>The device's time-zone id (for example an id of the form region/city).</summary>
    public string GetNativeTimeZone() => WallClock.TimeZone.Id;

    /// <summary>
    /// The per-install id: a GUID in its hyphenated lower-case form, kept as one line in the persistent-data folder
    /// and created on first use. A file holding no GUID is set aside and replaced by a new id; a file that cannot be
    /// read is kept and a new, unsaved id is returned. File errors never reach the caller.
    /// </summary>
    public static string GetUniqueID()
    {
        string path = Application.persistentDataPath + UNIQUE_ID_FILE;
        string? id = null;
        var read = StoredFile.Read(path, MaxInstallIdFileBytes);
        switch (read.Status)
        {
            case StoredFileStatus.Unreadable:
                Log.Warning("Could not read the install id file: " + read.Failure);
                break;
            case StoredFileStatus.TooLarge:
                AtomicFile.SetAside(path, read.Failure);
                break;
            case StoredFileStatus.Read:
                var line = FirstLine(read.Bytes);
                if (line is null) TryDelete(path);
                else if (Guid.TryParse(line, out var guid)) id = guid.ToString("D");
                else AtomicFile.SetAside(path, "no install id in it");
                break;
        }
        id ??= Guid.NewGuid().ToString("D");
        if (read.Status != StoredFileStatus.Unreadable && !File.Exists(path))
        {
            try
            {
                AtomicFile.WriteAllText(path, id + Environment.NewLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not write the install id file: " + e.Message);
            }
        }
        return id;
    }

    /// <summary>The install id file holds one line of a few dozen characters; anything much larger is not one.</summary>
    private const int MaxInstallIdFileBytes = 4096;

    /// <summary>The first line of the file's text; null for an empty file.</summary>
    private static string? FirstLine(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        int end = text.AsSpan().IndexOfAny('\r', '\n');
        return end < 0 ? text : text[..end];
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
