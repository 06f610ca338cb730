using Engine.UI;
using B = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Pages;

/// <summary>
/// The pages a player opens over another page by a tap (or the back key): while one is up, no tap reaches the page
/// beneath it, and whatever takes the page beneath away takes the page over it along.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PagesOverPagesTests
{
    /// <summary>The page beneath, its way out (which a tap must not reach), the action that opens the page over it, and that page.</summary>
    public static TheoryData<Page, B, B, Page> Opened => new()
    {
        { Page.SETTINGS_SCREEN, B.SETTINGS_SCREEN_LEAVE, B.CREDITS_SCREEN_ENTER, Page.CREDITS_SCREEN },
        { Page.SETTINGS_SCREEN, B.SETTINGS_SCREEN_LEAVE, B.LANGUAGE_SELECT_ENTER, Page.LANGUAGE_SELECT_SCREEN },
        // The title's question whether to quit comes with the back key.
        { Page.TITLE_SCREEN, B.TITLE_SCREEN_PLAY, B.TITLE_QUIT_APP, Page.QUIT_APP_CONFIRM_SCREEN },
    };

    [Theory]
    [MemberData(nameof(Opened))]
    public void A_page_opened_over_another_takes_every_tap_so_nothing_beneath_it_is_pressed(Page beneath, B wayOut, B opener, Page over)
    {
        using var game = BootedGame.Booted();
        game.Settle();
        if (beneath == Page.SETTINGS_SCREEN) game.Press(Page.BOTTOM_BAR_SCREEN, B.SETTINGS_SCREEN_ENTER);
        game.Settle();
        var state = BootedGame.Flow.m_State;
        var exit = BootedGame.Centre(BootedGame.Button(beneath, wayOut));

        if (BootedGame.HasArea(BootedGame.Button(beneath, opener))) game.Press(beneath, opener);
        else game.Back();
        Assert.True(BootedGame.IsShowing(over));
        // As the page comes in and once it is up: no control beneath it can be reached, and a tap where the way out of
        // the page beneath lies does not leave it (it may reach a control of the page over it).
        for (int look = 0; look < 2; look++)
        {
            var reached = game.Pages.TryGetPage(beneath)!.GetComponentsInChildren<Selectable>()
                .Where(control => Reached(game, control)).Select(control => control.sceneObject.Path).ToList();
            Assert.True(reached.Count == 0, over + " lets taps through to " + string.Join(", ", reached));
            game.Tap(exit);
            game.Settle();
        }

        Assert.Equal(state, BootedGame.Flow.m_State);
        Assert.True(BootedGame.IsShowing(beneath));
    }

    /// <summary>Whether a tap anywhere on the control (at points of a grid over its rectangle) reaches it.</summary>
    private static bool Reached(BootedGame game, Component control)
    {
        var rect = RectTransformUtility.ScreenRect(control.GetComponent<RectTransform>()!, game.Pages.m_UICamera);
        var hits = new List<RaycastResult>();
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                var point = new System.Numerics.Vector2(rect.x + rect.width * (i + 0.5f) / 5f, rect.y + rect.height * (j + 0.5f) / 5f);
                hits.Clear();
                game.World.World.UI.Raycast(point, hits);
                for (var node = hits.Count > 0 ? hits[0].gameObject : null; node is not null; node = node.parent)
                    if (node == control.sceneObject) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The language page over the settings, the bottom bar still below the page: the bar's play button takes the player
    /// back to the title, and the language page goes with the settings; nor is it there when the bar starts a run.
    /// </summary>
    [Fact]
    public void Leaving_the_settings_by_the_bottom_bar_takes_the_language_page_along()
    {
        using var game = BootedGame.Booted();
        game.Settle();
        game.Press(Page.BOTTOM_BAR_SCREEN, B.SETTINGS_SCREEN_ENTER);
        game.Settle();
        game.Press(Page.SETTINGS_SCREEN, B.LANGUAGE_SELECT_ENTER);
        game.Settle();

        game.Press(Page.BOTTOM_BAR_SCREEN, B.TITLE_SCREEN_ENTER);
        game.Settle();

        Assert.Equal(FlowState.TITLE_SCREEN, BootedGame.Flow.m_State);
        Assert.False(BootedGame.IsShowing(Page.SETTINGS_SCREEN) || BootedGame.IsShowing(Page.LANGUAGE_SELECT_SCREEN));
        game.Press(Page.BOTTOM_BAR_SCREEN, B.TITLE_SCREEN_ENTER);
        Assert.False(BootedGame.IsShowing(Page.LANGUAGE_SELECT_SCREEN));
    }

    /// <summary>
    /// A page is up over the title (the question whether to quit, by the back key, or the rating page, by a yes to the
    /// prompt the title asked) when the player leaves the app and comes back by a tap on the free gift's notification:
    /// the wheel takes the title's place, and the page goes with the title.
    /// </summary>
    [Theory]
    [InlineData(Page.QUIT_APP_CONFIRM_SCREEN)]
    [InlineData(Page.RATE_ME_SCREEN)]
    public void A_tapped_gift_notification_opens_the_wheel_without_the_page_that_was_over_the_title(Page over)
    {
        using var game = BootedGame.Booted();
        game.Settle();
        if (over == Page.QUIT_APP_CONFIRM_SCREEN)
        {
            game.Back();
        }
        else
        {
            Main.PopupManager!.TryShowPopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, false, false);
            game.Settle();
            game.Press(Page.RATE_ME_PROMPT_SCREEN, B.RATE_ME_PROMPT_ACCEPT);
        }
        game.Settle();
        Assert.True(BootedGame.IsShowing(over));
        var phone = game.Device.Android.Notifications;
        // The player allowed notifications earlier; the free gift's reminder is the one the game leaves on pause.
        var notifications = Main.UserNotificationManager!;
        notifications.PlayerResponse_AllowNotifications();

        game.World.World.SetApplicationPaused(true);
        notifications.ScheduleNotification("Gift", "Your gift is ready", 60, true, "FreeGift");
        game.World.Clock.Advance(TimeSpan.FromSeconds(61));
        phone.FireDueAlarms();
        phone.Tap(phone.Posted.Single(n => n.UserInfoTexts.GetValueOrDefault("deepLink") == "FreeGift"));
        game.World.World.SetApplicationPaused(false);
        game.Settle();

        Assert.Equal(FlowState.FREE_GIFT, BootedGame.Flow.m_State);
        Assert.True(BootedGame.IsShowing(Page.FREE_GIFT_SCREEN));
        Assert.False(BootedGame.IsShowing(over) || BootedGame.IsShowing(Page.TITLE_SCREEN));
    }
}
