using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Zorvane.Platform;

namespace Zorvane;

/// <summary>
/// The platform-services component on the scene object named "ZorApp" (native code and the Android bridge address
/// their messages to that name): version, online status, native alerts, store and share links, the per-install id,
/// the run-time key, screenshots and the share sheet, the notification-permission check and the update prompts.
/// Operations with a leading underscore are the Android platform layer.
/// </summary>
public class ZorApp : Behaviour
{
    /// <summary>The run-time key as Base64 text; built on first use.</summary>
    private static string m_UniqueGameID = string.Empty;

    /// <summary>The run-time key's bytes; built on first use.</summary>
    private static byte[]? m_UniqueGameKey;

    public enum eOnlineStatus
    {
        ONLINE_STATUS_NONE = 0,
        /// <summary>Local network.</summary>
        ONLINE_STATUS_WIFI = 1,
        /// <summary>Carrier data.</summary>
        ONLINE_STATUS_3G = 2,
    }

    /// <summary>What the answer of an alert means; value 4 is reserved and answered as standard.</summary>
    public enum eNativeMessageType
    {
        NATIVE_MESSAGE_STANDARD = 0,
        NATIVE_MESSAGE_GO_TO_SETTINGS = 1,
        NATIVE_MESSAGE_FORCE_UPDATE_VERSION = 2,
        NATIVE_MESSAGE_SUGGEST_UPDATE_VERSION = 3,
    }

    /// <summary>A search-index entry of another platform; designer data with no use on Android.</summary>
    [Serializable]
    public sealed class cCoreSpotlightSetup
    {
        public string m_Title = string.Empty;
        public string[] m_AlternateNames = [];
        public string m_description = string.Empty;
        public string[] m_Keywords = [];
        public string m_Image = "AppIcon76x76";
    }

    /// <summary>
    /// A new online status, and whether the device was offline before. Starts with an empty handler, so raising it
    /// needs no check.
    /// </summary>
    public static event Action<eOnlineStatus, bool> OnReachabilityChanged = delegate { };

    private const string UNIQUE_ID_FILE = "/zouid.txt";
    private const string GAME_NAME_TAG = "[GameName]";
    private const string FACEBOOK_PACKAGE = "com.facebook.katana";
    private const string TIME_ZONE_CLASS = "java.util.TimeZone";
    private const string LOG_TAG = "ZorApp";
    private const float REACHABILITY_INTERVAL = 3f;
    private const float NOTIFICATION_CHECK_DELAY = 4f;
    private static readonly WaitSeconds s_ReachabilityWait = new(REACHABILITY_INTERVAL);

    /// <summary>The last known online status.</summary>
    public eOnlineStatus m_OnlineStatus = eOnlineStatus.ONLINE_STATUS_NONE;

    /// <summary>The version text built from the version asset.</summary>
    public string m_BundleVersion = string.Empty;

    /// <summary>Designer-set: the text of the version asset (XML, root "Version").</summary>
    public string? m_VersionXML;

    /// <summary>The build number; 0 while the version data holds none.</summary>
    public int m_P4Version;

    /// <summary>Designer-set store id of another platform.</summary>
    public string m_iOS_AppID = "000000000";

    /// <summary>Type of the native alert shown last.</summary>
    public eNativeMessageType m_LastNativeMessageType = eNativeMessageType.NATIVE_MESSAGE_STANDARD;

    /// <summary>The device settings can be opened on this platform.</summary>
    public bool m_CanAccessOSSettings;

    /// <summary>Designer-set game name: put into alert texts in place of "[GameName]" and the subject of shares.</summary>
    public string m_GameName = "Velvet Comet";

    /// <summary>Designer-set search-index entries of another platform.</summary>
    public cCoreSpotlightSetup[] m_CoreSpotlightSetup = [];

    /// <summary>Designer flag asking for localised alert texts; the build has no localisation package for them.</summary>
    public bool m_UseLocalisation;

    /// <summary>A native alert is on screen and its answer has not come back.</summary>
    public bool m_ShowingNativeMessage;

    /// <summary>The last reachability the poll saw.</summary>
    public NetworkReachability m_AppReachability = NetworkReachability.NotReachable;

    public bool m_FacebookAppInstalled;
    public bool m_HasCheckedForFacebookAppInstalled;

    /// <summary>The reusable screenshot, owned by the component.</summary>
    public Texture2D? m_ScreenshotTexture;

    /// <summary>The alerts waiting for their answer, by the dialog id their answer carries, oldest first.</summary>
    private readonly List<(int Id, eNativeMessageType Type, Action? Answered)> m_PendingAlerts = new();
    private int m_LastAlertId;

    protected override void Awake()
    {
        Main.ZorApp = this;
        m_CanAccessOSSettings = true;
        ReadVersion();
        if (m_UseLocalisation)
        {
            Log.Error("ZorApp - localised alert texts were requested but the localisation package is missing; the English texts are used.");
            m_UseLocalisation = false;
        }
        StartRoutine(ReachabilityCheck());
    }

    /// <summary>
    /// Reads the build number and the version text from the version asset: "{major}.{minor}.{build} ({test-flight})",
    /// without the build part when it is 0; a number that is missing or not an integer counts as 0.
    /// </summary>
    private void ReadVersion()
    {
        if (m_VersionXML is null)
        {
            Log.Error("Unable to read Versions XML! Ensure this is assigned in the ZorApp component");
            return;
        }
        XElement? root;
        try
        {
            using var reader = XmlReader.Create(new StringReader(m_VersionXML), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            root = XDocument.Load(reader).Root;
        }
        catch (XmlException e)
        {
            Log.Error("ZorApp - the version asset is not well-formed XML: " + e.Message);
            return;
        }
        if (root is null || root.Name.LocalName != "Version") return;
        if (root.Element("P4") is { } p4) m_P4Version = Number(p4);
        int major = Number(root.Element("StringVersionMajor"));
        int minor = Number(root.Element("StringVersionMinor"));
        int build = Number(root.Element("StringVersionBuild"));
        int testFlight = Number(root.Element("TestFlightVersion"));
        m_BundleVersion = build != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2} ({3})", major, minor, build, testFlight)
            : string.Format(CultureInfo.InvariantCulture, "{0}.{1} ({3})", major, minor, build, testFlight);
    }

    private static int Number(XElement? node) =>
        node is not null && int.TryParse(node.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    public string GetBundleVersion() => m_BundleVersion;

    public int GetP4Version() => m_P4Version;

    /// <summary>Nothing on this platform: the version comes from the version asset.</summary>
    public void UpdateBundleVersion()
    {
    }

    public string GetAppID() => m_iOS_AppID;

    // ----- Online status -----

    public eOnlineStatus GetOnlineStatus() => m_OnlineStatus;

    public bool IsOnline() => m_OnlineStatus != eOnlineStatus.ONLINE_STATUS_NONE;

    /// <summary>The poll, on game time: first after 3 s, then every 3 s.</summary>
    private IEnumerator ReachabilityCheck()
    {
        while (true)
        {
            yield return s_ReachabilityWait;
            PollReachability();
        }
    }

    /// <summary>One look at the engine's reachability; a change sets the status and raises the event once.</summary>
    private void PollReachability()
    {
        var reachability = Application.internetReachability;
        if (reachability == m_AppReachability) return;
        bool wasOffline = m_AppReachability == NetworkReachability.NotReachable;
        m_AppReachability = reachability;
        m_OnlineStatus = reachability switch
        {
            NetworkReachability.ReachableViaLocalAreaNetwork => eOnlineStatus.ONLINE_STATUS_WIFI,
            NetworkReachability.ReachableViaCarrierDataNetwork => eOnlineStatus.ONLINE_STATUS_3G,
            _ => eOnlineStatus.ONLINE_STATUS_NONE,
        };
        OnReachabilityChanged(m_OnlineStatus, wasOffline);
    }

    // ----- Native alerts -----

    /// <summary>A one-button alert of the given type.</summary>
    public void ShowNativeAlert(eNativeMessageType messageType, string title, string message, string cancelButton) =>
        ShowNativeAlert(messageType, title, message, cancelButton, null);

    /// <summary>A two-button alert of the given type (a one-button one when <paramref name="otherButton"/> is null).</summary>
    public void ShowNativeAlert(eNativeMessageType messageType, string title, string message, string cancelButton, string? otherButton) =>
        ShowNativeAlert(messageType, title, message, cancelButton, otherButton, null);

    /// <summary>A one-button information alert; <paramref name="answered"/> runs when the player presses its button.</summary>
    public void ShowNativeAlert(string title, string message, string cancelButton, Action answered) =>
        ShowNativeAlert(eNativeMessageType.NATIVE_MESSAGE_STANDARD, title, message, cancelButton, null, answered);

    private void ShowNativeAlert(eNativeMessageType messageType, string title, string message, string cancelButton, string? otherButton, Action? answered)
    {
        m_LastNativeMessageType = messageType;
        int id = ++m_LastAlertId;
        m_PendingAlerts.Add((id, messageType, answered));
        m_ShowingNativeMessage = true;
        if (otherButton is null) _ShowNativeAlert(title, message, cancelButton, id);
        else _ShowNativeAlertTwoButtons(title, message, cancelButton, otherButton, id);
    }

    /// <summary>Queues a one-button dialog through the bridge; its answer carries <paramref name="alertId"/>.</summary>
    public void _ShowNativeAlert(string title, string message, string cancelButton, int alertId) =>
        ZorApp_AndroidJava.ShowNativeAlert(title, message, cancelButton, null, alertId);

    public void _ShowNativeAlertTwoButtons(string title, string message, string cancelButton, string otherButton, int alertId) =>
        ZorApp_AndroidJava.ShowNativeAlert(title, message, cancelButton, otherButton, alertId);

    public bool IsShowingNativeMessage() => m_ShowingNativeMessage;

    public eNativeMessageType GetLastShownNativeMessage() => m_LastNativeMessageType;

    /// <summary>The optional update prompt; not stacked on one of its own kind.</summary>
    public void ShowVersionUpdate()
    {
        if (m_ShowingNativeMessage && m_LastNativeMessageType == eNativeMessageType.NATIVE_MESSAGE_SUGGEST_UPDATE_VERSION) return;
        ShowNativeAlert(eNativeMessageType.NATIVE_MESSAGE_SUGGEST_UPDATE_VERSION, "New Version", "A new version is available. Update now?", "Not Now", "OK");
    }

    /// <summary>The update prompt that always leads to the store page; not stacked on one of its own kind.</summary>
    public void ShowVersionForceUpdate()
    {
        if (m_ShowingNativeMessage && m_LastNativeMessageType == eNativeMessageType.NATIVE_MESSAGE_FORCE_UPDATE_VERSION) return;
        ShowNativeAlert(eNativeMessageType.NATIVE_MESSAGE_FORCE_UPDATE_VERSION, "New Version", "A new version is available. Update now?", "OK");
    }

    /// <summary>
    /// A dialog's answer, "code:id" (a bare code answers the newest alert still waiting). The answer acts by the
    /// type of the alert it belongs to; an answer for a dialog that is no longer waiting is logged and ignored, and one
    /// whose code cannot be read is logged and closes its alert (by its id, else the newest) without acting.
    /// </summary>
    [NativeCallback]
    public void onNativeAlertCallback(string payload)
    {
        bool readable = TryParseAnswer(payload, out int code, out int id);
        int index = id < 0 ? m_PendingAlerts.Count - 1 : m_PendingAlerts.FindIndex(a => a.Id == id);
        if (!readable)
        {
            // A dialog did answer, so the alert it belongs to is no longer on screen: it is closed without acting, or
            // the prompts that refuse to stack on their own kind would stay refused for the rest of the run.
            Log.Info("Can't determine the button press");
            if (index >= 0) m_PendingAlerts.RemoveAt(index);
            m_ShowingNativeMessage = m_PendingAlerts.Count > 0;
            return;
        }
        if (index < 0)
        {
            Log.Warning("ZorApp - an answer came for an alert that is no longer showing: " + payload);
            return;
        }
        var (_, type, answered) = m_PendingAlerts[index];
        m_PendingAlerts.RemoveAt(index);
        m_ShowingNativeMessage = m_PendingAlerts.Count > 0;
        Log.Info("Button pressed = " + code.ToString(CultureInfo.InvariantCulture));
        answered?.Invoke();
        switch (type)
        {
            case eNativeMessageType.NATIVE_MESSAGE_GO_TO_SETTINGS:
                if (code == 1) _OpenSettings();
                break;
            case eNativeMessageType.NATIVE_MESSAGE_FORCE_UPDATE_VERSION:
                Application.OpenURL(URLBuilder.GetAppInStoreURL(this));
                break;
            case eNativeMessageType.NATIVE_MESSAGE_SUGGEST_UPDATE_VERSION:
                if (code == 1) Application.OpenURL(URLBuilder.GetAppInStoreURL(this));
                break;
        }
    }

    private static bool TryParseAnswer(string payload, out int code, out int id)
    {
        id = -1;
        var text = payload.AsSpan().Trim();
        int colon = text.IndexOf(':');
        var codeText = colon < 0 ? text : text[..colon];
        // The alert's id is read even when the code is not, so an unreadable answer still closes its own alert.
        if (colon >= 0 && !int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out id)) id = -1;
        return int.TryParse(codeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out code) && (colon < 0 || id >= 0);
    }

    private string WithGameName(string text) => text.Replace(GAME_NAME_TAG, m_GameName, StringComparison.Ordinal);

    // ----- Native messages -----

    [NativeCallback]
    public void onReachabilityChanged(string payload)
    {
        if (!int.TryParse(payload, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return;
        if (!Enum.IsDefined((eOnlineStatus)value))
        {
            Log.Warning("ZorApp - unknown online status " + payload + " ignored");
            return;
        }
        bool wasOffline = m_OnlineStatus == eOnlineStatus.ONLINE_STATUS_NONE;
        m_OnlineStatus = (eOnlineStatus)value;
        OnReachabilityChanged(m_OnlineStatus, wasOffline);
    }

    /// <summary>
    /// The safe-area insets "top,bottom,left,right"; anything but four finite numbers changes nothing (the parser reads
    /// "NaN" and "Infinity" as numbers, and a border of either leaves no room for the bars' buttons).
    /// </summary>
    [NativeCallback]
    public void onSafeAreaChanged(string payload)
    {
        var fields = payload.Split(',');
        if (fields.Length != 4) return;
        Span<float> insets = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            if (!float.TryParse(fields[i], NumberStyles.Float, CultureInfo.InvariantCulture, out insets[i]) || !float.IsFinite(insets[i])) return;
        }
        cUIManager.SetSafeAreas(insets[0], insets[1], insets[2], insets[3]);
    }

    [NativeCallback]
    public void onGetBundleVersion(string version) => m_BundleVersion = version;

    [NativeCallback]
    public void onDontHaveUserNotificationPermissions(string payload) => ShowNotificationSettingsAlert();

    [NativeCallback]
    public void onImageSaveFailed(string payload)
    {
        Log.Info("Image Save Failed");
        ShowNativeAlert(eNativeMessageType.NATIVE_MESSAGE_GO_TO_SETTINGS, "Error",
            WithGameName("The wallpaper could not be saved to your camera roll. Please check your settings to ensure [GameName] has permission to save to your photos and you have enough free space."),
            "Cancel", "Settings");
    }

    [NativeCallback]
    public void onImageSaveSuccess(string payload) => Log.Info("Image Save Succeeded");

    [NativeCallback]
    public void onNotificationsAuthorised(string payload)
    {
    }

    [NativeCallback]
    public void onReplayKitBecameAvailable() => Log.Info("ReplayKit is available on this platform");

    [NativeCallback]
    public void onReplayKitBecameUnvailable() => Log.Info("ReplayKit is not available right now");

    [NativeCallback]
    public void onReplayKitStoppedWithError()
    {
        Log.Info("ReplayKit has crashed...");
        ShowReplayKitError();
    }

    [NativeCallback]
    public void onReplayKitStarted(string payload) => Log.Info("ReplayKit started recording");

    [NativeCallback]
    public void onReplayKitStartError(string payload) => Log.Info("ReplayKit could not start recording");

    [NativeCallback]
    public void onReplayKitStopped(string payload) => Log.Info("ReplayKit stopped recording");

    [NativeCallback]
    public void onReplayKitStopError(string payload)
    {
        Log.Info("ReplayKit could not stop recording");
        ShowReplayKitError();
    }

    // ----- Notifications -----

    /// <summary>After 4 s of frame time, checks once whether notifications are allowed.</summary>
    public void RegisterUserNotificationService(bool bRespondToNoPermissions) => StartRoutine(DelayedNotificationCheck(bRespondToNoPermissions));

    private IEnumerator DelayedNotificationCheck(bool respondToNoPermissions)
    {
        float waited = 0f;
        while (true)
        {
            waited += Time.deltaTime;
            if (waited >= NOTIFICATION_CHECK_DELAY) break;
            yield return null;
        }
        _CheckUserNotificationPermissions(respondToNoPermissions);
    }

    /// <summary>Asks the notification service; when notifications are off and the flag is set, offers the settings.</summary>
    public void _CheckUserNotificationPermissions(bool respondToNoPermissions)
    {
        bool enabled;
        try
        {
            enabled = ZorApp_AndroidJava.GetCurrentActivity().Invoke<JavaObject>("getSystemService", "notification").Invoke<bool>("areNotificationsEnabled");
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            return;
        }
        if (!enabled && respondToNoPermissions) ShowNotificationSettingsAlert();
    }

    private void ShowNotificationSettingsAlert() =>
        ShowNativeAlert(eNativeMessageType.NATIVE_MESSAGE_GO_TO_SETTINGS, "Notifications",
            WithGameName("To ensure you receive notifications, open Settings - Sound & notification - App notifications and set Block all for [GameName] to the OFF position."),
            "Not Now", "Settings");

    public void _EnableUserNotification(bool bRegisterForRemoteNotifications)
    {
    }

    public void ClearNotificationBadges()
    {
    }

    // ----- Apps, settings and store links -----

    /// <summary>Whether Facebook's app is installed; the platform is asked on the first call or when forced.</summary>
    public bool IsFacebookAppInstalled(bool forceRefresh)
    {
        if (m_HasCheckedForFacebookAppInstalled && !forceRefresh) return m_FacebookAppInstalled;
        m_FacebookAppInstalled = _IsFacebookAppInstalled();
        m_HasCheckedForFacebookAppInstalled = true;
        return m_FacebookAppInstalled;
    }

    public bool IsAppInstalled(string ID) => _IsAppInstalled(ID);

    public bool _IsFacebookAppInstalled() => _IsAppInstalled(FACEBOOK_PACKAGE);

    /// <summary>True when the package manager has a launch intent for the package; other Java failures reach the caller.</summary>
    public bool _IsAppInstalled(string packageName)
    {
        var packages = ZorApp_AndroidJava.GetCurrentActivity().Invoke<JavaObject>("getPackageManager");
        return ZorApp_AndroidJava.CallNullableMethod(packages, "getLaunchIntentForPackage", packageName) is not null;
    }

    /// <summary>Opens an installed app through its launch intent; false, logged, when it has none or Java fails.</summary>
    public bool LaunchApp(string packageName)
    {
        try
        {
            var packages = ZorApp_AndroidJava.GetCurrentActivity().Invoke<JavaObject>("getPackageManager");
            if (ZorApp_AndroidJava.CallNullableMethod(packages, "getLaunchIntentForPackage", packageName) is not { } intent) return false;
            ZorApp_AndroidJava.GetCurrentActivity().InvokeVoid("startActivity", intent);
            return true;
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Error("ZorApp - " + packageName + " could not be opened");
            Log.Exception(e);
            return false;
        }
    }

    public bool _CanOpenSettings() => true;

    /// <summary>Opens the device's settings screen; a Java failure is logged.</summary>
    public void _OpenSettings()
    {
        try
        {
            var intent = ZorApp_AndroidJava.NewAndroidJavaClass("android.content.Intent").New("android.settings.SETTINGS");
            ZorApp_AndroidJava.GetCurrentActivity().InvokeVoid("startActivity", intent);
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Error("ZorApp - the settings could not be opened");
            Log.Exception(e);
        }
    }

    /// <summary>The app's store page.</summary>
    public string APP_IN_STORE_URL => URLBuilder.GetAppInStoreURL(this);

    /// <summary>The store page the rate prompt opens.</summary>
    public string RATE_APP_URL => URLBuilder.GetAppInStoreURL(this);

    /// <summary>The store's web page of this app, for shares.</summary>
    public string SHARE_APP_URL => URLBuilder.GetShareAppURL(this);

    public static void OpenZorvaneOnAppStore() => URLBuilder.ShowMoreGames();

    /// <summary>
    /// This platform has no in-app review; the caller opens <see cref="RATE_APP_URL"/> instead. A platform with a review
    /// sheet of its own shows it here and answers true.
    /// </summary>
    public virtual bool RequestNativeAppReview() => false;

    /// <summary>Writes to the Android system log under the tag "ZorApp".</summary>
    public static void TimestampLog(string message) => ZorApp_AndroidJava.TimestampLog(LOG_TAG, message);

    /// <summary>
    /// The device's time-zone id (for example an id of the form region/city), as Java's default time zone names it.
    /// A Java failure reaches the caller.
    /// </summary>
    public string GetNativeTimeZone() =>
        ZorApp_AndroidJava.NewAndroidJavaClass(TIME_ZONE_CLASS).InvokeStatic<JavaObject>("getDefault").Invoke<string>("getID");

    // ----- Screenshots and shares -----

    /// <summary>
    /// The screen as a picture: one reusable screenshot of screen size (made again when the size changed), filled
    /// with the current frame. It stays owned by the component.
    /// </summary>
    public Texture2D TakeScreenshot()
    {
        int width = Screen.width, height = Screen.height;
        if (m_ScreenshotTexture is null || m_ScreenshotTexture.width != width || m_ScreenshotTexture.height != height)
        {
            if (m_ScreenshotTexture is not null) Destroy(m_ScreenshotTexture);
            m_ScreenshotTexture = new Texture2D(width, height, "Screenshot");
        }
        var frame = ScreenCapture.CaptureScreenshotAsTexture();
        m_ScreenshotTexture.CopyPixels(frame);
        Destroy(frame);
        return m_ScreenshotTexture;
    }

    /// <summary>Hands the picture, as PNG, with the texts to the platform's share sheet.</summary>
    public void ShowShareSheet(string? title, string? subject, Texture2D? texture, string? url) =>
        _ShowShareSheet(title, subject, EncodeToPNG(texture), url);

    public void _ShowShareSheet(string? title, string? subject, byte[]? encodedImage, string? url) =>
        ZorApp_AndroidJava.ShowShareSheet(title, subject, encodedImage, url);

    private static byte[]? EncodeToPNG(Texture2D? texture)
    {
        if (texture is null) return null;
        if (texture.hasPixels) return texture.EncodeToPNG();
        Log.Warning("ZorApp - the picture " + texture.name + " has no pixels; sharing without it.");
        return null;
    }

    // ----- Other platforms' features -----

    /// <summary>Protection against touches at the screen edges; nothing on this platform.</summary>
    public virtual void EnableScreenEdgeProtection(bool enable)
    {
    }

    /// <summary>Screen recording is not available on this platform.</summary>
    public bool IsReplayKitAvailable() => false;

    public bool IsReplayKitRecording() => false;

    public bool IsOtherAudioPlaying() => false;

    public void ToggleReplayKit(bool useMicrophone)
    {
    }

    public void ReplayKitStartRecording(bool useMicrophone)
    {
    }

    public void ReplayKitStopRecording()
    {
    }

    public void SaveTextureToCameraRoll(Texture2D texture)
    {
    }

    public void SpotlightRegisterSearchTerms()
    {
    }

    public void ShowReplayKitError() =>
        ShowNativeAlert(eNativeMessageType.NATIVE_MESSAGE_STANDARD, "ReplayKit", "An error occured with ReplayKit.", "OK");

    public void ShowReplayKitUnavailable() =>
        ShowNativeAlert(eNativeMessageType.NATIVE_MESSAGE_STANDARD, "ReplayKit", "ReplayKit is currently unavailable.", "OK");

    /// <summary>The first number of the trailing version of the operating-system text; -1 without one.</summary>
    public int GetIOSMajorVersionNumber() => MajorVersionOf(RuntimeInformation.OSDescription);

    internal static int MajorVersionOf(string operatingSystem)
    {
        var match = Regex.Match(operatingSystem, @"(\d+)(\.\d+)*$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        return match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int major) ? major : -1;
    }

    // ----- Keys and ids -----

    /// <summary>
    /// The run-time key of the save files and remote caches: 32 bytes drawn from the Mersenne Twister seeded with the
    /// CRC-32 of the application identifier, as Base64. Never stored: the same identifier always gives the same key.
    /// </summary>
    public static string GetUniqueGameID()
    {
        if (m_UniqueGameID.Length == 0) m_UniqueGameID = Convert.ToBase64String(GetUniqueGameKey());
        return m_UniqueGameID;
    }

    /// <summary>
    /// The bytes of <see cref="GetUniqueGameID"/>, the key the save files and remote caches are enciphered with; built
    /// once a run, without going through its text. Shared: callers only read it.
    /// </summary>
    internal static byte[] GetUniqueGameKey() => m_UniqueGameKey ??= GameKey.BuildBytes(Application.identifier);

    internal static string BuildGameKey(string identifier) => GameKey.Build(identifier);

    /// <summary>Forgets what was built in this run (tests start one app run after another in one process).</summary>
    internal static void ResetRunState()
    {
        m_UniqueGameID = string.Empty;
        m_UniqueGameKey = null;
        ZorAppTrunkInterface.ResetRunState();
    }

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
                // What cannot be read (a named pipe, a folder, no permission) is kept as it is and never written over.
                Log.Warning("Skipped the install id file " + path + ": " + read.Failure + "; it stays as it is, and a new id that is not kept serves this launch");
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
    public const int MaxInstallIdFileBytes = 4096;

    /// <summary>
    /// The first line of the file read as text: a byte-order mark picks the encoding and is not part of the line, and
    /// the line ends at a line feed, a carriage return or both. Null for a file with no text at all.
    /// </summary>
    private static string? FirstLine(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadLine();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
