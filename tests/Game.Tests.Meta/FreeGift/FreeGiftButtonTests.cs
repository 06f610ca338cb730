using System.Numerics;
using Engine.UI;
using Host;

namespace Game.Tests.Meta.FreeGift;

/// <summary>The title's free-gift button, which leads onto the reward wheel only once the free-gift countdown has run out.</summary>
[Collection(EngineCollection.Name)]
public sealed class FreeGiftButtonTests
{
    private static cButton GiftButton() =>
        Main.UIManager!.TryGetPage(cPage.ePage.TITLE_SCREEN)!.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == cButton.eButton.FREE_GIFT_ENTER);

    private static string Label(cButton button) => button.GetComponentInChildren<Text>(true)!.text;

    private static void Step(GameSession session, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++) session.Step();
    }

    /// <summary>Taps the title's button; when the wheel opens, swipes it, collects and waits for the title again.</summary>
    private static bool VisitTheWheel(GameSession session)
    {
        var button = GiftButton();
        for (int i = 0; i < 1200 && GestureDriver.TapPoint(button) is null; i++) session.Step();
        session.Tap(GestureDriver.TapPoint(button)!.Value);
        Step(session, 1.5f);
        if (Main.GameManager!.m_State != cGameManager.eState.FREE_GIFT) return false;
        var from = new Vector2(session.World.Screen.width * 0.3f, session.World.Screen.height * 0.55f);
        session.Touch(TouchPhase.Began, from);
        session.Step();
        session.Touch(TouchPhase.Moved, from + new Vector2(400f, 0f));
        session.Step();
        session.Touch(TouchPhase.Ended, from + new Vector2(400f, 0f));
        Step(session, 3.5f);
        Main.FreeGiftWheelScreen!.CollectReward();
        Step(session, 2.5f);
        // The first collected gift asks for the notification permission over the title: the player answers later.
        if (Main.GameManager.m_State == cGameManager.eState.SHOWING_POPUP)
        {
            var later = Main.UIManager!.TryGetPage(cPage.ePage.ALLOW_NOTIFICATIONS_SCREEN)!.GetComponentsInChildren<cButton>(true)
                .Single(b => b.m_Button == cButton.eButton.ALLOW_NOTIFICATIONS_LATER);
            session.Tap(GestureDriver.TapPoint(later)!.Value);
            Step(session, 1.5f);
        }
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, Main.GameManager.m_State);
        return true;
    }

    [Fact]
    public void Three_visits_by_the_title_button_pay_the_gems_of_one_spin_while_the_countdown_runs()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        Step(session, 1f);
        var player = Main.SaveDataPlayer!;
        int gems = player.m_iCurrency;

        Assert.True(VisitTheWheel(session));
        int paid = Main.SaveDataPlayer!.m_iCurrency - gems;
        Assert.True(paid > 0);
        Assert.False(VisitTheWheel(session));
        Assert.False(VisitTheWheel(session));

        Assert.Equal((gems + paid, 1), (Main.SaveDataPlayer!.m_iCurrency, Main.SaveDataPlayer.GetFreeGiftRecievedCount()));
        var button = GiftButton();
        var gifts = Main.FreeGiftManager!;
        Assert.False(button.m_ButtonComponent!.interactable);
        Assert.Matches(@"^\d\d:\d\d(:\d\d)?$", Label(button));
        Assert.Equal(gifts.GetTimeRemainingString(), Label(button));
        // The dispatcher itself refuses too, whatever carries the action.
        button.ButtonPressed();
        session.Step();
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, Main.GameManager!.m_State);

        // Once the countdown has run out the button leads onto the wheel again.
        gifts.SetTimeRemainingToZero();
        session.Step();
        Assert.True(button.m_ButtonComponent.interactable);
        Assert.Equal(TermCatalogue.UI_FreeGiftScreen.FreeGift, Label(button));
        Assert.True(VisitTheWheel(session));
        Assert.Equal(2, Main.SaveDataPlayer!.GetFreeGiftRecievedCount());
    }

    /// <summary>
    /// A first launch on a phone whose clock was reset to the first minute of 1970 (a dead clock battery): the gift no
    /// one has had is ready at once, whatever little time the clock says has gone since, and the title's button opens
    /// the wheel.
    /// </summary>
    [Fact]
    public void On_a_phone_whose_clock_reads_1970_the_first_gift_is_ready_at_once_and_the_title_button_opens_the_wheel()
    {
        using var game = BootedGame.Relaunchable(now: DateTimeOffset.UnixEpoch.AddMinutes(1));
        game.World.StepSeconds(1f);

        var button = GiftButton();
        Assert.Equal(0, BootedGame.Gifts.GetTimeTillNextFreeGift(false));
        Assert.True(button.m_ButtonComponent!.interactable);
        Assert.Equal(TermCatalogue.UI_FreeGiftScreen.FreeGift, Label(button));
        game.Tap(button);
        game.World.StepSeconds(1.5f);
        Assert.True(Main.UIManager!.IsPageActive(cPage.ePage.FREE_GIFT_SCREEN));
    }

    /// <summary>The seconds a "mm:ss" or "hh:mm:ss" label reads.</summary>
    private static int Seconds(string label) => label.Split(':').Aggregate(0, (total, part) => total * 60 + int.Parse(part, System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void After_a_relaunch_the_title_button_goes_on_counting_down_a_collected_gifts_wait_and_a_tap_opens_no_wheel()
    {
        using var game = BootedGame.Relaunchable();
        BootedGame.Gifts.CollectedFreeGift();
        game.SettleSaves();
        game.World.Clock.Advance(TimeSpan.FromSeconds(100));

        game.KillAndRelaunch();
        game.World.Step(30);

        // 600 s of waiting, 100 of them gone while the app was away and a few more on the way to the title.
        var button = GiftButton();
        Assert.False(button.m_ButtonComponent!.interactable);
        Assert.Matches(@"^\d\d:\d\d$", Label(button));
        Assert.InRange(Seconds(Label(button)), 480, 499);
        game.Tap(BootedGame.Centre(button));
        game.World.Step(30);
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, Main.GameManager!.m_State);
        Assert.False(Main.UIManager!.IsPageActive(cPage.ePage.FREE_GIFT_SCREEN));

        // Once the wait is over the same tap opens the wheel.
        BootedGame.Gifts.SetTimeRemainingToZero();
        game.World.Step();
        game.Tap(button);
        game.World.StepSeconds(1.5f);
        Assert.True(Main.UIManager.IsPageActive(cPage.ePage.FREE_GIFT_SCREEN));
    }

    [Theory]
    // whole seconds left on the title → the button's label
    [InlineData(600, "10:00")]
    [InlineData(599, "09:59")]
    [InlineData(10, "00:10")]
    [InlineData(9, "00:09")]
    public void The_title_button_shows_the_time_left_in_two_digit_minutes_and_seconds(int secondsLeft, string label)
    {
        using var game = BootedGame.Relaunchable();
        // The second gift waits an hour.
        BootedGame.Gifts.CollectedFreeGift();
        BootedGame.Gifts.CollectedFreeGift();

        // Back after all but secondsLeft + 1 of the hour, then half a second on the title.
        game.LeaveAndComeBack(TimeSpan.FromSeconds(3600 - (secondsLeft + 1)));
        game.World.StepSeconds(0.5f);

        Assert.Equal(label, Label(GiftButton()));
    }

    /// <summary>Taps a button of a page once a tap can reach it, and steps until the tap has had its effect.</summary>
    private static void TapUntil(BootedGame game, cPage.ePage page, cButton.eButton action, Func<bool> effect)
    {
        var button = Main.UIManager!.TryGetPage(page)!.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == action);
        for (int i = 0; i < 600 && (GestureDriver.TapPoint(button) is null || Main.UIManager.IsTransitioning()); i++) game.World.Step();
        game.Tap(GestureDriver.TapPoint(button)!.Value);
        for (int i = 0; i < 300 && !effect(); i++) game.World.Step();
        Assert.True(effect(), action + " did not act");
    }

    [Fact]
    public void The_gift_that_rating_the_app_makes_ready_is_still_ready_after_the_store_visit_and_after_a_relaunch()
    {
        using var game = BootedGame.Relaunchable();
        BootedGame.Gifts.CollectedFreeGift();
        game.SettleSaves();
        game.World.StepSeconds(0.5f);
        Assert.False(GiftButton().m_ButtonComponent!.interactable);

        // The rate prompt, as the title asks for it at a good moment: the player likes the game and goes to rate it.
        Assert.True(Main.PopupManager!.TryShowPopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, false, false));
        TapUntil(game, cPage.ePage.RATE_ME_PROMPT_SCREEN, cButton.eButton.RATE_ME_PROMPT_ACCEPT, () => Main.UIManager!.IsPageActive(cPage.ePage.RATE_ME_SCREEN));
        var urls = game.World.World.Application.OpenedUrls;
        int opened = urls.Count;
        TapUntil(game, cPage.ePage.RATE_ME_SCREEN, cButton.eButton.RATE_ME_SCREEN_OK, () => urls.Count > opened);

        // The store's page takes the phone's screen: the app goes to the background and comes back a minute later.
        game.LeaveAndComeBack(TimeSpan.FromSeconds(60));
        game.World.StepSeconds(1f);
        Assert.Equal(0, BootedGame.Gifts.GetTimeTillNextFreeGift(false));
        Assert.True(GiftButton().m_ButtonComponent!.interactable);
        Assert.Equal(TermCatalogue.UI_FreeGiftScreen.FreeGift, Label(GiftButton()));

        game.SettleSaves();
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
        Assert.Equal((0, 0f), (BootedGame.Gifts.GetTimeTillNextFreeGift(true), BootedGame.Gifts.m_TimeRemaining));
        Assert.Equal(1, BootedGame.Player.GiftsReceived);
    }
}
