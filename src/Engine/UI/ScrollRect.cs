/*
 * Moves a content rectangle by writing its anchoredPosition from drags, wheel turns, normalised
 * position setters and its own velocity. Bounds measures content and viewport in the viewport's
 * space, and CalculateOffset turns that into the correction that dragging, clamped scrolling and
 * LateUpdate apply at the edges. A drag needs a successful OnBeginDrag, which records the start
 * positions OnDrag works from. LateUpdate then springs or coasts the content while it is not
 * dragged, measures its velocity while it is, and raises onValueChanged; the handlers and setters
 * do not notify by themselves.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A view onto content larger than itself: the content moves under the viewport when dragged or scrolled, keeps
/// moving after a release and slows down (inertia), and is held within the viewport's edges (clamped) or springs
/// back to them (elastic). The normalised position is 0 at the left or bottom edge of the content and 1 at the right
/// or top edge. It moves on unscaled time, so lists scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    private RectTransform? m_Rect;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private Vector2 m_PointerStartLocal;
    private Vector2 m_ContentStartPosition;
    /// <summary>
    /// NaN marks that no position has been seen yet. It differs from every value, so the first
    /// LateUpdate with a content records the position, and the NaN checks there keep it from
    /// notifying or producing a velocity.
    /// </summary>
    private Vector2 m_PreviousContentPosition = new(float.NaN);

    public RectTransform? content { get; set; }
    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds an elastic content takes (roughly) to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Share of the velocity left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;
    public UIEvent<Vector2> onValueChanged { get; private set; } = new();

    public RectTransform rectTransform => m_Rect ??= UIElement.RectOf(sceneObject);
    private RectTransform ViewRect => viewport ?? rectTransform;

    /// <summary>Canvas units per second the content moves by itself.</summary>
    public Vector2 velocity
    {
        get => m_Velocity;
        // A value set here moves the content only with inertia on and no drag under way:
        // LateUpdate zeroes it when inertia is off, and blends it towards the pointer's speed
        // during a drag.
        set => m_Velocity = value;
    }

    public bool isDragging => m_Dragging;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Each call measures the bounds afresh and writes the content's position directly, so
            // an axis moves even when its horizontal or vertical flag is off.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    protected override void Awake() => _ = rectTransform;

    /// <summary>The content's and the viewport's extents in the viewport's space.</summary>
    private bool Bounds(out Vector2 contentMin, out Vector2 contentMax, out Vector2 viewMin, out Vector2 viewMax)
    {
        contentMin = contentMax = viewMin = viewMax = default;
        if (content is null) return false;
        var view = ViewRect;
        var viewRect = view.rect;
        viewMin = new Vector2(viewRect.xMin, viewRect.yMin);
        viewMax = new Vector2(viewRect.xMax, viewRect.yMax);
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        view.SyncChain();
        var toView = view.transform.worldToLocalMatrix;
        // Starting from inverted extremes lets the first corner set both ends. Taking the minimum
        // and maximum of all four corners gives an upright box even when the content is rotated
        // relative to the viewport.
        contentMin = new Vector2(float.MaxValue);
        contentMax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            contentMin = Vector2.Min(contentMin, new Vector2(p.X, p.Y));
            contentMax = Vector2.Max(contentMax, new Vector2(p.X, p.Y));
        }
        return true;
    }

    private float GetNormalizedPosition(int axis)
    {
        if (!Bounds(out var cMin, out var cMax, out var vMin, out var vMax)) return 0f;
        float contentMin = Get(cMin, axis), contentSize = Get(cMax, axis) - contentMin;
        float viewMin = Get(vMin, axis), viewSize = Get(vMax, axis) - viewMin;
        // Content that fits leaves no range to divide by, so the answer is one of the two ends: 1
        // when it starts before the view's left or bottom edge, otherwise 0.
        if (contentSize <= viewSize || MathEx.Approximately(contentSize, viewSize)) return viewMin > contentMin ? 1f : 0f;
        // With a view from 0 to 100 and content from -50 to 250, this is (0 + 50) / (300 - 100) =
        // 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (!Bounds(out var cMin, out var cMax, out var vMin, out var vMax)) return;
        float contentMin = Get(cMin, axis), contentSize = Get(cMax, axis) - contentMin;
        float viewMin = Get(vMin, axis), viewSize = Get(vMax, axis) - viewMin;
        // Inverse of GetNormalizedPosition: 0.25 with a view from 0 to 100 and content 300 long
        // wants the content's minimum at -50. The value is not clamped, so one outside 0 to 1
        // places the content past an edge.
        float wantedMin = viewMin - value * (contentSize - viewSize);
        float offset = wantedMin - contentMin;
        // A move this small is skipped entirely, which also leaves the velocity on this axis
        // running.
        if (MathF.Abs(offset) <= 0.01f) return;
        var position = content!.anchoredPosition;
        if (axis == 0) position.X += offset; else position.Y += offset;
        content.anchoredPosition = position;
        // Stops this axis only, so leftover inertia does not carry the content away from the
        // position just set.
        m_Velocity = axis == 0 ? m_Velocity with { X = 0f } : m_Velocity with { Y = 0f };
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>How far the content must move (per axis) to be back within the viewport's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !Bounds(out var cMin, out var cMax, out var vMin, out var vMax)) return Vector2.Zero;
        // The shift tests a position before it is written. With a view from 0 to 100 and content
        // from -50 to 250, a delta of 80 puts the content's minimum at 30, and the result is -30.
        cMin += delta;
        cMax += delta;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            float contentMin = Get(cMin, axis), contentMax = Get(cMax, axis);
            float viewMin = Get(vMin, axis), viewMax = Get(vMax, axis);
            float o = 0f;
            if (contentMax - contentMin <= viewMax - viewMin)
            {
                // Content smaller than the view keeps to its top (vertical) or left (horizontal) edge.
                o = axis == 0 ? viewMin - contentMin : viewMax - contentMax;
            }
            else if (contentMin > viewMin)
            {
                // Content larger than the view can have just one edge inside it, so the order of
                // this test and the next does not matter.
                o = viewMin - contentMin;
            }
            else if (contentMax < viewMax)
            {
                o = viewMax - contentMax;
            }
            if (axis == 0) offset.X = o; else offset.Y = o;
        }
        return offset;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) m_Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, eventData.pressEventCamera, out m_PointerStartLocal)) return;
        // The flag is set last, after both start positions are known; when the pointer cannot be
        // converted, the early return leaves it unset and OnDrag ignores the gesture.
        m_ContentStartPosition = content.anchoredPosition;
        m_Dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        // Worked out from the drag's start, not from the last event, so what an edge holds back
        // does not add up: moving the pointer back to its start brings the content back too.
        var position = m_ContentStartPosition + (local - m_PointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        // The position now sits on the edge; subtracting the damped overshoot lets it go past by
        // less than the pointer did. In a view 100 wide, pulling 100 too far shows about 35.5, and
        // the overshoot stays below the view's size however far the pull.
        if (movementType == MovementType.Elastic)
        {
            var viewSize = ViewRect.rect;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewSize.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewSize.height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is left as LateUpdate measured it during the drag, and that is what carries
        // the content on after the release.
        if (eventData.button == PointerButton.Left) m_Dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        var delta = eventData.scrollDelta;
        // The wheel moves the content up for a turn away from the user.
        delta.Y *= -1f;
        if (vertical && !horizontal)
        {
            // With one axis enabled, the larger of the two deltas drives it, so a sideways wheel
            // still scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only clamped content is corrected here; elastic content may pass the edge, and
        // LateUpdate springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>Elastic dragging past an edge moves less the farther it goes.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-5f) + 1f)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 position)
    {
        // A disabled axis keeps its current position whatever the caller worked out. Callers must
        // have checked that content is not null.
        if (!horizontal) position.X = content!.anchoredPosition.X;
        if (!vertical) position.Y = content!.anchoredPosition.Y;
        if (position != content!.anchoredPosition) content.anchoredPosition = position;
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        float dt = World.Current.Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A nonzero offset is enough to enter, so content at rest is still brought back when it or
        // the viewport changes size. The dt check keeps SmoothDamp from dividing by zero.
        if (!m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = Get(position, axis), v = Get(m_Velocity, axis), o = Get(offset, axis);
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    // Spring back to the edge, critically damped over the elasticity time.
                    p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to 135 after one second, in one step or many.
                    // The decay alone would not reach zero, hence the cut below 1 unit per second.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) { position.X = p; m_Velocity.X = v; } else { position.Y = p; m_Velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                // Checks the new position before it is written, and stops an axis that met an edge
                // so that it does not keep pushing against it.
                var clamp = CalculateOffset(position - content.anchoredPosition);
                position += clamp;
                if (clamp.X != 0f) m_Velocity.X = 0f;
                if (clamp.Y != 0f) m_Velocity.Y = 0f;
            }
            SetContentPosition(position);
        }
        if (m_Dragging && inertia && dt > 0f)
        {
            // Must run before the previous position is updated below. The blend smooths jitter,
            // moving 20% towards the measured speed in a 0.02 second frame, and a pointer held
            // still before release lets the velocity die away.
            var moved = (content.anchoredPosition - m_PreviousContentPosition) / dt;
            if (!float.IsNaN(moved.X)) m_Velocity = Vector2.Lerp(m_Velocity, moved, MathEx.Clamp01(dt * 10f));
        }
        var now = content.anchoredPosition;
        // Comparing positions once per frame catches moves from any source, including outside
        // writes to the content, and merges several in one frame into one notification. The new
        // position is stored before the call, so a listener that moves the content is notified in
        // the next frame.
        if (now != m_PreviousContentPosition)
        {
            bool first = float.IsNaN(m_PreviousContentPosition.X);
            m_PreviousContentPosition = now;
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps the division below finite when elasticity is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; the result is then
        // pinned to the target, which makes the velocity zero and prevents swinging around the
        // edge.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    protected override void OnDisable()
    {
        // Drops a drag in progress, so further OnDrag calls do nothing until a new OnBeginDrag.
        // The previous position is kept, so a move made while disabled is reported by the next
        // LateUpdate.
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
    }
}
