using System.Text;
using Zorvane;
using Zorvane.Platform;
using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.CrossPromo;

/// <summary>
/// The booted game and promotion videos the size of real ones: a 5 MB video is downloaded once and shown on the title;
/// a 70 MB one, over the videos' limit, is refused once and not fetched again at the polls and resumes that follow,
/// until the index lists another CRC for it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PromotionVideoSizeTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>, IDisposable
{
    private const string Folder = "/v/QD/res/CrossPromo/live/";
    private const string Locations = "{\"crosspromo\":{\"tags\":[\"arcade\"],\"locations\":{\"TitleScreen\":{\"videoloops\":2}},\"noAdsDisables\":0}}";
    // The oversized game first in the playlist: its missing file passes the turn to the next.
    private const string Catalog = "{\"catalog\":[" +
        "{\"iosBundleID\":\"com.studio.huge\",\"video\":\"huge.mp4\",\"iosID\":\"8\",\"tags\":[\"arcade\"],\"priority\":\"1\"}," +
        "{\"iosBundleID\":\"com.studio.orbit\",\"video\":\"orbit.mp4\",\"iosID\":\"7\",\"tags\":[\"arcade\"],\"priority\":\"2\"}]}";

    private readonly ContentServer m_Server = fixture.Server;
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static string Crc(string text) => RemoteDataFormat.CrcText(text);

    /// <summary>The CRC that the manifest on the disk records for the asset, once no placement of it is pending; null before.</summary>
    private static string? StoredRecord(string manifestPath, string asset)
    {
        string? crc = null;
        var placing = new Dictionary<string, string>();
        try
        {
            SavedAssetManifest.Read(File.ReadAllBytes(manifestPath), ZorApp.GetUniqueGameKey(), (key, _, c) => { if (key == asset) crc = c; }, static _ => { }, placing: placing);
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            return null;
        }
        return placing.Count == 0 ? crc : null;
    }

    private static string Crc(byte[] bytes) => unchecked((int)new Crc32().ComputeChecksum(bytes)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A video file of <paramref name="bytes"/> bytes: the description of a 1.5 s clip, then its frames.</summary>
    private static byte[] VideoFile(int bytes, byte fill)
    {
        var file = new byte[bytes];
        Array.Fill(file, fill);
        var head = Encoding.UTF8.GetBytes(VideoClip.Describe(1.5) + "\n");
        head.CopyTo(file, 0);
        return file;
    }

    /// <summary>
    /// The index, the oversized video before the other: the batch then ends with an accepted asset, which is what brings
    /// the new catalogue to the player (a batch whose last asset fails waits for the next resume).
    /// </summary>
    private void ServeIndex(byte[] orbit, byte[] huge) =>
        m_Server.Set(Folder + "crc.json", Reply.Ok("{\"crcs\":{\"Catalog.json\":" + Crc(Catalog) + ",\"huge.mp4\":" + Crc(huge) + ",\"orbit.mp4\":" + Crc(orbit) + "}}"));

    private int Fetches(string file) => m_Server.Paths.Count(p => p == Folder + file);

    private static cRemoteCrossPromoData Assets => Main.RemoteDataManager!.GetComponent<cRemoteCrossPromoData>()!;

    private static VideoPlayer Player => Main.CrossPromoVideoPlayer!.m_VideoPlayer!;

    /// <summary>Steps until the index has been fetched <paramref name="indexes"/> times in all and every asset it queued is handled.</summary>
    private void StepUntilSettled(int indexes)
    {
        bool Settled() => Fetches("crc.json") >= indexes && !Assets.IsDownloading() && Assets.m_AssetsToProcess.Count == 0
            && Assets.m_AssetDownloadStatus == cCrossPromoCRC.eDownloadStatus.IDLE;
        Assert.True(ServerWait.StepUntil(() => m_World.Step(), Settled), "the downloads never settled");
    }

    public static TheoryData<bool> LengthAnnounced => new() { true, false };

    /// <summary>The game's locations, the cross-promotion index, catalogue and both videos, the oversized one as <paramref name="announced"/> says.</summary>
    private void Serve(byte[] orbit, byte[] huge, bool announced)
    {
        m_Server.Reset();
        m_Server.Set(ContentServer.PathOf("v", "velvetcomet", "crc.json"), Reply.Ok("{\"crcs\":{\"xpro\":" + Crc(Locations) + "}}"));
        m_Server.Set(ContentServer.PathOf("v", "velvetcomet", "xpro.json"), Reply.Ok(Locations));
        ServeIndex(orbit, huge);
        m_Server.Set(Folder + "Catalog.json", Reply.Ok(Catalog));
        m_Server.Set(Folder + "orbit.mp4", Reply.Ok(orbit));
        m_Server.Set(Folder + "huge.mp4", announced ? Reply.Ok(huge) : Reply.Chunked(huge));
        Prefs.SetString(cRemoteDataManager.m_PrefKey_CRC, "[\"" + m_Server.Root("v") + "\"]");
    }

    /// <summary>With the oversized video's length announced, or sent in pieces so that only its reading finds it too long.</summary>
    [Theory]
    [MemberData(nameof(LengthAnnounced))]
    public void A_5_MB_video_is_shown_and_a_70_MB_one_is_refused_once_until_its_CRC_changes(bool announced)
    {
        var orbit = VideoFile(5 * 1024 * 1024, 1);
        var huge = VideoFile(70 * 1024 * 1024, 2);
        Serve(orbit, huge, announced);

        using var http = m_Server.CreateClient();
        using var launch = BootedGame.Start(m_World);
        Platform.Http = http;
        launch.StepToTitle();
        StepUntilSettled(1);
        var display = Main.UIManager!.m_Pages[cPage.ePage.TITLE_SCREEN].GetComponentsInChildren<cCrossPromoVideoDisplay>()[0];
        var group = display.GetComponent<Engine.UI.CanvasGroup>()!;
        Assert.True(ServerWait.StepUntil(() => m_World.Step(), () => Player.isPlaying && group.alpha >= 1f && display.m_fWaitToShowTimer <= 0f),
            "no video shown");

        Assert.EndsWith("/_crossPromo_orbit.mp4", Player.url);
        Assert.Equal(orbit, File.ReadAllBytes(Assets.GetAssetPath("orbit.mp4", out _)!));
        Assert.Same(Player.texture, display.m_VideoImage!.texture);
        Assert.Null(Assets.GetAssetPath("huge.mp4", out _));
        Assert.True(m_World.Log.Contains(LogType.Info, "$!$CrossPromo$!$The cross-promotion asset huge.mp4 is larger than the 67108864 bytes accepted"));
        // Nothing of the refused body is left on the device.
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*huge*"));
        Assert.Equal((1, 1), (Fetches("orbit.mp4"), Fetches("huge.mp4")));

        // A resume and a timed poll fetch the index again; neither video is fetched again.
        m_World.World.SetApplicationPaused(true);
        m_World.World.SetApplicationPaused(false);
        StepUntilSettled(2);
        m_World.Step(1, Main.RemoteDataManager!.m_NextRunTimeInSeconds + 1f);
        StepUntilSettled(3);
        Assert.Equal((1, 1), (Fetches("orbit.mp4"), Fetches("huge.mp4")));

        // A new CRC for the oversized game is worth one more try: now it fits.
        var smaller = VideoFile(3 * 1024 * 1024, 3);
        m_Server.Set(Folder + "huge.mp4", Reply.Ok(smaller));
        ServeIndex(orbit, smaller);
        m_World.Step(1, Main.RemoteDataManager.m_NextRunTimeInSeconds + 1f);
        StepUntilSettled(4);
        Assert.Equal((1, 2), (Fetches("orbit.mp4"), Fetches("huge.mp4")));
        Assert.Equal(smaller, File.ReadAllBytes(Assets.GetAssetPath("huge.mp4", out _)!));
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// The refusal of an oversized video outlasts the launch: the next launch fetches the index again and leaves the
    /// video alone, whether its length was announced or found only by reading it, until the index lists another CRC.
    /// </summary>
    [Theory]
    [MemberData(nameof(LengthAnnounced))]
    public void An_oversized_video_is_fetched_once_over_two_launches_until_its_CRC_changes(bool announced)
    {
        var orbit = VideoFile(1024 * 1024, 1);
        var huge = VideoFile(70 * 1024 * 1024, 2);
        Serve(orbit, huge, announced);
        using var http = m_Server.CreateClient();
        using (var first = BootedGame.Start(m_World))
        {
            Platform.Http = http;
            first.StepToTitle();
            StepUntilSettled(1);
            Assert.Equal((1, 1), (Fetches("orbit.mp4"), Fetches("huge.mp4")));
        }

        m_World.Restart();
        Platform.Http = http;
        using var second = BootedGame.Start(m_World);
        second.StepToTitle();
        StepUntilSettled(2);
        Assert.Equal((1, 1), (Fetches("orbit.mp4"), Fetches("huge.mp4")));
        Assert.Null(Assets.GetAssetPath("huge.mp4", out _));

        var smaller = VideoFile(2 * 1024 * 1024, 3);
        m_Server.Set(Folder + "huge.mp4", Reply.Ok(smaller));
        ServeIndex(orbit, smaller);
        m_World.Step(1, Main.RemoteDataManager!.m_NextRunTimeInSeconds + 1f);
        StepUntilSettled(3);
        Assert.Equal((1, 2), (Fetches("orbit.mp4"), Fetches("huge.mp4")));
        Assert.Equal(smaller, File.ReadAllBytes(Assets.GetAssetPath("huge.mp4", out _)!));
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// A video replaced by a new one of the index: the file is put in place over the old one, and the manifest naming it
    /// written, on worker threads, never on the thread that runs the frames, and the new video's record and file then
    /// reach the game.
    /// </summary>
    [Fact]
    public void A_replaced_video_is_put_in_place_off_the_game_thread_and_its_record_follows()
    {
        var orbit = VideoFile(256 * 1024, 1);
        var huge = VideoFile(70 * 1024 * 1024, 2);
        Serve(orbit, huge, announced: true);
        using var http = m_Server.CreateClient();
        using var launch = BootedGame.Start(m_World);
        Platform.Http = http;
        launch.StepToTitle();
        StepUntilSettled(1);
        var path = Assets.GetAssetPath("orbit.mp4", out _)!;
        Assert.Equal(orbit, File.ReadAllBytes(path));

        var replaced = VideoFile(256 * 1024, 4);
        m_Server.Set(Folder + "orbit.mp4", Reply.Ok(replaced));
        ServeIndex(replaced, huge);
        int gameThread = Environment.CurrentManagedThreadId;
        // The writer's hook is told the whole length once the file is flushed and again just before its rename.
        var wholeLength = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var manifest = new System.Collections.Concurrent.ConcurrentQueue<int>();
        // Where a write on the game thread came from, for the failure's message.
        var onGameThread = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var manifestPath = Path.Combine(m_World.DataFolder, cRemoteCrossPromoData.ManifestFileName);
        AtomicFile.FaultInjector = (file, bytes) =>
        {
            if (file == path && bytes == replaced.Length) wholeLength.Enqueue(Environment.CurrentManagedThreadId);
            if (file == manifestPath) manifest.Enqueue(Environment.CurrentManagedThreadId);
            if ((file == path || file == manifestPath) && Environment.CurrentManagedThreadId == gameThread) onGameThread.Enqueue(file + " (" + bytes + " B)\n" + Environment.StackTrace);
        };
        try
        {
            m_World.Step(1, Main.RemoteDataManager!.m_NextRunTimeInSeconds + 1f);
            StepUntilSettled(2);
            // The manifest is written twice: naming the file about to be placed, then its record once it is in place.
            Assert.True(ServerWait.StepUntil(() => m_World.Step(), () => StoredRecord(manifestPath, "orbit.mp4") == Crc(replaced)), "the new video's record never reached the disk");
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }

        Assert.NotEmpty(wholeLength);
        Assert.True(onGameThread.IsEmpty, "written on the game thread: " + string.Join("\n\n", onGameThread));
        Assert.DoesNotContain(gameThread, wholeLength);
        Assert.DoesNotContain(gameThread, manifest);
        Assert.Equal(replaced, File.ReadAllBytes(path));
        Assert.Equal(Crc(replaced), Assets.GetAssetCRCValue("orbit.mp4"));
        Assert.Equal(2, Fetches("orbit.mp4"));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, ".*orbit*.tmp"));
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Exception);
    }
}
