/*
 * Follows the tweakables from the remote item through the manager to a registered consumer. The
 * probe registers when it is created and records the values it sees at each push, so the tests can
 * check both how often and with what the manager calls back. Most tests build the client, the
 * manager and the probe in one scene and let the world step; the reading test instead hands
 * documents straight to the manager's handler. The last test lays the objects out in an unhelpful
 * order to check that execution order alone makes registration work.
 */
using Zorvane.RemoteData;
using static Zorvane.cQualityManager;

namespace Game.Tests.RemoteAds.Remote;

/// <summary>A consumer of the tweakables: registers when it is created and records what each update shows.</summary>
public sealed class TweakableProbe : Behaviour, ITweakable
{
    public bool ManagerExistedAtCreation;
    /// <summary>
    /// Gets one entry for each call of UpdateTweakables, in order, so a missing or repeated push
    /// shows as well as a wrong value.
    /// </summary>
    public readonly List<(int Coins, float LowWait)> Updates = new();

    protected override void Awake()
    {
        // Noted before registering, because the call below passes over a missing manager silently
        // and the probe would then just receive no updates.
        ManagerExistedAtCreation = Main.TweakablesManager is not null;
        RegisterForTweakablesUpdate();
    }

    public void RegisterForTweakablesUpdate() => Main.TweakablesManager?.RegisterForTweakablesUpdate(this);

    public void UpdateTweakables()
    {
        // The values are read at the moment of the push, so a push made before any document is
        // applied records the defaults, 5 coins and a wait of 0.
        var manager = Main.TweakablesManager!;
        Updates.Add((manager.m_nInitialCoins, manager.GetQualityRemoteTimer(eQuality.LOW)));
    }
}

[Collection(EngineCollection.Name)]
public sealed class TweakablesTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>
{
    private static readonly ItemSpec s_Tweakables = new(RemoteItems.TweakablesName, RemoteItems.Tweakables.Type, SaveAs: RemoteItems.Tweakables.LocalCopy);

    /// <summary>The shipped copy's loading waits; every other shipped value is the built-in default.</summary>
    private const float ShippedLowWait = 8f;

    /// <summary>Puts the manager and a consumer on the client's object; returns the consumer once the scene is built.</summary>
    private static Func<TweakableProbe> AddConsumer(RemoteHarness h)
    {
        h.Add(static root =>
        {
            root.AddComponent<cTweakablesManager>();
            root.AddComponent<TweakableProbe>();
        });
        // The lookup runs when the caller invokes it, not here, because the object exists only
        // after Build.
        return static () => SceneObject.Find("RemoteData")!.GetComponent<TweakableProbe>()!;
    }

    [Fact]
    public void An_offline_start_applies_the_shipped_values_and_pushes_them_to_every_registration()
    {
        using var h = new RemoteHarness();
        var consumer = AddConsumer(h);
        h.Build(["cdn.zorvane.example/QD"], null, s_Tweakables);
        var probe = consumer();

        h.World.Step();
        var manager = Main.TweakablesManager!;
        Assert.Equal((ShippedLowWait, 6f, 4f), (manager.GetQualityRemoteTimer(eQuality.LOW), manager.GetQualityRemoteTimer(eQuality.MEDIUM), manager.GetQualityRemoteTimer(eQuality.HIGH)));
        // The coins are 5 in both entries, since the shipped copy has the default there; only the
        // low wait, going from 0 to 8, shows that the copy was applied.
        Assert.Equal([(5, 0f), (5, ShippedLowWait)], probe.Updates);

        probe.RegisterForTweakablesUpdate();
        h.StepUntilIdle();
        Assert.True(manager.HasRemoteDataBeenProcessed);
        // Registering the same probe again adds a second registration instead of replacing the
        // first. The three new entries fit one answer to that call and then one push to each of
        // the two registrations.
        Assert.Equal([(5, 0f), (5, ShippedLowWait), (5, ShippedLowWait), (5, ShippedLowWait), (5, ShippedLowWait)], probe.Updates);
    }

    /// <summary>
    /// A null document means the item never receives data. Values that are missing, empty or not
    /// numeric leave the default, as do NaN, Infinity and 1e60, which is beyond the range of a
    /// float. Blanks around a number are accepted, so " 12 " reads as 12, and a negative reward of
    /// -3 is taken as it stands.
    /// </summary>
    public static TheoryData<string?, int, int, float, float, float> Readings => new()
    {
        // document, initial coins, rate-me reward, low device score, low wait, high wait
        { null, 5, 10, 17f, 0f, 0f },
        { "<tweakables />", 5, 10, 17f, 0f, 0f },
        { "<other><initialCoins>9</initialCoins></other>", 5, 10, 17f, 0f, 0f },
        { "<tweakables><initialCoins>7</initialCoins><loadingLowTimer>2.5</loadingLowTimer></tweakables>", 7, 10, 17f, 2.5f, 0f },
        { "<tweakables><initialCoins>lots</initialCoins><rateMeReward></rateMeReward><AndroidLowDeviceScore>fast</AndroidLowDeviceScore><loadingHighTimer>x</loadingHighTimer></tweakables>", 5, 10, 17f, 0f, 0f },
        { "<tweakables><AndroidLowDeviceScore>NaN</AndroidLowDeviceScore><loadingLowTimer>Infinity</loadingLowTimer><loadingHighTimer>1e60</loadingHighTimer></tweakables>", 5, 10, 17f, 0f, 0f },
        { "<tweakables><initialCoins> 12 </initialCoins><rateMeReward>-3</rateMeReward><AndroidLowDeviceScore>15.25</AndroidLowDeviceScore><loadingHighTimer>4</loadingHighTimer></tweakables>", 12, -3, 15.25f, 0f, 4f },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void A_reading_takes_what_it_can_read_and_keeps_the_defaults_for_the_rest(string? document, int coins, int reward, float lowScore, float lowWait, float highWait)
    {
        using var w = new TestWorld();
        var root = new SceneObject("RemoteData");
        var manager = root.AddComponent<cTweakablesManager>();
        var item = root.AddComponent<cRemoteData>();
        item.m_CRCName = "tweakables";
        item.m_SaveDownloadedFile = false;
        item.Init();
        if (document is not null) item.SetData(document);
        w.Step();

        // The handler is called directly, so no client, index or download takes part in the
        // reading.
        manager.onRemoteDataProcessed(item, "tweakables");

        Assert.Equal((coins, reward, lowScore), (manager.m_nInitialCoins, manager.m_RateMeRewardAmount, manager.m_fAndroidLowDeviceScore));
        Assert.Equal((lowWait, highWait), (manager.GetQualityRemoteTimer(eQuality.LOW), manager.GetQualityRemoteTimer(eQuality.HIGH)));
        // No document in the table names these two settings, so they must hold their defaults in
        // each case.
        Assert.Equal((8, 19.5f), (manager.m_nNumberOfRunsBeforeFirstInterstitial, manager.m_fAndroidHighDeviceScore));
        // The warning is expected only for the row whose coins read "lots"; an absent element, or
        // no document at all, must not warn about initialCoins.
        Assert.Equal(document?.Contains("lots", StringComparison.Ordinal) == true, w.Log.Contains(LogType.Warning, "initialCoins"));

        // A second document treats the two kinds of value differently: coins it does not name stay
        // as the first document left them, while the waits are all replaced. After the last row
        // the coins remain 12, but the high wait falls from 4 to 0.
        item.SetData("<tweakables><loadingLowTimer>1</loadingLowTimer></tweakables>");
        manager.onRemoteDataProcessed(item, "tweakables");
        Assert.Equal((coins, 1f, 0f), (manager.m_nInitialCoins, manager.GetQualityRemoteTimer(eQuality.LOW), manager.GetQualityRemoteTimer(eQuality.HIGH)));
    }

    [Fact]
    public void A_changed_item_on_the_content_server_reaches_the_consumers_at_the_next_poll()
    {
        var server = fixture.Server;
        using var h = new RemoteHarness(server);
        var indexPath = ContentServer.PathOf("a", RemoteHarness.GameFolder, "crc.json");
        var itemPath = ContentServer.PathOf("a", RemoteHarness.GameFolder, "tweakables.xml");
        // Index and document are replaced together, with no step in between, so the CRC a poll
        // reads always belongs to the text it then fetches.
        void Publish(string xml)
        {
            server.Set(indexPath, Reply.Ok("{\"crcs\":{\"tweakables\":" + RemoteDataFormat.CrcText(xml) + "}}"));
            server.Set(itemPath, Reply.Ok(xml));
        }
        Publish("<tweakables><initialCoins>7</initialCoins></tweakables>");
        var consumer = AddConsumer(h);
        h.Build([server.Root("a")], null, new ItemSpec("tweakables", cRemoteData.eFileType.XML));
        var probe = consumer();

        h.StepUntilIdle();
        Assert.Equal(7, probe.Updates[^1].Coins);

        Publish("<tweakables><initialCoins>9</initialCoins></tweakables>");
        // Nothing forces a download here: 600 seconds of game time pass so that the next regular
        // poll falls due.
        h.World.Step(1, 600f);
        h.StepUntilIdle();
        Assert.Equal(9, probe.Updates[^1].Coins);
        // Two requests for two published texts: the item is fetched once for each CRC and not
        // again while it is unchanged.
        Assert.Equal(2, server.Paths.Count(p => p == itemPath));
    }

    /// <summary>
    /// The objects are laid out in the reverse of the needed order: the consumer first, then the manager, then the
    /// client. The creation order must still let the consumer register, and the manager must start after the client.
    /// </summary>
    [Fact]
    public void The_client_is_created_and_started_before_the_manager_and_the_manager_before_its_consumers()
    {
        // A lower value runs earlier. The probe declares no order of its own, so a manager below 0
        // comes before it.
        Assert.True(cRemoteDataManager.ExecutionOrderValue < cTweakablesManager.ExecutionOrderValue);
        Assert.True(cTweakablesManager.ExecutionOrderValue < 0);

        using var w = new TestWorld();
        TweakableProbe? probe = null;
        w.World.Scenes.Register("Order", _ =>
        {
            probe = new SceneObject("Consumer").AddComponent<TweakableProbe>();
            new SceneObject("Tweakables").AddComponent<cTweakablesManager>();
            var remote = new SceneObject("RemoteData");
            var client = remote.AddComponent<cRemoteDataManager>();
            // Both automatic items are turned off, which leaves the tweakables item as the only
            // one this scene sets up.
            client.m_AutomaticallyAddConfigAtRunTime = false;
            client.m_AutomaticallyAddZVMessageAtRunTime = false;
            var item = remote.AddComponent<cRemoteData>();
            item.m_CRCName = "tweakables";
            // This is the name of the local copy, through which the shipped low wait of 8 is found
            // without any download.
            item.m_SaveAsFileName = s_Tweakables.SaveAs!;
        });
        w.World.Scenes.Load("Order");
        w.Step();

        Assert.True(probe!.ManagerExistedAtCreation);
        Assert.Equal([(5, 0f), (5, ShippedLowWait)], probe.Updates);
    }
}
