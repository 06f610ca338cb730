using System.Numerics;
using Zorvane;
using Zorvane.RemoteData;
using Zorvane.Store;
using static VelvetComet.GameScenes;

namespace VelvetComet;

/// <summary>
/// The main scene, in creation order: the app's framework managers, the app flow with the page and popup managers and
/// the pages it shows, then the run (corridor materials, ship, run manager with the designer data, obstacle spawner,
/// markers, camera rig with the audio listener, corridor and its hum) and the touch router. Managers that others
/// reach while they are created come first: the tweakables before the app flow, the page manager and the app flow
/// before the pages, the run manager (whose configuration the spawner reads) before the spawner.
/// </summary>
public static class MainScene
{
    /// <summary>The remote item that holds the tunable numbers, and its local copy.</summary>
    private const string TweakablesItem = "tweakables";
    private const string TweakablesCopy = "zvtweakables01.dat";

    /// <summary>The object the ad library calls back, and its handlers.</summary>
    private const string AdPolicyObject = "AdFrameworkManager";

    /// <summary>The pages the app flow shows and hides; the bars and screens on theirs register themselves.</summary>
    private static readonly cPage.ePage[] s_Pages =
    [
        cPage.ePage.TITLE_SCREEN, cPage.ePage.TOP_BAR_SCREEN, cPage.ePage.BOTTOM_BAR_SCREEN, cPage.ePage.CONTINUE_SCREEN,
        cPage.ePage.RESULTS_SCREEN, cPage.ePage.PAUSE_SCREEN, cPage.ePage.SETTINGS_SCREEN, cPage.ePage.STORE_SCREEN,
        cPage.ePage.FREE_GIFT_SCREEN, cPage.ePage.TRANSITION_SCREEN, cPage.ePage.DISABLE_ADS_SCREEN,
        cPage.ePage.CHARACTER_SELECT_SCREEN, cPage.ePage.ZORVANE_MESSAGE_SCREEN, cPage.ePage.PRIVACY_SCREEN,
    ];

    /// <summary>The version asset: the build number and the version text.</summary>
    private const string VersionAsset = "settings/Version";

    public static void Build(MainSceneOptions options)
    {
        BuildFramework();
        BuildFlow();
        BuildRun(options);
    }

    private const string RemoteGameFolder = "velvetcomet";

    private static void BuildFramework()
    {
        Designed<ZorApp>("ZorApp", z => z.m_VersionXML = Resources.LoadText(VersionAsset));
        new SceneObject("GlobalTextParameters").AddComponent<cGlobalTextParametersManager>();
        new SceneObject("TimeManager").AddComponent<cTimeManager>();
        new SceneObject("DeepLinks").AddComponent<cDeepLinkManager>();
        Designed<cTweakablesManager>("Tweakables");
        var remote = new SceneObject("RemoteData");
        // The game's folder on the content servers.
        remote.AddComponent<cRemoteDataManager>().m_RemoteGameName = RemoteGameFolder;
        var tweakables = remote.AddComponent<cRemoteData>();
        tweakables.m_CRCName = TweakablesItem;
        tweakables.m_FileType = cRemoteData.eFileType.XML;
        tweakables.m_SaveAsFileName = TweakablesCopy;
        new SceneObject("ZVMessage").AddComponent<ZVMessageManager>();
        // No consent zones: consent is not asked on this build.
        Designed<cPrivacyHelper>("PrivacyHelper");
        new SceneObject("CrashReports").AddComponent<CrashReportInit>();
        Designed<cAnalyticsManager>("Analytics");
        var bridge = Designed<AdFrameworkInterface>("AdFramework", b =>
        {
            b.m_RewardCallbackObject = AdPolicyObject;
            b.m_RewardQueuedFunction = "RewardQueuedCallBack";
            b.m_RewardGivenFunction = "RewardGivenCallBack";
            b.m_RewardOfferWallGivenFunction = "RewardGivenCallBack";
            b.m_AdvertHasAudioFunction = "AdvertHasAudioCallBack";
            b.m_BannerAdShowingFunction = "BannerAdvertOpenedCallback";
        });
        Designed<AdFrameworkManager>(AdPolicyObject, p => p.m_AdNetworkInterface = bridge);
        new SceneObject("Store").AddComponent<cZorStoreManager>();
        // Social services: the roster and the Facebook session.
        SocialObjects.Build();
        Designed<cAudioManager>("Audio", AudioTables.Design);
        Designed<cExperienceManager>("Experience",
            e => e.m_ExperienceLevelRequirements = new cExperienceLevelRequirements { m_ExperienceReqPerLevelArray = [500, 1000, 2000, 4000, 8000] });
        var model = SceneObject.CreateTemplate("Ship_Default");
        model.AddComponent<cShipEffects>().m_TrailAttachPoints = [new SceneObject("TrailPoint", model)];
        ShipLayout.AddShipShape(model);
        Designed<cThemeManager>("Themes", t =>
        {
            t.m_DefaultShipTheme = new cShipTheme { m_Template = model, m_sID = "Ship_Default" };
            t.m_DefaultTrailTheme = new cTrailTheme { m_Template = SceneObject.CreateTemplate("Trail_Default"), m_sID = "Trail_Default" };
        });
    }

    private static void BuildFlow()
    {
        new SceneObject("Popups").AddComponent<cPopupManager>();
        var ui = new SceneObject("UI");
        ui.AddComponent<cUIManager>();
        ui.AddComponent<cGetUIReferenceRes>();
        new SceneObject("GameManager").AddComponent<cGameManager>();
        foreach (var page in s_Pages) Page(page);
    }

    /// <summary>A page root with its page object (inactive until shown) and the page's own screen component, if it has one.</summary>
    private static void Page(cPage.ePage type)
    {
        var root = new SceneObject(type.ToString());
        root.SetActive(false);
        root.AddComponent<cPage>().m_Page = type;
        var content = new SceneObject(type + "_Content", root);
        content.SetActive(false);
        switch (type)
        {
            case cPage.ePage.TOP_BAR_SCREEN: content.AddComponent<cTopBarScreen>(); break;
            case cPage.ePage.BOTTOM_BAR_SCREEN: content.AddComponent<cBottomBarScreen>(); break;
            case cPage.ePage.CONTINUE_SCREEN: content.AddComponent<cContinueScreen>(); break;
            case cPage.ePage.RESULTS_SCREEN: content.AddComponent<cResultsScreen>(); break;
            case cPage.ePage.SETTINGS_SCREEN: content.AddComponent<cSettingsScreen>(); break;
            case cPage.ePage.PRIVACY_SCREEN: content.AddComponent<cPrivacyScreen>(); break;
        }
        root.SetActive(true);
    }

    private static void BuildRun(MainSceneOptions options)
    {
        var templates = ObstacleTemplates.Build();
        var assets = cGameplayAssets.Load(templates.Resolve);

        var materials = Designed<cEnvironmentMaterialManager>("Trippy", m => m.m_ReferenceWallMaterial = new Material("Wall") { color = ShipLayout.WallColor });
        ShipLayout.BuildWalls();
        var ship = ShipLayout.BuildShip();

        var run = Designed<cPrototypeGameManager>("PrototypeGameManager", r =>
        {
            r.m_TrippyManager = materials;
            r.m_Player = ship;
            r.m_Configuration = assets.m_Configuration;
        });
        var startline = Milestone("StartlineMilestone");
        var best = Milestone("HighscoreMilestone");
        var daily = Milestone("DailyHighscoreMilestone");
        run.m_StartlineMilestone = startline;

        run.m_ObstacleSpawner = Designed<cObstacleSpawner>("ObstacleSpawner", s =>
        {
            s.m_StartingCapacity = 10;
            s.m_AllSpawnPositions = ObstacleTemplates.SpawnPositions();
            s.m_DifficultyData = assets.m_DifficultyData;
            s.m_AllObstacles = assets.m_AllObstacles;
            s.m_BoostModeTemplate = templates.Resolve(ObstacleTemplates.BoostPickup);
            s.m_DebugRenderObstacle = templates.Resolve(ObstacleTemplates.DebugObstacle);
            s.m_Player = ship.transform;
            s.m_HighscoreMilestone = best;
            s.m_DailyHighscoreMilestone = daily;
            if (options.SpawnSeed is int seed) s.m_SpawnBag = new cShuffleBag<eCorridorSide>(seed);
        });
        run.m_CameraManager = CameraRig(ship);
        run.m_LevelSpawner = Corridor();
        CorridorHum();

        var input = new SceneObject("InputManager");
        input.SetActive(false);
        input.AddComponent<Engine.UI.EventSystem>();
        input.AddComponent<Engine.UI.PointerInputModule>();
        input.AddComponent<cInputManager>();
        input.SetActive(true);
    }

    private static cMilestone Milestone(string name)
    {
        var marker = new SceneObject(name);
        var milestone = marker.AddComponent<cMilestone>();
        milestone.m_CenterTexts = [new SceneObject("Center", marker).AddComponent<TextLabel>()];
        milestone.m_BorderTexts = [new SceneObject("Border", marker).AddComponent<TextLabel>()];
        marker.SetActive(false);
        return milestone;
    }

    /// <summary>The camera rig 8 units behind the ship: the two quality cameras, tutorial pointers, boost effects, count-down label, sky.</summary>
    private static cCameraManager CameraRig(cPlayer ship)
    {
        var rig = new SceneObject("CameraRig");
        rig.SetActive(false);
        // The ear rides with the rig, which stays active whichever quality camera is in use.
        rig.AddComponent<AudioListener>();
        rig.transform.localPosition = new Vector3(0f, 0f, ship.transform.localPosition.Z - 8f);
        var high = QualityCamera(rig, "HighQualityCamera");
        var lowMid = QualityCamera(rig, "LowMidQualityCamera");
        var sky = new SceneObject("SkyBox").AddComponent<cMaterialTimeProperty>();
        sky.m_TimeMultiplier = 0.25f;
        var camera = rig.AddComponent<cCameraManager>();
        camera.m_FollowTarget = ship.transform;
        camera.m_MainCamera = lowMid;
        camera.m_HighQualityCamera = high;
        camera.m_LowMidQualityCamera = lowMid;
        camera.m_FtuePointer = Hidden("FtuePointer", rig);
        camera.m_FtuePointer2 = Hidden("FtuePointer2", rig);
        camera.m_FtuePointer3 = Hidden("FtuePointer3", rig);
        camera.m_BoostModeEffects = Hidden("BoostEffects", rig);
        camera.m_CountDownText = new SceneObject("CountDown", rig).AddComponent<TextLabel>();
        camera.m_SkyBoxMaterialTimer = sky;
        TuneCamera(camera);
        rig.SetActive(true);
        return camera;
    }

    /// <summary>
    /// The gameplay camera's designer tuning: the boost-mode field of view (60° to 90° over its phase and back) and
    /// the roll schedule (the first change 6 s into a run, the roll speed rising by 5 from 10 to at most 30, the wait
    /// between changes starting at 4 s and shortening by 0.5 s to at least 1 s).
    /// </summary>
    internal static void TuneCamera(cCameraManager camera)
    {
        camera.m_BoostModeFOV = AnimationCurve.Linear(0f, 60f, 1f, 90f);
        camera.m_BoostModeOffFOV = AnimationCurve.Linear(0f, 90f, 1f, 60f);
        camera.m_RotationChangeSpeed = 10f;
        camera.m_RotateSpeedIncrement = 5f;
        camera.m_StartingRotateSpeed = 10f;
        camera.m_MaxRotateSpeed = 30f;
        camera.m_ChangeTimeDecrement = 0.5f;
        camera.m_StartingChangeTime = 4f;
        camera.m_MinChangeTime = 1f;
        camera.m_InitialDelay = 2f;
    }

    private static Camera QualityCamera(SceneObject rig, string name) =>
        new SceneObject(name, rig) { tag = Camera.MainCameraTag }.AddComponent<Camera>();

    private static SceneObject Hidden(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        obj.SetActive(false);
        return obj;
    }

    private const float CorridorSegmentLength = 50f;

    /// <summary>The corridor's own looping hum, following the sound switch; the music visualisers read its spectrum.</summary>
    private static void CorridorHum()
    {
        var hum = new SceneObject("CorridorHum");
        hum.SetActive(false);
        var source = hum.AddComponent<AudioSource>();
        source.clip = AudioClips.Load("Audio/Ambient/CorridorHum");
        source.loop = true;
        source.playOnAwake = false;
        source.volume = 0.3f;
        hum.AddComponent<cIngameSound>();
        hum.AddComponent<cAudio>();
        hum.SetActive(true);
    }

    /// <summary>Ten corridor segments of 50 units, each with its four drawn walls.</summary>
    private static cLevelSpawner Corridor()
    {
        var template = SceneObject.CreateTemplate("CorridorSegment");
        var segment = template.AddComponent<cCorridor>();
        segment.m_Renderers = ShipLayout.BuildSegmentWalls(template, CorridorSegmentLength);
        return Designed<cLevelSpawner>("LevelSpawner", l =>
        {
            l.m_CorridorTemplate = segment;
            l.m_CorridorSize = CorridorSegmentLength;
            l.m_NumCorridors = 10;
        });
    }
}
