namespace Engine.UI;

/// <summary>
/// Clips the elements at and below its object to its rectangle: what lies outside is neither drawn nor hit by pointers,
/// and the UI-tree dump shows only the visible part. Scroll views put one on their viewport so rows scrolled out of
/// sight cannot be pressed.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    private RectTransform? m_Rect;

    public RectTransform rectTransform => m_Rect ??= UIElement.RectOf(sceneObject);

    protected override void Awake() => _ = rectTransform;

    /// <summary>The object's mask when it clips now, else null.</summary>
    internal static RectMask2D? On(SceneObject obj) => Clipping(obj.GetComponent<RectMask2D>());

    /// <summary>The mask (an object's first, or none) when it clips now, else null.</summary>
    internal static RectMask2D? Clipping(RectMask2D? mask) => mask is not null && mask.isActiveAndEnabled ? mask : null;

    /// <summary>The part of <paramref name="area"/> inside <paramref name="clip"/>; false when nothing of it is.</summary>
    internal static bool Intersect(Rect area, Rect clip, out Rect visible)
    {
        float xMin = MathF.Max(area.xMin, clip.xMin), yMin = MathF.Max(area.yMin, clip.yMin);
        float xMax = MathF.Min(area.xMax, clip.xMax), yMax = MathF.Min(area.yMax, clip.yMax);
        visible = new Rect(xMin, yMin, MathF.Max(0f, xMax - xMin), MathF.Max(0f, yMax - yMin));
        return xMax > xMin && yMax > yMin;
    }
}
