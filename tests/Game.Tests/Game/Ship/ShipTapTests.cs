/*
 * Checks how a tap on the screen turns into a move of the ship from one corridor wall to another.
 * Each test starts a run on the rig it inherits, aims with a screen point projected through the
 * rig's camera, and then compares the ship's side, pose or swap count. Most tests send the tap
 * through the touch router and let stepped frames fly the ship; the curve test calls the ship
 * directly with its own time step. A run starts on the floor, so DOWN as the final side means that
 * the ship did not move.
 */
using System.Numerics;
using static VelvetComet.cPrototypeGameManager;
using static Zorvane.cInputManager;

namespace Game.Tests.Game.Ship;

[Collection(EngineCollection.Name)]
public sealed class ShipTapTests : ShipTest
{
    /// <summary>
    /// Frames stepped after a tap so that the wall change is over before the pose is compared; it
    /// must stay longer than the ship's default move.
    /// </summary>
    private const int MoveFrames = 20;

    public static TheoryData<eCorridorSide, float> WallsAndRolls()
    {
        var rows = new TheoryData<eCorridorSide, float>();
        // 217 is no multiple of 90, so there the walls show at a slant and a test by screen halves
        // or quadrants would not be enough.
        foreach (var roll in new[] { 0f, 90f, 217f })
        {
            foreach (var side in new[] { eCorridorSide.LEFT, eCorridorSide.RIGHT, eCorridorSide.UP, eCorridorSide.DOWN })
                rows.Add(side, roll);
        }
        return rows;
    }

    /// <summary>
    /// A tap where a wall shows, whatever the camera's roll, sends the ship to that wall; tapping its own wall (the floor)
    /// counts as a swap but does not move it.
    /// </summary>
    [Theory]
    [MemberData(nameof(WallsAndRolls))]
    public void A_tap_on_a_wall_moves_the_ship_onto_that_wall(eCorridorSide side, float roll)
    {
        m_Rig.StartRun();
        // The roll has to be set before WallPoint, which projects the wall through the camera as
        // it stands at that moment.
        m_Rig.CameraRig.transform.localEulerAngles = new Vector3(0f, 0f, roll);

        m_Rig.Tap(m_Rig.WallPoint(side));
        // Read one frame after the tap, while target and current wall still differ; once the ship
        // arrives they are equal again.
        bool moving = Ship.m_TargetDirection != Ship.m_CurrentDirection;
        m_World.Step(MoveFrames);

        var wall = ShipRig.Wall(side);
        Assert.Equal(side != eCorridorSide.DOWN, moving);
        Assert.Equal((side, side), (Ship.GetCurrentSide(), Ship.m_TargetDirection));
        Assert.Equal(wall.m_Position.X, Ship.transform.localPosition.X, 4);
        Assert.Equal(wall.m_Position.Y, Ship.transform.localPosition.Y, 4);
        Assert.Equal(wall.m_Rotation, Ship.transform.localEulerAngles.Z, 2);
        Assert.Equal(1, m_Rig.Run.m_iSideSwapsThisRun);
    }

    [Fact]
    public void A_tap_during_a_wall_change_is_ignored_also_when_it_aims_at_another_wall()
    {
        m_Rig.StartRun();

        m_Rig.Tap(m_Rig.WallPoint(eCorridorSide.LEFT));
        // Few enough frames that the first move is still under way when the second tap comes.
        m_World.Step(3);
        m_Rig.Tap(m_Rig.WallPoint(eCorridorSide.RIGHT));
        m_World.Step(MoveFrames);

        Assert.Equal(eCorridorSide.LEFT, Ship.GetCurrentSide());
        Assert.Equal(1, m_Rig.Run.m_iSideSwapsThisRun);
    }

    /// <summary>Taps count only while the run is played or in its tutorial; a dead ship is no receiver at all.</summary>
    [Theory]
    [InlineData(eState.FTUE, true)]
    [InlineData(eState.Intro, false)]
    [InlineData(eState.Paused, false)]
    [InlineData(eState.Dead, false)]
    [InlineData(eState.DeathDelay, false)]
    public void Taps_move_the_ship_only_while_a_run_takes_input(eState state, bool moves)
    {
        m_Rig.StartRun();
        // The run starts in Gameplay first, so the ship is the touch receiver and, in the rows
        // without OnDeath, only the state can turn the tap away.
        m_Rig.Run.SetState(state);
        if (state == eState.DeathDelay) Ship.OnDeath();

        m_Rig.Tap(m_Rig.WallPoint(eCorridorSide.LEFT));
        m_World.Step(MoveFrames);

        Assert.Equal(moves ? eCorridorSide.LEFT : eCorridorSide.DOWN, Ship.GetCurrentSide());
        Assert.Equal(moves ? 1 : 0, m_Rig.Run.m_iSideSwapsThisRun);
    }

    /// <summary>Taps that would hit the left wall, ignored on the way by the touch router (or not, for the UI-only blocker).</summary>
    [Theory]
    [InlineData("dead zone", InputBlocker.None, false)]
    [InlineData("button", InputBlocker.None, false)]
    [InlineData("blocker", InputBlocker.AdFramework, false)]
    [InlineData("blocker", InputBlocker.Tutorial, false)]
    [InlineData("blocker", InputBlocker.Reserved, false)]
    [InlineData("blocker", InputBlocker.GameTouchInput, false)]
    [InlineData("blocker", InputBlocker.TouchInputNextFrame, false)]
    [InlineData("blocker", InputBlocker.GameEventSystem, true)]
    public void Taps_the_router_ignores_do_not_move_the_ship(string reason, InputBlocker blocker, bool moves)
    {
        m_Rig.StartRun();
        var at = m_Rig.WallPoint(eCorridorSide.LEFT);
        if (reason == "dead zone") at.X = 8f;
        // The button is centred on the tap point, so the press lands on it and not on the wall
        // behind.
        if (reason == "button") m_Rig.Touch.AddButton("Button", new Rect(at.X - 50f, at.Y - 50f, 100f, 100f));
        m_Rig.Touch.Router.SetInputBlockerActive(blocker, true);

        m_Rig.Tap(at);
        m_World.Step(MoveFrames);

        Assert.Equal(moves ? eCorridorSide.LEFT : eCorridorSide.DOWN, Ship.GetCurrentSide());
    }

    [Fact]
    public void A_tap_that_hits_no_wall_is_logged_and_changes_nothing()
    {
        m_Rig.StartRun();

        m_Rig.Tap(new Vector2(540f, 960f));
        m_World.Step(MoveFrames);

        Assert.Equal(eCorridorSide.DOWN, Ship.GetCurrentSide());
        Assert.Equal(0, m_Rig.Run.m_iSideSwapsThisRun);
        // The log entry shows that the tap reached the ship's hit test; the unchanged side and
        // count would also hold for a tap dropped by the router.
        Assert.Contains(m_World.Log.Entries, e => e.Type == LogType.Error && e.Message == "Tap did not hit part of corridor");
    }

    /// <summary>
    /// A move from the floor to the left wall in 15 frames follows the curve, clamped to the two walls, and rolls along the
    /// shorter arc (0° down to 270°, through 330°).
    /// </summary>
    [Theory]
    [InlineData("linear", 5, -4f / 3f, -8f / 3f, 330f)]
    [InlineData("linear", 10, -8f / 3f, -4f / 3f, 300f)]
    [InlineData("below 0", 2, 0f, -4f, 0f)]
    [InlineData("above 1", 13, -4f, 0f, 270f)]
    public void A_wall_change_follows_its_curve_clamped_to_its_two_walls(string curve, int frames, float x, float y, float roll)
    {
        // With the rig's flying off, the frames stepped by StartRun do not advance the ship, and
        // only the DoUpdate calls below count.
        m_Rig.Flying = false;
        // The second curve is 3t - 1: after 2 of 15 frames it gives -0.6, held at the floor, and
        // after 13 it gives 1.6, held at the left wall.
        Ship.m_MoveCurve = curve == "linear" ? AnimationCurve.Linear(0f, 0f, 1f, 1f) : AnimationCurve.Linear(0f, -1f, 1f, 2f);
        // With steps of 1/64 s, progress is frames / 15: 5 frames are a third of the way from (0,
        // -4) to (-4, 0).
        Ship.m_MoveTime = 15f / 64f;
        m_Rig.StartRun();

        Ship.ProcessTapDown(m_Rig.WallPoint(eCorridorSide.LEFT));
        for (int i = 0; i < frames; i++) Ship.DoUpdate(1f / 64f);

        Assert.Equal(eCorridorSide.LEFT, Ship.m_TargetDirection);
        Assert.Equal((x, y), (Ship.transform.localPosition.X, Ship.transform.localPosition.Y), (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f);
        // The direction shows in the angle: a third of the short arc reads 330, while the long way
        // round would read 90.
        Assert.Equal(roll, Ship.transform.localEulerAngles.Z, 2);
    }
}
