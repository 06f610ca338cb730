using System.Reflection;
using static VelvetComet.cPrototypeGameManager;

namespace Game.Tests.Game.Ship;

[Collection(EngineCollection.Name)]
public sealed class ShipRunTests : ShipTest
{
    public ShipRunTests() => m_Rig.Flying = false;

    private void Fly(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Ship.DoUpdate(dt);
    }

    /// <summary>
    /// With the default configuration (start 30, +0.5 per second, cap 60, boost 80): the ramped speed and the speed that
    /// follows it with a lag of about a second, after some seconds of a run; boost mode from a given second on.
    /// </summary>
    [Theory]
    [InlineData(eState.Gameplay, -1f, 0.5f, 30.25f, 30.055f)]
    [InlineData(eState.Gameplay, -1f, 10f, 35f, 34.508f)]
    [InlineData(eState.Gameplay, -1f, 60f, 60f, 59.508f)]
    [InlineData(eState.Gameplay, -1f, 120f, 60f, 60f)]
    [InlineData(eState.Gameplay, 0f, 10f, 30f, 80f)]
    [InlineData(eState.Gameplay, 20f, 30f, 40f, 80f)]
    [InlineData(eState.FTUE, -1f, 10f, 30f, 30f)]
    [InlineData(eState.Intro, -1f, 10f, 30f, 30f)]
    public void The_speed_ramps_over_a_run_and_boost_mode_pulls_it_toward_the_boost_speed(eState state, float boostFrom, float seconds, float normal, float forward)
    {
        m_Rig.StartRun(state);

        if (boostFrom > 0f) Fly(boostFrom);
        m_Rig.Spawner.m_bBoostModeActive = boostFrom >= 0f;
        Fly(seconds - MathF.Max(boostFrom, 0f));

        Assert.Equal(normal, Ship.m_fNormalModeSpeed, 0.02f);
        Assert.Equal(forward, Ship.m_ForwardSpeed, 0.02f);
    }

    /// <summary>
    /// At 32 units a second in steps of 1/64 s each frame flies 0.5; the start line at 49.75 is reached in frame 100, whose
    /// whole step counts, 3 points a unit; the run's score is the fractional score truncated.
    /// </summary>
    [Theory]
    [InlineData(eState.Gameplay, 99, 49.5f, 0f, 0)]
    [InlineData(eState.Gameplay, 100, 50f, 1.5f, 1)]
    [InlineData(eState.Gameplay, 101, 50.5f, 3f, 3)]
    [InlineData(eState.Gameplay, 104, 52f, 7.5f, 7)]
    [InlineData(eState.FTUE, 104, 0f, 0f, 0)]
    public void Scoring_starts_at_the_start_line(eState state, int frames, float distance, float score, int runScore)
    {
        m_Rig.Config.m_StartingSpeed = 32f;
        m_Rig.Config.m_MaxSpeed = 32f;
        m_Rig.Config.m_fStartlineDistance = 49.75f;
        m_Rig.Config.m_fScorePerDistanceMul = 3f;
        m_Rig.StartRun(state);

        for (int i = 0; i < frames; i++) Ship.DoUpdate(1f / 64f);

        Assert.Equal((distance, score, runScore), (Ship.m_fAbsoluteDistanceTravelled, Ship.m_Score, m_Rig.Run.m_iCurrentScore));
        Assert.Equal(m_Rig.Config.m_StartingZPosition + frames * 0.5f, Ship.transform.localPosition.Z);
        Assert.Equal(MathF.Max(0f, distance - 49.75f), Ship.m_fDistanceTravelledFromStartline);
    }

    /// <summary>
    /// The ship is the touch receiver from each restart and revival until it dies; dying lets go only of itself. Its
    /// animator gets "Reset" (with "Death" reset), "Death" and "Resurrect"; its model shows except while it is dead. A
    /// revival puts it on the floor at the starting speed, its distance and score kept.
    /// </summary>
    [Fact]
    public void The_ship_takes_touches_from_restart_and_revival_until_it_dies()
    {
        var router = m_Rig.Touch.Router;
        var animator = Ship.m_ShipEffectsAnimator!;
        var holder = Ship.m_ShipHolder!.sceneObject;
        animator.SetTrigger("Death");
        m_Rig.StartRun();
        // The reset has taken the effects out of their death and back to cruising.
        var afterRestart = (router.m_InputReceiver, animator.GetCurrentAnimatorStateInfo(0).IsName("Cruise"), animator.IsTriggerSet("Death"), holder.activeSelf);
        Assert.Equal(((Zorvane.IReceiveInput?)Ship, true, false, true), afterRestart);
        Assert.Equal((eCorridorSide.DOWN, 11f, 30f, 30f), (Ship.GetCurrentSide(), Ship.m_Position.Z, Ship.m_ForwardSpeed, Ship.m_fNormalModeSpeed));

        Fly(20f);
        Ship.ProcessTapDown(m_Rig.WallPoint(eCorridorSide.LEFT));
        Fly(1f);
        float distance = Ship.m_fAbsoluteDistanceTravelled, score = Ship.m_Score;
        Ship.OnDeath();
        Assert.Equal((null, true, false), (router.m_InputReceiver, animator.IsTriggerSet("Death"), holder.activeSelf));
        Assert.Equal(Engine.HapticType.Failure, m_World.World.Haptics.Played[^1].Type);

        Ship.Resurrect();
        Assert.Equal(((Zorvane.IReceiveInput?)Ship, true, true), (router.m_InputReceiver, animator.IsTriggerSet("Resurrect"), holder.activeSelf));
        Assert.Equal((eCorridorSide.DOWN, -4f, 30f, 30f), (Ship.GetCurrentSide(), Ship.transform.localPosition.Y, Ship.m_ForwardSpeed, Ship.m_fNormalModeSpeed));
        Assert.Equal((distance, score), (Ship.m_fAbsoluteDistanceTravelled, Ship.m_Score));
        Fly(2f);
        Assert.Equal(31f, Ship.m_fNormalModeSpeed, 0.02f);

        var wheel = new RecordingReceiver(50f);
        router.RegisterInputReceiver(wheel, true);
        Ship.OnDeath();
        Assert.Same(wheel, router.m_InputReceiver);
    }

    [Fact]
    public void The_end_of_a_run_takes_the_transform_to_the_origin_and_keeps_the_stored_position()
    {
        m_Rig.StartRun();
        Fly(5f);
        var stored = Ship.m_Position;

        Ship.OnGameover();

        Assert.Equal(System.Numerics.Vector3.Zero, Ship.transform.position);
        Assert.Equal(stored, Ship.m_Position);
    }

    private static void Raise(string eventName, object theme)
    {
        var handlers = (Delegate?)typeof(cThemeManager).GetField(eventName, BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);
        handlers?.DynamicInvoke(theme);
    }

    /// <summary>Equipping another ship or trail rebuilds the model or its trail; the old ones are gone after the frame.</summary>
    [Fact]
    public void The_model_and_its_trail_follow_the_equipped_themes()
    {
        m_Rig.StartRun();
        var holder = Ship.m_ShipHolder!.sceneObject;
        var first = Ship.m_Ship!;
        Assert.Equal("TrailPoint/Trail_Default", Describe(first));

        var other = ShipRig.NewShipTheme("Ship_Other");
        m_Rig.Themes.m_CurrentShipTheme = other;
        Raise(nameof(cThemeManager.OnShipChanged), other);
        m_World.Step();
        Assert.Equal(1, holder.childCount);
        Assert.Equal(("Ship_Other", "TrailPoint/Trail_Default"), (Ship.m_Ship!.name, Describe(Ship.m_Ship)));
        Assert.True(first.IsDestroyed);

        var trail = new cTrailTheme { m_Template = SceneObject.CreateTemplate("Trail_Other") };
        m_Rig.Themes.m_CurrentTrailTheme = trail;
        Raise(nameof(cThemeManager.OnTrailChanged), trail);
        m_World.Step();
        Assert.Equal("TrailPoint/Trail_Other", Describe(Ship.m_Ship));
        var mounted = Ship.m_Ship.GetChild(0).GetChild(0).transform;
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(MathEx.FromEulerDegrees(new(-90f, 0f, 0f)), mounted.localRotation)) > 0.9999f);

        Ship.sceneObject.SetActive(false);
        Raise(nameof(cThemeManager.OnShipChanged), ShipRig.NewShipTheme("Ship_Ignored"));
        Assert.Equal("Ship_Other", Ship.m_Ship.name);
    }

    private static string Describe(SceneObject model)
    {
        var point = model.GetChild(0);
        var live = new List<string>();
        foreach (var child in point.children) if (!child.IsDestroyed) live.Add(point.name + "/" + child.name);
        return string.Join(",", live);
    }
}
