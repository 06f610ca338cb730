using Host;
using B = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui.Screens;

/// <summary>Where the results' continue button leads: the reward wheel after a level-up, else the title, with one advert at most on the way.</summary>
[Collection(EngineCollection.Name)]
public sealed class ResultsContinueTests
{
    [Fact]
    public void After_a_level_up_the_results_continue_button_opens_the_reward_wheel()
    {
        using var game = BootedGame.Booted();
        // Past the tutorial runs, one point short of the next level: the run tops it up.
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 5;
        game.Settle();
        var experience = Main.ExpManager!;
        experience.m_nCurrentExp = experience.m_nRequiredExp - 1;
        game.PlayARunToItsResults();
        Assert.True(Main.ResultScreen!.m_bLeveledUp);

        game.Press(Page.RESULTS_SCREEN, B.RESULTS_CONTINUE);
        game.Settle();

        Assert.Equal(FlowState.FREE_GIFT, BootedGame.Flow.m_State);
        Assert.True(BootedGame.IsShowing(Page.FREE_GIFT_SCREEN));
    }

    /// <summary>
    /// A player past the runs without adverts: the results' continue button may show the interstitial of its own
    /// location, which is watched and closed, and the title that follows asks for none of its own.
    /// </summary>
    [Fact]
    public void Continuing_from_the_results_shows_at_most_the_results_advert_and_none_at_the_title()
    {
        using var game = BootedGame.Booted();
        AdvertWatcher.ConfigureAdNetwork(game.Ads);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 12;
        game.Settle();
        game.PlayARunToItsResults();
        Assert.False(Main.ResultScreen!.m_bLeveledUp);
        int calls = game.Ads.Calls.Count;

        game.Press(Page.RESULTS_SCREEN, B.RESULTS_CONTINUE);
        game.StepUntilClosingAdverts(() => BootedGame.Flow.m_State == FlowState.TITLE_SCREEN && game.Ads.Showing is null, "the title did not come");
        game.Step(60);

        var interstitials = game.Ads.Calls.Skip(calls).Where(c => c.StartsWith("_AdFramework_showInterstitial", StringComparison.Ordinal)).ToList();
        Assert.Equal(["_AdFramework_showInterstitial(\"Results_Alt_Int\")"], interstitials);
        Assert.Null(game.Ads.Showing);
    }
}
