using System.Text.RegularExpressions;
using Engine.UI;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Game.Flow;

/// <summary>
/// The free-gift link (an app link, or a tapped notification's) in the booted game: it opens the reward wheel only
/// for a gift that is ready; before that the title shows how long the gift still takes.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed partial class FreeGiftLinkTests
{
    private const string Link = "FreeGift";

    private static cButton GiftButton => BootedGame.Button(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);

    [GeneratedRegex(@"^\d\d:\d\d$")]
    private static partial Regex Countdown();

    /// <summary>A swipe of the wheel, the tap on collect, and back on the title (the first gift's notifications question answered "later").</summary>
    private static void SpinAndCollect(BootedGame game)
    {
        game.SwipeAndWaitForTheSpin();
        game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_WHEEL_COLLECT_REWARD);
        game.World.StepSeconds(1.5f);
        if (BootedGame.IsShowing(Page.ALLOW_NOTIFICATIONS_SCREEN)) game.Press(Page.ALLOW_NOTIFICATIONS_SCREEN, Action.ALLOW_NOTIFICATIONS_LATER);
        game.Settle();
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, BootedGame.Flow.m_State);
    }

    /// <summary>The title is up and the wheel is not; the gift button, on screen and greyed, reads the time left.</summary>
    private static void AssertTheTitleCountsDown()
    {
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, BootedGame.Flow.m_State);
        Assert.False(BootedGame.IsShowing(Page.FREE_GIFT_SCREEN));
        var button = GiftButton;
        var label = button.GetComponentInChildren<Text>(true)!.text;
        Assert.True(OnScreen.Seen(button));
        Assert.False(button.m_ButtonComponent!.interactable);
        Assert.Matches(Countdown(), label);
        Assert.Equal(BootedGame.Gifts.GetTimeRemainingString(), label);
    }

    [Fact]
    public void The_free_gift_link_opens_the_wheel_only_once_the_gift_is_ready_and_before_that_the_title_counts_it_down()
    {
        string? launchUrl = null;
        using var game = BootedGame.Relaunchable(device: phone => phone.Facebook.LaunchUrl = launchUrl);
        var deepLinks = Main.DeepLinkManager!;
        game.Settle();

        // A ready gift: the link at the title opens the wheel, and collecting pays.
        deepLinks.SetDeepLinkTag(Link, false);
        game.World.StepSeconds(1.5f);
        Assert.True(BootedGame.IsShowing(Page.FREE_GIFT_SCREEN));
        SpinAndCollect(game);
        int gems = BootedGame.Player.Gems;
        Assert.True(gems > 0);

        // The link twice more at the title, then a tapped notification's: nothing paid, the title counts down.
        deepLinks.SetDeepLinkTag(Link, false);
        game.World.StepSeconds(1.5f);
        AssertTheTitleCountsDown();
        deepLinks.SetDeepLinkTag(Link, false);
        game.World.StepSeconds(1.5f);
        AssertTheTitleCountsDown();
        var scheduler = Main.UserNotificationManager!;
        var phone = game.Device.Android.Notifications;
        scheduler.PlayerResponse_AllowNotifications();
        game.World.World.SetApplicationPaused(true);
        scheduler.ScheduleNotification("Gift", "Your gift is ready", 60, true, Link);
        game.World.Clock.Advance(TimeSpan.FromSeconds(61));
        phone.FireDueAlarms();
        phone.Tap(phone.Posted.Single(n => n.UserInfoTexts.GetValueOrDefault("deepLink") == Link));
        game.World.World.SetApplicationPaused(false);
        game.World.StepSeconds(1.5f);
        AssertTheTitleCountsDown();
        Assert.Equal((gems, 1), (BootedGame.Player.Gems, BootedGame.Player.GiftsReceived));

        // Launched by the link while the gift waits: the title, counting down.
        launchUrl = "velvetcomet://" + Link;
        game.SettleSaves();
        game.KillAndRelaunch();
        game.World.StepSeconds(1.5f);
        AssertTheTitleCountsDown();
        Assert.Equal((gems, 1), (BootedGame.Player.Gems, BootedGame.Player.GiftsReceived));

        // Once the wait is over, the link at the title opens the wheel, and collecting pays again.
        game.LeaveAndComeBack(TimeSpan.FromSeconds(600));
        game.Settle();
        deepLinks = Main.DeepLinkManager!;
        deepLinks.SetDeepLinkTag(Link, false);
        game.World.StepSeconds(1.5f);
        Assert.True(BootedGame.IsShowing(Page.FREE_GIFT_SCREEN));
        SpinAndCollect(game);
        Assert.Equal(2, BootedGame.Player.GiftsReceived);
        Assert.True(BootedGame.Player.Gems > gems);
    }
}
