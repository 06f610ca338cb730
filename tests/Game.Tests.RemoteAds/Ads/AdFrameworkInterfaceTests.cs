/*
 * Checks how AdFrameworkInterface turns its operations into calls on the native ad library, using
 * a simulated library that records each call as text. A test builds a bridge with CreateBridge,
 * drives it by direct calls, reflection, native messages or stepped frames, and then compares the
 * recorded calls, drain counts or lookup counts with the expected ones. The table from Forwards
 * feeds three of the tests. Order matters: stored consent must be in place before the bridge
 * exists, and calls made during creation are cleared where a test wants only its own.
 */
using System.Reflection;
using Device.Ads;
using Zorvane;
using Zorvane.Platform;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which these need because Prefs and
/// Platform.NativeLibraries are static state shared by the whole process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AdFrameworkInterfaceTests : IDisposable
{
    /// <summary>
    /// Taken from the bridge itself, so the lookups counted in m_Library.Table are keyed by the
    /// same library name the bridge asks for.
    /// </summary>
    private const string Dll = AdFrameworkInterface.FRAMEWORK_DLL;
    /// <summary>
    /// Holds an earlier answer as 1 for consent or 0 for refusal; a missing key means that the
    /// player has not been asked.
    /// </summary>
    private const string ConsentKey = "PREFS_PRIVACY_CONSENT_GIVEN";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so world and library start
    /// fresh. Initialisers run in textual order, which puts the world in place before the library
    /// is installed.
    /// </summary>
    private readonly TestWorld m_World = new();
    private readonly SimulatedAdLibrary m_Library = SimulatedAdLibrary.Install();

    /// <summary>
    /// Recording starts before any test can create a bridge, so the preInit call made during
    /// creation is captured as well.
    /// </summary>
    public AdFrameworkInterfaceTests() => m_Library.RecordCalls = true;

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Builds a bridge with recognisable field values that reappear as arguments in
    /// InitialisationCalls. The owner is inactive while the component is added and filled, and is
    /// activated last, so start-up code that runs on activation finds the fields set.
    /// </summary>
    private static AdFrameworkInterface CreateBridge()
    {
        var owner = new SceneObject("AdFramework");
        owner.SetActive(false);
        var bridge = owner.AddComponent<AdFrameworkInterface>();
        bridge.m_Google_InitialiserJSON = "{\"store\":\"google\"}";
        bridge.m_RewardCallbackObject = "AdvertPolicy";
        bridge.m_RewardQueuedFunction = "RewardQueuedCallBack";
        bridge.m_RewardGivenFunction = "RewardGivenCallBack";
        bridge.m_RewardOfferWallGivenFunction = "RewardGivenCallBack";
        bridge.m_AdvertHasAudioFunction = "AdvertHasAudioCallBack";
        bridge.m_BannerAdShowingFunction = "BannerAdvertOpenedCallback";
        owner.SetActive(true);
        return bridge;
    }

    /// <summary>
    /// The three calls that make up one initialisation, in their required order. The second id
    /// argument is read from zouid.txt at the moment of the call, so this may be used only after an
    /// initialisation has taken place in the world's data folder.
    /// </summary>
    private string[] InitialisationCalls() =>
    [
        $"_AdFramework_init(\"AdFramework\", \"{{\"store\":\"google\"}}\", \"{File.ReadAllText(Path.Combine(m_World.DataFolder, "zouid.txt")).Trim()}\")",
        "_AdFramework_setRewardCallbacks(\"AdvertPolicy\", \"RewardQueuedCallBack\", \"RewardGivenCallBack\", \"RewardGivenCallBack\", \"\", \"AdvertHasAudioCallBack\", \"BannerAdvertOpenedCallback\")",
        "_AdFramework_setListenToReachability(1)",
    ];

    /// <summary>Every operation of the bridge that reaches the library, with arguments, and the call the library sees.</summary>
    public static TheoryData<string, object[], string> Forwards() => new()
    {
        { "InitCrossPromoOnly", ["{}", true], "_AdFramework_initCrossPromoOnly(\"{}\", 1)" },
        { "SetListenToReachability", [false], "_AdFramework_setListenToReachability(0)" },
        { "SetNewData", ["{\"ads\":{}}"], "_AdFramework_setNewData(\"{\"ads\":{}}\")" },
        { "IsActive", [], "_AdFramework_isActive()" },
        { "ShowNetworkStatus", [], "_AdFramework_showNetworkStatus()" },
        { "SetDeviceOrientation", [true], "_AdFramework_setDeviceOrientation(1)" },
        { "EnableVideoLogMessages", [false], "_AdFramework_enableVideoLogMessages(0)" },
        { "GetTimerEvent", ["boot"], "_AdFramework_getTimerEvent(\"boot\")" },
        { "SetTimerEvent", ["boot"], "_AdFramework_setTimerEvent(\"boot\")" },
        { "SetPaymentMade", [true], "_AdFramework_paymentMade(1)" },
        { "ShowInterstitial", ["TestAd"], "_AdFramework_showInterstitial(\"TestAd\")" },
        { "CanShowInterstitial", ["Results_Int"], "_AdFramework_canShowInterstitial(\"Results_Int\")" },
        { "HasInterstitialCache", [], "_AdFramework_hasInterstitialCache()" },
        { "GetInterstitialAvailableTime", ["TestAd"], "_AdFramework_getInterstitialAvailableTime(\"TestAd\")" },
        { "GetTimeSinceInterstitial", [], "_AdFramework_getTimeSinceInterstitial()" },
        { "GetInterstitialsRemaining", ["TestAd"], "_AdFramework_getInterstitialsRemaining(\"TestAd\")" },
        { "SetInterstitialBlockTime", [10], "_AdFramework_setInterstitialBlockTime(10)" },
        { "GetInterstitialBlockTime", [], "_AdFramework_getInterstitialBlockTime()" },
        { "GetInterstitialPaymentBlock", [], "_AdFramework_getInterstitialPaymentBlock()" },
        { "GetInterstitialSkipCount", ["Results_Int"], "_AdFramework_getInterstitialSkipCount(\"Results_Int\")" },
        { "ResetInterstitialShownCounter", ["TestAd", true], "_AdFramework_resetInterstitialShownCounter(\"TestAd\", 1)" },
        { "TestCanShowInterstitial", ["TestAd"], "_AdFramework_testCanShowInterstitial(\"TestAd\")" },
        { "GetInterstitialBlockedByInterstitialTime", [], "_AdFramework_getInterstitialBlockInterstitialsTime()" },
        { "GetInterstitialBlockedByRewardedVideoTime", [], "_AdFramework_getVideosBlockInterstitialsTime()" },
        { "GetInterstitialLocations", [], "_AdFramework_getInterstitialLocations()" },
        { "ShowRewardedVideo", ["ResultsDoubleReward", "FreeGift"], "_AdFramework_showRewardedVideo(\"ResultsDoubleReward\", \"FreeGift\")" },
        { "CanShowRewardedVideo", ["StoreFreeGems"], "_AdFramework_canShowRewardedVideo(\"StoreFreeGems\")" },
        { "HasRewardedVideoCache", [], "_AdFramework_hasRewardedVideoCache()" },
        { "GetRewardedVideoAvailableTime", ["Continue"], "_AdFramework_getRewardedVideoAvailableTime(\"Continue\")" },
        { "GetTimeSinceRewardedVideo", [], "_AdFramework_getTimeSinceRewardedVideo()" },
        { "GetRewardedVideosRemaining", ["Continue"], "_AdFramework_getRewardedVideosRemaining(\"Continue\")" },
        { "GetRewardForNonPremiumCurrency", ["coins"], "_AdFramework_getRewardForNonPremiumCurrency(\"coins\")" },
        { "GetRewardCurrencyForLocation", ["StoreFreeGems"], "_AdFramework_getRewardCurrencyForLocation(\"StoreFreeGems\")" },
        { "GetRewardValueForLocation", ["StoreFreeGems"], "_AdFramework_getRewardValueForLocation(\"StoreFreeGems\")" },
        { "GetRewardFallbackForLocation", ["FallbackTest"], "_AdFramework_getRewardFallbackForLocation(\"FallbackTest\")" },
        { "TestCanShowRewardedVideo", ["InvalidLoc"], "_AdFramework_testCanShowRewardedVideo(\"InvalidLoc\")" },
        { "GetRewardedVideoLocations", [], "_AdFramework_getRewardedVideoLocations()" },
        { "ShowBanner", ["Menus"], "_AdFramework_showAdBanner(\"Menus\")" },
        { "CacheBanner", [], "_AdFramework_cacheAdBanner()" },
        { "HideBanner", [], "_AdFramework_hideAdBanner()" },
        { "SetBannerBlockTime", [180], "_AdFramework_setBannerBlockTime(180)" },
        { "GetBannerBlockTime", [], "_AdFramework_getBannerBlockTime()" },
        { "GetBannerPaymentBlock", [], "_AdFramework_getBannerPaymentBlock()" },
        { "TestCanShowBanner", ["InGame"], "_AdFramework_testCanShowBanner(\"InGame\")" },
        { "GetBannerLocations", [], "_AdFramework_getBannerLocations()" },
        { "ShowOfferWall", ["ingame"], "_AdFramework_showOfferWall(\"ingame\")" },
        { "CanShowOfferWall", ["ingame"], "_AdFramework_canShowOfferWall(\"ingame\")" },
        { "EnableOfferWallVCSCheck", [true, 2.5f], "_AdFramework_enableOfferWallVCSCheck(1, 2.5)" },
        { "TestCanShowOfferWall", ["ingame"], "_AdFramework_testCanShowOfferWall(\"ingame\")" },
        { "GetOfferWallLocations", [], "_AdFramework_getOfferWallLocations()" },
        { "CanShowZVMessage", [false], "_AdFramework_canShowZVMessage(0)" },
        { "ShowZVMessage", [true], "_AdFramework_showZVMessage(1)" },
        { "HasZVMessageCache", [], "_AdFramework_hasZVMessageCache()" },
        { "GetInterstitialBlockedByZVMessageTime", [], "_AdFramework_getZVMessageBlockInterstitialsTime()" },
        { "CanShowCrossPromo", [], "_AdFramework_canShowCrossPromo()" },
        { "IsCrossPromoLoading", [], "_AdFramework_isCrossPromoLoading()" },
        { "ShowCrossPromo", [], "_AdFramework_showCrossPromo()" },
        { "GetCrossPromoPaymentBlock", [], "_AdFramework_getCrossPromoPaymentBlock()" },
        { "GetInterstitialBlockedByCrossPromoTime", [], "_AdFramework_getCrossPromoBlockInterstitialsTime()" },
    };

    /// <summary>The bridge's own life cycle calls these; nothing else does.</summary>
    private static readonly string[] s_LifeCycle =
    [
        "_AdFramework_preInit", "_AdFramework_init", "_AdFramework_setRewardCallbacks", "_AdFramework_drainMessageQueue",
        "_AdFramework_kill", "_AdFramework_setGDPRConsent",
    ];

    /// <summary>
    /// NonPublic is needed for InitCrossPromoOnly, which is not among the public operations. A name
    /// in the table that matches no method makes GetMethod return null, and the test then fails
    /// with a NullReferenceException.
    /// </summary>
    private static object? Invoke(AdFrameworkInterface bridge, string operation, object[] args) =>
        typeof(AdFrameworkInterface).GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.Invoke(bridge, args);

    /// <summary>
    /// No consent is given here, so initialisation and drain calls cannot mix with the operation's
    /// own. The whole list is compared, so an extra call fails the test just as a missing or wrong
    /// one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forwards))]
    public void Each_operation_makes_exactly_its_own_entry_point_call(string operation, object[] args, string call)
    {
        var bridge = CreateBridge();
        // Drops the preInit call that creating the bridge has already recorded.
        m_Library.Calls.Clear();
        Invoke(bridge, operation, args);
        Assert.Equal([call], m_Library.Calls);
    }

    /// <summary>
    /// Guards the completeness of the table in both directions: against the bridge's public methods
    /// by reflection, and against the entry points the library exports. A new operation therefore
    /// needs a row in Forwards, or an entry in the life cycle lists, and a new total.
    /// </summary>
    [Fact]
    public void The_operations_and_the_life_cycle_name_every_exported_entry_point_once()
    {
        var table = Forwards().Select(row => ((string)row[0], (string)row[2])).ToList();
        // These are public but have no row, because the consent, message and shutdown tests cover
        // them instead.
        var lifeCycleOperations = new[] { "OnConsentGiven", "OnConsentBypassed", "DrainMessageQueue", "UnregisterPrivacyListener" };
        // DeclaredOnly leaves out methods inherited from the component base classes. Except also
        // removes duplicates, so overloads would count as one name.
        var publicOperations = typeof(AdFrameworkInterface).GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Select(m => m.Name).Except(lifeCycleOperations).Order();
        // InitCrossPromoOnly is dropped from the table side because the reflection above collects
        // only public methods.
        Assert.Equal(publicOperations, table.Select(r => r.Item1).Where(op => op != "InitCrossPromoOnly").Order());

        // Keeps the text before the first bracket, so "_AdFramework_setBannerBlockTime(180)"
        // becomes "_AdFramework_setBannerBlockTime".
        var named = table.Select(r => r.Item2[..r.Item2.IndexOf('(')]).Concat(s_LifeCycle).ToList();
        Assert.Equal(named.Count, named.Distinct().Count());
        Assert.Equal(m_Library.Table.EntryPoints(Dll).Order(), named.Order());
        // 59 rows of the table plus the 6 life cycle entry points.
        Assert.Equal(65, named.Count);
    }

    /// <summary>
    /// Runs everything that reaches the library at least once and the table twice, so an entry
    /// point resolved anew on a later call would show a count above 1, and one never used would
    /// show 0.
    /// </summary>
    [Fact]
    public void Each_entry_point_is_looked_up_once_for_the_whole_run()
    {
        var bridge = CreateBridge();
        bridge.OnConsentGiven(true);
        // The drain requested by initialisation happens on a later frame, so without stepping its
        // entry point would stay at zero lookups.
        m_World.Step(2);
        foreach (var row in Forwards().Concat(Forwards()))
        {
            Invoke(bridge, (string)row[0], (object[])row[1]);
            // The show operations can leave an advert on screen; it is ended here so that it does
            // not carry over into the following rows. The library is asked directly, which causes
            // no lookup through the bridge.
            if (m_Library.IsActive()) m_Library.EndAdvert();
        }
        bridge.OnConsentGiven(false);
        m_World.Step(2);
        // Quitting is what reaches the kill entry point.
        m_World.World.Quit();

        Assert.All(m_Library.Table.EntryPoints(Dll), name => Assert.Equal(1, m_Library.Table.LookupCount(Dll, name)));
    }

    /// <summary>
    /// Follows the lookup count through failure and recovery: a failed lookup is not remembered, so
    /// two calls give two lookups and two errors, while the third lookup succeeds and is kept, so
    /// the fourth call adds none and the count stays at 3.
    /// </summary>
    [Fact]
    public void A_missing_entry_point_is_logged_by_name_answers_neutrally_and_is_looked_up_again()
    {
        const string Entry = "_AdFramework_getRewardCurrencyForLocation";
        m_Library.Location("StoreFreeGems", AdKind.RewardedVideo).RewardCurrency = "gems";
        var bridge = CreateBridge();
        bridge.OnConsentBypassed();
        // Removed before the first use, since an address already resolved would be kept and the
        // gap never noticed. The returned address is needed to register the same function again
        // below.
        nint address = m_Library.Table.Unregister(Dll, Entry);

        Assert.Null(bridge.GetRewardCurrencyForLocation("StoreFreeGems"));
        Assert.Null(bridge.GetRewardCurrencyForLocation("StoreFreeGems"));
        Assert.Equal(2, m_World.Log.Messages(LogType.Error).Count(m => m.Contains(Entry) && m.Contains(Dll)));
        Assert.Equal(2, m_Library.Table.LookupCount(Dll, Entry));

        m_Library.Table.Register(Dll, Entry, address);
        Assert.Equal("gems", bridge.GetRewardCurrencyForLocation("StoreFreeGems"));
        Assert.Equal("gems", bridge.GetRewardCurrencyForLocation("StoreFreeGems"));
        Assert.Equal(3, m_Library.Table.LookupCount(Dll, Entry));
    }

    [Fact]
    public void Without_a_library_every_call_is_logged_and_answers_neutrally()
    {
        // Must come before CreateBridge, so that even the preInit call made during creation finds
        // no library.
        Platform.NativeLibraries = null;
        var bridge = CreateBridge();
        bridge.OnConsentGiven(true);
        m_World.Step();

        Assert.False(bridge.ShowRewardedVideo("Continue", "Continue"));
        Assert.Equal(0, bridge.GetRewardValueForLocation("Continue"));
        Assert.Null(bridge.GetRewardFallbackForLocation("Continue"));
        // The flag records that initialisation was attempted, not that the library answered.
        Assert.True(bridge.m_InitialiseCalled);
        // The space after the name keeps "_AdFramework_init" from being satisfied by a longer name
        // such as "_AdFramework_initCrossPromoOnly".
        foreach (var entry in new[] { "preInit", "setGDPRConsent", "init", "setRewardCallbacks", "setListenToReachability", "drainMessageQueue", "showRewardedVideo" })
            Assert.True(m_World.Log.Contains(LogType.Error, "_AdFramework_" + entry + " "), entry);
        Assert.Empty(m_Library.Calls);
    }

    /// <summary>
    /// Each row gives a name, the stored choice, the answers told later and the calls expected
    /// after preInit, where INIT stands for the three calls of InitialisationCalls. In "choice
    /// changed later" the stored 1 yields the consent call and INIT at once, and the refusal then
    /// adds only the consent call with 0. A known answer goes to the library before INIT.
    /// </summary>
    public static TheoryData<string, int?, string[], string[]> ConsentSequences() => new()
    {
        { "nothing known yet", null, [], [] },
        { "consent stored earlier", 1, [], ["_AdFramework_setGDPRConsent(1)", "INIT"] },
        { "refusal stored earlier", 0, [], ["_AdFramework_setGDPRConsent(0)", "INIT"] },
        { "consent not required", null, ["bypass"], ["INIT"] },
        { "player accepts", null, ["given"], ["_AdFramework_setGDPRConsent(1)", "INIT"] },
        { "consent after a bypass", null, ["bypass", "given"], ["INIT", "_AdFramework_setGDPRConsent(1)"] },
        { "choice changed later", 1, ["refused"], ["_AdFramework_setGDPRConsent(1)", "INIT", "_AdFramework_setGDPRConsent(0)"] },
        { "same answer told twice", 1, ["given"], ["_AdFramework_setGDPRConsent(1)", "INIT", "_AdFramework_setGDPRConsent(1)"] },
        { "bypass told twice", null, ["bypass", "bypass"], ["INIT"] },
    };

    [Theory]
    [MemberData(nameof(ConsentSequences))]
    public void The_library_is_initialised_once_after_the_first_consent_answer(string sequence, int? stored, string[] answers, string[] expected)
    {
        // The pattern matches any non-null value, so a stored refusal of 0 is written too, and
        // only null leaves the key absent.
        if (stored is { } choice) Prefs.SetInt(ConsentKey, choice);
        var bridge = CreateBridge();
        foreach (var answer in answers)
        {
            if (answer == "bypass") bridge.OnConsentBypassed();
            else bridge.OnConsentGiven(answer == "given");
        }
        // One frame would be enough for the single drain; the further frames would reveal a
        // repeated one.
        m_World.Step(3);

        // Drains are checked by DrainCount below, so they are taken out to leave a list that does
        // not depend on frames.
        var calls = m_Library.Calls.Where(c => !c.StartsWith("_AdFramework_drainMessageQueue", StringComparison.Ordinal)).ToList();
        Assert.Equal("_AdFramework_preInit(\"AdFramework\")", calls[0]);
        // INIT is expanded only where it occurs, so the row without initialisation never tries to
        // read zouid.txt.
        var expanded = expected.SelectMany(e => e == "INIT" ? InitialisationCalls() : [e]);
        Assert.Equal(expanded, calls.Skip(1));
        Assert.Equal(expected.Contains("INIT"), bridge.m_InitialiseCalled);
        Assert.Equal(expected.Contains("INIT") ? 1 : 0, m_Library.DrainCount);
        _ = sequence; // names the row in the test list
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    public void Drain_requests_of_one_frame_give_one_drain_on_the_next(int requests, int drains)
    {
        var bridge = CreateBridge();
        bridge.OnConsentBypassed();
        m_World.Step();
        // Initialisation itself asks for one drain, which this first frame uses up; the later
        // counts build on that 1.
        Assert.Equal(1, m_Library.DrainCount);

        for (int i = 0; i < requests; i++) NativeMessages.Send("AdFramework", "DrainMessageQueue", "ignored");
        // Still 1 after the messages: a request only marks work for the next frame and does not
        // call the library on the spot. With 3 requests the next frame raises the count to 2, not
        // 4.
        Assert.Equal(1, m_Library.DrainCount);
        m_World.Step();
        Assert.Equal(1 + drains, m_Library.DrainCount);
        m_World.Step(3);
        Assert.Equal(1 + drains, m_Library.DrainCount);
    }

    [Fact]
    public void Pausing_and_resuming_leave_the_library_alone_and_quitting_stops_it()
    {
        CreateBridge().OnConsentBypassed();
        m_World.Step();
        // Clears preInit, initialisation and the first drain, so the list can be compared with the
        // kill call alone.
        m_Library.Calls.Clear();

        m_World.World.SetApplicationPaused(true);
        m_World.World.SetApplicationPaused(false);
        Assert.Empty(m_Library.Calls);

        m_World.World.Quit();
        Assert.Equal(["_AdFramework_kill()"], m_Library.Calls);
        Assert.True(m_Library.IsKilled);
    }

    /// <summary>
    /// Covers characters outside ASCII, including one that needs a surrogate pair, and the
    /// difference between null and an empty text. The recorded call shows the way in and the answer
    /// shows the way out.
    /// </summary>
    [Theory]
    [InlineData("StoreFreeGems")]
    [InlineData("Zoë — ✨ 日本語 🚀")]
    [InlineData("")]
    [InlineData(null)]
    public void Texts_cross_the_boundary_unchanged_both_ways(string? text)
    {
        // No location can be set up for null, so that case expects a null answer.
        if (text is not null) m_Library.Location(text, AdKind.RewardedVideo).RewardCurrency = text + "·€";
        var bridge = CreateBridge();
        m_Library.Calls.Clear();

        string? answer = bridge.GetRewardCurrencyForLocation(text!);

        Assert.Equal(text is null ? null : text + "·€", answer);
        Assert.Equal([$"_AdFramework_getRewardCurrencyForLocation({(text is null ? "null" : "\"" + text + "\"")})"], m_Library.Calls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Any_non_zero_answer_is_true(int trueValue)
    {
        var bridge = CreateBridge();
        bridge.OnConsentBypassed();
        // Sets the integer the library returns for true, so a comparison with 1 in the bridge
        // would fail for 2, -1 and int.MinValue.
        m_Library.TrueValue = trueValue;
        // Shows that zero still reads as false, so the bridge cannot pass by answering true
        // throughout.
        Assert.False(bridge.IsActive());
        Assert.True(bridge.HasInterstitialCache());
        Assert.True(bridge.HasZVMessageCache());
        bridge.SetPaymentMade(true);
        Assert.True(bridge.GetInterstitialPaymentBlock());
    }
}
