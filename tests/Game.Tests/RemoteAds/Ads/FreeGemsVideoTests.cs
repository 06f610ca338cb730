using Device.Ads;
using Zorvane;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>The store's free-gems video in the booted game, opened by the player's taps and watched to its end.</summary>
[Collection(EngineCollection.Name)]
public sealed class FreeGemsVideoTests
{
    private const int Reward = 25;

    /// <summary>
    /// Whether the ad library reports the video's reward before it stops reporting the video on screen, or after: two
    /// whole videos in a row pay the reward once each, and nothing is left over to pay later.
    /// </summary>
    [Theory]
    [InlineData(AdRewardOrder.RewardBeforeInactive)]
    [InlineData(AdRewardOrder.InactiveBeforeReward)]
    public void Each_free_gems_video_watched_to_the_end_pays_its_gems_once_whichever_the_ad_library_reports_first(AdRewardOrder order)
    {
        using var game = BootedGame.Booted();
        game.Ads.RewardOrder = order;
        game.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.STORE_FREE_COINS), AdKind.RewardedVideo).RewardValue = Reward;
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        game.StepToTitle();
        game.Settle();
        game.Press(Page.BOTTOM_BAR_SCREEN, Action.STORE_SHIPS);
        int gems = Main.SaveDataPlayer!.m_iCurrency;

        for (int video = 1; video <= 2; video++)
        {
            game.Press(Page.TOP_BAR_SCREEN, Action.FREE_CURRENCY_VIDEO_AD);
            game.WatchVideo();
            game.Settle();

            Assert.Equal(gems + video * Reward, Main.SaveDataPlayer!.m_iCurrency);
            Assert.True(BootedGame.IsShowing(Page.STORE_SCREEN));
        }
        Assert.Empty(Main.AdFrameworkManager!.m_Rewards);
    }
}
