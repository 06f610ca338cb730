using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Meta.StorePage;

/// <summary>A store card tapped by its place on the screen, away from its unlock button: its panel stands for that button.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoreCardTapTests
{
    private const string Theme = "Ship_Ember";
    /// <summary>What the theme's card asks.</summary>
    private const int Price = 150;

    [Fact]
    public void A_tap_on_a_locked_cards_panel_buys_its_theme_and_the_same_tap_on_the_card_now_selected_buys_nothing_more()
    {
        using var game = BootedGame.Relaunchable();
        game.Settle();
        BootedGame.Run.AddCurrencyAndAddToSaveData(200, true);
        game.Press(Page.BOTTOM_BAR_SCREEN, Action.STORE_SHIPS);
        game.Settle();
        var card = Main.StoreScreen!.m_StoreItemCards.Single(c => c.sceneObject.activeSelf && c.m_BaseThemeData!.m_sID == Theme);
        var panel = card.m_PanelPurchaseButton!;
        Assert.False(card.m_ActiveIndicator!.activeSelf);

        game.Tap(panel);
        var place = BootedGame.Centre(panel);

        Assert.Equal(Theme, Main.ThemeManager!.GetCurrentShipTheme().m_sID);
        Assert.Equal((200 - Price).ToString(System.Globalization.CultureInfo.InvariantCulture), BootedGame.GemsShown);
        // The card shows its theme selected, its panel gone with the unlock buttons.
        Assert.Equal((true, false), (card.m_ActiveIndicator.activeSelf, panel.sceneObject.activeSelf));

        int lines = game.World.Log.Entries.Count;
        game.Tap(place);
        game.SettleSaves();
        Assert.Equal((200 - Price, Theme), (BootedGame.Player.Gems, Main.ThemeManager.GetCurrentShipTheme().m_sID));
        Assert.DoesNotContain(game.World.Log.Entries.Skip(lines), e => e.Type >= LogType.Warning);
    }
}
