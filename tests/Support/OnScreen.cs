using Engine.UI;

namespace Game.Tests.Support;

/// <summary>
/// Whether a person would see an element as the screen is drawn: active, under a canvas, not faded out by a canvas
/// group, and with some of its rectangle inside every mask above it (a scroll view's viewport) and inside the screen.
/// A row scrolled out of its list's viewport is not seen, however active it is.
/// </summary>
internal static class OnScreen
{
    public static bool Seen(SceneObject obj)
    {
        if (!obj.activeInHierarchy) return false;
        var rect = obj.GetComponent<RectTransform>();
        var canvas = obj.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null) return false;
        var camera = canvas.EventCamera();
        var area = RectTransformUtility.ScreenRect(rect, camera);
        if (!Overlap(area, new Rect(0f, 0f, Screen.width, Screen.height), out area)) return false;
        float alpha = 1f;
        for (var at = obj; at is not null; at = at.parent)
        {
            var group = at.GetComponent<CanvasGroup>();
            if (group is not null && group.isActiveAndEnabled)
            {
                alpha *= group.alpha;
                if (group.ignoreParentGroups) break;
            }
        }
        if (alpha <= 0f) return false;
        for (var at = obj; at is not null; at = at.parent)
        {
            var mask = at.GetComponent<RectMask2D>();
            if (mask is null || !mask.isActiveAndEnabled) continue;
            if (!Overlap(area, RectTransformUtility.ScreenRect(mask.rectTransform, camera), out area)) return false;
        }
        return true;
    }

    public static bool Seen(Component component) => Seen(component.sceneObject);

    private static bool Overlap(Rect area, Rect clip, out Rect visible)
    {
        float xMin = MathF.Max(area.xMin, clip.xMin), yMin = MathF.Max(area.yMin, clip.yMin);
        float xMax = MathF.Min(area.xMax, clip.xMax), yMax = MathF.Min(area.yMax, clip.yMax);
        visible = new Rect(xMin, yMin, MathF.Max(0f, xMax - xMin), MathF.Max(0f, yMax - yMin));
        return xMax > xMin && yMax > yMin;
    }
}
