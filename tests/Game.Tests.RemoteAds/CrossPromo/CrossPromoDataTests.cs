using Zorvane;
using Zorvane.Platform;
using Zorvane.RemoteData;
using static Game.Tests.Support.RemoteHarness;

namespace Game.Tests.RemoteAds.CrossPromo;

[Collection(EngineCollection.Name)]
public sealed class CrossPromoDataTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>, IDisposable
{
    private readonly ContentServer m_Server = fixture.Server;
    private readonly DirectoryInfo m_Assets = Directory.CreateTempSubdirectory("velvetcomet-xpro-");

    private const string ShippedCatalog = "{\"catalog\":[{\"iosBundleID\":\"com.studio.shipped\",\"video\":\"shipped.mp4\",\"iosID\":\"1\"}]}";
    private const string Video = "a few bytes of video";

    private static string Crc(string text) => RemoteDataFormat.CrcText(text);

    private static string XproPath(string file) => "/a/QD/res/CrossPromo/live/" + file;

    public void Dispose() => m_Assets.Delete(recursive: true);

    /// <summary>The app package as shipped: the enciphered index listing the plain catalogue beside it.</summary>
    private void Ship()
    {
        File.WriteAllText(Path.Combine(m_Assets.FullName, "EmbeddedRemoteData_Catalog.json.dat"), ShippedCatalog);
        File.WriteAllBytes(Path.Combine(m_Assets.FullName, "EmbeddedRemoteData_CrossPromo001.dat"),
            RemoteDataFormat.EncipherFallback(Index(("Catalog.json", Crc(ShippedCatalog))), Convert.FromBase64String(ZorApp.GetUniqueGameID())));
    }

    private RemoteHarness Launch()
    {
        var h = new RemoteHarness(m_Server, assetsFolder: m_Assets.FullName);
        Ship();
        h.Add(static root => root.AddComponent<cRemoteCrossPromoData>());
        return h;
    }

    private static cRemoteCrossPromoData Data() => SceneObject.Find("RemoteData")!.GetComponent<cRemoteCrossPromoData>()!;

    private static List<string> Videos()
    {
        var items = new List<cRemoteCrossPromoData.sCatalogItem>();
        Data().GetCatalogItems(ref items);
        return items.ConvertAll(static i => i.m_Video);
    }

    private void ServeGoodIndex(string catalog)
    {
        m_Server.Set(IndexPath("a"), Reply.Ok(Index()));
        m_Server.Set(XproPath("crc.json"), Reply.Ok(Index(("Catalog.json", Crc(catalog)), ("promo.mp4", Crc(Video)), (".hidden", "1"))));
        m_Server.Set(XproPath("Catalog.json"), Reply.Ok(catalog));
        m_Server.Set(XproPath("promo.mp4"), Reply.Ok(Video));
    }

    [Fact]
    public void A_downloaded_index_fetches_changed_assets_and_a_relaunch_offline_keeps_them()
    {
        const string catalog = "{\"catalog\":[{\"iosBundleID\":\"com.studio.promo\",\"video\":\"promo.mp4\",\"iosID\":\"2\"}]}";
        using var h = Launch();
        ServeGoodIndex(catalog);
        BuildAndDownload(h);
        var video = Data().GetAssetPath("promo.mp4", out bool embedded);
        Assert.False(embedded);
        Assert.Equal(Video, File.ReadAllText(video!));
        Assert.DoesNotContain(".hidden", Data().m_AssetManifest.Keys);

        h.Restart();
        h.SetOnline(false);
        h.World.Step();
        Assert.Equal(["promo.mp4"], Videos());
        Assert.Equal(Index(("Catalog.json", Crc(catalog)), ("promo.mp4", Crc(Video)), (".hidden", "1")), Data().GetJsonString());
    }

    /// <summary>Builds the client on the shipped catalogue and steps until the served assets were handled, all with success.</summary>
    private void BuildAndDownload(RemoteHarness h)
    {
        var finished = new List<bool>();
        Action<bool> record = finished.Add;
        cRemoteCrossPromoData.OnFinishedDownloadingAssets += record;
        try
        {
            h.Build([m_Server.Root("a")]);
            Assert.Equal(["shipped.mp4"], Videos());
            h.StepUntil(() => finished.Count > 0, "the assets handled");
        }
        finally
        {
            cRemoteCrossPromoData.OnFinishedDownloadingAssets -= record;
        }
        Assert.Equal([true], finished);
        Assert.Equal(["promo.mp4"], Videos());
        Assert.Empty(h.World.Log.Messages(LogType.Exception));
    }

    /// <summary>
    /// The index lists a new CRC for a video while its download for the earlier one runs: that download ends, and the
    /// video is downloaded again for the new CRC, which ends up in use.
    /// </summary>
    [Fact]
    public void A_video_listed_again_with_a_new_CRC_during_its_download_is_downloaded_next()
    {
        const string newer = "the video listed since";
        using var h = Launch();
        m_Server.Set(IndexPath("a"), Reply.Ok(Index()));
        m_Server.Set(XproPath("crc.json"), Reply.Ok(Index(("Catalog.json", Crc(ShippedCatalog)), ("promo.mp4", Crc(Video)))));
        m_Server.Set(XproPath("promo.mp4"), Reply.Ok(Video, delayMilliseconds: 300));
        h.Build([m_Server.Root("a")]);
        h.StepUntil(() => m_Server.Paths.Contains(XproPath("promo.mp4")), "the first download started");
        m_Server.Set(XproPath("promo.mp4"), Reply.Ok(newer));
        Data().SetData(Index(("Catalog.json", Crc(ShippedCatalog)), ("promo.mp4", Crc(newer))));
        Data().DataHasChanged();
        h.StepUntil(() => Data().m_AssetsToProcess.Count == 0 && Data().m_AssetDownloadStatus == cCrossPromoCRC.eDownloadStatus.IDLE, "the downloads done");

        Assert.Equal(Crc(newer), Data().GetAssetCRCValue("promo.mp4"));
        Assert.Equal(newer, File.ReadAllText(Data().GetAssetPath("promo.mp4", out _)!));
        Assert.Equal(2, m_Server.Paths.Count(p => p == XproPath("promo.mp4")));
    }

    public static TheoryData<string> FailedAssets => new() { "not found", "cut off", "crc mismatch" };

    /// <summary>
    /// An asset whose download fails is told as a failure when the queue has been handled, the record held stays, and
    /// nothing of the refused body is left beside the files.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedAssets))]
    public void A_failed_asset_download_is_announced_as_a_failure_and_leaves_no_staged_file(string failure)
    {
        using var h = Launch();
        m_Server.Set(IndexPath("a"), Reply.Ok(Index()));
        m_Server.Set(XproPath("crc.json"), Reply.Ok(Index(("Catalog.json", Crc(ShippedCatalog)), ("promo.mp4", Crc(Video)))));
        m_Server.Set(XproPath("promo.mp4"), failure switch
        {
            "not found" => Reply.Of(ReplyKind.NotFound),
            "cut off" => new Reply(ReplyKind.Truncate, Video),
            _ => Reply.Ok("another video"),
        });
        var finished = new List<bool>();
        Action<bool> record = finished.Add;
        cRemoteCrossPromoData.OnFinishedDownloadingAssets += record;
        try
        {
            h.Build([m_Server.Root("a")]);
            h.StepUntil(() => m_Server.Paths.Contains(XproPath("promo.mp4")) && Data().m_AssetsToProcess.Count == 0
                && Data().m_AssetDownloadStatus == cCrossPromoCRC.eDownloadStatus.IDLE, "the download handled");
            for (int i = 0; i < 5; i++) h.World.Step();
        }
        finally
        {
            cRemoteCrossPromoData.OnFinishedDownloadingAssets -= record;
        }

        Assert.Equal([false], finished);
        Assert.Null(Data().GetAssetPath("promo.mp4", out _));
        Assert.Equal(["shipped.mp4"], Videos());
        Assert.Empty(Directory.GetFiles(h.World.DataFolder, "." + cCrossPromoCRC.DownloadPrefix + "promo.mp4.*.tmp"));
    }

    public static TheoryData<string, string> TwoVideos => new()
    {
        { "the first game's video", "the second game's video" },
        // Two games showing the same trailer: the index lists one CRC under two names.
        { "a trailer both games show", "a trailer both games show" },
    };

    /// <summary>
    /// Two videos queued by one index: the one downloaded is the one that leaves the queue, so each is fetched once and
    /// both are kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(TwoVideos))]
    public void Each_video_the_index_lists_is_fetched_once_and_kept(string first, string second)
    {
        using var h = Launch();
        m_Server.Set(IndexPath("a"), Reply.Ok(Index()));
        m_Server.Set(XproPath("crc.json"), Reply.Ok(Index(("Catalog.json", Crc(ShippedCatalog)), ("first.mp4", Crc(first)), ("second.mp4", Crc(second)))));
        m_Server.Set(XproPath("first.mp4"), Reply.Ok(first));
        m_Server.Set(XproPath("second.mp4"), Reply.Ok(second));
        int Fetches(string video) => m_Server.Paths.Count(p => p == XproPath(video));
        h.Build([m_Server.Root("a")]);
        // Until both were handled, or one is fetched again.
        h.StepUntil(() => Fetches("first.mp4") > 1 || Fetches("second.mp4") > 1 || (Fetches("second.mp4") == 1 && Data().m_AssetsToProcess.Count == 0
            && Data().m_AssetDownloadStatus == cCrossPromoCRC.eDownloadStatus.IDLE), "the downloads done");

        Assert.Equal((1, 1), (Fetches("first.mp4"), Fetches("second.mp4")));
        Assert.Equal(first, File.ReadAllText(Data().GetAssetPath("first.mp4", out _)!));
        Assert.Equal(second, File.ReadAllText(Data().GetAssetPath("second.mp4", out _)!));
    }

    public static TheoryData<string, string> BadIndexes => new()
    {
        { "html page", "Error in request to " },
        { "not found", "Error in request to " },
        { "no crcs", "Error in request to " },
        { "crc mismatch", "Expected and calculated CRC values do not match! Will not process Catalog.json. Expected: 12345 Calcualated: " },
        { "50,000 entries", "The cross-promotion index lists more than the 1000 assets accepted; it is refused and the assets held stay" },
    };

    /// <summary>
    /// Whatever goes wrong with a download, the catalogue in use stays the one held, and the failure is told on the
    /// cross-promotion channel, at information level like every line of that channel.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void A_bad_download_keeps_the_manifest_and_the_catalogue(string fault, string logged)
    {
        using var h = Launch();
        m_Server.Set(IndexPath("a"), Reply.Ok(Index()));
        m_Server.Set(XproPath("crc.json"), fault switch
        {
            "html page" => Reply.Of(ReplyKind.Html),
            "not found" => Reply.Of(ReplyKind.NotFound),
            "no crcs" => Reply.Ok("{\"other\":{}}"),
            // 1.1 MB, under the body limit: one new catalogue and 50,000 videos.
            "50,000 entries" => Reply.Ok(Index([("Catalog.json", "12345"), .. Enumerable.Range(0, 50_000).Select(i => ("v" + i + ".mp4", "1"))])),
            _ => Reply.Ok(Index(("Catalog.json", "12345"))),
        });
        m_Server.Set(XproPath("Catalog.json"), Reply.Ok("{\"catalog\":[]}"));
        h.Build([m_Server.Root("a")]);
        h.StepUntil(() => m_Server.Paths.Contains(XproPath("crc.json")) && !Data().IsDownloading()
            && Data().m_AssetsToProcess.Count == 0 && Data().m_AssetDownloadStatus == cCrossPromoCRC.eDownloadStatus.IDLE, "the index handled");
        for (int i = 0; i < 5; i++) h.World.Step();

        Assert.Equal(["shipped.mp4"], Videos());
        Assert.DoesNotContain(m_Server.Paths, p => p.StartsWith(XproPath("v"), StringComparison.Ordinal));
        // A download that is no index, or one listing too many assets, leaves the index text too; an index whose asset
        // fails its check is kept.
        if (fault != "crc mismatch") Assert.Equal(Index(("Catalog.json", Crc(ShippedCatalog))), Data().GetJsonString());
        Assert.True(h.World.Log.Contains(LogType.Info, "$!$CrossPromo$!$" + logged), fault);
        Assert.DoesNotContain(h.World.Log.Entries, static e => e.Type != LogType.Info && e.Message.Contains("CrossPromo", StringComparison.Ordinal));
    }

    /// <summary>An index body listing <paramref name="count"/> videos after a catalogue, with another member before "crcs".</summary>
    private static byte[] IndexOf(int count) => System.Text.Encoding.UTF8.GetBytes(
        "{\"misc\":{\"v\":[1,{\"a\":2}]},\"crcs\":{\"Catalog.json\":12345" + string.Concat(Enumerable.Range(0, count - 1).Select(static i => ",\"v" + i + ".mp4\":1")) + "}}");

    public static TheoryData<int, cCrossPromoCRC.IndexCheck> IndexSizes => new()
    {
        { 1, cCrossPromoCRC.IndexCheck.Index },
        { cCrossPromoCRC.MaxIndexEntries, cCrossPromoCRC.IndexCheck.Index },
        { cCrossPromoCRC.MaxIndexEntries + 1, cCrossPromoCRC.IndexCheck.TooManyAssets },
        { 50_000, cCrossPromoCRC.IndexCheck.TooManyAssets },
    };

    /// <summary>
    /// An index of up to 1,000 assets is read to its end; a longer one is refused, and its reading stops at the 1,001st
    /// asset's name, wherever the index would end.
    /// </summary>
    [Theory]
    [MemberData(nameof(IndexSizes))]
    public void An_index_is_read_no_further_than_its_first_asset_too_many(int count, cCrossPromoCRC.IndexCheck expected)
    {
        var body = IndexOf(count);
        Assert.Equal(expected, cCrossPromoCRC.CheckIndex(body, cCrossPromoCRC.MaxIndexEntries, out long read));
        if (expected == cCrossPromoCRC.IndexCheck.Index)
        {
            Assert.Equal(body.Length, read);
            return;
        }
        var text = System.Text.Encoding.UTF8.GetString(body);
        // The 1,001st asset's name and the colon after it, and not a byte more.
        var firstTooMany = "\"v" + (cCrossPromoCRC.MaxIndexEntries - 1) + ".mp4\":";
        Assert.Equal(text.IndexOf(firstTooMany, StringComparison.Ordinal) + firstTooMany.Length, read);
    }

    public static TheoryData<string> NotIndexes => new()
    {
        "", "[]", "{\"crcs\":[]}", "{\"other\":{\"a\":1}}", "{\"crcs\":{\"a\":1}", "{\"crcs\":{\"a\":1}} x", "<html></html>",
    };

    [Theory]
    [MemberData(nameof(NotIndexes))]
    public void A_body_that_is_no_index_is_told_apart(string body) =>
        Assert.Equal(cCrossPromoCRC.IndexCheck.NotAnIndex, cCrossPromoCRC.CheckIndex(System.Text.Encoding.UTF8.GetBytes(body), cCrossPromoCRC.MaxIndexEntries, out _));

    /// <summary>
    /// A 50,000-asset index from the content server is refused in the frame it arrives without being read whole: that
    /// frame allocates a small part of what the index itself holds.
    /// </summary>
    [Fact]
    public void The_frame_that_receives_a_50000_asset_index_reads_only_its_head()
    {
        using var h = Launch();
        var body = IndexOf(50_000);
        m_Server.Set(IndexPath("a"), Reply.Ok(Index()));
        m_Server.Set(XproPath("crc.json"), Reply.Ok(System.Text.Encoding.UTF8.GetString(body)));
        h.Build([m_Server.Root("a")]);
        long worst = 0;
        h.StepUntil(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.World.Step();
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
            return h.World.Log.Contains(LogType.Info, "$!$CrossPromo$!$The cross-promotion index lists more than the 1000 assets accepted");
        }, "the index refused");

        Assert.True(worst < body.Length / 8, $"a frame allocated {worst} bytes for an index of {body.Length}");
        Assert.Equal(["shipped.mp4"], Videos());
    }

    /// <summary>
    /// The manifest a fresh install saves, written on a worker thread, counts among the world's work away for as long
    /// as it is not on the disk, so whoever waits for that work (a caller stepping frames, a kill test arming) also
    /// waits for the manifest.
    /// </summary>
    [Fact]
    public void The_manifest_written_on_a_worker_counts_as_work_away_until_it_is_on_the_disk()
    {
        using var h = Launch();
        h.SetOnline(false);
        var manifest = Path.Combine(h.World.DataFolder, cRemoteCrossPromoData.ManifestFileName);
        using var held = new ManualResetEventSlim();
        int gameThread = Environment.CurrentManagedThreadId;
        AtomicFile.FaultInjector = (path, _) =>
        {
            if (path == manifest && Environment.CurrentManagedThreadId != gameThread) held.Wait();
        };
        try
        {
            h.Build([m_Server.Root("a")]);
            h.World.Step();
            Assert.Equal(1, h.World.World.OperationsAway);
            Assert.False(h.World.World.WaitUntilNoneAway(TimeSpan.FromMilliseconds(1)));
        }
        finally
        {
            held.Set();
        }
        // The wait is for the worker's end; its cap only ends a test whose worker never ends.
        Assert.True(h.World.World.WaitUntilNoneAway(TimeSpan.FromMinutes(5)));
        AtomicFile.FaultInjector = null;
        Assert.True(File.Exists(manifest));
        Assert.Empty(Directory.GetFiles(h.World.DataFolder, "*.tmp"));

        h.Restart();
        h.World.Step();
        Assert.Equal(["shipped.mp4"], Videos());
    }

    [Fact]
    public void Damaged_local_files_fall_back_to_what_the_app_ships()
    {
        using var h = Launch();
        Directory.CreateDirectory(h.World.DataFolder);
        File.WriteAllBytes(Path.Combine(h.World.DataFolder, "CrossPromoData_manifest.dat"), new byte[40]);
        File.WriteAllBytes(Path.Combine(h.World.DataFolder, "_crossPromo_CrossPromo001.dat"), [0]);
        h.SetOnline(false);
        h.Build([m_Server.Root("a")]);
        h.World.Step();

        Assert.Equal(["shipped.mp4"], Videos());
        Assert.Equal(Index(("Catalog.json", Crc(ShippedCatalog))), Data().GetJsonString());
        // The rebuilt manifest is saved whole: the next launch reads it as it is.
        h.Restart();
        h.World.Step();
        Assert.Equal(["shipped.mp4"], Videos());
    }

    [Fact]
    public void A_local_index_copy_that_cannot_be_loaded_is_named_in_the_log_and_the_shipped_index_is_read()
    {
        using var h = Launch();
        Directory.CreateDirectory(h.World.DataFolder);
        // An empty text followed by a byte that belongs to no text.
        var copy = Path.Combine(h.World.DataFolder, "_crossPromo_CrossPromo001.dat");
        File.WriteAllBytes(copy, [0, 9]);
        h.SetOnline(false);
        h.Build([m_Server.Root("a")]);
        h.World.Step();

        Assert.Equal(Index(("Catalog.json", Crc(ShippedCatalog))), Data().GetJsonString());
        Assert.True(h.World.Log.Contains(LogType.Info, "$!$CrossPromo$!$Error trying to load saved downloaded file " + copy));
    }

    private const string WrongCipher = "wrong cipher";

    public static TheoryData<string> DamagedManifests()
    {
        var rows = new TheoryData<string>
        {
            MalformedFile.Truncated, MalformedFile.Empty, MalformedFile.RandomBytes, WrongCipher, MalformedFile.AnotherKind,
            MalformedFile.Oversized, MalformedFile.Directory, MalformedFile.NoPermission,
        };
        if (MalformedFile.NamedPipesSupported) rows.Add(MalformedFile.NamedPipe);
        return rows;
    }

    /// <summary>
    /// Each hostile form of the saved manifest: the app boots on the manifest rebuilt from what it ships, downloads the
    /// assets the index lists and, where the manifest could be read as a file, sets the damaged one aside and keeps the
    /// new one for the next launch; one it cannot read at all stays in place, untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedManifests))]
    public void A_damaged_manifest_is_rebuilt_and_the_downloads_go_on(string damage)
    {
        const string catalog = "{\"catalog\":[{\"iosBundleID\":\"com.studio.promo\",\"video\":\"promo.mp4\",\"iosID\":\"2\"}]}";
        using var h = Launch();
        var path = Path.Combine(h.World.DataFolder, cRemoteCrossPromoData.ManifestFileName);
        var key = Convert.FromBase64String(ZorApp.GetUniqueGameID());
        var good = RemoteDataFormat.EncipherFallback("{\"Catalog.json.dat\":{\"assetData\":\"Catalog.json.dat\",\"crc\":\"1\"}}", key);
        Directory.CreateDirectory(h.World.DataFolder);
        byte[]? placed;
        if (damage == WrongCipher)
        {
            placed = RemoteDataFormat.EncipherFallback("{}", new byte[key.Length]);
            File.WriteAllBytes(path, placed);
        }
        else
        {
            placed = MalformedFile.Place(path, damage, new MalformedFile.Samples(good, RemoteDataFormat.EncipherFallback(Index(("Catalog.json", "1")), key), [], [], HttpGetOperation.DefaultMaxBodyBytes));
        }
        ServeGoodIndex(catalog);
        BuildAndDownload(h);

        if (MalformedFile.IsUnreadable(damage))
        {
            Assert.True(MalformedFile.IsKept(path, damage, placed));
            Assert.Null(MalformedFile.SetAside(path));
            Assert.True(h.World.Log.Contains(LogType.Warning, cRemoteCrossPromoData.ManifestFileName + " cannot be read"));
            return;
        }
        Assert.Equal(placed, MalformedFile.SetAside(path));
        h.Restart();
        h.SetOnline(false);
        h.World.Step();
        Assert.Equal(["promo.mp4"], Videos());
    }

    [Fact]
    public void Catalogue_entries_are_read_one_by_one_and_a_bad_one_is_skipped()
    {
        const string catalog = """
            {"catalog":[
              {"iosBundleID":"com.studio.first","video":"first.mp4","iosID":"1","priority":"3","tags":["arcade",5],"urlSchemes":["zorvanefirst"]},
              {"iosBundleID":"com.studio.nameless","iosID":"2"},
              {"iosBundleID":"com.studio.numeric","video":"numeric.mp4","iosID":"3","priority":2},
              {"iosBundleID":"studio","video":"plain.mp4","iosID":"4","androidBundleID":"com.studio.android","priority":"x"},
              {"iosBundleID":"com.studio.badtags","video":"bad.mp4","iosID":"5","tags":"arcade"},
              7
            ]}
            """;
        using var h = Launch();
        ServeGoodIndex(catalog);
        h.Build([m_Server.Root("a")]);
        h.StepUntil(() => Videos().Contains("first.mp4"), "the catalogue downloaded");

        var items = new List<cRemoteCrossPromoData.sCatalogItem>();
        Data().GetCatalogItems(ref items);
        // A priority given as a number is a member of another type, as "tags" given as a text: that entry alone is left out.
        Assert.Equal(["first.mp4", "plain.mp4"], items.ConvertAll(static i => i.m_Video));
        // A priority text that is no whole number gives 0.
        Assert.Equal([3, 0], items.ConvertAll(static i => i.m_iPriority));
        Assert.Equal(["com.studio.first", "com.studio.android"], items.ConvertAll(static i => i.m_AndroidBundleID));
        Assert.Equal(["arcade", null], items[0].m_Tags);
        Assert.True(items[0].DoesTagExist("arcade"));
        Assert.Equal(["zorvanefirst"], items[0].m_URLSchemes);
        Assert.Equal(["zorvanestudio"], items[1].m_URLSchemes);
    }
}
