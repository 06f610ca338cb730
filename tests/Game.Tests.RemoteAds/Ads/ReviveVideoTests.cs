using Device.Ads;
using Host;
using Zorvane;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>The continue page's revive video in the booted game, asked for by the player's taps.</summary>
[Collection(EngineCollection.Name)]
public sealed class ReviveVideoTests
{
    /// <summary>
    /// The revive video (with sound, so the loading page goes as it starts and the continue page stays in reach) leaves
    /// the screen and the ad library never says how it ended. While the game waits for that report the player taps the
    /// video button again: no second video starts. The game then gives up on the lost one, the run is not revived,
    /// and the next tap plays a video whose whole watch revives the run once.
    /// </summary>
    [Theory]
    [InlineData(AdRewardOrder.RewardBeforeInactive)]
    [InlineData(AdRewardOrder.InactiveBeforeReward)]
    public void A_second_tap_on_the_revive_button_while_the_video_owes_its_report_starts_no_second_video(AdRewardOrder order)
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 5, highScore: 1);
        BootedGame.Run.m_Configuration!.m_iRetriesPerRun = 2;
        player.Ads.RewardOrder = order;
        var location = player.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME), AdKind.RewardedVideo);
        location.HasAudio = true;
        location.Outcome = VideoOutcome.NeverReported;
        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        player.Die();

        player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_WATCH_AD);
        world.Step(30);
        player.Ads.EndAdvert();
        player.Step(5);
        var button = BootedGame.Button(Page.CONTINUE_SCREEN, Action.CONTINUE_WATCH_AD);
        Assert.True(Main.VideoAdsManager!.m_ViewAttempted);
        Assert.NotNull(GestureDriver.TapPoint(button));
        player.Tap(button);

        Assert.Null(player.Ads.Showing);
        Assert.Equal(1, location.Shown);
        player.StepUntil(() => !Main.VideoAdsManager.m_ViewAttempted, "the game did not give up on the lost video");
        Assert.Equal(RunState.Dead, BootedGame.Run.GetState());
        Assert.True(BootedGame.IsShowing(Page.CONTINUE_SCREEN));

        location.Outcome = VideoOutcome.Completed;
        player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_WATCH_AD);
        player.WatchVideo();
        Assert.Equal(RunState.Gameplay, BootedGame.Run.GetState());
        Assert.Equal(1, BootedGame.Run.m_iDeathThisRun);
        Assert.Equal(2, location.Shown);
    }

    /// <summary>
    /// An ad library that keys each reward by the plain currency, and a revive video whose report never comes: the run
    /// is not revived, and the results' double-gems video, watched right after, still doubles the run's gems, for its
    /// report under its own currency cannot be the lost revive's.
    /// </summary>
    [Theory]
    [InlineData(AdRewardOrder.RewardBeforeInactive)]
    [InlineData(AdRewardOrder.InactiveBeforeReward)]
    public void After_a_lost_revive_report_the_double_gems_video_pays_from_a_library_that_keys_rewards_by_the_plain_currency(AdRewardOrder order)
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 10, highScore: 1);
        player.Ads.RewardOrder = order;
        player.Ads.KeysRewardsByCurrencyName = true;
        player.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME), AdKind.RewardedVideo).Outcome = VideoOutcome.NeverReported;
        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        BootedGame.Run.AddCurrency(25);
        player.Die();

        player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_WATCH_AD);
        player.WatchVideo();
        Assert.Equal(RunState.Dead, BootedGame.Run.GetState());
        player.StepUntilClosingAdverts(() => BootedGame.IsShowing(Page.RESULTS_SCREEN) && !player.Pages.IsTransitioning() && Main.ResultScreen!.m_InputBlocker is { activeSelf: false }, "no results");
        int gems = Main.SaveDataPlayer!.m_iCurrency;

        player.Press(Page.RESULTS_SCREEN, Action.RESULTS_DOUBLE_CURRENCY);
        player.WatchVideo();
        player.Settle();
        Assert.Equal(gems + 25, Main.SaveDataPlayer!.m_iCurrency);
        Assert.Empty(Main.AdFrameworkManager!.m_Rewards);
    }
}
