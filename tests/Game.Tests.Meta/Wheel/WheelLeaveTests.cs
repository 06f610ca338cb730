using Host;
using static VelvetComet.cFreeGiftWheelScreen;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Meta.Wheel;

/// <summary>
/// The ways off the reward wheel: its OK button (and the back key) before the first swipe, and only collect once a
/// spin has started; and the spins counted as each ring stops, whatever happens to the app before collect.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WheelLeaveTests
{
    private static cButton Leave => BootedGame.Button(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_LEAVE);

    /// <summary>The title's free-gift button onto the wheel, once the title takes presses, and the intro spins.</summary>
    private static void OpenByTheTitleButton(BootedGame game)
    {
        var gift = BootedGame.Button(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);
        game.StepUntil(() => gift.m_ButtonComponent!.interactable && !game.Pages.IsTransitioning(), "the gift button is greyed");
        game.Press(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);
        game.World.StepSeconds(1.5f);
        Assert.Equal(eState.Fresh, BootedGame.Wheel.m_eState);
    }

    /// <summary>A tap where the OK button stands, or the back key.</summary>
    private static void TryToLeave(BootedGame game, string how, System.Numerics.Vector2 okButton)
    {
        if (how == "OK") game.Tap(okButton);
        else game.Back();
        game.World.StepSeconds(0.5f);
    }

    [Theory]
    [InlineData("OK", false)]
    [InlineData("OK", true)]
    [InlineData("back key", false)]
    [InlineData("back key", true)]
    public void Once_the_wheel_spins_neither_OK_nor_the_back_key_leaves_it_and_collect_pays_the_prize_once(string how, bool afterTheStop)
    {
        using var game = BootedGame.Relaunchable();
        int gems = BootedGame.Player.Gems;
        OpenByTheTitleButton(game);
        // Before the first swipe the OK button is on screen for a tap.
        var okButton = GestureDriver.TapPoint(Leave);
        Assert.NotNull(okButton);

        game.Swipe();
        if (afterTheStop) game.World.StepSeconds(3.5f);
        TryToLeave(game, how, okButton.Value);
        Assert.Equal(cGameManager.eState.FREE_GIFT, BootedGame.Flow.m_State);
        Assert.True(BootedGame.IsShowing(Page.FREE_GIFT_SCREEN));
        Assert.Null(GestureDriver.TapPoint(Leave));

        // The prize shows and waits for collect, whatever else is pressed.
        game.World.StepSeconds(3.5f);
        Assert.Equal(eState.PostInnerCircleSpin, BootedGame.Wheel.m_eState);
        TryToLeave(game, how == "OK" ? "back key" : "OK", okButton.Value);
        Assert.Equal((cGameManager.eState.FREE_GIFT, gems, 0), (BootedGame.Flow.m_State, BootedGame.Player.Gems, BootedGame.Player.GiftsReceived));
        int prize = BootedGame.Wheel.m_iRewardAmount;
        Assert.True(prize > 0);

        game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_WHEEL_COLLECT_REWARD);
        TryToLeave(game, how, okButton.Value);
        game.World.StepSeconds(1.5f);
        Assert.False(BootedGame.IsShowing(Page.FREE_GIFT_SCREEN));
        Assert.Equal((gems + prize, 1, 1), (BootedGame.Player.Gems, BootedGame.Player.GiftsReceived, BootedGame.Player.InnerSpins));
    }

    /// <summary>The controls of every page on screen that a tap at their middle reaches, by name.</summary>
    private static List<string> Reachable(BootedGame game) =>
        game.Pages.m_PageList.Where(page => page.IsPageActive())
            .SelectMany(page => page.GetComponentsInChildren<Engine.UI.Button>())
            .Where(button => GestureDriver.TapPoint(button) is not null)
            .Select(button => button.sceneObject.name).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Once_the_wheel_spins_the_only_buttons_a_tap_reaches_are_collect_and_the_bonus_spin()
    {
        using var game = BootedGame.Relaunchable();
        game.Ads.Location("FreeGiftMultiplier", Device.Ads.AdKind.RewardedVideo).RewardValue = 1;
        // The bonus spin is offered where the double-reward location has a video, and plays at its own.
        game.Ads.Location("ResultsDoubleReward", Device.Ads.AdKind.RewardedVideo);
        OpenByTheTitleButton(game);
        Assert.Equal(["LeaveButton"], Reachable(game));

        game.Swipe();
        Assert.Empty(Reachable(game));
        game.World.StepSeconds(3.5f);
        Assert.Equal(["BonusSpinButton", "CollectButton"], Reachable(game));
        // The leave action refuses too, whatever carries it (a second finger in the swipe's frame).
        Leave.ButtonPressed();
        game.Step();
        Assert.Equal(cGameManager.eState.FREE_GIFT, BootedGame.Flow.m_State);

        // The bonus spin: nothing to tap while the outer ring waits for its swipe and while it turns, then collect.
        game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_WHEEL_BONUS_SPIN);
        game.WatchVideo();
        Assert.Equal(eState.WaitingForSecondSpin, BootedGame.Wheel.m_eState);
        Assert.Empty(Reachable(game));
        game.Swipe();
        Assert.Equal(eState.SpinningOuterCircle, BootedGame.Wheel.m_eState);
        Assert.Empty(Reachable(game));
        game.World.StepSeconds(3.5f);
        Assert.Equal(["CollectButton"], Reachable(game));
    }

    /// <summary>
    /// A later visit starts fresh: the OK button that the last visit's spin took away is back, the only button a tap
    /// reaches, and a tap on it leaves the wheel with nothing paid and the gift still to take.
    /// </summary>
    [Fact]
    public void A_later_visit_offers_the_OK_button_again_and_it_leaves_the_wheel_with_nothing_paid()
    {
        using var game = BootedGame.Relaunchable();
        OpenByTheTitleButton(game);
        game.SwipeAndWaitForTheSpin();
        game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_WHEEL_COLLECT_REWARD);
        game.StepUntil(() => BootedGame.IsShowing(Page.TITLE_SCREEN) && !game.Pages.IsTransitioning(), "the wheel did not close");
        // A day later the next gift is ready; the title may first ask for the notifications permission: not now.
        game.LeaveAndComeBack(TimeSpan.FromDays(1));
        game.World.StepSeconds(1f);
        if (BootedGame.IsShowing(Page.ALLOW_NOTIFICATIONS_SCREEN)) game.Press(Page.ALLOW_NOTIFICATIONS_SCREEN, Action.ALLOW_NOTIFICATIONS_LATER);
        int gems = BootedGame.Player.Gems;

        OpenByTheTitleButton(game);
        Assert.Equal(["LeaveButton"], Reachable(game));
        game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_LEAVE);
        game.StepUntil(() => BootedGame.IsShowing(Page.TITLE_SCREEN) && !game.Pages.IsTransitioning(), "OK did not leave the wheel");

        Assert.False(BootedGame.IsShowing(Page.FREE_GIFT_SCREEN));
        Assert.Equal((gems, 1, 1), (BootedGame.Player.Gems, BootedGame.Player.GiftsReceived, BootedGame.Player.InnerSpins));
        Assert.True(BootedGame.Button(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER).m_ButtonComponent!.interactable);
    }

    [Fact]
    public void The_inner_spin_counts_when_the_wheel_stops_and_a_relaunch_before_collect_keeps_it_with_nothing_paid()
    {
        using var game = BootedGame.Relaunchable();
        int gems = BootedGame.Player.Gems;
        Main.GameConfig!.m_iRequiredScoresOnInnerWheel = [40, 100];
        OpenByTheTitleButton(game);

        // Killed (simulated) while the wheel turns: no spin was made, and the same scripted prize comes again.
        game.Swipe();
        game.World.StepSeconds(1f);
        Assert.Equal(eState.SpinningInnerCircle, BootedGame.Wheel.m_eState);
        Assert.Equal(0, BootedGame.Player.InnerSpins);
        game.CrashAndRelaunch();
        Assert.Equal(0, BootedGame.Player.InnerSpins);
        Main.GameConfig!.m_iRequiredScoresOnInnerWheel = [40, 100];
        OpenByTheTitleButton(game);
        game.SwipeAndWaitForTheSpin();
        Assert.Equal(40, BootedGame.Wheel.m_iRewardAmount);
        Assert.Equal(1, BootedGame.Player.InnerSpins);

        // The phone dies (simulated) before collect: the spin stays counted, nothing is paid, and the gift is still to collect.
        game.SettleSaves();
        game.CrashAndRelaunch();
        Assert.Equal((1, 0, gems), (BootedGame.Player.InnerSpins, BootedGame.Player.GiftsReceived, BootedGame.Player.Gems));
        Main.GameConfig!.m_iRequiredScoresOnInnerWheel = [40, 100];
        OpenByTheTitleButton(game);
        game.SwipeAndWaitForTheSpin();
        Assert.Equal(100, BootedGame.Wheel.m_iRewardAmount);
        game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_WHEEL_COLLECT_REWARD);
        Assert.Equal((2, 1, gems + 100), (BootedGame.Player.InnerSpins, BootedGame.Player.GiftsReceived, BootedGame.Player.Gems));
    }
}
