using System.Text;

namespace Zorvane;

/// <summary>The platform-services component on the scene object named "ZorApp".</summary>
public class ZorApp : Behaviour
{
    /// <summary>Bits of each generator output that form one key byte. Every build that reads the same files must agree on it.</summary>
    private const int KeyByteShift = 8;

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

    internal static string BuildGameKey(string identifier)
    {
        uint seed = new Crc32().ComputeChecksum(Encoding.ASCII.GetBytes(identifier));
        var generator = new cRandomNumberGenerator(unchecked((int)seed));
        Span<byte> key = stackalloc byte[32];
        for (int i = 0; i < key.Length; i++) key[i] = (byte)(generator.Random() >> KeyByteShift);
        return Convert.ToBase64String(key);
    }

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
}
