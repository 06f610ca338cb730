/*
 * Routes a pressed button's action to the manager that carries it out, reaching each one through
 * Main and doing nothing when it is null.
 */
using static VelvetComet.cButton;
using static VelvetComet.cGameManager;
using AdType = Zorvane.cVideoAdsManager.eAdType;
using Page = VelvetComet.cPage.ePage;

namespace Zorvane;

/// <summary>The button actions of the advert pages: the advert-removal offer, the no-adverts popup and the cross-promotion video.</summary>
public static class AdvertButtons
{
    public static bool Answer(cButton button, eButton action)
    {
        switch (action)
        {
            case eButton.ADS_NO_THANKS:
                Main.GameManager?.StartState(eState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, false);
                Main.AnalyticsManager?.LogAdvertRemovalScreen(cAnalyticsManager.eAdvertRemoval.Enable);
                break;
            case eButton.ADS_WATCH_AD:
                // A completed video sets the interstitial and banner block times from the rewarded
                // minutes, then enters ADS_FOLLOW_ON_STATE; an incomplete one shows
                // DISABLE_ADS_SCREEN again.
                Main.VideoAdsManager?.AttemptToWatchVideo(AdType.DISABLE_ADS, eState.ADS_FOLLOW_ON_STATE, Page.DISABLE_ADS_SCREEN);
                break;
            case eButton.NO_ADS_OK:
                // Hiding is enough to end a running fallback wait: cNoAdScreen sees its popup
                // going away and completes the fallback unpaid.
                Main.PopupManager?.HidePopup(cPopupManager.ePopup.NO_AD_POPUP, true);
                break;
            case eButton.NO_ADS_SKIP:
                Main.NoAdScreen?.AttemptToGiveReward();
                break;
            case eButton.CROSS_PROMO_VIDEO_TAPPED:
                Main.CrossPromoVideoPlayer?.OnButtonPressed();
                break;
            default:
                return false;
        }
        // True means the action was recognised, even when its manager was null or ignored the
        // request.
        return true;
    }
}
