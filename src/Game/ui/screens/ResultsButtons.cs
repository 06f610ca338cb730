using System.Globalization;
using static VelvetComet.cButton;
using static VelvetComet.cGameManager;
using AdType = Zorvane.cVideoAdsManager.eAdType;
using Page = VelvetComet.cPage.ePage;

namespace VelvetComet;

/// <summary>The button actions of the continue and results pages: the revive offers, the doubled reward and the way back to the title.</summary>
public static class ResultsButtons
{
    public static bool Answer(cButton button, eButton action)
    {
        switch (action)
        {
            case eButton.CONTINUE_WATCH_AD:
                Main.VideoAdsManager?.AttemptToWatchVideo(AdType.CONTINUE_GAME, eState.NONE, Page.NOT_SET);
                break;
            case eButton.CONTINUE_PAY_CURRENCY:
                Main.ContinueScreen?.PayGemsAndRevive();
                break;
            case eButton.RESULTS_CONTINUE:
                ContinueFromResults(Main.GameManager);
                break;
            case eButton.RESULTS_DOUBLE_CURRENCY:
                Main.VideoAdsManager?.AttemptToWatchVideo(AdType.DOUBLE_REWARD, eState.LEVEL_COMPLETE, Page.RESULTS_SCREEN);
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>
    /// After a level-up the reward wheel follows; otherwise the title after an interstitial chance, and during the
    /// first runs the tutorial's progress event (the results page has already counted the run).
    /// </summary>
    private static void ContinueFromResults(cGameManager? flow)
    {
        if (Main.ResultScreen?.m_bLeveledUp ?? false)
        {
            flow?.StartState(eState.FREE_GIFT, false);
            return;
        }
        if (flow is not null) flow.m_ReturningFromGame = true;
        flow?.StartStateAfterAds("Results_Alt_Int", eState.TITLE_SCREEN);
        int n = (Main.SaveDataComponentStats?.GetNumberOfCompletedRuns() ?? 0) + 1;
        if (n <= 5) Main.AnalyticsManager?.NewDesignEvent("FTUE:Game0" + n.ToString(CultureInfo.InvariantCulture) + ":TitleScreen");
    }
}
