namespace Zorvane;

/// <summary>
/// Decides once per app run whether the player must be asked for consent to data collection, remembers the answer
/// across runs and tells every registered listener the outcome. The listener list and the waiting flag are
/// class-wide, so listeners may register before the helper itself is created; they start afresh with every app run.
/// </summary>
public class cPrivacyHelper : Behaviour
{
    /// <summary>Designer-set time-zone fragments of the regions where consent must be asked; matched case-blind anywhere in the device's zone id.</summary>
    public List<string> m_EUZoneStrings = new();

    public static readonly string m_PrefsConsentKey = "PREFS_PRIVACY_CONSENT_GIVEN";

    private static readonly WeakReference<World?> s_Run = new(null);
    private static List<IPrivacyListener> s_Listeners = new();
    private static bool s_bWaitingForConsent = true;

    /// <summary>The registered listeners, in registration order, each at most once.</summary>
    public static List<IPrivacyListener> m_Listeners
    {
        get
        {
            SetUpForThisRun();
            return s_Listeners;
        }
    }

    /// <summary>True from the class set-up until the helper's creation finds that no question is needed.</summary>
    public static bool m_bWaitingForConsent
    {
        get
        {
            SetUpForThisRun();
            return s_bWaitingForConsent;
        }
        private set
        {
            SetUpForThisRun();
            s_bWaitingForConsent = value;
        }
    }

    /// <summary>Class set-up, once per app run: an empty listener list, waiting.</summary>
    private static void SetUpForThisRun()
    {
        var run = World.HasCurrent ? World.Current : null;
        if (s_Run.TryGetTarget(out var known) && ReferenceEquals(run, known)) return;
        s_Run.SetTarget(run);
        s_Listeners = new List<IPrivacyListener>();
        s_bWaitingForConsent = true;
    }

    /// <summary>
    /// Adds a listener once and tells it at once what is known: the stored choice, or that consent is not required;
    /// otherwise it waits for the helper's creation or the player's choice.
    /// </summary>
    public static void RegisterListener(IPrivacyListener listener)
    {
        var listeners = m_Listeners;
        if (listeners.Contains(listener)) return;
        listeners.Add(listener);
        if (GetConsentChoiceMade()) listener.OnConsentGiven(GetConsentGiven());
        else if (!m_bWaitingForConsent) listener.OnConsentBypassed();
    }

    public static void UnregisterPrivacyListener(IPrivacyListener listener) => m_Listeners.Remove(listener);

    /// <summary>Stores the player's choice (flushed with the preferences later) and tells every listener.</summary>
    public static void SetConsentGiven(bool bConsented)
    {
        Prefs.SetInt(m_PrefsConsentKey, bConsented ? 1 : 0);
        var listeners = m_Listeners.ToArray();
        for (int i = 0; i < listeners.Length; i++) listeners[i].OnConsentGiven(bConsented);
    }

    public static bool GetConsentChoiceMade() => Prefs.HasKey(m_PrefsConsentKey);

    public static bool GetConsentGiven() => GetConsentChoiceMade() && Prefs.GetInt(m_PrefsConsentKey) != 0;

    /// <summary>Whether the privacy page must be shown; stays true for the rest of a run in which the player was asked.</summary>
    public static bool GetConsentRequired() => m_bWaitingForConsent;

    protected override void Awake()
    {
        // Only the listeners registered so far are told here; any that register while they are told are served by
        // RegisterListener itself.
        var told = m_Listeners.ToArray();
        if (GetConsentChoiceMade())
        {
            bool choice = GetConsentGiven();
            for (int i = 0; i < told.Length; i++) told[i].OnConsentGiven(choice);
            m_bWaitingForConsent = false;
            return;
        }

        string zone;
        try
        {
            zone = (Main.ZorApp ?? throw new InvalidOperationException("the platform services component is missing")).GetNativeTimeZone();
        }
        catch (Exception e)
        {
            Log.Error("[cPrivacyHelper] Could not read the device time zone, consent stays pending: " + e.Message);
            return;
        }

        zone = zone.ToLowerInvariant();
        for (int i = 0; i < m_EUZoneStrings.Count; i++)
        {
            if (zone.Contains(m_EUZoneStrings[i].ToLowerInvariant(), StringComparison.Ordinal)) return;
        }

        m_bWaitingForConsent = false;
        for (int i = 0; i < told.Length; i++) told[i].OnConsentBypassed();
    }
}
