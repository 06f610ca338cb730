using Zorvane.SaveData;

namespace VelvetComet;

public class cGameManager : Behaviour
{
    protected override void Awake()
    {
        Main.GameManager = this;
    }

    /// <summary>
    /// The interstitial gate: enough completed runs for the tweakable threshold, the no-ads good not owned, and no
    /// interstitial block left in the ad library. Without the statistics record or the tweakables it stays closed.
    /// </summary>
    public bool ShouldShowAdverts()
    {
        if (Main.TweakablesManager is not { } tweakables) return false;
        if (Main.SaveDataComponentStats?.m_SaveData is not cSaveDataComponent_Stats.cSaveDataStats stats) return false;
        if (stats.GetNumberOfCompletedRuns() < tweakables.m_nNumberOfRunsBeforeFirstInterstitial) return false;
        if (Main.NoAds is { Owned: true }) return false;
        return (Main.AdFrameworkInterface?.GetInterstitialBlockTime() ?? 0) <= 0;
    }
}
