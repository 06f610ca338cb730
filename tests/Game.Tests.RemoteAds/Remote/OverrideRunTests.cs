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
        // A run scored beyond any run (kept as the best for good), or below 0, or never; endless continues; boost
        // after boost; numbers the data format carries that no run could use.
        "{\"m_fScorePerDistanceMul\": 1e30}",
        "{\"m_fScorePerDistanceMul\": 3.4e38}",
        "{\"m_fScorePerDistanceMul\": -1}",
        "{\"m_fScorePerDistanceMul\": -5}",
        "{\"m_fScorePerDistanceMul\": 0}",
        "{\"m_fMinDistance\": -1e30, \"m_fStartlineDistance\": 1e30}",
        "{\"m_iRetriesPerRun\": 2147483647, \"m_fRetryOfferedPercentageChance\": -1}",
        "{\"m_fBoostRespawnDelay\": -100}",
        "{\"m_fBoostChanceIncreaseTime\": 0}",
        "{\"m_MaxObstaclesPerRow\": 2000000000}",
        "{\"m_StartingObstaclesPerRow\": 2e9}",
        "{\"m_ResetToOriginAfterDistance\": -1}",
        "{\"m_StartingSpawnTime\": -5, \"m_MinSpawnTime\": -5}",
        "{\"m_iRequiredFTUERuns\": 2147483647}",
        "{\"m_SpawningTimeCurve\": {\"keys\": [{\"time\": 0, \"value\": 1, \"outTangent\": -2}, {\"time\": 10, \"value\": 1, \"inTangent\": -2}]}}",
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void An_override_with_a_number_out_of_range_leaves_the_runs_at_the_designer_speeds_now_and_after_a_relaunch(string text)
    {
        using var world = new TestWorld();
        int firstScore;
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
            firstScore = PlaysAtDesignerSpeeds(first, designer);
            AssertBestIs(firstScore);
            world.World.Quit();
        }

        world.Restart();
        Platform.Http = null;
        using var second = new GameSession(world.World, seed: 4);
        Assert.True(((cRemoteAssetData)Main.RemoteDataManager!.GetRemoteDataSetWithName(RemoteItems.AssetSetName)!).m_AssetManifest.ContainsKey(Key));
        AssertBestIs(firstScore);
        AssertBestIs(Math.Max(firstScore, PlaysAtDesignerSpeeds(second, designer)));
    }

    /// <summary>The stored best and daily best are what the runs played scored, nothing more.</summary>
    private static void AssertBestIs(int best)
    {
        var record = Main.SaveDataPlayer!;
        Assert.Equal((best, best), (record.GetHighScore(), record.GetDailyHighscore()));
    }

    public static TheoryData<string, float> ScoreBounds => new()
    {
        { "{\"m_fScorePerDistanceMul\": 10}", 10f },
        { "{\"m_fScorePerDistanceMul\": 0.1}", 0.1f },
        { "{\"m_fStartlineDistance\": 0, \"m_fMinDistance\": 0, \"fHighscoreCountDownDistance\": 1}", 1f },
        // A start line a run this short never reaches: it scores 0, never less.
        { "{\"m_fStartlineDistance\": 1000, \"m_fMinDistance\": 10000, \"fHighscoreCountDownDistance\": 1000}", 1f },
    };

    /// <summary>
    /// An override at the bounds of the score's fields is taken: the run is scored by it (the points per unit flown past
    /// the start line), never below 0, and its score is the stored best and daily best.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScoreBounds))]
    public void An_override_at_the_bounds_of_the_score_scores_the_run_by_it_and_the_best_is_that_score(string text, float pointsPerUnit)
    {
        using var world = new TestWorld();
        Serve(text);
        using var http = m_Server.CreateClient();
        Platform.Http = http;
        using var session = new GameSession(world.World, seed: 4, online: true);
        var set = (cRemoteAssetData)Main.RemoteDataManager!.GetRemoteDataSetWithName(RemoteItems.AssetSetName)!;
        ServerWait.StepUntil(session.Step, () => set.m_AssetManifest.ContainsKey(Key) && set.m_AssetsToProcess.Count == 0 && !set.m_bRefreshAssets);
        Assert.False(world.Log.Contains(LogType.Warning, "the whole text is refused"));
        var configuration = GameSession.Run.m_Configuration!;
        Assert.Equal(pointsPerUnit, configuration.m_fScorePerDistanceMul);

        var player = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 4f };
        float flown = 0f;
        for (int frame = 0; frame < 60 * 60 && !player.Done; frame++)
        {
            player.Frame();
            Assert.True(GameSession.Run.GetScore() >= 0, "the score is " + GameSession.Run.GetScore());
            if (GameSession.Run.GetState() == RunState.Gameplay) flown = Main.Player!.m_fDistanceTravelledFromStartline;
        }
        Assert.True(player.Done);
        var run = Assert.Single(player.Results);
        // The step that crosses the start line counts whole: a frame's flight at most beyond the distance.
        Assert.InRange(run.Score, (int)(flown * pointsPerUnit) - 1, (flown + 2f) * pointsPerUnit + 1);
        AssertBestIs(run.Score);
    }

    /// <summary>One run by the automatic player: the configuration is the designer's, and the ship keeps a designer speed throughout; answers its score.</summary>
    private static int PlaysAtDesignerSpeeds(GameSession session, string designer)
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
        return run.Score;
    }
}
