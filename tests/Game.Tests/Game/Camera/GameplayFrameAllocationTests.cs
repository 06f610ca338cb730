/*
 * Verifies that steady gameplay frames allocate no memory. RunDriver drives the rig while
 * BoostSwitch toggles boost, so both view changes are covered. The scene warms up before
 * measuring.
 */
using Zorvane;

namespace Game.Tests.Game.Camera;

[Collection(EngineCollection.Name)]
public sealed class GameplayFrameAllocationTests : WorldTest
{
    /// <summary>Switches boost mode on and off every second and a half.</summary>
    private sealed class BoostSwitch : Behaviour
    {
        public cObstacleSpawner? Obstacles;

        /// <summary>
        /// Frames 0 to 89 are off, 90 to 179 on, and so on.
        /// </summary>
        protected override void Update() => Obstacles!.m_bBoostModeActive = Time.frameCount / 90 % 2 == 1;
    }

    [Fact]
    public void Corridor_and_camera_frames_allocate_nothing_in_a_steady_run()
    {
        var rig = new GameplayRig(cQualityManager.eQuality.HIGH);
        rig.Camera.CheckQualityCameraShouldBeEnabled();
        rig.Camera.Restart();
        rig.Corridor.Restart();
        var marker = new SceneObject("Milestone").AddComponent<cMilestone>();
        marker.m_CenterTexts = [new SceneObject("Center", marker.sceneObject).AddComponent<TextLabel>()];
        new SceneObject("Sky").AddComponent<cCameraRotationMatcher>();
        new SceneObject("Boost").AddComponent<BoostSwitch>().Obstacles = rig.Obstacles;
        new SceneObject("Driver").AddComponent<RunDriver>().Rig = rig;
        // Eight seconds of warm-up get first-use allocations and the start of rolling out of the
        // way.
        m_World.Step(480);
        float front = rig.Corridor.m_Position;
        float roll = rig.Camera.transform.localEulerAngles.Z;

        long allocated = Engine.Testing.Allocations.Least(() => m_World.Step(1000));

        Assert.Equal(0, allocated);
        // Movement and roll prove that the measured frames did real work.
        Assert.True(rig.Corridor.m_Position >= front + 400f);
        Assert.NotEqual(roll, rig.Camera.transform.localEulerAngles.Z);
        Assert.Empty(m_World.Log.Entries);
    }
}
