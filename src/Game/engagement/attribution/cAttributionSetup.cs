using Zorvane.Platform;

namespace Zorvane;

/// <summary>
/// Starts the install-attribution client once the player's consent allows it, and stops or resumes its tracking
/// whenever the answer changes. It sends no events itself.
/// </summary>
public class cAttributionSetup : Behaviour, IPrivacyListener
{
    /// <summary>Build configuration: the developer key the attribution service issued for the app.</summary>
    public string m_DeveloperKey = string.Empty;

    /// <summary>Build configuration: the scene object that receives the client's callbacks.</summary>
    public string m_CallbackObjectName = string.Empty;

    /// <summary>The client has been started in this app run.</summary>
    public bool m_Initialised;

    protected override void Awake() => cPrivacyHelper.RegisterListener(this);

    /// <summary>Gives the client its key and the application identifier and starts it, once per app run.</summary>
    public void Initialise()
    {
        if (m_Initialised) return;
        var client = Client();
        if (client is null) return;
        try
        {
            client.SetDeveloperKey(m_DeveloperKey);
            client.SetApplicationId(Application.identifier);
            client.Start(m_DeveloperKey, m_CallbackObjectName);
            m_Initialised = true;
        }
        catch (Exception e) { ReportClientFailure(e); }
    }

    public void OnConsentGiven(bool bConsented)
    {
        if (!m_Initialised)
        {
            if (!bConsented) return;
            Initialise();
        }
        StopTracking(!bConsented);
    }

    public void OnConsentBypassed()
    {
        Initialise();
        StopTracking(false);
    }

    private void StopTracking(bool stop)
    {
        var client = Client();
        if (client is null) return;
        try { client.StopTracking(stop); }
        catch (Exception e) { ReportClientFailure(e); }
    }

    private static IAttributionClient? Client()
    {
        var client = Platform.Platform.Attribution;
        if (client is null) Log.Warning("[cAttributionSetup] No install-attribution client is installed; attribution is not tracked.");
        return client;
    }

    private static void ReportClientFailure(Exception e) => Log.Error("[cAttributionSetup] The install-attribution client failed: " + e.Message);
}
