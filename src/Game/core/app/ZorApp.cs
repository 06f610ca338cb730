namespace Zorvane;

/// <summary>The platform-services component on the scene object named "ZorApp".</summary>
public class ZorApp : Behaviour
{
    /// <summary>The run-time key as Base64 text; built on first use.</summary>
    private static string m_UniqueGameID = string.Empty;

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
}
