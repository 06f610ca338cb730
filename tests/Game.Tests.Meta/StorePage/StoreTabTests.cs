/*
 * Checks that the store's two tabs, its open list and its cards stay in step. The store is first
 * opened from the bottom bar's trail button, then each tab is pressed on the store page itself,
 * and after each press the open tab, the count of active cards and both tabs' selected looks are
 * compared.
 */
using Action = VelvetComet.cButton.eButton;

namespace Game.Tests.Meta.StorePage;

[Collection(EngineCollection.Name)]
public sealed class StoreTabTests
{
    [Fact]
    public void A_tap_on_a_store_tab_shows_its_themes_on_the_cards_and_the_tab_of_the_open_list_looks_selected()
    {
        using var game = BootedGame.Booted();
        var store = Main.StoreScreen!;
        var ships = game.Find(Action.STORE_SHIPS)!.Value;
        // Passing true includes inactive objects, so both tabs are found although the store has
        // not been opened yet.
        var tabs = ships.Page.GetComponentsInChildren<cStoreTab>(true);
        var shipsTab = tabs.Single(t => t.sceneObject.name == "ShipsTab");
        var trailsTab = tabs.Single(t => t.sceneObject.name == "TrailsTab");

        // The bottom bar's trail button opens the store on its trail tab, which then looks selected.
        var bar = game.Pages.TryGetPage(cPage.ePage.BOTTOM_BAR_SCREEN)!;
        var barTrails = bar.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == Action.STORE_TRAILS);
        game.Reveal(bar, barTrails);
        game.Press(barTrails);
        Assert.Equal(cStoreScreen.eStoreTab.Trails, store.m_eStoreTab);
        Assert.Equal((true, false, false, true), (trailsTab.m_SelectedHolder!.activeSelf, trailsTab.m_UnselectedHolder!.activeSelf,
            shipsTab.m_SelectedHolder!.activeSelf, shipsTab.m_UnselectedHolder!.activeSelf));

        // Trails comes first while its list is already open, so that pass presses the selected
        // tab, which must stay selected; the second pass makes a real switch to ships.
        foreach (var (action, tab, other, count) in new[]
        {
            (Action.STORE_TRAILS, trailsTab, shipsTab, store.m_iTrailThemeCount),
            (Action.STORE_SHIPS, shipsTab, trailsTab, store.m_iShipThemeCount),
        })
        {
            var button = ships.Page.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == action && b.sceneObject == tab.sceneObject);
            game.Reveal(ships.Page, button);
            game.Press(button);
            Assert.Equal(action == Action.STORE_TRAILS ? cStoreScreen.eStoreTab.Trails : cStoreScreen.eStoreTab.Ships, store.m_eStoreTab);
            // Only active cards count, since the list can also hold cards that the open tab leaves
            // hidden.
            Assert.Equal(count, store.m_StoreItemCards.Count(c => c.sceneObject.activeSelf));
            Assert.Equal((true, true, false), (tab.m_bIsSelected, tab.m_SelectedHolder!.activeSelf, tab.m_UnselectedHolder!.activeSelf));
            Assert.Equal((false, false, true), (other.m_bIsSelected, other.m_SelectedHolder!.activeSelf, other.m_UnselectedHolder!.activeSelf));
        }
    }
}
