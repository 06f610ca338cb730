using System.Globalization;
using Host;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Meta.StorePage;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) while a ship theme is bought with
/// gems on the store page, then the game launched again: the player has spent the gems and has the theme unlocked and
/// flying, or still has the gems and the ship of before.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ThemePurchaseKillTests
{
    private const int Gems = 200;
    private const string Theme = "Ship_Ember";
    /// <summary>What the theme's card asks.</summary>
    private const int Price = 150;

    /// <summary>
    /// What the child plays on a fresh install holding <see cref="Gems"/> gems: the bottom bar's ship store; then, armed,
    /// the tap on the price of <see cref="Theme"/>'s card and the frames until every save is on the disk.
    /// </summary>
    internal static void BuyATheme(KillRig.Child child)
    {
        using var game = BootedGame.Relaunchable(dataFolder: child.DataFolder);
        game.Settle();
        BootedGame.Run.AddCurrencyAndAddToSaveData(Gems, true);
        game.Press(Page.BOTTOM_BAR_SCREEN, Action.STORE_SHIPS);
        game.Settle();
        var card = Main.StoreScreen!.m_StoreItemCards.Single(c => c.sceneObject.activeSelf && c.m_BaseThemeData!.m_sID == Theme);
        game.SettleSaves();

        child.Arm();
        game.Tap(card.m_CurrencyButton!);
        game.StepUntil(() => Main.ThemeManager!.GetCurrentShipTheme().m_sID == Theme && Main.SaveDataManager!.PendingSaveFiles == 0, "the theme was not bought");
    }

    /// <summary>What the relaunched game shows: the gems on the top bar, whether the theme is unlocked, and the ship flown.</summary>
    private static (string Gems, bool Unlocked, string Ship) Relaunch(string dataFolder)
    {
        using var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        var themes = Main.ThemeManager!;
        var theme = themes.m_ShipThemes.Single(t => t.m_sID == Theme);
        return (BootedGame.GemsShown, themes.IsShipThememUnlocked(theme), GameSession.Ship.m_ShipHolder!.sceneObject.children.Single(c => !c.IsDestroyed).name);
    }

    [Fact]
    public void Killed_at_any_write_of_a_theme_purchase_the_game_comes_back_with_the_theme_bought_or_with_the_gems()
    {
        var findings = KillRig.FindAfterEachKill(BuyATheme, Relaunch);
        Assert.Equal((Gems.ToString(CultureInfo.InvariantCulture), false, "Ship_Default"), findings.Before);
        Assert.Equal(((Gems - Price).ToString(CultureInfo.InvariantCulture), true, Theme), findings.Whole);
        findings.AssertEach(found => found == findings.Before || found == findings.Whole);
    }
}
