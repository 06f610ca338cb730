/*
 * Drives cAnalyticsManager against a journal client that records calls, checking what leaves the
 * hub and under which consent. A typical test builds the scene through App, Privacy and a new hub,
 * answers through cPrivacyHelper, calls the hub and reads the journal back. Platform.Analytics is
 * static, so the constructor replaces it before a test creates its hub, and the shared xUnit
 * collection keeps these tests from running side by side on that state. Tables feed the theories
 * on consent answers, score ranges and named events.
 */
using Device.Analytics;
using Zorvane;
using Zorvane.Platform;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.Engagement.Analytics;

[Collection(EngineCollection.Name)]
public sealed class AnalyticsHubTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the journal starts empty and
    /// counts such as StartCount need no reset.
    /// </summary>
    private readonly JournalAnalyticsClient m_Client = new();

    public AnalyticsHubTests() => Platform.Analytics = m_Client;

    /// <summary>A started hub under a privacy helper that always asks, so the test gives the answers.</summary>
    private cAnalyticsManager AskedHub(ZorApp.eOnlineStatus status = ZorApp.eOnlineStatus.ONLINE_STATUS_NONE)
    {
        App(status: status);
        Privacy("");
        var hub = new SceneObject("Analytics").AddComponent<cAnalyticsManager>();
        // A hub drops events sent before its first step, even with consent bypassed, so the helper
        // hands back one that is already past that point.
        m_World.Step();
        return hub;
    }

    /// <summary>
    /// The yes comes after AskedHub has stepped the world, so the hub hears it while already
    /// running. A test that sets a client fault afterwards leaves the client's start untouched.
    /// </summary>
    private cAnalyticsManager ConsentedHub(ZorApp.eOnlineStatus status = ZorApp.eOnlineStatus.ONLINE_STATUS_NONE)
    {
        var hub = AskedHub(status);
        cPrivacyHelper.SetConsentGiven(true);
        return hub;
    }

    private string[] Sent()
    {
        var names = new List<string>();
        // Each kind of event keeps its label under another key: design in name, progression in
        // progression01, resource in itemId. Taking the first that is not null lets a mixed
        // journal read as one ordered list.
        foreach (var e in m_Client.Events) names.Add((string)(e["name"] ?? e["progression01"] ?? e["itemId"])!);
        return [.. names];
    }

    public static TheoryData<bool[], string[], bool> Answers => new()
    {
        // answers in order, the events that pass (one sent after each answer), the reporting switches at the end
        { [true], ["after 0"], true },
        { [false], [], false },
        { [true, false, true], ["after 0", "after 2"], true },
        { [false, true, false], ["after 1"], false },
    };

    /// <summary>
    /// With [true, false, true], "after 0" passes, "after 1" is dropped and "after 2" passes, while
    /// the second yes only turns the switches back on and StartCount stays 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Events_pass_only_while_the_last_answer_is_yes_and_the_client_starts_once(bool[] answers, string[] passed, bool switches)
    {
        var hub = AskedHub();
        // Absent from every expected list: an event sent before consent is dropped, not held back
        // until the first yes.
        hub.NewDesignEvent("before consent");
        for (int i = 0; i < answers.Length; i++)
        {
            cPrivacyHelper.SetConsentGiven(answers[i]);
            hub.NewDesignEvent("after " + i);
        }

        Assert.Equal(passed, Sent());
        // IndexOf gives -1 when no answer is yes, which expects no start; one yes or several
        // expect exactly one.
        Assert.Equal(Array.IndexOf(answers, true) >= 0 ? 1 : 0, m_Client.StartCount);
        Assert.Equal((switches, switches, switches), (m_Client.ErrorReporting, m_Client.AverageFrameRateReporting, m_Client.CriticalFrameRateReporting));
        Assert.Equal(switches, hub.m_AnalyticsEnabled);
    }

    [Fact]
    public void Bypassed_consent_acts_as_consent_given_for_every_kind_of_event()
    {
        App();
        Privacy();
        var hub = new SceneObject("Analytics").AddComponent<cAnalyticsManager>();
        hub.NewDesignEvent("dropped before start");
        m_World.Step();

        hub.NewDesignEvent("design");
        hub.NewProgressionEvent(eProgressionStatus.Start, "Level_3");
        hub.NewResourceEvent(eResourceFlowType.Sink, "Diamonds", 25f, "Ship", "ship_red");

        Assert.Equal(["design", "Level_3", "ship_red"], Sent());
        var resource = m_Client.Events[2];
        Assert.Equal(("Sink", "Diamonds", 25f, "Ship"), (resource["flow"], resource["currency"], resource["amount"], resource["itemType"]));
        Assert.Equal("Start", m_Client.Events[1]["status"]);
        Assert.Equal(1, m_Client.StartCount);
    }

    [Fact]
    public void A_destroyed_hub_no_longer_listens_to_consent()
    {
        var hub = AskedHub();
        // The step between the destroy and the yes lets the hub go before consent changes; its
        // fields can still be read afterwards.
        EngineObject.Destroy(hub.sceneObject);
        m_World.Step();
        cPrivacyHelper.SetConsentGiven(true);
        Assert.False(hub.m_AnalyticsEnabled);
        Assert.Equal(0, m_Client.StartCount);
    }

    [Fact]
    public void Without_a_client_the_hub_logs_once_and_the_game_goes_on()
    {
        // Replaces the constructor's client, and must do so before the hub is created and consent
        // given.
        Platform.Analytics = null;
        var hub = ConsentedHub();
        hub.NewDesignEvent("a");
        hub.LogCrossPromoShown();

        Assert.True(hub.m_AnalyticsEnabled);
        // Consent and two events all meet the missing client, yet exactly one warning may be
        // logged.
        Assert.Single(m_World.Log.Messages(LogType.Warning), m => m.Contains("No analytics client", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_client_call_is_logged_and_later_events_still_pass()
    {
        var hub = ConsentedHub();
        // Only the event named "broken" throws. The journal's Events leaves a failed call out, so
        // Sent shows "fine" alone.
        m_Client.Journal.Fault = call => call["name"] as string == "broken" ? new IOException("service down") : null;

        hub.NewDesignEvent("broken");
        hub.NewDesignEvent("fine");

        Assert.Equal(["fine"], Sent());
        Assert.True(m_World.Log.Contains(LogType.Error, "service down"));
    }

    /// <summary>
    /// The rows sit on bucket edges: buckets are 500 wide below 5000, 1000 wide up to 9999 and
    /// 10000 wide up to 49999, then open. So 4999 gives "4500 - 4999" but 5000 gives "5000 - 5999",
    /// and negative scores share the first bucket.
    /// </summary>
    public static TheoryData<int, string> ScoreRanges => new()
    {
        { int.MinValue, "0 - 499" }, { -1, "0 - 499" }, { 0, "0 - 499" }, { 499, "0 - 499" }, { 500, "500 - 999" },
        { 4500, "4500 - 4999" }, { 4999, "4500 - 4999" }, { 5000, "5000 - 5999" }, { 5999, "5000 - 5999" },
        { 9000, "9000 - 9999" }, { 9999, "9000 - 9999" }, { 10000, "10000 - 19999" }, { 19999, "10000 - 19999" },
        { 40000, "40000 - 49999" }, { 49999, "40000 - 49999" }, { 50000, "50000+" }, { int.MaxValue, "50000+" },
    };

    [Theory]
    [MemberData(nameof(ScoreRanges))]
    public void Scores_fall_in_their_buckets(int score, string range)
    {
        // The range depends on the score alone, so the hub needs no App, Privacy or step here.
        var hub = new SceneObject("Analytics").AddComponent<cAnalyticsManager>();
        Assert.Equal(range, hub.GetScoreRange(score));
    }

    public static TheoryData<string, ZorApp.eOnlineStatus, string, bool> NamedEvents => new()
    {
        // operation, online status, event name, carries the seconds since start
        { "load first", ZorApp.eOnlineStatus.ONLINE_STATUS_NONE, "AppTime:Loading:FirstTime", true },
        { "load", ZorApp.eOnlineStatus.ONLINE_STATUS_NONE, "AppTime:Loading:Time", true },
        { "shown", ZorApp.eOnlineStatus.ONLINE_STATUS_WIFI, "CrossPromo:Shown", true },
        { "timed out", ZorApp.eOnlineStatus.ONLINE_STATUS_WIFI, "CrossPromo:TimedOut:Wifi", true },
        { "timed out", ZorApp.eOnlineStatus.ONLINE_STATUS_NONE, "CrossPromo:TimedOut:Offline", true },
        { "no fill", ZorApp.eOnlineStatus.ONLINE_STATUS_3G, "CrossPromo:Unavailable:3G", true },
        { "ads enable", ZorApp.eOnlineStatus.ONLINE_STATUS_NONE, "AdsPopup:Choice:Enable", false },
        { "ads video", ZorApp.eOnlineStatus.ONLINE_STATUS_NONE, "AdsPopup:Choice:Video", false },
    };

    [Theory]
    [MemberData(nameof(NamedEvents))]
    public void Named_operations_send_their_design_event(string operation, ZorApp.eOnlineStatus status, string name, bool timed)
    {
        var hub = ConsentedHub(status);
        // Moves the time since startup well off zero, which the last assertion confirms, so a
        // timed event carrying 0 would be caught.
        m_World.Step(90);
        Action send = operation switch
        {
            "load first" => () => hub.LogAppLoadTime(true),
            "load" => () => hub.LogAppLoadTime(false),
            "shown" => hub.LogCrossPromoShown,
            "timed out" => hub.LogCrossPromoTimedOut,
            "no fill" => hub.LogCrossPromoNoFill,
            "ads enable" => () => hub.LogAdvertRemovalScreen(cAnalyticsManager.eAdvertRemoval.Enable),
            _ => () => hub.LogAdvertRemovalScreen(cAnalyticsManager.eAdvertRemoval.Video),
        };
        send();

        var sent = Assert.Single(m_Client.Events);
        Assert.Equal(name, sent["name"]);
        // No step runs between the send and this check, so the times must match exactly; untimed
        // events must carry no value at all.
        Assert.Equal(timed ? Time.timeSinceStartup : null, (float?)sent["value"]);
        Assert.True(Time.timeSinceStartup > 1.4f);
    }

    [Fact]
    public void Leaving_the_free_gift_page_stores_the_first_time_once_on_disk_and_sends_nothing()
    {
        var hub = ConsentedHub();
        hub.LogFreeGift();
        // Counted after the first call, which does the saving; the second must find the stored
        // mark and leave the count alone.
        int saves = m_World.World.Prefs.SaveCount;
        hub.LogFreeGift();

        Assert.Equal(1, Prefs.GetInt(cAnalyticsManager.PREFS_FIRST_TIME_FREE_GIFT));
        Assert.True(m_World.World.Prefs.IsFlushed(cAnalyticsManager.PREFS_FIRST_TIME_FREE_GIFT));
        Assert.Equal(saves, m_World.World.Prefs.SaveCount);
        Assert.Empty(m_Client.Events);
    }
}
