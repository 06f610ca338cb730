using Host;
using Zorvane.ZVSocial;

namespace Game.Tests.Social.Leaderboards;

/// <summary>The results page's friends leaderboard of the booted game, scrolled to my row after it fills.</summary>
[Collection(EngineCollection.Name)]
public sealed class LeaderboardScrollTests
{
    [Fact]
    public void After_a_refresh_the_list_shows_my_row_even_with_log_in_prompts_placed_above_it()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        for (int i = 0; i < 600 && SceneObject.Find("LoadingScreen") is not null; i++) world.Step();
        var roster = Main.SocialPlayerManager!;
        // Six friends ahead of me and three behind: my row is the seventh of ten, below both prompts.
        for (int f = 0; f < 9; f++)
        {
            string id = "F" + f;
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, false);
            roster.GetSocialPlayerWithID(id, false)!.ForceHighScoreUpdate(f < 6 ? 900 - 50 * f : 240 - 10 * f, "Main", -1, -1);
        }
        Main.SaveDataPlayer!.TrySetHighScore(250);
        Main.SaveDataManager!.SaveGame();

        var pages = Main.UIManager!;
        foreach (var other in pages.m_PageList)
            if (other.IsPageActive()) pages.HidePage(other.m_Page, true);
        world.Step(30);
        pages.ShowPage(VelvetComet.cPage.ePage.RESULTS_SCREEN, true);
        var list = pages.TryGetPage(VelvetComet.cPage.ePage.RESULTS_SCREEN)!.GetComponentInChildren<cLeaderboardDisplay>(true)!;
        for (int i = 0; i < 600 && list.m_NumActiveItems < 10; i++) world.Step();
        Assert.Equal(10, list.m_NumActiveItems);
        Assert.True(list.m_FacebookLoginIncentiveDisplay!.activeSelf && list.m_GameCenterLoginIncentiveDisplay!.activeSelf);

        // The easing takes a second.
        world.StepSeconds(1.5f);
        Assert.Contains("7 Me 250", SocialFixture.Shown(list));
    }
}
