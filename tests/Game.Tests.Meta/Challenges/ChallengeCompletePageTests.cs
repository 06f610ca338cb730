/*
 * Boots the game, shows the challenge-complete page directly without playing a run, and compares
 * its texts and count with what the challenge manager reports.
 */
namespace Game.Tests.Meta.Challenges;

[Collection(EngineCollection.Name)]
public sealed class ChallengeCompletePageTests
{
    [Fact]
    public void Showing_the_page_shows_the_current_reward_the_completed_count_and_the_challenge_that_follows()
    {
        using var game = BootedGame.Booted();
        var challenges = Main.ChallengeManager!;
        // Read before the page is shown, because showing it runs the completion step, which could
        // move on to another challenge.
        int reward = challenges.GetCurrentChallengeReward();

        game.Pages.ShowPage(cPage.ePage.CHALLENGE_COMPLETE_SCREEN, false);
        game.Step();
        game.Settle();

        var screen = game.Pages.TryGetPage(cPage.ePage.CHALLENGE_COMPLETE_SCREEN)!.GetComponentInChildren<cChallengeCompleteScreen>(true)!;
        // No run met the challenge here, so the completion step leaves it current.
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.m_ChallengeRewardValue!.text);
        // The title's [COUNT] placeholder must have been replaced by the time the page is up.
        Assert.DoesNotContain("[COUNT]", screen.m_ChallengeTitle!.text, StringComparison.Ordinal);
        Assert.Equal(challenges.GetTotalNumberOfChallengesCompleted(), screen.m_iTotalChallengesCompleted);
        Assert.Equal(challenges.GetCurrentChallengeDesc(), screen.m_NewChallengeText!.text);
    }
}
