using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A UI control that takes pointer input while it is interactable: its own flag, and every canvas group above it
/// (up to one that ignores parent groups) letting it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private RectTransform? m_Rect;

    public bool interactable { get; set; } = true;
    /// <summary>The graphic that shows the control's state (a button's image).</summary>
    public Graphic? targetGraphic { get; set; }

    public RectTransform rectTransform => m_Rect ??= UIElement.RectOf(sceneObject);

    /// <summary>A pointer went down on the control and has not come up.</summary>
    public bool isPressed { get; private set; }
    /// <summary>A pointer is over the control.</summary>
    public bool isPointerInside { get; private set; }

    /// <summary>Its own flag and every canvas group above it allow input.</summary>
    public bool IsInteractable() => interactable && GroupsAllowInteraction(sceneObject);

    internal static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.parent)
        {
            var group = node.GetComponent<CanvasGroup>();
            if (group is null || !group.isActiveAndEnabled) continue;
            if (!group.interactable) return false;
            if (group.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Enabled, on an active object, and interactable.</summary>
    private protected bool IsActiveAndInteractable() => isActiveAndEnabled && IsInteractable();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsActiveAndInteractable()) isPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    protected override void Awake() => _ = rectTransform;

    protected override void OnDisable()
    {
        isPressed = false;
        isPointerInside = false;
    }
}

/// <summary>A control that raises <see cref="onClick"/> when a pointer is released over it after pressing it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActiveAndInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>A switch: a click flips <see cref="isOn"/>; its graphic (a check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool m_IsOn = true;

    /// <summary>The graphic drawn while the toggle is on.</summary>
    public Graphic? graphic { get; set; }
    public UIEvent<bool> onValueChanged { get; private set; } = new();

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null) graphic.enabled = m_IsOn;
    }

    protected override void OnEnable() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActiveAndInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers when asked) that a pointer sets by
/// pressing or dragging along the slider; the fill and the handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private float m_MinValue;
    private float m_MaxValue = 1f;
    private float m_Value;
    private bool m_WholeNumbers;

    /// <summary>The rectangle that grows with the value.</summary>
    public RectTransform? fillRect { get; set; }
    /// <summary>The rectangle that moves with the value.</summary>
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;
    public UIEvent<float> onValueChanged { get; private set; } = new();

    public float minValue
    {
        get => m_MinValue;
        set { m_MinValue = value; Set(m_Value, notify: true); }
    }

    public float maxValue
    {
        get => m_MaxValue;
        set { m_MaxValue = value; Set(m_Value, notify: true); }
    }

    public bool wholeNumbers
    {
        get => m_WholeNumbers;
        set { m_WholeNumbers = value; Set(m_Value, notify: true); }
    }

    /// <summary>The value, clamped to the range and rounded when whole numbers are asked; setting a new one notifies.</summary>
    public float value
    {
        get => Clamped(m_Value);
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => MathEx.Approximately(m_MinValue, m_MaxValue) ? 0f : MathEx.InverseLerp(m_MinValue, m_MaxValue, value);
        set => this.value = MathEx.Lerp(m_MinValue, m_MaxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private float Clamped(float input)
    {
        float low = MathF.Min(m_MinValue, m_MaxValue), high = MathF.Max(m_MinValue, m_MaxValue);
        float v = MathEx.Clamp(input, low, high);
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float next = Clamped(input);
        float previous = m_Value;
        m_Value = next;
        UpdateVisuals();
        if (notify && previous != next) onValueChanged.Invoke(next);
    }

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;
    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) SetOnAxis(ref min, axis, 1f - n); else SetOnAxis(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetOnAxis(ref min, axis, at);
            SetOnAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetOnAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    protected override void OnEnable() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerButton.Left && IsActiveAndInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsActiveAndInteractable()) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>The value under the pointer: its place along the area the fill or handle moves in.</summary>
    private void SetFromPointer(PointerEventData eventData)
    {
        var area = (handleRect ?? fillRect)?.parentRect ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = area.rect;
        int axis = Axis;
        float along = axis == 0 ? (local.X - r.xMin) / MathF.Max(r.width, 1e-5f) : (local.Y - r.yMin) / MathF.Max(r.height, 1e-5f);
        along = MathEx.Clamp01(along);
        normalizedValue = Reversed ? 1f - along : along;
    }
}
