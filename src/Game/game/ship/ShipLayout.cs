using System.Numerics;

namespace VelvetComet;

/// <summary>
/// The ship and the corridor's tap targets as a designer lays them out. The corridor is square around the z axis,
/// each wall <see cref="CorridorHalfWidth"/> from it; the ship rides <see cref="RideHeight"/> from the axis, rolled so
/// that its underside faces its wall (the floor's roll 0, the right wall's 90, the ceiling's 180, the left wall's
/// 270, the rolls that turn the floor onto each wall). The four walls are long boxes just outside the corridor (not
/// triggers, so they make no contacts with each other or with what rests on the walls), one layer each, that a tap's
/// ray finds; they are placed once and need not follow the ship, because the world is shifted
/// back to the origin long before the ship reaches their far end.
/// </summary>
public static class ShipLayout
{
    public const float CorridorHalfWidth = 5f;
    public const float RideHeight = 4f;
    public const float WallThickness = 1f;
    /// <summary>The wall volumes stand this far outside the walls, clear of the obstacles resting on them.</summary>
    public const float WallGap = 0.05f;
    public const float WallStartZ = -50f;
    public const float WallLength = 2100f;
    public const float MoveTime = 0.25f;
    public const float RayLength = 200f;

    /// <summary>The ship's trigger volume: wide and long, flat toward its wall.</summary>
    public static readonly Vector3 ShipSize = new(1.5f, 0.5f, 2f);

    private const float WallCenter = CorridorHalfWidth + WallGap + WallThickness / 2f;

    /// <summary>Each wall's layer and where the wall volume's centre lies in x and y.</summary>
    private static readonly (eCorridorSide Side, int Layer, string Name, Vector2 Center)[] s_Walls =
    [
        (eCorridorSide.DOWN, GameLayers.Floor, "Floor", new(0f, -WallCenter)),
        (eCorridorSide.UP, GameLayers.Ceiling, "Ceiling", new(0f, WallCenter)),
        (eCorridorSide.LEFT, GameLayers.LeftWall, "LeftWall", new(-WallCenter, 0f)),
        (eCorridorSide.RIGHT, GameLayers.RightWall, "RightWall", new(WallCenter, 0f)),
    ];

    /// <summary>Where the ship rides on each wall.</summary>
    public static cPlayer.cMovePosition[] MovePositions() =>
    [
        new() { m_MoveDirection = eCorridorSide.DOWN, m_Position = new(0f, -RideHeight), m_Rotation = 0f },
        new() { m_MoveDirection = eCorridorSide.RIGHT, m_Position = new(RideHeight, 0f), m_Rotation = 90f },
        new() { m_MoveDirection = eCorridorSide.UP, m_Position = new(0f, RideHeight), m_Rotation = 180f },
        new() { m_MoveDirection = eCorridorSide.LEFT, m_Position = new(-RideHeight, 0f), m_Rotation = 270f },
    ];

    /// <summary>The four wall volumes under one object.</summary>
    public static SceneObject BuildWalls(SceneObject? parent = null)
    {
        var walls = new SceneObject("CorridorWalls", parent);
        float across = 2f * CorridorHalfWidth;
        foreach (var (side, layer, name, center) in s_Walls)
        {
            var wall = new SceneObject(name, walls) { layer = layer };
            wall.transform.localPosition = new Vector3(center, WallStartZ + WallLength / 2f);
            var box = wall.AddComponent<BoxCollider>();
            bool floorOrCeiling = side is eCorridorSide.DOWN or eCorridorSide.UP;
            box.size = floorOrCeiling ? new Vector3(across, WallThickness, WallLength) : new Vector3(WallThickness, across, WallLength);
        }
        return walls;
    }

    /// <summary>The colours the corridor and the ship are drawn in.</summary>
    public static readonly Color WallColor = new(0.36f, 0.22f, 0.62f);
    public static readonly Color ShipBodyColor = new(0.9f, 0.93f, 1f);
    public static readonly Color ShipWingColor = new(0.25f, 0.8f, 1f);

    /// <summary>The walls of one corridor segment, in <see cref="eCorridorSide"/> order, as their thickness in x and y and their centre.</summary>
    private static readonly (Vector2 Size, Vector2 Center)[] s_SegmentWalls =
    [
        (new(WallThickness, 2f * CorridorHalfWidth), new(-CorridorHalfWidth - WallThickness / 2f, 0f)),
        (new(WallThickness, 2f * CorridorHalfWidth), new(CorridorHalfWidth + WallThickness / 2f, 0f)),
        (new(2f * CorridorHalfWidth, WallThickness), new(0f, CorridorHalfWidth + WallThickness / 2f)),
        (new(2f * CorridorHalfWidth, WallThickness), new(0f, -CorridorHalfWidth - WallThickness / 2f)),
    ];

    /// <summary>
    /// The drawn walls of a corridor segment that reaches <paramref name="length"/> along z from its object: one box per
    /// wall renderer, just outside the corridor, in <see cref="eCorridorSide"/> order.
    /// </summary>
    public static BoxRenderer[] BuildSegmentWalls(SceneObject segment, float length)
    {
        var walls = new BoxRenderer[s_SegmentWalls.Length];
        for (int i = 0; i < walls.Length; i++)
        {
            var (size, center) = s_SegmentWalls[i];
            var wall = new SceneObject("Wall" + i, segment).AddComponent<BoxRenderer>();
            wall.size = new Vector3(size, length);
            wall.center = new Vector3(center, length / 2f);
            walls[i] = wall;
        }
        return walls;
    }

    /// <summary>
    /// The drawn ship on a ship model in a theme's colours: a body along the corridor, glowing in the wing colour, with
    /// wings across it that span <paramref name="wingSpan"/>, its underside toward the wall.
    /// </summary>
    public static void AddShipShape(SceneObject model, Color bodyColor, Color wingColor, float wingSpan)
    {
        var body = model.AddComponent<BoxRenderer>();
        body.size = new Vector3(0.7f, 0.4f, 2f);
        var bodyMaterial = new Material(EffectShaders.ShipBody) { name = "ShipBody", color = bodyColor };
        bodyMaterial.SetColor(EffectShaders.GlowColor, wingColor);
        body.sharedMaterial = bodyMaterial;
        // The body glows with the corridor's hum: the low mids' falling buffer.
        var visualiser = model.AddComponent<cParamCube>();
        visualiser._band = 2;
        visualiser._useBuffer = true;
        var wings = new SceneObject("Wings", model).AddComponent<BoxRenderer>();
        wings.center = new Vector3(0f, -0.1f, -0.4f);
        wings.size = new Vector3(wingSpan, 0.12f, 0.8f);
        wings.sharedMaterial = new Material("ShipWings") { color = wingColor };
    }

    /// <summary>Seconds a trail point lives, and the distance the ship flies before the trail takes a new point.</summary>
    public const float TrailTime = 0.3f;
    public const float TrailVertexDistance = 0.5f;

    /// <summary>A trail theme's template: a strip from the ship's tail in its colour, <paramref name="width"/> wide there, wiped whenever it is switched on.</summary>
    public static SceneObject BuildTrail(string name, Color color, float width)
    {
        var template = SceneObject.CreateTemplate(name);
        var strip = new SceneObject("Strip", template).AddComponent<TrailRenderer>();
        strip.time = TrailTime;
        strip.minVertexDistance = TrailVertexDistance;
        strip.startWidth = width;
        strip.endWidth = 0f;
        strip.sharedMaterial = new Material("Trail") { color = color };
        template.AddComponent<cTrailObject>();
        return template;
    }

    /// <summary>Seconds the ship cruises between barrel rolls, and the length of one roll.</summary>
    public const float CruiseTime = 6f;
    public const float RollTime = 0.6f;

    /// <summary>
    /// The ship's effects: it cruises, now and then rolls (one of three rolls, chosen at random as the roll starts) and
    /// cruises on; death holds it until a reset or a revival.
    /// </summary>
    public static AnimatorController ShipEffectsController()
    {
        var controller = new AnimatorController("ShipEffects")
            .AddParameter("Death", AnimatorControllerParameterType.Trigger)
            .AddParameter("Reset", AnimatorControllerParameterType.Trigger)
            .AddParameter("Resurrect", AnimatorControllerParameterType.Trigger)
            .AddParameter("BarrelRoll", AnimatorControllerParameterType.Int);
        var cruise = controller.AddState("Cruise", CruiseTime);
        var roll = controller.AddState("BarrelRoll", 0.05f).AddStateMachineBehaviour<ShipBarrelRollRandomAnim>();
        cruise.AddTransition(roll).AtEnd();
        string[] rolls = ["RollLeft", "RollRight", "RollDouble"];
        for (int i = 0; i < rolls.Length; i++)
        {
            var clip = controller.AddState(rolls[i], RollTime);
            roll.AddTransition(clip).AddCondition(AnimatorConditionMode.Equals, i, "BarrelRoll");
            clip.AddTransition(cruise).AtEnd();
        }
        var dead = controller.AddState("Dead", 1f, loop: true);
        controller.AddAnyStateTransition(dead).When("Death");
        controller.AddAnyStateTransition(cruise).When("Reset");
        controller.AddAnyStateTransition(cruise).When("Resurrect");
        controller.defaultState = cruise;
        return controller;
    }

    /// <summary>
    /// The ship: its trigger volume on the "Player" layer, the animator of its effects, the holder of its model, and
    /// its designer values. It starts on the floor.
    /// </summary>
    public static cPlayer BuildShip(SceneObject? parent = null)
    {
        var obj = new SceneObject("Ship", parent) { layer = GameLayers.Player };
        obj.SetActive(false);
        var volume = obj.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = ShipSize;
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = ShipEffectsController();
        var holder = new SceneObject("ShipHolder", obj);
        var ship = obj.AddComponent<cPlayer>();
        ship.m_StartingPosition = eCorridorSide.DOWN;
        ship.m_AllMovePositions = MovePositions();
        ship.m_MoveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        ship.m_MoveTime = MoveTime;
        ship.m_FloorMask = 1 << GameLayers.Floor;
        ship.m_CeilingMask = 1 << GameLayers.Ceiling;
        ship.m_LWallMask = 1 << GameLayers.LeftWall;
        ship.m_RWallMask = 1 << GameLayers.RightWall;
        ship.m_CorridorMask = ship.m_FloorMask | ship.m_CeilingMask | ship.m_LWallMask | ship.m_RWallMask;
        ship.m_RayLength = RayLength;
        ship.m_ShipEffectsAnimator = animator;
        ship.m_ShipHolder = holder.transform;
        ship.m_ObstacleMask = 1 << GameLayers.Obstacle;
        ship.m_GemPickupMask = 1 << GameLayers.GemPickup;
        ship.m_BoostPickupMask = 1 << GameLayers.BoostPickup;
        obj.transform.localPosition = new Vector3(0f, -RideHeight, 0f);
        obj.SetActive(true);
        return ship;
    }
}
