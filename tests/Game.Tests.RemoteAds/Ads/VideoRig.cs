using Device.Ads;
using Zorvane;
using Zorvane.SaveData;
using static Game.Tests.Support.EngagementScene;
using RunDoubles = Game.Tests.Support;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>
/// The advert policy's corner of the main scene with what rewarded videos reach: the popup and page managers with
/// every page of the game's page registry, a run manager
/// over recording core objects, and the rewarded-video manager. Every rewarded-video location of the game exists in
/// the simulated library and pays <see cref="Reward"/> when watched.
/// </summary>
internal sealed class VideoRig : IDisposable
{
    public const int Reward = 3;

    public readonly AdPolicyRig Ads;
    public cVideoAdsManager Videos = null!;
    public cPopupManager Popups = null!;
    public cUIManager Pages = null!;
    public cPrototypeGameManager Run = null!;
    public cNoAdScreen NoAds => Main.NoAdScreen!;
    public Engine.UI.Text Timer => NoAds.m_TimerText!;
    public Engine.UI.Text Description => NoAds.m_DescriptionText!;

    public VideoRig(Action<SimulatedAdLibrary>? script = null)
    {
        Ads = new AdPolicyRig(script: library =>
        {
            foreach (var type in Enum.GetValues<cVideoAdsManager.eAdType>())
            {
                if (type != cVideoAdsManager.eAdType.NONE) library.Location(cVideoAdsManager.GetLocation(type), AdKind.RewardedVideo).RewardValue = Reward;
            }
            script?.Invoke(library);
        }, scene: Build);
        Ads.Stats.m_nNumberOfCompletedRuns = 10;
    }

    public SimulatedAdLibrary Library => Ads.Library;
    public AdFrameworkManager Policy => Ads.Policy;
    public cGameManager Flow => Main.GameManager!;
    public cSaveDataComponent_Player.cSaveDataPlayer Player => (cSaveDataComponent_Player.cSaveDataPlayer)Ads.Player.m_SaveData!;

    public AdLocation Location(cVideoAdsManager.eAdType type) => Library.Location(cVideoAdsManager.GetLocation(type), AdKind.RewardedVideo);

    private void Build(AdPolicyRig rig)
    {
        Popups = new SceneObject("Popups").AddComponent<cPopupManager>();
        Pages = MainScene.BuildUI(PageRegistry.CreateDrawOrder());
        Run = Designed<cPrototypeGameManager>("Run", r =>
        {
            r.m_TrippyManager = new SceneObject("Materials").AddComponent<RunDoubles.RecordingMaterials>();
            r.m_ObstacleSpawner = new SceneObject("Spawner").AddComponent<RunDoubles.RecordingSpawner>();
            r.m_LevelSpawner = new SceneObject("Corridor").AddComponent<RunDoubles.RecordingCorridor>();
            r.m_CameraManager = new SceneObject("Camera").AddComponent<RunDoubles.RecordingCamera>();
            r.m_Player = new SceneObject("Ship").AddComponent<RunDoubles.RecordingShip>();
            r.m_Configuration = new cGameplayConfiguration { m_SpawningTimeCurve = AnimationCurve.Linear(0f, 1f, 120f, 0.6f) };
            // Only the run's operations matter here, not its frame work.
            r.enabled = false;
        });
        Videos = new SceneObject("Videos").AddComponent<cVideoAdsManager>();
    }

    /// <summary>The page is up: its object active and not on its way out.</summary>
    public bool Showing(cPage.ePage page) => Pages.TryGetPage(page) is { } p && p.IsPageActive() && !p.IsInTransitionOut();

    /// <summary>
    /// Lets the player finish the video on screen, if any, and steps until the attempt has settled (ten seconds of play
    /// at most, beyond the wait for a video's late report).
    /// </summary>
    public void Finish()
    {
        if (Library.Showing is not null) Library.EndAdvert();
        for (int i = 0; i < 600 && Videos.IsBusy(); i++) Ads.World.Step();
        Ads.World.Step(20); // page transitions end
    }

    public string[] DesignEvents() => Ads.Analytics.Events.Where(c => c.Name == "design").Select(c => (string)c["name"]!).ToArray();

    public (string currency, float amount, string itemType)[] ResourceEvents() => Ads.Analytics.Events
        .Where(c => c.Name == "resource")
        .Select(c => ((string)c["currency"]!, Convert.ToSingle(c["amount"], System.Globalization.CultureInfo.InvariantCulture), (string)c["itemType"]!))
        .ToArray();

    public void Dispose()
    {
        EngineObject.Destroy(Videos.sceneObject);
        Ads.Dispose();
    }
}
