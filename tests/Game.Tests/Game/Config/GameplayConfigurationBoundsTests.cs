using System.Globalization;
using Zorvane;

namespace Game.Tests.Game.Config;

/// <summary>
/// A remote override of the gameplay configuration is taken only when it leaves every field at a value a run can use:
/// one outside the field's range is refused whole, as a number that does not fit its member is, and the designer's
/// values stay.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameplayConfigurationBoundsTests : WorldTest
{
    private static cGameplayConfiguration Designer() => GameplayAssets.Load(null).m_Configuration;

    private static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Overwrites a designer configuration as a remote override does; answers whether it was taken and the result.</summary>
    private (bool Taken, cGameplayConfiguration Config) Override(string json)
    {
        var config = Designer();
        return (DataAssetJson.Overwrite(config, json, fitWhole: true), config);
    }

    /// <summary>
    /// For every field of the configuration, the numbers at both ends of its type (finite, so the reader takes them):
    /// a field added without a range fails here.
    /// </summary>
    public static TheoryData<string> ExtremesOfEveryField()
    {
        var rows = new TheoryData<string>();
        foreach (var field in DataAssetJson.FieldsOf(typeof(cGameplayConfiguration)))
        {
            string name = "\"" + field.Name + "\": ";
            if (field.FieldType == typeof(float))
            {
                rows.Add("{" + name + "3.4e38}");
                rows.Add("{" + name + "-3.4e38}");
            }
            else if (field.FieldType == typeof(int))
            {
                rows.Add("{" + name + int.MaxValue + "}");
                rows.Add("{" + name + int.MinValue + "}");
            }
            else if (field.FieldType == typeof(int[]))
            {
                rows.Add("{" + name + "[0, " + int.MinValue + "]}");
            }
            else if (field.FieldType == typeof(AnimationCurve))
            {
                rows.Add("{" + name + "{\"keys\": [{\"time\": 0, \"value\": 3.4e38}]}}");
                rows.Add("{" + name + "{\"keys\": [{\"time\": 0, \"value\": -3.4e38}]}}");
                // Both keys within the waits, the slope between them sends the interval far below 0.
                rows.Add("{" + name + "{\"keys\": [{\"time\": 0, \"value\": 1, \"outTangent\": -3.4e38}, {\"time\": 60, \"value\": 1}]}}");
            }
            else
            {
                rows.Add("no row for " + field.Name + " of type " + field.FieldType.Name);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(ExtremesOfEveryField))]
    public void An_override_at_either_end_of_a_fields_type_is_refused_and_the_designer_values_stay(string json)
    {
        Assert.StartsWith("{", json);
        var designer = DataAssetJson.Write(Designer());

        var (taken, config) = Override(json);

        Assert.False(taken);
        Assert.Equal(designer, DataAssetJson.Write(config));
        Assert.True(m_World.Log.Contains(LogType.Warning, "lies outside"), json);
        Assert.True(m_World.Log.Contains(LogType.Warning, "the whole text is refused"));
    }

    /// <summary>The range of each field a run reads or the data format carries: the least and the most it may hold.</summary>
    public static TheoryData<string, double, double> Ranges => new()
    {
        { "m_iRetriesPerRun", 0, 10 },
        { "m_iRetryCountdownTime", 1, 60 },
        { "m_fGameoverDelay", 0, 60 },
        { "m_fResurrectObstacleSpawnDelay", 0, 60 },
        { "m_fRetryOfferedPercentageChance", 0, 100 },
        { "m_ObstaclesPerRowIncrement", 0, 4 },
        { "m_StartingObstaclesPerRow", 0, 4 },
        { "m_MinObstaclesPerRow", 0, 4 },
        { "m_MaxObstaclesPerRow", 0, 4 },
        { "m_OnMaxSpawnedDecrement", 0, 4 },
        { "m_SpawnOffset", 0, 600 },
        { "m_ResetToOriginAfterDistance", 100, 10000 },
        { "m_SpawnTimeDecrement", 0, 60 },
        { "m_StartingSpawnTime", 0, 60 },
        { "m_MinSpawnTime", 0, 60 },
        { "m_InitialDelay", 0, 60 },
        { "m_fBoostRespawnDelay", 0, 60 },
        { "m_fBoostModeTimer", 0, 60 },
        { "m_fBoostChanceIncreaseTime", 0.1, 60 },
        { "m_fBoostModeRemoveObjectDelay", 0, 60 },
        { "m_fBoostModeInitialDelay", 0, 60 },
        { "m_fPostBoostModeSpawnDelay", 0, 60 },
        { "m_StartingZPosition", 0, 100 },
        { "m_SpeedIncrement", 0, 100 },
        { "m_StartingSpeed", 1, 100 },
        { "m_MaxSpeed", 1, 100 },
        { "m_BoostModeSpeed", 1, 100 },
        { "fHighscoreCountDownDistance", 1, 1000 },
        { "m_fMinDistance", 0, 10000 },
        { "m_fStartlineDistance", 0, 1000 },
        { "m_fScorePerDistanceMul", 0.1, 10 },
        { "m_iRequiredFTUERuns", 0, 20 },
        { "m_iRequiredChallengeRuns", 0, 20 },
    };

    /// <summary>A value at either bound of its field is taken; the next value a step beyond either is refused.</summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void An_override_at_a_bound_of_its_range_is_taken_and_one_a_step_beyond_is_refused(string field, double min, double max)
    {
        var member = typeof(cGameplayConfiguration).GetField(field)!;
        bool whole = member.FieldType == typeof(int);
        double step = whole ? 1 : Math.Max(1e-3, Math.Abs(max) * 1e-5);
        string Text(double value) => "{\"" + field + "\": " + Number(value) + "}";

        foreach (double bound in new[] { min, max })
        {
            var (taken, config) = Override(Text(bound));
            Assert.True(taken, field + " " + bound + " was refused");
            Assert.Equal(bound, Convert.ToDouble(member.GetValue(config), CultureInfo.InvariantCulture), 5);
        }
        foreach (double beyond in new[] { min - step, max + step })
        {
            var (taken, config) = Override(Text(beyond));
            Assert.False(taken, field + " " + beyond + " was taken");
            Assert.Equal(member.GetValue(Designer()), member.GetValue(config));
        }
    }

    /// <summary>A key as a curve's text gives it: time, value, and the slopes arriving and leaving.</summary>
    private static string Key(float time, float value, float inTangent = 0f, float outTangent = 0f) =>
        FormattableString.Invariant($"{{\"time\": {time}, \"value\": {value}, \"inTangent\": {inTangent}, \"outTangent\": {outTangent}}}");

    public static TheoryData<string, bool> Curves => new()
    {
        // Straight down from 1.5 s to 0.5 s over a minute, and held at 0 from the start: intervals a run can use.
        { "[{\"time\": 0, \"value\": 1.5, \"outTangent\": -0.0166}, {\"time\": 60, \"value\": 0.5, \"inTangent\": -0.0166}]", true },
        { "[{\"time\": 0, \"value\": 0}]", true },
        // Steep slopes at both keys: the curve dips below 0 between them, though each key lies within the waits.
        { "[{\"time\": 0, \"value\": 1, \"outTangent\": -2}, {\"time\": 10, \"value\": 1, \"inTangent\": -2}]", false },
        // And rises above a minute between them.
        { "[{\"time\": 0, \"value\": 50, \"outTangent\": 20}, {\"time\": 10, \"value\": 50, \"inTangent\": 20}]", false },
        { "[{\"time\": 0, \"value\": 1}, {\"time\": 30, \"value\": -5}]", false },
        // Keys in range whose segment leaves the waits by little, on one side only: up to 1.91 s, then down to -0.08 s
        // near three quarters of the span; the same mirrored, peaking at 60.08 s near its first quarter; the same dip in
        // a curve's later segment; and a bowl of equal values and opposite slopes (no cubic term) down to -1.5 s.
        { "[" + Key(0, 1.5f, outTangent: 0.6f) + ", " + Key(10, 1.3f, inTangent: 1.2f) + "]", false },
        { "[" + Key(0, 58.5f, outTangent: -0.6f) + ", " + Key(10, 58.7f, inTangent: -1.2f) + "]", false },
        { "[" + Key(0, 1.3f) + ", " + Key(20, 1.5f, outTangent: 0.6f) + ", " + Key(30, 1.3f, inTangent: 1.2f) + "]", false },
        { "[" + Key(0, 1f, outTangent: -1f) + ", " + Key(10, 1f, inTangent: 1f) + "]", false },
        // Curved segments whose extremes stay inside: up to 1.70 s and down to 0.63 s, alone and as a later segment;
        // a hump to 1.38 s whose cubic falls below 0 past its second key, where no run time reads it; and an s-bend
        // from 1 s to 0.5 s, through 1.05 s and 0.45 s.
        { "[" + Key(0, 1.5f, outTangent: 0.3f) + ", " + Key(10, 1.3f, inTangent: 0.6f) + "]", true },
        { "[" + Key(0, 1.3f) + ", " + Key(20, 1.5f, outTangent: 0.3f) + ", " + Key(30, 1.3f, inTangent: 0.6f) + "]", true },
        { "[" + Key(0, 0.5f, outTangent: 0.4f) + ", " + Key(10, 0.5f, inTangent: -0.3f) + "]", true },
        { "[" + Key(0, 1f, outTangent: -0.5f) + ", " + Key(10, 0.5f, inTangent: -0.5f) + "]", true },
    };

    /// <summary>
    /// The spawn interval must stay within the waits over the whole run time, between the keys as at them. Each row's
    /// curve is first read at every hundredth of a second, so a row says what the curve does, not what the check finds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void A_spawn_curve_is_taken_only_when_its_interval_stays_within_the_waits_between_its_keys_too(string keys, bool usable)
    {
        var curve = DataAssetJson.Load<AnimationCurve>("{\"keys\": " + keys + "}");
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int step = 0; step <= 12000; step++)
        {
            float value = curve.Evaluate(step * 0.01f);
            lowest = MathF.Min(lowest, value);
            highest = MathF.Max(highest, value);
        }
        Assert.Equal(usable, lowest >= 0f && highest <= cGameplayConfiguration.MaxUsableWait);

        var (taken, _) = Override("{\"m_SpawningTimeCurve\": {\"keys\": " + keys + "}}");

        Assert.True(usable == taken, FormattableString.Invariant($"the curve from {lowest} to {highest} was {(taken ? "taken" : "refused")}"));
    }

    public static TheoryData<string, bool> SpawnOffsetsAndSpeeds => new()
    {
        // The designer's 60 units ahead at the slowest speed a run may fly: a minute's flight.
        { "{\"m_StartingSpeed\": 1}", true },
        // The farthest placement at that speed: ten minutes of empty corridor.
        { "{\"m_SpawnOffset\": 600, \"m_StartingSpeed\": 1}", false },
        { "{\"m_SpawnOffset\": 600, \"m_StartingSpeed\": 9.9}", false },
        { "{\"m_SpawnOffset\": 600, \"m_StartingSpeed\": 10}", true },
        // A cap below the starting speed slows the ship to it.
        { "{\"m_SpawnOffset\": 600, \"m_MaxSpeed\": 5}", false },
        { "{\"m_SpawnOffset\": 600, \"m_StartingSpeed\": 10, \"m_MaxSpeed\": 100}", true },
    };

    /// <summary>Obstacles are placed no farther ahead than the ship flies in the longest wait at its slowest speed.</summary>
    [Theory]
    [MemberData(nameof(SpawnOffsetsAndSpeeds))]
    public void A_spawn_offset_is_taken_only_when_the_ship_at_its_slowest_reaches_it_within_the_longest_wait(string json, bool usable)
    {
        var designer = DataAssetJson.Write(Designer());

        var (taken, config) = Override(json);

        Assert.Equal(usable, taken);
        Assert.Equal(!usable, designer == DataAssetJson.Write(config));
    }

    [Fact]
    public void The_designers_configuration_lies_within_every_range()
    {
        Assert.Null(Designer().FindValueOutOfBounds());
        Assert.Null(new cGameplayConfiguration().FindValueOutOfBounds());
    }
}
