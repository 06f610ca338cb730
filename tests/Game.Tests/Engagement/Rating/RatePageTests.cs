using Host;
using Zorvane;
using B = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Engagement.Rating;

/// <summary>The rate prompt as a player meets it after a new best and answers it on the rate page, by taps.</summary>
[Collection(EngineCollection.Name)]
public sealed class RatePageTests
{
    /// <summary>From the title, a run that beats the best score, its results left by their continue button, and the title again.</summary>
    private static void ANewBestAndBackToTheTitle(BootedGame game)
    {
        // The record's best is a single point, which any run beats.
        Main.SaveDataPlayer!.m_HighScore = 1;
        game.PlayARunToItsResults();
        Assert.True(Main.SaveDataPlayer.GetHighScore() > 1, "the run did not beat the best");
        game.Press(Page.RESULTS_SCREEN, B.RESULTS_CONTINUE);
        game.StepUntilClosingAdverts(() => BootedGame.Flow.m_State is FlowState.TITLE_SCREEN or FlowState.SHOWING_POPUP && game.Ads.Showing is null, "the title did not come");
        game.Settle();
    }

    /// <summary>Each answer of the rate page, and whether the prompt asks again at a new best a day later.</summary>
    public static TheoryData<B, bool> Answers => new()
    {
        { B.RATE_ME_SCREEN_OK, false },
        { B.RATE_ME_SCREEN_LATER, true },
        { B.RATE_ME_SCREEN_DENIED, false },
    };

    /// <summary>
    /// A player past the runs without adverts and the launches before the prompt: after a new best the title asks
    /// whether they like the game, yes leads to the rate page, and its answer leads back to the title without an
    /// advert; only "later" asks again, a day later at the next new best.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_on_the_rate_page_returns_to_the_title_without_an_advert_and_only_later_asks_again(B answer, bool asksAgain)
    {
        using var game = BootedGame.Booted();
        AdvertWatcher.ConfigureAdNetwork(game.Ads);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 12;
        Prefs.SetInt(cRateMeRules.m_SessionsStartedKey, 50);
        game.Settle();
        ANewBestAndBackToTheTitle(game);
        Assert.True(BootedGame.IsShowing(Page.RATE_ME_PROMPT_SCREEN));
        game.Press(Page.RATE_ME_PROMPT_SCREEN, B.RATE_ME_PROMPT_ACCEPT);
        game.Settle();
        int calls = game.Ads.Calls.Count;

        game.Press(Page.RATE_ME_SCREEN, answer);
        game.Settle();
        game.Step(60);

        Assert.Equal(FlowState.TITLE_SCREEN, BootedGame.Flow.m_State);
        Assert.False(BootedGame.IsShowing(Page.RATE_ME_SCREEN));
        Assert.DoesNotContain(game.Ads.Calls.Skip(calls), c => c.StartsWith("_AdFramework_showInterstitial", StringComparison.Ordinal));
        Assert.Null(game.Ads.Showing);

        game.LeaveAndComeBack(TimeSpan.FromDays(1));
        ANewBestAndBackToTheTitle(game);
        Assert.Equal(asksAgain, BootedGame.IsShowing(Page.RATE_ME_PROMPT_SCREEN));
    }
}
