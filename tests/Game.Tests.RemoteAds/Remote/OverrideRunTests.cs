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

    private void Serve(string text) => Serve([Key, text]);

    /// <summary>Serves the asset set listing each key with its text (key, text, key, text...), as the content server does.</summary>
    private void Serve(string[] files)
    {
        m_Server.Reset();
        var crcs = new List<string>();
        for (int i = 0; i < files.Length; i += 2)
        {
            crcs.Add("\"" + files[i] + "\":" + Crc(files[i + 1]));
            m_Server.Set(ContentServer.PathOf("o", Game, RemoteItems.AssetSetName + "/files/" + files[i]), Reply.Ok(files[i + 1]));
        }
        var document = "{\"crcs\":{" + string.Join(",", crcs) + "}}";
        m_Server.Set(ContentServer.PathOf("o", Game, "crc.json"), Reply.Ok("{\"crcs\":{\"" + RemoteItems.AssetSetName + "\":" + Crc(document) + "}}"));
        m_Server.Set(ContentServer.PathOf("o", Game, RemoteItems.AssetSetName + ".json"), Reply.Ok(document));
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
        // Each number in range, together a corridor empty for ten minutes: obstacles placed as far ahead as may be,
        // reached at the slowest speed.
        "{\"m_SpawnOffset\": 600, \"m_StartingSpeed\": 1}",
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

    /// <summary>
    /// Every data asset the booted game registers for remote overrides knows the bounds of what a run can use, and its
    /// designer values lie within them: an asset registered without bounds would take any number an override gives.
    /// </summary>
    [Fact]
    public void Every_asset_a_remote_override_can_reach_knows_its_bounds_and_its_designer_values_lie_within_them()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 4);

        var assets = Main.RemoteDataObjectManager!.m_RemoteAssets;
        Assert.NotEmpty(assets);
        foreach (var (name, asset) in assets)
        {
            var bounded = Assert.IsAssignableFrom<IBoundedAsset>(asset);
            Assert.True(bounded.FindValueOutOfBounds() is null, name + ": " + bounded.FindValueOutOfBounds());
        }
    }

    public static TheoryData<string[]> ObstacleOverrides => new()
    {
        // The opening entries weighted below 0: while only they are open, every spawn finds no obstacle.
        new[] { "ObstacleData_First_Single.json", "{\"m_iSpawnChance\": -50}", "ObstacleData_First_GemLine.json", "{\"m_iSpawnChance\": -50}" },
        // The last window closed with the fourth: from four minutes on, nothing to choose for the rest of the run.
        new[] { "Difficulty_Fifth.json", "{\"m_bHasEndTime\": true, \"m_fEndTime\": 240}" },
    };

    /// <summary>
    /// Overrides of the obstacle entries and the difficulty windows that would leave the corridor without obstacles are
    /// refused whole as they arrive and again as the relaunch applies the stored texts: the runs keep the designer's
    /// windows and entries, every spawn finds an obstacle, and the best is what a run at those scored.
    /// </summary>
    [Theory]
    [MemberData(nameof(ObstacleOverrides))]
    public void An_override_that_empties_the_corridor_is_refused_and_every_spawn_finds_an_obstacle_now_and_after_a_relaunch(string[] files)
    {
        using var world = new TestWorld();
        var designer = DesignerObstacles();
        int firstScore;
        Serve(files);
        using (var http = m_Server.CreateClient())
        {
            Platform.Http = http;
            using var first = new GameSession(world.World, seed: 4, online: true);
            var set = (cRemoteAssetData)Main.RemoteDataManager!.GetRemoteDataSetWithName(RemoteItems.AssetSetName)!;
            ServerWait.StepUntil(first.Step, () => AllStored(set, files) && set.m_AssetsToProcess.Count == 0 && !set.m_bRefreshAssets);
            Assert.True(AllStored(set, files), "the overrides never arrived");
            AssertEachRefused(world, files);
            firstScore = PlaysWithObstaclesFromTheStart(first, world, designer);
            AssertBestIs(firstScore);
            world.World.Quit();
        }

        world.Restart();
        world.Log.Clear();
        Platform.Http = null;
        using var second = new GameSession(world.World, seed: 4);
        Assert.True(AllStored((cRemoteAssetData)Main.RemoteDataManager!.GetRemoteDataSetWithName(RemoteItems.AssetSetName)!, files));
        AssertEachRefused(world, files);
        AssertBestIs(Math.Max(firstScore, PlaysWithObstaclesFromTheStart(second, world, designer)));
    }

    private static bool AllStored(cRemoteAssetData set, string[] files)
    {
        for (int i = 0; i < files.Length; i += 2)
        {
            if (!set.m_AssetManifest.ContainsKey(files[i])) return false;
        }
        return true;
    }

    private static void AssertEachRefused(TestWorld world, string[] files)
    {
        for (int i = 0; i < files.Length; i += 2)
        {
            string key = "/" + files[i] + ": ";
            Assert.True(world.Log.Messages(LogType.Warning).Any(m => m.Contains(key, StringComparison.Ordinal) && m.Contains("the whole text is refused", StringComparison.Ordinal)), files[i] + " was not refused");
        }
    }

    /// <summary>The designer's windows and entries, in the spawner's order.</summary>
    private static string DesignerObstacles()
    {
        var assets = VelvetComet.GameplayAssets.Load(null);
        return Describe(assets.m_DifficultyData, assets.m_AllObstacles);
    }

    /// <summary>Every window's fields, and every entry's but its template (the designer's set loaded here finds none).</summary>
    private static string Describe(List<VelvetComet.cDifficultyData> windows, List<VelvetComet.cObstacleData> entries) =>
        string.Join("\n", windows.Select(DataAssetJson.Write).Concat(entries.Select(static e => (e.m_eDifficulty, e.m_iSpawnChance, e.m_bBoostModeObstacle, e.m_iRequiredReferences).ToString())));

    /// <summary>
    /// One run by the automatic player with the designer's windows and entries, in which every spawn finds an obstacle
    /// and the run ends soon after the player stops dodging; answers its score.
    /// </summary>
    private static int PlaysWithObstaclesFromTheStart(GameSession session, TestWorld world, string designer)
    {
        var spawner = GameSession.Run.m_ObstacleSpawner!;
        Assert.Equal(designer, Describe(spawner.m_DifficultyData, spawner.m_AllObstacles));
        var player = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 4f };
        for (int frame = 0; frame < 60 * 60 && !player.Done; frame++) player.Frame();
        Assert.True(player.Done, "the run did not end within a minute");
        Assert.DoesNotContain(world.Log.Messages(LogType.Error), static m => m.StartsWith("Failed to find an obstacle", StringComparison.Ordinal) || m.StartsWith("No Items", StringComparison.Ordinal));
        var run = Assert.Single(player.Results);
        Assert.True(run.Frames > 4 * 60, run.Describe());
        // The player stops dodging after 4 s: a corridor with obstacles ends the run within seconds of that, and of
        // the revive the continue offer gives.
        Assert.True(run.Frames < 30 * 60, run.Describe());
        return run.Score;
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
