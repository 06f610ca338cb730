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

    /// <summary>Seconds a short rewarded video plays when it is watched whole.</summary>
    private const float WholeVideoSeconds = 15f;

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

    /// <summary>
    /// The booted game at the store, with the free-gems video paying <see cref="Reward"/> (error code 3 when it breaks
    /// off) and the ad library reporting in <paramref name="order"/>; <paramref name="gems"/> the player's gems.
    /// </summary>
    private static BootedGame AtTheStore(AdRewardOrder order, out AdLocation location, out int gems)
    {
        var game = BootedGame.Booted();
        game.Ads.RewardOrder = order;
        location = game.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.STORE_FREE_COINS), AdKind.RewardedVideo);
        location.RewardValue = Reward;
        location.ErrorCode = 3;
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        game.StepToTitle();
        game.Settle();
        game.Press(Page.BOTTOM_BAR_SCREEN, Action.STORE_SHIPS);
        gems = Main.SaveDataPlayer!.m_iCurrency;
        return game;
    }

    public static TheoryData<string, VideoOutcome, VideoOutcome, bool, float, AdRewardOrder, int> LateOutcomes()
    {
        // row, how the first video ends (its message comes only once the second plays), how the second ends, the first's
        // message comes only after the second has reported, the seconds the second plays before the first's message
        // comes, the order in which the library reports the second, the gems the second pays
        var rows = new TheoryData<string, VideoOutcome, VideoOutcome, bool, float, AdRewardOrder, int>();
        foreach (var order in Enum.GetValues<AdRewardOrder>())
        {
            rows.Add("a late reward, the next video closed early", VideoOutcome.Completed, VideoOutcome.ClosedEarly, false, 0f, order, 0);
            rows.Add("a late reward long into the next video, closed early", VideoOutcome.Completed, VideoOutcome.ClosedEarly, false, WholeVideoSeconds, order, 0);
            rows.Add("a late error, the next video watched whole", VideoOutcome.BareError, VideoOutcome.Completed, false, 0f, order, Reward);
            rows.Add("a late reward after the next video, watched whole, has reported", VideoOutcome.Completed, VideoOutcome.Completed, true, 0f, order, Reward);
        }
        return rows;
    }

    /// <summary>
    /// The ad library stops reporting the first video before it reports how it ended, and sends that report only
    /// once the next video plays, or even after the next one has reported: the first pays nothing, and the next pays
    /// for itself alone, whatever the late report says.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateOutcomes))]
    public void A_late_report_of_one_free_gems_video_does_not_change_what_the_next_one_pays(
        string row, VideoOutcome first, VideoOutcome second, bool afterTheSecond, float intoTheSecond, AdRewardOrder order, int paid)
    {
        // Only a library that drops the active flag first can report a video after the game has given up on it.
        using var game = AtTheStore(AdRewardOrder.InactiveBeforeReward, out var location, out int gems);

        location.Outcome = first;
        game.Ads.HoldVideoOutcomes = true;
        game.Press(Page.TOP_BAR_SCREEN, Action.FREE_CURRENCY_VIDEO_AD);
        game.WatchVideo();
        game.Settle();
        Assert.Equal(gems, Main.SaveDataPlayer!.m_iCurrency);
        Assert.Equal(1, game.Ads.HeldVideoOutcomes);

        game.Ads.HoldVideoOutcomes = false;
        game.Ads.RewardOrder = order;
        location.Outcome = second;
        game.Press(Page.TOP_BAR_SCREEN, Action.FREE_CURRENCY_VIDEO_AD);
        Assert.Equal(AdKind.RewardedVideo, game.Ads.Showing);
        if (afterTheSecond) game.WatchVideo();
        game.World.StepSeconds(intoTheSecond);
        int heard = RewardMessagesHeard(game);
        game.Ads.ReleaseVideoOutcomes();
        game.StepUntil(() => RewardMessagesHeard(game) > heard, "the first video's late report did not arrive");
        if (!afterTheSecond) game.WatchVideo();
        game.Settle();

        Assert.Equal(gems + paid, Main.SaveDataPlayer!.m_iCurrency);
        Assert.True(BootedGame.IsShowing(Page.STORE_SCREEN), row);
        Assert.Empty(Main.AdFrameworkManager!.m_Rewards);
    }

    /// <summary>
    /// The ad library takes the first video off the screen and never says how it ended: the game gives up on it after
    /// its wait and pays nothing, and every video watched whole after it pays its gems once, as if the lost one had
    /// never been.
    /// </summary>
    [Theory]
    [InlineData(AdRewardOrder.RewardBeforeInactive)]
    [InlineData(AdRewardOrder.InactiveBeforeReward)]
    public void A_free_gems_video_that_never_reports_pays_nothing_and_each_one_watched_whole_after_it_pays_once(AdRewardOrder order)
    {
        using var game = AtTheStore(order, out var location, out int gems);
        location.Outcome = VideoOutcome.NeverReported;
        game.Press(Page.TOP_BAR_SCREEN, Action.FREE_CURRENCY_VIDEO_AD);
        game.World.Step(30);
        game.Ads.EndAdvert();
        Assert.Null(game.Ads.Showing);

        game.StepUntil(() => !Main.VideoAdsManager!.m_ViewAttempted, "the game did not give up on the lost video");
        game.Settle();
        Assert.Equal(gems, Main.SaveDataPlayer!.m_iCurrency);
        Assert.True(game.World.Log.Contains(LogType.Warning, "[cVideoAdsManager] The video at StoreFreeGems sent no outcome; it counts as not completed."));
        Assert.True(BootedGame.IsShowing(Page.STORE_SCREEN));

        location.Outcome = VideoOutcome.Completed;
        for (int video = 1; video <= 2; video++)
        {
            game.Press(Page.TOP_BAR_SCREEN, Action.FREE_CURRENCY_VIDEO_AD);
            game.WatchVideo();
            game.Settle();
            Assert.Equal(gems + video * Reward, Main.SaveDataPlayer!.m_iCurrency);
        }
        Assert.Empty(Main.AdFrameworkManager!.m_Rewards);
    }

    /// <summary>
    /// An ad library that keys each reward by the plain currency, not by the currency text the game passed with the
    /// video, and a free-gems video whose report never comes: that video pays nothing, and each video watched whole
    /// after it pays its gems once.
    /// </summary>
    [Theory]
    [InlineData(AdRewardOrder.RewardBeforeInactive)]
    [InlineData(AdRewardOrder.InactiveBeforeReward)]
    public void After_a_lost_report_each_whole_video_pays_once_from_a_library_that_keys_rewards_by_the_plain_currency(AdRewardOrder order)
    {
        using var game = AtTheStore(order, out var location, out int gems);
        game.Ads.KeysRewardsByCurrencyName = true;
        location.Outcome = VideoOutcome.NeverReported;
        game.Press(Page.TOP_BAR_SCREEN, Action.FREE_CURRENCY_VIDEO_AD);
        WatchWhole(game);
        Assert.Equal(gems, Main.SaveDataPlayer!.m_iCurrency);

        location.Outcome = VideoOutcome.Completed;
        for (int video = 1; video <= 3; video++)
        {
            game.Press(Page.TOP_BAR_SCREEN, Action.FREE_CURRENCY_VIDEO_AD);
            WatchWhole(game);
            Assert.Equal(gems + video * Reward, Main.SaveDataPlayer!.m_iCurrency);
            Assert.True(BootedGame.IsShowing(Page.STORE_SCREEN));
        }
        Assert.Equal(3, game.World.Log.Entries.Count(e => e.Message == "AdFramework - reward given callback - message: {\"StoreFreeGems\":25,\"error\":0}"));
        Assert.Empty(Main.AdFrameworkManager!.m_Rewards);
    }

    /// <summary>The video on screen played for as long as a short video lasts and ended, and the game done with it.</summary>
    private static void WatchWhole(BootedGame game)
    {
        Assert.Equal(AdKind.RewardedVideo, game.Ads.Showing);
        game.World.StepSeconds(WholeVideoSeconds);
        game.Ads.EndAdvert();
        game.StepUntil(() => game.Ads.Showing is null && !Main.VideoAdsManager!.m_ViewAttempted, "the video did not end");
        game.Settle();
    }

    private static int RewardMessagesHeard(BootedGame game) => game.World.Log.Entries.Count(e => e.Message.StartsWith("AdFramework - reward given callback", StringComparison.Ordinal));
}
