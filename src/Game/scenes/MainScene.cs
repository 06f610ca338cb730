using System.Numerics;
using Zorvane;
using Zorvane.RemoteData;
using Zorvane.Store;
using Zorvane.ZVSocial;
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
    /// <summary>The object the ad library calls back, and its handlers.</summary>
    private const string AdPolicyObject = "AdFrameworkManager";

    /// <summary>The version asset: the build number and the version text.</summary>
    private const string VersionAsset = "settings/Version";

    public static void Build(MainSceneOptions options)
    {
        BuildFramework();
        BuildServices();
        BuildFlow(PageRegistry.CreateDrawOrder());
        BuildRun(options);
        new SceneObject("CollaboratorCheck").AddComponent<CollaboratorCheck>();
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
        foreach (var item in RemoteItems.DataItems)
        {
            var data = remote.AddComponent<cRemoteData>();
            data.m_CRCName = item.Name;
            data.m_FileType = item.Type;
            data.m_SaveAsFileName = item.LocalCopy;
        }
        var assetSet = remote.AddComponent<cRemoteAssetData>();
        assetSet.m_CRCName = RemoteItems.AssetSet.Name;
        assetSet.m_SaveAsFileName = RemoteItems.AssetSet.LocalCopy;
        remote.AddComponent<cRemoteVariantHelper>();
        // The shared cross-promotion folder's index, manifest, catalogue and videos.
        remote.AddComponent<cRemoteCrossPromoData>();
        new SceneObject("ZVMessage").AddComponent<ZVMessageManager>();
        // Consent is asked where the law requires it: the European Economic Area, the United Kingdom and Switzerland,
        // matched on the device's time-zone id (every id of those countries, aliases included).
        Designed<cPrivacyHelper>("PrivacyHelper", p => p.m_EUZoneStrings.AddRange(ConsentZones.Ids));
        new SceneObject("CrashReports").AddComponent<CrashReportInit>();
        Designed<cAnalyticsManager>("Analytics");
        EngagementObjects.Build();
        var bridge = Designed<AdFrameworkInterface>("AdFramework", b =>
        {
            b.m_RewardCallbackObject = AdPolicyObject;
            b.m_RewardQueuedFunction = "RewardQueuedCallBack";
            b.m_RewardGivenFunction = "RewardGivenCallBack";
            b.m_RewardOfferWallGivenFunction = "RewardGivenCallBack";
            b.m_AdvertHasAudioFunction = "AdvertHasAudioCallBack";
            b.m_BannerAdShowingFunction = "BannerAdvertOpenedCallback";
        });
        Designed<AdFrameworkManager>(AdPolicyObject, p =>
        {
            p.m_AdNetworkInterface = bridge;
            p.m_RemoteDataName = RemoteItems.AdsName;
        });
        new SceneObject("Store").AddComponent<cZorStoreManager>();
        // Social services: the roster and the Facebook session, then the platform game-service agents.
        SocialObjects.Build();
        BuildSocial();
        Designed<cAudioManager>("Audio", AudioTables.Design);
        Designed<cExperienceManager>("Experience", e => e.m_ExperienceLevelRequirements = cExperienceLevelRequirements.Load());
        Designed<cChallengeManager>("Challenges", c => c.m_ChallengeList = ChallengeList.Load());
        Designed<cThemeManager>("Themes", ThemeLayout.Design);
    }

    /// <summary>The game's one leaderboard, and its id on the Play Games service.</summary>
    private const string MainBoard = "Main";
    private const string MainBoardPlatformId = "velvetcomet_main_leaderboard";

    /// <summary>
    /// The platform agents: the Play Games agent, which registers as the agent, and the other platforms' agents, which
    /// do not (GameCircle's switches its object off). The roster they fill exists by then.
    /// </summary>
    private static void BuildSocial()
    {
        Designed<cGoogleServicesManager>(cGoogleServicesManager.CallbackObjectName, g => g.m_GPGSLeaderboardDefinitions.Add(new cGoogleServicesLeaderboard
        {
            m_Name = MainBoardPlatformId,
            m_LinkToLeaderboardName = MainBoard,
            m_PlayerScope = cNativeSocialManager.eLeaderboardPlayerScope.COLLECTION_GLOBAL,
            m_TimeScope = cNativeSocialManager.eLeaderboardTimeScope.SCORE_ALL_TIME,
        }));
        new SceneObject("GameCenterManager").AddComponent<cGameCenterManager>();
        new SceneObject("GameCircleManager").AddComponent<cGameCircleManager>();
    }

    /// <summary>
    /// The managers that other subsystems reach through the service locator and that nothing in the scene needs while it
    /// is created, one line each, grouped by subsystem.
    /// </summary>
    private static void BuildServices()
    {
        // Advertising.
        new SceneObject("VideoAds").AddComponent<cVideoAdsManager>();
        // Meta-game: the character roster (the catalogue's template character, which starts selected) and the free-coins pacing.
        Designed<cCharacterManager>("CharacterManager", c =>
            c.m_Characters = [new cCharacterManager.cCharacterItem { m_StoreItemId = ZorStore.CHARACTER_TEMPLATE_ITEM_ID }]);
        new SceneObject("FreeCoins").AddComponent<cFreeCoinsManager>();
        // The device-rating package rates the phone on the first launch and sets the graphics quality from its score.
        new SceneObject("DeviceRating").AddComponent<DeviceRating>();
        // The cross-promotion video: the engine player, the remote location settings, then the playlist that uses both.
        var crossPromo = new SceneObject("CrossPromoVideoPlayer");
        crossPromo.AddComponent<VideoPlayer>();
        crossPromo.AddComponent<cCrossPromoVideoLocations>();
        crossPromo.AddComponent<cCrossPromoVideoPlayer>();
        // Developer tools.
        new SceneObject("DebugConsole").AddComponent<cDebugConsoleManager>();
        new SceneObject("UserHistory").AddComponent<cUserHistoryManager>();
        // The screenshot tool acts on keys alone, so only a development build carries it.
        if (Application.isDebugBuild) new SceneObject("ScreenshotsTool").AddComponent<Zorvane.Screenshots.ScreenshotsTool>();
        if (Application.isDebugBuild) BuildDebugBar();
    }

    /// <summary>The developers' bar with its frame-rate window and the material of their lines; development builds only.</summary>
    private static void BuildDebugBar() => Designed<cIMGUIBar>(cIMGUIBar.ObjectName, bar =>
    {
        bar.m_DefaultMaterial = new Material("DebugLines");
        Designed<cFPS_Window>("FPS_Window", w => w.m_eWindowType = cIMGUIBar.eModes.FPS_Graph, bar.sceneObject);
    });

    /// <summary>The popup manager, the UI with every page of <paramref name="drawOrder"/>, and the app flow.</summary>
    internal static void BuildFlow(List<cUIManager.sPageResource> drawOrder)
    {
        new SceneObject("Popups").AddComponent<cPopupManager>();
        new SceneObject("BackButtonManager").AddComponent<Zorvane.UI.cUIBackButtonManager>();
        BuildUI(drawOrder);
        new SceneObject("GameManager").AddComponent<cGameManager>();
    }

    /// <summary>The reference screen the pages are laid out for: a 1080 x 1920 phone held upright.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>
    /// The UI root "UI": an overlay canvas whose scaler keeps the reference width (taller screens get more height),
    /// the page manager with its draw order, the buttons' routes to the subsystems that answer their actions, the recorder
    /// of the reference resolution and the screenshot share.
    /// </summary>
    public static cUIManager BuildUI(List<cUIManager.sPageResource> drawOrder)
    {
        var ui = new SceneObject(cUIManager.UIHolderName);
        ui.SetActive(false);
        ui.AddComponent<Engine.UI.RectTransform>();
        ui.AddComponent<Engine.UI.Canvas>().renderMode = Engine.UI.RenderMode.ScreenSpaceOverlay;
        var scaler = ui.AddComponent<Engine.UI.CanvasScaler>();
        scaler.uiScaleMode = Engine.UI.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
        var pages = ui.AddComponent<cUIManager>();
        pages.m_PageDrawOrder = drawOrder;
        cButton.RouteActionsTo(ButtonRoutes.Handlers);
        ui.AddComponent<cGetUIReferenceRes>();
        // The UI is drawn as an overlay, seen through no camera: the share's screenshot helper sits on the UI root.
        ui.AddComponent<Zorvane.ZVSocial.cScreenShotHelper>();
        ui.SetActive(true);
        return pages;
    }


    private static void BuildRun(MainSceneOptions options)
    {
        var templates = ObstacleTemplates.Build();
        var assets = GameplayAssets.Load(templates.Resolve);
        // Remote overrides of the run's designer data, by asset name.
        Designed<cRemoteDataObjectManager>("RemoteDataObjects", m =>
        {
            m.m_RemoteDataName = RemoteItems.AssetSetName;
            foreach (var (name, asset) in assets.Assets) m.m_RemoteAssets.Add(new(name, asset));
        });

        var materials = Designed<cEnvironmentMaterialManager>("Trippy", EffectsLayout.DesignMaterials);
        EffectsLayout.Build(materials, templates.GemMaterial);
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
            DesignSpawner(s, templates, assets.m_DifficultyData, assets.m_AllObstacles, ship.transform, best, daily);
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

    /// <summary>
    /// The obstacle spawner's designer values: ten pooled copies of each obstacle, the corridor's spawn positions,
    /// the difficulty windows and the obstacle table, the boost pickup and the debug obstacle, the ship it spawns
    /// ahead of and the two score markers it places.
    /// </summary>
    internal static void DesignSpawner(
        cObstacleSpawner spawner, ObstacleTemplates templates, List<cDifficultyData> windows, List<cObstacleData> obstacles,
        Transform player, cMilestone best, cMilestone daily)
    {
        spawner.m_StartingCapacity = 10;
        spawner.m_AllSpawnPositions = ObstacleTemplates.SpawnPositions();
        spawner.m_DifficultyData = windows;
        spawner.m_AllObstacles = obstacles;
        spawner.m_BoostModeTemplate = templates.Resolve(ObstacleTemplates.BoostPickup);
        spawner.m_DebugRenderObstacle = templates.Resolve(ObstacleTemplates.DebugObstacle);
        spawner.m_Player = player;
        spawner.m_HighscoreMilestone = best;
        spawner.m_DailyHighscoreMilestone = daily;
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

    /// <summary>
    /// How far the camera rig follows behind the ship, and its vertical field of view outside boost mode: on a portrait
    /// screen the view's half-width 13 units ahead of the camera (where the ship's near end rides) is 5.1 units, so the
    /// ship's box, 4.3 units from the corridor's axis at most, stays inside the view on whichever wall the roll turns
    /// to the side; the corridor ahead narrows toward the middle of the screen, where obstacles show from far off.
    /// </summary>
    internal const float FollowDistance = 14f;
    internal const float FieldOfView = 70f;
    internal const float BoostFieldOfView = 95f;

    /// <summary>The camera rig <see cref="FollowDistance"/> behind the ship: the two quality cameras, tutorial pointers, boost effects, count-down label, sky.</summary>
    private static cCameraManager CameraRig(cPlayer ship)
    {
        var rig = new SceneObject("CameraRig");
        rig.SetActive(false);
        // The ear rides with the rig, which stays active whichever quality camera is in use.
        rig.AddComponent<AudioListener>();
        rig.transform.localPosition = new Vector3(0f, 0f, ship.transform.localPosition.Z - FollowDistance);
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
        TutorialOverlay(rig, camera.m_FtuePointer);
        camera.m_BoostModeEffects = Hidden("BoostEffects", rig);
        camera.m_CountDownText = new SceneObject("CountDown", rig).AddComponent<TextLabel>();
        camera.m_SkyBoxMaterialTimer = sky;
        TuneCamera(camera);
        rig.SetActive(true);
        return camera;
    }

    /// <summary>
    /// The gameplay camera's designer tuning: the boost-mode field of view (70° to 95° over its phase and back) and
    /// the roll schedule (the first change 6 s into a run, the roll speed rising by 5 from 10 to at most 30, the wait
    /// between changes starting at 4 s and shortening by 0.5 s to at least 1 s).
    /// </summary>
    internal static void TuneCamera(cCameraManager camera)
    {
        camera.m_BoostModeFOV = AnimationCurve.Linear(0f, FieldOfView, 1f, BoostFieldOfView);
        camera.m_BoostModeOffFOV = AnimationCurve.Linear(0f, BoostFieldOfView, 1f, FieldOfView);
        camera.m_RotationChangeSpeed = 10f;
        camera.m_RotateSpeedIncrement = 5f;
        camera.m_StartingRotateSpeed = 10f;
        camera.m_MaxRotateSpeed = 30f;
        camera.m_ChangeTimeDecrement = 0.5f;
        camera.m_StartingChangeTime = 4f;
        camera.m_MinChangeTime = 1f;
        camera.m_InitialDelay = 2f;
    }

    /// <summary>
    /// The tutorial overlay of the first runs: its tap-to-start prompt rides with the first wall pointer, so it shows
    /// while the tutorial asks for the first tap; its tap-to-retry prompt waits hidden for a control to show it.
    /// </summary>
    private static void TutorialOverlay(SceneObject rig, SceneObject firstPointer)
    {
        var overlay = new SceneObject("FTUEScreen", rig);
        overlay.SetActive(false);
        var screen = overlay.AddComponent<cFTUEScreen>();
        screen.m_TapToStart = Prompt("TapToStart", "Tap to start", firstPointer);
        screen.m_TapToRetry = Prompt("TapToRetry", "Tap to retry", overlay);
        screen.SetTapToRetryActive(false);
        overlay.SetActive(true);
    }

    private static SceneObject Prompt(string name, string text, SceneObject parent)
    {
        var prompt = new SceneObject(name, parent);
        prompt.AddComponent<TextLabel>().text = text;
        return prompt;
    }

    private static Camera QualityCamera(SceneObject rig, string name)
    {
        var camera = new SceneObject(name, rig) { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        return camera;
    }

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
