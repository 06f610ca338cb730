/*
 * Flies the real ship in a full game session and checks the points of its trail: where they lie,
 * how a clear empties them and how a restart replaces the renderer. The session is built on the
 * test world, so it is declared second and disposed first.
 */
using Host;

namespace Game.Tests.Game.Effects;

[Collection(EngineCollection.Name)]
public sealed class TrailTests
{
    /// <summary>
    /// Looks the renderer up afresh on each call, because a restart puts a new ship in place.
    /// </summary>
    private static TrailRenderer Trail() => GameSession.Ship.m_Ship!.GetComponentInChildren<TrailRenderer>()!;

    [Fact]
    public void The_ships_trail_follows_it_is_wiped_by_a_clear_and_starts_afresh_on_restart()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 3);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        world.Step(120);

        var trail = Trail();
        var ship = GameSession.Ship.transform.position;
        // The oldest point may lie as far back as the ship flies in the trail's lifetime, with two
        // frames of slack.
        float reach = GameSession.Ship.m_ForwardSpeed * (ShipLayout.TrailTime + 2f * TestWorld.FrameTime);
        Assert.InRange(trail.positionCount, 10, 30);
        for (int i = 0; i < trail.positionCount; i++)
        {
            var p = trail.GetPosition(i);
            Assert.Equal((ship.X, ship.Y), (p.X, p.Y));
            Assert.InRange(p.Z, ship.Z - reach, ship.Z);
            // Points run from oldest to newest, so Z grows with the index.
            if (i > 0) Assert.True(p.Z - trail.GetPosition(i - 1).Z >= ShipLayout.TrailVertexDistance);
        }

        // Wiped when its mount is switched off and on, growing with its designer time from the next frame.
        GameSession.Ship.ClearTrailsOnTheGo();
        Assert.Equal((0, -1f), (trail.positionCount, trail.time));
        world.Step();
        Assert.Equal((1, ShipLayout.TrailTime), (trail.positionCount, trail.time));

        world.Step(30);
        GameSession.Run.Restart();
        var fresh = Trail();
        Assert.NotSame(trail, fresh);
        Assert.Equal(0, fresh.positionCount);
        world.Step();
        // The old trail is still there right after the restart; the step carries out its
        // destruction.
        Assert.False(EngineObject.IsAlive(trail));
        Assert.Equal((1, GameSession.Ship.transform.position), (fresh.positionCount, fresh.GetPosition(0)));
    }
}
