using System.Globalization;
using System.Text;
using Zorvane.RemoteData;
using static Game.Tests.Support.RemoteHarness;
using static Zorvane.RemoteData.cRemoteDataManager;

namespace Game.Tests.RemoteAds.Remote;

[Collection(EngineCollection.Name)]
public sealed class RemoteDataClientTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>
{
    private readonly ContentServer m_Server = fixture.Server;

    private const string Body = "123456789";
    private const string BodyCRC = "-873187034";

    private string[] Roots(params string[] prefixes) => prefixes.Select(m_Server.Root).ToArray();

    private void Serve(string path, string text, int delay = 0) => m_Server.Set(path, Reply.Ok(text, delay));

    /// <summary>The client's time-out where the server never answers: the test waits it out.</summary>
    private static readonly TimeSpan HangTimeout = TimeSpan.FromMilliseconds(250);

    private static TimeSpan? TimeoutFor(ReplyKind reply) => reply == ReplyKind.Hang ? HangTimeout : null;

    public static TheoryData<ReplyKind> Failures => new() { ReplyKind.NotFound, ReplyKind.ServerError, ReplyKind.Refuse, ReplyKind.Hang, ReplyKind.Truncate, ReplyKind.Html };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_index_request_moves_to_the_next_root(ReplyKind failure)
    {
        using var h = new RemoteHarness(m_Server, TimeoutFor(failure));
        m_Server.Set(IndexPath("a"), Reply.Of(failure) with { Text = Index() });
        Serve(IndexPath("b"), Index());
        h.Build(Roots("a", "b"));

        h.StepUntilIdle();

        Assert.Equal([IndexPath("a"), IndexPath("b")], m_Server.Paths);
        Assert.Equal(eState.STATE_DOWNLOADED_CRC, h.Manager.m_State);
        Assert.Equal((0, 0), (h.Manager.m_CurrentDownloadRoot, h.Manager.m_FailureCount));
        Assert.All(m_Server.Requests, request =>
        {
            int rnd = int.Parse(request.Split("?rnd=")[1], CultureInfo.InvariantCulture);
            Assert.InRange(rnd, 10000000, 999999998);
        });
    }

    [Fact]
    public void A_cycle_gives_up_after_the_roots_wrap_and_later_polls_try_one_root_each()
    {
        using var h = new RemoteHarness(m_Server);
        m_Server.Set(IndexPath("a"), Reply.Of(ReplyKind.ServerError));
        m_Server.Set(IndexPath("b"), Reply.Of(ReplyKind.ServerError));
        h.Build(Roots("a", "b"));

        h.StepUntilIdle();
        Assert.Equal([IndexPath("a"), IndexPath("b"), IndexPath("a")], m_Server.Paths);
        Assert.Equal(eState.STATE_NONE, h.Manager.m_State);

        h.World.Step(1, 600f);
        h.StepUntilIdle();
        Assert.Equal(4, m_Server.Paths.Count);
        Assert.Equal(IndexPath("b"), m_Server.Paths[3]);

        Serve(IndexPath("a"), Index());
        h.World.World.SetApplicationPaused(true);
        h.World.World.SetApplicationPaused(false);
        h.StepUntilIdle();
        Assert.Equal(IndexPath("a"), m_Server.Paths[4]);
        Assert.Equal(eState.STATE_DOWNLOADED_CRC, h.Manager.m_State);
        Assert.Equal((0, 0), (h.Manager.m_CurrentDownloadRoot, h.Manager.m_FailureCount));
    }

    /// <summary>More roots than one cycle may try: the capped cycle must end, not wait for a retry that never starts.</summary>
    [Fact]
    public void A_cycle_stopped_by_the_request_cap_still_lets_the_next_timed_poll_run()
    {
        using var h = new RemoteHarness(m_Server);
        var prefixes = Enumerable.Range(0, 12).Select(static i => "r" + i).ToArray();
        foreach (var prefix in prefixes) m_Server.Set(IndexPath(prefix), Reply.Of(ReplyKind.Refuse));
        h.Build(Roots(prefixes));

        h.World.Step();
        h.StepUntil(() => h.Manager.m_State == eState.STATE_NONE, "the capped cycle to end");
        Assert.Equal(prefixes.Take(11).Select(IndexPath), m_Server.Paths);

        h.World.Step(1, 600f);
        h.StepUntil(() => m_Server.Paths.Count == 12, "the next timed poll");
        Assert.Equal(IndexPath("r11"), m_Server.Paths[11]);
    }

    [Fact]
    public void Changed_items_download_one_at_a_time_with_config_first_and_unchanged_ones_report_at_once()
    {
        using var h = new RemoteHarness(m_Server);
        const string config = "{\"misc\":{\"v\":3}}";
        var index = Index(("b", BodyCRC), ("config", RemoteDataFormat.CrcText(config)), ("a", BodyCRC), ("unknown", "5"));
        Serve(IndexPath("a"), index);
        Serve(ItemPath("a", "config.json"), config, delay: 40);
        Serve(ItemPath("a", "b.json"), Body, delay: 40);
        Serve(ItemPath("a", "a.json"), Body, delay: 40);
        h.Build(Roots("a"), client => client.m_AutomaticallyAddConfigAtRunTime = true, new ItemSpec("a"), new ItemSpec("b"));

        h.StepUntilIdle();

        Assert.Equal([IndexPath("a"), ItemPath("a", "config.json"), ItemPath("a", "b.json"), ItemPath("a", "a.json")], m_Server.Paths);
        Assert.Equal(1, m_Server.MaxItemsInFlight);
        Assert.Equal([("config", true), ("b", true), ("a", true)], h.Outcomes);
        Assert.Equal(3, Prefs.GetInt(m_config_v_key));

        h.Outcomes.Clear();
        h.World.Step(1, 600f);
        h.StepUntilIdle();
        Assert.Equal(5, m_Server.Paths.Count);
        Assert.Equal([("config", false), ("b", false), ("config", false), ("a", false)], h.Outcomes);
    }

    [Fact]
    public void A_first_configuration_with_new_roots_restarts_the_poll_on_them_once()
    {
        using var h = new RemoteHarness(m_Server);
        var config = "{\"config\":{\"cdn\":[\"" + m_Server.Root("b") + "\"]}}";
        var index = Index(("config", RemoteDataFormat.CrcText(config)));
        Serve(IndexPath("a"), index);
        Serve(ItemPath("a", "config.json"), config);
        Serve(IndexPath("b"), index);
        h.Build(Roots("a"), client => client.m_AutomaticallyAddConfigAtRunTime = true);

        h.StepUntilIdle();

        Assert.Equal([IndexPath("a"), ItemPath("a", "config.json"), IndexPath("b")], m_Server.Paths);
        Assert.Equal([m_Server.Root("b")], h.Manager.m_DownloadRoots);
        Assert.Equal("[\"" + m_Server.Root("b") + "\"]", Prefs.GetString(m_PrefKey_CRC));
        Assert.Equal([("config", true), ("config", false), ("config", false)], h.Outcomes);
    }

    [Fact]
    public void Each_new_set_of_roots_is_used_from_its_first_root_and_stored_and_the_same_set_again_changes_nothing()
    {
        using var h = new RemoteHarness(m_Server);
        h.SetOnline(false);
        h.Build(["one.example", "two.example"]);
        h.Manager.m_CurrentDownloadRoot = 1;

        // Fewer roots than the one in use: the next download starts at the first of them.
        Assert.True(h.Manager.SetDownloadRoot(["three.example"]));
        Assert.Equal(("three.example", "[\"three.example\"]"), (h.Manager.GetDownloadRoot(), Prefs.GetString(m_PrefKey_CRC)));
        Assert.False(h.Manager.SetDownloadRoot(["three.example"]));

        Assert.True(h.Manager.SetDownloadRoot(["four.example", "five.example"]));
        Assert.Equal(("four.example", "[\"four.example\",\"five.example\"]"), (h.Manager.GetDownloadRoot(), Prefs.GetString(m_PrefKey_CRC)));
    }

    public static TheoryData<ReplyKind, string, bool> ItemAnswers => new()
    {
        { ReplyKind.Ok, BodyCRC, true },
        { ReplyKind.Ok, "3421780262", false },
        { ReplyKind.Ok, "123", false },
        { ReplyKind.Html, BodyCRC, false },
        { ReplyKind.NotFound, BodyCRC, false },
        { ReplyKind.ServerError, BodyCRC, false },
        { ReplyKind.Refuse, BodyCRC, false },
        { ReplyKind.Truncate, BodyCRC, false },
        { ReplyKind.Hang, BodyCRC, false },
    };

    [Theory]
    [MemberData(nameof(ItemAnswers))]
    public void An_item_is_accepted_only_when_its_signed_CRC_text_matches_the_index(ReplyKind answer, string listed, bool accepted)
    {
        using var h = new RemoteHarness(m_Server, TimeoutFor(answer));
        Serve(IndexPath("a"), Index(("item", listed)));
        m_Server.Set(ItemPath("a", "item.json"), new Reply(answer, Body));
        h.Build(Roots("a"), null, new ItemSpec("item"));

        h.StepUntilIdle();

        var item = h.Item("item");
        Assert.Equal([("item", accepted)], h.Outcomes);
        Assert.Equal(accepted ? Body : string.Empty, item.GetJsonString());
        Assert.Equal(accepted ? BodyCRC : string.Empty, item.GetSavedCRCValue());
        Assert.Equal(accepted, File.Exists(item.GetFileName()));
        Assert.False(item.IsDownloading());
    }

    [Theory]
    [InlineData("<a>unclosed")]
    [InlineData("<!DOCTYPE a [<!ENTITY e \"expanded\">]><a>&e;</a>")]
    [InlineData("<!DOCTYPE a SYSTEM \"file:///etc/passwd\"><a/>")]
    public void An_xml_body_that_passes_the_CRC_but_does_not_apply_is_reported_as_failed(string bad)
    {
        using var h = new RemoteHarness(m_Server);
        const string good = "<a>1</a>";
        Serve(IndexPath("a"), Index(("x", RemoteDataFormat.CrcText(good))));
        Serve(ItemPath("a", "x.xml"), good);
        h.Build(Roots("a"), null, new ItemSpec("x", cRemoteData.eFileType.XML));
        h.StepUntilIdle();

        Serve(IndexPath("a"), Index(("x", RemoteDataFormat.CrcText(bad))));
        Serve(ItemPath("a", "x.xml"), bad);
        h.World.Step(1, 600f);
        h.StepUntilIdle();

        var item = h.Item("x");
        Assert.Equal([("x", true), ("x", false)], h.Outcomes);
        Assert.Equal("1", item.GetStringFromXml("a", null, "none"));
        Assert.Equal(RemoteDataFormat.CrcText(good), item.GetSavedCRCValue());
    }

    [Fact]
    public void A_shipped_copy_that_cannot_be_deciphered_leaves_the_other_items_and_the_first_poll_going()
    {
        var assets = Directory.CreateTempSubdirectory("velvetcomet-assets-");
        try
        {
            File.WriteAllBytes(Path.Combine(assets.FullName, RemoteDataFormat.EmbeddedFilePrefix + "a.dat"), new byte[40]);
            using var h = new RemoteHarness(m_Server, assetsFolder: assets.FullName);
            File.WriteAllBytes(Path.Combine(assets.FullName, RemoteDataFormat.EmbeddedFilePrefix + "b.dat"),
                RemoteDataFormat.EncipherFallback(Body, Convert.FromBase64String(Zorvane.ZorApp.GetUniqueGameID())));
            Serve(IndexPath("a"), Index(("a", BodyCRC)));
            Serve(ItemPath("a", "a.json"), Body);
            h.Build(Roots("a"), null, new ItemSpec("a"), new ItemSpec("b"));

            h.StepUntilIdle();

            Assert.True(h.World.Log.Contains(LogType.Error, "EmbeddedRemoteData_a.dat"));
            Assert.Equal((Body, BodyCRC), (h.Item("b").GetJsonString(), h.Item("b").GetSavedCRCValue()));
            Assert.Equal([IndexPath("a"), ItemPath("a", "a.json")], m_Server.Paths);
            Assert.Equal([("a", true)], h.Outcomes);
        }
        finally
        {
            assets.Delete(recursive: true);
        }
    }

    [Fact]
    public void Timed_polls_run_on_game_time_and_stand_still_while_it_is_paused()
    {
        using var h = new RemoteHarness(m_Server);
        Serve(IndexPath("a"), Index());
        h.Build(Roots("a"));
        h.StepUntilIdle();

        Time.timeScale = 0f;
        h.World.Step(10, 100f);
        Assert.Equal(eState.STATE_DOWNLOADED_CRC, h.Manager.m_State);
        Assert.Single(m_Server.Paths);

        Time.timeScale = 1f;
        h.World.Step(1, 590f);
        Assert.False(h.Manager.IsPolling);
        h.World.Step(1, 10f);
        h.StepUntil(() => m_Server.Paths.Count == 2, "the timed poll");
    }

    [Fact]
    public void A_listener_registered_after_an_outcome_hears_it_at_once_and_unregistered_hears_no_more()
    {
        using var h = new RemoteHarness(m_Server);
        Serve(IndexPath("a"), Index(("item", BodyCRC)));
        Serve(ItemPath("a", "item.json"), Body);
        h.Build(Roots("a"), null, new ItemSpec("item"), new ItemSpec("other"));
        var heard = new List<(cRemoteData Item, string Name)>();
        void Listener(cRemoteData item, string name) => heard.Add((item, name));

        h.World.Step();
        RegisterComponent(Listener, "item");
        Assert.Empty(heard);
        UnregisterComponent(Listener);
        h.StepUntilIdle();

        RegisterComponent(Listener, "other");
        Assert.Empty(heard);
        UnregisterComponent(Listener);
        RegisterComponent(Listener, "item");
        Assert.Equal([(h.Item("item"), "item")], heard);

        UnregisterComponent(Listener);
        h.World.Step(1, 600f);
        h.StepUntilIdle();
        Assert.Single(heard);
    }

    [Fact]
    public void A_downloaded_item_is_kept_as_a_local_copy_and_restored_at_the_next_launch()
    {
        using var h = new RemoteHarness(m_Server);
        var xml = "<tweakables><note>" + new string('v', 200) + "</note><n>7</n></tweakables>";
        var crc = RemoteDataFormat.CrcText(xml);
        Serve(IndexPath("a"), Index(("x", crc)));
        Serve(ItemPath("a", "x.xml"), xml);
        h.Build(Roots("a"), null, new ItemSpec("x", cRemoteData.eFileType.XML, SaveAs: "copy.dat"));
        h.StepUntilIdle();

        var bytes = File.ReadAllBytes(Path.Combine(h.World.DataFolder, "copy.dat"));
        int length = Encoding.UTF8.GetByteCount(xml);
        Assert.Equal([(byte)(length & 0x7F | 0x80), (byte)(length >> 7)], bytes[..2]);
        Assert.Equal(xml, Encoding.UTF8.GetString(bytes, 2, bytes.Length - 2));

        Prefs.Save();
        h.SetOnline(false);
        h.Restart();
        h.World.Step();
        var restored = h.Item("x");
        Assert.Equal(7, restored.GetIntFromXml("n", restored.GetNodeFromXML("tweakables", null), 0));
        Assert.Equal(crc, restored.GetSavedCRCValue());

        h.SetOnline(true);
        h.Manager.ForceDownload();
        h.StepUntilIdle();
        Assert.Equal(ItemPath("a", "x.xml"), m_Server.Paths[1]);
        Assert.Equal(IndexPath("a"), m_Server.Paths[^1]);
        Assert.Contains(("x", false), h.Outcomes);
    }

    /// <summary>A forced poll while an item downloads restarts the poll; the item is not fetched a second time beside the first.</summary>
    [Fact]
    public void A_forced_poll_during_a_download_waits_for_it_instead_of_fetching_the_item_again()
    {
        using var h = new RemoteHarness(m_Server);
        Serve(IndexPath("a"), Index(("a", BodyCRC), ("b", BodyCRC)));
        // The first item's answer is held back until the forced poll has fetched its index.
        var held = new TaskCompletionSource();
        m_Server.Set(ItemPath("a", "a.json"), Reply.Ok(Body) with { Hold = held.Task });
        Serve(ItemPath("a", "b.json"), Body, delay: 100);
        h.Build(Roots("a"), null, new ItemSpec("a"), new ItemSpec("b"));
        h.StepUntil(() => m_Server.Paths.Contains(ItemPath("a", "a.json")), "the first item requested");
        Assert.True(h.Item("a").IsDownloading());

        h.World.World.SetApplicationPaused(true);
        h.World.World.SetApplicationPaused(false);
        h.StepUntil(() => m_Server.Paths.Count(static p => p.EndsWith("crc.json", StringComparison.Ordinal)) == 2, "the forced poll's index", holding: true);
        Assert.True(h.Item("a").IsDownloading());
        held.SetResult();
        h.StepUntilIdle();

        Assert.Equal(1, m_Server.MaxItemsInFlight);
        Assert.Equal(1, m_Server.Paths.Count(static p => p == ItemPath("a", "a.json")));
        Assert.Equal(1, m_Server.Paths.Count(static p => p == ItemPath("a", "b.json")));
        Assert.Equal((BodyCRC, BodyCRC), (h.Item("a").GetSavedCRCValue(), h.Item("b").GetSavedCRCValue()));
    }
}
