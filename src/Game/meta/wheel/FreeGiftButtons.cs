using static VelvetComet.cButton;
using static VelvetComet.cGameManager;
using AdType = Zorvane.cVideoAdsManager.eAdType;
using Page = VelvetComet.cPage.ePage;

namespace VelvetComet;

/// <summary>The button actions of the free gift's reward wheel: the way in and out, the bonus spin and collecting the prize.</summary>
public static class FreeGiftButtons
{
    public static bool Answer(cButton button, eButton action)
    {
        var flow = Main.GameManager;
        switch (action)
        {
            case eButton.FREE_GIFT_ENTER:
                // The title's way onto the wheel waits for the free-gift countdown, as a link does; a level-up does not.
                if (Main.FreeGiftManager?.IsFreeGiftReady() ?? true) flow?.StartState(eState.FREE_GIFT, false);
                break;
            case eButton.FREE_GIFT_LEAVE:
                // Once the wheel has been swiped the way off is collect: a won prize is never thrown away.
                if (Main.FreeGiftWheelScreen is { isActiveAndEnabled: true } wheel && !wheel.CanLeave()) break;
                Main.AnalyticsManager?.LogFreeGift();
                flow?.StartState(eState.TITLE_SCREEN, false);
                break;
            case eButton.FREE_GIFT_WHEEL_BONUS_SPIN:
                Main.VideoAdsManager?.AttemptToWatchVideo(AdType.BONUS_SPIN, eState.NONE, Page.NOT_SET);
                break;
            case eButton.FREE_GIFT_WHEEL_COLLECT_REWARD:
                Main.FreeGiftWheelScreen?.CollectReward();
                break;
            default:
                return false;
        }
        return true;
    }
}
