/*
 * Drives the free gift wheel through its states in the booted game: an inner spin wins a prize, a
 * bonus video may open an outer spin that multiplies it, and collecting pays it once. Some tests
 * set the state directly to check what each state shows or permits, while others swipe, watch
 * videos and step frames as a player would. Wheel, player record and managers are reached through
 * statics, so each test starts its own game and disposes it at the end. The adverts' fill and
 * reward values are set before the step that depends on them.
 */
using Device.Ads;
using Zorvane;
using static VelvetComet.cFreeGiftWheelScreen;

namespace Game.Tests.Meta.Wheel;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the running
/// game is reached through statics such as Main.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RewardWheelTests
{
    private const string BonusLocation = "FreeGiftMultiplier";
    private const string DoubleRewardLocation = "ResultsDoubleReward";

    /// <summary>The states in the order a showing with a bonus spin passes them.</summary>
    private static readonly eState[] s_Path =
        [eState.Fresh, eState.SpinningInnerCircle, eState.PostInnerCircleSpin, eState.WaitingForSecondSpin, eState.SpinningOuterCircle, eState.PostOuterCircleSpin, eState.End];

    /// <summary>
    /// What shows after entering a state along the path: bonus button, collect button, OK button, tip, hand, inner gold,
    /// outer gold; and the inner and outer spins counted by then.
    /// </summary>
    [Theory]
    [InlineData(eState.Fresh, "-- -- ok tip hand -- --", 0, 0)]
    [InlineData(eState.SpinningInnerCircle, "-- -- -- -- -- -- --", 0, 0)]
    [InlineData(eState.PostInnerCircleSpin, "bonus collect -- -- -- gold --", 1, 0)]
    [InlineData(eState.WaitingForSecondSpin, "-- -- -- tip hand gold --", 1, 0)]
    [InlineData(eState.SpinningOuterCircle, "-- -- -- -- -- gold --", 1, 0)]
    [InlineData(eState.PostOuterCircleSpin, "-- collect -- -- -- gold gold", 1, 1)]
    [InlineData(eState.End, "-- -- -- -- -- gold gold", 1, 1)]
    public void Each_state_shows_its_buttons_tip_hand_and_highlights_on_entry_and_counts_the_spins_that_stopped(eState state, string shown, int inner, int outer)
    {
        using var game = BootedGame.Relaunchable();
        // The bonus button depends on this location having a video, so without the fill the row
        // that expects "bonus" could not hold.
        game.Ads.Location(DoubleRewardLocation, AdKind.RewardedVideo).Fill = true;
        game.OpenWheel();
        var wheel = BootedGame.Wheel;
        // The + 1 makes the slice include the target state: PostInnerCircleSpin has index 2, so
        // Fresh, SpinningInnerCircle and PostInnerCircleSpin are entered in turn. Walking the
        // whole path lets the highlights and spin counts build up as in play.
        foreach (var step in s_Path[..(Array.IndexOf(s_Path, state) + 1)]) wheel.SetState(step);

        static string On(bool active, string name) => active ? name : "--";
        // A hidden item still fills its place with "--", so the string has seven entries in a
        // fixed order and a mismatch shows which item differs.
        Assert.Equal(shown, string.Join(' ',
            On(wheel.m_BonusSpinButton!.activeSelf, "bonus"), On(wheel.m_CollectButton!.activeSelf, "collect"), On(wheel.m_LeaveButton!.activeSelf, "ok"),
            On(wheel.m_BottomTipText!.sceneObject.activeSelf, "tip"), On(wheel.m_SwipeHand!.activeSelf, "hand"),
            On(wheel.m_InnerRingGoldHighlightImage!.sceneObject.activeSelf, "gold"), On(wheel.m_OuterRingGoldHighlightImage!.sceneObject.activeSelf, "gold")));
        Assert.Equal((inner, outer), (BootedGame.Player.InnerSpins, BootedGame.Player.OuterSpins));
    }

    /// <summary>
    /// Each row puts the wheel in one state and calls both handlers, proving that a late or
    /// repeated call outside the permitted states changes nothing.
    /// </summary>
    [Theory]
    [InlineData(eState.Fresh)]
    [InlineData(eState.SpinningInnerCircle)]
    [InlineData(eState.PostInnerCircleSpin)]
    [InlineData(eState.WaitingForSecondSpin)]
    [InlineData(eState.SpinningOuterCircle)]
    [InlineData(eState.PostOuterCircleSpin)]
    [InlineData(eState.End)]
    public void A_bonus_reward_opens_the_second_spin_only_after_the_inner_prize_and_collect_pays_only_after_a_prize(eState state)
    {
        using var game = BootedGame.Relaunchable();
        game.OpenWheel();
        var wheel = BootedGame.Wheel;

        // The field is written directly instead of through SetState, so no entry effects run and
        // only the handler's own check of the state is tested.
        wheel.m_eState = state;
        wheel.OnWatchedBonusSpinAd();
        Assert.Equal(state == eState.PostInnerCircleSpin ? eState.WaitingForSecondSpin : state, wheel.m_eState);

        // The state is put back because the bonus call may have moved it: from PostInnerCircleSpin
        // it went on to WaitingForSecondSpin, where collecting pays nothing.
        wheel.m_eState = state;
        wheel.CollectReward();
        bool pays = state is eState.PostInnerCircleSpin or eState.PostOuterCircleSpin;
        Assert.Equal(pays ? 1 : 0, BootedGame.Player.GiftsReceived);
        Assert.Equal(pays ? eState.End : state, wheel.m_eState);
    }

    /// <summary>
    /// The bonus spin is offered when a rewarded video can show at the double-reward location, whatever the bonus
    /// spin's own location could show; a tap on it asks for the bonus spin's video at that own location, never at the
    /// double-reward one: watched there, it opens the second spin; with nothing there, the no-video popup comes and
    /// the inner prize waits to be collected.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void The_bonus_button_is_offered_when_the_double_reward_location_has_a_video_and_plays_the_bonus_spins_own(bool doubleFills, bool bonusFills, bool offered)
    {
        using var game = BootedGame.Relaunchable();
        var bonus = game.Ads.Location(BonusLocation, AdKind.RewardedVideo);
        bonus.Fill = bonusFills;
        bonus.RewardValue = 1;
        var doubleReward = game.Ads.Location(DoubleRewardLocation, AdKind.RewardedVideo);
        doubleReward.Fill = doubleFills;
        doubleReward.RewardValue = 1;
        game.OpenWheel();

        game.SwipeAndWaitForTheSpin();

        var wheel = BootedGame.Wheel;
        var button = BootedGame.Button(cPage.ePage.FREE_GIFT_SCREEN, cButton.eButton.FREE_GIFT_WHEEL_BONUS_SPIN);
        Assert.Equal(eState.PostInnerCircleSpin, wheel.m_eState);
        Assert.Equal(offered, wheel.m_BonusSpinButton!.activeSelf);
        Assert.Equal(offered, Host.GestureDriver.TapPoint(button) is not null);
        // In the row false, true the bonus spin's own location could play a video, yet the button
        // is hidden and has no tap point, so nothing is left to press.
        if (!offered) return;

        game.Press(cPage.ePage.FREE_GIFT_SCREEN, cButton.eButton.FREE_GIFT_WHEEL_BONUS_SPIN);
        Assert.Equal(0, doubleReward.Shown);
        if (bonusFills)
        {
            Assert.Equal(BonusLocation, game.Ads.ShowingLocation?.Name);
            game.WatchVideo();
            Assert.Equal(eState.WaitingForSecondSpin, wheel.m_eState);
        }
        else
        {
            // In the row true, false the request reaches the bonus location, which counts it as
            // skipped and not as shown.
            Assert.Equal((0, 1), (bonus.Shown, bonus.Skipped));
            Assert.True(BootedGame.IsShowing(cPage.ePage.NO_ADVERTS_SCREEN));
            Assert.Equal(eState.PostInnerCircleSpin, wheel.m_eState);
        }
    }

    /// <summary>
    /// Follows the prize from 25 after the inner spin to 50 after the outer one, whose segment
    /// doubles it here. The gems must stay unchanged until the prize is collected.
    /// </summary>
    [Fact]
    public void A_watched_bonus_video_lets_the_outer_ring_multiply_the_prize_and_each_spin_counts_as_its_ring_stops()
    {
        using var game = BootedGame.Relaunchable();
        game.Ads.Location(BonusLocation, AdKind.RewardedVideo).RewardValue = 1;
        // As after a run: the ship was the touch receiver when the wheel opened.
        Main.InputManager!.RegisterInputReceiver(Main.Player!, true);
        game.OpenWheel();
        Assert.Same(BootedGame.Wheel, Main.InputManager.m_InputReceiver);
        // Read before the first spin, so the later checks measure only what this wheel pays.
        int gems = BootedGame.Player.Gems;
        game.SwipeAndWaitForTheSpin();
        Assert.Equal(25, BootedGame.Wheel.m_iRewardAmount);
        Assert.Equal((1, 0), (BootedGame.Player.InnerSpins, BootedGame.Player.OuterSpins));

        // The video is requested from the manager directly, so this test does not depend on the
        // bonus button being offered.
        Main.VideoAdsManager!.AttemptToWatchVideo(cVideoAdsManager.eAdType.BONUS_SPIN, cGameManager.eState.NONE, cPage.ePage.NOT_SET);
        game.World.Step(2);
        Assert.Equal(BonusLocation, game.Ads.ShowingLocation?.Name);
        game.Ads.EndAdvert();
        // Waits at most 60 frames for the manager to finish, so a video that never ends fails a
        // check below instead of hanging the test.
        for (int i = 0; i < 60 && Main.VideoAdsManager.IsBusy(); i++) game.World.Step();
        Assert.Equal(eState.WaitingForSecondSpin, BootedGame.Wheel.m_eState);

        game.SwipeAndWaitForTheSpin();
        Assert.Equal((eState.PostOuterCircleSpin, 50), (BootedGame.Wheel.m_eState, BootedGame.Wheel.m_iRewardAmount));
        // Both spins are already counted although nothing is collected yet: counting belongs to
        // the ring stopping, payment to collecting.
        Assert.Equal((gems, 1, 1), (BootedGame.Player.Gems, BootedGame.Player.InnerSpins, BootedGame.Player.OuterSpins));

        BootedGame.Wheel.CollectReward();
        Assert.Equal((gems + 50, 1, 1, 1), (BootedGame.Player.Gems, BootedGame.Player.InnerSpins, BootedGame.Player.OuterSpins, BootedGame.Player.GiftsReceived));
        game.World.StepSeconds(1.2f);
        // Back on the title, where the first collected gift has the notifications popup ask for the permission.
        Assert.True(Main.UIManager!.TryGetPage(cPage.ePage.TITLE_SCREEN)!.IsPageActive());
        Assert.Equal(cGameManager.eState.SHOWING_POPUP, Main.GameManager!.m_State);
        game.World.StepSeconds(1f);
        // Opening the wheel took the touch input from the ship; once the wheel has closed, the
        // ship must be the receiver again.
        Assert.Same(Main.Player, Main.InputManager.m_InputReceiver);
    }

    [Fact]
    public void A_failed_bonus_video_request_gives_the_wheels_buttons_back()
    {
        using var game = BootedGame.Relaunchable();
        game.Ads.VideosFill = false;
        game.OpenWheel();
        var page = Main.UIManager!.TryGetPage(cPage.ePage.FREE_GIFT_SCREEN)!;
        // Disabling the buttons first gives the check its meaning: they can only be interactable
        // afterwards if the failed request enabled them. No frame is stepped in between, so this
        // must happen within the call itself.
        page.SetButtonsInteractable(false);

        Main.VideoAdsManager!.AttemptToWatchVideo(cVideoAdsManager.eAdType.BONUS_SPIN, cGameManager.eState.NONE, cPage.ePage.NOT_SET);

        Assert.All(page.m_ButtonComponents, b => Assert.True(b.interactable));
    }

    /// <summary>
    /// Covers three spins in a row: the script's 40, then 100 after a relaunch, then a spin beyond
    /// the two entries that falls back to the segment chosen in advance.
    /// </summary>
    [Fact]
    public void Scripted_results_are_used_up_one_per_stopped_spin_across_a_kill_after_collect_then_the_pre_rolled_segment_pays()
    {
        using var game = BootedGame.Relaunchable();
        int gems = BootedGame.Player.Gems;
        Main.GameConfig!.m_iRequiredScoresOnInnerWheel = [40, 100];
        game.OpenWheel();
        game.SwipeAndWaitForTheSpin();
        Assert.Equal(40, BootedGame.Wheel.m_iRewardAmount);
        BootedGame.Wheel.CollectReward();
        // The second call finds the wheel already in End, so it must pay nothing; the relaunched
        // game therefore shows 40 more gems and one gift, not 80 and two.
        BootedGame.Wheel.CollectReward();
        // The saves must reach the disk before the kill, or the relaunched game could not know of
        // the payment and the used entry.
        game.SettleSaves();

        // Killed (simulated) right after collect: paid once, and the next spin takes the next scripted entry.
        game.KillAndRelaunch();
        Assert.Equal((gems + 40, 1, 1), (BootedGame.Player.Gems, BootedGame.Player.InnerSpins, BootedGame.Player.GiftsReceived));
        // The same full list is set again, yet the next spin must give 100 and not 40, so the
        // place in the script has to come from the saved progress and not from the list.
        Main.GameConfig!.m_iRequiredScoresOnInnerWheel = [40, 100];
        game.OpenWheel();
        game.SwipeAndWaitForTheSpin();
        Assert.Equal(100, BootedGame.Wheel.m_iRewardAmount);
        BootedGame.Wheel.CollectReward();

        // Past the script the pre-rolled segment pays.
        game.World.StepSeconds(2.5f);
        game.OpenWheel();
        // The index is read before the swipe to show that the segment was settled beforehand and
        // that the spin lands on it.
        int preRolled = BootedGame.Wheel.m_iInnerRewardIndex;
        game.SwipeAndWaitForTheSpin();
        Assert.Equal(BootedGame.Wheel.m_InnerWheel!.m_GiftsData!.GetItem(preRolled).m_ItemAmount, BootedGame.Wheel.m_iRewardAmount);
    }
}
