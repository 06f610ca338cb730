using System.Numerics;
using Device.Java;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.Game.Ship;

/// <summary>
/// The ship in its scene: the phone's Java side and the touch router, the audio and theme managers (a ship model with
/// one trail attach point, a trail), the obstacle spawner, the run manager with the default configuration, the gameplay
/// camera rig 8 units behind the ship, the corridor's wall volumes and the ship itself, flown every frame as the run
/// manager does while <see cref="Flying"/>.
/// </summary>
internal sealed class ShipRig : IDisposable
{
    public const float CameraBehind = 8f;

    public readonly TestWorld World;
    public readonly TouchRig Touch;
    public readonly cAudioManager Audio;
    public readonly cShipTheme ShipTheme;
    public readonly cTrailTheme TrailTheme;
    public readonly cThemeManager Themes;
    public readonly cObstacleSpawner Spawner;
    public readonly cGameplayConfiguration Config = new();
    public readonly cPrototypeGameManager Run;
    public readonly SceneObject Walls;
    public readonly cPlayer Ship;
    public readonly cCameraManager CameraRig;
    public readonly Engine.Camera Camera;
    public readonly SceneObject BoostEffects;

    public ShipRig(TestWorld world, AndroidDeviceOptions? android = null)
    {
        World = world;
        Touch = new TouchRig(world, android);
        Audio = new SceneObject("Audio").AddComponent<cAudioManager>();
        ShipTheme = NewShipTheme("Ship_Default");
        TrailTheme = new cTrailTheme { m_Template = SceneObject.CreateTemplate("Trail_Default") };
        Themes = Designed<cThemeManager>("Themes", t =>
        {
            t.m_DefaultShipTheme = ShipTheme;
            t.m_DefaultTrailTheme = TrailTheme;
        });
        Spawner = new SceneObject("Obstacles").AddComponent<cObstacleSpawner>();
        Walls = ShipLayout.BuildWalls();
        Ship = ShipLayout.BuildShip();

        var rig = new SceneObject("CameraRig");
        rig.SetActive(false);
        rig.transform.localPosition = new Vector3(0f, 0f, -CameraBehind);
        Camera = new SceneObject("Camera", rig) { tag = Engine.Camera.MainCameraTag }.AddComponent<Engine.Camera>();
        BoostEffects = new SceneObject("BoostEffects", rig);
        CameraRig = rig.AddComponent<cCameraManager>();
        CameraRig.m_FollowTarget = Ship.transform;
        CameraRig.m_MainCamera = Camera;
        CameraRig.m_BoostModeEffects = BoostEffects;
        rig.SetActive(true);

        Run = Designed<ShipRigRun>("Run", r =>
        {
            r.m_Player = Ship;
            r.m_Configuration = Config;
            r.m_ObstacleSpawner = Spawner;
            r.m_CameraManager = CameraRig;
            // The rig flies the ship itself; the run manager only holds the state and the tallies.
            r.enabled = false;
        });
        new SceneObject("RunFrame").AddComponent<ShipFlight>().Rig = this;
    }

    /// <summary>Whether the ship is flown every frame (off: the test calls <see cref="cPlayer.DoUpdate"/> itself).</summary>
    public bool Flying { get; set; } = true;

    /// <summary>A ship theme whose model has one trail attach point.</summary>
    public static cShipTheme NewShipTheme(string name)
    {
        var model = SceneObject.CreateTemplate(name);
        var effects = model.AddComponent<cShipEffects>();
        effects.m_TrailAttachPoints = [new SceneObject("TrailPoint", model)];
        return new cShipTheme { m_Template = model };
    }

    /// <summary>A run as the run manager starts one: the ship restarted, the run state set, one frame stepped.</summary>
    public void StartRun(cPrototypeGameManager.eState state = cPrototypeGameManager.eState.Gameplay)
    {
        World.Step();
        Ship.Restart();
        Run.SetState(state);
        World.Step();
    }

    /// <summary>The screen point at which the middle of a wall shows, <paramref name="ahead"/> units ahead of the ship.</summary>
    public Vector2 WallPoint(eCorridorSide side, float ahead = 30f)
    {
        float h = ShipLayout.CorridorHalfWidth;
        var xy = side switch
        {
            eCorridorSide.LEFT => new Vector2(-h, 0f),
            eCorridorSide.RIGHT => new Vector2(h, 0f),
            eCorridorSide.UP => new Vector2(0f, h),
            _ => new Vector2(0f, -h),
        };
        var screen = Camera.WorldToScreenPoint(new Vector3(xy, Ship.m_Position.Z + ahead));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Taps a screen point (press and release in one frame) and steps that frame.</summary>
    public void Tap(Vector2 screen)
    {
        Touch.Tap(screen);
        World.Step();
    }

    public static cPlayer.cMovePosition Wall(eCorridorSide side) => Array.Find(ShipLayout.MovePositions(), p => p.m_MoveDirection == side)!;

    /// <summary>An obstacle, a gem or a boost pickup as the spawner places them: a live root with a trigger volume below it.</summary>
    public cObstacle Place(Thing thing, Vector3 at, Vector3? size = null, int value = 1)
    {
        var root = new SceneObject(thing.ToString());
        root.transform.position = at;
        var obstacle = root.AddComponent<cObstacle>();
        obstacle.m_bAlive = true;
        var volume = new SceneObject("Volume", root)
        {
            layer = thing switch { Thing.Obstacle => GameLayers.Obstacle, Thing.Gem => GameLayers.GemPickup, _ => GameLayers.BoostPickup },
        };
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size ?? new Vector3(2f, 2f, 2f);
        if (thing == Thing.Gem)
        {
            var gem = volume.AddComponent<cGemPickup>();
            gem.m_Obstacle = obstacle;
            gem.m_iValue = value;
        }
        else if (thing == Thing.BoostPickup)
        {
            volume.AddComponent<cBoostModePickup>().m_Obstacle = obstacle;
        }
        return obstacle;
    }

    /// <summary>Puts the ship at z, in its record and on its transform.</summary>
    public void MoveShip(float z)
    {
        Ship.m_Position.Z = z;
        Ship.transform.localPosition = Ship.m_Position;
    }

    public void Dispose()
    {
        Ship.sceneObject.SetActive(false);
        Touch.Dispose();
    }
}

/// <summary>A test with a fresh world and the ship in its scene.</summary>
public abstract class ShipTest : IDisposable
{
    private protected readonly TestWorld m_World = new();
    private protected readonly ShipRig m_Rig;

    private protected ShipTest() => m_Rig = new ShipRig(m_World);

    private protected cPlayer Ship => m_Rig.Ship;

    public void Dispose()
    {
        m_Rig.Dispose();
        m_World.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>What the spawner places in the corridor, as far as the ship is concerned.</summary>
public enum Thing { Obstacle, Gem, BoostPickup }

/// <summary>The run manager's per-frame call of the ship.</summary>
internal sealed class ShipFlight : Behaviour
{
    public ShipRig? Rig;

    protected override void Update()
    {
        if (Rig!.Flying) Rig.Ship.DoUpdate(Time.deltaTime);
    }
}

/// <summary>The run as the ship sees it: the state it is put in, and its tallies; the rig flies the ship itself.</summary>
internal sealed class ShipRigRun : cPrototypeGameManager
{
    public override void SetState(eState newState) => m_eState = newState;
}
