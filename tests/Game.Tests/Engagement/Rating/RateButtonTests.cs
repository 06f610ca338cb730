using Host;
using Zorvane;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Engagement.Rating;

[Collection(EngineCollection.Name)]
public sealed class RateButtonTests
{
    [Fact]
    public void The_titles_rate_button_rates_the_app_in_its_store_and_the_answer_holds_on_the_next_launch()
    {
        using var world = new TestWorld();
        using (var session = new GameSession(world.World, seed: 1))
        {
            var responder = Main.UIManager!.TryGetPage(Page.TITLE_SCREEN)!.GetComponentInChildren<cRateMeButtonResponder>(true)!;
            // The title takes presses once it has shown.
            var button = responder.GetComponent<Engine.UI.Button>()!;
            for (int i = 0; i < 600 && (GestureDriver.TapPoint(responder) is null || !button.IsInteractable()); i++) session.Step();
            Main.FreeGiftManager!.m_TimeRemaining = 600f;

            session.Tap(GestureDriver.TapPoint(responder)!.Value);
            session.Step();

            Assert.Equal(cRateMeManager.eRateMeStatus.RATED, Main.RateMeManager!.m_Status);
            Assert.Equal(Main.ZorApp!.RATE_APP_URL, Assert.Single(world.World.Application.OpenedUrls));
            Assert.Equal(0f, Main.FreeGiftManager.m_TimeRemaining);
            Prefs.Save();
        }

        world.Restart();
        using var again = new GameSession(world.World, seed: 1);
        Assert.Equal(cRateMeManager.eRateMeStatus.RATED, Main.RateMeManager!.m_Status);
        Assert.DoesNotContain(world.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    private static cButton GiftButton() => BootedGame.Button(Page.TITLE_SCREEN, cButton.eButton.FREE_GIFT_ENTER);

    private static bool GiftOffered() => GiftButton().m_ButtonComponent!.interactable;

    /// <summary>The title's rate button, tapped once a tap can reach it: the store's page opens.</summary>
    private static void TapRate(BootedGame game)
    {
        var responder = Main.UIManager!.TryGetPage(Page.TITLE_SCREEN)!.GetComponentInChildren<cRateMeButtonResponder>(true)!;
        var button = responder.GetComponent<Engine.UI.Button>()!;
        game.StepUntil(() => button.IsInteractable() && GestureDriver.TapPoint(responder) is not null && !game.Pages.IsTransitioning(), "the rate button cannot be tapped");
        var urls = game.World.World.Application.OpenedUrls;
        int opened = urls.Count;
        game.Tap(responder);
        Assert.Equal(opened + 1, urls.Count);
        Assert.Equal(Main.ZorApp!.RATE_APP_URL, urls[^1]);
    }

    /// <summary>Rates from the title, and comes back from the store's page a minute later to the title.</summary>
    private static void RateAndComeBack(BootedGame game)
    {
        TapRate(game);
        game.LeaveAndComeBack(TimeSpan.FromSeconds(60));
        game.World.StepSeconds(1f);
    }

    /// <summary>The title's gift button onto the wheel, a swipe, collect, and back on the title (answering the permission popup later).</summary>
    private static void CollectTheGift(BootedGame game)
    {
        int gifts = BootedGame.Player.GiftsReceived;
        game.StepUntil(() => GiftOffered() && !game.Pages.IsTransitioning(), "the gift button is greyed");
        game.Press(Page.TITLE_SCREEN, cButton.eButton.FREE_GIFT_ENTER);
        game.World.StepSeconds(1.5f);
        game.SwipeAndWaitForTheSpin();
        game.Press(Page.FREE_GIFT_SCREEN, cButton.eButton.FREE_GIFT_WHEEL_COLLECT_REWARD);
        game.World.StepSeconds(2.5f);
        if (BootedGame.IsShowing(Page.ALLOW_NOTIFICATIONS_SCREEN)) game.Press(Page.ALLOW_NOTIFICATIONS_SCREEN, cButton.eButton.ALLOW_NOTIFICATIONS_LATER);
        game.World.StepSeconds(1f);
        Assert.Equal((cGameManager.eState.TITLE_SCREEN, gifts + 1), (BootedGame.Flow.m_State, BootedGame.Player.GiftsReceived));
    }

    [Fact]
    public void Rating_again_from_the_title_opens_the_store_but_the_gift_button_stays_greyed_until_the_countdown_ends()
    {
        using var game = BootedGame.Relaunchable();
        CollectTheGift(game);
        Assert.False(GiftOffered());

        // The first rating makes the gift ready, and it is still ready once the player is back from the store.
        RateAndComeBack(game);
        Assert.True(GiftOffered());
        CollectTheGift(game);

        // Rated already: the button still opens the store, and the gift waits for its countdown.
        RateAndComeBack(game);
        Assert.False(GiftOffered());
        RateAndComeBack(game);
        Assert.False(GiftOffered());
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
        RateAndComeBack(game);
        Assert.False(GiftOffered());
        Assert.Equal(2, BootedGame.Player.GiftsReceived);

        // The second gift's wait is an hour.
        game.LeaveAndComeBack(TimeSpan.FromHours(1));
        game.World.StepSeconds(1f);
        Assert.True(GiftOffered());
        CollectTheGift(game);
    }

    [Fact]
    public void A_gift_that_rating_made_ready_is_still_ready_after_the_app_is_killed()
    {
        using var game = BootedGame.Relaunchable();
        CollectTheGift(game);
        RateAndComeBack(game);
        Assert.True(GiftOffered());

        // The kill is simulated in this process.
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);

        Assert.True(Main.RateMeManager!.HasRatingBeenGiven());
        Assert.True(GiftOffered());
    }

    /// <summary>
    /// The rating's answer and its gift reach the disk in one save: a process that dies (simulated) at any frame after the
    /// tap comes back with both or with neither, and a rating after that gives the one gift that is due.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(30)]
    public void A_rating_cut_short_by_the_phone_dying_gives_its_gift_once(int frames)
    {
        using var game = BootedGame.Relaunchable();
        CollectTheGift(game);
        game.SettleSaves();

        TapRate(game);
        game.Step(frames);
        game.CrashAndRelaunch();
        game.World.StepSeconds(1f);
        bool rated = Main.RateMeManager!.HasRatingBeenGiven();
        Assert.Equal(rated, GiftOffered());

        RateAndComeBack(game);
        Assert.True(GiftOffered());
        CollectTheGift(game);
        RateAndComeBack(game);
        Assert.False(GiftOffered());
    }
}
