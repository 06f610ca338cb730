/*
 * Checks how the spawner's list of choosable obstacles follows the difficulty windows as run time
 * advances. The two theories build a SpawnerRig over the same three entries, begin a run, step
 * frames and read m_CurrentObstacles against m_fRunTimer: one compares the list at checkpoints,
 * the other counts openings under uneven frame times. The last test looks at spawning and counts
 * the error logged when a spawn finds the list empty. Checkpoint times must rise, because the rig
 * only flies forward.
 */
using static Game.Tests.Game.Obstacles.SpawnerRig;
using static VelvetComet.eObstacleDIfficulty;

namespace Game.Tests.Game.Obstacles;

[Collection(EngineCollection.Name)]
public sealed class DifficultyWindowTests
{
    private static readonly Entry[] s_Entries =
    [
        new(ObstacleTemplates.Single, First),
        new(ObstacleTemplates.Double, Second),
        new(ObstacleTemplates.Gate, Second),
    ];

    /// <summary>Windows, then (run time, the choosable entries' templates at that time) checkpoints in order.</summary>
    public static TheoryData<string, cDifficultyData[], (float time, string choosable)[]> Tables => new()
    {
        {
            "no end time keeps its entries", [Window(First, 0f)],
            [(0f, "Obstacle_Single"), (100f, "Obstacle_Single")]
        },
        {
            "consecutive windows hand over", [Window(First, 0f, 10f), Window(Second, 10f, 20f)],
            [(0f, "Obstacle_Single"), (9.9f, "Obstacle_Single"), (10.1f, "Obstacle_Double Obstacle_Gate"), (20.1f, "")]
        },
        {
            "a start after its end never removes", [Window(First, 0f), Window(Second, 10f, 5f)],
            [(6f, "Obstacle_Single"), (10.1f, "Obstacle_Single Obstacle_Double Obstacle_Gate"), (60f, "Obstacle_Single Obstacle_Double Obstacle_Gate")]
        },
        {
            "overlapping windows add twice and the first end removes all", [Window(Second, 0f, 30f), Window(Second, 20f, 40f)],
            [(10f, "Obstacle_Double Obstacle_Gate"), (25f, "Obstacle_Double Obstacle_Gate Obstacle_Double Obstacle_Gate"), (35f, ""), (45f, "")]
        },
        {
            "a window that starts after 0 is not open at restart", [Window(First, 5f)],
            [(0f, ""), (4.9f, ""), (5.1f, "Obstacle_Single")]
        },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Windows_open_and_close_over_run_time(string name, cDifficultyData[] windows, (float time, string choosable)[] checkpoints)
    {
        using var rig = new SpawnerRig(windows, s_Entries);
        // A single key makes the curve a constant 1000, far beyond the last checkpoint at 100,
        // which keeps timed spawns out of the window checks.
        rig.Config.m_SpawningTimeCurve = new AnimationCurve(new Keyframe(0f, 1000f));
        rig.Begin();
        foreach (var (time, choosable) in checkpoints)
        {
            // FlyUntil tests the condition before it steps, so a checkpoint at 0 reads the list
            // straight after Begin, with no frame run.
            rig.FlyUntil(() => rig.Spawner.m_fRunTimer >= time);
            Assert.True(choosable == Choosable(rig), $"{name} at {time}: {Choosable(rig)}");
            // The stored total must match the list, duplicates included: in the overlapping case
            // four entries of weight 1 give 4 at time 25 and 0 at 35.
            Assert.Equal(rig.Spawner.m_CurrentObstacles.Sum(e => e.m_iSpawnChance), rig.Spawner.m_iProbabilityTotal);
        }
    }

    /// <summary>Frame-time patterns: steady, long then short, short then long, and frames that land exactly on the start.</summary>
    public static TheoryData<float[]> FramePatterns => new()
    {
        new[] { 1f / 60f },
        new[] { 0.3f, 0.05f },
        new[] { 0.05f, 0.3f },
        new[] { 0.25f },
    };

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void A_window_opens_once_and_closes_once_whatever_the_frame_times(float[] pattern)
    {
        using var rig = new SpawnerRig([Window(First, 0.5f, 2f)], s_Entries);
        rig.Config.m_SpawningTimeCurve = new AnimationCurve(new Keyframe(0f, 1000f));
        rig.Begin();
        int opened = 0, frame = 0;
        bool wasOpen = false;
        while (rig.Spawner.m_fRunTimer < 3f)
        {
            // The pattern repeats until the loop ends. With 0.25 the second frame brings the timer
            // to exactly 0.5, the window's start.
            rig.World.Step(1, pattern[frame++ % pattern.Length]);
            int count = rig.Spawner.m_CurrentObstacles.Count;
            Assert.True(count <= 1, "entries were added twice");
            // Counts only the change from closed to open, so an entry that stays listed counts
            // once and a second opening would give 2.
            if (count == 1 && !wasOpen) opened++;
            wasOpen = count == 1;
        }
        Assert.Equal(1, opened);
        Assert.False(wasOpen);
    }

    [Fact]
    public void With_nothing_choosable_every_spawn_logs_until_a_window_opens()
    {
        // The rig's default spawn interval is a constant 1, so 2.4 seconds hold two spawns, both
        // before the window opens at 2.5; the third, at about 3, finds the entry.
        using var rig = new SpawnerRig([Window(First, 2.5f)], s_Entries);
        rig.Begin();
        rig.Fly(2.4f);
        Assert.Equal(2, rig.World.Log.Messages(LogType.Error).Count(m => m == "No Items in the current obstacle list"));
        Assert.Empty(rig.Alive);
        rig.Fly(1f);
        Assert.Single(rig.Alive);
    }

    private static string Choosable(SpawnerRig rig) =>
        string.Join(" ", rig.Spawner.m_CurrentObstacles.Select(e => e.m_Template!.sceneObject.name));
}
