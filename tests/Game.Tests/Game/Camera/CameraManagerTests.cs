/*
 * Checks the gameplay camera rig: following the ship, rolling, widening the view in boost,
 * choosing a camera by quality, and showing tutorial pointers. Each test builds a GameplayRig,
 * which ties the camera manager to a ship, obstacles, skybox and pointers. Tests of timing call
 * DoUpdate directly with a fixed Dt, while tests of following and of other components step m_World
 * so that whole frames run. Expected values come from the manager's public fields and from the
 * resulting transforms.
 */
using System.Numerics;
using Zorvane;

namespace Game.Tests.Game.Camera;

[Collection(EngineCollection.Name)]
public sealed class CameraManagerTests : WorldTest
{
    /// <summary>
    /// A quarter second is exact in binary, so sums of it carry no rounding error and the timers
    /// can be compared for equality.
    /// </summary>
    private const float Dt = 0.25f;

    private static float Roll(cCameraManager camera) => camera.transform.localEulerAngles.Z;

    /// <summary>A rig at its start of run with rolling on.</summary>
    private static cCameraManager RollingCamera()
    {
        var camera = new GameplayRig().Camera;
        camera.Restart();
        camera.SetShouldRotate(true);
        return camera;
    }

    [Fact]
    public void Creation_registers_measures_the_follow_distance_and_holds_the_skybox_until_a_run_plays()
    {
        var rig = new GameplayRig(shipZ: 11f, cameraBehind: 8f);
        var sky = rig.SkyBox;

        Assert.Same(rig.Camera, Main.CameraManager);
        // The offset is the distance measured at creation: ship at 11, camera 8 behind it at 3.
        Assert.Equal(8f, rig.Camera.m_Offset);
        Assert.False(rig.CountDown.sceneObject.activeSelf);
        Assert.Equal(0.25f, rig.Camera.m_fSkyBoxMaterialRefTime);
        // Thirty frames pass without a run, and the zero multiplier keeps the sky's time at 0.
        m_World.Step(30);
        Assert.Equal((0f, 0f), (sky.m_TimeMultiplier, sky.m_CurrentTime));

        rig.Camera.RestartSkyBoxCycling();
        Assert.Equal((0.25f, 0f), (sky.m_TimeMultiplier, sky.m_CurrentTime));
        // Sixty frames are one second, which at a multiplier of 0.25 moves the sky's time to 0.25.
        m_World.Step(60);
        Assert.Equal(0.25f, sky.m_CurrentTime, 3);

        rig.Camera.DisableSkyBoxCycling();
        Assert.Equal((0f, 0f), (sky.m_TimeMultiplier, sky.m_CurrentTime));
    }

    [Fact]
    public void After_every_frame_the_rig_follows_the_ship_along_z_keeping_x_and_y()
    {
        var rig = new GameplayRig(shipZ: 11f, cameraBehind: 8f);
        rig.Camera.transform.localPosition = new Vector3(0.5f, 1.5f, 3f);
        m_World.Step();

        rig.MoveShip(250f);
        m_World.Step();

        // Z is the ship's 250 less the offset of 8; x and y keep the values set by hand.
        Assert.Equal(new Vector3(0.5f, 1.5f, 242f), rig.Camera.transform.localPosition);
    }

    [Fact]
    public void Direction_changes_come_six_seconds_into_rolling_then_ever_sooner_and_ever_faster()
    {
        var camera = RollingCamera();
        var changes = new List<(float Time, float Speed)>();

        for (float t = Dt; t <= 21f; t += Dt)
        {
            // The timer counts down, so a value higher than before the update means that it was
            // reset by a direction change.
            float timer = camera.m_ChangeTimer;
            camera.DoUpdate(Dt);
            if (camera.m_ChangeTimer > timer) changes.Add((t, MathF.Abs(camera.m_TargetRotateSpeed)));
            if (t < 6f) Assert.Equal((0f, 0f), (camera.m_CurrentRotateSpeed, Roll(camera)));
        }

        // The gaps between changes shrink by half a second, from 3.5 down to 1, and then stay
        // there. The target speed gains 5 per change from the starting 10 and stays at 30. The
        // sign is dropped above because this test is about pace, not direction.
        Assert.Equal(
            [(6f, 15f), (9.5f, 20f), (12.5f, 25f), (15f, 30f), (17f, 30f), (18.5f, 30f), (19.5f, 30f), (20.5f, 30f)],
            changes);
        Assert.NotEqual(0f, Roll(camera));
    }

    [Fact]
    public void A_reversed_target_slows_the_roll_through_zero_and_speeds_it_up_the_other_way()
    {
        var camera = RollingCamera();
        camera.m_bStartRotate = true;
        // A far-off timer keeps a scheduled direction change out of the 3.5 seconds simulated
        // here.
        camera.m_ChangeTimer = 100f;
        camera.m_CurrentRotateSpeed = 15f;
        camera.m_TargetRotateSpeed = -15f;

        var speeds = new List<float>();
        for (int i = 0; i < 14; i++)
        {
            camera.DoUpdate(Dt);
            speeds.Add(camera.m_CurrentRotateSpeed);
        }

        // The speed moves 2.5 per update, which is 10 per second, and stops exactly on the target
        // without overshooting.
        Assert.Equal([12.5f, 10f, 7.5f, 5f, 2.5f, 0f, -2.5f, -5f, -7.5f, -10f, -12.5f, -15f, -15f, -15f], speeds);
        // Each update turns the rig by its new speed times Dt. The speeds sum to -45, so the roll
        // is -11.25 degrees, read back as 348.75.
        Assert.Equal(MathEx.Wrap360(speeds.Sum() * Dt), Roll(camera), 2);
    }

    [Fact]
    public void In_the_tutorial_the_view_follows_boost_mode_but_the_rig_neither_rolls_nor_counts_down()
    {
        var rig = new GameplayRig();
        var camera = rig.Camera;
        camera.Restart();
        rig.Obstacles.m_bBoostModeActive = true;

        // Forty updates make ten seconds, well past the six after which rolling would have begun,
        // yet the timer must still stand at 6.
        for (int i = 0; i < 40; i++)
        {
            camera.SetShouldRotate(false);
            camera.DoUpdate(Dt);
        }

        Assert.Equal((6f, false, 0f), (camera.m_ChangeTimer, camera.m_bStartRotate, Roll(camera)));
        Assert.Equal(95f, rig.LowMidCamera.fieldOfView);
    }

    /// <summary>
    /// The phase gains one per second of boost up to 1 and loses one per second afterwards down to
    /// 0; the view is 70 + 25 × phase. Two seconds of boost and half a second after give 1 - 0.5 =
    /// 0.5, hence 82.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 82.5f)]
    [InlineData(2f, 0f, 1f, 95f)]
    [InlineData(0.5f, 0.25f, 0.25f, 76.25f)]
    [InlineData(2f, 0.5f, 0.5f, 82.5f)]
    [InlineData(2f, 2f, 0f, 70f)]
    [InlineData(0f, 1f, 0f, 70f)]
    public void The_field_of_view_widens_over_a_second_of_boost_and_narrows_back_from_where_it_was(
        float boostSeconds, float afterSeconds, float expectedPhase, float expectedFieldOfView)
    {
        var rig = new GameplayRig(cQualityManager.eQuality.MEDIUM);
        // A value outside the 70 to 95 range shows that the inactive camera's view is left alone.
        rig.HighCamera.fieldOfView = 50f;
        rig.Camera.CheckQualityCameraShouldBeEnabled();

        rig.Obstacles.m_bBoostModeActive = true;
        // Half a second gives two updates, and zero seconds gives none.
        for (float t = 0f; t < boostSeconds; t += Dt) rig.Camera.DoUpdate(Dt);
        rig.Obstacles.m_bBoostModeActive = false;
        for (float t = 0f; t < afterSeconds; t += Dt) rig.Camera.DoUpdate(Dt);

        Assert.Equal(expectedPhase, rig.Camera.m_fBoostModeTimer);
        Assert.Equal(expectedFieldOfView, rig.LowMidCamera.fieldOfView, 3);
        Assert.Equal(50f, rig.HighCamera.fieldOfView);
    }

    [Theory]
    [InlineData(cQualityManager.eQuality.LOW, false)]
    [InlineData(cQualityManager.eQuality.MEDIUM, false)]
    [InlineData(cQualityManager.eQuality.HIGH, true)]
    public void Only_the_camera_of_the_graphics_quality_is_active_and_main(cQualityManager.eQuality quality, bool high)
    {
        var rig = new GameplayRig(quality);

        rig.Camera.CheckQualityCameraShouldBeEnabled();

        // LOW and MEDIUM share one camera; HIGH has its own.
        var chosen = high ? rig.HighCamera : rig.LowMidCamera;
        var other = high ? rig.LowMidCamera : rig.HighCamera;
        Assert.Same(chosen, rig.Camera.m_MainCamera);
        Assert.True(chosen.sceneObject.activeSelf);
        Assert.False(other.sceneObject.activeSelf);
        Assert.Same(chosen, Engine.Camera.main);
    }

    [Fact]
    public void The_tutorial_pointers_step_one_wall_per_call_left_then_up_then_right()
    {
        var rig = new GameplayRig();
        var camera = rig.Camera;
        camera.Restart();
        camera.SetFtueSide(eCorridorSide.LEFT);
        (eCorridorSide Ship, bool Done, int Shown, eCorridorSide Side)[] steps =
        [
            (eCorridorSide.DOWN, false, 0, eCorridorSide.LEFT),
            (eCorridorSide.UP, false, 0, eCorridorSide.LEFT),
            (eCorridorSide.LEFT, false, 1, eCorridorSide.UP),
            (eCorridorSide.LEFT, false, 1, eCorridorSide.UP),
            (eCorridorSide.RIGHT, false, 1, eCorridorSide.UP),
            (eCorridorSide.UP, false, 2, eCorridorSide.RIGHT),
            (eCorridorSide.RIGHT, true, -1, eCorridorSide.NONE),
            (eCorridorSide.RIGHT, false, -1, eCorridorSide.NONE),
        ];

        // The first DoUpdate shows the pointer for the pending side, UpdateFTUEPointers advances
        // only if the ship is on that side, and the second DoUpdate brings the pointers up to
        // date. Being on UP while LEFT is pending therefore changes nothing. True is returned
        // once, on reaching RIGHT; a further call returns false. A Shown of -1 matches no index,
        // so all three must be hidden.
        foreach (var step in steps)
        {
            camera.DoUpdate(Dt);
            rig.Ship.m_CurrentDirection = step.Ship;
            Assert.Equal(step.Done, camera.UpdateFTUEPointers());
            camera.DoUpdate(Dt);
            Assert.Equal(step.Side, camera.m_eLastFtueSide);
            for (int i = 0; i < 3; i++) Assert.Equal(i == step.Shown, rig.Pointers[i].activeSelf);
        }
    }

    [Theory]
    [InlineData(eCorridorSide.NONE)]
    [InlineData(eCorridorSide.DOWN)]
    public void Without_a_forced_pointer_each_frame_leaves_the_pointers_as_they_are(eCorridorSide side)
    {
        var rig = new GameplayRig();
        // A mixed pattern is set up because a pass that showed or hid all the pointers would
        // disturb it.
        rig.Pointers[1].SetActive(true);
        rig.Pointers[2].SetActive(false);
        rig.Camera.SetFtueSide(side);

        rig.Camera.DoUpdate(Dt);

        Assert.Equal([true, true, false], rig.Pointers.Select(p => p.activeSelf));
    }

    [Fact]
    public void Restart_clears_pointers_label_effects_and_roll_but_keeps_the_view_phase()
    {
        var rig = new GameplayRig();
        var camera = rig.Camera;
        // The tilt of 12 must survive the restart; only the roll of 140 is cleared.
        camera.transform.localEulerAngles = new Vector3(12f, 0f, 140f);
        camera.SetFtueSide(eCorridorSide.UP);
        // The pointer appears in the update, not in SetFtueSide, so without this call there would
        // be nothing for Restart to hide.
        camera.DoUpdate(Dt);
        camera.StartBoostMode();
        rig.CountDown.sceneObject.SetActive(true);
        camera.m_fBoostModeTimer = 0.5f;
        (camera.m_RotateSpeed, camera.m_ChangeTime, camera.m_CurrentRotateSpeed, camera.m_ChangeTimer, camera.m_bStartRotate) = (25f, 2f, 7f, 0.3f, true);
        Assert.True(rig.BoostEffects.activeSelf);

        camera.Restart();

        Assert.Equal(eCorridorSide.NONE, camera.m_eLastFtueSide);
        Assert.All(rig.Pointers, p => Assert.False(p.activeSelf));
        Assert.False(rig.CountDown.sceneObject.activeSelf);
        Assert.False(rig.BoostEffects.activeSelf);
        var euler = camera.transform.localEulerAngles;
        Assert.Equal(12f, euler.X, 3);
        // A roll just below zero reads as almost 360, so the distance to the nearer end is
        // compared.
        Assert.True(MathF.Min(euler.Z, 360f - euler.Z) < 1e-3f);
        Assert.Equal((10f, 4f, 0f, 6f, false), (camera.m_RotateSpeed, camera.m_ChangeTime, camera.m_CurrentRotateSpeed, camera.m_ChangeTimer, camera.m_bStartRotate));
        // The boost phase is kept, so the field of view narrows from where it was instead of
        // jumping.
        Assert.Equal(0.5f, camera.m_fBoostModeTimer);

        camera.StartBoostMode();
        camera.StopBoostMode();
        Assert.False(rig.BoostEffects.activeSelf);
        rig.CountDown.sceneObject.SetActive(true);
        camera.OnGameover();
        Assert.False(rig.CountDown.sceneObject.activeSelf);
    }

    public static TheoryData<Vector3> WorldPoints => new() { new(0f, -1f, 130f), new(1.5f, 0.5f, 140f), new(-2f, 2f, 175f) };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void World_points_map_to_the_screen_and_back_through_the_rolled_following_camera(Vector3 point)
    {
        var rig = new GameplayRig(cQualityManager.eQuality.HIGH);
        rig.Camera.CheckQualityCameraShouldBeEnabled();
        rig.Camera.transform.localEulerAngles = new Vector3(5f, 0f, 40f);
        rig.MoveShip(120f);
        // The step lets the rig catch up with the moved ship before the main camera is used for
        // mapping.
        m_World.Step();
        var camera = rig.Camera.m_MainCamera!;

        var pixel = camera.WorldToScreenPoint(point);
        // The pixel's Z carries the depth, which makes the way back unique; the ray below gets
        // only X and Y.
        var back = camera.ScreenToWorldPoint(pixel);
        var ray = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

        Assert.True(pixel.Z > 0f);
        Assert.True(Vector3.Distance(point, back) < 1e-3f);
        var toPoint = point - ray.origin;
        // Projecting onto the ray finds its nearest place to the point, so the distance below is
        // how far the ray misses it.
        var along = Vector3.Dot(toPoint, Vector3.Normalize(ray.direction));
        Assert.True(Vector3.Distance(point, ray.origin + Vector3.Normalize(ray.direction) * along) < 1e-3f);
    }

    [Fact]
    public void The_rotation_matcher_takes_the_rigs_rotation_every_frame()
    {
        var rig = new GameplayRig();
        var matcher = new SceneObject("Sky").AddComponent<cCameraRotationMatcher>();

        rig.Camera.transform.localEulerAngles = new Vector3(0f, 0f, 72f);
        m_World.Step();

        // The rotations must be equal exactly after a single frame, so the matcher may not lag
        // behind the rig.
        Assert.Equal(rig.Camera.transform.rotation, matcher.transform.rotation);
    }
}
