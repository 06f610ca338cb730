/*
 * Exercises the spawner's pool of obstacle copies: how many are made, when a copy is retired, and
 * whether a long run creates objects or allocates memory. Each test sets a spawn curve on a
 * SpawnerRig before Begin, lets the ShipDriver fly, and reads m_ObstaclePool and the live copies
 * between steps. A copy has two separate flags, m_bAlive and the scene object's active flag, and
 * they can differ.
 */
using System.Numerics;
using static Game.Tests.Game.Obstacles.SpawnerRig;
using static VelvetComet.eObstacleDIfficulty;

namespace Game.Tests.Game.Obstacles;

[Collection(EngineCollection.Name)]
public sealed class ObstaclePoolTests
{
    [Fact]
    public void Copies_are_made_up_front_and_a_collected_gem_row_returns_after_the_ship_passes_its_end()
    {
        using var rig = new SpawnerRig([Window(First, 0f)], [new(ObstacleTemplates.GemLine, First)]);
        rig.Config.m_SpawningTimeCurve = new AnimationCurve(new Keyframe(0f, 0.5f));
        rig.Begin();
        var pool = rig.Spawner.m_ObstaclePool;
        Assert.Equal(10, pool.Count);
        Assert.Equal(10, rig.Spawner.m_GemPickups.Count);
        Assert.All(pool, o => Assert.False(o.m_bAlive || o.sceneObject.activeSelf));
        var template = rig.TemplateOf(ObstacleTemplates.GemLine)!;
        // Climbing from the spin transform must reach the copy itself; a reference still pointing
        // into the template would lead to the template's obstacle instead.
        var spin = pool[0].sceneObject.GetComponentInChildren<cGemPickup>(true)!.m_fSpinTransform!;
        Assert.Same(pool[0], spin.sceneObject.GetComponentInParent<cObstacle>());

        rig.FlyUntil(() => rig.Alive.Any());
        var row = rig.Alive.Single();
        // Kill(true) hides the row at once but leaves it alive, so the flags differ until the ship
        // passes m_EndDistance. The burst and its hide delay start at the moment of collection.
        row.Kill(true);
        var burst = row.m_ParticleEffectHolder!;
        Assert.False(row.sceneObject.activeSelf);
        Assert.True(row.m_bAlive);
        Assert.True(burst.activeSelf);
        Assert.True(row.m_GemPickup!.m_Particles!.isPlaying);
        Assert.Equal(cGemEffects.HideDelay, row.m_GemPickup.m_fHideDelay);

        rig.FlyUntil(() => rig.ShipZ >= row.m_EndDistance + 1f);
        Assert.False(row.m_bAlive);
        // Twenty seconds at an interval of 0.5 bring about 40 spawns, so an unchanged count of ten
        // shows that copies are reused.
        rig.Fly(20f);
        Assert.Equal(10, pool.Count);
    }

    [Fact]
    public void A_copy_placed_just_before_the_shift_to_the_origin_is_still_retired()
    {
        using var rig = new SpawnerRig([Window(First, 0f)], [new(ObstacleTemplates.Single, First)]);
        rig.Config.m_SpawningTimeCurve = new AnimationCurve(new Keyframe(0f, 1000f));
        rig.Begin();
        // At speed 30 the first frame adds 0.5, which takes the ship to about 1000.3 and past the
        // shift distance straight away.
        rig.Player.transform.localPosition = new Vector3(0f, 0f, 999.8f);
        // Spawned by hand because the curve of 1000 holds off timed spawns, so this is the only
        // live copy.
        rig.Spawner.SpawnObstacle(eCorridorSide.NONE, 0f);
        var copy = rig.Alive.Single();
        Assert.Equal(999.8f + 50f + CameraOffset, copy.m_EndDistance);

        rig.FlyUntil(() => rig.Driver.Warps == 1);
        Assert.Equal(1, rig.World.World.Time.frameCount);
        Assert.InRange(copy.transform.position.Z - rig.ShipZ, 49f, 50f);
        Assert.Equal(copy.transform.position.Z + CameraOffset, copy.m_EndDistance, 0.001f);
        // The shift leaves the end distance at about 57.5, and 2.1 seconds at speed 30 cover 63.
        // An end distance left at 1057.8 would keep the copy alive here.
        rig.Fly(2.1f);
        Assert.False(copy.m_bAlive);
    }

    [Fact]
    public void A_ten_minute_run_makes_no_objects_and_allocates_nothing_after_warm_up()
    {
        Entry[] entries =
        [
            new(ObstacleTemplates.Single, First, 4), new(ObstacleTemplates.GemLine, First, 2, Boost: true),
            new(ObstacleTemplates.Double, Second, 3), new(ObstacleTemplates.Gate, Second, 2),
            new(ObstacleTemplates.Slalom, Third, 2), new(ObstacleTemplates.Wall3, Third, 2),
            new(ObstacleTemplates.GemArc, Fourth, 1, Boost: true),
        ];
        cDifficultyData[] windows = [Window(First, 0f), Window(Second, 20f), Window(Third, 45f, 300f), Window(Fourth, 60f)];
        using var rig = new SpawnerRig(windows, entries);
        rig.Config.m_SpawningTimeCurve = AnimationCurve.Linear(0f, 1f, 120f, 0.6f);
        rig.Record.m_HighScore = 15000;
        rig.Record.m_DailyHighscore = 8000;
        rig.Record.m_DailyHighscoreDay = WallClock.LocalNow.DayOfYear;
        rig.Begin();
        rig.Driver.Ramp = true;
        rig.Driver.Collect = true;

        // Two minutes of warm-up at 60 frames a second take in the last window's opening at 60,
        // the top ramp speed and the end of the spawn curve at 120, so the measured eight minutes
        // are steady.
        const int Frames = 36_000, WarmUp = 7_200;
        rig.World.Step(WarmUp);
        int copies = rig.Spawner.m_ObstaclePool.Count;
        int behaviours = rig.World.World.BehaviourCount;
        int boostsInWarmUp = rig.Driver.Boosts;

        long allocated = Engine.Testing.Allocations.Least(() => rig.World.Step(Frames - WarmUp));

        Assert.Equal(0, allocated);
        Assert.Equal(copies, rig.Spawner.m_ObstaclePool.Count);
        Assert.Equal(behaviours, rig.World.World.BehaviourCount);
        Assert.Equal(entries.Length * 10, copies);
        Assert.True(boostsInWarmUp > 0 && rig.Driver.Boosts > boostsInWarmUp, $"boosts: {boostsInWarmUp}, {rig.Driver.Boosts}");
        Assert.True(rig.Driver.Warps > 20, $"warps: {rig.Driver.Warps}");
        Assert.True(rig.Player.m_fDistanceTravelledFromStartline > 15000f);
        Assert.Equal(2, rig.World.World.Haptics.Played.Count(p => p.Type == HapticType.Success));
        Assert.DoesNotContain(rig.World.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
