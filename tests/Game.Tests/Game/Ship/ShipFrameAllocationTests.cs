namespace Game.Tests.Game.Ship;

[Collection(EngineCollection.Name)]
public sealed class ShipFrameAllocationTests
{
    /// <summary>
    /// A run in play with a finger held on the screen: the agent reports a sample every frame, the router follows the
    /// press, the ship flies with its trigger volume among the wall volumes and the camera follows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_in_play_allocates_nothing_per_frame(bool hasInputAgent)
    {
        using var world = new TestWorld();
        using var rig = new ShipRig(world, new Device.Java.AndroidDeviceOptions { HasInputAgent = hasInputAgent });
        rig.StartRun();
        rig.Place(Thing.Gem, new System.Numerics.Vector3(3f, 3f, 5000f));
        rig.Touch.Touch(TouchPhase.Began, rig.WallPoint(eCorridorSide.DOWN));
        world.Step(200);
        float z = rig.Ship.m_Position.Z;

        long allocated = Engine.Testing.Allocations.Least(() => world.Step(1000), attempts: 3);

        Assert.Equal(0, allocated);
        Assert.True(rig.Touch.Router.IsPressed());
        Assert.True(rig.Ship.m_Position.Z > z + 500f);
        Assert.Equal(1, rig.Run.m_iSideSwapsThisRun);
    }

    /// <summary>
    /// A run in play with a tap every second, each sending the ship to the other of two walls: the tap's hit test, the
    /// move, its sound and haptics and the developer lines. Lines are built only for sinks that take them; this
    /// session's sink takes exceptions only, as the host's takes no spam.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taps_in_play_allocate_nothing(bool hasInputAgent)
    {
        using var world = new TestWorld();
        using var rig = new ShipRig(world, new Device.Java.AndroidDeviceOptions { HasInputAgent = hasInputAgent });
        rig.StartRun();
        rig.Place(Thing.Gem, new System.Numerics.Vector3(3f, 3f, 5000f));
        var exceptions = new CapturingLogSink(LogType.Exception);
        Log.RemoveSink(world.Log);
        Log.AddSink(exceptions);
        try
        {
            int taps = 0;
            void Play(int seconds)
            {
                for (int s = 0; s < seconds; s++)
                {
                    var at = rig.WallPoint(taps++ % 2 == 0 ? eCorridorSide.LEFT : eCorridorSide.DOWN);
                    rig.Touch.Touch(TouchPhase.Began, at);
                    world.Step();
                    rig.Touch.Touch(TouchPhase.Ended, at);
                    world.Step(59);
                }
            }

            Play(4);
            long allocated = Engine.Testing.Allocations.Least(() => Play(12), attempts: 3);

            Assert.Equal(0, allocated);
            Assert.Equal(taps, rig.Run.m_iSideSwapsThisRun);
            Assert.Empty(exceptions.Entries);
        }
        finally
        {
            Log.RemoveSink(exceptions);
        }
    }
}
