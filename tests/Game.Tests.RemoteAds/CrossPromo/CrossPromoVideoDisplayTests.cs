using Engine.UI;
using Zorvane.Platform;
using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.CrossPromo;

/// <summary>
/// The booted game on one data folder: the first launch downloads the cross-promotion locations, catalogue and video
/// from the content server and its title shows the video, which a tap opens in the store; the second launch, offline,
/// finds the downloaded files again and shows the same video.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CrossPromoVideoDisplayTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>, IDisposable
{
    private const string Locations = "{\"crosspromo\":{\"tags\":[\"arcade\"],\"locations\":{\"TitleScreen\":{\"videoloops\":2}},\"noAdsDisables\":0}}";
    private const string Catalog = "{\"catalog\":[{\"iosBundleID\":\"com.studio.orbit\",\"video\":\"orbit.mp4\",\"iosID\":\"7\",\"tags\":[\"arcade\"]}]}";
    private static readonly string Video = VideoClip.Describe(1.5);

    private readonly ContentServer m_Server = fixture.Server;
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static string Crc(string text) => RemoteDataFormat.CrcText(text);

    private void Serve()
    {
        m_Server.Reset();
        m_Server.Set(ContentServer.PathOf("x", "velvetcomet", "crc.json"), Reply.Ok("{\"crcs\":{\"xpro\":" + Crc(Locations) + "}}"));
        m_Server.Set(ContentServer.PathOf("x", "velvetcomet", "xpro.json"), Reply.Ok(Locations));
        const string folder = "/x/QD/res/CrossPromo/live/";
        m_Server.Set(folder + "crc.json", Reply.Ok("{\"crcs\":{\"Catalog.json\":" + Crc(Catalog) + ",\"orbit.mp4\":" + Crc(Video) + "}}"));
        m_Server.Set(folder + "Catalog.json", Reply.Ok(Catalog));
        m_Server.Set(folder + "orbit.mp4", Reply.Ok(Video));
        Prefs.SetString(cRemoteDataManager.m_PrefKey_CRC, "[\"" + m_Server.Root("x") + "\"]");
    }

    private static cCrossPromoVideoDisplay TitleDisplay() =>
        Main.UIManager!.m_Pages[cPage.ePage.TITLE_SCREEN].GetComponentsInChildren<cCrossPromoVideoDisplay>()[0];

    private static VideoPlayer Video_Player => Main.CrossPromoVideoPlayer!.m_VideoPlayer!;

    /// <summary>Steps until the title's display has faded in with the video playing.</summary>
    private void StepUntilShown(cCrossPromoVideoDisplay display)
    {
        var group = display.GetComponent<CanvasGroup>()!;
        // The downloads run on the content server's threads: the frames wait for them (see ServerWait).
        ServerWait.StepUntil(() => m_World.Step(), () => Video_Player.isPlaying && group.alpha >= 1f);
        // Then until nothing is left that shows the display again by itself: every asset and the served locations (their
        // tag) in, since each updates the catalogue, which hides the display and shows it again, and the display's own
        // wait to show over; otherwise the video would play on past a hide the test asks for.
        var assets = Main.RemoteDataManager!.GetComponent<cRemoteCrossPromoData>()!;
        var locations = Main.CrossPromoVideoPlayer!.m_LocationInfo!;
        bool Settled() => assets.m_AssetsToProcess.Count == 0 && assets.m_AssetDownloadStatus == cCrossPromoCRC.eDownloadStatus.IDLE
            && locations.m_RemoteTags.Contains("arcade") && display.m_fWaitToShowTimer <= 0f;
        ServerWait.StepUntil(() => m_World.Step(), Settled);
        Assert.True(Video_Player.isPlaying, "the video never played");
        Assert.Equal(1f, group.alpha);
        Assert.Same(Video_Player.texture, display.m_VideoImage!.texture);
    }

    [Fact]
    public void The_title_shows_the_downloaded_video_a_tap_opens_its_store_page_and_the_next_launch_finds_it_again()
    {
        Serve();
        using (var http = m_Server.CreateClient())
        using (var first = BootedGame.Start(m_World))
        {
            Platform.Http = http;
            first.StepToTitle();
            var display = TitleDisplay();
            StepUntilShown(display);
            Assert.EndsWith("/_crossPromo_orbit.mp4", Video_Player.url);

            // The picture on screen is the video's frame: the frame's plain background fills the display's corner.
            var rect = RectTransformUtility.ScreenRect(display.m_VideoImage!.rectTransform, null);
            var picture = ScreenCapture.CaptureScreenshotAsTexture();
            var corner = picture.GetPixel((int)rect.xMin + 4, (int)rect.yMin + 4);
            Assert.Equal(Video_Player.texture.GetPixel(1, 1), corner);
            Assert.Contains("/UI/TITLE_SCREEN/Page/CrossPromoVideo/Video rect=", m_World.World.DumpUI());

            first.Tap(rect.center);
            Assert.Equal(["market://details?id=com.studio.orbit"], m_World.World.Application.OpenedUrls);
            Assert.Equal(cGameManager.eState.TITLE_SCREEN, Main.GameManager!.m_State);

            // The hide animation's end stops the video.
            int logged = m_World.Log.Entries.Count;
            display.Hide(false);
            Assert.True(Video_Player.isPlaying);
            for (int i = 0; i < 60 && Video_Player.isPlaying; i++) m_World.Step();
            Assert.False(Video_Player.isPlaying, string.Join(" | ", m_World.Log.Entries.Skip(logged).Select(e => e.Message)));
            Assert.True(display.m_Animator!.GetCurrentAnimatorStateInfo(0).IsName(CrossPromoVideoTransitions.Hidden));
            Assert.Equal(0f, display.GetComponent<CanvasGroup>()!.alpha);
        }

        m_World.Restart();
        Platform.Http = null;
        using var second = BootedGame.Start(m_World);
        second.StepToTitle();
        StepUntilShown(TitleDisplay());
        Assert.EndsWith("/_crossPromo_orbit.mp4", Video_Player.url);
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Exception);
    }
}
