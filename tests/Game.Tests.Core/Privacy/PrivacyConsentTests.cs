/*
 * Checks how consent is decided, stored and announced, and what depends on it. The helper decides
 * when it is created, from the stored choice or else from the device's time zone, and then either
 * tells its listeners or waits for SetConsentGiven. That makes the order of set-up matter: world
 * and stored choice first, then early listeners, then the helper, then late listeners. The last
 * two tests cover the crash reporter, which starts on the helper's answer, and the scaling of the
 * privacy page. Each test makes its own world, because the zone differs between them.
 */
using System.Numerics;
using Device.CrashReports;
using Zorvane;
using Zorvane.Platform;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.Core.Privacy;

[Collection(EngineCollection.Name)]
public sealed class PrivacyConsentTests
{
    /// <summary>
    /// A zone entry matches anywhere in the device's zone name and without regard to case: both
    /// "EUROPE/" and "Berl" match Europe/Berlin. With no match the question is bypassed, and
    /// listeners are told so.
    /// </summary>
    public static TheoryData<string[], string, int?, string[], string[], bool> Decisions => new()
    {
        // zones, device zone, stored choice, told to a listener registered before / after the helper, still asked
        { [], "Europe/Berlin", null, ["bypassed"], ["bypassed"], false },
        { ["America/"], "Europe/Berlin", null, ["bypassed"], ["bypassed"], false },
        { ["EUROPE/"], "Europe/Berlin", null, [], [], true },
        { ["Berl"], "Europe/Berlin", null, [], [], true },
        { [""], "Asia/Tokyo", null, [], [], true },
        // A stored choice wins over any zone; an early listener hears it at registration and again at creation.
        { [""], "Europe/Berlin", 1, ["given", "given"], ["given"], false },
        { [], "Asia/Tokyo", 0, ["refused", "refused"], ["refused"], false },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_helper_decides_at_creation_and_tells_early_and_late_listeners(string[] zones, string deviceZone, int? stored, string[] early, string[] late, bool required)
    {
        using var w = new TestWorld(timeZone: Zone(deviceZone));
        // The choice must be stored before the helper is created, because that is when it is read.
        if (stored is int choice) Prefs.SetInt("PREFS_PRIVACY_CONSENT_GIVEN", choice);
        EngagementScene.App();
        var before = new RecordingListener();
        var after = new RecordingListener();

        // Registered while no helper exists. With nothing stored, this listener hears the outcome
        // only once the helper is created.
        cPrivacyHelper.RegisterListener(before);
        EngagementScene.Privacy(zones);
        cPrivacyHelper.RegisterListener(after);

        Assert.Equal(early, before.Heard);
        Assert.Equal(late, after.Heard);
        Assert.Equal(required, cPrivacyHelper.GetConsentRequired());
    }

    [Fact]
    public void While_asked_listeners_wait_for_the_player_and_later_ones_hear_the_stored_choice()
    {
        using var w = new TestWorld(timeZone: Zone("Europe/Paris"));
        EngagementScene.App();
        var early = new RecordingListener();
        var gone = new RecordingListener();
        cPrivacyHelper.RegisterListener(early);
        // Registering the same listener twice must not make it hear the answer twice, which the
        // single "given" below confirms.
        cPrivacyHelper.RegisterListener(early);
        cPrivacyHelper.RegisterListener(gone);
        EngagementScene.Privacy("europe");
        // Removed while the question is still open, so the later answer must not reach it.
        cPrivacyHelper.UnregisterPrivacyListener(gone);
        Assert.Empty(early.Heard);

        cPrivacyHelper.SetConsentGiven(true);
        var late = new RecordingListener();
        cPrivacyHelper.RegisterListener(late);

        Assert.Equal(["given"], early.Heard);
        Assert.Empty(gone.Heard);
        Assert.Equal(["given"], late.Heard);
        Assert.True(cPrivacyHelper.GetConsentGiven());
        // The question still counts as required in this session after it has been answered. Only
        // the next run, which finds the stored choice, reports false, as the refusal test shows.
        Assert.True(cPrivacyHelper.GetConsentRequired());
        // SetConsentGiven writes the preference without flushing it, so a caller that needs it on
        // disk must save, as the refusal test does before restarting.
        Assert.False(w.World.Prefs.IsFlushed("PREFS_PRIVACY_CONSENT_GIVEN"));
    }

    [Fact]
    public void A_refusal_is_told_and_kept_for_the_next_run_which_starts_with_no_listeners()
    {
        using var w = new TestWorld();
        EngagementScene.App();
        var listener = new RecordingListener();
        cPrivacyHelper.RegisterListener(listener);
        EngagementScene.Privacy("");
        cPrivacyHelper.SetConsentGiven(false);
        Prefs.Save();

        w.Restart();
        EngagementScene.App();
        EngagementScene.Privacy("");

        // The listener of the first run heard only its own refusal. The restart emptied the static
        // list, so the second helper had nobody to tell.
        Assert.Equal(["refused"], listener.Heard);
        Assert.Empty(cPrivacyHelper.m_Listeners);
        Assert.True(cPrivacyHelper.GetConsentChoiceMade());
        Assert.False(cPrivacyHelper.GetConsentGiven());
        Assert.False(cPrivacyHelper.GetConsentRequired());
    }

    [Fact]
    public void Without_a_readable_time_zone_the_helper_stays_waiting_until_the_player_answers()
    {
        // EngagementScene.App is left out here, and the helper logs an error about the time zone.
        // An empty zone list would otherwise bypass the question, so a failed lookup leads to
        // asking, not to bypassing.
        using var w = new TestWorld();
        var listener = new RecordingListener();
        cPrivacyHelper.RegisterListener(listener);
        EngagementScene.Privacy();

        Assert.Empty(listener.Heard);
        Assert.True(cPrivacyHelper.GetConsentRequired());
        Assert.True(w.Log.Contains(LogType.Error, "time zone"));
        cPrivacyHelper.SetConsentGiven(true);
        Assert.Equal(["given"], listener.Heard);
    }

    /// <summary>
    /// A stored choice decides before the zones do: 1 starts the reporter although a zone matches,
    /// and 0 holds it back although none does.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0], 1)]
    [InlineData(null, new[] { "" }, 0)]
    [InlineData(1, new[] { "" }, 1)]
    [InlineData(0, new string[0], 0)]
    public void The_crash_reporter_starts_once_when_consent_is_given_or_not_needed(int? stored, string[] zones, int starts)
    {
        using var w = new TestWorld();
        var client = new JournalCrashReportClient();
        Platform.CrashReports = client;
        if (stored is int choice) Prefs.SetInt("PREFS_PRIVACY_CONSENT_GIVEN", choice);
        EngagementScene.App();
        // The starter exists before the helper, so it is already there when the decision is made.
        var starter = Designed<CrashReportInit>("CrashReports");
        EngagementScene.Privacy(zones);

        Assert.Equal(starts, client.StartCount);
        Assert.Equal(starts == 1, starter.m_Initialised);
        // Consent given now starts a reporter that was held back, even after a stored refusal, and
        // must not start a running one again. Each row therefore ends with one start.
        cPrivacyHelper.SetConsentGiven(true);
        Assert.Equal(1, client.StartCount);
        // The journal reaches its file at the end of the frame.
        w.Step();
        Assert.Single(File.ReadAllLines(Path.Combine(w.DataFolder, JournalCrashReportClient.JournalFileName)));
    }

    /// <summary>
    /// The layout is 640x1136. A canvas of 750x568 gives ratios of about 1.17 and 0.5, so the page
    /// is scaled by 0.5 on both axes.
    /// </summary>
    [Theory]
    [InlineData(1280f, 1136f, 1f)]
    [InlineData(640f, 1136f, 1f)]
    [InlineData(750f, 568f, 0.5f)]
    public void The_privacy_page_scales_evenly_by_the_smaller_ratio_of_the_canvas_to_its_layout(float width, float height, float scale)
    {
        using var w = new TestWorld();
        var ui = new SceneObject("UI");
        // The canvas size is set and stepped before the page is created, so the page finds it in
        // place.
        ui.AddComponent<Engine.UI.CanvasScaler>().referenceResolution = new Vector2(width, height);
        ui.AddComponent<cGetUIReferenceRes>();
        w.Step();
        var page = Designed<cPrivacyScreen>("PrivacyPage");
        w.Step();

        // m_NewScale keeps the separate ratio of each axis, while the transform gets the smaller
        // one on both, which keeps the page's proportions.
        Assert.Equal(new Vector3(width / 640f, height / 1136f, 1f), page.m_NewScale);
        Assert.Equal(new Vector3(scale, scale, 1f), page.transform.localScale);
    }
}
