/*
 * Checks how DataAssetJson reads JSON into objects and writes them back, matching properties to
 * fields by name. Load builds a new object, Overwrite changes an existing one, and Write gives
 * text that serves both as input for a second load and as a snapshot for comparing whole objects.
 * Input that cannot be used appears as a warning in the log of m_World, so the tests look there
 * and at the fields that must stay untouched. The nested classes are small assets whose starting
 * values show whether an override was applied, refused or merged.
 */
using Zorvane;

namespace Game.Tests.Core.Assets;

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
        // The JSON does not name m_MaxSpeed, so 60 is the value the configuration starts with.
        Assert.Equal(60f, config.m_MaxSpeed);
        // Time 500 lies past the last key at 120, so the curve holds that key's value and does not
        // extrapolate.
        Assert.Equal(0.6f, config.m_SpawningTimeCurve!.Evaluate(500f));
        Assert.Equal(2, config.m_SpawningTimeCurve.length);

        var again = DataAssetJson.Load<cGameplayConfiguration>(DataAssetJson.Write(config));
        // Checked on its own, because the two texts below would also be equal if Write dropped the
        // field both times.
        Assert.Equal(7, again.m_MinObstaclesPerRow);
        Assert.Equal(DataAssetJson.Write(config), DataAssetJson.Write(again));
    }

    [Fact]
    public void Enums_templates_and_lists_map_by_name()
    {
        var template = SceneObject.CreateTemplate("GemRow");
        var obstacle = template.AddComponent<cObstacle>();
        // Turns a name in the JSON into the object the field will refer to. It returns the
        // component, not the SceneObject, because the field holds a cObstacle; Write needs no
        // resolver to get back to the name "GemRow".
        TemplateResolver resolver = (name, type) => name == "GemRow" ? obstacle : null;

        var entries = DataAssetJson.Load<Holder>("""
            { "m_Entries": [ { "m_eDifficulty": "Third", "m_Template": "GemRow", "m_iSpawnChance": 4 },
                             { "m_eDifficulty": 1, "m_bBoostModeObstacle": true } ] }
            """, resolver);

        Assert.Equal(eObstacleDIfficulty.Third, entries.m_Entries[0].m_eDifficulty);
        Assert.Same(obstacle, entries.m_Entries[0].m_Template);
        // An enum can be given by name or by number: "Third" above is matched by its name, while 1
        // here selects Second.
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
        // Keys are ordered by time, so the key listed second, with time 1, becomes curve[0]. Its
        // value "high" is not a number and leaves 0, and "Time" differs in case from "time", so
        // time stays 1 and does not become 9.
        Assert.Equal((1f, 0f, 0f, 0f), (curve[0].time, curve[0].value, curve[0].inTangent, curve[0].outTangent));
        Assert.Equal((2f, 3f, 0.5f, -1f), (curve[1].time, curve[1].value, curve[1].inTangent, curve[1].outTangent));
        // Inside a curve key, a known property with the wrong kind of value is logged with the
        // same words as an unknown one.
        Assert.True(m_World.Log.Contains(LogType.Warning, "no field named value"));
        Assert.True(m_World.Log.Contains(LogType.Warning, "no field named Time"));

        // A "keys" that is not an array is refused without clearing the curve, so both earlier
        // keys remain.
        DataAssetJson.Overwrite(curve, """{ "keys": "none" }""");
        Assert.Equal(2, curve.length);
        Assert.True(m_World.Log.Contains(LogType.Warning, "no field named keys"));
    }

    public sealed class CurveHolder
    {
        public AnimationCurve? m_Curve;
    }

    /// <summary>
    /// Pairs an override with part of the warning it must cause: broken syntax, a root that is not
    /// an object, a value of the wrong kind and an unknown field. Single is the .NET name of float.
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
        // The starting value of the field, which the "fast" row tries to replace.
        Assert.Equal(30f, config.m_StartingSpeed);
        Assert.True(m_World.Log.Contains(LogType.Warning, logged));
    }

    /// <summary>A data asset with a member of each number kind, alone and nested in objects, arrays, lists and curves.</summary>
    public sealed class Limits
    {
        /// <summary>
        /// The number test puts a new value for this field ahead of the one under test, so an
        /// override applied only in part shows up here.
        /// </summary>
        public int m_Before = 1;
        public float m_Float = 2f;
        public double m_Double = 3.0;
        public int m_Int = 4;
        public Inner m_Inner = new();
        public float[] m_Floats = [5f];
        public List<double> m_Doubles = [6.0];
        public int[] m_Ints = [7];
        public AnimationCurve m_Curve = AnimationCurve.Linear(0f, 1f, 10f, 3f);

        public sealed class Inner
        {
            public float m_Value = 8f;
        }
    }

    /// <summary>
    /// Rows sit on both sides of each limit: 3.4028235e38 is the largest float and 3.5e38 is just
    /// beyond it, 1e60 fits a double but not a float, and 1e309 is beyond both. The quoted NaN and
    /// infinity rows are valid JSON strings, while the bare ones are not JSON at all.
    /// </summary>
    public static TheoryData<string, bool> NumberLimits => new()
    {
        { """{ "m_Float": 3.4028235e38 }""", true },
        { """{ "m_Float": -3.4028235e38 }""", true },
        { """{ "m_Float": 3.5e38 }""", false },
        { """{ "m_Float": 1e60 }""", false },
        { """{ "m_Float": -1e60 }""", false },
        { """{ "m_Double": 1.7976931348623157e308 }""", true },
        { """{ "m_Double": 1e309 }""", false },
        { """{ "m_Double": -1e309 }""", false },
        { """{ "m_Int": 2147483647 }""", true },
        { """{ "m_Int": -2147483648 }""", true },
        { """{ "m_Int": 2147483648 }""", false },
        { """{ "m_Int": -2147483649 }""", false },
        { """{ "m_Int": 1.5 }""", false },
        { """{ "m_Float": "NaN" }""", false },
        { """{ "m_Float": "Infinity" }""", false },
        { """{ "m_Double": "-Infinity" }""", false },
        { """{ "m_Float": NaN }""", false },
        { """{ "m_Double": Infinity }""", false },
        { """{ "m_Inner": { "m_Value": 1e60 } }""", false },
        { """{ "m_Floats": [1, 1e60] }""", false },
        { """{ "m_Doubles": [1, -1e309] }""", false },
        { """{ "m_Ints": [1, 2147483648] }""", false },
        { """{ "m_Curve": { "keys": [ { "time": 0, "value": 1 }, { "time": 1e60, "value": 2 } ] } }""", false },
        { """{ "m_Curve": { "keys": [ { "time": 0, "value": 1, "outTangent": -1e60 } ] } }""", false },
    };

    /// <summary>
    /// A remote override whose number does not fit its member's type (beyond an int or a fraction for one, or beyond a
    /// float or double, which the reader would take as an infinity; NaN and infinity texts; at any depth) is refused
    /// whole: every member keeps its value, the one set before it included. Numbers at the very limits of their types fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(NumberLimits))]
    public void A_number_that_does_not_fit_its_member_refuses_the_whole_override(string json, bool fits)
    {
        var asset = new Limits();
        // Taken before the override, so that one comparison of texts covers the nested object, the
        // lists and the curve too.
        var designer = DataAssetJson.Write(asset);
        // Drops the row's opening brace and puts m_Before first, so { "m_Int": 1.5 } becomes {
        // "m_Before": 9, "m_Int": 1.5 }. Were members set one by one as they are read, m_Before
        // would already be 9 when the bad number is met.
        var text = "{ \"m_Before\": 9, " + json.TrimStart()[1..];

        bool applied = DataAssetJson.Overwrite(asset, text, fitWhole: true);

        Assert.Equal(fits, applied);
        if (fits)
        {
            Assert.Equal(9, asset.m_Before);
            Assert.True(float.IsFinite(asset.m_Float) && double.IsFinite(asset.m_Double));
            return;
        }
        Assert.Equal(designer, DataAssetJson.Write(asset));
        Assert.True(m_World.Log.Contains(LogType.Warning, "[DataAssetJson]"));
    }

    /// <summary>A data asset holding a nested data object, which holds one of its own.</summary>
    public sealed class Nesting
    {
        public Pair m_Pair = new() { m_A = 1, m_B = 2, m_Deeper = new Pair { m_A = 3, m_B = 4 } };

        public sealed class Pair
        {
            public int m_A;
            public int m_B;
            /// <summary>
            /// Null in the inner Pair, which ends the nesting.
            /// </summary>
            public Pair? m_Deeper;
        }
    }

    /// <summary>An override naming one member of a nested object, at any depth, changes that member and keeps its siblings, whether or not it must fit whole.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_override_of_one_member_of_a_nested_object_keeps_its_siblings(bool fitWhole)
    {
        var asset = new Nesting();

        Assert.True(DataAssetJson.Overwrite(asset, """{ "m_Pair": { "m_B": 20, "m_Deeper": { "m_A": 30 } } }""", fitWhole: fitWhole));

        // The override names only 20 and 30. Had either Pair been built anew, the unnamed members
        // would read 0 where 1 and 4 are expected.
        Assert.Equal((1, 20, 30, 4), (asset.m_Pair.m_A, asset.m_Pair.m_B, asset.m_Pair.m_Deeper!.m_A, asset.m_Pair.m_Deeper.m_B));
    }

    /// <summary>
    /// Wraps the list in an object, since a JSON array at the root is refused.
    /// </summary>
    public sealed class Holder
    {
        public List<cObstacleData> m_Entries = new();
    }
}
