/*
 * Drives the app flow through a run and checks what it does by reading a journal of the actions it
 * triggers. Taking the journal empties it, so each comparison covers just the steps since the last
 * one, and a missing, extra or reordered action fails. Tests start from the title screen, enter
 * PLAYING, fake a game over with EndRun and then enter the results. The later tests leave the
 * journal aside and read balances, scores and preferences instead.
 */
using Zorvane.Store;
using eState = VelvetComet.cGameManager.eState;

namespace Game.Tests.Game.Flow;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with the others in it,
/// which matters because they go through static state such as Prefs and Main.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RunFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so every one starts with its
    /// own rig. The field is not readonly because the rating test swaps in another rig, and Dispose
    /// then releases whichever is current.
    /// </summary>
    private FlowRig m_Rig = new(new FlowRig.Options { CompletedRuns = 8 });

    public void Dispose() => m_Rig.Dispose();

    /// <summary>The run as the run manager would leave it at its game over.</summary>
    private void EndRun(int score)
    {
        // Score and Dead state are written straight into the run, with no play simulated. The
        // reset comes last so that the next journal comparison begins at the game over.
        m_Rig.Run.m_iCurrentScore = score;
        m_Rig.Run.m_eState = cPrototypeGameManager.eState.Dead;
        m_Rig.Journal.Reset();
    }

    /// <summary>
    /// Takes the advert off the screen and lets the flow notice. The waiting follow-on state starts
    /// only during these steps, so its entries belong to the next journal comparison.
    /// </summary>
    private void CloseAdvert()
    {
        m_Rig.Library.AdvertOnScreen = false;
        m_Rig.Settle();
        m_Rig.World.Step();
    }

    /// <summary>
    /// The expected lists are exact in content and order, so adding an action to a state's entry or
    /// exit means updating them here.
    /// </summary>
    [Fact]
    public void A_run_from_the_title_through_its_results_back_to_the_title_runs_every_action_once_in_order()
    {
        var rig = m_Rig;
        Assert.Equal(
        [
            "state TITLE_SCREEN", "edge off", "kill obstacles", "camera restart",
            "show TITLE_SCREEN", "show BOTTOM_BAR_SCREEN", "show TOP_BAR_SCREEN", "bottombar Play", "topbar 22",
            "music MAIN_MENU", "banner Menus", "cache banner", "ambient HUMMING 0 FADE_IN_OUT",
            // The title page asks for consent at its first start while it is required.
            "show PRIVACY_SCREEN",
            // The fresh install's starting balances reach the inventory; each currency change saves the game.
            "save", "save",
        ], rig.Journal.Take());
        // A stored best above zero is needed for the coming score of 120 to count as a new best;
        // from zero it would be stored but not flagged.
        rig.Player.m_HighScore = 100;
        rig.Journal.Reset();

        rig.Flow.StartState(eState.PLAYING);
        rig.Settle();
        Assert.Equal(
            ["state PLAYING", "edge on", "hide TITLE_SCREEN", "hide BOTTOM_BAR_SCREEN", "run restart", "banner InGame", "cache banner"],
            rig.Journal.Take());

        EndRun(120);
        // The results are only remembered as the follow-on state here. A full second passes and
        // the journal still has no "state LEVEL_COMPLETE", which shows that the flow waits for the
        // advert to close.
        rig.Flow.StartStateAfterAds("Results_Int", eState.LEVEL_COMPLETE);
        rig.World.StepSeconds(1f);
        Assert.Equal(
            ["interstitial Results_Int", "state ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON", "edge off", "hide DISABLE_ADS_SCREEN"],
            rig.Journal.Take());
        CloseAdvert();
        Assert.Equal(
        [
            "state LEVEL_COMPLETE", "edge off", "new best True", "results start values", "experience +120 capped",
            "hide CONTINUE_SCREEN", "show RESULTS_SCREEN", "hide CONTINUE_SCREEN", "topbar 7", "high score 120", "daily best 120", "save",
            "banner Menus", "cache banner",
        ], rig.Journal.Take());

        // Marks this title entry as a return from a run, which is why the title list below ends
        // without the "interstitial Title_Idle_Int" request. The entry clears the flag again, as
        // the last assertion checks.
        rig.Flow.m_ReturningFromGame = true;
        rig.Flow.StartStateAfterAds("Results_Alt_Int", eState.TITLE_SCREEN);
        Assert.Equal(
            ["interstitial Results_Alt_Int", "state ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON", "edge off", "hide RESULTS_SCREEN", "hide DISABLE_ADS_SCREEN"],
            rig.Journal.Take());
        CloseAdvert();
        Assert.Equal(
        [
            "state TITLE_SCREEN", "edge off", "kill obstacles", "camera restart",
            "show TITLE_SCREEN", "show BOTTOM_BAR_SCREEN", "show TOP_BAR_SCREEN", "bottombar Play", "topbar 22",
            "music MAIN_MENU", "run Intro", "banner Menus", "cache banner",
        ], rig.Journal.Take());
        Assert.True(rig.Flow.HasShownAds());
        Assert.False(rig.Flow.m_ReturningFromGame);
    }

    /// <summary>
    /// Results can be entered more than once per run, so experience and the new-best decision must
    /// be tied to the run and not to the state entry.
    /// </summary>
    [Fact]
    public void Entering_the_results_again_for_the_same_run_credits_it_once()
    {
        var rig = m_Rig;
        rig.Player.m_HighScore = 100;
        rig.Flow.StartState(eState.PLAYING);
        EndRun(150);
        rig.Flow.StartState(eState.LEVEL_COMPLETE);
        // The 150 points end at level 2 with 0 experience. Crediting them again would move this
        // pair, so the same check after the second entry detects a double payment.
        Assert.Equal((2, 0), (rig.Experience.m_nCurrentLevel, rig.Experience.m_nCurrentExp));
        Assert.True(rig.Run.m_bNewHighscoreThisRun);
        rig.Journal.Reset();

        // The double-gems video hides the results and, on success, enters the results state again.
        rig.Flow.StartState(eState.LEVEL_COMPLETE);

        // The state does not change, so there is no "state" entry, yet exit and entry both run.
        // The "new best", "experience" and "high score" entries of a first crediting are absent.
        Assert.Equal(
            ["edge off", "hide RESULTS_SCREEN", "hide CONTINUE_SCREEN", "show RESULTS_SCREEN", "topbar 7", "save", "banner Menus", "cache banner"],
            rig.Journal.Take());
        Assert.Equal((2, 0), (rig.Experience.m_nCurrentLevel, rig.Experience.m_nCurrentExp));
        Assert.True(rig.Run.m_bNewHighscoreThisRun);

        // Starting another run makes the next game over payable again. Its 50 points are credited
        // in full, and since they are below the best of 150 the new-best flag drops back to false.
        rig.Flow.StartState(eState.PLAYING);
        EndRun(50);
        rig.Flow.StartState(eState.LEVEL_COMPLETE);
        Assert.Contains("experience +50 capped", rig.Journal.Take());
        Assert.Equal(50, rig.Experience.m_nCurrentExp);
        Assert.False(rig.Run.m_bNewHighscoreThisRun);
    }

    /// <summary>
    /// The comparison is strict, so 100 against 100 is no new best. With a best of 0 the first
    /// score of 50 is not announced either, although it is still stored, as Math.Max(0, 50)
    /// expects.
    /// </summary>
    [Theory]
    [InlineData(0, 50, false)]
    [InlineData(100, 150, true)]
    [InlineData(100, 100, false)]
    [InlineData(100, 80, false)]
    public void A_run_is_a_new_best_when_it_beats_a_stored_best_above_zero(int best, int score, bool newBest)
    {
        m_Rig.Player.m_HighScore = best;
        m_Rig.Flow.StartState(eState.PLAYING);
        EndRun(score);

        m_Rig.Flow.StartState(eState.LEVEL_COMPLETE);

        Assert.Equal(newBest, m_Rig.Run.m_bNewHighscoreThisRun);
        Assert.Equal(Math.Max(best, score), m_Rig.Player.m_HighScore);
        // The daily best is kept apart from the overall one: in the last case 80 is stored for the
        // day while the overall best stays at 100.
        Assert.Equal(score, m_Rig.Player.m_DailyHighscore);
    }

    [Fact]
    public void The_flow_starts_the_session_count_and_the_starting_coins_from_the_tweakables()
    {
        // HasKey is asked as well because a value of 0 alone would not show that the flow had
        // written the count.
        Assert.True(Prefs.HasKey("prefs_key_runs_per_session"));
        Assert.Equal(0, Prefs.GetInt("prefs_key_runs_per_session"));
        Assert.Equal([m_Rig.Flow], m_Rig.Tweakables.m_TweakablesToUpdate);
        Assert.Equal(5, m_Rig.Package.GetBalance(ZorStore.COINS_CURRENCY_ITEM_ID));

        // Raising the starting amount from 5 to 8 brings the balance to 8, not 13, so the change
        // tops the balance up and does not grant the new amount on top. The inventory is read
        // after Settle, once the change has gone through.
        m_Rig.Tweakables.m_nInitialCoins = 8;
        m_Rig.Flow.UpdateTweakables();
        m_Rig.Settle();

        Assert.Equal(8, Main.Coins!.StartingAmount);
        Assert.Equal(8, m_Rig.Package.GetBalance(ZorStore.COINS_CURRENCY_ITEM_ID));
    }

    /// <summary>How the player came to have rated: by the rate page's OK, some other way (the title's rate button), or not.</summary>
    public enum Rating
    {
        None,
        OnTheRatePage,
        OtherWay,
    }

    /// <summary>The rate page's hide pays the coins of a rating given on it, once; any other rating pays nothing.</summary>
    [Theory]
    [InlineData(Rating.OnTheRatePage, 10)]
    [InlineData(Rating.OtherWay, 0)]
    [InlineData(Rating.None, 0)]
    public void The_rating_page_finishing_hiding_pays_the_reward_of_a_rating_given_on_it_once(Rating rating, int reward)
    {
        // Rating is chosen when a rig is built, so the default rig is disposed first and replaced
        // by one with the option on.
        m_Rig.Dispose();
        m_Rig = new FlowRig(new FlowRig.Options { Rating = true });
        m_Rig.Pages.ShowPage(cPage.ePage.RATE_ME_SCREEN, false);
        m_Rig.Settle();
        // The reward is measured as a difference, so the check does not depend on how many coins
        // the player starts with.
        int before = m_Rig.Package.GetBalance(ZorStore.COINS_CURRENCY_ITEM_ID);
        // Both calls count as rating, but only the first is made from the rate page. For
        // Rating.None neither runs and the page simply closes.
        if (rating == Rating.OnTheRatePage) m_Rig.RateMe!.PlayerResponse_DoRateMeOnRatePage();
        if (rating == Rating.OtherWay) m_Rig.RateMe!.PlayerResponse_DoRateMe();

        // Payment is tied to the page finishing its hide, so Settle has to let the transition end
        // before the balance is read.
        m_Rig.Pages.HidePage(cPage.ePage.RATE_ME_SCREEN, false);
        m_Rig.Settle();
        Assert.Equal(before + reward, m_Rig.Package.GetBalance(ZorStore.COINS_CURRENCY_ITEM_ID));

        // Shown and hidden again, the page pays nothing more.
        m_Rig.Pages.ShowPage(cPage.ePage.RATE_ME_SCREEN, false);
        m_Rig.Settle();
        m_Rig.Pages.HidePage(cPage.ePage.RATE_ME_SCREEN, false);
        m_Rig.Settle();
        Assert.Equal(before + reward, m_Rig.Package.GetBalance(ZorStore.COINS_CURRENCY_ITEM_ID));
    }
}
