using Zorvane;
using Zorvane.RemoteData;
using static Game.Tests.Support.RemoteHarness;

namespace Game.Tests.RemoteAds.CrossPromo;

/// <summary>
/// A promotion video on the device replaced by a newer one, the app killed at each step the replacement takes on the
/// disk, and launched again: the manifest's record and the bytes of the video's file agree, so the device never plays
/// one video under the other's record.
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
            RemoteDataFormat.EncipherFallback(Index(("Catalog.json", RemoteDataFormat.CrcText(Catalog))), Convert.FromBase64String(ZorApp.GetUniqueGameID())));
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

    private static bool IsReplacementFile(string path) =>
        path.EndsWith(cCrossPromoCRC.DownloadPrefix + Video, StringComparison.Ordinal) || path.EndsWith(cRemoteCrossPromoData.ManifestFileName, StringComparison.Ordinal);

    /// <summary>
    /// The older video downloaded and recorded as the previous code of the game left them: the video's file, and the
    /// manifest with only its entries (the catalogue shipped in the app package, the video downloaded).
    /// </summary>
    private static void HoldOlderVideo(string folder)
    {
        File.WriteAllBytes(Path.Combine(folder, cCrossPromoCRC.DownloadPrefix + Video), s_Older);
        var manifest = "{\"Catalog.json.dat\":{\"assetData\":\"EmbeddedRemoteData_Catalog.json.dat\",\"crc\":\"" + RemoteDataFormat.CrcText(Catalog) + "\"},"
            + "\"" + Video + "\":{\"assetData\":\"" + Video + "\",\"crc\":\"" + Crc(s_Older) + "\"}}";
        File.WriteAllBytes(Path.Combine(folder, cRemoteCrossPromoData.ManifestFileName), RemoteDataFormat.EncipherFallback(manifest, Convert.FromBase64String(ZorApp.GetUniqueGameID())));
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

    private static void Restore(string folder, Dictionary<string, byte[]> files)
    {
        foreach (var file in Directory.GetFiles(folder))
            if (!file.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal)) File.Delete(file);
        foreach (var (file, bytes) in files) File.WriteAllBytes(file, bytes);
    }
}
