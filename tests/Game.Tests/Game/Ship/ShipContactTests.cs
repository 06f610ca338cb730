using System.Numerics;
using static VelvetComet.cPrototypeGameManager;

namespace Game.Tests.Game.Ship;

[Collection(EngineCollection.Name)]
public sealed class ShipContactTests : ShipTest
{
    /// <summary>Something on the floor 10 units ahead of the ship, flown into: the run state after, the gems, boost mode, whether the thing still shows and the pulse felt.</summary>
    [Theory]
    [InlineData(Thing.Obstacle, false, false, eState.DeathDelay, 0, false, true, null)]
    [InlineData(Thing.Obstacle, true, false, eState.Gameplay, 0, false, true, null)]
    [InlineData(Thing.Obstacle, false, true, eState.Gameplay, 0, true, true, null)]
    [InlineData(Thing.Gem, false, false, eState.Gameplay, 3, false, false, HapticType.LightImpact)]
    [InlineData(Thing.BoostPickup, false, false, eState.Gameplay, 0, true, false, HapticType.MediumImpact)]
    [InlineData(Thing.BoostPickup, false, true, eState.Gameplay, 0, true, true, null)]
    public void Flying_into_things_kills_collects_or_boosts(Thing thing, bool godMode, bool boost, eState state, int gems, bool boosting, bool shows, HapticType? pulse)
    {
        m_Rig.StartRun();
        m_Rig.BoostEffects.SetActive(false);
        Ship.m_GodMode = godMode;
        m_Rig.Spawner.m_bBoostModeActive = boost;
        var placed = m_Rig.Place(thing, new Vector3(0f, -4f, Ship.m_Position.Z + 10f), value: 3);
        int pulses = m_World.World.Haptics.PlayedCount;

        m_World.Step(60);

        Assert.Equal((state, gems, boosting, shows), (m_Rig.Run.GetState(), m_Rig.Run.m_iCurrencyThisRun, m_Rig.Spawner.GetIsInBoostMode(), placed.sceneObject.activeSelf));
        Assert.Equal(pulse, m_World.World.Haptics.PlayedCount > pulses ? m_World.World.Haptics.Played[^1].Type : null);
        Assert.Equal(gems, m_Rig.Run.m_iCurrencyCollectedCount);
        bool boostStarted = thing == Thing.BoostPickup && !boost;
        Assert.Equal((boostStarted ? 1 : 0, boostStarted), (m_Rig.Run.m_iBoostModesThisRun, m_Rig.BoostEffects.activeSelf));
    }

    /// <summary>A gem beside the corner between the floor and the left wall is only on the ship's way while it changes walls.</summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Things_are_touched_in_the_middle_of_a_wall_change(bool changeWalls, int gems)
    {
        m_Rig.Config.m_SpeedIncrement = 0f;
        Ship.m_MoveCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        m_Rig.StartRun();

        if (changeWalls) m_Rig.Tap(m_Rig.WallPoint(eCorridorSide.LEFT));
        else m_World.Step();
        m_Rig.Place(Thing.Gem, new Vector3(-2.5f, -2.5f, Ship.m_Position.Z + 3.5f));
        m_World.Step(30);

        Assert.Equal(changeWalls ? eCorridorSide.LEFT : eCorridorSide.DOWN, Ship.GetCurrentSide());
        Assert.Equal(gems, m_Rig.Run.m_iCurrencyThisRun);
    }

    /// <summary>At 80 units a second a box on the floor is hit wherever it stands within a frame's flight, also when a frame flies further than ship and box are long.</summary>
    [Theory]
    [InlineData(1f / 60f, 2f, 0f)]
    [InlineData(1f / 60f, 2f, 0.33f)]
    [InlineData(1f / 60f, 2f, 0.67f)]
    [InlineData(1f / 60f, 2f, 1f)]
    [InlineData(1f / 10f, 2f, 0.5f)]
    [InlineData(1f / 10f, 0.1f, 0.25f)]
    public void A_fast_ship_does_not_pass_through_a_box(float dt, float depth, float phase)
    {
        m_Rig.Config.m_StartingSpeed = 80f;
        m_Rig.Config.m_MaxSpeed = 80f;
        m_Rig.StartRun();
        float step = 80f * dt;
        m_Rig.Place(Thing.Obstacle, new Vector3(0f, -4f, Ship.m_Position.Z + 10f * step + phase * step), new Vector3(2f, 2f, depth));

        m_World.Step(30, dt);

        Assert.Equal(eState.DeathDelay, m_Rig.Run.GetState());
        Assert.True(Ship.m_Position.Z > 20f * step);
    }

    /// <summary>
    /// The ship put down somewhere else (the end of a run, a restart, a revival) touches nothing between the two places;
    /// a shift of the whole world toward the origin moves everything together and touches nothing either. The controls
    /// move the ship the same way without putting it down, or shift it alone, and do touch.
    /// </summary>
    [Theory]
    [InlineData("game over", false)]
    [InlineData("game over without putting down", true)]
    [InlineData("restart", false)]
    [InlineData("revival", false)]
    [InlineData("revival without putting down", true)]
    [InlineData("origin shift", false)]
    [InlineData("origin shift of the ship alone", true)]
    public void A_ship_put_somewhere_else_touches_nothing_on_the_way(string scenario, bool touches)
    {
        m_Rig.Flying = false;
        m_Rig.StartRun();
        bool putDown = !scenario.Contains("without", StringComparison.Ordinal);
        cObstacle? ahead = null, behind = null;
        switch (scenario.Split(' ')[0])
        {
            case "game":
                Park(500f, Thing.Gem, new Vector3(0f, -1.6f, 200f));
                if (putDown) Ship.OnGameover();
                else Ship.transform.position = Vector3.Zero;
                break;
            case "restart":
                Park(500f, Thing.Gem, new Vector3(0f, -4f, 300f));
                Ship.Restart();
                break;
            case "revival":
                Ship.SetCurentSideInstantly(eCorridorSide.LEFT);
                m_World.Step();
                m_Rig.Place(Thing.Gem, new Vector3(-2.5f, -2.5f, 0f));
                m_World.Step();
                if (putDown) Ship.Resurrect();
                else Ship.transform.localPosition = new Vector3(0f, -4f, 0f);
                break;
            default:
                ahead = Park(990f, Thing.Obstacle, new Vector3(0f, -4f, 1000f));
                behind = m_Rig.Place(Thing.Obstacle, new Vector3(0f, -4f, 985f));
                m_World.Step();
                var shift = new Vector3(0f, 0f, -990f);
                Ship.m_Position.Z = 0f;
                Ship.transform.localPosition = Ship.m_Position;
                Ship.ClearTrailsOnTheGo();
                if (!scenario.EndsWith("alone", StringComparison.Ordinal))
                {
                    ahead.transform.position += shift;
                    behind.transform.position += shift;
                }
                break;
        }
        m_World.Step(2);

        bool touched = ahead is null ? m_Rig.Run.m_iCurrencyThisRun > 0 : m_Rig.Run.GetState() == eState.DeathDelay;
        Assert.Equal(touches, touched);
    }

    /// <summary>Puts the ship down on the floor at z, then places a thing, a frame apart, so that neither comes with a path.</summary>
    private cObstacle Park(float z, Thing thing, Vector3 at)
    {
        m_Rig.MoveShip(z);
        Ship.GetComponent<Collider>()!.ResetSweep();
        m_World.Step();
        var placed = m_Rig.Place(thing, at);
        m_World.Step();
        return placed;
    }
}
