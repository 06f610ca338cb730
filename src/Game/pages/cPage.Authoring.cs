using Engine.UI;

namespace VelvetComet;

/// <summary>The page's authoring operations: a designer runs them on a page while laying it out; the game does not.</summary>
public partial class cPage
{
    /// <summary>Tag of an image that keeps its hit testing when the page's non-essential targets are switched off.</summary>
    public const string KeepRaycastTargetTag = "KeepRaycastTarget";

    /// <summary>Switches hit testing off on every image and every rich text below the page.</summary>
    public void DisableAllRaycastTargets()
    {
        foreach (var image in GetComponentsInChildren<Image>(true)) image.raycastTarget = false;
        foreach (var text in GetComponentsInChildren<RichText>(true)) text.raycastTarget = false;
    }

    /// <summary>
    /// Switches hit testing off everywhere below the page, then back on where input needs it: each button's target
    /// image (the first image below the button, which becomes its target, when it has none), each scroll view's
    /// viewport image (else the first image below the scroll view), each slider's handle image (else the first image
    /// below the slider), and every image tagged <see cref="KeepRaycastTargetTag"/>. The engine's selectables have no
    /// keyboard navigation, so there are no neighbours to clear.
    /// </summary>
    public void DisableAllNonEssencialRaycastTargetsSmart()
    {
        DisableAllRaycastTargets();
        foreach (var button in GetComponentsInChildren<Button>(true))
        {
            if (button.targetGraphic is not Image target)
            {
                target = button.GetComponentInChildren<Image>(true)!;
                if (target is null) continue;
                button.targetGraphic = target;
            }
            target.raycastTarget = true;
        }
        foreach (var scroll in GetComponentsInChildren<ScrollRect>(true))
            KeepHitTesting(scroll.viewport?.GetComponent<Image>() ?? scroll.GetComponentInChildren<Image>(true));
        foreach (var slider in GetComponentsInChildren<Slider>(true))
            KeepHitTesting(slider.handleRect?.GetComponent<Image>() ?? slider.GetComponentInChildren<Image>(true));
        foreach (var image in GetComponentsInChildren<Image>(true))
        {
            if (image.sceneObject.tag == KeepRaycastTargetTag) image.raycastTarget = true;
        }
    }

    private static void KeepHitTesting(Image? image)
    {
        if (image is not null) image.raycastTarget = true;
    }

    /// <summary>Tags the object of every legacy animation below the page so that it keeps its designer culling.</summary>
    public void SetAllAnimationTagsToKeepCullingType()
    {
        foreach (var animation in GetComponentsInChildren<Animation>(true)) animation.sceneObject.tag = KeepAnimationCullingTypeTag;
    }

    /// <summary>Tags the object of every animator below the page so that it keeps its designer culling.</summary>
    public void SetAllAnimatorsTagsToKeepCullingType()
    {
        foreach (var animator in GetComponentsInChildren<Animator>(true)) animator.sceneObject.tag = KeepAnimationCullingTypeTag;
    }
}
