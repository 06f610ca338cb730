/*
 * Drives the simulated ad library through the game's bridge inside a test world and checks what
 * the game would see: return values, refusal reasons and callbacks. The constructor wires the
 * bridge to a probe object; a test then configures locations, calls Start, shows an advert and
 * ends it with EndAdvert. Reward callbacks arrive as the world is stepped, so a test steps some
 * frames before it reads the probe. xUnit builds a new instance for each test case, so world,
 * library, bridge and probe start fresh every time.
 */
using Device.Ads;
using Zorvane;

namespace Device.Tests.Ads;

/// <summary>The simulated ad library driven through the game's bridge, with a stand-in of the advert policy's object.</summary>
[Collection(EngineCollection.Name)]
public sealed class SimulatedAdLibraryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the world exists before the library is installed
    /// and before the constructor makes scene objects.
    /// </summary>
    private readonly TestWorld m_World = new();
    private readonly SimulatedAdLibrary m_Library = SimulatedAdLibrary.Install();
    private readonly AdFrameworkInterface m_Bridge;
    /// <summary>
    /// Sits on the object the bridge is told to call back; tests read what arrived from its
    /// Received list.
    /// </summary>
    private readonly PolicyProbe m_Policy;

    /// <summary>Receives the library's callbacks under the advert policy's handler names.</summary>
    public sealed class PolicyProbe : Behaviour
    {
        /// <summary>
        /// In order of arrival. The frame and the bridge's active state are sampled inside the
        /// callback, so a test can check timing and order long after the moment has passed.
        /// </summary>
        public readonly List<(string handler, string text, int frame, bool active)> Received = new();

        /// <summary>
        /// The constructor hands these method names to the bridge as strings through nameof, so a
        /// rename here follows through, but the tests that filter by a literal handler name must be
        /// changed by hand.
        /// </summary>
        [NativeCallback] public void RewardQueuedCallBack(string message) => Add(nameof(RewardQueuedCallBack), message);
        [NativeCallback] public void RewardGivenCallBack(string message) => Add(nameof(RewardGivenCallBack), message);
        [NativeCallback] public void AdvertHasAudioCallBack(string message) => Add(nameof(AdvertHasAudioCallBack), message);
        [NativeCallback] public void BannerAdvertOpenedCallback(string message) => Add(nameof(BannerAdvertOpenedCallback), message);

        /// <summary>
        /// Asks the bridge through the static Main, as game code does, so a bridge must be
        /// registered there before the first callback arrives.
        /// </summary>
        private void Add(string handler, string message) => Received.Add((handler, message, Time.frameCount, Main.AdFrameworkInterface!.IsActive()));

        /// <summary>
        /// Keeps the order of arrival and gives an empty array when the handler was never called,
        /// which lets tests compare whole sequences.
        /// </summary>
        public string[] Texts(string handler) => Received.Where(r => r.handler == handler).Select(r => r.text).ToArray();
    }

    public SimulatedAdLibraryTests()
    {
        // The object's name must equal m_RewardCallbackObject below, since the bridge knows its
        // receiver only by that string.
        m_Policy = new SceneObject("AdvertPolicy").AddComponent<PolicyProbe>();
        var owner = new SceneObject("AdFramework");
        // The object is inactive while the component is added, so that all callback names are set
        // before it is activated at the end.
        owner.SetActive(false);
        m_Bridge = owner.AddComponent<AdFrameworkInterface>();
        m_Bridge.m_RewardCallbackObject = "AdvertPolicy";
        m_Bridge.m_RewardQueuedFunction = nameof(PolicyProbe.RewardQueuedCallBack);
        m_Bridge.m_RewardGivenFunction = nameof(PolicyProbe.RewardGivenCallBack);
        // Offer wall earnings go to the same handler as video rewards, so both are read back as
        // RewardGivenCallBack.
        m_Bridge.m_RewardOfferWallGivenFunction = nameof(PolicyProbe.RewardGivenCallBack);
        m_Bridge.m_AdvertHasAudioFunction = nameof(PolicyProbe.AdvertHasAudioCallBack);
        m_Bridge.m_BannerAdShowingFunction = nameof(PolicyProbe.BannerAdvertOpenedCallback);
        owner.SetActive(true);
    }

    /// <summary>
    /// xUnit calls this after each test case, also when an assertion has failed, so the world does
    /// not outlive its test.
    /// </summary>
    public void Dispose() => m_World.Dispose();

    /// <summary>Asks what the touch router and the interstitial gate ask every frame.</summary>
    public sealed class Poller : Behaviour
    {
        /// <summary>
        /// Counts the frames on which an advert was active or a block was running; the allocation
        /// test uses it to prove that polling really took place.
        /// </summary>
        public int Active;

        protected override void Update()
        {
            var bridge = Main.AdFrameworkInterface!;
            // The block time is asked for only when no advert is active, because the || stops at
            // the first true.
            if (bridge.IsActive() || bridge.GetInterstitialBlockTime() > 0) Active++;
        }
    }

    /// <summary>Initialises the library (consent not required) and lets the first drain run.</summary>
    private void Start()
    {
        m_Bridge.OnConsentBypassed();
        m_World.Step();
    }

    /// <summary>
    /// Configures a rewarded video whose reward of 25 and error code of 3 are the numbers to look
    /// for in the expected messages. The location is returned so that a test can change it further.
    /// </summary>
    private AdLocation Video(string name = "StoreFreeGems")
    {
        var location = m_Library.Location(name, AdKind.RewardedVideo);
        location.RewardValue = 25;
        location.ErrorCode = 3;
        return location;
    }

    /// <summary>
    /// Columns: the ending, the location's own currency, the exact message expected, and whether
    /// the reward is also announced as queued. Only a completed video pays its 25 and is queued.
    /// Closing early gives 0 with error 0, a failure gives 0 with the location's code 3, a bare
    /// error has no currency key, and the malformed text must reach the policy as it is, cut short.
    /// </summary>
    public static TheoryData<VideoOutcome, string?, string, bool> VideoEndings() => new()
    {
        { VideoOutcome.Completed, null, "{\"StoreFreeGems\":25,\"error\":0}", true },
        { VideoOutcome.Completed, "Gems", "{\"Gems\":25,\"error\":0}", true },
        { VideoOutcome.ClosedEarly, null, "{\"StoreFreeGems\":0,\"error\":0}", false },
        { VideoOutcome.Failed, null, "{\"StoreFreeGems\":0,\"error\":3}", false },
        { VideoOutcome.BareError, null, "{\"error\":3}", false },
        { VideoOutcome.Malformed, null, "{\"reward\": ", false },
    };

    [Theory]
    [MemberData(nameof(VideoEndings))]
    public void A_video_reports_its_ending_to_the_policy_two_frames_after_it_ends(VideoOutcome outcome, string? paidCurrency, string message, bool queued)
    {
        var location = Video();
        location.Outcome = outcome;
        location.PaidCurrency = paidCurrency;
        Start();

        Assert.True(m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems"));
        Assert.True(m_Bridge.IsActive());
        Assert.False(m_Bridge.CanShowRewardedVideo("StoreFreeGems"));
        // Taken before the advert ends, as the message is due exactly two frames later: if it ends
        // in frame 10, the handler must run in frame 12.
        int ended = Time.frameCount;
        m_Library.EndAdvert();
        // Two frames more than the message needs, so a second, duplicate message would arrive in
        // time to make Assert.Single fail.
        m_World.Step(4);

        var given = Assert.Single(m_Policy.Received, r => r.handler == "RewardGivenCallBack");
        Assert.Equal((message, ended + 2), (given.text, given.frame));
        // The queued announcement carries the same text as the reward itself; for an unpaid ending
        // there must be none at all.
        Assert.Equal(queued ? [message] : [], m_Policy.Texts("RewardQueuedCallBack"));
        Assert.False(m_Bridge.IsActive());
        Assert.True(m_Bridge.CanShowRewardedVideo("StoreFreeGems"));
    }

    /// <summary>The reward's key: the currency as the game passed it, or its name alone for a library that keeps only names; a location's own currency first.</summary>
    [Theory]
    [InlineData(false, null, "StoreFreeGems#4")]
    [InlineData(true, null, "StoreFreeGems")]
    [InlineData(true, "Gems", "Gems")]
    public void A_video_reports_under_the_currency_as_given_or_by_its_name_alone(bool namesOnly, string? paidCurrency, string key)
    {
        Video().PaidCurrency = paidCurrency;
        m_Library.KeysRewardsByCurrencyName = namesOnly;
        Start();

        // The second argument is the currency as the game passes it; its suffix after the name
        // survives only when the library does not key rewards by name.
        Assert.True(m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems#4"));
        m_Library.EndAdvert();
        m_World.Step(4);

        Assert.Equal("{\"" + key + "\":25,\"error\":0}", Assert.Single(m_Policy.Texts("RewardGivenCallBack")));
    }

    /// <summary>
    /// The order is checked from both sides: the active state sampled inside the reward callback,
    /// and a frame by frame look for a moment when the advert was gone but the reward had not yet
    /// come.
    /// </summary>
    [Theory]
    [InlineData(AdRewardOrder.RewardBeforeInactive, true)]
    [InlineData(AdRewardOrder.InactiveBeforeReward, false)]
    public void The_reward_arrives_before_or_after_the_advert_stops_being_active_as_ordered(AdRewardOrder order, bool activeAtReward)
    {
        Video();
        m_Library.RewardOrder = order;
        Start();
        m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems");
        m_Library.EndAdvert();

        bool sawInactiveWithoutReward = false;
        for (int frame = 0; frame < 5; frame++)
        {
            // Looks before each step, so the first look falls in the very frame in which the
            // advert ended. In the reward-first order this must stay false throughout, as the
            // bridge remains active until the reward is delivered.
            sawInactiveWithoutReward |= !m_Bridge.IsActive() && m_Policy.Texts("RewardGivenCallBack").Length == 0;
            m_World.Step();
        }

        Assert.Equal(activeAtReward, Assert.Single(m_Policy.Received, r => r.handler == "RewardGivenCallBack").active);
        Assert.Equal(!activeAtReward, sawInactiveWithoutReward);
        Assert.False(m_Bridge.IsActive());
    }

    [Theory]
    [InlineData(AdRewardOrder.RewardBeforeInactive, true)]
    [InlineData(AdRewardOrder.InactiveBeforeReward, false)]
    public void A_held_back_outcome_comes_only_when_released_and_keeps_the_video_on_screen_only_in_the_reward_first_order(AdRewardOrder order, bool activeWhileHeld)
    {
        Video();
        m_Library.RewardOrder = order;
        m_Library.HoldVideoOutcomes = true;
        Start();
        m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems");
        m_Library.EndAdvert();
        // Far more than the two frames an outcome normally takes, so the empty list below is due
        // to the hold and not to a message still on its way.
        m_World.Step(10);

        Assert.Empty(m_Policy.Received);
        // Reward-first means the video cannot leave the screen before its outcome, so a held
        // outcome keeps the bridge active. In the other order the screen is already free while one
        // outcome waits.
        Assert.Equal((activeWhileHeld, 1), (m_Bridge.IsActive(), m_Library.HeldVideoOutcomes));
        m_Library.ReleaseVideoOutcomes();
        m_World.Step(5);

        Assert.Equal(["{\"StoreFreeGems\":25,\"error\":0}"], m_Policy.Texts("RewardGivenCallBack"));
        Assert.Equal(activeWhileHeld, m_Policy.Received.Single(r => r.handler == "RewardGivenCallBack").active);
        Assert.False(m_Bridge.IsActive());
        Assert.Equal(0, m_Library.HeldVideoOutcomes);
    }

    /// <summary>
    /// A video whose outcome the library never sends: whatever the order and whether outcomes are held back, it leaves
    /// the screen as the player is done with it, no reward message ever comes (a release of held outcomes included),
    /// and the next video can play.
    /// </summary>
    [Theory]
    [InlineData(AdRewardOrder.RewardBeforeInactive, false)]
    [InlineData(AdRewardOrder.InactiveBeforeReward, false)]
    [InlineData(AdRewardOrder.RewardBeforeInactive, true)]
    [InlineData(AdRewardOrder.InactiveBeforeReward, true)]
    public void A_video_that_never_reports_leaves_the_screen_and_sends_no_outcome_ever(AdRewardOrder order, bool hold)
    {
        var location = Video();
        location.Outcome = VideoOutcome.NeverReported;
        // The audio callbacks prove that the video opened and closed, although no outcome is ever
        // sent.
        location.HasAudio = true;
        m_Library.RewardOrder = order;
        m_Library.HoldVideoOutcomes = hold;
        Start();
        Assert.True(m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems#4"));
        m_World.Step(5);

        m_Library.EndAdvert();
        // Checked without a step in between: with no outcome to wait for, the video is gone at
        // once, even in the reward-first order.
        Assert.False(m_Bridge.IsActive());
        m_World.Step(5);
        // Releasing must find nothing to send, since an outcome that is never reported is not
        // counted as held.
        m_Library.ReleaseVideoOutcomes();
        m_World.Step(5);

        Assert.DoesNotContain(m_Policy.Received, r => r.handler is "RewardGivenCallBack" or "RewardQueuedCallBack");
        Assert.Equal(["1", "0"], m_Policy.Texts("AdvertHasAudioCallBack"));
        Assert.Equal(0, m_Library.HeldVideoOutcomes);
        Assert.True(m_Bridge.CanShowRewardedVideo("StoreFreeGems"));
    }

    /// <summary>
    /// Columns: the location asked for, a change made to the library or to the StoreFreeGems
    /// location before Start, and the reason expected. A limit of 0 is reached from the outset; it
    /// does not mean unlimited.
    /// </summary>
    public static TheoryData<string, Action<SimulatedAdLibrary, AdLocation>, string> VideoRefusals() => new()
    {
        { "InvalidLoc", (_, _) => { }, "unknown location" },
        { "StoreFreeGems", (_, l) => l.Fill = false, "no fill" },
        { "StoreFreeGems", (_, l) => l.Limit = 0, "limit reached" },
        { "StoreFreeGems", (lib, _) => lib.VideosFill = false, "nothing cached" },
    };

    [Theory]
    [MemberData(nameof(VideoRefusals))]
    public void A_refused_video_shows_nothing_and_the_fallback_offer_stays_readable(string requested, Action<SimulatedAdLibrary, AdLocation> script, string reason)
    {
        var location = Video();
        location.Fallback = "{\"time\":20,\"cost\":5,\"currency\":\"gems\"}";
        script(m_Library, location);
        Start();

        Assert.False(m_Bridge.ShowRewardedVideo(requested, "StoreFreeGems"));
        Assert.Equal(reason, m_Bridge.TestCanShowRewardedVideo(requested));
        Assert.False(m_Bridge.IsActive());
        // The fallback offer belongs to the location, not to the attempt, so it can be read after
        // a refusal; an unknown location has none to give.
        Assert.Equal(requested == "InvalidLoc" ? "" : location.Fallback, m_Bridge.GetRewardFallbackForLocation(requested));
        m_World.Step(3);
        // A refusal is told by the return value alone, and no callback follows it.
        Assert.Empty(m_Policy.Received);
    }

    /// <summary>
    /// Columns: a label, the arrangement made after Start, and the reason expected. Location called
    /// again with a known name reaches the location the test already holds, so Fill or
    /// IntervalSeconds can be changed there. In the last row the 20 second gap after a rewarded
    /// video appears as an ordinary interstitial block.
    /// </summary>
    public static TheoryData<string, Action<AdFrameworkInterface, SimulatedAdLibrary>, string> InterstitialRefusals() => new()
    {
        { "fills", (_, _) => { }, "OK" },
        { "no fill", (_, lib) => lib.Location("Results_Int", AdKind.Interstitial).Fill = false, "no fill" },
        { "no-ads owned", (bridge, _) => bridge.SetPaymentMade(true), "payment block" },
        { "blocked for a while", (bridge, _) => bridge.SetInterstitialBlockTime(60), "blocked for now" },
        { "a video on screen", (bridge, lib) => { lib.Location("Continue", AdKind.RewardedVideo); bridge.ShowRewardedVideo("Continue", "Continue"); }, "advert on screen" },
        { "shown moments ago", (bridge, lib) => { lib.Location("Results_Int", AdKind.Interstitial).IntervalSeconds = 30; bridge.ShowInterstitial("Results_Int"); lib.EndAdvert(); }, "too soon at this location" },
        { "right after a video", (bridge, lib) => { lib.SetInterstitialGap(AdKind.RewardedVideo, 20); lib.Location("Continue", AdKind.RewardedVideo); bridge.ShowRewardedVideo("Continue", "Continue"); lib.EndAdvert(); }, "blocked for now" },
    };

    [Theory]
    [MemberData(nameof(InterstitialRefusals))]
    public void An_interstitial_shows_only_when_nothing_holds_it_back(string situation, Action<AdFrameworkInterface, SimulatedAdLibrary> arrange, string reason)
    {
        var location = m_Library.Location("Results_Int", AdKind.Interstitial);
        Start();
        // Runs after Start because some arrangements show an advert, which an uninitialised
        // library would refuse.
        arrange(m_Bridge, m_Library);
        m_World.Step(3);
        // The baseline is read after the arrangement, so only the attempt below is measured.
        int skipped = location.Skipped;

        Assert.Equal(reason, m_Bridge.TestCanShowInterstitial("Results_Int"));
        Assert.Equal(reason == "OK", m_Bridge.ShowInterstitial("Results_Int"));
        // A refused ShowInterstitial adds one skip, while a shown interstitial and the mere
        // question put by TestCanShowInterstitial add none.
        Assert.Equal(skipped + (reason == "OK" ? 0 : 1), m_Bridge.GetInterstitialSkipCount("Results_Int"));
        // After a refusal the bridge is active only where the earlier video is still playing.
        Assert.Equal(reason == "OK" || situation == "a video on screen", m_Bridge.IsActive());
    }

    [Fact]
    public void Block_times_run_on_the_engine_clock()
    {
        m_Library.Location("Results_Int", AdKind.Interstitial);
        m_Library.Location("Menus", AdKind.Banner);
        Start();
        m_Bridge.SetInterstitialBlockTime(60);
        m_Bridge.SetBannerBlockTime(30);
        m_World.Clock.Advance(TimeSpan.FromSeconds(40)); // the device's wall clock does not move the library's
        Time.timeScale = 0f; // nor does the game's time scale stop it

        Assert.Equal((60, 30), (m_Bridge.GetInterstitialBlockTime(), m_Bridge.GetBannerBlockTime()));
        // Both blocks lose 45 seconds: 60 leaves 15, while 30 is used up and reads 0 rather than
        // -15.
        m_World.StepSeconds(45);
        Assert.Equal((15, 0), (m_Bridge.GetInterstitialBlockTime(), m_Bridge.GetBannerBlockTime()));
        // The location has no wait of its own here, so its available time equals the rest of the
        // general block.
        Assert.Equal(15, m_Bridge.GetInterstitialAvailableTime("Results_Int"));
        Assert.False(m_Bridge.ShowInterstitial("Results_Int"));
        // Banner and interstitial blocks are separate: the banner may show while the interstitial
        // still has 15 seconds to wait.
        Assert.True(m_Bridge.ShowBanner("Menus"));

        m_World.StepSeconds(15);
        Assert.Equal(0, m_Bridge.GetInterstitialBlockTime());
        Assert.True(m_Bridge.ShowInterstitial("Results_Int"));
        m_World.StepSeconds(7);
        m_Library.EndAdvert();
        m_World.StepSeconds(5);
        // Counted from the end of the advert: the 7 seconds on screen are left out, so the answer
        // is 5 and not 12.
        Assert.Equal(5, m_Bridge.GetTimeSinceInterstitial());
    }

    /// <summary>
    /// With nothing earned no message is sent at all, rather than one that reports 0.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { "{\"offerwall_gems\":10}" })]
    [InlineData(0, new string[0])]
    public void The_offer_wall_reports_earned_gems_under_the_offer_wall_currency(int gems, string[] messages)
    {
        m_Library.Location("ingame", AdKind.OfferWall).OfferWallGems = gems;
        Start();

        Assert.True(m_Bridge.ShowOfferWall("ingame"));
        Assert.True(m_Bridge.IsActive());
        m_Library.EndAdvert();
        m_World.Step(4);

        Assert.Equal(messages, m_Policy.Texts("RewardGivenCallBack"));
        Assert.False(m_Bridge.IsActive());
    }

    [Fact]
    public void An_advert_with_audio_reports_it_when_it_opens_and_when_it_closes()
    {
        // Set on the location before the show, since the first audio message comes as the advert
        // opens.
        Video().HasAudio = true;
        Start();
        m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems");
        m_World.Step(2);
        Assert.Equal(["1"], m_Policy.Texts("AdvertHasAudioCallBack"));

        m_Library.EndAdvert();
        m_World.Step(5);
        Assert.Equal(["1", "0"], m_Policy.Texts("AdvertHasAudioCallBack"));
        // The closing audio message comes last, after the reward has been queued and given, so a
        // policy that restores sound on it already knows the outcome.
        Assert.Equal(["AdvertHasAudioCallBack", "RewardQueuedCallBack", "RewardGivenCallBack", "AdvertHasAudioCallBack"], m_Policy.Received.Select(r => r.handler));
    }

    /// <summary>
    /// A show uses up the cached banner, so InGame is refused until CacheBanner is called again.
    /// Each change of state sends one message and the refused show sends none, which leaves five
    /// for the calls below.
    /// </summary>
    [Fact]
    public void Banners_report_their_state_and_need_a_fresh_cache_for_each_show()
    {
        var menus = m_Library.Location("Menus", AdKind.Banner);
        menus.Top = true;
        menus.Height = 120;
        m_Library.Location("InGame", AdKind.Banner);
        Start();

        Assert.True(m_Bridge.ShowBanner("Menus"));
        Assert.False(m_Bridge.ShowBanner("InGame"));
        Assert.Equal("nothing cached", m_Bridge.TestCanShowBanner("InGame"));
        m_Bridge.CacheBanner();
        Assert.True(m_Bridge.ShowBanner("InGame"));
        m_Bridge.HideBanner();
        m_Bridge.CacheBanner();
        m_Bridge.ShowBanner("Menus");
        // Paying while Menus is showing takes the banner down, which gives the fifth message, and
        // blocks later shows.
        m_Bridge.SetPaymentMade(true);
        m_World.Step(2);

        // InGame sets neither Top nor Height and reports 0 and 150. A hide message keeps the top
        // flag of the banner that was showing but sets the height to 0: top is 0 after InGame and
        // 1 after Menus.
        Assert.Equal(
        [
            "{\"banners\":{\"showing\":1,\"top\":1,\"height\":120}}",
            "{\"banners\":{\"showing\":1,\"top\":0,\"height\":150}}",
            "{\"banners\":{\"showing\":0,\"top\":0,\"height\":0}}",
            "{\"banners\":{\"showing\":1,\"top\":1,\"height\":120}}",
            "{\"banners\":{\"showing\":0,\"top\":1,\"height\":0}}",
        ], m_Policy.Texts("BannerAdvertOpenedCallback"));
        Assert.True(m_Bridge.GetBannerPaymentBlock());
        Assert.Equal("payment block", m_Bridge.TestCanShowBanner("Menus"));
        Assert.False(m_Bridge.IsActive());
    }

    [Fact]
    public void The_cross_promotion_loads_on_the_engine_clock_and_shows_once()
    {
        Start();
        Assert.True(m_Bridge.IsCrossPromoLoading());
        Assert.False(m_Bridge.CanShowCrossPromo());
        // One second more than the load takes, but on the wall clock only, so the load must not
        // have moved.
        m_World.Clock.Advance(TimeSpan.FromSeconds(m_Library.CrossPromoLoadSeconds + 1));
        Assert.True(m_Bridge.IsCrossPromoLoading());

        m_World.StepSeconds(m_Library.CrossPromoLoadSeconds);
        Assert.False(m_Bridge.IsCrossPromoLoading());
        Assert.True(m_Bridge.CanShowCrossPromo());
        Assert.True(m_Bridge.ShowCrossPromo());
        Assert.True(m_Bridge.IsActive());
        m_Library.EndAdvert();

        Assert.False(m_Bridge.IsActive());
        // Showing uses up the promotion and ending it starts no new load, so it is neither
        // showable nor loading from here on.
        Assert.False(m_Bridge.CanShowCrossPromo());
        Assert.False(m_Bridge.IsCrossPromoLoading());
    }

    [Fact]
    public void The_studios_message_uses_its_cache_and_only_a_forced_one_ignores_the_block()
    {
        Start();
        m_Bridge.SetInterstitialBlockTime(30);
        Assert.True(m_Bridge.HasZVMessageCache());
        Assert.False(m_Bridge.CanShowZVMessage(false));
        Assert.True(m_Bridge.ShowZVMessage(true));
        // The cached message is spent as soon as it is shown; the end of the advert fills the
        // cache again.
        Assert.False(m_Bridge.HasZVMessageCache());
        Assert.True(m_Bridge.IsActive());

        m_Library.EndAdvert();
        Assert.True(m_Bridge.HasZVMessageCache());
        // Set after the message has ended, yet counted from that end: 40 less the 35 seconds
        // stepped leaves 5. The 30 second block from the start has run out by then, so the last
        // refusal comes from this gap alone.
        m_Library.SetInterstitialGap(AdKind.ZVMessage, 40);
        m_World.StepSeconds(35);
        Assert.Equal(5, m_Bridge.GetInterstitialBlockedByZVMessageTime());
        Assert.Equal((false, true), (m_Bridge.CanShowZVMessage(false), m_Bridge.CanShowZVMessage(true)));
    }

    [Fact]
    public void Queries_answer_from_the_configured_locations_and_counters()
    {
        var video = Video();
        video.RewardCurrency = "gems";
        video.Limit = 3;
        m_Library.Location("Continue", AdKind.RewardedVideo);
        var interstitial = m_Library.Location("TestAd", AdKind.Interstitial);
        interstitial.RemoteShownOffset = 1;
        interstitial.Limit = 4;
        m_Library.NonPremiumRewards["coins"] = 40;
        Start();
        m_Bridge.SetTimerEvent("boot");
        m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems");
        m_Library.EndAdvert();
        m_World.Step(3);
        m_Bridge.ShowInterstitial("TestAd");
        m_Library.EndAdvert();
        m_World.StepSeconds(12);

        // One of the three videos allowed has been shown, so 2 remain.
        Assert.Equal(("gems", 25, 2), (m_Bridge.GetRewardCurrencyForLocation("StoreFreeGems"), m_Bridge.GetRewardValueForLocation("StoreFreeGems"), m_Bridge.GetRewardedVideosRemaining("StoreFreeGems")));
        Assert.Equal((40, 0), (m_Bridge.GetRewardForNonPremiumCurrency("coins"), m_Bridge.GetRewardForNonPremiumCurrency("gold")));
        // The timers answer in whole seconds: the three frames stepped before the interstitial do
        // not add up to another second on top of the 12.
        Assert.Equal((12, 12, 12), (m_Bridge.GetTimerEvent("boot"), m_Bridge.GetTimeSinceRewardedVideo(), m_Bridge.GetTimeSinceInterstitial()));
        // A timer that was never set answers -1, which keeps it apart from one set just now.
        Assert.Equal(-1, m_Bridge.GetTimerEvent("never"));
        // Names are joined by commas in the order in which the locations were configured.
        Assert.Equal(("StoreFreeGems,Continue", "TestAd", ""), (m_Bridge.GetRewardedVideoLocations(), m_Bridge.GetInterstitialLocations(), m_Bridge.GetBannerLocations()));

        // The limit of 4 less the one shown leaves 3; the remote offset is not taken off as well.
        // A reset with true still leaves 3, which matches a count restarted at the offset of 1,
        // and a reset with false gives back all 4.
        Assert.Equal(3, m_Bridge.GetInterstitialsRemaining("TestAd"));
        m_Bridge.ResetInterstitialShownCounter("TestAd", true);
        Assert.Equal(3, m_Bridge.GetInterstitialsRemaining("TestAd"));
        m_Bridge.ResetInterstitialShownCounter("TestAd", false);
        Assert.Equal(4, m_Bridge.GetInterstitialsRemaining("TestAd"));
    }

    [Fact]
    public void Polling_the_library_every_frame_allocates_nothing()
    {
        Video();
        Start();
        var poller = new SceneObject("Poller").AddComponent<Poller>();
        m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems");
        // Warm-up, so that allocations made only once, on first use, happen before the
        // measurement.
        m_World.Step(120);

        long allocated = Engine.Testing.Allocations.Least(() => m_World.Step(1000));

        Assert.Equal(0, allocated);
        // The 120 warm-up frames plus the 1000 measured ones: every frame was polled with the
        // video on screen, so the zero above is not the result of an idle poller.
        Assert.Equal(1120, poller.Active);
    }

    [Fact]
    public void The_configuration_is_kept_only_when_it_is_json()
    {
        Start();
        m_Bridge.SetNewData("{\"ads\":{\"interstitials\":{\"adstimer\":1}}}");
        // Text that does not parse is dropped with a warning, and the configuration accepted
        // before it stays in place, character for character.
        m_Bridge.SetNewData("{broken");

        Assert.Equal("{\"ads\":{\"interstitials\":{\"adstimer\":1}}}", m_Library.Configuration);
        Assert.True(m_World.Log.Contains(LogType.Warning, "configuration ignored"));
    }

    [Fact]
    public void Nothing_shows_before_initialisation_or_after_the_library_is_stopped()
    {
        Video();
        Assert.False(m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems"));
        Assert.Equal("not initialised", m_Bridge.TestCanShowRewardedVideo("StoreFreeGems"));

        Start();
        m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems");
        // Quitting takes the video off the screen without EndAdvert, and its outcome is dropped:
        // the probe must stay empty.
        m_World.World.Quit();
        m_World.Step(3);

        Assert.False(m_Bridge.IsActive());
        Assert.Equal("library stopped", m_Bridge.TestCanShowRewardedVideo("StoreFreeGems"));
        Assert.Empty(m_Policy.Received);
    }

    [Theory]
    // what is on screen when the phone's back key goes down → what shows after it (the key never reaches the game
    // while an advert shows)
    [InlineData(null, null)]
    [InlineData(AdKind.Interstitial, null)]
    [InlineData(AdKind.CrossPromo, null)]
    [InlineData(AdKind.ZVMessage, null)]
    [InlineData(AdKind.OfferWall, null)]
    [InlineData(AdKind.RewardedVideo, AdKind.RewardedVideo)]
    public void The_back_key_closes_an_advert_that_has_a_close_leaves_a_rewarded_video_playing_and_reaches_the_game_only_with_none(
        AdKind? showing, AdKind? after)
    {
        using var device = new Device.Java.AndroidDevice(m_World.World);
        // Puts the library in front of the activity, which gives it the back key before the game
        // can see it.
        device.Activity.Overlay = m_Library;
        m_Library.Location("TestAd", AdKind.Interstitial);
        m_Library.Location("ingame", AdKind.OfferWall);
        Video();
        Start();
        // Only the cross promotion needs this wait, since it cannot be shown until it has loaded.
        m_World.StepSeconds(m_Library.CrossPromoLoadSeconds);
        bool shown = showing switch
        {
            AdKind.Interstitial => m_Bridge.ShowInterstitial("TestAd"),
            AdKind.CrossPromo => m_Bridge.ShowCrossPromo(),
            AdKind.ZVMessage => m_Bridge.ShowZVMessage(true),
            AdKind.OfferWall => m_Bridge.ShowOfferWall("ingame"),
            AdKind.RewardedVideo => m_Bridge.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems"),
            _ => true,
        };
        Assert.True(shown);

        device.Activity.BackKey(true);
        m_World.Step();
        // Read in the frame right after the press, because GetKeyDown holds only for the frame in
        // which the key went down.
        bool gameSawTheKey = Input.GetKeyDown(KeyCode.Escape);
        device.Activity.BackKey(false);
        m_World.Step();

        Assert.Equal(after, m_Library.Showing);
        Assert.Equal(showing is null, gameSawTheKey);
        // After the release the key must not look held, whether or not the game saw it go down.
        Assert.False(Input.GetKey(KeyCode.Escape));
    }
}
