using Device.Ads;
using Device.Analytics;
using Device.Attribution;
using Zorvane;
using Zorvane.Platform;
using Zorvane.RemoteData;
using Zorvane.SaveData;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>
/// The main-scene corner the advert policy lives in: consent not required, the analytics hub, the app flow's gate with
/// its statistics and tweakables, the save manager with the player record, the remote-data client with the "ads"
/// item, the bridge over the simulated ad library, and the policy on the object the library calls back.
/// </summary>
internal sealed class AdPolicyRig : IDisposable
{
    public const string PolicyObject = "AdvertPolicy";
    public const string PlayerFile = "zvsvg01_player.zvg";
    private const string PushPrefix = "_AdFramework_setNewData(\"";

    public readonly TestWorld World = new();
    public readonly SimulatedAdLibrary Library = SimulatedAdLibrary.Install();
    public readonly JournalAnalyticsClient Analytics = new();
    public readonly JournalAttributionClient Attribution = new();
    public readonly cRemoteData Item;
    public readonly cSaveDataComponent_Player Player;
    public readonly cSaveDataComponent_Stats.cSaveDataStats Stats;
    public readonly AdFrameworkInterface Bridge;
    public readonly AdFrameworkManager Policy;

    /// <summary>What the policy's class-wide events raised while the rig lives.</summary>
    public readonly List<bool> AudioHeard = new();
    public readonly List<(bool showing, bool top, int height)> BannersHeard = new();

    /// <param name="configuration">The "ads" item's text.</param>
    /// <param name="script">Scripts the library before it is initialised, so its fill settings apply from the start.</param>
    /// <param name="scene">Adds further components once the rig's own exist, before any of them starts.</param>
    public AdPolicyRig(string configuration = "{}", Action<SimulatedAdLibrary>? script = null,
        ZorApp.eOnlineStatus status = ZorApp.eOnlineStatus.ONLINE_STATUS_WIFI, bool itemProcessedEarlier = false,
        Action<AdPolicyRig>? scene = null)
    {
        Library.RecordCalls = true;
        Platform.Analytics = Analytics;
        Platform.Attribution = Attribution;
        script?.Invoke(Library);

        App(status: status);
        Privacy();
        Designed<cAnalyticsManager>("Analytics");
        Designed<cTweakablesManager>("Tweakables");
        Designed<cGameManager>("GameManager");
        new SceneObject("Input").AddComponent<cInputManager>();

        var save = new SceneObject("SaveData");
        save.AddComponent<cSaveDataManager>();
        Player = save.AddComponent<cSaveDataComponent_Player>();
        Player.m_SaveKey = "player";
        var statsComponent = save.AddComponent<cSaveDataComponent_Stats>();
        statsComponent.m_SaveKey = "stats";
        Stats = (cSaveDataComponent_Stats.cSaveDataStats)statsComponent.m_SaveData!;

        var remote = new SceneObject("RemoteData");
        remote.AddComponent<cRemoteDataManager>();
        Item = remote.AddComponent<cRemoteData>();
        Item.m_CRCName = "ads";
        Item.m_FileType = cRemoteData.eFileType.JSON;
        Item.SetData(configuration);

        Bridge = Designed<AdFrameworkInterface>("AdFramework", b =>
        {
            b.m_RewardCallbackObject = PolicyObject;
            b.m_RewardQueuedFunction = "RewardQueuedCallBack";
            b.m_RewardGivenFunction = "RewardGivenCallBack";
            b.m_RewardOfferWallGivenFunction = "RewardGivenCallBack";
            b.m_AdvertHasAudioFunction = "AdvertHasAudioCallBack";
            b.m_BannerAdShowingFunction = "BannerAdvertOpenedCallback";
        });
        if (itemProcessedEarlier)
        {
            // The client starts first and restores its items; the item has an outcome before the policy starts.
            World.Step();
            Item.SetData(configuration);
            Item.m_HaveProcessedData = true;
        }
        Policy = Designed<AdFrameworkManager>(PolicyObject, p =>
        {
            p.m_RemoteDataName = "ads";
            p.m_AdNetworkInterface = Bridge;
        });
        AdFrameworkManager.AdvertsHaveAudio += OnAudio;
        AdFrameworkManager.BannerAdvertOpened += OnBanner;
        scene?.Invoke(this);
        World.Step();
    }

    private void OnAudio(bool audio) => AudioHeard.Add(audio);
    private void OnBanner(bool showing, bool top, int height) => BannersHeard.Add((showing, top, height));

    /// <summary>Lets queued library callbacks travel: drain request, drain, delivery, and the closing drain.</summary>
    public void Settle() => World.Step(6);

    /// <summary>Sends a callback message to the policy's object as the library would, and delivers it.</summary>
    public void Callback(string handler, string message)
    {
        NativeMessages.Send(PolicyObject, handler, message);
        World.Step();
    }

    /// <summary>The configuration texts pushed to the library, in order.</summary>
    public List<string> Pushed() =>
        Library.Calls.Where(c => c.StartsWith(PushPrefix, StringComparison.Ordinal)).Select(c => c[PushPrefix.Length..^2]).ToList();

    public string[] DesignEvents() => Analytics.Events.Select(e => (string)e["name"]!).ToArray();

    /// <summary>The install-attribution events handed to the client, as name and parameters.</summary>
    public (string Name, IReadOnlyDictionary<string, string> Parameters)[] AttributionEvents() => Attribution.Journal.Calls
        .Where(c => c.Name == "event")
        .Select(c => ((string)c["name"]!, (IReadOnlyDictionary<string, string>)c["parameters"]!))
        .ToArray();

    public void Dispose()
    {
        AdFrameworkManager.AdvertsHaveAudio -= OnAudio;
        AdFrameworkManager.BannerAdvertOpened -= OnBanner;
        // Destroying the policy takes its listener off the remote-data client's class-wide event.
        EngineObject.Destroy(Policy.sceneObject);
        World.Step();
        World.Dispose();
    }
}
