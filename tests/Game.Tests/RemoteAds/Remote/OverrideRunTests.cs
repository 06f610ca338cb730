using Host;
using Zorvane;
using Zorvane.Platform;
using Zorvane.RemoteData;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.RemoteAds.Remote;

/// <summary>
/// The booted game takes a remote override of its gameplay configuration from the content server. An override whose
/// number does not fit its member, or is one a run cannot use, is refused whole, so the runs play at the designer's
/// speeds at this launch and at a relaunch, which applies the stored text again.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class OverrideRunTests(ContentServerFixture fixture) : IClassFixture<ContentServerFixture>
{
    private const string Game = "velvetcomet";
    private const string Key = "GameplayConfiguration.json";
    private readonly ContentServer m_Server = fixture.Server;

    private static string Crc(string text) => RemoteDataFormat.CrcText(text);

    private void Serve(string text)
    {
        m_Server.Reset();
        var document = "{\"crcs\":{\"" + Key + "\":" + Crc(text) + "}}";
        m_Server.Set(ContentServer.PathOf("o", Game, "crc.json"), Reply.Ok("{\"crcs\":{\"" + RemoteItems.AssetSetName + "\":" + Crc(document) + "}}"));
        m_Server.Set(ContentServer.PathOf("o", Game, RemoteItems.AssetSetName + ".json"), Reply.Ok(document));
        m_Server.Set(ContentServer.PathOf("o", Game, RemoteItems.AssetSetName + "/files/" + Key), Reply.Ok(text));
        Prefs.SetString(cRemoteDataManager.m_PrefKey_CRC, "[\"" + m_Server.Root("o") + "\"]");
    }

    public static TheoryData<string> OutOfRange => new()
    {
        "{\"m_StartingSpeed\": 1e60}",
        "{\"m_MaxSpeed\": 1e60}",
        "{\"m_StartingSpeed\": 45, \"m_BoostModeSpeed\": -3.5e38}",
        "{\"m_StartingSpeed\": 45, \"m_SpawningTimeCurve\": {\"keys\": [{\"time\": 0, \"value\": 1}, {\"time\": 60, \"value\": 1e60}]}}",
        // Finite numbers a run cannot use: a ship flying backwards or through every block in one frame, obstacles
        // placed behind it, a boost mode that never ends, obstacles that never come.
        "{\"m_StartingSpeed\": -45}",
        "{\"m_StartingSpeed\": 3.4e38}",
        "{\"m_SpawnOffset\": -200}",
        "{\"m_fBoostModeTimer\": 3.4e38, \"m_fBoostModeInitialDelay\": 0}",
        "{\"m_SpawningTimeCurve\": {\"keys\": [{\"time\": 0, \"value\": 3.4e38}]}}",
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void An_override_with_a_number_out_of_range_leaves_the_runs_at_the_designer_speeds_now_and_after_a_relaunch(string text)
    {
        using var world = new TestWorld();
        var designer = DataAssetJson.Write(VelvetComet.GameplayAssets.Load(null).m_Configuration);
        Serve(text);
        using (var http = m_Server.CreateClient())
        {
            Platform.Http = http;
            using var first = new GameSession(world.World, seed: 4, online: true);
            var set = (cRemoteAssetData)Main.RemoteDataManager!.GetRemoteDataSetWithName(RemoteItems.AssetSetName)!;
            ServerWait.StepUntil(first.Step, () => set.m_AssetManifest.ContainsKey(Key) && set.m_AssetsToProcess.Count == 0 && !set.m_bRefreshAssets);
            Assert.True(set.m_AssetManifest.ContainsKey(Key), "the override never arrived");
            Assert.True(world.Log.Contains(LogType.Warning, "the whole text is refused"));
            PlaysAtDesignerSpeeds(first, designer);
            world.World.Quit();
        }

        world.Restart();
        Platform.Http = null;
        using var second = new GameSession(world.World, seed: 4);
        Assert.True(((cRemoteAssetData)Main.RemoteDataManager!.GetRemoteDataSetWithName(RemoteItems.AssetSetName)!).m_AssetManifest.ContainsKey(Key));
        PlaysAtDesignerSpeeds(second, designer);
    }

    /// <summary>One run by the automatic player: the configuration is the designer's, and the ship keeps a designer speed throughout.</summary>
    private static void PlaysAtDesignerSpeeds(GameSession session, string designer)
    {
        var configuration = GameSession.Run.m_Configuration!;
        Assert.Equal(designer, DataAssetJson.Write(configuration));
        var player = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 4f };
        float fastest = 0f;
        for (int frame = 0; frame < 60 * 60 && !player.Done; frame++)
        {
            player.Frame();
            if (GameSession.Run.GetState() != RunState.Gameplay) continue;
            float speed = GameSession.Ship.m_ForwardSpeed;
            Assert.True(float.IsFinite(speed), "the ship's speed is " + speed);
            fastest = MathF.Max(fastest, speed);
        }
        Assert.True(player.Done);
        var run = Assert.Single(player.Results);
        // Past the point where the player stops dodging: a run that ends in its first seconds was not flown.
        Assert.True(run.Frames > 4 * 60, run.Describe());
        Assert.True(run.Score > 0, run.Describe());
        Assert.InRange(fastest, configuration.m_StartingSpeed, MathF.Max(configuration.m_MaxSpeed, configuration.m_BoostModeSpeed));
    }
}
