using B = VelvetComet.cButton.eButton;

namespace Game.Tests.Scenes;

/// <summary>
/// The routes the main scene hands to the buttons answer every action below <see cref="B.COUNT"/> exactly once, but
/// the actions whose row of <see cref="ButtonActionTable"/> says why none answers them. Each route is asked in a world
/// without the game, where its managers are missing and a known action does nothing but say that it is known.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ButtonRoutesTests : WorldTest
{
    [Fact]
    public void Every_action_is_answered_by_exactly_one_route_or_is_listed_as_answered_by_none()
    {
        var button = new SceneObject("Button").AddComponent<cButton>();
        var problems = new List<string>();
        for (int value = 0; value < (int)B.COUNT; value++)
        {
            var action = (B)value;
            var answering = ButtonRoutes.Handlers.Where(route => route(button, action)).Select(route => route.Method.DeclaringType!.Name).ToList();
            string? noRoute = ButtonActionTable.Of(action).NoRoute;
            if (answering.Count > 1) problems.Add($"{action} is answered by {string.Join(" and ", answering)}");
            else if (answering.Count == 0 && noRoute is null) problems.Add($"{action} is answered by no route");
            else if (answering.Count == 1 && noRoute is not null) problems.Add($"{action} is listed as answered by none ({noRoute}), but {answering[0]} answers it");
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }
}
