using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Zorvane.UI;

/// <summary>
/// Drives a scroll view along its one axis: reads and writes the normalised position (for a vertical list 1 is the top
/// and 0 the bottom; for a horizontal one 0 is the left end) and eases the view to a position or to an element, over a
/// time that grows with the distance. Eased and delayed scrolls run on unscaled time, so lists move while the game is
/// paused.
/// </summary>
public class cScrollViewScroller : Behaviour
{
    public enum eScrollStyle
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Designer-set: the view it drives; its viewport and content are the list's.</summary>
    public ScrollRect? m_ScrollRect;

    /// <summary>Designer-set reference; nothing reads it.</summary>
    public RectTransform? m_ScrollRectRectTrans;

    public eScrollStyle m_ScrollStyle = eScrollStyle.Vertical;

    /// <summary>An eased scroll is running.</summary>
    public bool m_bAutoScrolling { get; set; }

    public float m_fAutoScrollToValue;
    public float m_fAutoScrollFromValue;

    /// <summary>Seconds an eased scroll takes for a distance of 0 (x) and for the whole range (y).</summary>
    public Vector2 m_AutoScrollDurationLimits = new(0f, 2f);

    public float m_fAutoScrollDuration;
    public float m_fAutoScrollTimer;

    /// <summary>Easing over 0…1, flat at both ends.</summary>
    public AnimationCurve m_AutoScrollCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    public RectTransform? m_DelayedScrollElement;
    public float m_fDelayedScrollTimer;

    public RectTransform? m_ViewportRectTrans => m_ScrollRect is null ? null : m_ScrollRect.viewport ?? m_ScrollRect.rectTransform;
    public RectTransform? m_ContentRectTrans => m_ScrollRect?.content;
    public bool m_bHorizontalScrollStyle => m_ScrollStyle == eScrollStyle.Horizontal;
    public bool m_bVerticalScrollStyle => m_ScrollStyle == eScrollStyle.Vertical;

    /// <summary>The position along the list's axis, clamped to 0…1.</summary>
    public float GetCurrentNormalizedScrollValue()
    {
        if (m_ScrollRect is null) return 0f;
        float value = m_bVerticalScrollStyle ? m_ScrollRect.verticalNormalizedPosition : m_ScrollRect.horizontalNormalizedPosition;
        return MathEx.Clamp01(value);
    }

    /// <summary>Sets the position along the list's axis, and the other axis to 0.</summary>
    public void SetNormalizedScrollValue(float value)
    {
        if (m_ScrollRect is null) return;
        m_ScrollRect.normalizedPosition = m_bVerticalScrollStyle ? new Vector2(0f, value) : new Vector2(value, 0f);
    }

    /// <summary>Eases from the current position to <paramref name="toValue"/>; a scroll of no duration does not start.</summary>
    public void ScrollToValue(float toValue)
    {
        float from = GetCurrentNormalizedScrollValue();
        float duration = CalculateTimeBetweenValues(from, toValue);
        if (duration <= 0f) return;
        m_fAutoScrollFromValue = from;
        m_fAutoScrollToValue = toValue;
        m_fAutoScrollDuration = duration;
        m_fAutoScrollTimer = duration;
        m_bAutoScrolling = true;
    }

    /// <summary>Scrolls so that the element sits as near the viewport's centre as the content allows.</summary>
    public void ScrollToElement(RectTransform element)
    {
        var content = m_ContentRectTrans;
        var viewport = m_ViewportRectTrans;
        if (content is null || viewport is null) return;
        bool vertical = m_bVerticalScrollStyle;
        var contentRect = content.rect;
        var viewRect = viewport.rect;
        float half = (vertical ? viewRect.height : viewRect.width) * 0.5f;
        float low = (vertical ? contentRect.yMin : contentRect.xMin) + half;
        float high = (vertical ? contentRect.yMax : contentRect.xMax) - half;
        var local = content.transform.InverseTransformPoint(element.transform.position);
        float p = Math.Clamp(vertical ? local.Y : local.X, MathF.Min(low, high), MathF.Max(low, high));
        float from = GetCurrentNormalizedScrollValue();
        // Content no longer than the viewport shows everything anywhere; such a list stays at its start.
        float to = high > low ? MathEx.Clamp01((p - low) / (high - low)) : vertical ? 1f : 0f;
        float duration = CalculateTimeBetweenValues(from, to);
        m_fAutoScrollFromValue = from;
        m_fAutoScrollToValue = to;
        m_fAutoScrollDuration = duration;
        m_fAutoScrollTimer = duration;
        if (duration > 0f)
        {
            SetNormalizedScrollValue(from);
            m_bAutoScrolling = true;
        }
        else
        {
            SetNormalizedScrollValue(to);
            m_bAutoScrolling = false;
        }
    }

    public void ScrollToElement(SceneObject element)
    {
        var rect = RectOf(element);
        if (rect is not null) ScrollToElement(rect);
    }

    /// <summary>Starts <see cref="ScrollToElement(RectTransform)"/> after <paramref name="delay"/> seconds of unscaled time; a later call replaces a pending one.</summary>
    public void ScrollToElementDelayed(RectTransform element, float delay)
    {
        m_DelayedScrollElement = element;
        m_fDelayedScrollTimer = MathF.Max(0f, delay);
    }

    public void ScrollToElementDelayed(SceneObject element, float delay)
    {
        var rect = RectOf(element);
        if (rect is not null) ScrollToElementDelayed(rect, delay);
    }

    private static RectTransform? RectOf(SceneObject element)
    {
        var rect = element.GetComponent<RectTransform>();
        if (rect is null)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Auto Scroll] There was no RectTransform component found on game object '{0}'!", element.name));
        return rect;
    }

    /// <summary>Seconds an eased scroll takes between two positions: from the lower to the upper limit by the distance.</summary>
    public float CalculateTimeBetweenValues(float fromValue, float toValue)
    {
        float distance = MathEx.Clamp01(MathF.Abs(toValue - fromValue));
        return m_AutoScrollDurationLimits.X + (m_AutoScrollDurationLimits.Y - m_AutoScrollDurationLimits.X) * distance;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (m_DelayedScrollElement is not null)
        {
            m_fDelayedScrollTimer -= dt;
            if (m_fDelayedScrollTimer <= 0f)
            {
                var element = m_DelayedScrollElement;
                m_DelayedScrollElement = null;
                m_fDelayedScrollTimer = 0f;
                ScrollToElement(element);
            }
        }
        if (!m_bAutoScrolling) return;
        m_fAutoScrollTimer = MathF.Max(0f, m_fAutoScrollTimer - dt);
        if (m_fAutoScrollTimer <= 0f) m_bAutoScrolling = false;
        float t = m_fAutoScrollDuration > 0f ? 1f - m_fAutoScrollTimer / m_fAutoScrollDuration : 1f;
        float eased = MathEx.Clamp01(m_AutoScrollCurve.Evaluate(t));
        SetNormalizedScrollValue(m_fAutoScrollFromValue + (m_fAutoScrollToValue - m_fAutoScrollFromValue) * eased);
    }
}
