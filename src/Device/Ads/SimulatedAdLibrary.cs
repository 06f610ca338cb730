using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Zorvane.Platform;

namespace Device.Ads;

/// <summary>
/// The studio's native ad library as it behaves on a phone, for this machine: it exports the library's C entry
/// points (see <c>SimulatedAdLibrary.Exports.cs</c>), keeps the library's state, and answers the game only through
/// the engine's native messages. Callbacks are queued; for each one the library sends "DrainMessageQueue" to the
/// object named at pre-initialisation, and when the game drains it sends the queued callbacks, each with one text,
/// to the callback object under the handler names the game set.
/// </summary>
/// <remarks>
/// Adverts open through the show entry points and stay on screen (the library reports itself active) until the
/// player is done, <see cref="EndAdvert"/> (or closes one by the back key, <see cref="TakeBackKey"/>); what they then report comes from the script of their
/// <see cref="AdLocation"/>. A callback queued between two frames reaches the game two frames later: the drain
/// request arrives with the next frame, the bridge drains in that frame, and the callbacks arrive with the one after.
/// <see cref="RewardOrder"/> decides whether a reward reaches the game before the active flag drops. Time-based
/// state (block times, intervals, the cross-promotion load, timer events) runs on the world's clock.
/// </remarks>
public sealed partial class SimulatedAdLibrary : Device.Java.IOverlayWindow
{
    public const string DrainMessage = "DrainMessageQueue";
    public const string RewardCurrencyKey = "offerwall_gems";

    internal static SimulatedAdLibrary? s_Active;

    private enum Callback { RewardQueued, RewardGiven, OfferWallRewardGiven, Reserved, AdvertHasAudio, BannerShowing }

    private enum Closing { None, Held, SendingReward, RewardSent }

    private static readonly string Ok = "OK";
    private static readonly string Stopped = "library stopped";
    private static readonly string NotInitialised = "not initialised";
    private static readonly string OnScreen = "advert on screen";
    private static readonly string UnknownLocation = "unknown location";
    private static readonly string PaymentBlock = "payment block";
    private static readonly string TimeBlock = "blocked for now";
    private static readonly string LimitReached = "limit reached";
    private static readonly string TooSoon = "too soon at this location";
    private static readonly string NoFill = "no fill";
    private static readonly string NoCache = "nothing cached";

    private readonly Dictionary<string, AdLocation> m_Locations = new(StringComparer.Ordinal);
    private readonly Queue<(Callback callback, string text)> m_Queue = new();
    private readonly List<(Callback callback, string text)> m_HeldOutcomes = new();
    private readonly string[] m_CallbackFunctions = ["", "", "", "", "", ""];
    private readonly DateTimeOffset?[] m_LastClosed = new DateTimeOffset?[6];
    private readonly int[] m_InterstitialGap = new int[6];
    private readonly Dictionary<string, DateTimeOffset> m_TimerEvents = new(StringComparer.Ordinal);
    private DateTimeOffset m_InterstitialBlockedUntil = DateTimeOffset.MinValue;
    private DateTimeOffset m_BannerBlockedUntil = DateTimeOffset.MinValue;
    private DateTimeOffset? m_CrossPromoStart;
    private string? m_CallbackObject;
    private string? m_ShowingCurrency;
    private Closing m_Closing;
    private bool m_InterstitialCache, m_VideoCache, m_BannerCache, m_ZVMessageCache;

    private SimulatedAdLibrary(NativeExportTable table) => Table = table;

    /// <summary>
    /// Makes a library, registers its entry points in <paramref name="table"/> (the installed table, or a new one)
    /// and installs that table as the game's native-library resolver. The newest library answers every entry point.
    /// </summary>
    public static SimulatedAdLibrary Install(NativeExportTable? table = null)
    {
        table ??= Platform.NativeLibraries as NativeExportTable ?? new NativeExportTable();
        var library = new SimulatedAdLibrary(table);
        s_Active = library;
        RegisterExports(table);
        Platform.NativeLibraries = table;
        return library;
    }

    public NativeExportTable Table { get; }

    // What the game has told the library.
    public string? DrainObject { get; private set; }
    public bool IsInitialised { get; private set; }
    public string? InitialiserJson { get; private set; }
    public string? UserId { get; private set; }
    /// <summary>The last consent flag passed; null while none was.</summary>
    public bool? Consent { get; private set; }
    public string? CallbackObject => m_CallbackObject;
    public IReadOnlyList<string> CallbackFunctions => m_CallbackFunctions;
    public bool ListensToReachability { get; private set; }
    public string? Configuration { get; private set; }
    public bool Portrait { get; private set; } = true;
    public bool VideoLogMessages { get; private set; }
    public bool OfferWallCheck { get; private set; }
    public float OfferWallTickSeconds { get; private set; }
    public bool PaymentMade { get; private set; }
    public bool IsKilled { get; private set; }
    public int DrainCount { get; private set; }
    public int NetworkStatusShown { get; private set; }

    // What is on screen.
    public AdKind? Showing { get; private set; }
    public AdLocation? ShowingLocation { get; private set; }
    public bool BannerShowing { get; private set; }
    public AdLocation? BannerLocation { get; private set; }
    public int QueuedCallbacks => m_Queue.Count;

    // How the outside world behaves.
    public AdRewardOrder RewardOrder { get; set; }
    /// <summary>
    /// While set, a rewarded video that ends keeps its outcome messages back, as a library whose report comes late:
    /// <see cref="ReleaseVideoOutcomes"/> sends them. In the order <see cref="AdRewardOrder.RewardBeforeInactive"/>
    /// the video stays on screen until its outcome is sent; in the other order it closes at once.
    /// </summary>
    public bool HoldVideoOutcomes { get; set; }
    /// <summary>Rewarded videos whose outcome is held back.</summary>
    public int HeldVideoOutcomes { get; private set; }
    /// <summary>
    /// While set, the library keys a video's reward message by the currency's name alone, as a library that keeps a
    /// currency name to its leading letters, digits and '_': a video started with "StoreFreeGems#12" reports under
    /// "StoreFreeGems". Otherwise the key is the currency as the game passed it. A location's
    /// <see cref="AdLocation.PaidCurrency"/> comes before either.
    /// </summary>
    public bool KeysRewardsByCurrencyName { get; set; }
    /// <summary>The integer the library answers for true; any non-zero value is true to the caller.</summary>
    public int TrueValue { get; set; } = 1;
    public bool InterstitialsFill { get; set; } = true;
    public bool VideosFill { get; set; } = true;
    public bool BannersFill { get; set; } = true;
    public bool ZVMessageFill { get; set; } = true;
    public bool CrossPromoFill { get; set; } = true;
    public int CrossPromoLoadSeconds { get; set; } = 3;
    /// <summary>Rewards the configuration gives per non-premium currency.</summary>
    public Dictionary<string, int> NonPremiumRewards { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, every entry-point call is written to <see cref="Calls"/> as name(arguments).</summary>
    public bool RecordCalls { get; set; }
    public List<string> Calls { get; } = new();

    /// <summary>The script of a location, made on first use.</summary>
    public AdLocation Location(string name, AdKind kind)
    {
        if (!m_Locations.TryGetValue(name, out var location))
        {
            location = new AdLocation(name, kind);
            m_Locations.Add(name, location);
        }
        else if (location.Kind != kind)
        {
            throw new InvalidOperationException($"Location {name} is a {location.Kind} location, not {kind}.");
        }
        return location;
    }

    /// <summary>Interstitials stay blocked for <paramref name="seconds"/> after an advert of <paramref name="kind"/> closed.</summary>
    public void SetInterstitialGap(AdKind kind, int seconds) => m_InterstitialGap[(int)kind] = seconds;

    /// <summary>
    /// The player is done with the advert on screen: a rewarded video reports its location's outcome, the offer wall
    /// its gems, and the advert closes (see <see cref="RewardOrder"/> for when a rewarded one stops being active). A
    /// video whose outcome is <see cref="VideoOutcome.NeverReported"/> closes at once and reports nothing.
    /// </summary>
    public void EndAdvert()
    {
        if (Showing is not AdKind kind || m_Closing != Closing.None) throw new InvalidOperationException("No advert is on screen.");
        bool rewarded = false;
        if (kind == AdKind.RewardedVideo && ShowingLocation!.Outcome == VideoOutcome.NeverReported)
        {
            // Nothing to send, now or later: the video is simply gone.
            Close();
            return;
        }
        if (kind == AdKind.RewardedVideo && HoldVideoOutcomes)
        {
            AddVideoReward(ShowingLocation!, m_ShowingCurrency, m_HeldOutcomes);
            HeldVideoOutcomes++;
            if (RewardOrder == AdRewardOrder.RewardBeforeInactive) m_Closing = Closing.Held;
            else Close();
            return;
        }
        if (kind == AdKind.RewardedVideo)
        {
            var messages = new List<(Callback, string)>();
            AddVideoReward(ShowingLocation!, m_ShowingCurrency, messages);
            foreach (var (callback, text) in messages) Queue(callback, text);
            rewarded = true;
        }
        else if (kind == AdKind.OfferWall && ShowingLocation!.OfferWallGems > 0)
        {
            Queue(Callback.OfferWallRewardGiven, RewardJson(RewardCurrencyKey, ShowingLocation.OfferWallGems, null));
            rewarded = true;
        }
        if (rewarded && RewardOrder == AdRewardOrder.RewardBeforeInactive) m_Closing = Closing.SendingReward;
        else Close();
    }

    /// <summary>
    /// Sends the outcome messages held back since <see cref="HoldVideoOutcomes"/> was set, in the order their videos
    /// ended; a video still on screen for its held outcome then closes as its order says.
    /// </summary>
    public void ReleaseVideoOutcomes()
    {
        foreach (var (callback, text) in m_HeldOutcomes) Queue(callback, text);
        m_HeldOutcomes.Clear();
        HeldVideoOutcomes = 0;
        if (m_Closing == Closing.Held) m_Closing = Closing.SendingReward;
    }

    /// <summary>
    /// The phone's back key while an advert is on screen: the advert takes it. One the player may close (an
    /// interstitial, the cross-promotion, the studio's message, the offer wall) closes as the player's close would; a
    /// rewarded video plays on. False when nothing is on screen, so the key goes on to the app.
    /// </summary>
    public bool TakeBackKey()
    {
        if (Showing is not AdKind kind) return false;
        if (kind != AdKind.RewardedVideo && m_Closing == Closing.None) EndAdvert();
        return true;
    }

    internal void Record(string entryPoint, params ReadOnlySpan<CallArg> args)
    {
        if (!RecordCalls) return;
        var text = new System.Text.StringBuilder(entryPoint).Append('(');
        for (int i = 0; i < args.Length; i++) text.Append(i == 0 ? "" : ", ").Append(args[i].ToString());
        Calls.Add(text.Append(')').ToString());
    }

    internal int Answer(bool value) => value ? TrueValue : 0;

    // Life cycle.

    internal void PreInit(string? objectName) => DrainObject = objectName;

    internal void Init(string? objectName, string? json, string? uuid)
    {
        if (IsKilled) return;
        if (!string.IsNullOrEmpty(objectName)) DrainObject = objectName;
        InitialiserJson = json;
        UserId = uuid;
        if (IsInitialised) return;
        IsInitialised = true;
        m_InterstitialCache = InterstitialsFill;
        m_VideoCache = VideosFill;
        m_BannerCache = BannersFill;
        m_ZVMessageCache = ZVMessageFill;
        m_CrossPromoStart ??= Now;
    }

    internal void InitCrossPromoOnly(string? json)
    {
        if (IsKilled) return;
        InitialiserJson ??= json;
        m_CrossPromoStart ??= Now;
    }

    internal void SetRewardCallbacks(ReadOnlySpan<string?> names)
    {
        m_CallbackObject = names[0] ?? string.Empty;
        for (int i = 1; i < names.Length; i++) m_CallbackFunctions[i - 1] = names[i] ?? string.Empty;
    }

    internal void DrainMessageQueue()
    {
        if (IsKilled) return;
        DrainCount++;
        if (m_Closing == Closing.RewardSent)
        {
            // The reward went out at the previous drain and was delivered before this one was asked for.
            m_Closing = Closing.None;
            Close();
        }
        if (m_CallbackObject is null) return; // no callbacks named yet: keep them for later
        while (m_Queue.TryDequeue(out var message))
        {
            string function = m_CallbackFunctions[(int)message.callback];
            if (function.Length > 0) NativeMessages.Send(m_CallbackObject, function, message.text);
        }
        if (m_Closing == Closing.SendingReward)
        {
            m_Closing = Closing.RewardSent;
            RequestDrain();
        }
    }

    internal void Kill()
    {
        IsKilled = true;
        m_Queue.Clear();
        m_HeldOutcomes.Clear();
        HeldVideoOutcomes = 0;
        Showing = null;
        ShowingLocation = null;
        BannerShowing = false;
    }

    internal void SetGDPRConsent(bool consented) => Consent = consented;
    internal void SetListenToReachability(bool listen) => ListensToReachability = listen;

    internal void SetNewData(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        try
        {
            using var _ = JsonDocument.Parse(data);
            Configuration = data;
        }
        catch (JsonException e)
        {
            Log.Warning("zorappads: configuration ignored, not JSON: " + e.Message);
        }
    }

    internal bool IsActive() => !IsKilled && Showing is not null;

    internal void ShowNetworkStatus()
    {
        NetworkStatusShown++;
        Log.Info($"zorappads: initialised {IsInitialised}, interstitial cache {m_InterstitialCache}, video cache {m_VideoCache}, banner cache {m_BannerCache}, message cache {m_ZVMessageCache}");
    }

    internal void SetDeviceOrientation(bool portrait) => Portrait = portrait;
    internal void EnableVideoLogMessages(bool enable) => VideoLogMessages = enable;

    internal int GetTimerEvent(string? name) =>
        name is not null && m_TimerEvents.TryGetValue(name, out var set) ? (int)(Now - set).TotalSeconds : -1;

    internal void SetTimerEvent(string? name)
    {
        if (name is not null) m_TimerEvents[name] = Now;
    }

    internal void SetPaymentMade(int value)
    {
        PaymentMade = value != 0;
        if (PaymentMade) HideBanner();
    }

    // Interstitials.

    internal bool ShowInterstitial(string? location) => TryOpen(AdKind.Interstitial, location, null, InterstitialRefusal(location));
    internal bool CanShowInterstitial(string? location) => InterstitialRefusal(location) is null;
    internal bool HasInterstitialCache() => m_InterstitialCache;
    internal int GetInterstitialAvailableTime(string? location) => Math.Max(InterstitialBlockLeft(), IntervalLeft(Find(location, AdKind.Interstitial)));
    internal int GetTimeSinceInterstitial() => SecondsSince(m_LastClosed[(int)AdKind.Interstitial]);
    internal int GetInterstitialsRemaining(string? location) => Remaining(Find(location, AdKind.Interstitial));
    internal void SetInterstitialBlockTime(int seconds) => m_InterstitialBlockedUntil = Now.AddSeconds(seconds);
    internal int GetInterstitialBlockTime() => SecondsLeft(m_InterstitialBlockedUntil);
    internal int GetInterstitialSkipCount(string? location) => Find(location, AdKind.Interstitial)?.Skipped ?? 0;

    internal void ResetInterstitialShownCounter(string? location, bool useRemoteOffset)
    {
        var found = Find(location, AdKind.Interstitial);
        if (found is not null) found.Shown = useRemoteOffset ? found.RemoteShownOffset : 0;
    }

    internal string TestCanShowInterstitial(string? location) => InterstitialRefusal(location) ?? Ok;
    internal int GetInterstitialBlockedTime(AdKind after) => GapLeft(after);
    internal string GetLocations(AdKind kind)
    {
        var names = new List<string>();
        foreach (var location in m_Locations.Values)
        {
            if (location.Kind == kind) names.Add(location.Name);
        }
        return string.Join(",", names);
    }

    // Rewarded videos.

    internal bool ShowRewardedVideo(string? location, string? currency) => TryOpen(AdKind.RewardedVideo, location, currency, VideoRefusal(location));
    internal bool CanShowRewardedVideo(string? location) => VideoRefusal(location) is null;
    internal bool HasRewardedVideoCache() => m_VideoCache;
    internal int GetRewardedVideoAvailableTime(string? location) => IntervalLeft(Find(location, AdKind.RewardedVideo));
    internal int GetTimeSinceRewardedVideo() => SecondsSince(m_LastClosed[(int)AdKind.RewardedVideo]);
    internal int GetRewardedVideosRemaining(string? location) => Remaining(Find(location, AdKind.RewardedVideo));
    internal int GetRewardForNonPremiumCurrency(string? currency) => currency is not null ? NonPremiumRewards.GetValueOrDefault(currency) : 0;
    internal string? GetRewardCurrencyForLocation(string? location) => Find(location, AdKind.RewardedVideo)?.RewardCurrency;
    internal int GetRewardValueForLocation(string? location) => Find(location, AdKind.RewardedVideo)?.RewardValue ?? 0;
    internal string GetRewardFallbackForLocation(string? location) => Find(location, AdKind.RewardedVideo)?.Fallback ?? string.Empty;
    internal string TestCanShowRewardedVideo(string? location) => VideoRefusal(location) ?? Ok;

    // Banners.

    internal bool ShowBanner(string? location)
    {
        var refusal = BannerRefusal(location);
        var found = Find(location, AdKind.Banner);
        if (refusal is not null)
        {
            if (found is not null) found.Skipped++;
            return false;
        }
        found!.Shown++;
        found.LastShown = Now;
        m_BannerCache = false;
        BannerShowing = true;
        BannerLocation = found;
        Queue(Callback.BannerShowing, BannerJson(true, found.Top, found.Height));
        return true;
    }

    internal void CacheBanner() => m_BannerCache = IsInitialised && !IsKilled && BannersFill;

    internal void HideBanner()
    {
        if (!BannerShowing) return;
        BannerShowing = false;
        Queue(Callback.BannerShowing, BannerJson(false, BannerLocation!.Top, 0));
    }

    internal void SetBannerBlockTime(int seconds)
    {
        m_BannerBlockedUntil = Now.AddSeconds(seconds);
        if (seconds > 0) HideBanner();
    }

    internal int GetBannerBlockTime() => SecondsLeft(m_BannerBlockedUntil);
    internal string TestCanShowBanner(string? location) => BannerRefusal(location) ?? Ok;

    // Offer wall.

    internal bool ShowOfferWall(string? location) => TryOpen(AdKind.OfferWall, location, null, OfferWallRefusal(location));
    internal bool CanShowOfferWall(string? location) => OfferWallRefusal(location) is null;

    internal void EnableOfferWallVCSCheck(bool enable, float tickSeconds)
    {
        OfferWallCheck = enable;
        OfferWallTickSeconds = tickSeconds;
    }

    internal string TestCanShowOfferWall(string? location) => OfferWallRefusal(location) ?? Ok;

    // The studio's message.

    internal bool CanShowZVMessage(bool forced) => ZVMessageRefusal(forced) is null;
    internal bool ShowZVMessage(bool forced) => TryOpen(AdKind.ZVMessage, null, null, ZVMessageRefusal(forced));
    internal bool HasZVMessageCache() => m_ZVMessageCache;

    // Cross-promotion.

    internal bool CanShowCrossPromo() => CrossPromoRefusal() is null;
    internal bool IsCrossPromoLoading() => !IsKilled && CrossPromoFill && m_CrossPromoStart is { } start && m_LastClosed[(int)AdKind.CrossPromo] is null
        && Showing != AdKind.CrossPromo && Now < start.AddSeconds(CrossPromoLoadSeconds);
    internal bool ShowCrossPromo() => TryOpen(AdKind.CrossPromo, null, null, CrossPromoRefusal());

    // Rules.

    /// <summary>
    /// The library's clock: the engine's unscaled time since the world started, so loads, gaps and block times pass
    /// as the frames pass (a host stepping faster than real time sees them pass as fast), whatever the game's time scale.
    /// </summary>
    private static DateTimeOffset Now => DateTimeOffset.UnixEpoch.AddSeconds(World.HasCurrent ? World.Current.Time.unscaledTime : 0d);

    private AdLocation? Find(string? name, AdKind kind) =>
        name is not null && m_Locations.TryGetValue(name, out var location) && location.Kind == kind ? location : null;

    private string? Common()
    {
        if (IsKilled) return Stopped;
        if (!IsInitialised) return NotInitialised;
        return Showing is not null ? OnScreen : null;
    }

    private string? LocationRefusal(AdLocation? location, bool cached)
    {
        if (location is null) return UnknownLocation;
        if (location.Shown >= location.Limit) return LimitReached;
        if (IntervalLeft(location) > 0) return TooSoon;
        if (!location.Fill) return NoFill;
        return cached ? null : NoCache;
    }

    private string? InterstitialRefusal(string? name)
    {
        var location = Find(name, AdKind.Interstitial);
        if (Common() is { } common) return common;
        if (location is not null && PaymentMade) return PaymentBlock;
        if (location is not null && InterstitialBlockLeft() > 0) return TimeBlock;
        return LocationRefusal(location, m_InterstitialCache);
    }

    private string? VideoRefusal(string? name) => Common() ?? LocationRefusal(Find(name, AdKind.RewardedVideo), m_VideoCache);

    private string? BannerRefusal(string? name)
    {
        var location = Find(name, AdKind.Banner);
        if (IsKilled) return Stopped;
        if (!IsInitialised) return NotInitialised;
        if (location is not null && PaymentMade) return PaymentBlock;
        if (location is not null && SecondsLeft(m_BannerBlockedUntil) > 0) return TimeBlock;
        return LocationRefusal(location, m_BannerCache);
    }

    private string? OfferWallRefusal(string? name) => Common() ?? LocationRefusal(Find(name, AdKind.OfferWall), true);

    private string? ZVMessageRefusal(bool forced)
    {
        if (Common() is { } common) return common;
        if (!m_ZVMessageCache) return NoCache;
        return !forced && InterstitialBlockLeft() > 0 ? TimeBlock : null;
    }

    private string? CrossPromoRefusal()
    {
        if (IsKilled) return Stopped;
        if (m_CrossPromoStart is null) return NotInitialised;
        if (Showing is not null) return OnScreen;
        if (PaymentMade) return PaymentBlock;
        if (!CrossPromoFill || m_LastClosed[(int)AdKind.CrossPromo] is not null) return NoFill;
        return IsCrossPromoLoading() ? NoCache : null;
    }

    private int InterstitialBlockLeft()
    {
        int left = SecondsLeft(m_InterstitialBlockedUntil);
        for (int kind = 0; kind < m_InterstitialGap.Length; kind++) left = Math.Max(left, GapLeft((AdKind)kind));
        return left;
    }

    private int GapLeft(AdKind after) =>
        m_LastClosed[(int)after] is { } closed ? SecondsLeft(closed.AddSeconds(m_InterstitialGap[(int)after])) : 0;

    private static int IntervalLeft(AdLocation? location) =>
        location?.LastShown is { } last ? SecondsLeft(last.AddSeconds(location.IntervalSeconds)) : 0;

    private static int Remaining(AdLocation? location) => location is null ? 0 : Math.Max(0, location.Limit - location.Shown);

    private static int SecondsLeft(DateTimeOffset until) => Math.Max(0, (int)Math.Ceiling((until - Now).TotalSeconds));

    private static int SecondsSince(DateTimeOffset? then) => then is { } t ? (int)(Now - t).TotalSeconds : -1;

    private bool TryOpen(AdKind kind, string? name, string? currency, string? refusal)
    {
        var location = name is null ? null : Find(name, kind);
        if (refusal is not null)
        {
            if (location is not null) location.Skipped++;
            if (VideoLogMessages) Log.Info($"zorappads: {kind} refused at {name}: {refusal}");
            return false;
        }
        Showing = kind;
        ShowingLocation = location;
        m_ShowingCurrency = currency;
        if (location is not null)
        {
            location.Shown++;
            location.LastShown = Now;
            if (location.HasAudio) Queue(Callback.AdvertHasAudio, "1");
        }
        if (kind == AdKind.Interstitial) m_InterstitialCache = false;
        else if (kind == AdKind.RewardedVideo) m_VideoCache = false;
        else if (kind == AdKind.ZVMessage) m_ZVMessageCache = false;
        if (VideoLogMessages) Log.Info($"zorappads: {kind} opened at {name}");
        return true;
    }

    private void Close()
    {
        var kind = Showing!.Value;
        var location = ShowingLocation;
        Showing = null;
        ShowingLocation = null;
        m_LastClosed[(int)kind] = Now;
        if (kind == AdKind.Interstitial) m_InterstitialCache = InterstitialsFill;
        else if (kind == AdKind.RewardedVideo) m_VideoCache = VideosFill;
        else if (kind == AdKind.ZVMessage) m_ZVMessageCache = ZVMessageFill;
        if (location is { HasAudio: true }) Queue(Callback.AdvertHasAudio, "0");
    }

    private void AddVideoReward(AdLocation location, string? currency, List<(Callback, string)> messages)
    {
        string key = location.PaidCurrency ?? (KeysRewardsByCurrencyName ? CurrencyName(currency) : currency) ?? string.Empty;
        string message = location.Outcome switch
        {
            VideoOutcome.Completed => RewardJson(key, location.RewardValue, 0),
            VideoOutcome.ClosedEarly => RewardJson(key, 0, 0),
            VideoOutcome.Failed => RewardJson(key, 0, location.ErrorCode),
            VideoOutcome.BareError => RewardJson(null, 0, location.ErrorCode),
            _ => location.MalformedMessage,
        };
        if (location.Outcome == VideoOutcome.Completed) messages.Add((Callback.RewardQueued, message));
        messages.Add((Callback.RewardGiven, message));
    }

    /// <summary>The leading letters, digits and '_' of the currency: its name as a library that keeps only names has it.</summary>
    private static string? CurrencyName(string? currency)
    {
        if (currency is null) return null;
        int end = 0;
        while (end < currency.Length && (char.IsAsciiLetterOrDigit(currency[end]) || currency[end] == '_')) end++;
        return currency[..end];
    }

    private static string RewardJson(string? currency, int amount, int? error)
    {
        var json = new JsonObject();
        if (currency is not null) json[currency] = amount;
        if (error is { } code) json["error"] = code;
        return json.ToJsonString();
    }

    private static string BannerJson(bool showing, bool top, int height) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"banners\":{{\"showing\":{(showing ? 1 : 0)},\"top\":{(top ? 1 : 0)},\"height\":{height}}}}}");

    private void Queue(Callback callback, string text)
    {
        m_Queue.Enqueue((callback, text));
        RequestDrain();
    }

    private void RequestDrain()
    {
        if (!IsKilled && !string.IsNullOrEmpty(DrainObject)) NativeMessages.Send(DrainObject, DrainMessage, string.Empty);
    }
}

/// <summary>One argument of a recorded entry-point call: a text (quoted, or null) or a number.</summary>
internal readonly struct CallArg
{
    private readonly string? m_Text;
    private readonly double m_Number;
    private readonly bool m_IsText;

    private CallArg(string? text, double number, bool isText)
    {
        m_Text = text;
        m_Number = number;
        m_IsText = isText;
    }

    public static implicit operator CallArg(string? text) => new(text, 0, true);
    public static implicit operator CallArg(int number) => new(null, number, false);
    public static implicit operator CallArg(float number) => new(null, number, false);

    public override string ToString() =>
        !m_IsText ? m_Number.ToString(CultureInfo.InvariantCulture) : m_Text is null ? "null" : "\"" + m_Text + "\"";
}
