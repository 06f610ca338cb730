using System.Text;
using Zorvane;
using Zorvane.Platform;
using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.CrossPromo;

/// <summary>
/// The booted game with a promotion video and catalogue downloaded, then one of the files on the device changed behind
/// the game's back: the next launch offline shows nothing of it, and a launch online fetches it again and shows it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DamagedPromotionFileTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>, IDisposable
{
    private const string Folder = "/v/QD/res/CrossPromo/live/";
    private const string Locations = "{\"crosspromo\":{\"tags\":[\"arcade\"],\"locations\":{\"TitleScreen\":{\"videoloops\":2}},\"noAdsDisables\":0}}";
    private const string Catalog = "{\"catalog\":[{\"iosBundleID\":\"com.studio.orbit\",\"video\":\"promo.mp4\",\"iosID\":\"7\",\"tags\":[\"arcade\"]}]}";
    // Another game under the same video: were it read, the player would list it.
    private const string OtherCatalog = "{\"catalog\":[{\"iosBundleID\":\"com.rogue.game\",\"video\":\"promo.mp4\",\"iosID\":\"9\",\"tags\":[\"arcade\"]}]}";

    private const string VideoRewritten = "video rewritten";
    private const string CatalogueRewritten = "catalogue rewritten";
    private const string VideoOutside = "video named outside the folder";

    private static readonly byte[] s_Video = VideoFile(1);

    private readonly ContentServer m_Server = fixture.Server;
    private readonly TestWorld m_World = new();

    /// <summary>Where the manifest of the outside row points the video: beside the data folder, not in it.</summary>
    private string OutsideFile => m_World.DataFolder + "-outside.mp4";

    public void Dispose()
    {
        m_World.Dispose();
        File.Delete(OutsideFile);
    }

    private static string Crc(byte[] bytes) => unchecked((int)new Crc32().ComputeChecksum(bytes)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A 64 KB video file: the description of a 1.5 s clip, then its frames.</summary>
    private static byte[] VideoFile(byte fill)
    {
        var file = new byte[64 * 1024];
        Array.Fill(file, fill);
        Encoding.UTF8.GetBytes(VideoClip.Describe(1.5) + "\n").CopyTo(file, 0);
        return file;
    }

    private void Serve()
    {
        m_Server.Reset();
        m_Server.Set(ContentServer.PathOf("v", "velvetcomet", "crc.json"), Reply.Ok("{\"crcs\":{\"xpro\":" + RemoteDataFormat.CrcText(Locations) + "}}"));
        m_Server.Set(ContentServer.PathOf("v", "velvetcomet", "xpro.json"), Reply.Ok(Locations));
        m_Server.Set(Folder + "crc.json", Reply.Ok("{\"crcs\":{\"Catalog.json\":" + RemoteDataFormat.CrcText(Catalog) + ",\"promo.mp4\":" + Crc(s_Video) + "}}"));
        m_Server.Set(Folder + "Catalog.json", Reply.Ok(Catalog));
        m_Server.Set(Folder + "promo.mp4", Reply.Ok(s_Video));
        UseServer();
    }

    /// <summary>The content server is the client's root (an offline launch that tried the others leaves another stored).</summary>
    private void UseServer() => Prefs.SetString(cRemoteDataManager.m_PrefKey_CRC, "[\"" + m_Server.Root("v") + "\"]");

    private int Fetches(string file) => m_Server.Paths.Count(p => p == Folder + file);

    private static cRemoteCrossPromoData Assets => Main.RemoteDataManager!.GetComponent<cRemoteCrossPromoData>()!;

    private static cCrossPromoVideoPlayer Promotion => Main.CrossPromoVideoPlayer!;

    private static cCrossPromoVideoDisplay Display => Main.UIManager!.m_Pages[cPage.ePage.TITLE_SCREEN].GetComponentsInChildren<cCrossPromoVideoDisplay>()[0];

    private string DataFile(string name) => Path.Combine(m_World.DataFolder, cCrossPromoCRC.DownloadPrefix + name);

    private void StepUntil(Func<bool> done, string what) => Assert.True(ServerWait.StepUntil(() => m_World.Step(), done), what);

    /// <summary>Steps until the index was fetched at least <paramref name="indexes"/> times in all and every asset it queued is handled.</summary>
    private void StepUntilSettled(int indexes) => StepUntil(() => Fetches("crc.json") >= indexes && !Assets.IsDownloading()
        && Assets.m_AssetsToProcess.Count == 0 && Assets.m_AssetDownloadStatus == cCrossPromoCRC.eDownloadStatus.IDLE, "the downloads never settled");

    /// <summary>Steps until the title shows the promotion video played from its file in the data folder.</summary>
    private void StepUntilShownFromTheDataFolder() =>
        StepUntil(() => Promotion.m_VideoPlayer!.isPlaying && Promotion.m_VideoPlayer.url == DataFile("promo.mp4"), "the promotion video was not shown from its downloaded file");

    /// <summary>Changes a downloaded file, or the manifest's entry of the video, as something other than the game would.</summary>
    private void Damage(string damage)
    {
        switch (damage)
        {
            case VideoRewritten:
                File.WriteAllBytes(DataFile("promo.mp4"), VideoFile(2));
                break;
            case CatalogueRewritten:
                using (var file = File.Create(DataFile("Catalog.json.dat"))) RemoteDataFormat.WriteLengthPrefixed(file, OtherCatalog);
                break;
            default:
                // The entry names a file that leads out of the data folder, and the video's bytes stand there.
                var path = Path.Combine(m_World.DataFolder, cRemoteCrossPromoData.ManifestFileName);
                var manifest = new Dictionary<string, Dictionary<string, string>>();
                SavedAssetManifest.Read(File.ReadAllBytes(path), ZorApp.GetUniqueGameKey(), (key, data, crc) => manifest[key] = SavedAssetManifest.Entry(data, crc), static _ => { });
                manifest["promo.mp4"] = SavedAssetManifest.Entry("/../../" + Path.GetFileName(OutsideFile), Crc(s_Video));
                File.WriteAllBytes(path, SavedAssetManifest.Encode(manifest, ZorApp.GetUniqueGameKey()));
                File.Move(DataFile("promo.mp4"), OutsideFile);
                break;
        }
    }

    public static TheoryData<string, string, string, bool> Damages()
    {
        // the damage, the asset fetched again, the line that tells it; each with a launch offline before the one
        // online, and without
        var rows = new TheoryData<string, string, string, bool>();
        foreach (bool offlineFirst in new[] { true, false })
        {
            rows.Add(VideoRewritten, "promo.mp4", "The downloaded file of promo.mp4 is not the one its entry records (it holds CRC ", offlineFirst);
            rows.Add(CatalogueRewritten, "Catalog.json", "The downloaded file of Catalog.json.dat is not the one its entry records (it holds CRC ", offlineFirst);
            rows.Add(VideoOutside, "promo.mp4", "the entry promo.mp4 names the file /../../", offlineFirst);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_promotion_file_changed_on_the_device_is_not_shown_offline_and_is_fetched_again_online(string damage, string asset, string told, bool offlineFirst)
    {
        Serve();
        using var http = m_Server.CreateClient();
        using (var first = BootedGame.Start(m_World))
        {
            Platform.Http = http;
            first.StepToTitle();
            StepUntilSettled(1);
            StepUntilShownFromTheDataFolder();
        }
        Assert.Equal(1, Fetches(asset));
        Damage(damage);

        if (offlineFirst)
        {
            m_World.Restart();
            using var offline = BootedGame.Start(m_World);
            offline.StepToTitle();
            // Until the title's display has tried to show, and either the damage was found or the video plays.
            StepUntil(() => Display.m_fWaitToShowTimer <= 0f && (m_World.Log.Contains(told) || Promotion.m_VideoPlayer!.isPlaying),
                "the display never tried to show");
            Assert.False(Promotion.m_VideoPlayer!.isPlaying, damage + ": played " + Promotion.m_VideoPlayer.url);
            Assert.DoesNotContain(Promotion.m_CatalogItems, item => item.m_AndroidBundleID == "com.rogue.game");
        }

        m_World.Restart();
        Platform.Http = http;
        UseServer();
        int indexes = Fetches("crc.json");
        using var online = BootedGame.Start(m_World);
        online.StepToTitle();
        StepUntilSettled(indexes + 1);
        StepUntilShownFromTheDataFolder();

        Assert.Equal(2, Fetches(asset));
        Assert.Equal(s_Video, File.ReadAllBytes(DataFile("promo.mp4")));
        Assert.True(m_World.Log.Contains(told));
        Assert.Equal(["com.studio.orbit"], Promotion.m_AvailableVideos.Select(static item => item.m_AndroidBundleID));
        Assert.DoesNotContain(m_World.Log.Entries, static e => e.Type == LogType.Exception);
    }
}
