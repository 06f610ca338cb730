using System.Numerics;
using Zorvane;

namespace Game.Tests.Support;

/// <summary>
/// The run's objects the corridor and the camera work with, built in scene order: quality, corridor materials,
/// obstacle spawner, ship, run manager, camera rig (two quality cameras, pointers, boost effects, label, skybox timer)
/// and the corridor. The ship starts at the constructor's <c>shipZ</c>, the rig <c>cameraBehind</c> behind it.
/// </summary>
internal sealed class GameplayRig
{
    public static readonly Vector3 TemplatePlacement = new(0.5f, -0.25f, 7f);

    public readonly cQualityManager Quality;
    public readonly cEnvironmentMaterialManager Materials;
    public readonly cObstacleSpawner Obstacles;
    public readonly cPlayer Ship;
    public readonly cPrototypeGameManager Run;
    public readonly cCameraManager Camera;
    public readonly Engine.Camera HighCamera;
    public readonly Engine.Camera LowMidCamera;
    public readonly SceneObject[] Pointers;
    public readonly SceneObject BoostEffects;
    public readonly TextLabel CountDown;
    public readonly cMaterialTimeProperty SkyBox;
    public readonly cCorridor Template;
    public readonly cLevelSpawner Corridor;

    public GameplayRig(
        cQualityManager.eQuality quality = cQualityManager.eQuality.MEDIUM,
        int segments = 10,
        float segmentLength = 50f,
        float cameraBehind = 8f,
        float shipZ = 0f)
    {
        // The player's stored choice, which the quality manager applies when it is created.
        Prefs.SetInt(cQualityManager.PREFS_KEY_QUALITY_LEVEL, (int)quality);
        Quality = EngagementScene.Designed<cQualityManager>("Quality");
        Materials = EngagementScene.Designed<cEnvironmentMaterialManager>("Trippy", m => m.m_ReferenceWallMaterial = new Material("Wall"));
        Ship = EngagementScene.Designed<cPlayer>("Ship", s => s.m_CurrentDirection = eCorridorSide.DOWN);
        // The run manager comes first: the spawner reads the configuration when it is created.
        Run = EngagementScene.Designed<cPrototypeGameManager>("Run", r =>
        {
            r.m_TrippyManager = Materials;
            r.m_Player = Ship;
            r.m_Configuration = new cGameplayConfiguration();
        });
        Obstacles = EngagementScene.Designed<cObstacleSpawner>("Obstacles");
        Run.m_ObstacleSpawner = Obstacles;
        // The rig drives the corridor and camera itself; the run manager only answers queries.
        Run.enabled = false;
        MoveShip(shipZ);

        var rig = new SceneObject("CameraRig");
        rig.SetActive(false);
        rig.transform.localPosition = new Vector3(0f, 1.5f, shipZ - cameraBehind);
        HighCamera = QualityCamera(rig, "HighQualityCamera");
        LowMidCamera = QualityCamera(rig, "LowMidQualityCamera");
        Pointers = [new SceneObject("FtuePointer", rig), new SceneObject("FtuePointer2", rig), new SceneObject("FtuePointer3", rig)];
        BoostEffects = new SceneObject("BoostEffects", rig);
        CountDown = new SceneObject("CountDown", rig).AddComponent<TextLabel>();
        SkyBox = new SceneObject("SkyBox").AddComponent<cMaterialTimeProperty>();
        SkyBox.m_TimeMultiplier = 0.25f;
        Camera = rig.AddComponent<cCameraManager>();
        Camera.m_FollowTarget = Ship.transform;
        Camera.m_MainCamera = LowMidCamera;
        Camera.m_HighQualityCamera = HighCamera;
        Camera.m_LowMidQualityCamera = LowMidCamera;
        Camera.m_FtuePointer = Pointers[0];
        Camera.m_FtuePointer2 = Pointers[1];
        Camera.m_FtuePointer3 = Pointers[2];
        Camera.m_BoostModeEffects = BoostEffects;
        Camera.m_CountDownText = CountDown;
        Camera.m_SkyBoxMaterialTimer = SkyBox;
        MainScene.TuneCamera(Camera);
        rig.SetActive(true);
        Run.m_CameraManager = Camera;

        var template = SceneObject.CreateTemplate("Segment");
        template.transform.position = TemplatePlacement;
        Template = template.AddComponent<cCorridor>();
        Template.m_Renderers = ShipLayout.BuildSegmentWalls(template, segmentLength);
        Corridor = EngagementScene.Designed<cLevelSpawner>("LevelSpawner", l =>
        {
            l.m_CorridorTemplate = Template;
            l.m_CorridorSize = segmentLength;
            l.m_NumCorridors = segments;
        });
    }

    private static Engine.Camera QualityCamera(SceneObject rig, string name)
    {
        var obj = new SceneObject(name, rig) { tag = Engine.Camera.MainCameraTag };
        return obj.AddComponent<Engine.Camera>();
    }

    /// <summary>Puts the ship at z, in its record and on its transform, as the ship's frame does.</summary>
    public void MoveShip(float z)
    {
        Ship.m_Position = new Vector3(Ship.m_Position.X, Ship.m_Position.Y, z);
        Ship.transform.localPosition = Ship.m_Position;
    }

    public float[] SegmentZ()
    {
        var z = new float[Corridor.m_Corridors.Count];
        for (int i = 0; i < z.Length; i++) z[i] = Corridor.m_Corridors[i].transform.position.Z;
        return z;
    }
}

/// <summary>The run's per-frame work for the corridor and the camera: the ship flies, the corridor recycles, the camera rolls.</summary>
internal sealed class RunDriver : Behaviour
{
    public GameplayRig? Rig;
    public float Speed = 30f;
    public bool Rolling = true;

    protected override void Update()
    {
        var rig = Rig!;
        float dt = Time.deltaTime;
        rig.MoveShip(rig.Ship.m_Position.Z + Speed * dt);
        rig.Corridor.DoUpdate(dt);
        rig.Camera.SetShouldRotate(Rolling);
        rig.Camera.DoUpdate(dt);
    }
}
