using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.Meta.Challenges;

/// <summary>
/// The shipped challenges in the booted game: runs played from the title through the results, what the gem counter
/// shows, which challenge is current, and what a relaunch keeps.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ChallengeRunsTests : IDisposable
{
    /// <summary>Past the tutorial runs and the challenges' run gate, and short of the interstitial gate for three runs.</summary>
    private const int CompletedRuns = 5;
    private const int StartGems = 40;

    private readonly TestWorld m_World = new();
    private BootedGame? m_Player;

    public void Dispose()
    {
        m_Player?.Dispose();
        m_World.Dispose();
    }

    /// <summary>One run's end: its score, the gems the ship picked up and its wall changes.</summary>
    public readonly record struct Run(int Score, int Gems = 0, int Swaps = 0);

    private static List<cChallengeData> Shipped => ChallengeList.Load();

    private static int IndexOf(eChallengeType type) => Shipped.FindIndex(c => c.m_eChallengeType == type);

    /// <summary>
    /// A player who has reached <paramref name="current"/>: a first launch writes that progress and the save, and the app
    /// is launched again on it, to the title.
    /// </summary>
    private void LaunchAt(int current, int sets, IEnumerable<int> completed)
    {
        using (var first = BootedGame.AtTitle(m_World, CompletedRuns))
        {
            var record = Main.SaveDataPlayer!;
            record.SetCurrentChallengeIndex(current);
            foreach (int index in completed) record.AddChallengeToCompletedChallengeList(index);
            for (int i = 0; i < sets; i++) record.IncrementNumberOfChallengeSetsCompleted();
            record.m_iCurrency = StartGems;
            Main.SaveDataManager!.SaveGame();
            SaveScene.Settle(m_World);
        }
        Relaunch();
    }

    /// <summary>
    /// The app closed and launched again on the same data folder, to its title; the cross-promotion advert that a later
    /// launch shows as its loading screen closes is watched and closed, as a person would.
    /// </summary>
    private void Relaunch()
    {
        int completedRuns = Main.SaveDataStats!.GetNumberOfCompletedRuns();
        m_Player?.Dispose();
        m_World.Restart();
        m_Player = BootedGame.AtTitle(m_World, completedRuns);
        Player.StepUntil(() =>
        {
            if (Player.Ads.Showing is not null) Player.Ads.EndAdvert();
            return BootedGame.Screen is null && Player.Ads.Showing is null && !Main.InputManager!.IsInputBlocked()
                && BootedGame.IsShowing(Page.TITLE_SCREEN) && !Main.UIManager!.IsTransitioning();
        }, "the relaunch did not reach its title");
    }

    private BootedGame Player => m_Player!;

    private static string GemCounter => Main.TopBar!.m_CurrencyHolder!.GetComponentInChildren<cCurrencyDisplay>(true)!.m_Text!.text;

    private static bool ResultsSettled => BootedGame.IsShowing(Page.RESULTS_SCREEN) && !Main.UIManager!.IsTransitioning()
        && Main.ResultScreen!.m_InputBlocker is { activeSelf: false };

    /// <summary>
    /// Starts a run from the page on screen (the title's play button, or the results' retry) and lets it end as the
    /// ship's obstacle contact ends it, with the given tallies; a continue offer is declined, and an interstitial on the
    /// way to the run is watched and closed.
    /// </summary>
    private void StartAndEnd(Run shape)
    {
        if (BootedGame.IsShowing(Page.RESULTS_SCREEN)) Player.Press(Page.RESULTS_SCREEN, Action.RESULTS_RETRY);
        else Player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        var run = BootedGame.Run;
        StepPastAdverts(() => run.GetState() == RunState.Gameplay, "the run did not start");
        Assert.Equal(0, run.GetCurrencyCollectedThisRun());
        run.OnDeath();
        run.SetScore(shape.Score);
        if (shape.Gems > 0) run.AddCurrency(shape.Gems);
        run.m_iSideSwapsThisRun = shape.Swaps;
        Player.StepUntil(() => run.GetState() == RunState.Dead && !Main.UIManager!.IsTransitioning(), "the run did not end");
        if (BootedGame.IsShowing(Page.CONTINUE_SCREEN)) Player.Press(Page.CONTINUE_SCREEN, Action.CONTINUE_EXIT);
        StepPastAdverts(() => BootedGame.IsShowing(Page.RESULTS_SCREEN), "no results");
    }

    /// <summary>Steps until the condition holds; an advert that shows on the way is watched and closed, as a person would.</summary>
    private void StepPastAdverts(Func<bool> condition, string what) => Player.StepUntil(() =>
    {
        if (Player.Ads.Showing is not null) Player.Ads.EndAdvert();
        return condition();
    }, what);

    /// <summary>A run played to its results page, which is left once its tallies and reward particles are done.</summary>
    private void Play(Run shape)
    {
        StartAndEnd(shape);
        Player.StepUntil(() => ResultsSettled, "the results did not settle");
    }

    public static TheoryData<eChallengeType, Run[], int, eChallengeType> Qualifying => new()
    {
        // the current challenge; the runs that complete it, then one more; its reward; the challenge that follows,
        // which that last run does not meet
        { eChallengeType.ScoreXInARun, [new(600), new(600)], 10, eChallengeType.CollectXGemsInASingleRun },
        { eChallengeType.CollectXGemsInASingleRun, [new(100, 6), new(100, 6)], 10, eChallengeType.SwapSidesXTimesInASingleRun },
        { eChallengeType.SwapSidesXTimesInASingleRun, [new(100, 0, 25), new(100, 0, 25)], 10, eChallengeType.ScoreXInTwoRuns },
        { eChallengeType.ScoreXInTwoRuns, [new(450, 1), new(450, 1), new(450, 1)], 15, eChallengeType.ScoreXOrMoreWithoutCollectAnyGems },
        { eChallengeType.ScoreXOrMoreWithoutCollectAnyGems, [new(400), new(400)], 15, eChallengeType.GetACombinedTotalScoreOfXAcrossRuns },
        { eChallengeType.GetACombinedTotalScoreOfXAcrossRuns, [new(1600), new(1600), new(1600)], 20, eChallengeType.ScoreBetweenXAndY },
        { eChallengeType.ScoreBetweenXAndY, [new(700), new(700)], 20, eChallengeType.CollectXGemsAcrossMultipleRuns },
        { eChallengeType.CollectXGemsAcrossMultipleRuns, [new(300, 16), new(200, 16), new(100, 16)], 20, eChallengeType.BeatDailyHighScore },
        { eChallengeType.BeatDailyHighScore, [new(100), new(150), new(200)], 25, eChallengeType.GetToTheNextLevel },
        // The list's last challenge ends the first set and the next is drawn at random: it is played late in the
        // second set, with one other challenge left to draw.
        { eChallengeType.GetToTheNextLevel, [new(900), new(900)], 25, eChallengeType.CollectXGemsAcrossMultipleRuns },
    };

    [Theory]
    [MemberData(nameof(Qualifying))]
    public void Qualifying_runs_pay_the_challenges_gems_once_and_the_next_challenge_becomes_current(eChallengeType type, Run[] runs, int reward, eChallengeType next)
    {
        int current = IndexOf(type), following = IndexOf(next);
        bool last = current == Shipped.Count - 1;
        var completed = last ? Enumerable.Range(0, Shipped.Count).Where(i => i != current && i != following) : Enumerable.Range(0, current);
        LaunchAt(current, last ? 1 : 0, completed);
        var challenges = Main.ChallengeManager!;
        Assert.Equal(type, challenges.GetCurrentChallengeType());
        Assert.Equal(reward, challenges.GetCurrentChallengeReward());
        int done = challenges.GetTotalNumberOfChallengesCompleted();

        foreach (var run in runs) Play(run);

        int gems = StartGems + runs.Sum(r => r.Gems) + reward;
        Assert.Equal((gems.ToString(System.Globalization.CultureInfo.InvariantCulture), gems), (GemCounter, Main.SaveDataPlayer!.m_iCurrency));
        Assert.Equal((next, following), (challenges.GetCurrentChallengeType(), Main.SaveDataPlayer.GetCurrentChallengeIndex()));
        Assert.Equal(done + 1, challenges.GetTotalNumberOfChallengesCompleted());
        Assert.Contains(current, Main.SaveDataPlayer.GetCompletedChallenges());
    }

    [Fact]
    public void The_gem_counter_counts_up_as_the_challenge_rewards_gems_land()
    {
        LaunchAt(IndexOf(eChallengeType.ScoreXInARun), 0, []);
        StartAndEnd(new Run(600, Gems: 3));
        int before = StartGems + 3;
        // The reward is the player's from the moment the challenge completes; only the counter waits for its gems.
        Assert.Equal((10, before + 10), (Main.ResultScreen!.m_iChallengeReward, Main.SaveDataPlayer!.m_iCurrency));

        var shown = new List<string> { GemCounter };
        for (int frame = 0; frame < 60 * 10 && !ResultsSettled; frame++)
        {
            Player.World.Step();
            if (GemCounter != shown[^1]) shown.Add(GemCounter);
        }

        // Seven particles: six carry one gem each and the last the other four.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 10 }.Select(n => (before + n).ToString(System.Globalization.CultureInfo.InvariantCulture)), shown);
        Assert.Equal((before + 10, 3), (Main.SaveDataPlayer.m_iCurrency, Main.SaveDataStats!.GetGemsLastRun()));
    }

    [Fact]
    public void The_title_shows_a_two_run_challenges_progress_and_after_a_relaunch_shows_0_of_2_again()
    {
        LaunchAt(IndexOf(eChallengeType.ScoreXInTwoRuns), 0, Enumerable.Range(0, IndexOf(eChallengeType.ScoreXInTwoRuns)));
        var title = Main.UIManager!.TryGetPage(Page.TITLE_SCREEN)!.GetComponentInChildren<cTitleScreen>(true)!;
        Assert.Equal("0/2", title.m_ChallengeProgressText!.text);
        Play(new Run(450));
        Player.Press(Page.RESULTS_SCREEN, Action.RESULTS_CONTINUE);
        Player.StepUntil(() => BootedGame.IsShowing(Page.TITLE_SCREEN) && !Main.UIManager!.IsTransitioning(), "no title");
        Assert.Equal("1/2", title.m_ChallengeProgressText.text);
        SaveScene.Settle(m_World);

        Relaunch();
        title = Main.UIManager!.TryGetPage(Page.TITLE_SCREEN)!.GetComponentInChildren<cTitleScreen>(true)!;
        Assert.Equal("0/2", title.m_ChallengeProgressText!.text);

        // The first run of the launch counts: the pair starts again with it, and a second completes the challenge.
        Play(new Run(450));
        Assert.Equal(eChallengeType.ScoreXInTwoRuns, Main.ChallengeManager!.GetCurrentChallengeType());
        Play(new Run(450));
        Assert.Equal(eChallengeType.ScoreXOrMoreWithoutCollectAnyGems, Main.ChallengeManager.GetCurrentChallengeType());
    }

    private static string TitleProgress =>
        Main.UIManager!.TryGetPage(Page.TITLE_SCREEN)!.GetComponentInChildren<cTitleScreen>(true)!.m_ChallengeProgressText!.text;

    private void BackToTheTitle()
    {
        Player.Press(Page.RESULTS_SCREEN, Action.RESULTS_CONTINUE);
        Player.StepUntil(() => BootedGame.IsShowing(Page.TITLE_SCREEN) && !Main.UIManager!.IsTransitioning(), "no title");
    }

    [Fact]
    public void The_title_shows_the_level_challenges_progress_as_the_experience_over_what_the_level_requires()
    {
        LaunchAt(IndexOf(eChallengeType.GetToTheNextLevel), 0, Enumerable.Range(0, IndexOf(eChallengeType.GetToTheNextLevel)));
        var experience = Main.ExpManager!;
        string required = experience.m_nRequiredExp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(experience.m_nRequiredExp > 20);
        Assert.Equal("0/" + required, TitleProgress);

        Play(new Run(20));
        BackToTheTitle();
        Assert.Equal(eChallengeType.GetToTheNextLevel, Main.ChallengeManager!.GetCurrentChallengeType());
        Assert.Equal("20/" + required, TitleProgress);
    }

    /// <summary>A designer's challenge: X (and Y) fixed for every set, paying <paramref name="reward"/> gems.</summary>
    private static cChallengeData Challenge(eChallengeType type, int x, int y = 0, int reward = 10) => new()
    {
        m_eChallengeType = type,
        m_iStartValue = x,
        m_iMaxValue = x,
        m_iYStartValue = y,
        m_iYMaxValue = y,
        m_iRewardValue = reward,
    };

    /// <summary>A player at the title, past the run gate, whose game holds the designer's challenge list from its start.</summary>
    private void LaunchWith(params cChallengeData[] list)
    {
        m_Player = BootedGame.AtTitle(m_World, CompletedRuns);
        Main.SaveDataPlayer!.m_iCurrency = StartGems;
        var challenges = Main.ChallengeManager!;
        challenges.m_ChallengeList = [.. list];
        challenges.m_iCurrentArrayIndex = 0;
        Main.SaveDataPlayer.SetCurrentChallengeIndex(0);
        challenges.SetupCurrentChallenge();
    }

    public static TheoryData<eChallengeType, int, int, Run[], bool> Boundaries => new()
    {
        // the challenge, its X and Y; the runs played; whether they meet it
        { eChallengeType.ScoreXInARun, 500, 0, [new(500)], true },
        { eChallengeType.ScoreXInARun, 500, 0, [new(499)], false },
        { eChallengeType.CollectXGemsInASingleRun, 5, 0, [new(100, 5)], true },
        { eChallengeType.CollectXGemsInASingleRun, 5, 0, [new(100, 4)], false },
        { eChallengeType.SwapSidesXTimesInASingleRun, 20, 0, [new(100, 0, 20)], true },
        { eChallengeType.SwapSidesXTimesInASingleRun, 20, 0, [new(100, 0, 19)], false },
        { eChallengeType.ScoreXInTwoRuns, 400, 0, [new(400), new(400)], true },
        { eChallengeType.ScoreXInTwoRuns, 400, 0, [new(400), new(399)], false },
        { eChallengeType.ScoreXOrMoreWithoutCollectAnyGems, 300, 0, [new(300)], true },
        { eChallengeType.ScoreXOrMoreWithoutCollectAnyGems, 300, 0, [new(299)], false },
        { eChallengeType.ScoreBetweenXAndY, 600, 800, [new(600)], true },
        { eChallengeType.ScoreBetweenXAndY, 600, 800, [new(799)], true },
        { eChallengeType.ScoreBetweenXAndY, 600, 800, [new(800)], false },
        { eChallengeType.CollectXOrMoreGemsInTwoRuns, 5, 0, [new(100, 5), new(100, 5)], true },
        { eChallengeType.CollectXOrMoreGemsInTwoRuns, 5, 0, [new(100, 5)], false },
        { eChallengeType.CollectXOrMoreGemsInTwoRuns, 5, 0, [new(100, 5), new(100, 4)], false },
        { eChallengeType.SwapSidesExactlyXTimesInTwoRuns, 20, 0, [new(100, 0, 20)], false },
        { eChallengeType.SwapSidesExactlyXTimesInTwoRuns, 20, 0, [new(100, 0, 20), new(100, 0, 20)], true },
        { eChallengeType.GetACombinedTotalScoreOfXAcrossRuns, 3000, 0, [new(1500), new(1500)], true },
        { eChallengeType.GetACombinedTotalScoreOfXAcrossRuns, 3000, 0, [new(1500), new(1499)], false },
        { eChallengeType.CollectXGemsAcrossMultipleRuns, 30, 0, [new(100, 15), new(100, 15)], true },
        { eChallengeType.CollectXGemsAcrossMultipleRuns, 30, 0, [new(100, 15), new(100, 14)], false },
        { eChallengeType.GetBetweenXAndYGemsInASingleRun, 5, 8, [new(100, 5)], true },
        { eChallengeType.GetBetweenXAndYGemsInASingleRun, 5, 8, [new(100, 7)], true },
        { eChallengeType.GetBetweenXAndYGemsInASingleRun, 5, 8, [new(100, 8)], false },
        { eChallengeType.GetBetweenXAndYGemsInASingleRun, 5, 8, [new(100, 4)], false },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void Runs_at_the_edge_of_a_challenges_values_pay_its_gems_exactly_when_the_challenge_names_them(eChallengeType type, int x, int y, Run[] runs, bool met)
    {
        LaunchWith(Challenge(type, x, y), Challenge(eChallengeType.ScoreXInARun, 100_000));
        Assert.Equal(type, Main.ChallengeManager!.GetCurrentChallengeType());

        foreach (var run in runs) Play(run);

        int gems = StartGems + runs.Sum(r => r.Gems) + (met ? 10 : 0);
        Assert.Equal((gems.ToString(System.Globalization.CultureInfo.InvariantCulture), gems), (GemCounter, Main.SaveDataPlayer!.m_iCurrency));
        Assert.Equal(met ? 1 : 0, Main.SaveDataPlayer.GetCurrentChallengeIndex());
    }

    [Fact]
    public void After_the_first_set_in_list_order_each_later_set_draws_every_challenge_once_in_some_order()
    {
        LaunchWith(Challenge(eChallengeType.ScoreXInARun, 100), Challenge(eChallengeType.ScoreXInARun, 100), Challenge(eChallengeType.ScoreXInARun, 100));
        // The challenge current at each run of five sets; each run takes the wall clock a few seconds on.
        var current = new List<int>();
        for (int i = 0; i < 15; i++)
        {
            current.Add(Main.SaveDataPlayer!.GetCurrentChallengeIndex());
            Play(new Run(100));
            m_World.Clock.Advance(TimeSpan.FromSeconds(7));
        }

        Assert.Equal([0, 1, 2], current[..3]);
        foreach (var set in current.Chunk(3).Skip(1)) Assert.Equal([0, 1, 2], set.Order());
        Assert.Equal(StartGems + 150, Main.SaveDataPlayer!.m_iCurrency);
    }

    public static TheoryData<eChallengeType, Run, string, Run> AcrossRuns => new()
    {
        // the challenge; a first run and the title's progress after it; a later run that meets the challenge only
        // together with the first
        { eChallengeType.GetACombinedTotalScoreOfXAcrossRuns, new(2000), "2000/3000", new(1500) },
        { eChallengeType.CollectXGemsAcrossMultipleRuns, new(100, 20), "20/30", new(100, 15) },
    };

    [Theory]
    [MemberData(nameof(AcrossRuns))]
    public void A_relaunch_starts_a_multi_run_challenges_totals_again(eChallengeType type, Run first, string progress, Run later)
    {
        int index = IndexOf(type);
        LaunchAt(index, 0, Enumerable.Range(0, index));
        Play(first);
        Assert.Equal(progress, Main.ChallengeManager!.GetCurrentProgressValue());
        SaveScene.Settle(m_World);

        Relaunch();
        Assert.Equal("0/" + progress.Split('/')[1], TitleProgress);
        Play(later);
        Assert.Equal(index, Main.SaveDataPlayer!.GetCurrentChallengeIndex());
        Play(later);
        Assert.Equal(index + 1, Main.SaveDataPlayer.GetCurrentChallengeIndex());
    }

    [Fact]
    public void Leaving_the_results_by_the_back_key_while_the_reward_gems_fly_shows_the_whole_balance_on_the_next_page()
    {
        LaunchAt(IndexOf(eChallengeType.ScoreXInARun), 0, []);
        StartAndEnd(new Run(600, Gems: 3));
        var particles = Main.ResultScreen!.m_GemAnimator!;
        Player.StepUntil(() => particles.m_State == cFreeGiftRewardAnimation.eState.HOMING, "the reward gems did not fly");
        int gems = StartGems + 3 + 10;
        Assert.NotEqual(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), GemCounter);

        Player.Session.BackKey(true);
        Player.World.Step();
        Player.Session.BackKey(false);
        Player.StepUntil(() => !BootedGame.IsShowing(Page.RESULTS_SCREEN) && !Main.UIManager!.IsTransitioning(), "the back key did not leave the results");

        Assert.True(Main.TopBar!.m_CurrencyHolder!.activeInHierarchy);
        Assert.Equal((gems.ToString(System.Globalization.CultureInfo.InvariantCulture), gems), (GemCounter, Main.SaveDataPlayer!.m_iCurrency));
    }
}
