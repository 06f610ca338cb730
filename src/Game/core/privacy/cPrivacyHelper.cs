namespace Zorvane;

/// <summary>
/// Tells every registered <see cref="IPrivacyListener"/> the consent outcome. The listener list and the waiting
/// flag are class-wide, so listeners may register before the helper itself is created.
/// </summary>
public class cPrivacyHelper : Behaviour
{
    private static readonly string m_PrefsConsentKey = "PREFS_PRIVACY_CONSENT_GIVEN";
    private static readonly List<IPrivacyListener> m_Listeners = new();
    private static bool m_bWaitingForConsent = true;

    /// <summary>
    /// Adds the listener once. A stored choice is told at once; else, when no question is needed any more, the
    /// bypass is told at once; else the listener waits for the helper's creation or for the player's choice.
    /// </summary>
    public static void RegisterListener(IPrivacyListener listener)
    {
        if (m_Listeners.Contains(listener)) return;
        m_Listeners.Add(listener);
        if (Prefs.HasKey(m_PrefsConsentKey)) listener.OnConsentGiven(Prefs.GetInt(m_PrefsConsentKey) != 0);
        else if (!m_bWaitingForConsent) listener.OnConsentBypassed();
    }

    /// <summary>Removes the listener when it is registered.</summary>
    public static void UnregisterPrivacyListener(IPrivacyListener listener) => m_Listeners.Remove(listener);
}
