namespace Zorvane.RemoteData;

public class cTweakablesManager : Behaviour
{
    /// <summary>Completed runs (lifetime) needed before the first rate prompt.</summary>
    public int m_NumberOfRunsForRateMe = 5;

    /// <summary>Completed runs (lifetime) needed before the first interstitial.</summary>
    public int m_nNumberOfRunsBeforeFirstInterstitial = 8;

    protected override void Awake()
    {
        Main.TweakablesManager = this;
    }
}
