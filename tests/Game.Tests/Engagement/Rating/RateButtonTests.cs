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
}
