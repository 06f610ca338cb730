using B = VelvetComet.cButton.eButton;

namespace Game.Tests.Pages.Buttons;

/// <summary>
/// Every action below <see cref="B.COUNT"/> is carried by a button of a page of a release build that a tap (or, for a
/// button without an area, the back key) reaches, but the actions that <see cref="ButtonActionTable"/> lists as
/// carried by no page or only by the developers' pages; and each of those is carried as its row says.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ButtonPlacesTests
{
    /// <summary>The actions the pages of a build carry on buttons a person can press.</summary>
    private static HashSet<B> Carried(bool developmentBuild)
    {
        using var game = BootedGame.Booted(developmentBuild);
        return game.Pages.m_PageList.SelectMany(page => page.GetComponentsInChildren<cButton>(true))
            .Where(button => BootedGame.HasArea(button) || button.m_RespondToBackButton)
            .Select(button => button.m_Button)
            .ToHashSet();
    }

    [Fact]
    public void Every_action_is_carried_by_a_page_of_a_release_build_but_the_listed_ones_which_are_carried_as_listed()
    {
        var release = Carried(developmentBuild: false);
        var development = Carried(developmentBuild: true);
        var problems = new List<string>();
        for (int value = 0; value < (int)B.COUNT; value++)
        {
            var action = (B)value;
            var row = ButtonActionTable.Of(action);
            switch (row.Carrier)
            {
                case ButtonCarrier.NoPage when development.Contains(action):
                    problems.Add($"{action} is listed as carried by no page ({row.CarrierWhy}), but a page carries it");
                    break;
                case ButtonCarrier.DeveloperPages when release.Contains(action):
                    problems.Add($"{action} is listed as carried only by the developers' pages ({row.CarrierWhy}), but a page of a release build carries it");
                    break;
                case ButtonCarrier.DeveloperPages when !development.Contains(action):
                    problems.Add($"{action} is listed as carried by the developers' pages ({row.CarrierWhy}), but none carries it");
                    break;
                case ButtonCarrier.ReleasePage when !release.Contains(action):
                    problems.Add($"no page of a release build carries {action}");
                    break;
            }
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }
}
