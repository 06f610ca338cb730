using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Meta.StorePage;

/// <summary>The store's follow unlock in the booted game: the studio's page opened from a card, and the app left and come back to.</summary>
[Collection(EngineCollection.Name)]
public sealed class SocialUnlockTests
{
    private static cThemeManager Themes => Main.ThemeManager!;

    private static cStoreItemCard CardOf(string id) => Main.StoreScreen!.m_StoreItemCards.Single(c => c.sceneObject.activeSelf && c.m_BaseThemeData!.m_sID == id);

    private static cShipTheme Ship(string id) => Themes.m_ShipThemes.Single(t => t.m_sID == id);

    private static cTrailTheme Trail(string id) => Themes.m_TrailThemes.Single(t => t.m_sID == id);

    /// <summary>A tap on the store page's tab of that action, and the frames of its change.</summary>
    private static void TapTab(BootedGame game, Action tab)
    {
        game.Tap(BootedGame.Button(Page.STORE_SCREEN, tab));
        game.Settle();
        Assert.Equal(tab == Action.STORE_SHIPS ? cStoreScreen.eStoreTab.Ships : cStoreScreen.eStoreTab.Trails, Main.StoreScreen!.m_eStoreTab);
    }

    /// <summary>Which of the two themes are unlocked, and the ship and trail equipped.</summary>
    private static (bool Plasma, bool Nova, string Ship, string Trail) Found() =>
        (Themes.IsTrailThememUnlocked(Trail("Trail_Plasma")), Themes.IsShipThememUnlocked(Ship("Ship_Nova")),
            Themes.GetCurrentShipTheme().m_sID, Themes.GetCurrentTrailTheme().m_sID);

    [Fact]
    public void Following_a_trail_then_changing_tabs_unlocks_the_followed_trail_once_and_not_the_ship_on_its_card()
    {
        using var game = BootedGame.Relaunchable();
        game.World.StepSeconds(1f);
        game.Press(Page.BOTTOM_BAR_SCREEN, Action.STORE_TRAILS);
        var card = CardOf("Trail_Plasma");
        Assert.True(card.m_LikeButton!.sceneObject.activeSelf);
        var urls = game.World.World.Application.OpenedUrls;
        game.Tap(card.m_LikeButton);
        Assert.Equal(card.m_TwitterPageURL, urls[^1]);

        // The same card shows a ship that unlocks by videos once the ship tab is up.
        TapTab(game, Action.STORE_SHIPS);
        Assert.Same(Ship("Ship_Nova"), card.m_BaseThemeData);
        game.LeaveAndComeBack(TimeSpan.FromSeconds(20));
        game.Step();
        Assert.Equal((true, false, "Ship_Default", "Trail_Plasma"), Found());
        Assert.True(card.m_VideoButton!.sceneObject.activeSelf);

        // On the trail tab the followed trail shows equipped; the player equips the default trail again.
        TapTab(game, Action.STORE_TRAILS);
        Assert.True(CardOf("Trail_Plasma").m_ActiveIndicator!.activeSelf);
        Assert.False(CardOf("Trail_Plasma").m_LikeButton!.sceneObject.activeSelf);
        game.Tap(CardOf("Trail_Default").m_EquipButton!);
        Assert.Equal("Trail_Default", Themes.GetCurrentTrailTheme().m_sID);

        // Leaving and coming back again pays nothing more, and neither does a relaunch.
        game.LeaveAndComeBack(TimeSpan.FromSeconds(20));
        game.Step();
        Assert.Equal((true, false, "Ship_Default", "Trail_Default"), Found());
        game.SettleSaves();
        game.KillAndRelaunch();
        game.LeaveAndComeBack(TimeSpan.FromSeconds(20));
        game.Step();
        Assert.Equal((true, false, "Ship_Default", "Trail_Default"), Found());
    }
}
