using Zorvane;
using Zorvane.Platform;

namespace Game.Tests.PlatformServices;

/// <summary>A download into a file from the local content server: staged as it arrives, put in place only on commit.</summary>
[Collection(EngineCollection.Name)]
public sealed class HttpFileDownloadTests(ContentServerFixture fixture) : WorldTest, IClassFixture<ContentServerFixture>
{
    private const string Path_ = "/d/video.mp4";
    private const string Old = "the video held before";
    private readonly ContentServer m_Server = fixture.Server;

    private string Target => Path.Combine(m_World.DataFolder, "_crossPromo_video.mp4");

    private HttpFileDownload Download(Reply reply, long maxBytes)
    {
        m_Server.Reset();
        m_Server.Set(Path_, reply);
        Directory.CreateDirectory(m_World.DataFolder);
        File.WriteAllText(Target, Old);
        using var client = m_Server.CreateClient();
        Platform.Http = client;
        var download = HttpFileDownload.Get("https://127.0.0.1:" + m_Server.Port + Path_, Target, maxBytes);
        bool done = ServerWait.StepUntil(() => m_World.Step(), () => download.isDone);
        Platform.Http = null;
        Assert.True(done, "the download never ended");
        return download;
    }

    private string[] Staged() => Directory.GetFiles(m_World.DataFolder, ".*.tmp");

    /// <summary>
    /// A 20 MB body goes to disk as it arrives: all the download allocates, on every thread, is a small part of it.
    /// Until the commit the file in place is the old one.
    /// </summary>
    [Fact]
    public void A_body_is_staged_as_it_arrives_and_takes_the_files_place_on_commit()
    {
        var body = new byte[20 * 1024 * 1024];
        new Random(4).NextBytes(body);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        // Served in pieces: a server handed the whole body at once would buffer it itself, and that is counted too.
        var download = Download(Reply.Chunked(body), 32 * 1024 * 1024);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Null(download.error);
        Assert.Equal((body.Length, new Crc32().ComputeChecksum(body)), (download.length, download.crc));
        Assert.True(allocated < body.Length / 5, $"the download allocated {allocated} bytes for a body of {body.Length}");
        Assert.Equal(Old, File.ReadAllText(Target));
        Assert.Single(Staged());
        var placement = download.Commit();
        Assert.True(ServerWait.StepUntil(() => m_World.Step(), () => placement.isDone), "the body was never put in place");
        Assert.Null(placement.failure);
        Assert.Equal(body, File.ReadAllBytes(Target));
        Assert.Empty(Staged());
    }

    /// <summary>
    /// A commit that waits for the caller's record of it: the body takes the file's place only after the record is
    /// written, and a record that could not be written leaves the old file and nothing beside it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_committed_after_its_record_takes_the_files_place_only_once_the_record_is_written(bool written)
    {
        var body = new byte[1000];
        new Random(5).NextBytes(body);
        var download = Download(Reply.Ok(body), 32 * 1024 * 1024);
        var record = new TaskCompletionSource<bool>();
        var placement = download.Commit(record.Task);
        m_World.Step(5);
        Assert.Equal(Old, File.ReadAllText(Target));
        Assert.False(placement.isDone);

        record.SetResult(written);
        Assert.True(ServerWait.StepUntil(() => m_World.Step(), () => placement.isDone), "the placement never ended");
        Assert.Equal((written, !written), (placement.placed, placement.failure is not null));
        if (written) Assert.Equal(body, File.ReadAllBytes(Target));
        else Assert.Equal(Old, File.ReadAllText(Target));
        Assert.Empty(Staged());
    }

    [Fact]
    public void A_discarded_body_leaves_the_old_file_and_nothing_beside_it()
    {
        var download = Download(Reply.Ok(new byte[1000]), 32 * 1024 * 1024);
        download.Discard();
        Assert.Equal(Old, File.ReadAllText(Target));
        Assert.Empty(Staged());
    }

    /// <summary>A client whose answers are there at once, as a fast server's are when they arrive before they are asked for.</summary>
    private sealed class AnsweredClient(byte[] body) : IHttpClient
    {
        public Task<HttpGetResponse> GetAsync(string url, long maxBodyBytes, CancellationToken cancellationToken) => Task.FromResult(new HttpGetResponse(200, body));

        public Task<HttpGetStream> OpenAsync(string url, long maxBodyBytes, CancellationToken cancellationToken) => Task.FromResult(new HttpGetStream(200, new MemoryStream(body)));
    }

    /// <summary>
    /// An answer that needs no wait (its headers and body already there when the request reads them) is still read and
    /// written to the disk off the thread that runs the frames, which it would otherwise stall for the whole body.
    /// </summary>
    [Fact]
    public void A_body_that_is_there_at_once_is_still_written_off_the_game_thread()
    {
        var body = new byte[1000];
        new Random(6).NextBytes(body);
        File.WriteAllText(Target, Old);
        int gameThread = Environment.CurrentManagedThreadId;
        var writers = new System.Collections.Concurrent.ConcurrentQueue<int>();
        AtomicFile.FaultInjector = (file, _) => { if (file == Target) writers.Enqueue(Environment.CurrentManagedThreadId); };
        Platform.Http = new AnsweredClient(body);
        try
        {
            var download = HttpFileDownload.Get("https://example.invalid/video.mp4", Target, 32 * 1024 * 1024);
            Assert.True(ServerWait.StepUntil(() => m_World.Step(), () => download.isDone), "the download never ended");
            Assert.Null(download.error);
        }
        finally
        {
            Platform.Http = null;
            AtomicFile.FaultInjector = null;
        }

        Assert.NotEmpty(writers);
        Assert.DoesNotContain(gameThread, writers);
    }

    public static TheoryData<string, bool> Failures => new()
    {
        { "announced over the limit", true },
        { "found over the limit", true },
        { "not found", false },
        { "cut off", false },
    };

    /// <summary>A failed download stages nothing and leaves the old file; a body over the limit is told apart.</summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_leaves_the_old_file(string failure, bool tooLarge)
    {
        var body = new byte[3 * 1024 * 1024];
        var download = Download(failure switch
        {
            "announced over the limit" => Reply.Ok(body),
            "found over the limit" => Reply.Chunked(body),
            "not found" => Reply.Of(ReplyKind.NotFound),
            _ => new Reply(ReplyKind.Truncate, new string('x', 500_000)),
        }, 1024 * 1024);

        Assert.NotNull(download.error);
        Assert.Equal(tooLarge, download.bodyTooLarge);
        Assert.Equal(Old, File.ReadAllText(Target));
        Assert.Empty(Staged());
        Assert.Throws<InvalidOperationException>(() => download.Commit());
    }
}
