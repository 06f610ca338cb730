using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What an element asks of the layout: minimum, preferred and flexible sizes (a negative value asks nothing). Among the
/// components of one object, the one with the highest priority that asks something wins.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Space kept free inside a rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int left { get; set; }
    public int right { get; set; }
    public int top { get; set; }
    public int bottom { get; set; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes an element asks of the layout, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>The element keeps its own rectangle: layout groups skip it.</summary>
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1f;
    public float minHeight { get; set; } = -1f;
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
    public int layoutPriority { get; set; } = 1;

    protected override void Awake() => UIElement.RectOf(sceneObject);
}

/// <summary>Reads the sizes an element asks of the layout from its components.</summary>
public static class LayoutUtility
{
    private enum Property { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Property.Min);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(Get(rect, axis, Property.Min), Get(rect, axis, Property.Preferred));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Property.Flexible);

    private static float Get(RectTransform rect, int axis, Property property)
    {
        var components = rect.sceneObject.components;
        float value = 0f;
        int priority = int.MinValue;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i].IsDestroyed) continue;
            if (element is Behaviour { isActiveAndEnabled: false }) continue;
            float asked = property switch
            {
                Property.Min => axis == 0 ? element.minWidth : element.minHeight,
                Property.Preferred => axis == 0 ? element.preferredWidth : element.preferredHeight,
                _ => axis == 0 ? element.flexibleWidth : element.flexibleHeight,
            };
            if (asked < 0f) continue;
            int p = element.layoutPriority;
            if (p > priority)
            {
                priority = p;
                value = asked;
            }
            else if (p == priority && asked > value)
            {
                value = asked;
            }
        }
        return value;
    }

    internal static bool IgnoresLayout(SceneObject obj)
    {
        var element = obj.GetComponent<LayoutElement>();
        return element is not null && element.isActiveAndEnabled && element.ignoreLayout;
    }
}

/// <summary>
/// Places the active children of its object (those not ignoring layout) within its rectangle, and asks its own size
/// of the layout from theirs. Layout runs in the frame's layout stage, horizontally then vertically, so a text's
/// height can follow the width it was given.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private RectTransform? m_Rect;
    private readonly List<RectTransform> m_Children = new();
    private readonly float[] m_TotalMin = new float[2];
    private readonly float[] m_TotalPreferred = new float[2];
    private readonly float[] m_TotalFlexible = new float[2];

    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => m_Rect ??= UIElement.RectOf(sceneObject);
    /// <summary>The children laid out in the last pass.</summary>
    public IReadOnlyList<RectTransform> rectChildren => m_Children;

    public float minWidth => m_TotalMin[0];
    public float preferredWidth => m_TotalPreferred[0];
    public float flexibleWidth => m_TotalFlexible[0];
    public float minHeight => m_TotalMin[1];
    public float preferredHeight => m_TotalPreferred[1];
    public float flexibleHeight => m_TotalFlexible[1];
    public int layoutPriority => 0;

    protected override void Awake() => _ = rectTransform;
    protected override void OnEnable() => World.Current.UI.AddLayoutDriver();
    protected override void OnDisable() => World.Current.UI.RemoveLayoutDriver();

    internal void CollectChildren()
    {
        m_Children.Clear();
        var obj = sceneObject;
        for (int i = 0; i < obj.childCount; i++)
        {
            var child = obj.GetChild(i);
            if (!child.activeInHierarchy || LayoutUtility.IgnoresLayout(child)) continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect is not null) m_Children.Add(rect);
        }
    }

    /// <summary>Works out the sizes this group asks along <paramref name="axis"/> from its children's.</summary>
    internal abstract void CalculateLayoutInput(int axis);

    /// <summary>Sizes and places the children along <paramref name="axis"/>.</summary>
    internal abstract void SetLayout(int axis);

    private protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        m_TotalMin[axis] = min;
        m_TotalPreferred[axis] = MathF.Max(min, preferred);
        m_TotalFlexible[axis] = flexible;
    }

    private protected float TotalMin(int axis) => m_TotalMin[axis];
    private protected float TotalPreferred(int axis) => m_TotalPreferred[axis];
    private protected float TotalFlexible(int axis) => m_TotalFlexible[axis];

    /// <summary>Where along <paramref name="axis"/> content of <paramref name="required"/> size starts, by the child alignment.</summary>
    private protected float StartOffset(int axis, float required)
    {
        var size = rectTransform.rect;
        float available = (axis == 0 ? size.width : size.height) - (axis == 0 ? padding.horizontal : padding.vertical);
        float surplus = available - required;
        float alignment = AlignmentOnAxis(axis);
        return (axis == 0 ? padding.left : padding.top) + surplus * alignment;
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    private protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>
    /// Puts a child at <paramref name="position"/> from the group's left (x) or top (y) edge with the given size:
    /// its anchors go to the upper-left corner.
    /// </summary>
    private protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        var corner = new Vector2(0f, 1f);
        if (child.anchorMin != corner) child.anchorMin = corner;
        if (child.anchorMax != corner) child.anchorMax = corner;
        var delta = child.sizeDelta;
        if (axis == 0) delta.X = size; else delta.Y = size;
        if (child.sizeDelta != delta) child.sizeDelta = delta;
        var anchored = child.anchoredPosition;
        var pivot = child.pivot;
        if (axis == 0) anchored.X = position + size * pivot.X;
        else anchored.Y = -position - size * (1f - pivot.Y);
        if (child.anchoredPosition != anchored) child.anchoredPosition = anchored;
    }

    private protected static float ChildSizeOnAxis(RectTransform child, int axis)
    {
        var r = child.rect;
        return axis == 0 ? r.width : r.height;
    }
}

/// <summary>A row (horizontal) or a column (vertical) of children with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private protected abstract bool IsVertical { get; }

    public float spacing { get; set; }
    /// <summary>The group sets its children's widths (heights) from what they ask; otherwise it only places them.</summary>
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;
    /// <summary>Children take a share of the spare width (height) even when they ask for no flexible size.</summary>
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool ForceExpand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = ChildSizeOnAxis(child, axis);
            flexible = 0f;
        }
        if (ForceExpand(axis)) flexible = MathF.Max(flexible, 1f);
    }

    internal override void CalculateLayoutInput(int axis)
    {
        if (axis == 0) CollectChildren();
        var children = rectChildren;
        bool alongMain = (axis == 1) == IsVertical;
        float paddingTotal = axis == 0 ? padding.horizontal : padding.vertical;
        float totalMin = paddingTotal, totalPreferred = paddingTotal, totalFlexible = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (alongMain)
            {
                float gap = i > 0 ? spacing : 0f;
                totalMin += min + gap;
                totalPreferred += preferred + gap;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = MathF.Max(min + paddingTotal, totalMin);
                totalPreferred = MathF.Max(preferred + paddingTotal, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
        }
        SetTotals(axis, totalMin, totalPreferred, totalFlexible);
    }

    internal override void SetLayout(int axis)
    {
        var children = rectChildren;
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool alongMain = (axis == 1) == IsVertical;
        float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        if (!alongMain)
        {
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                float childSize = Controls(axis)
                    ? MathEx.Clamp(inner, min, flexible > 0f ? size : preferred)
                    : ChildSizeOnAxis(child, axis);
                SetChildAlongAxis(child, axis, StartOffset(axis, childSize), childSize);
            }
            return;
        }

        float position = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0f)
        {
            if (TotalFlexible(axis) == 0f) position = StartOffset(axis, TotalPreferred(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexibleMultiplier = surplus / TotalFlexible(axis);
        }
        float minMaxLerp = 0f;
        if (TotalMin(axis) != TotalPreferred(axis)) minMaxLerp = MathEx.Clamp01((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)));
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = MathEx.LerpUnclamped(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            SetChildAlongAxis(child, axis, position, childSize);
            position += childSize + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}

public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>Sizes its own rectangle to what its object asks of the layout (a text's lines, a group's children).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private RectTransform? m_Rect;

    public FitMode horizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode verticalFit { get; set; } = FitMode.Unconstrained;

    public RectTransform rectTransform => m_Rect ??= UIElement.RectOf(sceneObject);

    protected override void Awake() => _ = rectTransform;
    protected override void OnEnable() => World.Current.UI.AddLayoutDriver();
    protected override void OnDisable() => World.Current.UI.RemoveLayoutDriver();

    internal void SetLayout(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rect = rectTransform;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        var current = rect.rect;
        if ((axis == 0 ? current.width : current.height) != size)
            rect.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}
