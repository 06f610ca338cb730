using Device.Ads;
using Engine.UI;
using Host;
using Zorvane;
using B = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>The no-video popup's fallback wait in the booted game: declined with the popup's OK button, skipped for gems, or waited out.</summary>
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

    /// <summary>
    /// The store's free-gems video (or the video of the ship <paramref name="themeVideo"/> that videos unlock) opened by
    /// taps, with the ad network offering <paramref name="offer"/> in its place: the video breaks off when the player is
    /// done with it, and the fallback's wait comes up. The player holds <paramref name="gems"/> gems.
    /// </summary>
    private static BootedGame FallbackWait(string offer, int gems, string? themeVideo = null)
    {
        var game = BootedGame.Relaunchable();
        var purpose = themeVideo is null ? cVideoAdsManager.eAdType.STORE_FREE_COINS : cVideoAdsManager.eAdType.UNLOCK_SHIP_1;
        var location = game.Ads.Location(cVideoAdsManager.GetLocation(purpose), AdKind.RewardedVideo);
        location.RewardValue = Reward;
        location.Outcome = VideoOutcome.Failed;
        location.Fallback = offer;
        game.StepToTitle();
        game.Settle();
        var run = BootedGame.Run;
        run.SpendCurrency(run.GetCurrentPickupCount(), false);
        run.AddCurrencyAndAddToSaveData(gems, true);
        game.SettleSaves();
        game.Press(Page.BOTTOM_BAR_SCREEN, B.STORE_SHIPS);
        if (themeVideo is null) game.Press(Page.TOP_BAR_SCREEN, B.FREE_CURRENCY_VIDEO_AD);
        else game.Tap(Main.StoreScreen!.m_StoreItemCards.First(c => c.sceneObject.activeSelf && c.m_BaseThemeData!.m_sID == themeVideo).m_VideoButton!);
        game.StepUntil(() => game.Ads.Showing is not null, "no video played");
        game.Ads.EndAdvert();
        game.StepUntil(() => Main.NoAdScreen!.IsWaiting, "no fallback wait");
        game.Settle();
        return game;
    }

    private static cButton Skip => BootedGame.Button(Page.NO_ADVERTS_SCREEN, B.NO_ADS_SKIP);

    private static string Description => Main.NoAdScreen!.m_DescriptionText!.text;

    private static string TimerLabel => Main.NoAdScreen!.m_TimerText!.text;

    /// <summary>What the top bar's gem counter shows.</summary>
    private static string GemCounter
    {
        get
        {
            var holder = Main.TopBar!.m_CurrencyHolder!;
            Assert.True(holder.activeInHierarchy);
            return holder.GetComponentInChildren<cCurrencyDisplay>(true)!.m_Text!.text;
        }
    }

    /// <summary>The part of the timer bar's track that its fill covers on screen.</summary>
    private static float BarShown()
    {
        var screen = Main.NoAdScreen!;
        return RectTransformUtility.ScreenRect(screen.m_TimerBarSprite!, null).width / RectTransformUtility.ScreenRect(screen.m_TimerBarMask!, null).width;
    }

    /// <summary>
    /// A skip priced at <paramref name="price"/> gems, tapped <paramref name="taps"/> times in a row by a player holding
    /// <paramref name="gems"/>: enough gems pay the price once and the reward at once; too few are told so, nothing is
    /// taken and the wait runs on to its reward. What the skip left is on the disk for the next launch (after a simulated kill).
    /// </summary>
    [Theory]
    [InlineData(10, 5, 2, 10 - 5 + Reward)]
    [InlineData(5, 5, 1, Reward)]
    [InlineData(10, 0, 1, 10 + Reward)]
    [InlineData(4, 5, 2, 4 + Reward)]
    public void A_fallback_wait_skipped_for_its_gem_price_pays_the_price_once_and_the_reward_at_once(int gems, int price, int taps, int gemsAfter)
    {
        using var game = FallbackWait("{\"time\": 10, \"cost\": " + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"currency\": \"gems\"}", gems);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Main.NoAdScreen!.m_SkipCost!.text);
        Assert.Equal(VelvetComet.TermCatalogue.UI_Video_Fallback.Default, Description);

        game.Tap(Skip);
        var point = BootedGame.Centre(Skip);
        for (int tap = 1; tap < taps; tap++) game.Tap(point);

        bool enough = gems >= price;
        Assert.Equal(!enough, Main.NoAdScreen.IsWaiting);
        // A refused skip sounds refused.
        Assert.Equal(!enough, Main.AudioManager!.IsSoundPlaying(cAudioManager.eSound.BUTTON_PRESS_NEGATIVE));
        if (!enough)
        {
            Assert.Equal(VelvetComet.TermCatalogue.UI_Video_Fallback.NotEnoughGems, Description);
            Assert.Equal(gems, BootedGame.Run.GetCurrentPickupCount());
            game.World.StepSeconds(10f);
        }
        game.Step(10);
        game.Settle();

        Assert.Equal(gemsAfter, Main.SaveDataPlayer!.m_iCurrency);
        Assert.False(Main.NoAdScreen.IsWaiting || Main.VideoAdsManager!.IsBusy() || Main.AdFrameworkManager!.IsActive());
        Assert.Equal(cPopupManager.ePopup.NOT_SHOWN, Main.PopupManager!.m_CurrentPopup);
        game.SettleSaves();
        game.CrashAndRelaunch();
        Assert.Equal(gemsAfter, Main.SaveDataPlayer!.m_iCurrency);
    }

    /// <summary>
    /// A ship's unlock video breaks off and its fallback wait is skipped for 5 of the player's 10 gems: the top bar's
    /// gem counter shows the 5 left at once (the reward is a watched video, no gems to bring the counter up to date),
    /// and the ship counts one more watched video.
    /// </summary>
    [Fact]
    public void A_skip_paid_for_a_ship_videos_wait_shows_the_gems_left_on_the_top_bar()
    {
        using var game = FallbackWait("""{"time": 10, "cost": 5, "currency": "gems"}""", 10, themeVideo: "Ship_Nova");
        int watched = Main.ThemeManager!.GetVideosWatchedForShip("Ship_Nova");
        Assert.Equal("10", GemCounter);

        game.Tap(Skip);
        game.Settle();

        Assert.Equal(("5", 5), (GemCounter, Main.SaveDataPlayer!.m_iCurrency));
        Assert.Equal(watched + 1, Main.ThemeManager.GetVideosWatchedForShip("Ship_Nova"));
        Assert.False(Main.NoAdScreen!.IsWaiting || Main.VideoAdsManager!.IsBusy());
    }

    /// <summary>
    /// A one-second fallback wait: its label shows 1 for the whole second, and 0 once the wait has run out, as the
    /// popup goes away with the reward paid, never the last second it counted.
    /// </summary>
    [Fact]
    public void The_label_of_a_one_second_fallback_wait_shows_1_until_it_runs_out_and_then_0()
    {
        using var game = FallbackWait("""{"time": 1}""", 10);
        int frames = 0;
        while (Main.NoAdScreen!.IsWaiting)
        {
            Assert.Equal("1", TimerLabel);
            game.Step();
            Assert.True(++frames <= 60, "the wait did not run out within its second");
        }

        Assert.Equal("0", TimerLabel);
        Assert.True(BootedGame.IsShowing(Page.NO_ADVERTS_SCREEN));
        game.Settle();
        Assert.Equal(10 + Reward, Main.SaveDataPlayer!.m_iCurrency);
    }

    /// <summary>
    /// A fallback offer that prices no skip (no "cost", a cost below 0, or a currency the game does not hold), with the
    /// app sent to the background and brought back halfway: no skip is offered or promised, the timer bar fills as the
    /// wait runs, and the wait pays its reward once when it runs out.
    /// </summary>
    [Theory]
    [InlineData("""{"time": 2}""")]
    [InlineData("""{"time": 2, "cost": -1, "currency": "gems"}""")]
    [InlineData("""{"time": 2, "cost": 5, "currency": "coins"}""")]
    [InlineData("""{"time": 2, "cost": 5}""")]
    public void A_fallback_wait_without_a_gem_price_offers_no_skip_and_pays_when_its_timer_bar_is_full(string offer)
    {
        using var game = FallbackWait(offer, 10);

        Assert.False(Skip.sceneObject.activeInHierarchy);
        Assert.Null(GestureDriver.TapPoint(Skip));
        Assert.Equal(VelvetComet.TermCatalogue.UI_Video_Fallback.WaitOnly, Description);
        Assert.DoesNotContain("skip", Description, StringComparison.OrdinalIgnoreCase);
        float start = BarShown();
        game.World.StepSeconds(1f);
        Assert.InRange(BarShown(), start + 0.4f, start + 0.6f);
        game.LeaveAndComeBack(TimeSpan.FromMinutes(5));
        Assert.True(Main.NoAdScreen!.IsWaiting);
        game.World.StepSeconds(0.5f);
        Assert.InRange(BarShown(), start + 0.65f, start + 0.85f);
        game.World.StepSeconds(1f);
        game.Step(10);
        game.Settle();

        Assert.Equal(10 + Reward, Main.SaveDataPlayer!.m_iCurrency);
        Assert.False(Main.NoAdScreen.IsWaiting || Main.AdFrameworkManager!.IsActive());
    }

    /// <summary>The app killed (simulated) during a fallback's wait: the next launch owes and charges nothing, and the free-gems video plays again.</summary>
    [Fact]
    public void A_launch_after_a_kill_during_a_fallback_wait_has_the_gems_of_before_and_plays_the_free_gems_video()
    {
        using var game = FallbackWait("""{"time": 10, "cost": 5, "currency": "gems"}""", 10);
        game.World.StepSeconds(2f);
        game.CrashAndRelaunch();
        var location = game.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.STORE_FREE_COINS), AdKind.RewardedVideo);
        location.RewardValue = Reward;
        game.StepToTitle();
        game.Settle();

        Assert.Equal(10, Main.SaveDataPlayer!.m_iCurrency);
        Assert.False(Main.NoAdScreen!.IsWaiting || Main.AdFrameworkManager!.IsActive());
        game.Press(Page.BOTTOM_BAR_SCREEN, B.STORE_SHIPS);
        game.Press(Page.TOP_BAR_SCREEN, B.FREE_CURRENCY_VIDEO_AD);
        game.WatchVideo();
        Assert.Equal(10 + Reward, Main.SaveDataPlayer!.m_iCurrency);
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
