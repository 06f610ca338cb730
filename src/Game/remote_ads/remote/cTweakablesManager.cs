using System.Xml;

namespace Zorvane.RemoteData;

/// <summary>
/// The game's remotely tunable numbers. Each has a built-in default; the values come from the remote XML item
/// <see cref="RemoteItems.Tweakables"/> (one element per key under its root "tweakables") at start and after every
/// outcome of that item, and every registered <see cref="ITweakable"/> is updated after each reading. Other components
/// read the fields directly.
/// </summary>
[ExecutionOrder(ExecutionOrderValue)]
public class cTweakablesManager : Behaviour
{
    // Collaborators, reached through the service locator; optional.
    /// <summary>The remote item whose values replace the defaults.</summary>
    private static cRemoteDataManager? RemoteDataManager => Main.RemoteDataManager;

    /// <summary>
    /// Created after the remote-data client (so its items are registered and restored when this starts) and before
    /// every component that registers for the values when it is created.
    /// </summary>
    public const int ExecutionOrderValue = cRemoteDataManager.ExecutionOrderValue + 100;

    private const string TweakablesName = RemoteItems.TweakablesName;

    public int m_NumberOfRunsForRateMe = 5;
    public int m_RateMeRewardAmount = 10;
    public int m_NumberOfRunsBeforeZVMessage;
    public int m_NumberOfSessionsBeforeZVMessage = 1;
    public int m_NumberOfPostUpdateSessionsBeforeZVMessage = 1;
    public int m_NumberOfLockerLossesToCheat = 5;
    public int m_DisableAdsPopupTime = 300;
    public int m_nWatchToContinueAllowedCount = 1;
    public int m_nNumberOfRunsBeforeFirstInterstitial = 8;
    public int m_nNumberOfRunsBeforeFirstBanner;
    public int m_nNumberOfSessionsBeforeFirstBanner;
    public int m_FreeCoinsFirstThreshold = 10;
    public int m_FreeCoinsWatchedOneVideoThreshold = 3;
    public int m_FreeCoinsContinuingThreshold = 5;
    public int m_nInitialCoins = 5;
    public const float DefaultAndroidLowDeviceScore = 17f;
    public const float DefaultAndroidHighDeviceScore = 19.5f;
    /// <summary>A device score below this chooses the LOW quality.</summary>
    [DebugMenuField("Performance", "AndroidLowDeviceScore")]
    public float m_fAndroidLowDeviceScore = DefaultAndroidLowDeviceScore;
    /// <summary>A device score above this chooses the HIGH quality; scores from the low limit up to it choose MEDIUM.</summary>
    [DebugMenuField("Performance", "AndroidHighDeviceScore")]
    public float m_fAndroidHighDeviceScore = DefaultAndroidHighDeviceScore;

    /// <summary>The loading-screen wait in seconds by quality level, from the last reading.</summary>
    internal readonly Dictionary<cQualityManager.eQuality, float> m_QualityTimer = new(EnumKeys<cQualityManager.eQuality>.Comparer);
    internal readonly List<ITweakable> m_TweakablesToUpdate = new();
    private bool m_bRemoteDataProcessed;
    private Action<cRemoteData, string>? m_Listener;

    public bool HasRemoteDataBeenProcessed => m_bRemoteDataProcessed;

    protected override void Awake() => Main.TweakablesManager = this;

    protected override void Start()
    {
        m_bRemoteDataProcessed = false;
        m_Listener = onRemoteDataProcessed;
        cRemoteDataManager.RegisterComponent(m_Listener, TweakablesName);
        var item = RemoteDataManager?.GetRemoteDataSetWithName(TweakablesName);
        if (item is not null) onRemoteDataProcessed(item, TweakablesName);
    }

    protected override void OnDestroy()
    {
        if (m_Listener is not null) cRemoteDataManager.UnregisterComponent(m_Listener);
    }

    /// <summary>Adds <paramref name="tweakable"/> to the objects updated after every reading and updates it at once.</summary>
    public void RegisterForTweakablesUpdate(ITweakable tweakable)
    {
        m_TweakablesToUpdate.Add(tweakable);
        tweakable.UpdateTweakables();
    }

    /// <summary>Updates every registered object, in registration order.</summary>
    public void UpdateTweakables()
    {
        int count = m_TweakablesToUpdate.Count;
        for (int i = 0; i < count; i++) m_TweakablesToUpdate[i].UpdateTweakables();
    }

    /// <summary>The remote loading wait for <paramref name="quality"/>, or 0 when there is none.</summary>
    public float GetQualityRemoteTimer(cQualityManager.eQuality quality) => m_QualityTimer.TryGetValue(quality, out var seconds) ? seconds : 0f;

    private delegate ref int IntTweakable(cTweakablesManager manager);

    private delegate ref float FloatTweakable(cTweakablesManager manager);

    /// <summary>The integer tweakables by listing group, in reading order, each with its XML element.</summary>
    private static readonly (string Header, (string Key, IntTweakable Field)[] Keys)[] s_IntTweakables =
    [
        ("<<Rate Me>>", [
            ("numberOfRunsForRateMe", static m => ref m.m_NumberOfRunsForRateMe),
            ("rateMeReward", static m => ref m.m_RateMeRewardAmount)]),
        ("<<ZV Message>>", [
            ("ZVMessageAfterRuns", static m => ref m.m_NumberOfRunsBeforeZVMessage),
            ("ZVMessageAfterSessions", static m => ref m.m_NumberOfSessionsBeforeZVMessage),
            ("ZVMessageAfterUpdateSessions", static m => ref m.m_NumberOfPostUpdateSessionsBeforeZVMessage)]),
        ("<<Lockers>>", [
            ("NumberOfLockerLossesToCheat", static m => ref m.m_NumberOfLockerLossesToCheat)]),
        ("<<Free Coins>>", [
            ("FreeCoinsFirstThreshold", static m => ref m.m_FreeCoinsFirstThreshold),
            ("FreeCoinsWatchedOneVideoThreshold", static m => ref m.m_FreeCoinsWatchedOneVideoThreshold),
            ("FreeCoinsContinuingThreshold", static m => ref m.m_FreeCoinsContinuingThreshold),
            ("initialCoins", static m => ref m.m_nInitialCoins)]),
        ("<<Ads>>", [
            ("disableAdsPopupTime", static m => ref m.m_DisableAdsPopupTime),
            ("numberOfRunsBeforeFirstInterstitial", static m => ref m.m_nNumberOfRunsBeforeFirstInterstitial),
            ("numberOfRunsBeforeFirstBanner", static m => ref m.m_nNumberOfRunsBeforeFirstBanner),
            ("numberOfSessionsBeforeFirstBanner", static m => ref m.m_nNumberOfSessionsBeforeFirstBanner)]),
        ("<<Continue Game>>", [
            ("watchToContinueAllowedCount", static m => ref m.m_nWatchToContinueAllowedCount)]),
    ];

    /// <summary>The decimal tweakables, read after the last integer group.</summary>
    private static readonly (string Key, FloatTweakable Field)[] s_FloatTweakables =
    [
        ("AndroidLowDeviceScore", static m => ref m.m_fAndroidLowDeviceScore),
        ("AndroidHighDeviceScore", static m => ref m.m_fAndroidHighDeviceScore),
    ];

    /// <summary>The loading waits by quality level; a reading without one sets it to 0.</summary>
    private static readonly (string Key, cQualityManager.eQuality Quality)[] s_LoadingWaits =
    [
        ("loadingLowTimer", cQualityManager.eQuality.LOW),
        ("loadingMediumTimer", cQualityManager.eQuality.MEDIUM),
        ("loadingHighTimer", cQualityManager.eQuality.HIGH),
    ];

    /// <summary>
    /// Reads the values from the item's document: a missing key keeps its value, and so does one whose text is not a
    /// number (logged), while a missing loading wait becomes 0. Then every registered object is updated.
    /// </summary>
    public void onRemoteDataProcessed(cRemoteData item, string itemName)
    {
        if (itemName != TweakablesName) return;
        var parent = item.GetNodeFromXML(TweakablesName, null);
        cRemoteData.AddTweakableHeader(cRemoteData.TweakableValuesHeader);
        foreach (var (header, keys) in s_IntTweakables)
        {
            cRemoteData.AddTweakableHeader(header);
            foreach (var (key, field) in keys)
            {
                ref int value = ref field(this);
                value = ReadInt(item, parent, key, value);
            }
        }
        foreach (var (key, field) in s_FloatTweakables)
        {
            ref float value = ref field(this);
            value = ReadFloat(item, parent, key, value);
        }
        Span<float> waits = stackalloc float[s_LoadingWaits.Length];
        for (int i = 0; i < waits.Length; i++) waits[i] = ReadFloat(item, parent, s_LoadingWaits[i].Key, 0f);
        m_QualityTimer.Clear();
        for (int i = 0; i < waits.Length; i++) m_QualityTimer[s_LoadingWaits[i].Quality] = waits[i];

        m_bRemoteDataProcessed = true;
        UpdateTweakables();
    }

    private static int ReadInt(cRemoteData item, XmlNode? parent, string key, int current)
    {
        int value = item.GetIntFromXml(key, parent, current);
        return Readable(item, parent, key, cRemoteData.IsInt) ? value : current;
    }

    private static float ReadFloat(cRemoteData item, XmlNode? parent, string key, float current)
    {
        float value = item.GetFloatFromXml(key, parent, current);
        return Readable(item, parent, key, cRemoteData.IsFloat) ? value : current;
    }

    /// <summary>False (logged) when the key is present with a text that is not a number: the value it had is kept.</summary>
    private static bool Readable(cRemoteData item, XmlNode? parent, string key, Func<string, bool> isNumber)
    {
        var node = item.GetNodeFromXML(key, parent);
        if (node is null || isNumber(node.InnerText)) return true;
        Log.Warning("Tweakable " + key + " is not a number (\"" + node.InnerText + "\"); its value is kept");
        return false;
    }
}
