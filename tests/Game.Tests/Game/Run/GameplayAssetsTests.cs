/*
 * Checks the authored gameplay data as GameplayAssets.Load returns it: a clean load, the rules for
 * windows and spawn curve, a write and read of the configuration, and the handling of damaged
 * data. LoadAuthored passes Resolve as the callback that turns template names into objects.
 * Resolve builds the templates on first use and records the names it finds in m_Resolved, which
 * the first test compares with the expected list.
 */
using Zorvane;

namespace Game.Tests.Game.Run;

[Collection(EngineCollection.Name)]
public sealed class GameplayAssetsTests : WorldTest
{
    /// <summary>
    /// Must stay in sorted order, because it is compared item by item with the sorted keys of
    /// m_Resolved.
    /// </summary>
    private static readonly string[] s_Templates =
        ["GemRow_Arc", "GemRow_Line", "Obstacle_Double", "Obstacle_Gate", "Obstacle_Single", "Obstacle_Slalom", "Obstacle_Wall3"];

    private readonly Dictionary<string, cObstacle> m_Resolved = new();

    /// <summary>The scene's part: every template name the data asks for is one of the authored obstacle templates.</summary>
    private object? Resolve(string name, Type type)
    {
        // Built once and kept, so entries that ask for the same name share one template object.
        m_Templates ??= ObstacleTemplates.Build();
        var template = m_Templates.Resolve(name);
        if (template is not null) m_Resolved[name] = template;
        // A name that exists with another type gives null here, although it has already been
        // recorded above.
        return template is not null && type.IsInstanceOfType(template) ? template : null;
    }

    private ObstacleTemplates? m_Templates;

    private GameplayAssets LoadAuthored() => GameplayAssets.Load(Resolve);

    [Fact]
    public void Every_authored_asset_loads_by_field_name_without_a_warning_and_keeps_its_name()
    {
        var set = LoadAuthored();

        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type != LogType.Info);
        Assert.Equal(60f, set.m_Configuration.m_SpawnOffset);
        Assert.Equal(5, set.m_DifficultyData.Count);
        Assert.Equal(15, set.m_AllObstacles.Count);
        Assert.Equal(s_Templates, m_Resolved.Keys.Order());
        Assert.All(set.m_AllObstacles, e => Assert.True(e.m_Template is not null && e.m_iSpawnChance > 0 && e.m_iRequiredReferences > 0));
        // Comparing the distinct difficulties with the full enum makes sure that each value has at
        // least one entry.
        Assert.Equal(Enum.GetValues<eObstacleDIfficulty>(), set.m_AllObstacles.Select(e => e.m_eDifficulty).Distinct().Order());
        Assert.All(set.m_AllObstacles.Where(e => e.m_bBoostModeObstacle), e => Assert.StartsWith("GemRow_", e.m_Template!.name));
        Assert.Contains(set.m_AllObstacles, e => e.m_bBoostModeObstacle);

        // One configuration, 5 windows and 15 obstacle entries make 21; the next check makes sure
        // no two share a key.
        Assert.Equal(21, set.Assets.Count);
        Assert.Equal(set.Assets.Count, set.Assets.Select(a => a.Key).Distinct().Count());
        Assert.Equal("GameplayConfiguration", set.GetAssetName(set.m_Configuration));
        Assert.Equal("Difficulty_Fifth.json", GameplayAssets.GetAssetKey(set.GetAssetName(set.m_DifficultyData[4])!));
    }

    [Fact]
    public void The_authored_windows_cover_every_moment_of_a_run_without_overlapping_and_each_has_entries()
    {
        var set = LoadAuthored();
        var windows = set.m_DifficultyData;

        Assert.Contains(windows, w => w.m_fStartTime == 0f);
        // Steps of 0.25 add without rounding, so the loop lands exactly on whole-second edges. A
        // start counts as open and an end as closed, so the next window must begin no later than
        // the last one ends.
        for (float t = 0f; t <= 3600f; t += 0.25f)
            Assert.True(windows.Any(w => w.m_fStartTime <= t && (!w.m_bHasEndTime || w.m_fEndTime > t)), "no window open at " + t);
        // Only windows of the same difficulty must not overlap, since that would list their
        // entries twice. An open-ended window can therefore only be the last of its group.
        foreach (var group in windows.GroupBy(w => w.m_eDifficulty))
        {
            var ordered = group.OrderBy(w => w.m_fStartTime).ToArray();
            for (int i = 1; i < ordered.Length; i++) Assert.True(ordered[i - 1].m_bHasEndTime && ordered[i - 1].m_fEndTime <= ordered[i].m_fStartTime);
        }
        Assert.All(windows, w => Assert.Contains(set.m_AllObstacles, e => e.m_eDifficulty == w.m_eDifficulty));
    }

    [Fact]
    public void The_authored_spawn_curve_stays_positive_and_tightens_over_two_minutes()
    {
        var curve = LoadAuthored().m_Configuration.m_SpawningTimeCurve!;

        float previous = curve.Evaluate(0f);
        for (float t = 0.1f; t <= 3600f; t += 0.1f)
        {
            float interval = curve.Evaluate(t);
            // The slack of 1e-6 lets a flat stretch of the curve pass despite rounding.
            Assert.True(interval > 0f && interval <= previous + 1e-6f, "interval " + interval + " at " + t);
            previous = interval;
        }
        Assert.True(curve.Evaluate(0f) > curve.Evaluate(60f) && curve.Evaluate(60f) > curve.Evaluate(120f));
        Assert.Equal(curve.Evaluate(120f), curve.Evaluate(900f));
    }

    [Fact]
    public void The_authored_configuration_round_trips_including_fields_no_code_reads()
    {
        var authored = LoadAuthored().m_Configuration;
        // Changed before writing, so the value read back must have come through the text.
        authored.m_MinSpawnTime = 0.45f;

        var again = DataAssetJson.Load<cGameplayConfiguration>(DataAssetJson.Write(authored));

        Assert.Equal(0.45f, again.m_MinSpawnTime);
        Assert.Equal(3, again.m_MaxObstaclesPerRow);
        // Comparing the two texts covers the other written fields without naming them.
        Assert.Equal(DataAssetJson.Write(authored), DataAssetJson.Write(again));
    }

    [Fact]
    public void A_missing_or_damaged_asset_is_logged_and_left_out_or_kept_at_its_defaults()
    {
        // The index names a configuration whose text breaks off before its value, and a window,
        // Nowhere, that has no asset.
        m_World.World.Resources.SetText(GameplayAssets.Folder + GameplayAssets.IndexAsset,
            """{ "m_Configuration": "Broken", "m_DifficultyData": ["Difficulty_First", "Nowhere"], "m_AllObstacles": ["ObstacleData_First_Single"] }""");
        m_World.World.Resources.SetText(GameplayAssets.Folder + "Broken", "{ \"m_StartingSpeed\": ");

        var set = LoadAuthored();

        // The damaged text holds no speed, so 30 can only be the configuration's default.
        Assert.Equal(30f, set.m_Configuration.m_StartingSpeed);
        Assert.Single(set.m_DifficultyData);
        Assert.Single(set.m_AllObstacles);
        Assert.True(m_World.Log.Contains(LogType.Warning, "Broken: malformed JSON"));
        Assert.True(m_World.Log.Contains(LogType.Error, "No gameplay asset named 'Nowhere'"));
    }
}
