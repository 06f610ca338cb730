/*
 * Routes a store button's action to the game flow, the store screen or the video ads, keeping no
 * state.
 */
using static VelvetComet.cButton;
using static VelvetComet.cGameManager;
using AdType = Zorvane.cVideoAdsManager.eAdType;
using Page = VelvetComet.cPage.ePage;

namespace VelvetComet;

/// <summary>The button actions of the store page: its tabs, the way in and out, and the free-gems video.</summary>
public static class StoreButtons
{
    /// <summary>
    /// True means the action has a case here, even if a null manager or screen skipped its call;
    /// false means nothing was done.
    /// </summary>
    public static bool Answer(cButton button, eButton action)
    {
        switch (action)
        {
            // Entering shares the ship tab's case, so it also asks for that tab.
            case eButton.STORE_ENTER:
            case eButton.STORE_SHIPS:
                FlowButtons.EnterUnlessCurrent(eState.STORE);
                Main.StoreScreen?.GoToShipTab();
                break;
            case eButton.STORE_TRAILS:
                FlowButtons.EnterUnlessCurrent(eState.STORE);
                Main.StoreScreen?.GoToTrailTab();
                break;
            case eButton.STORE_LEAVE:
                Main.GameManager?.StartState(eState.TITLE_SCREEN, false);
                break;
            case eButton.FREE_CURRENCY_VIDEO_AD:
                // Passes the store's state and page, where a theme card's video request passes
                // NONE and NOT_SET.
                Main.VideoAdsManager?.AttemptToWatchVideo(AdType.STORE_FREE_COINS, eState.STORE, Page.STORE_SCREEN);
                break;
            default:
                return false;
        }
        return true;
    }
}
