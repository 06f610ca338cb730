using Host;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Meta.FreeGift;

/// <summary>The gift box on the free-gift page, switched on as a scene would, opened by a tap.</summary>
[Collection(EngineCollection.Name)]
public sealed class GiftBoxTests
{
    private static void Step(GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++) session.Step();
    }

    /// <summary>Taps the title's free-gift button, switches the box on and taps the box; answers the box once its prize shows.</summary>
    /// <param name="makeReady">The gift is made ready once the title is up, as rating the app does (a collected box starts the countdown).</param>
    private static cFreeGiftScreen OpenTheBox(GameSession session, bool makeReady = false)
    {
        var pages = Main.UIManager!;
        var enter = pages.TryGetPage(Page.TITLE_SCREEN)!.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == cButton.eButton.FREE_GIFT_ENTER);
        // A later launch keeps its loading screen up for a while: the button is tapped once a tap can reach it.
        // A later launch shows the cross-promotion as its loading screen goes; the player closes it.
        for (int i = 0, after = 0; i < 1200 && after < 30; i++)
        {
            if (session.Device.AdLibrary.Showing == Device.Ads.AdKind.CrossPromo) session.Device.AdLibrary.EndAdvert();
            session.Step();
            if (GestureDriver.TapPoint(enter) is not null) after++;
        }
        if (makeReady)
        {
            Main.FreeGiftManager!.SetTimeRemainingToZero();
            Step(session, 2);
        }
        session.Tap(GestureDriver.TapPoint(enter)!.Value);
        for (int i = 0; i < 300 && !(pages.IsPageActive(Page.FREE_GIFT_SCREEN) && !pages.IsTransitioning()); i++) session.Step();
        var box = pages.TryGetPage(Page.FREE_GIFT_SCREEN)!.GetComponentInChildren<cFreeGiftScreen>(true)!;
        Assert.False(box.sceneObject.activeSelf);
        box.sceneObject.SetActive(true);
        Assert.Same(box, Main.FreeGiftManager!.m_FreeGiftScreen);
        Step(session, 40);
        Assert.True(box.m_TapToOpen!.activeSelf);
        // The box opens on a press in progress: a finger held on the box for a few frames.
        var lid = BootedGame.Centre(box.m_Animator!);
        session.Touch(TouchPhase.Began, lid);
        Step(session, 6);
        session.Touch(TouchPhase.Ended, lid);
        Step(session, 60);
        Assert.Equal(cFreeGiftScreen.eState.WAIT_FOR_PLAYER_TO_EXIT_SCREEN, box.m_State);
        Assert.False(box.m_TapToOpen.activeSelf);
        return box;
    }

    private static string Keys(cFreeGiftScreen box) =>
        string.Concat(box.GetComponentInChildren<cLockerKeysDisplay>()!.m_Icons.Select(k => k.activeSelf ? 'K' : '-'));

    [Fact]
    public void The_first_box_gives_coins_to_its_counter_and_the_box_of_the_next_launch_fills_the_key_row()
    {
        using var world = new TestWorld();
        int coins;
        using (var session = new GameSession(world.World, seed: 1))
        {
            Step(session, 60);
            int before = Main.Coins!.BalanceToReport();
            var box = OpenTheBox(session);
            coins = Main.Coins.BalanceToReport();
            Assert.False(box.m_bRewardIsLockerKeys);
            Assert.Equal(before + box.m_NumItemsToGive, coins);
            Assert.Equal("You got " + box.m_NumItemsToGive + " Coins!", box.m_RewardText!.text);
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), box.m_CoinDisplay!.m_Text!.text);
            Assert.True(box.m_CoinDisplay.m_Text.transform.localScale.X > 1f);
            Assert.Equal("---", Keys(box));
            SaveScene.Settle(world);
        }

        world.Restart();
        using (var session = new GameSession(world.World, seed: 1))
        {
            var box = OpenTheBox(session, makeReady: true);
            Assert.True(box.m_bRewardIsLockerKeys);
            Assert.Equal("KKK", Keys(box));
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), box.m_CoinDisplay!.m_Text!.text);
            Assert.All(box.GetComponentInChildren<cLockerKeysDisplay>()!.m_Effects, e => Assert.Equal(1, e.playCount));
        }
        Assert.DoesNotContain(world.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Theory]
    // coins held when the first box opens → the fewest and the most coins it may hold
    [InlineData(30, 70, 75)]
    [InlineData(95, 15, 20)]
    [InlineData(100, 40, 45)]
    [InlineData(150, 40, 45)]
    public void The_first_box_tops_the_coins_up_towards_a_hundred_and_a_player_holding_a_hundred_gets_a_coin_item_of_the_table(int held, int fewest, int most)
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        Step(session, 60);
        // The gift table is set to one coin item, of 40 coins.
        Main.FreeGiftManager!.m_FreeGiftItems = [new() { m_StoreItemId = Zorvane.Store.ZorStore.COINS_CURRENCY_ITEM_ID, m_AmountMin = 40, m_AmountMax = 40 }];
        Main.Coins!.DepositReward(held - Main.Coins.BalanceToReport(), "test");
        Step(session, 3);
        Assert.Equal(held, Main.Coins.BalanceToReport());

        var box = OpenTheBox(session);

        Assert.False(box.m_bRewardIsLockerKeys);
        Assert.InRange(box.m_NumItemsToGive, fewest, most);
        Assert.Equal("You got " + box.m_NumItemsToGive + " Coins!", box.m_RewardText!.text);
        Assert.Equal((held + box.m_NumItemsToGive).ToString(System.Globalization.CultureInfo.InvariantCulture), box.m_CoinDisplay!.m_Text!.text);
    }
}

