using System.Numerics;
using Zorvane;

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
