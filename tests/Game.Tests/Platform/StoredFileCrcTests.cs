using Zorvane;
using Zorvane.Platform;

namespace Game.Tests.PlatformServices;

/// <summary>A stored file's CRC, taken on a worker thread, completing on the main thread.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoredFileCrcTests : WorldTest
{
    /// <summary>
    /// Whoever waits for the game's work away to end (a frame loop settling the disk, a test arming a kill) also waits
    /// for a file being hashed: the CRC is taken by the end of the wait, and the operation completes at the next frame.
    /// </summary>
    [Fact]
    public void A_crc_taken_on_a_worker_counts_as_work_away_until_it_is_taken()
    {
        var body = new byte[32 * 1024 * 1024];
        new Random(7).NextBytes(body);
        Directory.CreateDirectory(m_World.DataFolder);
        var path = Path.Combine(m_World.DataFolder, "_crossPromo_video.mp4");
        File.WriteAllBytes(path, body);

        var check = StoredFileCrc.Start(path, body.Length);
        // The wait is for the worker's end; its cap only ends a test whose worker never ends.
        Assert.True(m_World.World.WaitUntilNoneAway(TimeSpan.FromMinutes(5)));
        Assert.Equal((StoredFileStatus.Read, new Crc32().ComputeChecksum(body)), (check.status, check.crc));
        Assert.False(check.isDone);
        m_World.Step();
        Assert.True(check.isDone);
        Assert.Equal(0, m_World.World.OperationsAway);
    }
}
