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

    public static TheoryData<string, VideoOutcome, VideoOutcome, int> LateOutcomes() => new()
    {
        // row, how the first video ends (its message comes only while the second plays), how the second ends, the
        // gems the second pays
        { "a late reward, the next video closed early", VideoOutcome.Completed, VideoOutcome.ClosedEarly, 0 },
        { "a late error, the next video watched whole", VideoOutcome.BareError, VideoOutcome.Completed, Reward },
    };

    /// <summary>
    /// The ad library stops reporting the first video before it reports how it ended, and sends that report only
    /// once the next video plays: the first pays nothing, and the next pays for itself alone, whatever the late
    /// report says.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateOutcomes))]
    public void A_late_report_of_one_free_gems_video_does_not_change_what_the_next_one_pays(string row, VideoOutcome first, VideoOutcome second, int paid)
    {
        using var game = BootedGame.Booted();
        game.Ads.RewardOrder = AdRewardOrder.InactiveBeforeReward;
        var location = game.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.STORE_FREE_COINS), AdKind.RewardedVideo);
        location.RewardValue = Reward;
        location.ErrorCode = 3;
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        game.StepToTitle();
        game.Settle();
        game.Press(Page.BOTTOM_BAR_SCREEN, Action.STORE_SHIPS);
        int gems = Main.SaveDataPlayer!.m_iCurrency;

        location.Outcome = first;
        game.Ads.HoldVideoOutcomes = true;
        game.Press(Page.TOP_BAR_SCREEN, Action.FREE_CURRENCY_VIDEO_AD);
        game.WatchVideo();
        game.Settle();
        Assert.Equal(gems, Main.SaveDataPlayer!.m_iCurrency);
        Assert.Equal(1, game.Ads.HeldVideoOutcomes);

        game.Ads.HoldVideoOutcomes = false;
        location.Outcome = second;
        game.Press(Page.TOP_BAR_SCREEN, Action.FREE_CURRENCY_VIDEO_AD);
        Assert.Equal(AdKind.RewardedVideo, game.Ads.Showing);
        int heard = RewardMessagesHeard(game);
        game.Ads.ReleaseVideoOutcomes();
        game.StepUntil(() => RewardMessagesHeard(game) > heard, "the first video's late report did not arrive");
        game.WatchVideo();
        game.Settle();

        Assert.Equal(gems + paid, Main.SaveDataPlayer!.m_iCurrency);
        Assert.True(BootedGame.IsShowing(Page.STORE_SCREEN), row);
        Assert.Empty(Main.AdFrameworkManager!.m_Rewards);
    }

    private static int RewardMessagesHeard(BootedGame game) => game.World.Log.Entries.Count(e => e.Message.StartsWith("AdFramework - reward given callback", StringComparison.Ordinal));
}
