/*
 * Takes away the rewarded video for continuing, supplies a fallback offer in JSON, then plays from
 * the title to a death and looks at the continue page. The first theory covers the price threshold
 * and relaunches the game to read the balance back, the second varies the currency named in the
 * offer, and the last test follows the gem counter in the top bar. Each test sets the offer and
 * the saved gems before pressing play. Where gems picked up during the run matter, they are part
 * of the expected balance.
 */
using Zorvane;
using Action = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.Ui.Screens;

/// <summary>The revive for gems, offered in place of a video when none can show, as a player pays it on the continue page.</summary>
[Collection(EngineCollection.Name)]
public sealed class PaidReviveTests
{
    /// <summary>
    /// A constant because the attribute rows below are computed from it: 25 and 30 gems get the
    /// offer, 24 do not.
    /// </summary>
    private const int Price = 25;

    [Theory]
    // gems saved before the run → whether the continue page offers the paid revive
    [InlineData(Price, true)]
    [InlineData(Price + 5, true)]
    [InlineData(Price - 1, false)]
    public void Without_a_video_the_continue_page_offers_the_libraries_price_to_a_player_holding_it_and_the_revive_takes_it_for_good(int held, bool offered)
    {
        using var world = new TestWorld();
        int saved;
        // The session has its own block so that it is closed before the world restarts below. The
        // balance is carried out of the block in the variable declared above.
        using (var player = BootedGame.AtTitle(world, completedRuns: 5, highScore: 1))
        {
            var revive = player.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME), Device.Ads.AdKind.RewardedVideo);
            // Without fill no video can show, which is what makes the game turn to the fallback
            // offer.
            revive.Fill = false;
            revive.Fallback = "{\"cost\":" + Price + ",\"currency\":\"gems\"}";
            Main.SaveDataPlayer!.m_iCurrency = held;

            player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
            player.Die();
            // One gem short, the continue page is skipped, the run goes to its results and the
            // balance stays as it was. There is no payment to look for after a relaunch, so the
            // test ends here.
            if (!offered)
            {
                Assert.False(BootedGame.IsShowing(Page.CONTINUE_SCREEN));
                player.StepUntil(() => BootedGame.Flow.m_State == FlowState.LEVEL_COMPLETE, "no results");
                Assert.Equal(held, Main.SaveDataPlayer.m_iCurrency);
                return;
            }

            var offer = Main.ContinueScreen!;
            Assert.True(BootedGame.IsShowing(Page.CONTINUE_SCREEN));
            Assert.False(offer.m_VideoReviveButton!.activeSelf);
            Assert.Equal(Price.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.m_GemsReviveText!.text);
            // Gems picked up before the death join the saved ones, so the payment comes out of
            // both: 30 held and 2 picked up would leave 30 + 2 - 25 = 7.
            int runGems = BootedGame.Run.m_iCurrencyThisRun;

            player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_PAY_CURRENCY);
            Assert.Equal(RunState.Gameplay, BootedGame.Run.GetState());
            Assert.Equal(held + runGems - Price, Main.SaveDataPlayer.m_iCurrency);
            // The count-down has stopped for good: it does not lead to the results while the run goes on.
            Assert.Equal(0f, offer.m_fCountdownTimer);
            // A second of frames gives a count-down that was still running the chance to end the
            // run.
            world.Step(60);
            Assert.NotEqual(FlowState.LEVEL_COMPLETE, BootedGame.Flow.m_State);
            // The saves must settle before the session closes, because the relaunch reads the
            // balance from what was stored.
            SaveScene.Settle(world);
            saved = held + runGems - Price;
        }

        // Starts the game anew on the same world, so the balance checked is the stored one and not
        // a value left in memory.
        world.Restart();
        using var again = BootedGame.Start(world);
        again.StepToTitle();
        Assert.Equal(saved, Main.SaveDataPlayer!.m_iCurrency);
    }

    /// <summary>
    /// The offer's cost sets the price, but its currency has no say: an unknown name, an empty one
    /// or even a number still leads to a payment in saved gems.
    /// </summary>
    [Theory]
    // the ad network's name for the currency of its fallback offer, as JSON
    [InlineData("\"gems\"")]
    [InlineData("\"Gems\"")]
    [InlineData("\"coins\"")]
    [InlineData("\"crystals\"")]
    [InlineData("\"currency_coins\"")]
    [InlineData("\"\"")]
    [InlineData("5")]
    public void Without_a_video_the_continue_page_offers_the_revive_for_saved_gems_whatever_the_ad_network_calls_its_currency(string currency)
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 5, highScore: 1);
        var revive = player.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME), Device.Ads.AdKind.RewardedVideo);
        revive.Fill = false;
        // The currency is inserted without added quotes, since the rows bring their own. The row
        // with 5 therefore gives a JSON number: {"cost":25,"currency":5}.
        revive.Fallback = "{\"cost\":" + Price + ",\"currency\":" + currency + "}";
        const int held = Price + 5;
        Main.SaveDataPlayer!.m_iCurrency = held;
        var inventory = player.Session.Device.Inventory;
        // Coins enough to pay the price too, so that only the currency paid tells the two apart.
        inventory.Give(Zorvane.Store.ZorStore.COINS_CURRENCY_ITEM_ID, Price * 2);
        // Read back after the gift instead of taken as 50, so coins already in the inventory do
        // not upset the comparison at the end.
        int coins = inventory.GetBalance(Zorvane.Store.ZorStore.COINS_CURRENCY_ITEM_ID);

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        player.Die();

        Assert.True(BootedGame.IsShowing(Page.CONTINUE_SCREEN));
        Assert.True(Main.ContinueScreen!.m_GemsReviveButton!.activeSelf);
        Assert.Equal(Price.ToString(System.Globalization.CultureInfo.InvariantCulture), Main.ContinueScreen.m_GemsReviveText!.text);
        // Read before paying, because the run goes on afterwards and could add to it.
        int runGems = BootedGame.Run.m_iCurrencyThisRun;
        player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_PAY_CURRENCY);

        Assert.Equal(RunState.Gameplay, BootedGame.Run.GetState());
        Assert.Equal(held + runGems - Price, Main.SaveDataPlayer.m_iCurrency);
        Assert.Equal(coins, inventory.GetBalance(Zorvane.Store.ZorStore.COINS_CURRENCY_ITEM_ID));
    }

    /// <summary>
    /// Compares the text on screen with the record before and after paying, so a counter that kept
    /// its old number would fail even though the record is right.
    /// </summary>
    [Fact]
    public void After_a_paid_revive_the_gem_counter_on_screen_shows_the_gems_left()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 5, highScore: 1);
        var revive = player.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME), Device.Ads.AdKind.RewardedVideo);
        revive.Fill = false;
        revive.Fallback = "{\"cost\":" + Price + ",\"currency\":\"gems\"}";
        Main.SaveDataPlayer!.m_iCurrency = Price + 5;

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        player.Die();
        Assert.True(BootedGame.IsShowing(Page.CONTINUE_SCREEN));
        // The search includes inactive objects, so the check that follows is needed to prove that
        // the counter is really on screen.
        var counter = Main.TopBar!.m_CurrencyHolder!.GetComponentInChildren<cCurrencyDisplay>(true)!;
        Assert.True(counter.sceneObject.activeInHierarchy);
        // Taken at the continue page, not as the 30 set above, so that gems from the run do not
        // matter to the difference.
        int before = Main.SaveDataPlayer.m_iCurrency;
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.m_Text!.text);

        player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_PAY_CURRENCY);
        // The counter is compared only once the run is back in play, when the payment has gone
        // through.
        player.StepUntil(() => BootedGame.Run.GetState() == RunState.Gameplay, "the run was not revived");

        Assert.Equal(before - Price, Main.SaveDataPlayer.m_iCurrency);
        Assert.Equal((before - Price).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.m_Text.text);
    }
}
