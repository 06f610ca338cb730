namespace Game.Tests.Ui.Buttons;

/// <summary>The top bar's no-ads button in the booted game, before and after the no-ads good is bought.</summary>
[Collection(EngineCollection.Name)]
public sealed class NoAdsButtonTests
{
    [Fact]
    public void The_no_ads_button_leaves_the_bar_once_the_good_is_owned_and_does_not_come_back_with_the_next_setup()
    {
        using var game = BootedGame.Booted();
        var bar = Main.TopBar!;
        bar.Setup(eTopBarFlags.CURRENCY | eTopBarFlags.NO_ADS);
        game.Step(2);
        Assert.True(bar.m_NoAdsHolder!.activeSelf);

        Main.ZorStoreManager!.GiveItemForFree("vel_noads", 1, "purchase", false);
        game.Step(5);
        Assert.True(Main.NoAdsItemOwned);
        Assert.False(bar.m_NoAdsHolder.activeSelf);

        // A later setup leaves it out at once.
        bar.Setup(eTopBarFlags.CURRENCY | eTopBarFlags.NO_ADS);
        Assert.False(bar.m_NoAdsHolder.activeSelf);
        Assert.True(bar.m_CurrencyHolder!.activeInHierarchy);
    }
}
