namespace Zorvane;

/// <summary>Lets controls wired in a scene answer the rate prompt: rate now, or never.</summary>
public class cRateMeButtonResponder : Behaviour
{
    private const string MissingManager = "[cRateMeButtonResponder] Trying to access cRateMeManager, but it's null!";

    public void DoRateMe()
    {
        if (Main.RateMeManager is { } manager) manager.PlayerResponse_DoRateMe();
        else Log.Error(MissingManager);
    }

    public void DontRateMe()
    {
        if (Main.RateMeManager is { } manager) manager.UpdateStatus(cRateMeManager.eRateMeStatus.DENIED);
        else Log.Error(MissingManager);
    }
}
