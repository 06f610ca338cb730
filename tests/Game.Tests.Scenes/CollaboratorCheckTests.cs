/*
 * Checks the scene inspection that reports which collaborators a manager needs but cannot find.
 * Each test puts managers into a fresh world, passes the active scene to FindMissing and compares
 * the lines it returns, one for each missing collaborator. Nothing is stepped in between, so the
 * result rests on the scene as it was assembled.
 */
using Zorvane;

namespace Game.Tests.Scenes;

[Collection(EngineCollection.Name)]
public sealed class CollaboratorCheckTests
{
    /// <summary>
    /// A scene holding one manager and none of its neighbours: the check names every collaborator the manager cannot
    /// work without, and none of those it can do without.
    /// </summary>
    [Theory]
    [InlineData(typeof(cGameManager), new[] { "TweakablesManager", "PrototypeGameManager", "UIManager" })]
    [InlineData(typeof(cPrototypeGameManager), new[] { "m_TrippyManager", "m_ObstacleSpawner", "m_LevelSpawner", "m_CameraManager", "m_Player", "m_Configuration" })]
    [InlineData(typeof(cVideoAdsManager), new[] { "AdFrameworkManager", "UIManager", "PopupManager" })]
    [InlineData(typeof(cPopupManager), new[] { "GameManager", "UIManager" })]
    [InlineData(typeof(cCameraManager), new[] { "PrototypeGameManager" })]
    [InlineData(typeof(cFreeGiftManager), new[] { "ZorStoreManager" })]
    public void A_scene_without_a_managers_required_collaborators_names_each_of_them(Type manager, string[] required)
    {
        using var world = new TestWorld();
        new SceneObject(manager.Name).AddComponent(manager);

        var lines = CollaboratorCheck.FindMissing(world.World.Scenes.ActiveScene);

        // The sequences are compared whole, so an optional collaborator reported by mistake, a
        // repeated line or a different order fails as surely as a missing name.
        Assert.Equal(required.Select(name => manager.Name + " is missing its collaborator " + name), lines);
    }

    /// <summary>Collaborators that are present are not named.</summary>
    [Fact]
    public void A_manager_whose_required_collaborators_are_present_is_not_named()
    {
        using var world = new TestWorld();
        new SceneObject("AdFrameworkManager").AddComponent<AdFrameworkManager>();
        new SceneObject("UI").AddComponent<cUIManager>();
        new SceneObject("Popups").AddComponent<cPopupManager>();
        new SceneObject("VideoAds").AddComponent<cVideoAdsManager>();

        var lines = CollaboratorCheck.FindMissing(world.World.Scenes.ActiveScene);

        Assert.DoesNotContain(lines, line => line.StartsWith(nameof(cVideoAdsManager), StringComparison.Ordinal));
        // The popup manager still lacks a game manager, so its line must appear; this shows that
        // the check did look at the scene and did not simply return nothing.
        Assert.Contains(nameof(cPopupManager) + " is missing its collaborator GameManager", lines);
    }
}
