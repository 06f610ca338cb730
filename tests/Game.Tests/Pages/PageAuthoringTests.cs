using Engine.UI;

namespace Game.Tests.Pages;

[Collection(EngineCollection.Name)]
public sealed class PageAuthoringTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static T Child<T>(SceneObject parent, string name) where T : Component, new() => new SceneObject(name, parent).AddComponent<T>();

    /// <summary>The worded texts a template of the game's own pages writes as they stand: the studio's mark and the pause sign.</summary>
    private static readonly HashSet<string> s_FixedTexts = new(StringComparer.Ordinal) { "ZV", "II" };

    /// <summary>
    /// Every caption a template of the game's own pages writes with a word in it is a term's translation, so it follows
    /// the player's language; only numbers and signs (which the page's script writes over, or which read the same in
    /// every language) and the fixed texts stand as written. The developers' pages are left in English.
    /// </summary>
    [Fact]
    public void Every_worded_caption_of_a_page_template_is_a_term()
    {
        var literal = new List<string>();
        foreach (var entry in PageRegistry.Pages)
        {
            if (entry.Developer) continue;
            var root = PageRegistry.BuildTemplate(entry);
            foreach (var text in root.GetComponentsInChildren<Engine.UI.Text>(true))
            {
                if (!text.text.Any(char.IsLetter) || s_FixedTexts.Contains(text.text) || text.GetComponent<LocalisedText>() is not null) continue;
                literal.Add(entry.Page + ": " + text.sceneObject.Path + " \"" + text.text + "\"");
            }
        }
        Assert.True(literal.Count == 0, string.Join('\n', literal));
    }

    [Fact]
    public void The_smart_pass_keeps_hit_testing_only_where_input_needs_it_and_the_tag_passes_tag_every_animated_object()
    {
        var root = new SceneObject("PageRoot");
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
        scroll.viewport = viewport.rectTransform;
        var slider = Child<Slider>(root, "Slider");
        var track = Child<Image>(slider.sceneObject, "Track");
        var handle = Child<Image>(slider.sceneObject, "Handle");
        slider.handleRect = handle.rectTransform;
        var animated = Child<Animation>(root, "Animated");
        var animator = Child<Animator>(root, "Animator");

        page.DisableAllRaycastTargets();
        Assert.All(new Graphic[] { decoration, label, kept, targeted, bareImage, viewport, handle }, g => Assert.False(g.raycastTarget));

        page.DisableAllNonEssencialRaycastTargetsSmart();
        Assert.Equal(
            [("Decoration", false), ("Label", false), ("Kept", true), ("Targeted", true), ("BareImage", true), ("Viewport", true), ("ScrollDecoration", false), ("Track", false), ("Handle", true)],
            new Graphic[] { decoration, label, kept, targeted, bareImage, viewport, scrollDecoration, track, handle }.Select(g => (g.sceneObject.name, g.raycastTarget)));
        Assert.Same(bareImage, bare.targetGraphic);

        page.SetAllAnimationTagsToKeepCullingType();
        Assert.Equal((cPage.KeepAnimationCullingTypeTag, ""), (animated.sceneObject.tag, animator.sceneObject.tag));
        page.SetAllAnimatorsTagsToKeepCullingType();
        Assert.Equal(cPage.KeepAnimationCullingTypeTag, animator.sceneObject.tag);
    }
}
