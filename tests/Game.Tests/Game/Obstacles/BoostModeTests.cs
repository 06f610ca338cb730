/*
 * Tests the obstacle spawner's boost mode: how the chance of a boost pickup grows, how placing one
 * suspends it, and what the mode does to the corridor from start to end. Each test builds a
 * SpawnerRig with one window and the same two entries, adjusts the configuration before Begin, and
 * then flies for simulated time while reading the spawner's timers and live obstacles.
 */
using static Game.Tests.Game.Obstacles.SpawnerRig;
using static VelvetComet.eObstacleDIfficulty;

namespace Game.Tests.Game.Obstacles;

[Collection(EngineCollection.Name)]
public sealed class BoostModeTests
{
    /// <summary>
    /// Outside boost mode both entries are current. During it only the GemLine entry, marked Boost,
    /// remains, so the two templates show which mode the spawner is in.
    /// </summary>
    private static readonly Entry[] s_Entries =
    [
        new(ObstacleTemplates.Single, First, Weight: 9),
        new(ObstacleTemplates.GemLine, First, Boost: true),
    ];

    [Fact]
    public void The_boost_chance_waits_twenty_seconds_then_rises_a_point_a_second()
    {
        using var rig = new SpawnerRig([Window(First, 0f)], s_Entries);
        // A single key makes the curve constant. The large value keeps spawning out of the way
        // during the 40.5 seconds flown, so the chance is free to rise undisturbed.
        rig.Config.m_SpawningTimeCurve = new AnimationCurve(new Keyframe(0f, 1000f));
        rig.Begin();
        (float time, int chance)[] schedule = [(10f, -1), (19.9f, -1), (20.5f, 1), (25.5f, 6), (40.5f, 21)];
        float flown = 0f;
        foreach (var (time, chance) in schedule)
        {
            // Fly takes a duration while the schedule holds absolute times, so only the difference
            // is flown, for example 0.6 seconds from 19.9 to 20.5.
            rig.Fly(time - flown);
            flown = time;
            Assert.True(chance == rig.Spawner.m_iBoostModeChance, $"at {time} s: {rig.Spawner.m_iBoostModeChance}");
        }
    }

    [Fact]
    public void A_placed_boost_pickup_stops_the_chance_for_ten_seconds()
    {
        using var rig = new SpawnerRig([Window(First, 0f)], s_Entries);
        rig.Config.m_SpawningTimeCurve = new AnimationCurve(new Keyframe(0f, 0.5f));
        rig.Begin();
        var pickup = rig.Spawner.m_BoostPickup!;
        rig.Fly(1f);
        Assert.False(pickup.sceneObject.activeSelf);

        // After one second the chance cannot have produced a pickup yet, so the J key is what
        // brings it about here.
        rig.World.World.Input.PressKey(KeyCode.J);
        rig.FlyUntil(() => pickup.sceneObject.activeSelf);
        Assert.Equal(0, rig.Spawner.m_iBoostModeChance);
        float placedAt = pickup.transform.localPosition.Z;
        Assert.InRange(placedAt - rig.ShipZ, rig.Config.m_SpawnOffset - 1f, rig.Config.m_SpawnOffset);
        // The pickup must sit at one of the spawner's own rotations. Those are wrapped to 0 to 360
        // degrees first, so that equal angles written differently still match.
        Assert.Contains(rig.Spawner.m_AllSpawnPositions, p => MathF.Abs(MathEx.Wrap360(p.m_Rotation) - pickup.transform.localEulerAngles.Z) < 0.01f);

        // The chance stays 0 at 9.9 seconds after placement and is 1 at 10.4, so counting resumes
        // at ten seconds without another twenty-second wait.
        rig.Fly(9.9f);
        Assert.Equal(0, rig.Spawner.m_iBoostModeChance);
        rig.Fly(0.5f);
        Assert.Equal(1, rig.Spawner.m_iBoostModeChance);
        Assert.Equal(placedAt, pickup.transform.localPosition.Z);
    }

    [Fact]
    public void Boost_mode_clears_the_corridor_spawns_gem_rows_in_threes_and_ends_with_the_windows_restored()
    {
        using var rig = new SpawnerRig([Window(First, 0f)], s_Entries, withAudio: true);
        rig.Config.m_SpawningTimeCurve = new AnimationCurve(new Keyframe(0f, 0.5f));
        // Keeps the chance from rising during the test, so its value after boost mode can be
        // compared with the one before.
        rig.Config.m_fBoostModeInitialDelay = 1000f;
        rig.Begin();
        rig.Fly(3f);
        Assert.NotEmpty(rig.Alive);
        float runTime = rig.Spawner.m_fRunTimer;
        int chance = rig.Spawner.m_iBoostModeChance;
        var single = rig.TemplateOf(ObstacleTemplates.Single);
        var gems = rig.TemplateOf(ObstacleTemplates.GemLine);

        rig.Spawner.StartBoostMode();
        Assert.True(rig.World.Log.Contains("-> BOOST_START."));
        // Old obstacles survive the start of the mode for a moment: a Single is still alive at
        // 0.15 seconds, and by 0.2 only gem rows may be left.
        rig.FlyUntil(() => rig.Spawner.m_fBoostModeTimer >= 0.15f);
        Assert.Contains(rig.Alive, o => o.m_TemplateRef == single);

        rig.FlyUntil(() => rig.Spawner.m_fBoostModeTimer >= 0.2f);
        Assert.All(rig.Alive, o => Assert.Same(gems, o.m_TemplateRef));
        Assert.Same(gems, Assert.Single(rig.Spawner.m_CurrentObstacles).m_Template);

        rig.FlyUntil(() => rig.Alive.Count() >= 3);
        var rows = rig.Alive.OrderBy(o => o.transform.localPosition.Z).ToArray();
        Assert.Equal(3, rows.Length);
        float nearest = rows[0].transform.localPosition.Z;
        // Distances are taken from the nearest row and rounded to hide float noise. The three rows
        // lie 20 units apart and share one rotation, so the player can collect them in a straight
        // line.
        Assert.Equal([0f, 20f, 40f], rows.Select(o => MathF.Round(o.transform.localPosition.Z - nearest, 3)));
        Assert.Single(rows.Select(o => MathF.Round(o.transform.localEulerAngles.Z)).Distinct());

        // The frame limit makes the test fail instead of running on if the mode never ends. The
        // timer stops on the first frame at or past 15 seconds, hence the narrow range.
        rig.FlyUntil(() => !rig.Spawner.GetIsInBoostMode(), maxFrames: 16 * 60);
        Assert.InRange(rig.Spawner.m_fBoostModeTimer, 15f, 15.02f);
        // The frame that ends boost mode already counts run time again.
        Assert.Equal(runTime + TestWorld.FrameTime, rig.Spawner.m_fRunTimer, 0.0001f);
        Assert.Equal(chance, rig.Spawner.m_iBoostModeChance);
        Assert.True(rig.World.Log.Contains("-> BOOST_END."));
        Assert.Equal([single, gems], rig.Spawner.m_CurrentObstacles.Select(e => e.m_Template));
        // Normal spawning does not resume at once: the next spawn waits for the configured delay
        // after boost mode, and the boost respawn delay is set afresh.
        Assert.Equal(rig.Config.m_fPostBoostModeSpawnDelay, rig.Spawner.m_SpawnTime);
        Assert.Equal(rig.Config.m_fBoostRespawnDelay, rig.Spawner.m_fBoostRespawnDelay);

        rig.Fly(0.5f);
        Assert.True(rig.Spawner.m_fRunTimer > runTime);
    }
}
