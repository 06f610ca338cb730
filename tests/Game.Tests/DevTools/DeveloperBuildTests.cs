using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.DevTools;

[Collection(EngineCollection.Name)]
public sealed class DeveloperBuildTests
{
    private static readonly Page[] s_DeveloperPages =
        [Page.DEBUG_MENU_SCREEN, Page.ADVERTS_TEST_SCREEN, Page.DEBUG_CONSOLE_SCREEN, Page.DEBUG_USER_HISTORY_SCREEN, Page.FRAMERATE_OVERLAY_SCREEN];

    /// <summary>The actions that lead to or run inside the developers' tools.</summary>
    private static bool IsDeveloperAction(cButton.eButton action)
    {
        string name = action.ToString();
        return name.StartsWith("TEST_ADS", StringComparison.Ordinal) || name.StartsWith("SHOW_DEBUG", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_development_build_holds_the_developer_pages_their_buttons_the_console_and_the_developer_keys(bool developmentBuild)
    {
        using var game = BootedGame.Booted(developmentBuild);
        var pages = game.Pages;

        Assert.Equal(developmentBuild ? s_DeveloperPages : [], s_DeveloperPages.Where(p => pages.TryGetPage(p) is not null));
        var developerButtons = pages.m_PageList.SelectMany(p => p.GetComponentsInChildren<cButton>(true)).Where(b => IsDeveloperAction(b.m_Button)).ToList();
        Assert.Equal(developmentBuild, developerButtons.Count > 0);
        // The way in: the title's debug-menu button.
        Assert.Equal(developmentBuild, pages.TryGetPage(Page.TITLE_SCREEN)!.GetComponentsInChildren<cButton>(true).Any(b => b.m_Button == cButton.eButton.SHOW_DEBUG_MENU));

        // The console listens to the engine log only in a development build.
        Engine.Log.Info("a line for the console");
        Assert.Equal(!developmentBuild, Main.DebugConsole!.m_bDisabled);
        Assert.Equal(developmentBuild, Main.DebugConsole.GetMessageCount() > 0);

        // A developer key: T lays the run out still for debug rendering, stopping game time.
        game.World.World.Input.PressKey(KeyCode.T);
        game.Step();
        game.World.World.Input.ReleaseKey(KeyCode.T);
        Assert.Equal(developmentBuild ? 0f : 1f, Time.timeScale);
    }
}
