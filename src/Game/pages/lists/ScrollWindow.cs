namespace Zorvane.UI;

/// <summary>
/// The stretch of a scroll view's content that counts as in view: the viewport's place measured from the content's
/// start (bottom edge of a vertical list, left edge of a horizontal one), widened by a margin on both sides.
/// </summary>
internal readonly record struct ScrollWindow(bool Vertical, float Start, float End)
{
    /// <summary>From the current position v, the viewport's extent V and the content's C: the window d − b … d + V + b with d = v × (C − V).</summary>
    /// <param name="viewSize">The viewport's extent to use in place of the one measured now.</param>
    public static bool Measure(cScrollViewScroller? scroller, float buffer, out ScrollWindow window, float? viewSize = null)
    {
        window = default;
        var viewport = scroller?.m_ViewportRectTrans;
        var content = scroller?.m_ContentRectTrans;
        if (scroller is null || viewport is null || content is null) return false;
        bool vertical = scroller.m_bVerticalScrollStyle;
        float v = scroller.GetCurrentNormalizedScrollValue();
        float view = viewSize ?? (vertical ? viewport.rect.height : viewport.rect.width);
        float size = vertical ? content.rect.height : content.rect.width;
        float start = v * (size - view);
        window = new ScrollWindow(vertical, start - buffer, start + view + buffer);
        return true;
    }
}
