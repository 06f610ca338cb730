using Zorvane.Platform;
using Zorvane.ZVSocial;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Social.Leaderboards;

/// <summary>
/// The friends' leaderboard of the results page as a person reads it after a played run: once the list has filled and
/// its easing to my row has ended, my row and every shown log-in prompt lie whole inside the list's viewport, logged
/// out of everything and logged in to Facebook with friends above and below me.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ResultsLeaderboardViewTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    private readonly GraphServer m_Server = graph.Fresh();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_run_my_row_and_the_log_in_prompts_rest_whole_inside_the_leaderboard_view(bool facebookFriends)
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 5, highScore: 1);
        BootedGame.Run.m_Configuration!.m_iRetriesPerRun = 0;
        using var facebook = m_Server.CreateFacebookClient(world, TimeSpan.FromSeconds(5));
        using var pictures = m_Server.CreatePictureClient(TimeSpan.FromSeconds(5));
        Platform.Facebook = facebook;
        Platform.Http = pictures;
        var roster = Main.SocialPlayerManager!;
        if (facebookFriends)
        {
            // Bea scores above any run, Cy has no score yet: I stand second, the platform's prompt after me.
            Graph.Session(m_Server, Graph.Me(Graph.Friend("11", "Bea", installed: "true"), Graph.Friend("12", "Cy", installed: "true")));
            Main.FacebookManager!.CallFBLogin();
            Assert.True(ServerWait.StepUntil(() => world.Step(), () => roster.GetNumberOfSocialPlayersForSocialService([eSocialType.SOCIAL_FACEBOOK]) == 3), "the friends did not arrive");
            roster.GetSocialPlayerWithID("11", false)!.ForceHighScoreUpdate(1_000_000, "Main", -1, -1);
        }

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        player.Die();
        player.StepToResults();
        var list = Main.UIManager!.TryGetPage(Page.RESULTS_SCREEN)!.GetComponentInChildren<cLeaderboardDisplay>()!;
        int expected = facebookFriends ? 4 : 3;
        player.StepUntil(() => !list.m_RefreshQueued && !list.m_IsScrolling && SocialFixture.Shown(list).Length == expected, "the list did not settle");
        // At rest, for a while.
        world.StepSeconds(2f);

        string score = Main.SaveDataPlayer!.GetHighScore().ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        string[] rows = facebookFriends
            ? ["1 Bea 1,000,000", "2 Me " + score, "GameCenterLoginIncentive", "3 Cy 0"]
            : ["1 Me " + score, "FacebookLoginIncentive", "GameCenterLoginIncentive"];
        Assert.Equal(rows, SocialFixture.Shown(list));
        Assert.Empty(SocialFixture.CutByView(list));
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
    }
}
