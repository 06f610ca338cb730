/*
 * Checks the advert policy in AdFrameworkManager together with the bridge and a simulated ad
 * library, all wired up by AdPolicyRig. The script passed to the rig prepares locations before the
 * policy is used; a test then calls the policy or delivers a native message with Callback, and
 * reads back stored rewards, raised events, design events and the log. Messages the library sends
 * itself arrive only as frames pass, so Settle comes between ending an advert and reading its
 * result. Reading a reward with GetLastReward also removes it.
 */
using System.Text.Json.Nodes;
using Device.Ads;
using Zorvane;
using Zorvane.SaveData;
using static Zorvane.AdFrameworkManager;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>
/// Shares its collection with other engine tests so that they do not run in parallel:
/// Main.InputManager and AtomicFile.FaultInjector are static and would be disturbed by another
/// test.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AdFrameworkManagerTests
{
    private const string Interstitial = "Results_Int";

    // Configuration.

    public static TheoryData<string, string, string?> Configurations() => new()
    {
        // row, the "ads" item's text, what the library receives (null: nothing)
        { "interstitial timer replaced", """{"ads": {"interstitials": {"adstimer": 45}}}""", """{"ads":{"interstitials":{"adstimer":1}}}""" },
        { "video timer added", """{"ads": {"videos": {}}}""", """{"ads":{"videos":{"blockinterstitialtimer":1}}}""" },
        {
            "both forced, the rest kept",
            """{"v": 3, "ads": {"interstitials": {"adstimer": "45", "max": 2.50}, "videos": {"blockinterstitialtimer": 0, "name": "Zoë <1>"}, "banners": {"adstimer": 9}}}""",
            """{"v":3,"ads":{"interstitials":{"adstimer":1,"max":2.50},"videos":{"blockinterstitialtimer":1,"name":"Zoë <1>"},"banners":{"adstimer":9}}}"""
        },
        { "no ads key", """{"other": 1}""", """{"other": 1}""" },
        { "ads without timed sections", """{ "ads" : { "banners": {} } }""", """{ "ads" : { "banners": {} } }""" },
        { "ads not an object", """{"ads": [1]}""", null },
        { "interstitials not an object", """{"ads": {"interstitials": 45}}""", null },
        { "videos null", """{"ads": {"videos": null, "interstitials": {}}}""", null },
        { "not an object", "[1, 2]", null },
        { "malformed", """{"ads": {"interstitials": """, null },
        { "empty item", "", null },
    };

    /// <summary>
    /// Creating the rig is the whole action, because linking the configuration item already pushes
    /// it. A section of the wrong type rejects the configuration as a whole: in "videos null" the
    /// valid interstitials section is not sent either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Configurations))]
    public void The_configuration_reaches_the_library_with_both_timers_forced(string row, string item, string? expected)
    {
        using var rig = new AdPolicyRig(item);

        var pushed = rig.Pushed();
        if (expected is null)
        {
            Assert.Empty(pushed);
            Assert.True(rig.World.Log.Contains(LogType.Error, "advert configuration not pushed"), row);
            return;
        }
        var only = Assert.Single(pushed);
        // Where nothing needs forcing, the text must arrive character for character, spacing
        // included. Where a timer was written, the text has been built anew, so only its JSON
        // content is compared.
        if (expected == item) Assert.Equal(item, only);
        else Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(only)), only);
        Assert.Contains(rig.World.Log.Entries, e => e.Message == "Registering for remote data callback");
    }

    /// <summary>
    /// Counts pushes: 2 after set-up, a third and fourth from the two notifications for the item
    /// itself. Replacing the data pushes nothing by itself, and the notification under the name
    /// "xpro" is not taken as this item's.
    /// </summary>
    [Fact]
    public void The_configuration_is_pushed_again_after_every_outcome_of_its_item_only()
    {
        using var rig = new AdPolicyRig("""{"ads": {"interstitials": {}}}""", itemProcessedEarlier: true);
        Assert.Equal(2, rig.Pushed().Count); // once when linked, once more as the earlier outcome is replayed

        rig.Item.SetData("""{"ads": {"interstitials": {"adstimer": 30, "limit": 4}}}""");
        rig.Item.NotifyRemoteDataProcessed();
        Zorvane.RemoteData.cRemoteDataManager.NotifyRemoteDataProcessed(rig.Item, "xpro");
        rig.Item.NotifyRemoteDataProcessed();

        var pushed = rig.Pushed();
        Assert.Equal(4, pushed.Count);
        // The item's adstimer of 30 is forced to 1 again on a repeated push, while limit passes
        // through untouched.
        Assert.Equal("""{"ads":{"interstitials":{"adstimer":1,"limit":4}}}""", pushed[3]);
        Assert.Equal(pushed[3], rig.Library.Configuration);
    }

    // Interstitials.

    public static TheoryData<string, int, int, bool, string[]> InterstitialPaths() => new()
    {
        // row, completed runs, library block seconds, the location fills, design events (none when gated)
        { "too few runs", 7, 0, true, [] },
        { "library blocks interstitials", 8, 10, true, [] },
        { "shown", 8, 0, true, ["Interstitial:Requested:" + Interstitial, "Interstitial:Shown:" + Interstitial] },
        { "no fill, one loaded", 9, 0, false, ["Interstitial:Requested:" + Interstitial, "Interstitial:Blocked:" + Interstitial] },
    };

    /// <summary>
    /// The gate needs at least 8 completed runs and no block time left in the library. A gated
    /// request leaves no design event and never counts as a skip; a request past the gate reports
    /// Requested and then its outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(InterstitialPaths))]
    public void An_interstitial_passes_the_gate_and_reports_exactly_its_events(string row, int runs, int blockSeconds, bool fills, string[] events)
    {
        // With Fill false only this location refuses while other interstitials can still be
        // loaded, which is why the outcome is Blocked and not Unavailable.
        using var rig = new AdPolicyRig(script: l => l.Location(Interstitial, AdKind.Interstitial).Fill = fills);
        rig.Stats.m_nNumberOfCompletedRuns = runs;
        rig.Bridge.SetInterstitialBlockTime(blockSeconds);
        // The expected result is derived from the row: a gated row has no events, and only a shown
        // one has Shown as its second.
        bool shown = events.Length == 2 && events[1].StartsWith("Interstitial:Shown:", StringComparison.Ordinal);

        Assert.Equal(shown, rig.Policy.ShowInterstitial(Interstitial));

        Assert.Equal(events, rig.DesignEvents());
        Assert.Equal(shown, rig.Policy.IsActive());
        Assert.Equal(shown, Main.InputManager!.IsInputBlockerActive(cInputManager.InputBlocker.AdFramework));
        var attribution = rig.AttributionEvents();
        // Attribution hears only of adverts actually shown, never of mere requests.
        if (shown)
        {
            var (name, parameters) = Assert.Single(attribution);
            Assert.Equal("af_content_view", name);
            Assert.Equal(new Dictionary<string, string> { ["af_content_type"] = "Interstitial", ["af_content_id"] = Interstitial }, parameters);
        }
        else
        {
            Assert.Empty(attribution);
        }
        bool gated = events.Length == 0;
        Assert.Equal(gated, rig.World.Log.Contains("AdFramework - Show Interstitial failed - interstitials currently blocked"));
        // The library counts a skip only when the request got through the gate and the location
        // had no fill, as in the row with 9 runs.
        Assert.Equal(gated ? 0 : fills ? 0 : 1, rig.Library.Location(Interstitial, AdKind.Interstitial).Skipped);
        if (!gated && !shown) Assert.True(rig.World.Log.Contains("Skip location for " + Interstitial + " = 1"), row);
    }

    /// <summary>
    /// Here nothing is loaded for any location, so the second event is Unavailable and carries the
    /// online status as an extra part, such as "Wifi" or "Offline".
    /// </summary>
    [Theory]
    [InlineData(ZorApp.eOnlineStatus.ONLINE_STATUS_WIFI, "Wifi")]
    [InlineData(ZorApp.eOnlineStatus.ONLINE_STATUS_NONE, "Offline")]
    public void An_interstitial_refused_with_nothing_loaded_is_reported_unavailable_with_the_online_status(ZorApp.eOnlineStatus status, string text)
    {
        using var rig = new AdPolicyRig(script: l => l.InterstitialsFill = false, status: status);
        // 8 is the lowest count that passes the gate; below it neither event would be reported.
        rig.Stats.m_nNumberOfCompletedRuns = 8;

        Assert.False(rig.Policy.ShowInterstitial(Interstitial));

        Assert.Equal(["Interstitial:Requested:" + Interstitial, "Interstitial:Unavailable:" + Interstitial + ":" + text], rig.DesignEvents());
        Assert.Empty(rig.AttributionEvents());
    }

    /// <summary>
    /// The policy's own gate stays open after the purchase, so the refusal has to come from the
    /// library, and it is reported as Blocked like any refusal with an advert loaded.
    /// </summary>
    [Fact]
    public void Once_the_no_ads_good_is_owned_the_library_refuses_interstitials_itself()
    {
        using var rig = new AdPolicyRig(script: l => l.Location(Interstitial, AdKind.Interstitial));
        rig.Stats.m_nNumberOfCompletedRuns = 8;

        rig.Policy.SetPaymentMade();

        Assert.True(rig.Library.PaymentMade);
        Assert.False(rig.Policy.ShowInterstitial(Interstitial));
        Assert.Equal("Interstitial:Blocked:" + Interstitial, rig.DesignEvents()[^1]);
    }

    // Rewarded videos and fallback offers.

    [Fact]
    public void A_video_blocks_touches_stays_active_until_it_closes_and_leaves_its_reward()
    {
        using var rig = new AdPolicyRig(script: l =>
        {
            var location = l.Location("ResultsDoubleReward", AdKind.RewardedVideo);
            location.RewardValue = 25;
            location.HasAudio = true;
        });
        Assert.True(rig.Policy.ShowRewardedVideo("ResultsDoubleReward", "FreeGift"));
        // A second request while the first video is on screen is refused and does not disturb the
        // first one's reward.
        Assert.False(rig.Policy.ShowRewardedVideo("ResultsDoubleReward", "FreeGift"));
        Assert.True(Main.InputManager!.IsInputBlockerActive(cInputManager.InputBlocker.AdFramework));
        // The audio message comes from the library and needs frames to be delivered.
        rig.Settle();
        Assert.True(rig.Policy.DoesAdvertHaveAudio());
        rig.Callback("RewardQueuedCallBack", "queued");
        Assert.Equal("queued", rig.Policy.GetQueuedString());

        rig.Library.EndAdvert();
        // Going inactive may take a few frames; the limit of 10 makes a policy that never does so
        // fail the next assertion instead of hanging the test.
        for (int frame = 0; frame < 10 && rig.Policy.IsActive(); frame++) rig.World.Step();
        Assert.False(rig.Policy.IsActive());
        // The policy being inactive does not prove that the reward message has arrived, so pending
        // messages are delivered before the reward is read.
        rig.Settle();

        // The reward is filed under the currency given as the second argument, "FreeGift", and not
        // under the location "ResultsDoubleReward".
        rig.Policy.GetLastReward("FreeGift", out int amount, out int error);
        Assert.Equal((25, 0), (amount, error));
        Assert.Equal([true, false], rig.AudioHeard);
        Assert.Null(rig.Policy.GetQueuedString());
        Assert.False(rig.Policy.IsFallbackActive());
    }

    /// <summary>
    /// The library's message names an error but no currency, so the policy files it under the
    /// currency of the video it is waiting for, with amount 0.
    /// </summary>
    [Fact]
    public void A_video_that_reports_only_an_error_reaches_its_caller_as_a_failed_video()
    {
        using var rig = new AdPolicyRig(script: l =>
        {
            var location = l.Location("Continue", AdKind.RewardedVideo);
            location.Outcome = VideoOutcome.BareError;
            location.ErrorCode = 5;
        });

        Assert.True(rig.Policy.ShowRewardedVideo("Continue", "Continue"));
        rig.Library.EndAdvert();
        rig.Settle();

        rig.Policy.GetLastReward("Continue", out int amount, out int error);
        Assert.Equal((0, 5), (amount, error));
        // Reading took the entry out, so a second caller cannot collect the same result.
        Assert.Empty(rig.Policy.m_Rewards);
    }

    /// <summary>
    /// The first video's attempt ends without its report (the rewarded-video flow gave up on it, or the next video
    /// simply starts); that report, coming while the second video plays, is dropped, an offer wall's gems in between
    /// are still credited, and the second video's own report is the one its caller reads.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_late_report_of_an_ended_video_attempt_is_dropped_and_the_next_report_is_the_next_videos(bool endedByTheFlow)
    {
        // HoldVideoOutcomes keeps the library from reporting by itself, so the test decides when
        // each report arrives; the reward order lets the first video become inactive while its
        // report is still owed.
        using var rig = new AdPolicyRig(script: l =>
        {
            l.Location("Continue", AdKind.RewardedVideo);
            l.RewardOrder = AdRewardOrder.InactiveBeforeReward;
            l.HoldVideoOutcomes = true;
        });
        var record = (cSaveDataComponent_Player.cSaveDataPlayer)rig.Player.m_SaveData!;
        Assert.True(rig.Policy.ShowRewardedVideo("Continue", "Continue"));
        rig.Library.EndAdvert();
        if (endedByTheFlow) rig.Policy.EndVideoAttempt();
        // Starting another video ends the earlier attempt on its own, which is the false case of
        // this theory.
        Assert.True(rig.Policy.ShowRewardedVideo("Continue", "Continue"));

        // Offer-wall gems belong to no video, so they are credited at once and settle neither
        // attempt.
        rig.Callback("RewardGivenCallBack", """{"offerwall_gems": 10}""");
        // Both attempts pay in "Continue" and this key has no number. The second video has barely
        // begun, so the report is charged to the ended attempt, whose debt is thereby settled.
        rig.Callback("RewardGivenCallBack", """{"Continue": 25}""");
        Assert.True(rig.Policy.IsAwaitingVideoOutcome());
        Assert.Empty(rig.Policy.m_Rewards);
        // No ended attempt owes a report any more, so an error naming nothing now belongs to the
        // second video.
        rig.Callback("RewardGivenCallBack", """{"error": 3}""");

        Assert.False(rig.Policy.IsAwaitingVideoOutcome());
        rig.Policy.GetLastReward("Continue", out int amount, out int error);
        Assert.Equal((0, 3), (amount, error));
        Assert.Equal(10, record.m_nOfferWallGems);
        Assert.True(rig.World.Log.Contains(LogType.Warning, """AdFramework - reward message for a rewarded video whose attempt has ended; dropped: {"Continue": 25}"""));
    }

    /// <summary>
    /// In the row with an error naming no attempt, attempt 1 has ended unreported when attempt 2
    /// starts: the bare error goes to attempt 1 and is dropped, and "Continue#2" then pays 7. In
    /// the row with an unreadable amount, that key still settles attempt 2 without a reward, so the
    /// following error finds no attempt waiting and is neither stored nor counted as dropped. A
    /// later report replaces an unread one in the same currency, so 4 gives way to error 3.
    /// </summary>
    public static TheoryData<string, string[], (string currency, int amount, int error)[], bool, int> AttemptReports() => new()
    {
        // row, what happens in order ("start": a "Continue" video starts, "start X" one paying in the currency X;
        // "end": the player is done with it and the flow ends its attempt, its report held back; "wait": the video
        // plays on for as long as a video watched whole takes at least; "away": the app is left for a minute while the
        // video stays on screen; else a reward message), the rewards stored
        // after it, an attempt still awaits its report, the reports dropped
        { "the awaited attempt's own report", ["start", """{"Continue#1": 25, "error": 0}"""], [("Continue", 25, 0)], false, 0 },
        { "an ended attempt's report, then the next one's", ["start", "end", "start", """{"Continue#1": 25}""", """{"Continue#2": 7}"""], [("Continue", 7, 0)], false, 1 },
        { "an ended attempt's report after the next one's", ["start", "end", "start", """{"Continue#2": 7}""", """{"Continue#1": 25}"""], [("Continue", 7, 0)], false, 1 },
        { "a number never given out", ["start", """{"Continue#2": 25}"""], [], true, 1 },
        { "an error naming no attempt while an ended one owes its report", ["start", "end", "start", """{"error": 3}""", """{"Continue#2": 7}"""], [("Continue", 7, 0)], false, 1 },
        { "a report forgets the ended attempts before it", ["start", "end", "start", "end", "start", """{"Continue#3": 4}""", "end", "start", """{"error": 3}"""], [("Continue", 0, 3)], false, 0 },
        { "a late report forgets the ended attempts before it", ["start", "end", "start", "end", "start", """{"Continue#2": 9}""", """{"error": 3}"""], [("Continue", 0, 3)], false, 1 },
        { "a currency the library substitutes", ["start", "end", "start", """{"Elsewhere": 5}""", """{"Elsewhere": 6}"""], [("Elsewhere", 6, 0)], false, 1 },
        { "an unreadable amount under an attempt's key", ["start", "end", "start", """{"Continue#2": "x"}""", """{"error": 3}"""], [], false, 0 },
        { "an unreadable offer-wall reward is no video's", ["start", """{"offerwall_gems": "x"}"""], [], true, 0 },
        { "a plain report long into the next video is its own", ["start", "end", "start", "wait", """{"Continue": 7}"""], [("Continue", 7, 0)], false, 0 },
        { "a plain report after the app was left during the next video is its own", ["start", "end", "start", "away", """{"Continue": 7}"""], [("Continue", 7, 0)], false, 0 },
        { "an error naming nothing long into the next video is its own", ["start", "end", "start", "wait", """{"error": 3}"""], [("Continue", 0, 3)], false, 0 },
        { "a plain report of the next video's currency alone is its own", ["start", "end", "start StoreFreeGems", """{"StoreFreeGems": 7}"""], [("StoreFreeGems", 7, 0)], false, 0 },
        { "a late plain report of the ended video's currency alone, long into another's", ["start", "end", "start StoreFreeGems", "wait", """{"Continue": 25}""", """{"StoreFreeGems": 7}"""], [("StoreFreeGems", 7, 0)], false, 1 },
        { "the next video's report forgets the ended attempts", ["start", "end", "start", "wait", """{"Continue": 7}""", "end", "start", """{"error": 3}"""], [("Continue", 0, 3)], false, 0 },
    };

    /// <summary>
    /// Each video is started with its currency tagged by its attempt number, and the library echoes that key: a report
    /// is paid only to the attempt it names while that attempt awaits it, and is stored under the plain currency. A
    /// report that names no attempt belongs to the video whose currency it names alone, and otherwise to an ended attempt
    /// only until the next video has played as long as a video watched whole takes.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttemptReports))]
    public void A_report_tagged_with_an_attempt_number_settles_that_attempt_only(
        string row, string[] steps, (string currency, int amount, int error)[] stored, bool awaiting, int dropped)
    {
        // Outcomes are held back so that only the messages among the steps act as reports, and
        // calls are recorded so that the tag sent with each video can be checked.
        using var rig = new AdPolicyRig(script: l =>
        {
            l.Location("Continue", AdKind.RewardedVideo);
            l.RewardOrder = AdRewardOrder.InactiveBeforeReward;
            l.HoldVideoOutcomes = true;
            l.RecordCalls = true;
        });
        int started = 0;
        foreach (var step in steps)
        {
            if (step.StartsWith("start", StringComparison.Ordinal))
            {
                // "start StoreFreeGems" loses its first 6 characters and leaves the currency
                // "StoreFreeGems"; plain "start" means "Continue".
                string currency = step == "start" ? "Continue" : step["start ".Length..];
                Assert.True(rig.Policy.ShowRewardedVideo("Continue", currency));
                // Attempt numbers begin at 1 and rise by one for each video whatever its currency,
                // so a second video in another currency is sent as "StoreFreeGems#2". The show
                // call has to be the last one the policy makes to the library.
                Assert.Equal("_AdFramework_showRewardedVideo(\"Continue\", \"" + currency + "#" + (++started).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\")", rig.Library.Calls[^1]);
            }
            else if (step == "wait")
            {
                // Frames really run here, long enough that a report naming no attempt is no longer
                // put down to an ended one.
                rig.World.StepSeconds(AdFrameworkManager.WHOLE_VIDEO_SECONDS);
            }
            else if (step == "away")
            {
                // The clock moves a minute while no frame runs, so this row passes only if the
                // time spent away counts towards how long the video has been on screen.
                rig.World.World.SetApplicationPaused(true);
                rig.World.Clock.Advance(TimeSpan.FromMinutes(1));
                rig.World.World.SetApplicationPaused(false);
            }
            else if (step == "end")
            {
                // The advert closes first and the flow gives up afterwards, which leaves the
                // attempt ended with its report still owed.
                rig.Library.EndAdvert();
                rig.Policy.EndVideoAttempt();
            }
            else
            {
                rig.Callback("RewardGivenCallBack", step);
            }
        }

        // Keys are sorted because a dictionary promises no order. They are plain currencies: the
        // "#1" of a tagged report must not show up here.
        Assert.Equal(stored.Select(r => r.currency).Order(), rig.Policy.m_Rewards.Keys.Order());
        foreach (var (currency, amount, error) in stored)
        {
            rig.Policy.GetLastReward(currency, out int readAmount, out int readError);
            Assert.Equal((amount, error), (readAmount, readError));
        }
        Assert.True(awaiting == rig.Policy.IsAwaitingVideoOutcome(), row);
        // Counts only reports dropped as belonging to another attempt; messages that could not be
        // read log something else and do not add to it.
        Assert.Equal(dropped, rig.World.Log.Entries.Count(e => e.Type == LogType.Warning && e.Message.Contains("; dropped: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A missing time becomes 30 seconds, a missing cost -1 and a missing currency an empty text,
    /// while a currency of the wrong type is stored as null and does not stop the offer. A time of
    /// 0 or one that is not a number means that no fallback runs.
    /// </summary>
    public static TheoryData<string, string, bool, (int time, int cost, string? currency)?> FallbackOffers() => new()
    {
        // row, the location's offer, a fallback runs, its stored wait, skip cost and skip currency
        { "no offer", "", false, null },
        { "time 0", """{"time": 0, "cost": 5, "currency": "gems"}""", false, null },
        { "no time: 30 s", """{"cost": 5, "currency": "gems"}""", true, (30, 5, "gems") },
        { "time only", """{"time": 12}""", true, (12, -1, "") },
        { "currency not a text", """{"time": 20, "cost": 2, "currency": 7}""", true, (20, 2, null) },
        { "time not a number", """{"time": "soon"}""", false, null },
        { "not an object", "[30]", false, null },
        { "malformed", """{"time": """, false, null },
    };

    [Theory]
    [MemberData(nameof(FallbackOffers))]
    public void Without_a_video_the_fallback_offer_runs_in_its_place(string row, string offer, bool runs, (int time, int cost, string? currency)? stored)
    {
        using var rig = new AdPolicyRig(script: l =>
        {
            var location = l.Location("StoreFreeGems", AdKind.RewardedVideo);
            // Without fill the library has no video to show, which sends the request on to the
            // location's fallback offer.
            location.Fill = false;
            location.RewardValue = 3;
            location.Fallback = offer;
        });

        Assert.Equal(runs, rig.Policy.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems"));

        Assert.Equal(runs, rig.Policy.IsFallbackActive());
        Assert.Equal(runs, rig.Policy.IsActive());
        // A fallback makes the policy active like an advert does, yet leaves touches enabled.
        Assert.False(Main.InputManager!.IsInputBlockerActive(cInputManager.InputBlocker.AdFramework), row);
        if (stored is not { } expected) return;
        var policy = rig.Policy;
        Assert.Equal(expected, (policy.m_FallbackTime, policy.m_FallbackSkipCost, policy.m_FallbackSkipCurrency));
        // The reward comes from the location's RewardValue, not from the offer text, and is due in
        // the currency the video would have paid.
        Assert.Equal((3, "StoreFreeGems"), (policy.m_FallbackReward, policy.m_FallbackCurrency));
        // A running fallback refuses further requests just as a playing video does.
        Assert.False(policy.ShowRewardedVideo("StoreFreeGems", "StoreFreeGems"));
    }

    /// <summary>
    /// The flag decides the amount: true pays the location's value of 3, false leaves 0, and
    /// neither counts as an error.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void A_completed_fallback_leaves_its_reward_under_the_replaced_videos_currency(bool give, int reward)
    {
        using var rig = new AdPolicyRig(script: l =>
        {
            var location = l.Location("Continue", AdKind.RewardedVideo);
            location.Fill = false;
            location.RewardValue = 3;
            // With no time given, the offer gets the default wait and can therefore run.
            location.Fallback = """{"cost": 5, "currency": "gems"}""";
        });
        Assert.True(rig.Policy.AttemptFallback("Continue", "Continue"));

        rig.Policy.CompleteFallback(give);

        Assert.False(rig.Policy.IsActive());
        rig.Policy.GetLastReward("Continue", out int amount, out int error);
        Assert.Equal((reward, 0), (amount, error));
    }

    /// <summary>
    /// A loaded video wins over any offer. A fallback is named only when currency and cost are both
    /// present and readable; 4.0 counts as 4, while "five" and -25 give NONE. The time plays no
    /// part in this answer, as the row with 0 shows.
    /// </summary>
    public static TheoryData<bool, string, eVideoAvailability, string, int> Availabilities() => new()
    {
        // a video fills, the fallback offer, the answer, the currency and cost the caller then holds (given "keep", -7)
        { true, """{"cost": 5, "currency": "gems"}""", eVideoAvailability.VIDEO, "keep", -7 },
        { false, """{"cost": 5, "currency": "gems"}""", eVideoAvailability.FALLBACK, "gems", 5 },
        { false, """{"currency": "gems", "cost": 4.0, "time": 0}""", eVideoAvailability.FALLBACK, "gems", 4 },
        { false, """{"cost": 5}""", eVideoAvailability.NONE, "keep", -7 },
        { false, "", eVideoAvailability.NONE, "keep", -7 },
        { false, """{"cost": "five", "currency": "gems"}""", eVideoAvailability.NONE, "keep", -7 },
        { false, """{"cost": -25, "currency": "gems"}""", eVideoAvailability.NONE, "keep", -7 },
        { false, """{"cost": """, eVideoAvailability.NONE, "keep", -7 },
    };

    [Theory]
    [MemberData(nameof(Availabilities))]
    public void Video_availability_names_the_fallback_price_only_when_the_offer_has_one(bool fills, string offer, eVideoAvailability answer, string currency, int cost)
    {
        using var rig = new AdPolicyRig(script: l =>
        {
            var location = l.Location("Continue", AdKind.RewardedVideo);
            location.Fill = fills;
            location.Fallback = offer;
        });
        // Marker values that no offer contains, so the test can tell an untouched argument from
        // one that was written: VIDEO and NONE have to leave both as the caller had them.
        string heldCurrency = "keep";
        int heldCost = -7;

        Assert.Equal(answer, rig.Policy.CheckVideoAvailability("Continue", ref heldCurrency, ref heldCost));

        Assert.Equal((currency, cost), (heldCurrency, heldCost));
        Assert.Equal(fills, rig.Policy.CanShowRewardedVideo("Continue"));
        // Asking for availability must not start the video or the fallback.
        Assert.False(rig.Policy.IsActive());
    }

    // Callback messages.

    public static TheoryData<string, bool, (string currency, int amount, int error)[]> RewardMessages() => new()
    {
        // the message, a rewarded video of the currency "Continue" is playing, the rewards stored after it
        { """{"StoreFreeGems": 25, "error": 0}""", false, [("StoreFreeGems", 25, 0)] },
        { """{"error": 3, "Continue": 0}""", true, [("Continue", 0, 3)] },
        { """{"DisableAds": 2.9}""", false, [("DisableAds", 2, 0)] },
        { """{"DisableAds": -2.9}""", false, [("DisableAds", -2, 0)] },
        { """{"first": 1, "extra": {"first": 9}, "Mystery": 7}""", false, [("Mystery", 7, 0)] },
        { """{"FreeGift": 4, "extra": "x"}""", true, [("FreeGift", 4, 0)] },
        { """{"error": 3}""", true, [("Continue", 0, 3)] },
        { """{"error": 3}""", false, [] },
        { """{"StoreFreeGems": "25"}""", false, [] },
        { """{"StoreFreeGems": 1e12}""", false, [] },
        { """{"error": "bad", "StoreFreeGems": 1}""", false, [] },
        { """{"reward": """, false, [] },
        { "[25]", false, [] },
        { "", false, [] },
    };

    [Theory]
    [MemberData(nameof(RewardMessages))]
    public void A_reward_message_is_stored_under_its_currency_until_it_is_read(string message, bool videoPlaying, (string currency, int amount, int error)[] stored)
    {
        using var rig = new AdPolicyRig(script: l => l.Location("Continue", AdKind.RewardedVideo));
        // A playing video supplies the currency for a message that holds only an error; without
        // one, the same message stores nothing.
        if (videoPlaying) Assert.True(rig.Policy.ShowRewardedVideo("Continue", "Continue"));

        rig.Callback("RewardGivenCallBack", message);

        Assert.Equal(stored.Select(r => r.currency).Order(), rig.Policy.m_Rewards.Keys.Order());
        foreach (var (currency, amount, error) in stored)
        {
            rig.Policy.GetLastReward(currency, out int readAmount, out int readError);
            Assert.Equal((amount, error), (readAmount, readError));
            // The second read gives zeros because the first one removed the entry, so a reward
            // cannot be collected twice.
            rig.Policy.GetLastReward(currency, out readAmount, out readError);
            Assert.Equal((0, 0), (readAmount, readError));
        }
        // An error that no currency could be found for must not end up stored under an empty name.
        Assert.False(rig.Policy.m_Rewards.ContainsKey(""));
        // The "or" joins the two log types inside the pattern, so the prefix test applies to
        // warnings and errors alike. A message that stores nothing has to leave a trace in the
        // log.
        if (stored.Length == 0) Assert.Contains(rig.World.Log.Entries, e => e.Type is LogType.Warning or LogType.Error && e.Message.StartsWith("AdFramework", StringComparison.Ordinal));
    }

    /// <summary>
    /// The comparison is with the exact text "1": " 1" and "true" count as no audio, and the event
    /// is raised for them all the same.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData(" 1", false)]
    [InlineData("", false)]
    public void Advert_audio_is_on_only_for_the_text_1(string message, bool audio)
    {
        using var rig = new AdPolicyRig();

        rig.Callback("AdvertHasAudioCallBack", message);

        Assert.Equal([audio], rig.AudioHeard);
        Assert.Equal(audio, rig.Policy.DoesAdvertHaveAudio());
    }

    /// <summary>
    /// A missing number reads as 0, any showing value other than 0 counts as true, and a height of
    /// 120.9 is cut to 120. A missing or non-object banners section means no banner without a
    /// warning, whereas a field of the wrong type discards the other fields too and is logged.
    /// </summary>
    public static TheoryData<string, (bool showing, bool top, int height), bool> BannerMessages() => new()
    {
        // the message, the event's arguments, a warning is logged
        { """{"banners": {"showing": 1, "top": 0, "height": 150}}""", (true, false, 150), false },
        { """{"banners": {"showing": 0, "top": 1, "height": 90}}""", (false, true, 90), false },
        { """{"banners": {"showing": 2.5, "height": 120.9}}""", (true, false, 120), false },
        { """{"banners": {"top": 1}}""", (false, true, 0), false },
        { """{"banners": 3}""", (false, false, 0), false },
        { """{"other": {"showing": 1}}""", (false, false, 0), false },
        { """{"banners": {"showing": "yes", "height": 150}}""", (false, false, 0), true },
        { "not json", (false, false, 0), true },
    };

    [Theory]
    [MemberData(nameof(BannerMessages))]
    public void A_banner_message_is_raised_in_every_case_unreadable_ones_as_no_banner(string message, (bool showing, bool top, int height) raised, bool warned)
    {
        using var rig = new AdPolicyRig();
        // A banner is showing before the message under test arrives, so a message that is ignored
        // would leave the policy with the old state and fail the check.
        rig.Callback("BannerAdvertOpenedCallback", """{"banners": {"showing": 1}}""");
        // Forgets the event of that first banner, leaving only the one under test.
        rig.BannersHeard.Clear();

        rig.Callback("BannerAdvertOpenedCallback", message);

        Assert.Equal([raised], rig.BannersHeard);
        Assert.Equal(raised.showing, rig.Policy.IsBannerAdvertShowing());
        Assert.Equal(warned, rig.World.Log.Contains(LogType.Warning, "AdFramework - failed to parse banner message."));
    }

    /// <summary>
    /// Goes through the library instead of calling the handler by name, so it fails if the name the
    /// bridge registers and the policy's method ever differ.
    /// </summary>
    [Fact]
    public void The_librarys_banner_messages_reach_the_policy_by_the_name_the_bridge_registers()
    {
        using var rig = new AdPolicyRig(script: l =>
        {
            var banner = l.Location("Menus", AdKind.Banner);
            banner.Top = true;
            banner.Height = 100;
        });

        rig.Bridge.ShowBanner("Menus");
        rig.Settle();
        rig.Bridge.HideBanner();
        rig.Settle();

        // Hiding keeps the position, so top stays true, but reports the height as 0.
        Assert.Equal([(true, true, 100), (false, true, 0)], rig.BannersHeard);
        Assert.False(rig.Policy.IsBannerAdvertShowing());
    }

    // Offer-wall gems.

    public static TheoryData<string[], bool, int, int, int, bool> OfferWallRewards() => new()
    {
        // messages, the player record is loaded, its pending gems after them, player-file saves, gems left for the
        // record's load step, an amount was ignored
        { ["""{"offerwall_gems": 10}"""], true, 10, 1, 0, false },
        { ["""{"offerwall_gems": 10}""", """{"offerwall_gems": 5, "error": 2}"""], true, 15, 2, 0, false },
        { ["""{"offerwall_gems": 0}"""], true, 0, 0, 0, true },
        { ["""{"offerwall_gems": -4}"""], true, 0, 0, 0, true },
        { ["""{"offerwall_gems": 10}"""], false, 0, 0, 10, false },
        { ["""{"offerwall_gems": 10}""", """{"offerwall_gems": 5}"""], false, 0, 0, 15, false },
        { ["""{"offerwall_gems": 0}"""], false, 0, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(OfferWallRewards))]
    public void Offer_wall_gems_are_credited_and_saved_once(string[] messages, bool recordLoaded, int pending, int saves, int leftForLoad, bool ignored)
    {
        using var rig = new AdPolicyRig();
        // The record is fetched before the component may lose it, so the test can still show that
        // an unloaded record received nothing.
        var record = (cSaveDataComponent_Player.cSaveDataPlayer)rig.Player.m_SaveData!;
        if (!recordLoaded) rig.Player.m_SaveData = null;
        int written = 0;
        // The hook is used here only as a counter: it adds one when a write of the player file is
        // announced at byte count 0, and other files and positions add nothing. It is set after
        // the rig is built, so saves made during set-up do not count.
        AtomicFile.FaultInjector = (path, bytes) => written += path.EndsWith(AdPolicyRig.PlayerFile, StringComparison.Ordinal) && bytes == 0 ? 1 : 0;

        foreach (var message in messages) rig.Callback("RewardGivenCallBack", message);

        Assert.Equal(pending, record.m_nOfferWallGems);
        Assert.Equal(saves, written);
        // Reads the file back from disk, because the value in memory alone would not prove that
        // the last save included the latest gems.
        if (pending > 0) Assert.Equal(pending, SavedOfferWallGems(rig));
        // What the player record's load step then takes.
        rig.Policy.GetLastReward(OFFER_WALL_CURRENCY, out int amount, out _);
        // Expected to be 0 when the record was loaded: gems already credited must not be left for
        // the load step to add again.
        Assert.Equal(leftForLoad, amount);
        Assert.Equal(ignored, rig.World.Log.Contains(LogType.Warning, "AdFramework - offer wall reward of"));
        Assert.Equal(leftForLoad > 0, rig.World.Log.Contains("Offer wall gem reward received before save data is ready.  Will be collected later."));
    }

    /// <summary>
    /// Follows the gems from the library's own reward message, sent when the wall closes, through
    /// the policy to the saved file.
    /// </summary>
    [Fact]
    public void The_offer_wall_blocks_touches_and_its_gems_reach_the_player_file()
    {
        using var rig = new AdPolicyRig(script: l => l.Location("ingame", AdKind.OfferWall).OfferWallGems = 40);

        Assert.True(rig.Policy.ShowOfferWall("ingame"));
        Assert.True(Main.InputManager!.IsInputBlockerActive(cInputManager.InputBlocker.AdFramework));
        rig.Library.EndAdvert();
        // The closing and reward messages need frames to arrive; before this, the policy could
        // still be active and the file unwritten.
        rig.Settle();

        Assert.False(rig.Policy.IsActive());
        Assert.Equal(40, SavedOfferWallGems(rig));
        // Only "ingame" was set up in the library, so a wall at another location is refused.
        Assert.False(rig.Policy.ShowOfferWall("elsewhere"));
    }

    /// <summary>
    /// Reads the gem count from the saved player file, independently of the record in memory. The
    /// map knows only the player record type, and a file that was never written makes OpenRead
    /// throw, which fails the test.
    /// </summary>
    private static int SavedOfferWallGems(AdPolicyRig rig)
    {
        using var file = File.OpenRead(Path.Combine(rig.World.DataFolder, AdPolicyRig.PlayerFile));
        var map = new NrbfRecordMap().Add<cSaveDataComponent_Player.cSaveDataPlayer>();
        return ((cSaveDataComponent_Player.cSaveDataPlayer)new NrbfRecordReader(map).Read(file)).m_nOfferWallGems;
    }
}
