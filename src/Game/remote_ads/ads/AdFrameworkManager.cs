using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorvane.RemoteData;
using Zorvane.SaveData;

namespace Zorvane;

/// <summary>
/// The game's advert policy over the native ad library bridge: it pushes the remote advert configuration with the
/// library's two pacing timers forced on, gates and reports interstitials, starts rewarded videos and falls back to
/// the library's fallback offer when none can play, turns the library's callback messages (rewards, advert audio,
/// banner state) into stored rewards and class-wide events, credits offer-wall gems to the player record, and tells
/// the library when the no-ads good is owned. Its scene object receives the library's callback messages.
/// </summary>
public class AdFrameworkManager : Behaviour, IRequiresCollaborators
{
    // Collaborators reached through the service locator. Required, with the ad library below: the app flow, whose
    // gate every interstitial passes.
    /// <summary>The interstitial gate.</summary>
    private static cGameManager? GameManager => Main.GameManager;
    /// <summary>The remote configuration of the library.</summary>
    private static cRemoteDataManager? RemoteDataManager => Main.RemoteDataManager;
    /// <summary>The advert events.</summary>
    private static cAnalyticsManager? AnalyticsManager => Main.AnalyticsManager;
    /// <summary>Keeps touches off the game while an advert shows.</summary>
    private static cInputManager? InputManager => Main.InputManager;
    /// <summary>The online status an unavailable interstitial reports.</summary>
    private static ZorApp? ZorApp => Main.ZorApp;
    /// <summary>The player record that keeps offer-wall gems, and its saving.</summary>
    private static cSaveDataComponent_Player? SaveDataComponentPlayer => Main.SaveDataComponentPlayer;
    private static cSaveDataManager? SaveDataManager => Main.SaveDataManager;

    /// <summary>Every advert goes through the ad library, and every interstitial through the app flow's gate.</summary>
    public void CollectMissingCollaborators(List<string> missing)
    {
        CollaboratorCheck.Require(missing, m_AdNetworkInterface, nameof(m_AdNetworkInterface));
        CollaboratorCheck.Require(missing, GameManager, nameof(GameManager));
    }

    /// <summary>The last reward the library reported for one currency.</summary>
    public struct sRewardData
    {
        public int m_Amount;
        /// <summary>The library's error code; 0 for none.</summary>
        public int m_Error;
    }

    public enum eVideoAvailability
    {
        VIDEO = 0,
        FALLBACK = 1,
        NONE = 2,
    }

    /// <summary>The currency under which the library reports offer-wall rewards.</summary>
    public const string OFFER_WALL_CURRENCY = "offerwall_gems";

    /// <summary>
    /// Between a rewarded video's currency and its attempt number in the currency text the library is given, which it
    /// echoes as the key of the video's reward message ("StoreFreeGems#12"). No currency name holds it.
    /// </summary>
    public const char ATTEMPT_SEPARATOR = '#';

    /// <summary>The fallback's time in seconds when its offer names none.</summary>
    public const int DEFAULT_FALLBACK_TIME = 30;

    /// <summary>
    /// Seconds, fewer than any rewarded video takes to be watched whole, within which a report that names no attempt
    /// may still be the late report of an ended attempt rather than the playing video's own. A report that comes once
    /// the video started last has played this long is that video's, so a report that never comes costs its own video
    /// alone.
    /// </summary>
    public const float WHOLE_VIDEO_SECONDS = 5f;

    /// <summary>Designer-set; the remote data item that holds the advert configuration.</summary>
    public string m_RemoteDataName = string.Empty;
    public cRemoteData? m_RemoteData;
    /// <summary>The last queued-reward message, as the library sent it.</summary>
    public string? m_QueuedString;
    public bool m_AdHasAudio;
    public bool m_BannerAdShowing;
    /// <summary>A fallback offer runs in place of a rewarded video; <see cref="IsActive"/> stays true until <see cref="CompleteFallback"/>.</summary>
    public bool m_FallbackActive;
    /// <summary>The currency of the rewarded video that the running fallback replaces; its reward is stored under it.</summary>
    public string m_FallbackCurrency = string.Empty;
    /// <summary>What a completed fallback gives: the library's reward value for the location.</summary>
    public int m_FallbackReward = 1;
    /// <summary>The fallback's wait in seconds.</summary>
    public int m_FallbackTime = DEFAULT_FALLBACK_TIME;
    /// <summary>What skipping the fallback's wait costs; -1 when the offer names no cost.</summary>
    public int m_FallbackSkipCost;
    /// <summary>The currency of the skip cost; null when the offer's value is not a text.</summary>
    public string? m_FallbackSkipCurrency = string.Empty;
    /// <summary>Designer-set; the bridge to the native ad library.</summary>
    public AdFrameworkInterface? m_AdNetworkInterface;
    /// <summary>The last reward received per currency, removed when read.</summary>
    public readonly Dictionary<string, sRewardData> m_Rewards = new(StringComparer.Ordinal);

    /// <summary>The library reported whether the advert on screen plays audio.</summary>
    public static event Action<bool> AdvertsHaveAudio = delegate { };

    /// <summary>The library reported the banner's state: showing, at the top (else the bottom), height in screen pixels.</summary>
    public static event Action<bool, bool, int> BannerAdvertOpened = delegate { };

    /// <summary>
    /// The currency of the rewarded video started last, from its start until its outcome message or until its attempt
    /// ends without one: a message that carries only an error belongs to that video.
    /// </summary>
    private string? m_VideoCurrency;

    /// <summary>The attempt number of the rewarded video started last; numbers count up from 1 in an app run.</summary>
    private int m_LastAttempt;

    /// <summary>The attempt number awaiting its outcome message (that of <see cref="m_VideoCurrency"/>); 0 for none.</summary>
    private int m_AwaitedAttempt;

    /// <summary>When the awaited attempt's video started, in seconds of unscaled time and on the phone's clock.</summary>
    private float m_fAwaitedSince;
    private DateTimeOffset m_AwaitedSinceUtc;

    /// <summary>
    /// Attempts that ended before their outcome message came, oldest first, with their currencies. Each rewarded video
    /// is started with its currency tagged by its attempt number, so a message under a tagged key names its attempt: a
    /// late one is dropped, and since the library reports in play order it also tells that every ended attempt before
    /// it will never report. A message that names no attempt (a library that keys rewards by the plain currency, no
    /// currency key, unreadable) is told apart by its currency where that is one side's only; otherwise it is taken for
    /// the oldest of these only until the video started last has played <see cref="WHOLE_VIDEO_SECONDS"/>.
    /// </summary>
    private readonly List<(int Attempt, string Currency)> m_LateAttempts = new();

    private Action<cRemoteData, string>? m_RemoteDataListener;

    /// <summary>Configuration texts keep their characters as they are; the library reads plain UTF-8.</summary>
    private static readonly JsonSerializerOptions s_WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A fixed sample configuration for trying the library out by hand.</summary>
    private const string TEST_FAKE_DATA =
        """
        {"ads":{"adsstart":0,"adstimer":10,"noadspaid":1,
        "networks":[{"name":"NetworkA","weight":1},{"name":"NetworkB","weight":1}],
        "premiumcurrencies":["gems"],"nonpremiumcurrencies":["coins"],
        "locations":{"Startup":{"type":"interstitial","enabled":1},"Results":{"type":"interstitial","enabled":1}}}}
        """;

    protected override void Awake() => Main.AdFrameworkManager = this;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(m_RemoteDataName) || RemoteDataManager is not { } client) return;
        m_RemoteData = client.GetRemoteDataSetWithName(m_RemoteDataName);
        if (m_RemoteData is null) return;
        Log.Info("Registering for remote data callback");
        m_RemoteDataListener = OnRemoteDataProcessed;
        cRemoteDataManager.RegisterComponent(m_RemoteDataListener, m_RemoteDataName);
        PushConfiguration();
    }

    protected override void OnDestroy()
    {
        if (m_RemoteDataListener is not null) cRemoteDataManager.UnregisterComponent(m_RemoteDataListener);
    }

    private void OnRemoteDataProcessed(cRemoteData item, string itemName)
    {
        if (itemName != m_RemoteDataName) return;
        Log.Info("Received callback as remote data has been processed - update the adFramework!");
        PushConfiguration();
    }

    private void PushConfiguration()
    {
        if (m_RemoteData is null) return;
        string? configuration = ForceTimers(m_RemoteData.GetJsonString());
        if (configuration is not null) m_AdNetworkInterface?.SetNewData(configuration);
    }

    /// <summary>
    /// The configuration as the library receives it: inside "ads", "adstimer" of "interstitials" and
    /// "blockinterstitialtimer" of "videos" set to 1 wherever those objects exist; every other value as the item has
    /// it, and the item's own text when nothing was set. Null, logged, when the text is not a JSON object or "ads",
    /// "interstitials" or "videos" is present but not an object.
    /// </summary>
    public static string? ForceTimers(string? text)
    {
        try
        {
            if (JsonNode.Parse(text ?? string.Empty) is not JsonObject root) throw new FormatException("the configuration is not a JSON object");
            if (!root.TryGetPropertyValue("ads", out var adsNode)) return text;
            if (adsNode is not JsonObject ads) throw new FormatException("\"ads\" is not a JSON object");
            bool forced = ForceTimer(ads, "interstitials", "adstimer") | ForceTimer(ads, "videos", "blockinterstitialtimer");
            return forced ? root.ToJsonString(s_WriteOptions) : text;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            Log.Error("AdFramework - advert configuration not pushed: " + e.Message);
            return null;
        }
    }

    private static bool ForceTimer(JsonObject ads, string section, string timer)
    {
        if (!ads.TryGetPropertyValue(section, out var node)) return false;
        if (node is not JsonObject settings) throw new FormatException("\"" + section + "\" is not a JSON object");
        settings[timer] = 1;
        return true;
    }

    /// <summary>Pushes <see cref="TEST_FAKE_DATA"/> to the library; a developer operation.</summary>
    public void TestFakeData() => m_AdNetworkInterface?.SetNewData(TEST_FAKE_DATA);

    /// <summary>
    /// An interstitial at the location when the app flow's advert gate allows one: reported to analytics as requested
    /// and then shown, blocked (one is loaded but the library refused) or unavailable; while it shows, touches are
    /// blocked. A gated request sends nothing.
    /// </summary>
    public bool ShowInterstitial(string location)
    {
        if (GameManager is not { } flow || !flow.ShouldShowAdverts())
        {
            Log.Info("AdFramework - Show Interstitial failed - interstitials currently blocked");
            return false;
        }

        var analytics = AnalyticsManager;
        analytics?.NewDesignEvent("Interstitial:Requested:" + location);
        Log.Info("AdFramework - Show Interstitial started");

        var bridge = m_AdNetworkInterface;
        if (bridge is not null && bridge.ShowInterstitial(location))
        {
            analytics?.NewDesignEvent("Interstitial:Shown:" + location);
            InputManager?.SetInputBlockerActive(cInputManager.InputBlocker.AdFramework, true);
            TrackContentView("Interstitial", location);
            return true;
        }

        if (bridge is not null && bridge.HasInterstitialCache())
        {
            analytics?.NewDesignEvent("Interstitial:Blocked:" + location);
        }
        else if (analytics is not null)
        {
            var status = ZorApp?.GetOnlineStatus() ?? ZorApp.eOnlineStatus.ONLINE_STATUS_NONE;
            analytics.NewDesignEvent("Interstitial:Unavailable:" + location + ":" + analytics.GetOnlineStatusString(status));
        }
        Log.Info("Skip location for " + location + " = " + Text(bridge?.GetInterstitialSkipCount(location) ?? 0));
        Log.Info("Interstitial block time = " + Text(bridge?.GetInterstitialBlockTime() ?? 0));
        return false;
    }

    public bool CanShowInterstitial(string location) => m_AdNetworkInterface?.CanShowInterstitial(location) ?? false;

    /// <summary>
    /// A rewarded video at the location, its reward to be reported under the currency; when none can play, the
    /// location's fallback offer. Nothing starts while an advert or a fallback is active. The library is given the
    /// currency tagged with the video's attempt number (<see cref="TaggedCurrency"/>); the reward is stored under the
    /// currency as the caller names it, and the fallback replaces the untagged currency too.
    /// </summary>
    public bool ShowRewardedVideo(string location, string strCurrency)
    {
        if (IsActive()) return false;
        int attempt = m_LastAttempt == int.MaxValue ? 1 : m_LastAttempt + 1;
        if (m_AdNetworkInterface?.ShowRewardedVideo(location, TaggedCurrency(strCurrency, attempt)) == true)
        {
            EndVideoAttempt();
            m_LastAttempt = attempt;
            m_AwaitedAttempt = attempt;
            m_fAwaitedSince = Time.unscaledTime;
            m_AwaitedSinceUtc = WallClock.UtcNow;
            m_VideoCurrency = strCurrency;
            InputManager?.SetInputBlockerActive(cInputManager.InputBlocker.AdFramework, true);
            return true;
        }
        return AttemptFallback(location, strCurrency);
    }

    /// <summary>The currency text a rewarded video of the attempt is started with: "Continue" and 3 give "Continue#3".</summary>
    public static string TaggedCurrency(string currency, int attempt) =>
        currency + ATTEMPT_SEPARATOR + attempt.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Splits a reward message's currency key into the currency and the attempt number it is tagged with; the key
    /// unchanged and 0 when it carries no tag (a separator followed by anything but a number above 0 is no tag).
    /// </summary>
    public static string UntaggedCurrency(string key, out int attempt)
    {
        attempt = 0;
        int separator = key.LastIndexOf(ATTEMPT_SEPARATOR);
        if (separator < 0) return key;
        // Digits only, as the game writes them: no sign, blank or leading zero.
        var digits = key.AsSpan(separator + 1);
        if (digits.IsEmpty || digits[0] is < '1' or > '9' || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out attempt))
        {
            attempt = 0;
            return key;
        }
        return key[..separator];
    }

    public bool CanShowRewardedVideo(string location) => m_AdNetworkInterface?.CanShowRewardedVideo(location) ?? false;

    /// <summary>
    /// <see cref="eVideoAvailability.VIDEO"/> when a video can play at the location; else
    /// <see cref="eVideoAvailability.FALLBACK"/> with the fallback offer's cost and currency written into the two
    /// arguments when the offer names both and the cost is not below 0; else <see cref="eVideoAvailability.NONE"/>, the
    /// arguments untouched.
    /// </summary>
    public eVideoAvailability CheckVideoAvailability(string location, ref string strCurrency, ref int nCost)
    {
        var bridge = m_AdNetworkInterface;
        if (bridge is null) return eVideoAvailability.NONE;
        if (bridge.CanShowRewardedVideo(location)) return eVideoAvailability.VIDEO;
        string? offer = bridge.GetRewardFallbackForLocation(location);
        if (string.IsNullOrEmpty(offer)) return eVideoAvailability.NONE;
        try
        {
            using var json = JsonDocument.Parse(offer);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("cost", out var cost) || !root.TryGetProperty("currency", out var currency))
                return eVideoAvailability.NONE;
            int amount = ToInt(cost);
            if (amount < 0)
            {
                // A price below nothing would pay the player for the revive: the offer is malformed and offers nothing.
                Log.Warning("AdFramework - reward fallback for " + location + " names a negative cost: " + offer);
                return eVideoAvailability.NONE;
            }
            strCurrency = AsText(currency) ?? string.Empty;
            nCost = amount;
            return eVideoAvailability.FALLBACK;
        }
        catch (Exception e) when (IsBadInput(e))
        {
            Log.Error(e.Message);
            return eVideoAvailability.NONE;
        }
    }

    /// <summary>
    /// Starts the location's fallback offer in place of a rewarded video: its wait ("time", 30 s when absent; 0, a
    /// negative time or one out of the int range means no fallback), skip cost and skip currency are stored with the library's reward value for the location, and the
    /// fallback stays active until <see cref="CompleteFallback"/>. False when the location has no usable offer.
    /// </summary>
    public bool AttemptFallback(string location, string strCurrency)
    {
        var bridge = m_AdNetworkInterface;
        string? offer = bridge?.GetRewardFallbackForLocation(location);
        if (bridge is null || string.IsNullOrEmpty(offer)) return false;
        try
        {
            using var json = JsonDocument.Parse(offer);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            int time = root.TryGetProperty("time", out var value) ? ToInt(value) : DEFAULT_FALLBACK_TIME;
            if (time < 0)
            {
                // A wait below nothing would end at once and pay the reward for nothing: the offer offers nothing.
                Log.Warning("AdFramework - fallback offer for " + location + " names a negative time: " + offer);
                time = 0;
            }
            if (time == 0)
            {
                m_FallbackActive = false;
                return false;
            }
            m_FallbackTime = time;
            m_FallbackSkipCost = -1;
            m_FallbackSkipCurrency = string.Empty;
            m_FallbackReward = bridge.GetRewardValueForLocation(location);
            if (root.TryGetProperty("cost", out value)) m_FallbackSkipCost = ToInt(value);
            if (root.TryGetProperty("currency", out value)) m_FallbackSkipCurrency = AsText(value);
        }
        catch (Exception e) when (IsBadInput(e))
        {
            Log.Warning("AdFramework - fallback offer for " + location + " not usable: " + e.Message);
            return false;
        }
        m_FallbackCurrency = strCurrency;
        m_FallbackActive = true;
        return true;
    }

    /// <summary>
    /// Ends the running fallback: its reward (<see cref="m_FallbackReward"/> when given, else 0) is stored under the
    /// replaced video's currency with error 0, as a video's would be.
    /// </summary>
    public void CompleteFallback(bool bGiveReward)
    {
        SetupReward(m_FallbackCurrency, bGiveReward ? m_FallbackReward : 0, 0);
        m_FallbackActive = false;
    }

    /// <summary>True while the library has an advert on screen or a fallback offer runs.</summary>
    public bool IsActive() => (m_AdNetworkInterface?.IsActive() ?? false) || m_FallbackActive;

    /// <summary>
    /// The rewarded video started last has sent no reward message yet. A library may stop reporting a finished video as
    /// active before its reward message arrives, so the end of <see cref="IsActive"/> alone does not say the outcome is in.
    /// </summary>
    public bool IsAwaitingVideoOutcome() => m_AwaitedAttempt != 0;

    /// <summary>
    /// The attempt of the rewarded video started last is over: when its outcome message has not come, that message is
    /// dropped whenever it comes, so it can pay neither this attempt nor a later one.
    /// </summary>
    public void EndVideoAttempt()
    {
        if (m_AwaitedAttempt == 0) return;
        m_LateAttempts.Add((m_AwaitedAttempt, m_VideoCurrency ?? string.Empty));
        m_AwaitedAttempt = 0;
        m_VideoCurrency = null;
    }

    public bool IsFallbackActive() => m_FallbackActive;

    /// <summary>Hands out and forgets the reward stored for the currency; 0 and 0 when none is.</summary>
    public void GetLastReward(string currency, out int amount, out int error)
    {
        m_Rewards.Remove(currency, out var reward);
        amount = reward.m_Amount;
        error = reward.m_Error;
    }

    /// <summary>
    /// Stores a reward under its currency, replacing an unread one. Offer-wall gems go straight to the player record,
    /// saved at once, and are not kept; before the record exists they wait here, added up, for the record's load step.
    /// Offer-wall amounts of 0 or less are ignored.
    /// </summary>
    public void SetupReward(string currency, int amount, int error)
    {
        if (currency == OFFER_WALL_CURRENCY)
        {
            if (amount <= 0)
            {
                Log.Warning("AdFramework - offer wall reward of " + Text(amount) + " gems ignored.");
                return;
            }
            if (SaveDataComponentPlayer is { m_SaveData: cSaveDataComponent_Player.cSaveDataPlayer record } player)
            {
                record.AddOfferWallGems(amount);
                try { SaveDataManager?.SaveGame(player); }
                catch (Exception e) { Log.Error("AdFramework - offer wall gems added, the player file not saved: " + e.Message); }
                return;
            }
            Log.Info("Offer wall gem reward received before save data is ready.  Will be collected later.");
            if (m_Rewards.TryGetValue(currency, out var waiting)) amount += waiting.m_Amount;
        }
        m_Rewards[currency] = new sRewardData { m_Amount = amount, m_Error = error };
    }

    /// <summary>Opens the library's offer wall; while it shows, touches are blocked.</summary>
    public bool ShowOfferWall(string location)
    {
        if (m_AdNetworkInterface?.ShowOfferWall(location) != true) return false;
        InputManager?.SetInputBlockerActive(cInputManager.InputBlocker.AdFramework, true);
        return true;
    }

    public bool CanShowOfferWall(string location) => m_AdNetworkInterface?.CanShowOfferWall(location) ?? false;

    /// <summary>The no-ads good is owned: the library's payment blocks apply.</summary>
    public void SetPaymentMade() => m_AdNetworkInterface?.SetPaymentMade(true);

    public bool DoesAdvertHaveAudio() => m_AdHasAudio;
    public bool IsBannerAdvertShowing() => m_BannerAdShowing;
    public string? GetQueuedString() => m_QueuedString;

    [NativeCallback]
    public void RewardQueuedCallBack(string message) => m_QueuedString = message;

    /// <summary>
    /// A reward message: {currency: amount, "error": code, "extra": anything}, keys in any order, the last currency
    /// key winning. Every message but an offer wall's is the outcome of a rewarded video. A currency key tagged with an
    /// attempt number is that attempt's outcome only: stored under the untagged currency while the attempt awaits it,
    /// dropped when the attempt has ended or never started. A message that names no attempt is dropped when it is taken
    /// for an ended attempt's late report (see <see cref="m_LateAttempts"/>); otherwise it is the outcome of the video
    /// started last, and one without a currency key is stored under that video's currency, so an error-only message
    /// reaches the video's caller as a failed video.
    /// </summary>
    [NativeCallback]
    public void RewardGivenCallBack(string message)
    {
        Log.Info("AdFramework - reward given callback - message: " + message);
        string? currency = null;
        double amount = 0;
        int whole = 0;
        int error = 0;
        try
        {
            using var json = JsonDocument.Parse(message);
            if (json.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var entry in json.RootElement.EnumerateObject())
            {
                if (entry.NameEquals("extra")) continue;
                if (entry.NameEquals("error"))
                {
                    error = ToInt(entry.Value);
                }
                else
                {
                    currency = entry.Name;
                    amount = ToNumber(entry.Value);
                }
            }
            whole = checked((int)amount);
        }
        catch (JsonException)
        {
            // Unreadable, it is still a video's outcome: that video is owed nothing more.
            TakeVideoOutcome(null, out _);
            Log.Warning("AdFramework - failed to parse reward message.");
            return;
        }
        catch (Exception e) when (IsBadInput(e))
        {
            // The key read last may still name the attempt whose outcome could not be read; an offer wall's is none.
            if (currency != OFFER_WALL_CURRENCY) TakeVideoOutcome(currency, out _);
            Log.Error("AdFramework - reward message not stored: " + e.Message);
            return;
        }

        if (currency != OFFER_WALL_CURRENCY)
        {
            var fate = TakeVideoOutcome(currency, out string? videoCurrency);
            if (fate != ReportFate.Taken)
            {
                Log.Warning(fate == ReportFate.NeverStarted
                    ? "AdFramework - reward message for a rewarded video attempt never started; dropped: " + message
                    : "AdFramework - reward message for a rewarded video whose attempt has ended; dropped: " + message);
                m_QueuedString = null;
                return;
            }
            currency = currency is null ? videoCurrency : UntaggedCurrency(currency, out _);
        }
        if (currency is null)
        {
            Log.Warning("AdFramework - reward message names no currency and no rewarded video is playing; ignored.");
        }
        else
        {
            Log.Info("AdFramework - reward - currency = " + currency + " amount = " + amount.ToString(CultureInfo.InvariantCulture) + " - error = " + Text(error));
            SetupReward(currency, whole, error);
        }
        m_QueuedString = null;
        m_AdHasAudio = false;
    }

    /// <summary>What becomes of a rewarded video's outcome message.</summary>
    private enum ReportFate
    {
        /// <summary>The outcome of the attempt awaiting one, or of none when no attempt does.</summary>
        Taken,
        /// <summary>The late report of an ended attempt: dropped.</summary>
        Late,
        /// <summary>Tagged with an attempt number never given out: dropped.</summary>
        NeverStarted,
    }

    /// <summary>
    /// Counts in an outcome message with the currency key (null for none): dropped when it is the report of an ended
    /// attempt or of one never started; else taken with the currency of the video awaiting it (null when none does),
    /// which is then owed nothing more.
    /// </summary>
    private ReportFate TakeVideoOutcome(string? key, out string? videoCurrency)
    {
        videoCurrency = null;
        if (key is not null)
        {
            UntaggedCurrency(key, out int attempt);
            if (attempt > 0) return TakeTaggedOutcome(attempt, out videoCurrency);
        }
        int late = PlainReportClaimant(key);
        if (late >= 0)
        {
            // The report of an ended attempt: those before it will never report.
            m_LateAttempts.RemoveRange(0, late + 1);
            return ReportFate.Late;
        }
        // The awaited video's own report: every ended attempt, all started before it, will never report.
        m_LateAttempts.Clear();
        return TakeAwaitedOutcome(out videoCurrency);
    }

    /// <summary>
    /// Which ended attempt a report that names no attempt, under the currency key (null for none), is the late report
    /// of: its index in <see cref="m_LateAttempts"/>, or -1 when it is the awaited video's (or no video's). A currency
    /// that is an ended attempt's and not the awaited video's makes it the oldest such attempt's; the awaited video's
    /// currency and no ended attempt's makes it the awaited video's. Else nothing tells them apart: the oldest ended
    /// attempt (of that currency, when one is) takes it, until the awaited video has played long enough to have been
    /// watched whole, and from then on the awaited video does.
    /// </summary>
    private int PlainReportClaimant(string? currency)
    {
        if (m_LateAttempts.Count == 0) return -1;
        int ended = -1;
        for (int i = 0; i < m_LateAttempts.Count && currency is not null; i++)
        {
            if (m_LateAttempts[i].Currency != currency) continue;
            ended = i;
            break;
        }
        bool awaited = m_AwaitedAttempt != 0;
        bool awaitedCurrency = awaited && currency is not null && currency == m_VideoCurrency;
        if (ended >= 0 && !awaitedCurrency) return ended;
        if (ended < 0 && awaitedCurrency) return -1;
        if (awaited && AwaitedVideoSeconds() >= WHOLE_VIDEO_SECONDS) return -1;
        return Math.Max(ended, 0);
    }

    /// <summary>
    /// How long the awaited video has been playing: the frames' unscaled time, or the phone's clock when it has moved
    /// further, as while the app was left in the background with the video on screen.
    /// </summary>
    private float AwaitedVideoSeconds() =>
        Math.Max(Time.unscaledTime - m_fAwaitedSince, (float)(WallClock.UtcNow - m_AwaitedSinceUtc).TotalSeconds);

    /// <summary>
    /// The report of the attempt: its outcome when the attempt awaits one, else dropped. The library reports in play
    /// order, so every ended attempt before it will never report and is forgotten; a number never given out tells nothing.
    /// </summary>
    private ReportFate TakeTaggedOutcome(int attempt, out string? videoCurrency)
    {
        videoCurrency = null;
        if (attempt > m_LastAttempt) return ReportFate.NeverStarted;
        m_LateAttempts.RemoveAll(late => late.Attempt <= attempt);
        return attempt == m_AwaitedAttempt ? TakeAwaitedOutcome(out videoCurrency) : ReportFate.Late;
    }

    private ReportFate TakeAwaitedOutcome(out string? videoCurrency)
    {
        videoCurrency = m_VideoCurrency;
        m_VideoCurrency = null;
        m_AwaitedAttempt = 0;
        return ReportFate.Taken;
    }

    [NativeCallback]
    public void AdvertHasAudioCallBack(string message)
    {
        m_AdHasAudio = message == "1";
        AdvertsHaveAudio(m_AdHasAudio);
    }

    /// <summary>A banner message {"banners": {"showing", "top", "height"}}; anything unreadable reports no banner.</summary>
    [NativeCallback]
    public void BannerAdvertOpenedCallback(string message)
    {
        m_BannerAdShowing = false;
        bool showing = false, top = false;
        int height = 0;
        try
        {
            using var json = JsonDocument.Parse(message);
            var root = json.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("banners", out var banners) && banners.ValueKind == JsonValueKind.Object)
            {
                if (banners.TryGetProperty("showing", out var value)) showing = ToNumber(value) != 0;
                if (banners.TryGetProperty("top", out value)) top = ToNumber(value) != 0;
                if (banners.TryGetProperty("height", out value)) height = ToInt(value);
            }
        }
        catch (Exception e) when (IsBadInput(e))
        {
            Log.Warning("AdFramework - failed to parse banner message.");
            showing = top = false;
            height = 0;
        }
        m_BannerAdShowing = showing;
        BannerAdvertOpened(m_BannerAdShowing, top, height);
    }

    /// <summary>Sends the install-attribution content-view event straight to the attribution client.</summary>
    internal static void TrackContentView(string contentType, string contentId) => cAnalyticsManager.TrackContentView(contentType, contentId, null);

    private static bool IsBadInput(Exception e) => e is JsonException or FormatException or OverflowException;

    /// <summary>A JSON number; anything else fails with <see cref="FormatException"/>.</summary>
    private static double ToNumber(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? value.GetDouble() : throw new FormatException(value.GetRawText() + " is not a number");

    /// <summary>A JSON number truncated toward zero; out of the int range fails with <see cref="OverflowException"/>.</summary>
    private static int ToInt(JsonElement value) => checked((int)ToNumber(value));

    private static string? AsText(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
