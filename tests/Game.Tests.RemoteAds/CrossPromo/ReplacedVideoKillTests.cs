using Zorvane;
using Zorvane.RemoteData;
using static Game.Tests.Support.RemoteHarness;

namespace Game.Tests.RemoteAds.CrossPromo;

/// <summary>
/// A promotion video on the device replaced by a newer one, the app killed (simulated: from the kill on, no write
/// reaches the disk, and the world is started again in this process) at each step the replacement takes on the disk,
/// or one of those steps failing, and launched again: the manifest's record and the bytes of the video's file
/// agree, so the device never plays one video under the other's record.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ReplacedVideoKillTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>, IDisposable
{
    private const string Catalog = "{\"catalog\":[{\"iosBundleID\":\"com.studio.promo\",\"video\":\"promo.mp4\",\"iosID\":\"2\"}]}";
    private const string Video = "promo.mp4";

    private static readonly byte[] s_Older = System.Text.Encoding.UTF8.GetBytes("the older promotion video, frame after frame");
    private static readonly byte[] s_Newer = System.Text.Encoding.UTF8.GetBytes("the newer promotion video, longer, frame after frame after frame");

    private readonly ContentServer m_Server = fixture.Server;
    private readonly DirectoryInfo m_Assets = Directory.CreateTempSubdirectory("velvetcomet-xpro-");

    public void Dispose() => m_Assets.Delete(recursive: true);

    private static string Crc(byte[] bytes) => unchecked((int)new Crc32().ComputeChecksum(bytes)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string XproPath(string file) => "/a/QD/res/CrossPromo/live/" + file;

    private static byte[] Key => Convert.FromBase64String(ZorApp.GetUniqueGameID());

    private int Fetches() => m_Server.Paths.Count(static p => p == XproPath(Video));

    private static cRemoteCrossPromoData Data() => SceneObject.Find("RemoteData")!.GetComponent<cRemoteCrossPromoData>()!;

    /// <summary>The cross-promotion folder lists and serves <paramref name="video"/> as the promotion video.</summary>
    private void Serve(byte[] video)
    {
        m_Server.Set(IndexPath("a"), Reply.Ok(Index()));
        m_Server.Set(XproPath("crc.json"), Reply.Ok(Index(("Catalog.json", RemoteDataFormat.CrcText(Catalog)), (Video, Crc(video)))));
        m_Server.Set(XproPath("Catalog.json"), Reply.Ok(Catalog));
        m_Server.Set(XproPath(Video), Reply.Ok(video));
    }

    private RemoteHarness Launch()
    {
        var h = new RemoteHarness(m_Server, assetsFolder: m_Assets.FullName);
        File.WriteAllText(Path.Combine(m_Assets.FullName, "EmbeddedRemoteData_Catalog.json.dat"), Catalog);
        File.WriteAllBytes(Path.Combine(m_Assets.FullName, "EmbeddedRemoteData_CrossPromo001.dat"),
            RemoteDataFormat.EncipherFallback(Index(("Catalog.json", RemoteDataFormat.CrcText(Catalog))), Key));
        h.Add(static root => root.AddComponent<cRemoteCrossPromoData>());
        return h;
    }

    /// <summary>Steps until the index was handled and no download is queued or running.</summary>
    private static void StepUntilSettled(RemoteHarness h) =>
        h.StepUntil(() => Data().GetJsonString().Contains(Video, StringComparison.Ordinal) && Data().m_AssetsToProcess.Count == 0
            && Data().m_AssetDownloadStatus == cCrossPromoCRC.eDownloadStatus.IDLE && !Data().IsDownloading(), "the downloads settled");

    /// <summary>The bytes of the video file the manifest's record names, and the CRC the record gives them; nulls without a downloaded record.</summary>
    private static (byte[]? Bytes, string? Crc) Recorded()
    {
        var path = Data().GetAssetPath(Video, out bool embedded);
        if (path is null || embedded) return (null, null);
        return (File.Exists(path) ? File.ReadAllBytes(path) : [], Data().GetAssetCRCValue(Video));
    }

    /// <summary>The record names the downloaded file, which holds <paramref name="video"/>, and gives its CRC.</summary>
    private static void AssertRecorded(byte[] video)
    {
        var (bytes, crc) = Recorded();
        Assert.Equal(video, bytes);
        Assert.Equal(Crc(video), crc);
    }

    private static bool IsVideoFile(string path) => path.EndsWith(cCrossPromoCRC.DownloadPrefix + Video, StringComparison.Ordinal);

    private static bool IsManifestFile(string path) => path.EndsWith(cRemoteCrossPromoData.ManifestFileName, StringComparison.Ordinal);

    private static bool IsReplacementFile(string path) => IsVideoFile(path) || IsManifestFile(path);

    /// <summary>The manifest on the disk: each record's CRC by asset key, and the CRC of each file it marks as being put in place.</summary>
    private static (Dictionary<string, string> Records, Dictionary<string, string> Placing) StoredManifest(string folder)
    {
        var records = new Dictionary<string, string>();
        var placing = new Dictionary<string, string>();
        SavedAssetManifest.Read(File.ReadAllBytes(Path.Combine(folder, cRemoteCrossPromoData.ManifestFileName)), Key, (key, _, crc) => records[key] = crc,
            static _ => { }, new Dictionary<string, string>(), placing);
        return (records, placing);
    }

    /// <summary>The temporary files of the video's writes left beside it.</summary>
    private static string[] StagedVideos(string folder) => Directory.GetFiles(folder, "." + cCrossPromoCRC.DownloadPrefix + Video + ".*.tmp");

    /// <summary>
    /// The older video downloaded and recorded as the previous code of the game left them: the video's file, and the
    /// manifest with only its entries (the catalogue shipped in the app package, the video downloaded).
    /// </summary>
    private static void HoldOlderVideo(string folder)
    {
        File.WriteAllBytes(Path.Combine(folder, cCrossPromoCRC.DownloadPrefix + Video), s_Older);
        var manifest = "{\"Catalog.json.dat\":{\"assetData\":\"EmbeddedRemoteData_Catalog.json.dat\",\"crc\":\"" + RemoteDataFormat.CrcText(Catalog) + "\"},"
            + "\"" + Video + "\":{\"assetData\":\"" + Video + "\",\"crc\":\"" + Crc(s_Older) + "\"}}";
        File.WriteAllBytes(Path.Combine(folder, cRemoteCrossPromoData.ManifestFileName), RemoteDataFormat.EncipherFallback(manifest, Key));
    }

    [Fact]
    public void After_a_kill_at_any_step_of_a_video_replacement_the_next_launch_plays_the_video_its_record_names()
    {
        using var h = Launch();
        var folder = h.World.DataFolder;
        HoldOlderVideo(folder);
        Serve(s_Older);
        h.Build([m_Server.Root("a")]);
        StepUntilSettled(h);
        // The manifest of the previous code is read as it is: the older video is in use and not fetched again.
        var (older, olderCrc) = Recorded();
        Assert.Equal(s_Older, older);
        Assert.Equal(Crc(s_Older), olderCrc);
        Assert.DoesNotContain(XproPath(Video), m_Server.Paths);
        h.Restart();
        var before = Directory.GetFiles(folder).Where(static f => !f.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal)).ToDictionary(static f => f, File.ReadAllBytes);

        // The replacement's steps on the disk: every write of the video's file and of the manifest, each call of the
        // writer's hook with the file and the bytes written so far.
        Serve(s_Newer);
        var steps = new List<(string Path, long Written)>();
        AtomicFile.FaultInjector = (path, written) =>
        {
            if (!IsReplacementFile(path)) return;
            lock (steps) steps.Add((path, written));
        };
        try
        {
            h.Restart();
            StepUntilSettled(h);
            var (newer, newerCrc) = Recorded();
            Assert.Equal(s_Newer, newer);
            Assert.Equal(Crc(s_Newer), newerCrc);
            h.Restart();
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }
        // A kill before each write's first byte, its flush and its rename.
        var kills = Enumerable.Range(0, steps.Count)
            .Where(i => steps[i].Written <= 0 || i + 1 == steps.Count || steps[i + 1].Path != steps[i].Path || steps[i + 1].Written == steps[i].Written)
            .ToArray();
        Assert.Contains(steps, static s => s.Path.EndsWith(Video, StringComparison.Ordinal));

        var kept = new HashSet<string>();
        foreach (var kill in kills)
        {
            Restore(folder, before);
            Serve(s_Newer);
            int step = 0;
            bool killed = false;
            AtomicFile.FaultInjector = (path, _) =>
            {
                // From the kill on, the process is gone: nothing it does reaches the disk.
                if (IsReplacementFile(path) && Interlocked.Increment(ref step) > kill) Volatile.Write(ref killed, true);
                if (Volatile.Read(ref killed)) throw new SimulatedCrashException();
            };
            string at = $"a kill at step {kill} ({Path.GetFileName(steps[kill].Path)}, {steps[kill].Written})";
            try
            {
                h.Restart();
                // The last writes run on a worker after the download's routine has ended: the kill comes when they do.
                h.StepUntil(() => Volatile.Read(ref killed), at);
            }
            finally
            {
                AtomicFile.FaultInjector = null;
            }

            // The index lists the older video again: what the record names is what the file holds, and the older video
            // is what the device ends up with.
            Serve(s_Older);
            h.KillAndRestart();
            var (bytes, crc) = Recorded();
            if (bytes is not null) Assert.True(Crc(bytes) == crc, at + ": the record names " + crc + " over a file of " + Crc(bytes));
            kept.Add(crc ?? "none");
            StepUntilSettled(h);
            var (held, heldCrc) = Recorded();
            Assert.True(held is not null && held.AsSpan().SequenceEqual(s_Older), at + ": the device holds another video than the older one");
            Assert.Equal(Crc(s_Older), heldCrc);
            h.Restart();
        }
        // Kills before the new file was in place keep the older video; kills after it, the newer one.
        Assert.Equal(new HashSet<string> { Crc(s_Older), Crc(s_Newer) }, kept);
    }

    /// <summary>
    /// The manifest on the disk at the moment the newer video's file is renamed over the older one marks the newer file
    /// as being put in place, and its record still names the older video, which the file holds until then; once the
    /// replacement is done, the record names the newer video and the mark is gone.
    /// </summary>
    [Fact]
    public void The_stored_manifest_marks_a_newer_video_before_its_rename_and_records_it_only_after()
    {
        using var h = Launch();
        var folder = h.World.DataFolder;
        HoldOlderVideo(folder);
        Serve(s_Newer);
        int wholeLength = 0;
        (Dictionary<string, string> Records, Dictionary<string, string> Placing)? atRename = null;
        // The writer's hook is told the whole length once the video's file is flushed and again just before its rename.
        AtomicFile.FaultInjector = (path, written) =>
        {
            if (IsVideoFile(path) && written == s_Newer.Length && Interlocked.Increment(ref wholeLength) == 2) atRename = StoredManifest(folder);
        };
        try
        {
            h.Build([m_Server.Root("a")]);
            StepUntilSettled(h);
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }
        Assert.NotNull(atRename);
        Assert.Equal(Crc(s_Older), atRename.Value.Records[Video]);
        Assert.Equal(new Dictionary<string, string> { [Video] = Crc(s_Newer) }, atRename.Value.Placing);

        // The restart waits for the manifest's last write.
        h.Restart();
        var (records, placing) = StoredManifest(folder);
        Assert.Equal(Crc(s_Newer), records[Video]);
        Assert.Empty(placing);
        AssertRecorded(s_Newer);
    }

    public static TheoryData<string, bool> FailedSteps => new()
    {
        { "the manifest marking the newer video is not written", false },
        { "the rename fails", false },
        { "the folder's flush after the rename fails", true },
    };

    /// <summary>
    /// A step of the replacement fails on the disk, once: the record names the video that the file then holds, with
    /// nothing staged left beside it, and the next launch fetches the newer video only if the older one stayed.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedSteps))]
    public void A_replacement_step_that_fails_on_the_disk_leaves_the_record_naming_the_video_the_file_holds(string failure, bool newerInPlace)
    {
        using var h = Launch();
        var folder = h.World.DataFolder;
        var folderPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        HoldOlderVideo(folder);
        Serve(s_Newer);
        int wholeLength = 0;
        int failed = 0;
        bool FailsNow(bool step) => step && Interlocked.Exchange(ref failed, 1) == 0;
        // The writer's hook is told the whole length once the video's file is flushed and again just before its rename.
        AtomicFile.FaultInjector = (path, written) =>
        {
            if (IsVideoFile(path) && written == s_Newer.Length) Interlocked.Increment(ref wholeLength);
            int counted = Volatile.Read(ref wholeLength);
            bool step = failure switch
            {
                "the manifest marking the newer video is not written" => counted == 1 && IsManifestFile(path),
                "the rename fails" => counted == 2 && IsVideoFile(path),
                _ => false,
            };
            if (FailsNow(step)) throw new IOException("the disk refused the write");
        };
        AtomicFile.FlushFault = path => FailsNow(failure == "the folder's flush after the rename fails" && Volatile.Read(ref wholeLength) == 2
            && Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) == folderPath) ? 5 : 0;
        try
        {
            h.Build([m_Server.Root("a")]);
            StepUntilSettled(h);
        }
        finally
        {
            AtomicFile.FaultInjector = null;
            AtomicFile.FlushFault = null;
        }
        Assert.Equal(1, failed);
        var held = newerInPlace ? s_Newer : s_Older;
        AssertRecorded(held);
        Assert.Empty(StagedVideos(folder));

        // The next launch reads the stored manifest: the same record over the same file.
        h.Restart();
        AssertRecorded(held);
        StepUntilSettled(h);
        AssertRecorded(s_Newer);
        Assert.Equal(newerInPlace ? 1 : 2, Fetches());
    }

    private static void Restore(string folder, Dictionary<string, byte[]> files)
    {
        foreach (var file in Directory.GetFiles(folder))
            if (!file.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal)) File.Delete(file);
        foreach (var (file, bytes) in files) File.WriteAllBytes(file, bytes);
    }
}
