using Action = VelvetComet.cButton.eButton;

namespace Game.Tests.Meta.StorePage;

/// <summary>The theme store's tabs in the booted game: their badges, the bottom bar's highlight and the list's scroll.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoreBadgeTests
{
    [Fact]
    public void A_badge_shows_on_a_tab_with_an_affordable_locked_theme_until_the_tab_is_opened_and_comes_back_once_one_is_affordable_again()
    {
        using var game = BootedGame.Booted();
        Main.SaveDataPlayer!.TrySetHighScore(100);
        var run = Main.PrototypeGameManager!;
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 5;
        run.AddCurrencyAndAddToSaveData(100000, true);
        var store = Main.StoreScreen!;
        var badges = Main.StoreCTAHandler!;
        var bar = game.Pages.TryGetPage(cPage.ePage.BOTTOM_BAR_SCREEN)!;
        var highlights = Main.BottomBar!.m_ActiveElementImages;
        var page = game.Pages.TryGetPage(cPage.ePage.STORE_SCREEN)!;
        cButton Tab(Action action) => page.GetComponentsInChildren<cButton>(true).First(b => b.m_Button == action && b.GetComponent<cStoreTab>() is not null);
        (bool Ships, bool Trails) Shown() => (badges.m_ShipCTAHolder!.activeInHierarchy, badges.m_TrailsCTAHolder!.activeInHierarchy);
        void Open(Action action)
        {
            var tab = Tab(action);
            game.Reveal(page, tab);
            game.Press(tab);
        }

        // The bar's trail button opens the store on the trail tab: that tab's badge is seen, the ship tab's still shows.
        var barTrails = bar.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == Action.STORE_TRAILS);
        game.Reveal(bar, barTrails);
        game.Press(barTrails);
        Assert.Equal((true, false), Shown());
        Assert.Equal((false, true), (highlights[(int)eBottomBarButton.ShipShop]!.activeSelf, highlights[(int)eBottomBarButton.TrailShop]!.activeSelf));

        // Scrolled down the trails, the player opens the ships: the list starts at its top and the bar marks the ships.
        store.m_ScrollRect!.verticalNormalizedPosition = 0f;
        Open(Action.STORE_SHIPS);
        Assert.Equal(1f, store.m_ScrollRect.verticalNormalizedPosition, 3);
        Assert.Equal((false, false), Shown());
        Assert.Equal((true, false), (highlights[(int)eBottomBarButton.ShipShop]!.activeSelf, highlights[(int)eBottomBarButton.TrailShop]!.activeSelf));

        // Nothing affordable: no badge; affordable again: the trail badge is back although that tab was opened before.
        run.SpendCurrency(run.GetCurrentPickupCount(), true);
        Open(Action.STORE_TRAILS);
        Assert.Equal((false, false), Shown());
        run.AddCurrencyAndAddToSaveData(100000, true);
        Open(Action.STORE_SHIPS);
        Assert.True(Shown().Trails);
    }
}
