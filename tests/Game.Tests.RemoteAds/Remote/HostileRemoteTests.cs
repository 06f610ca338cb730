using System.Text;
using Zorvane.Platform;
using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.Remote;

[Collection(EngineCollection.Name)]
public sealed class HostileRemoteTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>
{
    private const string Good = "<root><speed>12</speed></root>";
    private const long FrameAllocationLimit = 50_000_000;

    private readonly ContentServer m_Server = fixture.Server;

    private static string Index(string name, string crc) => "{\"crcs\":{\"" + name + "\":" + crc + "}}";

    private string IndexPath => ContentServer.PathOf("a", RemoteHarness.GameFolder, "crc.json");

    private string ItemPath => ContentServer.PathOf("a", RemoteHarness.GameFolder, "x.xml");

    private static string DeepXml(int depth)
    {
        var text = new StringBuilder(depth * 7);
        for (int i = 0; i < depth; i++) text.Append("<a>");
        for (int i = 0; i < depth; i++) text.Append("</a>");
        return text.ToString();
    }

    private static byte[] LengthPrefixed(string text)
    {
        var buffer = new MemoryStream();
        RemoteDataFormat.WriteLengthPrefixed(buffer, text);
        return buffer.ToArray();
    }

    /// <summary>Steps until the client is idle, returning the most any one frame allocated.</summary>
    private static long StepUntilIdle(RemoteHarness h)
    {
        long worst = 0;
        h.StepUntil(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            h.World.Step();
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
            return h.Manager.m_State is cRemoteDataManager.eState.STATE_NONE or cRemoteDataManager.eState.STATE_DOWNLOADED_CRC
                && !h.Manager.IsPolling && !h.Item("x").IsDownloading();
        }, "an idle client");
        return worst;
    }

    public static TheoryData<string> HostileAnswers => new() { "deep xml", "huge body", "wrong crc", "body over a lowered limit" };

    /// <summary>
    /// The server answers with a document nested 100,000 deep (listed under its true CRC), a body over the size limit,
    /// or a body that does not match the listed CRC: the item reports a failed outcome, keeps the data, the CRC and the
    /// local copy it had, and no frame does more than a bounded amount of work.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void A_hostile_answer_is_refused_and_the_item_keeps_what_it_had(string answer)
    {
        using var h = new RemoteHarness(m_Server, TimeSpan.FromSeconds(10));
        m_Server.Set(IndexPath, Reply.Ok(Index("x", RemoteDataFormat.CrcText(Good))));
        m_Server.Set(ItemPath, Reply.Ok(Good));
        h.Build([m_Server.Root("a")], client => { if (answer == "body over a lowered limit") client.m_MaxDownloadBytes = 1000; },
            new ItemSpec("x", cRemoteData.eFileType.XML));
        StepUntilIdle(h);
        var item = h.Item("x");
        Assert.Equal("12", item.GetStringFromXml("speed", item.GetNodeFromXML("root", null), "none"));
        var copy = File.ReadAllBytes(item.GetFileName());

        var body = answer switch
        {
            "deep xml" => DeepXml(100_000),
            "huge body" => "<root>" + new string('x', (int)HttpGetOperation.DefaultMaxBodyBytes) + "</root>",
            "wrong crc" => "<root><speed>99</speed></root>",
            _ => "<root>" + new string('x', 2000) + "</root>",
        };
        var listed = answer == "wrong crc" ? RemoteDataFormat.CrcText("<root/>") : RemoteDataFormat.CrcText(body);
        m_Server.Set(IndexPath, Reply.Ok(Index("x", listed)));
        m_Server.Set(ItemPath, Reply.Ok(body));
        h.World.Step(1, 600f);
        long worst = StepUntilIdle(h);

        Assert.Equal([("x", true), ("x", false)], h.Outcomes);
        Assert.Equal("12", item.GetStringFromXml("speed", item.GetNodeFromXML("root", null), "none"));
        Assert.Equal(RemoteDataFormat.CrcText(Good), item.GetSavedCRCValue());
        Assert.Equal(copy, File.ReadAllBytes(item.GetFileName()));
        Assert.True(worst < FrameAllocationLimit, $"a frame allocated {worst} bytes");
        Assert.Empty(h.World.Log.Messages(LogType.Exception));
    }

    private static readonly MalformedFile.Samples s_Copies = new(
        Valid: LengthPrefixed(Good),
        OtherKind: LengthPrefixed("{\"config\":1}"),
        HugeDeclared: [0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'<'],
        Deep: LengthPrefixed(DeepXml(100_000)),
        MaxBytes: HttpGetOperation.DefaultMaxBodyBytes + 5);

    public static TheoryData<string> CopyRows()
    {
        var rows = new TheoryData<string>();
        foreach (var kind in MalformedFile.Kinds) rows.Add(kind);
        return rows;
    }

    /// <summary>
    /// Each hostile form of a local copy: the item starts empty with the empty CRC, so the first poll fetches it again.
    /// A copy that does not parse is set aside; one of other text than its stored CRC is dropped; one that cannot be
    /// read stays as it is and the fetched data is not written over it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CopyRows))]
    public void A_hostile_local_copy_is_set_aside_dropped_or_kept_and_the_item_is_fetched_again(string kind)
    {
        using var h = new RemoteHarness(m_Server);
        var path = Path.Combine(h.World.DataFolder, "x.dat");
        h.World.World.Prefs.SetString("m_Prefs_x", kind == MalformedFile.DeepNesting ? RemoteDataFormat.CrcText(DeepXml(100_000)) : RemoteDataFormat.CrcText(Good));
        var placed = MalformedFile.Place(path, kind, s_Copies);
        m_Server.Set(IndexPath, Reply.Ok(Index("x", RemoteDataFormat.CrcText(Good))));
        m_Server.Set(ItemPath, Reply.Ok(Good));
        h.SetOnline(false);
        h.Build([m_Server.Root("a")], null, new ItemSpec("x", cRemoteData.eFileType.XML, SaveAs: "x.dat"));
        h.World.Step();

        var item = h.Item("x");
        Assert.Null(item.GetNodeFromXML("root", null));
        Assert.Equal(string.Empty, item.GetSavedCRCValue());
        Assert.Empty(h.World.Log.Messages(LogType.Exception));
        // A copy that could not be loaded is named in the error; one of another record's text is only dropped.
        Assert.Equal(kind != MalformedFile.AnotherKind, h.World.Log.Messages(LogType.Error).Contains("Error trying to load saved downloaded file " + path));

        h.SetOnline(true);
        h.Manager.ForceDownload();
        long worst = StepUntilIdle(h);

        Assert.Equal("12", item.GetStringFromXml("speed", item.GetNodeFromXML("root", null), "none"));
        Assert.True(worst < FrameAllocationLimit, $"a frame allocated {worst} bytes");
        if (MalformedFile.IsUnreadable(kind))
        {
            Assert.True(MalformedFile.IsKept(path, kind, placed));
            Assert.Null(MalformedFile.SetAside(path));
        }
        else
        {
            // The fetched copy replaced it, and its CRC is stored with it.
            Assert.Equal(RemoteDataFormat.CrcText(Good), item.GetSavedCRCValue());
            Assert.Equal(kind == MalformedFile.AnotherKind ? null : placed, MalformedFile.SetAside(path));
            Assert.Equal(LengthPrefixed(Good), File.ReadAllBytes(path));
        }
    }
}
