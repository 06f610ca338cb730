namespace Zorvane;

/// <summary>Starts the crash-reporting client once per app run, as soon as consent is given or not needed.</summary>
public class CrashReportInit : Behaviour, IPrivacyListener
{
    /// <summary>The client has been started.</summary>
    public bool m_Initialised;

    protected override void Awake() => cPrivacyHelper.RegisterListener(this);

    public void OnConsentGiven(bool bConsented)
    {
        if (!bConsented || m_Initialised) return;
        var client = Platform.Platform.CrashReports;
        if (client is null)
        {
            Log.Warning("CrashReportInit - no crash-reporting client on this device");
            return;
        }
        client.Start();
        m_Initialised = true;
    }

    public void OnConsentBypassed() => OnConsentGiven(true);
}
