using System.Globalization;
using Zorvane;

namespace Game.Tests.Game.Config;

/// <summary>
/// A remote override of a difficulty window or an obstacle entry is taken only when it leaves every field at a value a
/// run can use, and leaves the windows and entries together with an obstacle to choose at every stretch of a run
/// longer than the longest wait; otherwise it is refused whole and the designer's values stay.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ObstacleDataBoundsTests : WorldTest
{
    private readonly GameplayAssets m_Designer;

    // The world the resources are read in is the base's, made before this constructor's body runs.
    public ObstacleDataBoundsTests() => m_Designer = GameplayAssets.Load(null);

    private object Asset(string name) => m_Designer.Assets.Single(a => a.Key == name).Value;

    /// <summary>Every window and entry as text, so a refused override can be shown to have changed none of them.</summary>
    private string Everything() => string.Join("\n", m_Designer.Assets.Select(static a => a.Key + " " + DataAssetJson.Write(a.Value)));

    /// <summary>Overwrites one asset of the designer's set as a remote override does; answers whether it was taken.</summary>
    private bool Override(string asset, string json) => DataAssetJson.Overwrite(Asset(asset), json, fitWhole: true);

    /// <summary>
    /// For every field of a window and of an entry, the numbers at both ends of its type and a difficulty that is none:
    /// a field added without a range fails here. A flag has no range; a template is named, and a remote text names
    /// none (it has no templates to find them among).
    /// </summary>
    public static TheoryData<string, string> ExtremesOfEveryField()
    {
        var rows = new TheoryData<string, string>();
        foreach (var (type, asset) in new[] { (typeof(cDifficultyData), "Difficulty_First"), (typeof(cObstacleData), "ObstacleData_First_Single") })
        {
            foreach (var field in DataAssetJson.FieldsOf(type))
            {
                string name = "\"" + field.Name + "\": ";
                if (field.FieldType == typeof(float))
                {
                    rows.Add(asset, "{" + name + "3.4e38}");
                    rows.Add(asset, "{" + name + "-3.4e38}");
                }
                else if (field.FieldType == typeof(int))
                {
                    rows.Add(asset, "{" + name + int.MaxValue + "}");
                    rows.Add(asset, "{" + name + int.MinValue + "}");
                }
                else if (field.FieldType == typeof(eObstacleDIfficulty))
                {
                    rows.Add(asset, "{" + name + "5}");
                    rows.Add(asset, "{" + name + "-1}");
                }
                else if (field.FieldType != typeof(bool) && field.FieldType != typeof(cObstacle))
                {
                    rows.Add(asset, "no row for " + field.Name + " of type " + field.FieldType.Name);
                }
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(ExtremesOfEveryField))]
    public void An_override_at_either_end_of_a_fields_type_is_refused_and_the_designer_values_stay(string asset, string json)
    {
        Assert.StartsWith("{", json);
        var designer = Everything();

        Assert.False(Override(asset, json));

        Assert.Equal(designer, Everything());
        Assert.True(m_World.Log.Contains(LogType.Warning, "the whole text is refused"), json);
    }

    /// <summary>The range of each field: the least and the most it may hold.</summary>
    public static TheoryData<string, string, double, double> Ranges => new()
    {
        // The last window, which never closes, so a start or an end anywhere in the range leaves the run covered.
        { "Difficulty_Fifth", "m_fEndTime", 0, 3600 },
        // A window that opens or closes while the others cover the run.
        { "Difficulty_Third", "m_fStartTime", 0, 3600 },
        { "Difficulty_Third", "m_fEndTime", 0, 3600 },
        { "Difficulty_Third", "m_eDifficulty", 0, 4 },
        { "ObstacleData_First_Single", "m_iSpawnChance", 0, 1000 },
        { "ObstacleData_First_Single", "m_iRequiredReferences", 0, 100 },
        { "ObstacleData_Third_Slalom", "m_eDifficulty", 0, 4 },
    };

    /// <summary>A value at either bound of its field is taken; the next value a step beyond either is refused.</summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void An_override_at_a_bound_of_its_range_is_taken_and_one_a_step_beyond_is_refused(string asset, string field, double min, double max)
    {
        var target = Asset(asset);
        var member = target.GetType().GetField(field)!;
        var designerValue = member.GetValue(target);
        bool whole = member.FieldType != typeof(float);
        double step = whole ? 1 : Math.Max(1e-3, Math.Abs(max) * 1e-5);
        string Text(double value) => "{\"" + field + "\": " + value.ToString("R", CultureInfo.InvariantCulture) + "}";

        foreach (double bound in new[] { min, max })
        {
            Assert.True(Override(asset, Text(bound)), field + " " + bound + " was refused");
            Assert.Equal(bound, Convert.ToDouble(member.GetValue(target), CultureInfo.InvariantCulture), 5);
            member.SetValue(target, designerValue);
        }
        foreach (double beyond in new[] { min - step, max + step })
        {
            Assert.False(Override(asset, Text(beyond)), field + " " + beyond + " was taken");
            Assert.Equal(designerValue, member.GetValue(target));
        }
    }

    public static TheoryData<string, string, bool> Schedules => new()
    {
        // The weighted walk never picks an entry below 0: while only the opening entries are open, every spawn fails.
        { "ObstacleData_First_Single", "{\"m_iSpawnChance\": -50}", false },
        // Weights of 0 leave the first open entry the pick: the corridor still fills.
        { "ObstacleData_First_Single", "{\"m_iSpawnChance\": 0}", true },
        // The last window closed with the fourth: nothing to choose for the rest of the run.
        { "Difficulty_Fifth", "{\"m_bHasEndTime\": true, \"m_fEndTime\": 240}", false },
        // Closing later leaves nothing from then on too.
        { "Difficulty_Fifth", "{\"m_bHasEndTime\": true, \"m_fEndTime\": 3600}", false },
        // Opening a minute after the fourth closes: the longest wait without obstacles, and a step beyond it.
        { "Difficulty_Fifth", "{\"m_fStartTime\": 300}", true },
        { "Difficulty_Fifth", "{\"m_fStartTime\": 300.1}", false },
        // The first window closing early: the second opens 19 s later.
        { "Difficulty_First", "{\"m_fEndTime\": 1}", true },
        // No window open at the start: the second opens 20 s in.
        { "Difficulty_First", "{\"m_fStartTime\": 50}", true },
        // A window's end removes every entry of its difficulty, those another open window added too: the first's
        // entries go at 12 s, 48 s before the third window opens; the fifth's go at 200 s, for good.
        { "Difficulty_Second", "{\"m_eDifficulty\": \"First\", \"m_fStartTime\": 10, \"m_fEndTime\": 12}", true },
        { "Difficulty_Fourth", "{\"m_eDifficulty\": \"Fifth\", \"m_fStartTime\": 150, \"m_fEndTime\": 200}", false },
    };

    /// <summary>
    /// An override is taken only when the windows and entries, with it, leave no stretch of a run longer than the
    /// longest wait, nor the rest of a run, without an obstacle to choose; a refused one changes none of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schedules))]
    public void An_override_is_taken_only_when_the_run_always_finds_an_obstacle_within_the_longest_wait(string asset, string json, bool usable)
    {
        var before = Everything();

        Assert.Equal(usable, Override(asset, json));

        Assert.Equal(!usable, before == Everything());
    }

    [Fact]
    public void The_fifth_windows_entries_moved_away_one_by_one_keep_the_last_and_the_run_covered()
    {
        Assert.True(Override("ObstacleData_Fifth_Gate", "{\"m_eDifficulty\": \"First\"}"));
        Assert.True(Override("ObstacleData_Fifth_Wall3", "{\"m_eDifficulty\": \"First\"}"));

        Assert.False(Override("ObstacleData_Fifth_GemArc", "{\"m_eDifficulty\": \"Second\"}"));

        Assert.Equal(eObstacleDIfficulty.Fifth, ((cObstacleData)Asset("ObstacleData_Fifth_GemArc")).m_eDifficulty);
        Assert.True(m_World.Log.Contains(LogType.Warning, "leave no obstacle to choose from 240 s of a run on"));
    }

    [Fact]
    public void The_designers_windows_and_entries_lie_within_every_range()
    {
        foreach (var (name, asset) in m_Designer.Assets) Assert.True(((IBoundedAsset)asset).FindValueOutOfBounds() is null, name);
        Assert.Null(new cDifficultyData().FindValueOutOfBounds());
        Assert.Null(new cObstacleData().FindValueOutOfBounds());
    }
}
