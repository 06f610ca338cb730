using Zorvane.RemoteData;
using static Game.Tests.Support.RemoteHarness;

namespace Game.Tests.RemoteAds.Remote;

[Collection(EngineCollection.Name)]
public sealed class RemoteAssetSetTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>
{
    private const string Set = "remote_data";
    private const string Config = "GameplayConfiguration";
    private const string Difficulty = "Difficulty_First";
    private readonly ContentServer m_Server = fixture.Server;

    private static string Crc(string text) => RemoteDataFormat.CrcText(text);

    private static string SetDocument(params (string Key, string Text)[] assets) =>
        "{\"crcs\":{" + string.Join(",", assets.Select(static a => "\"" + a.Key + "\":" + Crc(a.Text))) + "}}";

    /// <summary>Serves the index listing the set, the set document, and the asset texts (a null text is not found).</summary>
    private void Serve(string document, params (string Key, string? Text)[] files)
    {
        m_Server.Set(IndexPath("a"), Reply.Ok(Index((Set, Crc(document)))));
        m_Server.Set(ItemPath("a", Set + ".json"), Reply.Ok(document));
        foreach (var (key, text) in files)
            m_Server.Set(ItemPath("a", Set + "/files/" + key), text is null ? Reply.Of(ReplyKind.NotFound) : Reply.Ok(text));
    }

    /// <summary>The launch's designer assets, registered with the set by the override manager.</summary>
    private sealed class Assets
    {
        public cGameplayConfiguration Configuration = new() { m_SpawningTimeCurve = AnimationCurve.Linear(0f, 1f, 10f, 3f) };
        public cDifficultyData Window = new();
    }

    private static void Place(RemoteHarness h, Func<Assets> current)
    {
        h.Add(root =>
        {
            var set = root.AddComponent<cRemoteAssetData>();
            set.m_CRCName = Set;
            set.m_SaveAsFileName = Set + ".dat";
            var overrides = root.AddComponent<cRemoteDataObjectManager>();
            overrides.m_RemoteDataName = Set;
            overrides.m_RemoteAssets.Add(new(Config, current().Configuration));
            overrides.m_RemoteAssets.Add(new(Difficulty + "(Clone)", current().Window));
        });
    }

    [Fact]
    public void An_override_changes_a_designer_value_and_is_applied_again_at_the_next_launch()
    {
        using var h = new RemoteHarness(m_Server);
        var assets = new Assets();
        Place(h, () => assets);
        const string text = "{\"m_iRetriesPerRun\": 3}";
        Serve(SetDocument((Config + ".json", text)), (Config + ".json", text));
        h.Build([m_Server.Root("a")]);

        Assert.Equal(1, assets.Configuration.m_iRetriesPerRun);
        h.StepUntil(() => assets.Configuration.m_iRetriesPerRun == 3, "the override applied");
        Assert.Equal(2f, assets.Configuration.m_StartingObstaclesPerRow);

        // A relaunch offline: fresh designer values, overwritten from the saved manifest as they register.
        assets = new Assets();
        h.Restart();
        h.SetOnline(false);
        h.World.Step();
        Assert.Equal(3, assets.Configuration.m_iRetriesPerRun);
    }

    public static TheoryData<string> Faults => new() { "crc mismatch", "last of batch fails", "no crcs later", "unreadable base manifest" };

    /// <summary>Each fault, then what a relaunch on the same data folder applies: the texts accepted before it stay in force.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Manifest_faults_keep_what_was_accepted(string fault)
    {
        var assetsFolder = Directory.CreateTempSubdirectory("assets").FullName;
        using var h = new RemoteHarness(m_Server, assetsFolder: assetsFolder);
        var assets = new Assets();
        Place(h, () => assets);
        const string good = "{\"m_iRetriesPerRun\": 4}";
        const string window = "{\"m_fStartTime\": 7}";
        switch (fault)
        {
            case "crc mismatch":
                Serve(SetDocument((Config + ".json", good), (Difficulty + ".json", window)), (Config + ".json", good), (Difficulty + ".json", window + " "));
                break;
            case "last of batch fails":
                Serve(SetDocument((Config + ".json", good), (Difficulty + ".json", window)), (Config + ".json", good), (Difficulty + ".json", null));
                break;
            default:
                Serve(SetDocument((Config + ".json", good)), (Config + ".json", good));
                break;
        }
        if (fault == "unreadable base manifest") File.WriteAllBytes(Path.Combine(assetsFolder, RemoteDataFormat.AssetManifestFileName), [1, 2, 3, 4, 5]);
        h.Build([m_Server.Root("a")]);
        h.StepUntilIdle();
        var set = (cRemoteAssetData)h.Item(Set);
        h.StepUntil(() => set.m_AssetsToProcess.Count == 0 && set.m_AssetDownloadStatus == cRemoteData.eDownloadStatus.IDLE, "the asset downloads done");
        h.World.Step();
        Assert.Equal(4, assets.Configuration.m_iRetriesPerRun);
        Assert.False(set.m_AssetManifest.ContainsKey(Difficulty + ".json"));

        if (fault == "no crcs later")
        {
            const string empty = "{\"other\": 1}";
            m_Server.Set(IndexPath("a"), Reply.Ok(Index((Set, Crc(empty)))));
            m_Server.Set(ItemPath("a", Set + ".json"), Reply.Ok(empty));
            h.Manager.ForceDownload();
            h.StepUntilIdle();
        }

        assets = new Assets();
        h.Restart();
        h.SetOnline(false);
        h.World.Step();
        Assert.Equal(4, assets.Configuration.m_iRetriesPerRun);
        Assert.Equal(new cDifficultyData().m_fStartTime, assets.Window.m_fStartTime);
    }

    [Fact]
    public void A_variant_text_applies_in_place_of_the_plain_one_as_soon_as_it_is_downloaded()
    {
        using var h = new RemoteHarness(m_Server);
        var assets = new Assets();
        Place(h, () => assets);
        Prefs.SetString(cRemoteAssetData.ASSET_VARIANT_SUFFIX_KEY, "_B");
        const string plain = "{\"m_iRetriesPerRun\": 2}";
        const string variant = "{\"m_iRetriesPerRun\": 6}";
        Serve(SetDocument((Config + ".json", plain), (Config + ".json_B", variant)), (Config + ".json", plain), (Config + ".json_B", variant));
        h.Build([m_Server.Root("a")]);

        h.StepUntil(() => assets.Configuration.m_iRetriesPerRun == 6, "the variant applied");
        var set = (cRemoteAssetData)h.Item(Set);
        set.SetVariantSuffix(string.Empty);
        Assert.Equal(2, assets.Configuration.m_iRetriesPerRun);
    }

    public static TheoryData<string> Misfits => new()
    {
        "{\"m_iRetriesPerRun\": 3, \"m_SpawningTimeCurve\": null}",
        "{\"m_iRetriesPerRun\": 3, \"m_StartingObstaclesPerRow\": \"many\"}",
        "{\"m_iRetriesPerRun\": 3, \"m_SpawningTimeCurve\": {\"keys\": [{\"time\": 0, \"value\": 5}, {\"time\": \"late\"}]}}",
        "{\"m_SpawningTimeCurve\": {\"keys\": [{\"time\": 0, \"value\": 5}]}, \"m_iRetriesPerRun\": []}",
    };

    /// <summary>
    /// A CRC-valid override holding one value that does not fit its member (null for an object, a wrong kind, at any
    /// depth) is refused whole with a warning: every member keeps its designer value, at this launch and the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misfits))]
    public void An_override_with_a_value_that_does_not_fit_its_member_is_refused_whole(string text)
    {
        using var h = new RemoteHarness(m_Server);
        var assets = new Assets();
        Place(h, () => assets);
        Serve(SetDocument((Config + ".json", text)), (Config + ".json", text));
        h.Build([m_Server.Root("a")]);
        h.StepUntilIdle();
        var set = (cRemoteAssetData)h.Item(Set);
        h.StepUntil(() => set.m_AssetManifest.ContainsKey(Config + ".json") && set.m_AssetDownloadStatus == cRemoteData.eDownloadStatus.IDLE, "the override downloaded");
        h.World.Step();

        void Designer()
        {
            Assert.Equal(1, assets.Configuration.m_iRetriesPerRun);
            Assert.Equal(2f, assets.Configuration.m_StartingObstaclesPerRow);
            Assert.Equal([(0f, 1f), (10f, 3f)], assets.Configuration.m_SpawningTimeCurve!.keys.Select(k => (k.time, k.value)));
        }
        Designer();
        Assert.True(h.World.Log.Contains(LogType.Warning, "the whole text is refused"));

        assets = new Assets();
        h.Restart();
        h.SetOnline(false);
        h.World.Step();
        Designer();
    }

    /// <summary>
    /// A saved override whose text was changed on the device, its CRC left as it was, is never applied: not at a launch
    /// offline, and a launch online fetches it again and applies the text the set lists.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saved_override_changed_on_the_device_is_not_applied_and_is_fetched_again_online(bool offlineFirst)
    {
        using var h = new RemoteHarness(m_Server);
        var assets = new Assets();
        Place(h, () => assets);
        const string text = "{\"m_iRetriesPerRun\": 3}";
        Serve(SetDocument((Config + ".json", text)), (Config + ".json", text));
        h.Build([m_Server.Root("a")]);
        h.StepUntil(() => assets.Configuration.m_iRetriesPerRun == 3, "the override applied");
        var path = Path.Combine(h.World.DataFolder, Set + "_manifest .dat");
        var key = Zorvane.ZorApp.GetUniqueGameKey();
        var manifest = new Dictionary<string, Dictionary<string, string>>();
        SavedAssetManifest.Read(File.ReadAllBytes(path), key, (name, data, crc) => manifest[name] = SavedAssetManifest.Entry(data, crc), static _ => { });
        manifest[Config + ".json"] = SavedAssetManifest.Entry("{\"m_iRetriesPerRun\": 9}", Crc(text));
        File.WriteAllBytes(path, SavedAssetManifest.Encode(manifest, key));
        int Fetches() => m_Server.Paths.Count(p => p == ItemPath("a", Set + "/files/" + Config + ".json"));

        if (offlineFirst)
        {
            assets = new Assets();
            h.Restart();
            h.SetOnline(false);
            h.World.Step();
            Assert.Equal(1, assets.Configuration.m_iRetriesPerRun);
            Assert.True(h.World.Log.Contains(LogType.Warning, "the text of " + Config + ".json does not match its CRC"));
        }

        assets = new Assets();
        h.Restart();
        h.World.Step();
        Assert.Equal(1, assets.Configuration.m_iRetriesPerRun);
        h.StepUntil(() => assets.Configuration.m_iRetriesPerRun == 3, "the override fetched again");
        Assert.Equal(2, Fetches());
    }
}
