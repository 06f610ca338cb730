using Device.Inventory;
using Device.Java;
using Zorvane;
using Zorvane.Platform;
using Zorvane.RemoteData;
using Zorvane.SaveData;
using Zorvane.Store;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.Support;

/// <summary>
/// The main scene as the app flow meets it: every manager it reaches through the service locator, every page of the
/// game's page registry (with recording bars and screens), the inventory package, a scripted ad library and recording stand-ins that write
/// to <see cref="Journal"/>. The flow starts, and the inventory settles, before the constructor returns.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    /// <summary>Options of the scene, applied before any component starts.</summary>
    public sealed record Options
    {
        /// <summary>The notification scheduler and the rate manager are present.</summary>
        public bool Rating { get; init; }
        public int CompletedRuns { get; init; }
        public string LaunchTag { get; init; } = string.Empty;
        public bool OwnsNoAds { get; init; }
        /// <summary>Runs once every component is created, before any of them starts.</summary>
        public Action<FlowRig>? BeforeStart { get; init; }
    }

    public FlowRig(Options? options = null)
    {
        options ??= new Options();
        FlowJournal.Current = Journal;
        Package = new InventoryPackage();
        Platform.Inventory = Package;
        Device = AndroidDevice.Install(World.World);
        Build(options);
        options.BeforeStart?.Invoke(this);
        World.Step();
        Settle();
        if (options.OwnsNoAds)
        {
            Package.Give(ZorStore.REMOVE_ADVERTS_01_ITEM_ID, 1);
            Settle();
        }
    }

    public TestWorld World { get; } = new();
    public FlowJournal Journal { get; } = new();
    public InventoryPackage Package { get; }
    /// <summary>The phone's Android side: the alerts the flow shows appear on it.</summary>
    public AndroidDevice Device { get; }

    /// <summary>The alert dialogs on screen, as title / message / buttons, once the UI thread has built them.</summary>
    public string[] ShowingAlerts()
    {
        Device.WaitForUiThread();
        return Device.ShowingDialogs.Select(d => d.Title + " / " + d.Message + " / " + string.Join(", ", d.Buttons)).ToArray();
    }
    public RecordingGameManager Flow { get; private set; } = null!;
    public FakeAdLibrary Library { get; private set; } = null!;
    public cPrototypeGameManager Run { get; private set; } = null!;
    public cTweakablesManager Tweakables { get; private set; } = null!;
    public ZVMessageManager Message { get; private set; } = null!;
    public cDeepLinkManager DeepLinks { get; private set; } = null!;
    public cUIManager Pages { get; private set; } = null!;
    public cPopupManager Popups { get; private set; } = null!;
    public cRateMeManager? RateMe { get; private set; }
    public RecordingExperience Experience { get; private set; } = null!;
    public ZorApp App { get; private set; } = null!;

    public cSaveDataComponent_Player.cSaveDataPlayer Player => Main.SaveDataPlayer!;
    public cSaveDataComponent_Stats.cSaveDataStats Stats => Main.SaveDataStats!;

    private void Build(Options options)
    {
        App = Designed<RecordingZorApp>("ZorApp");
        Tweakables = Designed<cTweakablesManager>("Tweakables");
        new SceneObject("SaveData").AddComponent<cSaveDataManager>();
        new SceneObject("Player").AddComponent<cSaveDataComponent_Player>();
        new SceneObject("Stats").AddComponent<cSaveDataComponent_Stats>();
        Stats.m_nNumberOfCompletedRuns = options.CompletedRuns;
        new SceneObject("Store").AddComponent<cZorStoreManager>();
        new SceneObject("RemoteData").AddComponent<cRemoteDataManager>();
        Message = new SceneObject("ZVMessage").AddComponent<ZVMessageManager>();
        DeepLinks = new SceneObject("DeepLinks").AddComponent<cDeepLinkManager>();
        DeepLinks.SetDeepLinkTag(options.LaunchTag, true);
        Library = new SceneObject("AdFramework").AddComponent<FakeAdLibrary>();
        new SceneObject("AdPolicy").AddComponent<AdFrameworkManager>().m_AdNetworkInterface = Library;
        new SceneObject("Audio").AddComponent<RecordingAudio>();
        Experience = Designed<RecordingExperience>("Experience",
            e => e.m_ExperienceLevelRequirements = new cExperienceLevelRequirements { m_ExperienceReqPerLevelArray = [100, 200, 300] });
        new SceneObject("Quality").AddComponent<cQualityManager>();
        Run = Designed<StandInRun>("Run", r =>
        {
            r.m_ObstacleSpawner = new SceneObject("Spawner").AddComponent<FlowSpawner>();
            r.m_CameraManager = new SceneObject("Camera").AddComponent<FlowCamera>();
            // The flow drives the run through its operations; the run's own frame work is not part of these tests.
            r.enabled = false;
        });
        if (options.Rating)
        {
            new SceneObject("Notifications").AddComponent<cUserNotificationManager>();
            RateMe = new SceneObject("RateMe").AddComponent<cRateMeManager>();
        }
        Popups = new SceneObject("Popups").AddComponent<cPopupManager>();
        Pages = MainScene.BuildUI(PageRegistry.CreateDrawOrder(s_RecordingScripts));
        Flow = new SceneObject("GameManager").AddComponent<RecordingGameManager>();
    }

    /// <summary>The game's pages with recording scripts in place of the bars, settings and results.</summary>
    private static readonly Dictionary<Type, Type> s_RecordingScripts = new()
    {
        [typeof(cTopBarScreen)] = typeof(RecordingTopBar),
        [typeof(cBottomBarScreen)] = typeof(RecordingBottomBar),
        [typeof(cSettingsScreen)] = typeof(RecordingSettings),
        [typeof(cResultsScreen)] = typeof(RecordingResults),
    };

    /// <summary>Frames until the inventory package has delivered its events and no page transitions.</summary>
    public void Settle()
    {
        for (int i = 0; i < 120 && (Package.PendingEvents > 0 || Pages.IsTransitioning()); i++) World.Step();
    }

    /// <summary>Puts the flow into a state directly, as if it had been entered earlier, and forgets the journal so far.</summary>
    public void Place(cGameManager.eState state)
    {
        Flow.m_State = state;
        Journal.Reset();
    }

    /// <summary>Makes the studio's stored message new and lets it show unasked in this session.</summary>
    public void StoreNewMessage()
    {
        Prefs.SetInt(cRemoteDataManager.m_zv_message_state_key, 1);
        Message.m_nSessions = 1;
    }

    /// <summary>Makes the rate prompt due: enough launches and runs, and a good moment.</summary>
    public void MakeRatingDue()
    {
        Prefs.SetInt(cRateMeRules.m_SessionsStartedKey, 5);
        Stats.m_nNumberOfCompletedRuns = Math.Max(Stats.m_nNumberOfCompletedRuns, 5);
        RateMe!.GetRateMeRules()!.SetHasPassedAdditionalConditions(true);
    }

    private bool m_Disposed;

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        // The flow's subscriptions are class-wide; its destruction removes them before the world ends.
        EngineObject.Destroy(Flow);
        World.Step();
        FlowJournal.Current = null;
        Device.Dispose();
        World.Dispose();
    }
}
