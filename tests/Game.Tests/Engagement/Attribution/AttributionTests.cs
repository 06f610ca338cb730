/*
 * Checks when cAttributionSetup starts the install-attribution client and how consent switches its
 * tracking. The constructor puts a journal client in the static Platform.Attribution, Setup builds
 * the component, and consent comes from a stored preference, a bypass or answers given one by one.
 * The tests then read starts, tracking switches and counted events from the journal.
 */
using Device.Attribution;
using Zorvane;
using Zorvane.Platform;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.Engagement.Attribution;

[Collection(EngineCollection.Name)]
public sealed class AttributionTests : WorldTest
{
    private readonly JournalAttributionClient m_Client = new();

    public AttributionTests() => Platform.Attribution = m_Client;

    private static cAttributionSetup Setup() => Designed<cAttributionSetup>("Attribution", a =>
    {
        a.m_DeveloperKey = "AbCdEfGhIjKlMnOpQrStUv";
        a.m_CallbackObjectName = "AttributionCallbacks";
    });

    /// <summary>
    /// Keeps the order of the calls, since the tests check the sequence of switches and not just
    /// the final state.
    /// </summary>
    private bool[] TrackingStops()
    {
        var stops = new List<bool>();
        foreach (var call in m_Client.Journal.Calls)
        {
            if (call.Name == "stopTracking") stops.Add((bool)call["stop"]!);
        }
        return [.. stops];
    }

    /// <summary>
    /// A no before the first yes makes no switch call, as the client is not running yet: [false,
    /// true, false] gives one start, then false at the yes and true at the last no.
    /// </summary>
    public static TheoryData<bool[], int, bool[]> Answers => new()
    {
        // the player's answers, starts of the client, tracking switch calls (true = stop)
        { [true], 1, [false] },
        { [false], 0, [] },
        { [true, false, true], 1, [false, true, false] },
        { [false, true, false], 1, [false, true] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_client_starts_on_the_first_yes_and_tracking_follows_every_later_answer(bool[] answers, int starts, bool[] stops)
    {
        App();
        var setup = Setup();
        Privacy("");
        foreach (var answer in answers) cPrivacyHelper.SetConsentGiven(answer);

        Assert.Equal(starts, m_Client.StartCount);
        Assert.Equal(stops, TrackingStops());
        // Marks that the client was started, not that it is tracking: it stays true after a later
        // no.
        Assert.Equal(starts == 1, setup.m_Initialised);
    }

    [Fact]
    public void Bypassed_consent_starts_the_client_with_its_settings_and_events_count_while_tracking()
    {
        App();
        // Consent is already in place when the component is created, so the client starts without
        // an answer being given.
        Privacy();
        Setup();
        m_Client.TrackEvent("af_content_view", new Dictionary<string, string> { ["af_content_type"] = "Video" });

        Assert.Equal(("AbCdEfGhIjKlMnOpQrStUv", "com.zorvane.velvetcomet", "AttributionCallbacks"), (m_Client.DeveloperKey, m_Client.ApplicationId, m_Client.CallbackObjectName));
        Assert.Equal([false], TrackingStops());
        Assert.Single(m_Client.TrackedEvents);
    }

    [Fact]
    public void A_stored_no_never_starts_the_client_and_events_handed_over_do_not_count()
    {
        Prefs.SetInt("PREFS_PRIVACY_CONSENT_GIVEN", 0);
        Setup();
        // Handed straight to the client, which does not count events until it is started.
        m_Client.TrackEvent("af_content_view", new Dictionary<string, string>());

        Assert.False(m_Client.IsStarted);
        Assert.Empty(m_Client.TrackedEvents);
    }

    [Fact]
    public void A_failed_start_is_logged_and_tried_again_at_the_next_yes()
    {
        App();
        var setup = Setup();
        Privacy("");
        m_Client.Journal.Fault = call => call.Name == "start" ? new InvalidOperationException("no network") : null;
        cPrivacyHelper.SetConsentGiven(true);
        m_Client.Journal.Fault = null;
        // The answer is the same as before, but a repeated yes must still reach the component,
        // because that is what triggers the retry. StartCount leaves the failed attempt out.
        cPrivacyHelper.SetConsentGiven(true);

        Assert.True(m_World.Log.Contains(LogType.Error, "no network"));
        Assert.Equal(1, m_Client.StartCount);
        Assert.True(setup.m_Initialised);
    }

    [Fact]
    public void Without_a_client_consent_is_logged_and_nothing_breaks()
    {
        Platform.Attribution = null;
        // A stored yes makes the component try to start as it is created, which is where the
        // missing client is met.
        Prefs.SetInt("PREFS_PRIVACY_CONSENT_GIVEN", 1);
        var setup = Setup();
        Assert.False(setup.m_Initialised);
        Assert.True(m_World.Log.Contains(LogType.Warning, "No install-attribution client"));
    }
}
