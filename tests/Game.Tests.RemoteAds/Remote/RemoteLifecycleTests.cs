/*
 * Drives the remote-data client against a content server and judges it by the requests that
 * arrive, the outcomes the harness records and the contents of the items. A test serves an index
 * of CRCs and the item files under a root such as "a", builds a client on that root and steps the
 * world until it is idle. The server comes from a fixture the tests share, while each test builds
 * and disposes a harness of its own.
 */
using Zorvane.RemoteData;
using static Game.Tests.Support.RemoteHarness;
using static Zorvane.RemoteData.cRemoteDataManager;

namespace Game.Tests.RemoteAds.Remote;

/// <summary>The remote-data client across launches, and the lifecycle of its listeners and polls.</summary>
[Collection(EngineCollection.Name)]
public sealed class RemoteLifecycleTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>
{
    private readonly ContentServer m_Server = fixture.Server;

    private const string Json = "{\"coins\":12}";
    private const string Xml = "<tweakables><initialCoins>9</initialCoins></tweakables>";

    /// <summary>
    /// An index entry has to carry the CRC of the very text that is served, so it is computed from
    /// that text with the library's own function.
    /// </summary>
    private static string Crc(string text) => RemoteDataFormat.CrcText(text);

    private void Serve(string path, string text, int delay = 0) => m_Server.Set(path, Reply.Ok(text, delay));

    [Fact]
    public void After_a_relaunch_without_network_items_come_back_from_their_copies_and_the_stored_roots_are_used()
    {
        using var h = new RemoteHarness(m_Server);
        // The client is built on root a alone and learns of root c only from this config, so
        // finding both roots after the relaunch shows that they were stored.
        var config = "{\"config\":{\"cdn\":[\"" + m_Server.Root("a") + "\",\"" + m_Server.Root("c") + "\"]}}";
        // No item named ghost is built, so its entry must cause no request.
        var index = Index(("ghost", "5"), ("config", Crc(config)), ("j", Crc(Json)), ("x", Crc(Xml)), ("off", Crc(Json)));
        Serve(IndexPath("a"), index);
        Serve(ItemPath("a", "config.json"), config);
        Serve(ItemPath("a", "j.json"), Json);
        Serve(ItemPath("a", "x.xml"), Xml);
        Serve(ItemPath("a", "off.json"), Json);
        h.Build([m_Server.Root("a")], client => client.m_AutomaticallyAddConfigAtRunTime = true,
            new ItemSpec("j"), new ItemSpec("x", cRemoteData.eFileType.XML), new ItemSpec("off", SaveDownloadedFile: false));
        h.StepUntilIdle();

        Assert.DoesNotContain(m_Server.Paths, path => path.Contains("ghost", StringComparison.Ordinal));
        // The outcome of config is filtered out, and outcomes after the third are left unexamined.
        Assert.Equal([("j", true), ("x", true), ("off", true)], h.Outcomes.Where(static o => o.Name != "config").Take(3));
        Assert.True(File.Exists(h.Item("j").GetFileName()));
        Assert.True(File.Exists(h.Item("x").GetFileName()));
        Assert.False(File.Exists(h.Item("off").GetFileName()));
        // The CRC is held although no file was written, because the text itself is in memory
        // during this launch.
        Assert.Equal(Crc(Json), h.Item("off").GetSavedCRCValue());

        Prefs.Save();
        h.Restart();
        h.SetOnline(false);
        h.StepUntilIdle();
        Assert.Equal(eState.STATE_NONE, h.Manager.m_State);

        Assert.Equal([m_Server.Root("a"), m_Server.Root("c")], h.Manager.m_DownloadRoots);
        Assert.Equal((Json, Crc(Json)), (h.Item("j").GetJsonString(), h.Item("j").GetSavedCRCValue()));
        var x = h.Item("x");
        // The fallback passed here is 0, so a 9 can only come from the document that was saved.
        Assert.Equal(9, x.GetIntFromXml("initialCoins", x.GetNodeFromXML("tweakables", null), 0));
        Assert.Equal(Crc(Xml), x.GetSavedCRCValue());
        // Without a copy nothing came back, so the CRC of the data once held is cleared and the next poll fetches it again.
        Assert.Equal((string.Empty, string.Empty), (h.Item("off").GetJsonString(), h.Item("off").GetSavedCRCValue()));

        // The offline cycle ended on the second stored root, where the next poll starts.
        Serve(IndexPath("c"), index);
        // Besides the index, only off.json is put on root c. A request for j, x or config, whose
        // CRCs the index repeats unchanged, would show up in the path list and fail the comparison
        // below.
        Serve(ItemPath("c", "off.json"), Json);
        int before = m_Server.Paths.Count;
        h.SetOnline(true);
        h.Manager.ForceDownload();
        h.StepUntilIdle();
        Assert.Equal([IndexPath("c"), ItemPath("c", "off.json")], m_Server.Paths.Skip(before));
        Assert.Equal(Json, h.Item("off").GetJsonString());
    }

    [Fact]
    public void A_listener_removed_leaves_the_others_hearing_every_outcome()
    {
        using var h = new RemoteHarness(m_Server);
        Serve(IndexPath("a"), Index(("item", Crc(Json))));
        Serve(ItemPath("a", "item.json"), Json);
        h.Build([m_Server.Root("a")], null, new ItemSpec("item"));
        var heard = new List<string>();
        void First(cRemoteData item, string name) => heard.Add("first " + name);
        void Second(cRemoteData item, string name) => heard.Add("second " + name);
        void Third(cRemoteData item, string name) => heard.Add("third " + name);
        try
        {
            RegisterComponent(First, "item");
            RegisterComponent(Second, "item");
            RegisterComponent(Third, "item");
            UnregisterComponent(Second);
            // The repeated removal finds Second already gone and must not take First or Third with
            // it.
            UnregisterComponent(Second);

            h.StepUntilIdle();

            Assert.Equal(["first item", "third item"], heard);
        }
        finally
        {
            // Listeners are registered through static methods, so they are taken off even when an
            // assertion fails; left behind, they could hear the items of later tests.
            UnregisterComponent(First);
            UnregisterComponent(Third);
        }
    }

    [Fact]
    public void A_poll_restarted_on_new_roots_stops_the_old_one_before_it_fetches_more()
    {
        using var h = new RemoteHarness(m_Server);
        var config = "{\"config\":{\"cdn\":[\"" + m_Server.Root("b") + "\"]}}";
        // The config entry stands before late, so the roots change while late is still to be
        // fetched.
        var index = Index(("config", Crc(config)), ("late", Crc(Json)));
        Serve(IndexPath("a"), index);
        Serve(ItemPath("a", "config.json"), config);
        // Root a can serve late.json as well, so an old poll that ran on would leave this path
        // among the requests.
        Serve(ItemPath("a", "late.json"), Json);
        Serve(IndexPath("b"), index);
        Serve(ItemPath("b", "late.json"), Json);
        h.Build([m_Server.Root("a")], client => client.m_AutomaticallyAddConfigAtRunTime = true, new ItemSpec("late"));

        h.StepUntilIdle();

        Assert.Equal([IndexPath("a"), ItemPath("a", "config.json"), IndexPath("b"), ItemPath("b", "late.json")], m_Server.Paths);
        Assert.Equal([("late", true)], h.Outcomes.Where(static o => o.Name == "late"));
    }

    [Fact]
    public void Resumes_force_a_poll_at_most_once_in_ten_seconds_of_game_time_and_a_pause_alone_polls_nothing()
    {
        using var h = new RemoteHarness(m_Server);
        // With an empty index a poll makes one request, so the number of paths is the number of
        // polls.
        Serve(IndexPath("a"), Index());
        h.Build([m_Server.Root("a")]);
        h.StepUntilIdle();
        var app = h.World.World;

        app.SetApplicationPaused(true);
        h.World.Step(30);
        Assert.Single(m_Server.Paths);

        app.SetApplicationPaused(false);
        h.StepUntilIdle();
        Assert.Equal(2, m_Server.Paths.Count);

        // A resume 9.5 seconds after the forced poll is still within the limit; the further second
        // below makes at least 10.5, and that resume polls again. Steps taken until idle add game
        // time too, and must stay under the half second left here.
        h.World.Step(1, 9.5f);
        app.SetApplicationPaused(true);
        app.SetApplicationPaused(false);
        h.StepUntilIdle();
        Assert.Equal(2, m_Server.Paths.Count);

        h.World.Step(1, 1f);
        app.SetApplicationPaused(true);
        app.SetApplicationPaused(false);
        h.StepUntilIdle();
        Assert.Equal(3, m_Server.Paths.Count);
    }
}
