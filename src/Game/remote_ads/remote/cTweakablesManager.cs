namespace Zorvane.RemoteData;

public class cTweakablesManager : Behaviour
{
    /// <summary>Completed runs (lifetime) needed before the first rate prompt.</summary>
    public int m_NumberOfRunsForRateMe = 5;

    protected override void Awake()
    {
        Main.TweakablesManager = this;
    }
}
