using Device.Ads;
using Zorvane;
using B = VelvetComet.cButton.eButton;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>The no-video popup's fallback wait in the booted game, declined with the popup's OK button.</summary>
[Collection(EngineCollection.Name)]
public sealed class NoVideoPopupTests
{
    private const int Reward = 7;

    /// <summary>Seconds into a one-second wait at which OK is pressed; null: the wait is left to run out.</summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.8f, 0)]
    [InlineData(0.9f, 0)]
    [InlineData(null, Reward)]
    public void Gems_after_a_fallback_wait_declined_at_each_moment_of_the_wait(float? okAt, int paid)
    {
        using var game = BootedGame.Booted();
        var location = game.Session.Device.AdLibrary.Location("StoreFreeGems", AdKind.RewardedVideo);
        location.Fill = false;
        location.RewardValue = Reward;
        location.Fallback = """{"time": 1}""";
        game.Settle();
        int gems = Main.SaveDataPlayer!.m_iCurrency;

        Main.VideoAdsManager!.AttemptToWatchVideo(cVideoAdsManager.eAdType.STORE_FREE_COINS, cGameManager.eState.NONE, cPage.ePage.NOT_SET);
        Assert.True(Main.NoAdScreen!.IsWaiting);
        var ok = game.Find(B.NO_ADS_OK)!.Value.Button;
        if (okAt is float seconds)
        {
            game.World.StepSeconds(seconds - 1f / 60f);
            Assert.True(Main.NoAdScreen.IsWaiting);
            Assert.True(ok.m_ButtonComponent!.IsInteractable());
            game.Tap(ok);
        }
        game.World.StepSeconds(2f);
        game.Settle();

        Assert.Equal(gems + paid, Main.SaveDataPlayer!.m_iCurrency);
        Assert.False(Main.NoAdScreen.IsWaiting || Main.VideoAdsManager.IsBusy() || Main.AdFrameworkManager!.IsActive());
        Assert.Equal(cPopupManager.ePopup.NOT_SHOWN, Main.PopupManager!.m_CurrentPopup);
    }

    /// <summary>The "time" of the free-gems video's fallback offer, as the ad network's JSON writes it.</summary>
    [Theory]
    [InlineData("-100")]
    [InlineData("-1")]
    [InlineData("1e999")]
    public void A_fallback_offer_with_a_wait_below_nothing_or_past_any_count_pays_no_gems_when_the_free_gems_video_breaks_off(string time)
    {
        using var game = BootedGame.Booted();
        var ads = game.Session.Device.AdLibrary;
        var location = ads.Location("StoreFreeGems", AdKind.RewardedVideo);
        location.RewardValue = 25;
        location.Outcome = VideoOutcome.Failed;
        location.Fallback = "{\"time\": " + time + "}";
        game.Settle();
        int gems = Main.SaveDataPlayer!.m_iCurrency;

        game.Press(game.ButtonFor(B.FREE_CURRENCY_VIDEO_AD));
        Assert.Equal(AdKind.RewardedVideo, ads.Showing);
        ads.EndAdvert();
        game.Step(10);
        game.World.StepSeconds(2f);
        game.Settle();

        Assert.Equal(gems, Main.SaveDataPlayer!.m_iCurrency);
        Assert.False(Main.NoAdScreen!.IsWaiting || Main.AdFrameworkManager!.IsActive());
        // The player is told that no video is available, and the offer is reported as unusable.
        Assert.Equal(cPopupManager.ePopup.NO_AD_POPUP, Main.PopupManager!.m_CurrentPopup);
        Assert.Contains(game.World.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("fallback offer for StoreFreeGems", StringComparison.Ordinal));
    }
}
