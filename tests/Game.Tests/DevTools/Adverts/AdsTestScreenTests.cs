using Device.Ads;
using Zorvane;
using B = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.DevTools.Adverts;

[Collection(EngineCollection.Name)]
public sealed class AdsTestScreenTests
{
    private static cButton ButtonOn(BootedGame game, Page page, B action) =>
        game.Pages.TryGetPage(page)!.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == action);

    /// <summary>The pages a press showed and hid.</summary>
    private static IEnumerable<string> PageChanges(List<string> lines) => lines.Where(l => l.StartsWith("show", StringComparison.Ordinal) || l.StartsWith("hide", StringComparison.Ordinal)).Order();

    private static string[] Texts(cAdsTestScreen screen) =>
        [screen.m_StatInfo_Interstitial!.text, screen.m_StatInfo_Videos!.text, screen.m_StatInfo_Banners!.text, screen.m_StatInfo_ZVMessage!.text, screen.m_StatInfo_Misc!.text];

    [Fact]
    public void Taps_from_the_title_through_the_debug_menu_open_the_page_which_shows_the_library_live_once_a_second()
    {
        using var game = BootedGame.Booted(developmentBuild: true);
        var library = game.Session.Device.AdLibrary;
        library.Location("TestAd", AdKind.Interstitial).Limit = 3;
        library.Location("Continue", AdKind.RewardedVideo).Limit = 2;

        var title = game.Find(B.SHOW_DEBUG_MENU)!.Value;
        Assert.Equal(Page.TITLE_SCREEN, title.Page.m_Page);
        game.Reveal(title.Page, title.Button);
        Assert.Equal(["show DEBUG_MENU_SCREEN"], PageChanges(game.Press(title.Button)));
        Assert.Equal(["hide TITLE_SCREEN", "show ADVERTS_TEST_SCREEN"], PageChanges(game.Press(ButtonOn(game, Page.DEBUG_MENU_SCREEN, B.TEST_ADS_SCREEN_ENTER))));
        var screen = game.Pages.TryGetPage(Page.ADVERTS_TEST_SCREEN)!.GetComponentInChildren<cAdsTestScreen>()!;

        // The first rebuild comes a second after the page opened.
        for (int i = 0; i < 70 && screen.m_StatInfo_Interstitial!.text.Length == 0; i++) game.Step();
        string[] expected =
        [
            "Payment blocked: false\nSkip count; 0\nBlock time: 0\nAvailable time: 0\nRemaining: 3 Cached: true",
            "Can show: true\nAvailable time: 0\nRemaining: 2 Cached: true",
            "Payment blocked: false\nBlock time: 0",
            "Can show: true\nCached: true",
            "",
        ];
        Assert.Equal(expected, Texts(screen));

        // The page's buttons change the library; the texts follow at the next rebuild, also while game time stands still.
        game.Press(ButtonOn(game, Page.ADVERTS_TEST_SCREEN, B.TEST_ADS_SHOW_INTERSTITIAL));
        library.EndAdvert();
        game.Press(ButtonOn(game, Page.ADVERTS_TEST_SCREEN, B.TEST_ADS_TOGGLE_PAYMENT));
        screen.m_StatInfo_Misc!.text = "stale";
        Time.timeScale = 0f;
        screen.m_UpdateTimer = 0f;
        // The block is set half a second before the rebuild, so the rebuild reads it with half a second gone.
        for (int i = 0; i < 30; i++) game.Step();
        Main.AdFrameworkInterface!.SetInterstitialBlockTime(90);
        for (int i = 0; i < 25; i++) game.Step();
        Assert.Equal(expected[0], screen.m_StatInfo_Interstitial!.text);
        for (int i = 0; i < 10; i++) game.Step();
        Assert.Equal("Payment blocked: true\nSkip count; 0\nBlock time: 90\nAvailable time: 90\nRemaining: 2 Cached: true", screen.m_StatInfo_Interstitial.text);
        // Paid away, the banners and the studio's message are blocked too.
        Assert.Equal([expected[1], "Payment blocked: true\nBlock time: 0", "Can show: false\nCached: true", ""], Texts(screen)[1..]);

        // The page lies over the debug menu: a tap on its leave button reaches it.
        Assert.Equal(["hide ADVERTS_TEST_SCREEN", "show TITLE_SCREEN"], PageChanges(game.Press(ButtonOn(game, Page.ADVERTS_TEST_SCREEN, B.TEST_ADS_SCREEN_LEAVE))));
    }
}
