/*
 * Builds one page whose children cover the cases the page's authoring passes tell apart, then runs
 * the passes on it in turn. The raycast passes go first: one clears the flags, the other restores
 * those that input needs. The two tag passes follow, with a check between them to tell their
 * effects apart.
 */
using Engine.UI;

namespace Game.Tests.Ui.Pages;

[Collection(EngineCollection.Name)]
public sealed class PageAuthoringTests : IDisposable
{
    /// <summary>
    /// The scene objects are created without naming a world, so this one has to exist before the
    /// test body runs; xUnit makes a new instance, and so a new world, for each test.
    /// </summary>
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static T Child<T>(SceneObject parent, string name) where T : Component, new() => new SceneObject(name, parent).AddComponent<T>();

    [Fact]
    public void The_smart_pass_keeps_hit_testing_only_where_input_needs_it_and_the_tag_passes_tag_every_animated_object()
    {
        var root = new SceneObject("PageRoot");
        // The root is never activated again, so the passes have to reach children that are
        // inactive in the hierarchy.
        root.SetActive(false);
        var page = root.AddComponent<cPage>();
        var decoration = Child<Image>(root, "Decoration");
        var label = Child<RichText>(root, "Label");
        var kept = Child<Image>(root, "Kept");
        kept.sceneObject.tag = cPage.KeepRaycastTargetTag;
        // A button whose target is its own image, and one without a target: its first image below becomes the target.
        var targeted = Child<Image>(root, "Targeted");
        targeted.sceneObject.AddComponent<Button>().targetGraphic = targeted;
        var bare = Child<Button>(root, "Bare");
        var bareImage = Child<Image>(bare.sceneObject, "BareImage");
        var scroll = Child<ScrollRect>(root, "Scroll");
        var viewport = Child<Image>(scroll.sceneObject, "Viewport");
        var scrollDecoration = Child<Image>(viewport.sceneObject, "ScrollDecoration");
        // Only the graphic the scroll rect refers to is kept; ScrollDecoration lies below it and
        // still loses its flag. The slider's handle and track differ in the same way.
        scroll.viewport = viewport.rectTransform;
        var slider = Child<Slider>(root, "Slider");
        var track = Child<Image>(slider.sceneObject, "Track");
        var handle = Child<Image>(slider.sceneObject, "Handle");
        slider.handleRect = handle.rectTransform;
        var animated = Child<Animation>(root, "Animated");
        var animator = Child<Animator>(root, "Animator");

        page.DisableAllRaycastTargets();
        // With these flags known to be off, a true in the next check can only come from the smart
        // pass.
        Assert.All(new Graphic[] { decoration, label, kept, targeted, bareImage, viewport, handle }, g => Assert.False(g.raycastTarget));

        page.DisableAllNonEssencialRaycastTargetsSmart();
        Assert.Equal(
            [("Decoration", false), ("Label", false), ("Kept", true), ("Targeted", true), ("BareImage", true), ("Viewport", true), ("ScrollDecoration", false), ("Track", false), ("Handle", true)],
            new Graphic[] { decoration, label, kept, targeted, bareImage, viewport, scrollDecoration, track, handle }.Select(g => (g.sceneObject.name, g.raycastTarget)));
        // The smart pass also writes to the button: it had no target graphic and now holds the
        // image below it.
        Assert.Same(bareImage, bare.targetGraphic);

        page.SetAllAnimationTagsToKeepCullingType();
        // The first tag pass handles Animation components only, so the Animator's tag is still
        // empty until the second pass runs.
        Assert.Equal((cPage.KeepAnimationCullingTypeTag, ""), (animated.sceneObject.tag, animator.sceneObject.tag));
        page.SetAllAnimatorsTagsToKeepCullingType();
        Assert.Equal(cPage.KeepAnimationCullingTypeTag, animator.sceneObject.tag);
    }
}
