/*
 * Checks the rules of the rate prompt on a hand-built scene, with no pages or taps: when it may
 * show, what each answer stores, and what rating sets off. Launch builds the app, tweakables,
 * stats, free gift and manager, then steps the world once so that the manager starts. Relaunch
 * saves the prefs, restarts the world and launches again, so only what went through Prefs carries
 * over from one manager to the next. AskAfterGoodMoment then puts the question to the current
 * manager.
 */
using Zorvane;
using Zorvane.RemoteData;
using Zorvane.SaveData;
using static Game.Tests.Support.EngagementScene;
using eRateMeStatus = Zorvane.cRateMeManager.eRateMeStatus;

namespace Game.Tests.Engagement.Rating;

[Collection(EngineCollection.Name)]
public sealed class RateMeTests : WorldTest
{

    /// <summary>A platform with a review sheet of its own, which opens when asked.</summary>
    private sealed class ReviewingZorApp : ZorApp
    {
        public int Reviews { get; private set; }

        /// <summary>
        /// Returning true tells the caller that a review sheet opened, and with that answer no
        /// store page is opened.
        /// </summary>
        public override bool RequestNativeAppReview()
        {
            Reviews++;
            return true;
        }
    }

    /// <summary>
    /// One app launch of the given build with that many completed runs, on a platform with its own review sheet when
    /// <paramref name="review"/> says so; the manager has started.
    /// </summary>
    private cRateMeManager Launch(int build = 7, int completedRuns = 5, bool review = false)
    {
        // Both branches must set the build number, since the manager compares it with the stored
        // one to detect an update.
        if (review) Designed<ReviewingZorApp>("ZorApp", z => z.m_P4Version = build);
        else App(build);
        new SceneObject("Tweakables").AddComponent<cTweakablesManager>();
        var stats = new SceneObject("Stats").AddComponent<cSaveDataComponent_Stats>();
        ((cSaveDataComponent_Stats.cSaveDataStats)stats.m_SaveData!).m_nNumberOfCompletedRuns = completedRuns;
        // Starts well above zero, so that a rating which makes the gift ready shows as a drop from
        // 600 to 0.
        new SceneObject("FreeGift").AddComponent<cFreeGiftManager>().m_TimeRemaining = 600f;
        var manager = new SceneObject("RateMe").AddComponent<cRateMeManager>();
        // The manager starts during this step; before it GetRateMeRules returns null and
        // AskAfterGoodMoment would fail.
        m_World.Step();
        return manager;
    }

    /// <summary>
    /// The completed runs come from the argument at each launch and are not carried over, and the
    /// app is always the plain one without a review sheet.
    /// </summary>
    private cRateMeManager Relaunch(int build = 7, int completedRuns = 5)
    {
        Prefs.Save();
        m_World.Restart();
        return Launch(build, completedRuns);
    }

    /// <summary>
    /// Marks a good moment and asks at once. A refusal leaves the moment standing, so a later
    /// direct call can still succeed on it.
    /// </summary>
    private static bool AskAfterGoodMoment(cRateMeManager manager)
    {
        manager.GetRateMeRules()!.SetHasPassedAdditionalConditions(true);
        return manager.TryShowRateMePopupAndClearConditions();
    }

    public static TheoryData<string, eRateMeStatus> Responses => new()
    {
        { "rate", eRateMeStatus.RATED },
        { "later", eRateMeStatus.LATER },
        { "dont", eRateMeStatus.DENIED },
        { "dislike", eRateMeStatus.DID_NOT_LIKE },
    };

    [Theory]
    [MemberData(nameof(Responses))]
    public void Each_answer_is_stored_and_read_back_at_the_next_launch(string response, eRateMeStatus status)
    {
        var manager = Launch();
        Action answer = response switch
        {
            "rate" => manager.PlayerResponse_DoRateMe,
            "later" => manager.PlayerResponse_Later,
            "dont" => manager.PlayerResponse_DontRateMe,
            _ => manager.PlayerResponse_DidNotLike,
        };
        answer();
        // Read before Relaunch saves, so the answer itself must have written the status.
        Assert.Equal((int)status, Prefs.GetInt("RateMeStatus"));

        var next = Relaunch();
        Assert.Equal(status, next.m_Status);
        Assert.Equal(status == eRateMeStatus.RATED, next.HasRatingBeenGiven());
    }

    [Theory]
    // whether the platform has a review sheet of its own → the store page opens only without one
    [InlineData(false)]
    [InlineData(true)]
    public void Rating_opens_the_platforms_own_review_or_else_the_store_page_and_makes_the_free_gift_ready(bool review)
    {
        var manager = Launch(review: review);
        manager.PlayerResponse_DoRateMe();
        Assert.Equal(review ? [] : ["market://details?id=com.zorvane.velvetcomet"], m_World.World.Application.OpenedUrls);
        // On the plain app the cast gives null, which counts as 0 reviews.
        Assert.Equal(review ? 1 : 0, (Main.ZorApp as ReviewingZorApp)?.Reviews ?? 0);
        Assert.Equal(0f, Main.FreeGiftManager!.m_TimeRemaining);
    }

    [Fact]
    public void Before_the_manager_starts_there_are_no_rules_and_no_prompt()
    {
        // No step follows, so the manager has not started.
        var manager = new SceneObject("RateMe").AddComponent<cRateMeManager>();
        Assert.Null(manager.GetRateMeRules());
        Assert.False(manager.TryShowRateMePopupAndClearConditions());
        Assert.False(Prefs.HasKey("RateMeStatus"));
    }

    [Fact]
    public void The_prompt_needs_a_second_launch_enough_runs_and_a_fresh_good_moment()
    {
        var first = Launch();
        Assert.Equal(1, Prefs.GetInt("RateMe_SessionsStarted"));
        Assert.False(AskAfterGoodMoment(first));
        Assert.False(first.enabled);

        // The second launch satisfies the launch count, so 4 runs, one short of the 5 that suffice
        // below, are what refuses it.
        var tooFewRuns = Relaunch(completedRuns: 4);
        Assert.False(AskAfterGoodMoment(tooFewRuns));

        var ready = Relaunch();
        Assert.False(ready.TryShowRateMePopupAndClearConditions());
        Assert.True(AskAfterGoodMoment(ready));
        Assert.Equal((int)m_World.Clock.GetUtcNow().ToUnixTimeSeconds(), Prefs.GetInt("RateMeLastAsked"));
        // No new good moment was marked after the prompt showed.
        Assert.False(ready.TryShowRateMePopupAndClearConditions());
    }

    [Fact]
    public void Later_waits_a_day_since_the_last_ask_and_keeps_the_good_moment_meanwhile()
    {
        Launch();
        var manager = Relaunch();
        Assert.True(AskAfterGoodMoment(manager));
        manager.PlayerResponse_Later();

        // One second short of a day (86400 s); the next second reaches it exactly, and that is
        // enough.
        m_World.Clock.Advance(TimeSpan.FromSeconds(86399));
        Assert.False(AskAfterGoodMoment(manager));
        m_World.Clock.Advance(TimeSpan.FromSeconds(1));
        // Asks without marking a new moment, so this passes only if the refused call kept its own.
        Assert.True(manager.TryShowRateMePopupAndClearConditions());
    }

    [Fact]
    public void A_new_build_forgets_the_answer_and_counts_launches_afresh()
    {
        Launch(build: 7);
        var manager = Relaunch(build: 7);
        Assert.True(AskAfterGoodMoment(manager));
        manager.PlayerResponse_DoRateMe();
        // This is the third launch of build 7, so the stored rating refuses it, not the launch
        // count.
        Assert.False(AskAfterGoodMoment(Relaunch(build: 7)));

        var updated = Relaunch(build: 8);
        Assert.Equal((eRateMeStatus.NOT_ASKED, true, 8, 0), (updated.m_Status, updated.m_IsAppUpdate, updated.m_RateMeVersion, updated.m_RateMeLastAsked));
        Assert.Equal(1, Prefs.GetInt("RateMe_SessionsStarted"));
        Assert.False(AskAfterGoodMoment(updated));
        Assert.True(AskAfterGoodMoment(Relaunch(build: 8)));
    }
}
