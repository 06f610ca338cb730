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
        if (File.Exists(path))
        {
            string? line = null;
            bool readable = true;
            try
            {
                using var reader = new StreamReader(path);
                line = reader.ReadLine();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                readable = false;
                Log.Warning("Could not read the install id file: " + e.Message);
            }
            if (readable)
            {
                if (line is null) TryDelete(path);
                else if (Guid.TryParse(line, out var guid)) id = guid.ToString("D");
                else AtomicFile.SetAside(path, "no install id in it");
            }
        }
        id ??= Guid.NewGuid().ToString("D");
        if (!File.Exists(path))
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

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
