using Zorvane;
using Zorvane.Platform;
using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.Message;

/// <summary>
/// The booted game on one data folder: the first launch takes a message from the content server, the second shows it
/// on the game's own page, and a tap on the page's close button brings the title.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StudioMessageLaunchTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>, IDisposable
{
    private const string Message = "<MoreGames><GameNotification ID=\"3\" Title=\"News\" URL=\"\" Message=\"A new game is out\" /></MoreGames>";
    private readonly ContentServer m_Server = fixture.Server;
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void The_second_launch_shows_the_stored_message_and_its_close_button_leads_to_the_title()
    {
        m_Server.Reset();
        m_Server.Set(ContentServer.PathOf("m", "velvetcomet", "crc.json"), Reply.Ok("{\"crcs\":{\"zv_message\":" + RemoteDataFormat.CrcText(Message) + "}}"));
        m_Server.Set(ContentServer.PathOf("m", "velvetcomet", "zv_message.xml"), Reply.Ok(Message));
        Prefs.SetString(cRemoteDataManager.m_PrefKey_CRC, "[\"" + m_Server.Root("m") + "\"]");
        using (var http = m_Server.CreateClient())
        using (var first = BootedGame.Start(m_World))
        {
            Platform.Http = http;
            first.StepToTitle();
            ServerWait.StepUntil(() => m_World.Step(), () => Main.RemoteDataManager?.HasGotNewZVMessage() ?? false);
            Assert.True(Main.RemoteDataManager!.HasGotNewZVMessage());
        }

        m_World.Restart();
        using var second = BootedGame.Start(m_World);
        // The library has no message creative of its own, so the game's page shows the stored one.
        second.Device.AdLibrary.ZVMessageFill = false;
        // A build without the rating prompt: the title entry then offers the studio's message.
        for (int i = 0; i < 600 && Main.GameManager is null; i++) m_World.Step();
        Main.RateMeManager = null;
        for (int i = 0; i < 600 && Main.GameManager!.m_State != cGameManager.eState.ZVMESSAGE_SCREEN; i++) m_World.Step();
        Assert.Equal(cGameManager.eState.ZVMESSAGE_SCREEN, Main.GameManager!.m_State);
        for (int i = 0; i < 300 && (Main.UIManager!.IsTransitioning() || Main.GameManager.IsTransitioning()); i++) m_World.Step();
        // A later launch keeps its loading screen over the game until the cross-promotion has loaded; then the message shows.
        for (int i = 0; i < 1200 && SceneObject.Find("LoadingScreen") is not null; i++) m_World.Step();
        // The cross-promotion loaded in time and shows as the loading screen goes; the player closes it.
        m_World.Step(2);
        if (second.Device.AdLibrary.Showing == Device.Ads.AdKind.CrossPromo) second.Device.AdLibrary.EndAdvert();
        m_World.Step(2);

        var page = Main.UIManager!.m_Pages[cPage.ePage.ZORVANE_MESSAGE_SCREEN];
        var screen = page.GetComponentsInChildren<cZVMessageScreen>()[0];
        Assert.Equal(("News", "A new game is out"), (screen.m_Title!.text, screen.m_Body!.text));
        Assert.True(screen.m_OneButtonLayout!.activeInHierarchy);
        Assert.False(Main.RemoteDataManager!.HasGotNewZVMessage());
        var close = page.GetComponentsInChildren<cButton>().Single(static b => b.m_Button == cButton.eButton.ZV_MESSAGE_CLOSE);
        second.Tap(close);
        for (int i = 0; i < 120 && Main.GameManager.m_State != cGameManager.eState.TITLE_SCREEN; i++) m_World.Step();
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, Main.GameManager.m_State);
        for (int i = 0; i < 120 && Main.UIManager.IsTransitioning(); i++) m_World.Step();
        Assert.False(Main.ZVMessageManager!.IsBusy());
    }
}
