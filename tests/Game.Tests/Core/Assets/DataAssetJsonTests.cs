/*
 * Checks how DataAssetJson carries data between JSON text and objects with public fields. Load
 * builds a new object from the text, Overwrite changes one that exists, and Write turns an object
 * back into text that Load accepts. Input that does not fit is expected to leave a warning in the
 * log of m_World and the old value in place, not to throw, so those tests read both the object and
 * the log.
 */
using Engine.Testing;
using Zorvane;

namespace Game.Tests.Core.Assets;

/// <summary>
/// xUnit runs the tests of one collection one after another, never in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DataAssetJsonTests : WorldTest
{
    [Fact]
    public void A_configuration_loads_by_field_name_and_round_trips_fields_no_code_reads()
    {
        var config = DataAssetJson.Load<cGameplayConfiguration>("""
            { "m_StartingSpeed": 25.5, "m_iRetriesPerRun": 2, "m_MinObstaclesPerRow": 7,
              "m_iRequiredScoresOnInnerWheel": [10, 20, 30],
              "m_SpawningTimeCurve": { "keys": [ { "time": 0, "value": 1.2 }, { "time": 120, "value": 0.6 } ] } }
            """);
        Assert.Equal(25.5f, config.m_StartingSpeed);
        Assert.Equal(2, config.m_iRetriesPerRun);
        Assert.Equal([10, 20, 30], config.m_iRequiredScoresOnInnerWheel);
        // The JSON leaves this field out, so it keeps the value a new configuration starts with.
        Assert.Equal(60f, config.m_MaxSpeed);
        // Time 500 lies past the last key at 120, so the curve holds that key's value.
        Assert.Equal(0.6f, config.m_SpawningTimeCurve!.Evaluate(500f));
        Assert.Equal(2, config.m_SpawningTimeCurve.length);

        var again = DataAssetJson.Load<cGameplayConfiguration>(DataAssetJson.Write(config));
        Assert.Equal(7, again.m_MinObstaclesPerRow);
        // Comparing the whole text also covers the fields that have no assertion of their own.
        Assert.Equal(DataAssetJson.Write(config), DataAssetJson.Write(again));
    }

    [Fact]
    public void Enums_templates_and_lists_map_by_name()
    {
        var template = SceneObject.CreateTemplate("GemRow");
        var obstacle = template.AddComponent<cObstacle>();
        // A template stands in the JSON as a bare name; the resolver turns it into the component,
        // and Write gives the name back.
        TemplateResolver resolver = (name, type) => name == "GemRow" ? obstacle : null;

        var entries = DataAssetJson.Load<Holder>("""
            { "m_Entries": [ { "m_eDifficulty": "Third", "m_Template": "GemRow", "m_iSpawnChance": 4 },
                             { "m_eDifficulty": 1, "m_bBoostModeObstacle": true } ] }
            """, resolver);

        Assert.Equal(eObstacleDIfficulty.Third, entries.m_Entries[0].m_eDifficulty);
        Assert.Same(obstacle, entries.m_Entries[0].m_Template);
        // An enum is also read from its number: 1 gives Second.
        Assert.Equal(eObstacleDIfficulty.Second, entries.m_Entries[1].m_eDifficulty);
        Assert.True(entries.m_Entries[1].m_bBoostModeObstacle);
        Assert.Contains("\"m_Template\": \"GemRow\"", DataAssetJson.Write(entries));
    }

    [Fact]
    public void Curve_keys_take_every_property_and_a_bad_key_property_is_logged_and_left_as_it_was()
    {
        var curve = DataAssetJson.Load<CurveHolder>("""
            { "m_Curve": { "keys": [ { "time": 2, "value": 3, "inTangent": 0.5, "outTangent": -1 },
                                     { "time": 1, "value": "high", "Time": 9 } ] } }
            """).m_Curve!;

        Assert.Equal(2, curve.length);
        // Keys are ordered by time, so the one written second comes first. Its value stays 0
        // because "high" is no number, and "Time" does not match time, as case counts.
        Assert.Equal((1f, 0f, 0f, 0f), (curve[0].time, curve[0].value, curve[0].inTangent, curve[0].outTangent));
        Assert.Equal((2f, 3f, 0.5f, -1f), (curve[1].time, curve[1].value, curve[1].inTangent, curve[1].outTangent));
        Assert.True(m_World.Log.Contains(LogType.Warning, "no field named value"));
        Assert.True(m_World.Log.Contains(LogType.Warning, "no field named Time"));

        DataAssetJson.Overwrite(curve, """{ "keys": "none" }""");
        Assert.Equal(2, curve.length);
        Assert.True(m_World.Log.Contains(LogType.Warning, "no field named keys"));
    }

    public sealed class CurveHolder
    {
        public AnimationCurve? m_Curve;
    }

    /// <summary>
    /// Each row pairs an input with a fragment of the warning it must log.
    /// </summary>
    public static TheoryData<string, string> BadInputs => new()
    {
        { "not json", "malformed JSON" },
        { "[1, 2]", "expected a JSON object" },
        { """{ "m_StartingSpeed": "fast" }""", "does not hold a Single" },
        { """{ "m_NoSuchField": 1 }""", "no field named m_NoSuchField" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_overrides_are_logged_and_leave_the_fields_as_they_were(string json, string logged)
    {
        var config = new cGameplayConfiguration();
        DataAssetJson.Overwrite(config, json);
        // 30 is the starting value of a new configuration, so no row has changed it.
        Assert.Equal(30f, config.m_StartingSpeed);
        Assert.True(m_World.Log.Contains(LogType.Warning, logged));
    }

    public sealed class Holder
    {
        public List<cObstacleData> m_Entries = new();
    }
}
