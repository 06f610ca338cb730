/*
 * Covers the path from level milestones to a player's saved progress. The first class checks how
 * sparse milestones expand into one requirement per level; its Table helper also builds the tables
 * used by the second class. There, Boot brings up the save record before the experience manager,
 * and the tests then add experience, reload it or relaunch and compare the manager with the
 * record. Analytics tests set the session count and consent before Boot, because the level start
 * event is sent while the manager comes up.
 */
using Milestone = VelvetComet.cExperienceLevelRequirements.sExperienceMilestone;

namespace Game.Tests.Meta.Experience;

public sealed class LevelTableTests
{
    private static Milestone M(int level, int experience, AnimationCurve? curve = null) =>
        new() { m_nLevel = level, m_nExperience = experience, m_BlendToCurve = curve };

    /// <summary>
    /// CreateLevelExpReqArray has to run after the milestones are assigned, since it expands them
    /// into the per-level array that lookups read.
    /// </summary>
    internal static cExperienceLevelRequirements Table(params Milestone[] milestones)
    {
        var table = new cExperienceLevelRequirements { m_LevelUpExperienceArray = milestones };
        table.CreateLevelExpReqArray();
        return table;
    }

    [Fact]
    public void Milestones_blend_by_the_upper_milestones_curve_and_the_ends_take_the_nearest_entry()
    {
        // The curve stays at 0 up to the midpoint and jumps to 1 just after it, which makes the
        // choice of curve visible in the result.
        var step = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 0f, 0f, 0f), new Keyframe(0.5001f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        var table = Table(M(1, 100), M(5, 500, AnimationCurve.Linear(0f, 0f, 1f, 1f)), M(10, 1000, step));

        // Levels 1 to 5 rise evenly by 100. Between 5 and 10 the step curve applies: level 7 is at
        // 0.4 and keeps 500, level 8 is at 0.6 and already takes 1000.
        Assert.Equal([100, 200, 300, 400, 500, 500, 500, 1000, 1000, 1000], table.GetExpReqArr());
        Assert.Equal(100, table.GetExperienceRequiredToLevelUp(0));
        Assert.Equal(1000, table.GetExperienceRequiredToLevelUp(50));
        // Level 1 lies below the first milestone at level 3, so it takes that milestone's 40.
        Assert.Equal(40, Table(M(3, 40), M(4, 80)).GetExperienceRequiredToLevelUp(1));
    }

    [Fact]
    public void An_empty_table_is_logged_and_requires_nothing_and_the_fill_stays_defined()
    {
        using var world = new TestWorld();
        var table = Table();
        Assert.Empty(table.GetExpReqArr());
        Assert.Equal(0, table.GetExperienceRequiredToLevelUp(1));
        Assert.True(world.Log.Contains(LogType.Error, "The level table has no levels"));

        var experience = SceneObject.Create<cExperienceManager>("Experience", e => e.m_ExperienceLevelRequirements = table);
        experience.AddExperience(500, true);
        // A requirement of 0 must neither raise the level nor be divided by: 0 / 0 in floating
        // point would give NaN instead of a fill of 0.
        Assert.Equal((1, 0, 0f), (experience.m_nCurrentLevel, experience.m_nCurrentExp, experience.GetCurrentExperiencePercent()));
    }
}

[Collection(EngineCollection.Name)]
public sealed class ExperienceTests
{
    private static readonly int[] s_Table = [100, 200, 300];

    /// <summary>
    /// Each level gets its own milestone, so there are no gaps to blend and no curve is needed.
    /// </summary>
    private static cExperienceLevelRequirements Levels(params int[] requirements)
    {
        var milestones = new cExperienceLevelRequirements.sExperienceMilestone[requirements.Length];
        for (int i = 0; i < requirements.Length; i++) milestones[i] = new() { m_nLevel = i + 1, m_nExperience = requirements[i] };
        return LevelTableTests.Table(milestones);
    }

    /// <summary>
    /// The record scene is built and stepped first so that the player record exists when the
    /// manager is created and reads its level from it.
    /// </summary>
    private static cExperienceManager Boot(TestWorld world, int[] requirements)
    {
        RecordScene.Build();
        world.Step();
        return SceneObject.Create<cExperienceManager>("Experience", e => e.m_ExperienceLevelRequirements = Levels(requirements));
    }

    [Fact]
    public void Level_and_experience_survive_a_relaunch_on_the_same_data_folder()
    {
        using var world = new TestWorld();
        var experience = Boot(world, s_Table);
        // The first 100 exactly meets level 1 and leaves 0 at level 2; the next 150 stays below
        // the 200 needed there.
        experience.AddExperience(100, true);
        experience.AddExperience(150, true);
        Assert.Equal((2, 150, 200), (experience.m_nCurrentLevel, experience.m_nCurrentExp, experience.m_nRequiredExp));
        experience.SaveToSaveData(true);
        SaveScene.Settle(world);

        world.Restart();
        experience = Boot(world, s_Table);

        Assert.Equal((2, 150, 200, 0.75f), (experience.m_nCurrentLevel, experience.m_nCurrentExp, experience.m_nRequiredExp, experience.GetCurrentExperiencePercent()));
    }

    [Fact]
    public void Loading_from_the_save_takes_the_records_level_and_experience_and_on_the_first_launch_starts_that_level()
    {
        using var world = new TestWorld();
        var client = new Device.Analytics.JournalAnalyticsClient();
        Zorvane.Platform.Platform.Analytics = client;
        Prefs.SetInt(Zorvane.cLoadingScreen.LS_SESSION_COUNT, 1);
        SceneObject.Create<Zorvane.cAnalyticsManager>("Analytics", a => a.m_AnalyticsEnabled = true);
        var experience = Boot(world, s_Table);
        experience.AddExperience(100, true);
        // The record is changed behind the manager's back, so it disagrees with the level 2 held
        // in memory and the reload has to replace that.
        Main.SaveDataPlayer!.SetLevel(3);
        Main.SaveDataPlayer.SetLevelExperience(240);

        experience.LoadFromSaveData();

        Assert.Equal((3, 240, 300, 0.8f), (experience.m_nCurrentLevel, experience.m_nCurrentExp, experience.m_nRequiredExp, experience.GetCurrentExperiencePercent()));
        // Level_2 is missing because climbing there through AddExperience sends no such event;
        // only the boot and the reload do. OfType drops events whose progression01 is absent or
        // not a string.
        Assert.Equal(["Level_1", "Level_3"], client.Events.Select(e => e["progression01"] as string).OfType<string>().Where(n => n.StartsWith("Level_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// One level is the limit and the surplus is lost: 150 + 500 at level 2 gives level 3 with 0,
    /// and 5000 uncapped still climbs only one. 399 of 400 stays and is kept, while exactly 400
    /// levels up.
    /// </summary>
    public static TheoryData<int[], int, int, int, bool, int, int, int> LevelUps => new()
    {
        // table, level and experience before, added, capped, then level, experience and requirement
        { [100, 200, 300, 400, 500], 2, 150, 500, true, 3, 0, 300 },
        { [100, 200, 300, 400, 500], 4, 0, 399, true, 4, 399, 400 },
        { [100, 200, 300, 400, 500], 4, 0, 400, true, 5, 0, 500 },
        { [100, 200, 300, 400, 500], 1, 0, 5000, false, 2, 0, 200 },
        // levels that need nothing, or less than nothing, are passed over
        { [100, 0, -5, 300], 1, 0, 100, true, 4, 0, 300 },
        // a table that ends needing nothing stops at its last entry instead of climbing for ever
        { [100, 0], 1, 0, 100, true, 2, 0, 0 },
        { [0], 1, 0, 0, true, 2, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void A_run_raises_the_level_by_one_at_most_except_over_levels_that_need_nothing(int[] table, int level, int before, int added, bool capped, int levelAfter, int experienceAfter, int required)
    {
        using var world = new TestWorld();
        var experience = Boot(world, table);
        experience.m_nCurrentLevel = level;
        experience.m_nCurrentExp = before;
        // Setting the level field directly does not refresh the requirement, so it is looked up
        // here before experience is added.
        experience.m_nRequiredExp = experience.GetRequiredExperienceForLevel(level);

        experience.AddExperience(added, capped);

        Assert.Equal((levelAfter, experienceAfter, required), (experience.m_nCurrentLevel, experience.m_nCurrentExp, experience.m_nRequiredExp));
        // AddExperience also updates the player record itself; no separate save call is made here.
        Assert.Equal((levelAfter, experienceAfter), (Main.SaveDataPlayer!.GetLevel(), Main.SaveDataPlayer.GetLevelExperience()));
    }

    /// <summary>
    /// Session 1 and consent are both required, and each of the other two cases removes just one of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 0)]
    [InlineData(1, false, 0)]
    public void Only_the_first_launch_with_analytics_consent_starts_the_saved_level(int session, bool consent, int events)
    {
        using var world = new TestWorld();
        var client = new Device.Analytics.JournalAnalyticsClient();
        Zorvane.Platform.Platform.Analytics = client;
        Prefs.SetInt(Zorvane.cLoadingScreen.LS_SESSION_COUNT, session);
        SceneObject.Create<Zorvane.cAnalyticsManager>("Analytics", a => a.m_AnalyticsEnabled = consent);
        Boot(world, s_Table);

        Assert.Equal(events, client.Events.Count(e => e["progression01"] as string == "Level_1"));
    }
}
