using System.Numerics;
using Engine.UI;

namespace Zorvane.RemoteData;

/// <summary>
/// Lays out a cross-promotion display on a page template: a holder with its canvas group (faded out until it shows),
/// its animator and the display, and below it the video's raw image, which is also the button a tap presses.
/// </summary>
public static class CrossPromoVideoLayout
{
    public static cCrossPromoVideoDisplay Build(PageTemplate t, string location, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var holder = t.Holder("CrossPromoVideo", parent, anchor, offset, size);
        var group = holder.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        var animator = holder.AddComponent<Animator>();
        animator.runtimeAnimatorController = CrossPromoVideoTransitions.Default;
        var display = holder.AddComponent<cCrossPromoVideoDisplay>();
        display.m_Location = location;
        display.m_Animator = animator;

        var video = new SceneObject("Video", holder);
        PageTemplate.Stretch(video.AddComponent<RectTransform>());
        var image = video.AddComponent<RawImage>();
        var button = video.AddComponent<Button>();
        button.targetGraphic = image;
        // The display gives the button its action when it is created.
        video.AddComponent<cButton>();
        display.m_VideoImage = image;
        return display;
    }
}
