using System.Numerics;
using Host;
using Zorvane;
using B = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Engagement.Notifications;

/// <summary>The notification permission is asked on the title after the first collected free gift, as a person meets it.</summary>
[Collection(EngineCollection.Name)]
public sealed class NotificationPermissionTests
{
    [Fact]
    public void After_the_first_collected_gift_the_title_asks_for_notifications_and_a_grant_sets_the_alarms_at_the_next_pause()
    {
        using var game = BootedGame.Booted();
        game.Settle();
        var scheduler = Main.UserNotificationManager!;
        var phone = game.Session.Device.Android.Notifications;
        // Before any gift the title asks nothing, and leaving the app schedules nothing.
        Assert.False(game.Pages.TryGetPage(Page.ALLOW_NOTIFICATIONS_SCREEN)!.IsPageActive());
        game.World.World.SetApplicationPaused(true);
        Assert.Empty(phone.Alarms);
        game.World.World.SetApplicationPaused(false);

        // The reward wheel, spun by a swipe and collected.
        GameSession.Flow.StartState(FlowState.FREE_GIFT);
        game.Step();
        game.Settle();
        Swipe(game);
        game.World.StepSeconds(3.5f);
        game.Press(game.ButtonFor(B.FREE_GIFT_WHEEL_COLLECT_REWARD));
        for (int i = 0; i < 180 && !game.Pages.TryGetPage(Page.ALLOW_NOTIFICATIONS_SCREEN)!.IsPageActive(); i++) game.Step();
        // The popup comes over the title.
        Assert.True(game.Pages.TryGetPage(Page.ALLOW_NOTIFICATIONS_SCREEN)!.IsPageActive() && game.Pages.TryGetPage(Page.TITLE_SCREEN)!.IsPageActive());

        game.Press(game.ButtonFor(B.ALLOW_NOTIFICATIONS_OK));
        Assert.Equal(cUserNotificationManager.ePermissionStatus.GRANTED, scheduler.m_PermissionsGranted);
        Assert.False(game.Pages.TryGetPage(Page.ALLOW_NOTIFICATIONS_SCREEN)!.IsPageActive());

        game.World.World.SetApplicationPaused(true);
        Assert.NotEmpty(phone.Alarms);
        game.World.World.SetApplicationPaused(false);
        Assert.Empty(phone.Alarms);
    }

    /// <summary>A finger drawn across the wheel, as a person spins it.</summary>
    private static void Swipe(BootedGame game)
    {
        var screen = game.World.World.Screen;
        var from = new Vector2(screen.width * 0.3f, screen.height * 0.55f);
        game.Session.Touch(TouchPhase.Began, from);
        game.Step();
        game.Session.Touch(TouchPhase.Moved, from + new Vector2(400f, 0f));
        game.Step();
        game.Session.Touch(TouchPhase.Ended, from + new Vector2(400f, 0f));
        game.Step();
    }
}
