using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// The world's UI: its enabled canvases and event systems, the graphic ray cast in draw order, the layout pass of the
/// frame's layout stage, and the dump of what is on screen.
/// </summary>
public sealed class UISystem : IFrameStage
{
    private readonly List<Canvas> m_Canvases = new();
    private readonly List<EventSystem> m_EventSystems = new();
    private readonly List<Canvas> m_Batches = new();
    // Layout groups and size fitters that are enabled on active objects: without one the sizing passes do nothing.
    private int m_LayoutDrivers;
    // Rises with every change that can move a rectangle's anchor reference: anchors, pivots, sizes, parents, activation,
    // canvases and scalers. Rectangles are placed again only when it differs from the value of the last placing.
    private int m_RectVersion;
    private int m_PlacedVersion = -1;
    private int m_ScreenWidth = -1;
    private int m_ScreenHeight = -1;

    internal UISystem() { }

    /// <summary>Something a rectangle's placement depends on has changed in the current world.</summary>
    internal static void RectsChanged()
    {
        if (World.HasCurrent) World.Current.UI.m_RectVersion++;
    }

    /// <summary>Sets a value rectangles are placed by, noting the change when there is one.</summary>
    internal static void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        RectsChanged();
    }

    internal void AddLayoutDriver() => m_LayoutDrivers++;

    internal void RemoveLayoutDriver() => m_LayoutDrivers--;

    /// <summary>The enabled canvases on active objects, roots and nested ones.</summary>
    public IReadOnlyList<Canvas> canvases => m_Canvases;

    /// <summary>The current event system: the first enabled one, or null.</summary>
    public EventSystem? eventSystem => m_EventSystems.Count > 0 ? m_EventSystems[0] : null;

    internal void AddCanvas(Canvas canvas)
    {
        if (!m_Canvases.Contains(canvas)) m_Canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => m_Canvases.Remove(canvas);

    internal void AddEventSystem(EventSystem system)
    {
        if (!m_EventSystems.Contains(system)) m_EventSystems.Add(system);
    }

    internal void RemoveEventSystem(EventSystem system) => m_EventSystems.Remove(system);

    /// <summary>
    /// The canvases that draw as batches, bottom first: by sorting order, then in hierarchy order. Each batch draws its
    /// own elements and those of nested canvases that do not override sorting.
    /// </summary>
    private List<Canvas> Batches()
    {
        var batches = m_Batches;
        batches.Clear();
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            var canvas = m_Canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.IsSortingRoot) continue;
            // Insertion keeps the order stable and allocates nothing.
            int at = batches.Count;
            int order = canvas.effectiveSortingOrder;
            while (at > 0 && Before(canvas, order, batches[at - 1])) at--;
            batches.Insert(at, canvas);
        }
        return batches;
    }

    private static bool Before(Canvas canvas, int order, Canvas other)
    {
        int otherOrder = other.effectiveSortingOrder;
        if (order != otherOrder) return order < otherOrder;
        return SiblingIndex.CompareHierarchy(canvas.sceneObject, other.sceneObject) < 0;
    }

    /// <summary>Every ray-cast target under the screen point, top-most first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        var batches = Batches();
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            var canvas = batches[b];
            int first = results.Count;
            int depth = 0;
            RaycastTree(canvas.sceneObject, canvas, canvas.EventCamera(), canvas.effectiveSortingOrder, screenPoint, blocks: true, results, ref depth, isBatchRoot: true);
            results.Reverse(first, results.Count - first);
        }
    }

    private static void RaycastTree(SceneObject obj, Canvas batch, Camera? camera, int order, Vector2 point, bool blocks, List<RaycastResult> results, ref int depth, bool isBatchRoot)
    {
        if (!obj.activeInHierarchy) return;
        var parts = new Parts(obj);
        if (!isBatchRoot)
        {
            var nested = parts.Canvas;
            if (nested is not null && nested.isActiveAndEnabled && nested.overrideSorting) return;
        }
        // A pointer outside a mask hits nothing the mask clips.
        var mask = RectMask2D.Clipping(parts.Mask);
        if (mask is not null && !RectTransformUtility.RectangleContainsScreenPoint(mask.rectTransform, point, camera)) return;
        var group = parts.Group;
        if (group is not null && group.isActiveAndEnabled) blocks = (blocks || group.ignoreParentGroups) && group.blocksRaycasts;
        var graphic = parts.Graphic;
        if (graphic is not null && graphic.isActiveAndEnabled)
        {
            depth++;
            if (blocks && graphic.raycastTarget && graphic.Raycast(point, camera))
                results.Add(new RaycastResult(obj, graphic, order, depth, point));
        }
        var children = obj.children;
        for (int i = 0; i < children.Count; i++)
            RaycastTree(children[i], batch, camera, order, point, blocks, results, ref depth, isBatchRoot: false);
    }

    /// <summary>
    /// The layout stage: every root canvas's tree is laid out, widths first, then heights, and its rectangles placed.
    /// The sizing passes run only while a layout group or size fitter is enabled, and the rectangles below the roots
    /// are placed again only after something they depend on has changed (a root canvas follows its camera every frame).
    /// </summary>
    public void Run(World world)
    {
        var screen = world.Screen;
        if (screen.width != m_ScreenWidth || screen.height != m_ScreenHeight)
        {
            m_ScreenWidth = screen.width;
            m_ScreenHeight = screen.height;
            m_RectVersion++;
        }
        bool size = m_LayoutDrivers > 0;
        var list = m_Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            var root = canvas.sceneObject;
            if (size)
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    CalculateInput(root, axis);
                    SetLayout(root, axis);
                }
            }
            if (m_RectVersion != m_PlacedVersion) Place(root);
            else SyncOwnRect(root);
        }
        m_PlacedVersion = m_RectVersion;
    }

    /// <summary>Children before parents: a group's sizes come from its children's.</summary>
    private static void CalculateInput(SceneObject obj, int axis)
    {
        if (!obj.activeInHierarchy) return;
        var children = obj.children;
        for (int i = 0; i < children.Count; i++) CalculateInput(children[i], axis);
        LayoutParts(obj, out _, out var group);
        if (group is not null && group.isActiveAndEnabled) group.CalculateLayoutInput(axis);
    }

    /// <summary>Parents before children: an object sizes itself, then places its children.</summary>
    private static void SetLayout(SceneObject obj, int axis)
    {
        if (!obj.activeInHierarchy) return;
        LayoutParts(obj, out var fitter, out var group);
        if (fitter is not null && fitter.isActiveAndEnabled) fitter.SetLayout(axis);
        if (group is not null && group.isActiveAndEnabled) group.SetLayout(axis);
        var children = obj.children;
        for (int i = 0; i < children.Count; i++) SetLayout(children[i], axis);
    }

    private static void Place(SceneObject obj)
    {
        if (!obj.activeInHierarchy) return;
        SyncOwnRect(obj);
        var children = obj.children;
        for (int i = 0; i < children.Count; i++) Place(children[i]);
    }

    private static void SyncOwnRect(SceneObject obj)
    {
        var components = obj.m_Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform rect && !rect.IsDestroyed)
            {
                rect.Sync();
                return;
            }
        }
    }

    /// <summary>
    /// The object's first live size fitter and layout group, found in one pass with plain type tests: the layout
    /// stage visits every shown element of every canvas each frame, where a lookup by type argument costs far more.
    /// </summary>
    private static void LayoutParts(SceneObject obj, out ContentSizeFitter? fitter, out LayoutGroup? group)
    {
        fitter = null;
        group = null;
        var components = obj.m_Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            if (component is LayoutGroup g) group ??= g;
            else if (component is ContentSizeFitter f) fitter ??= f;
        }
    }

    /// <summary>
    /// One line per element a person can see or press, in draw order (bottom first): its path, screen rectangle in
    /// pixels, text, whether it takes input, and its canvas's sorting order. Elements under a canvas group of opacity
    /// 0 are left out; so are disabled graphics that are not controls.
    /// </summary>
    public string Dump()
    {
        var text = new StringBuilder();
        var batches = Batches();
        for (int b = 0; b < batches.Count; b++)
        {
            var canvas = batches[b];
            DumpTree(canvas.sceneObject, canvas.EventCamera(), canvas.effectiveSortingOrder, 1f, null, text, isBatchRoot: true, null, default);
        }
        return text.ToString();
    }

    /// <summary>
    /// Whether a batch's walk shows the object and those below it, with the opacity its canvas group leaves them: not
    /// when it is inactive, a nested canvas drawn as its own batch, or faded out entirely.
    /// </summary>
    internal static bool Shows(SceneObject obj, bool isBatchRoot, ref float alpha)
    {
        if (!obj.activeInHierarchy) return false;
        return Shows(new Parts(obj), isBatchRoot, ref alpha);
    }

    private static bool Shows(in Parts parts, bool isBatchRoot, ref float alpha)
    {
        if (!isBatchRoot)
        {
            var nested = parts.Canvas;
            if (nested is not null && nested.isActiveAndEnabled && nested.overrideSorting) return false;
        }
        var group = parts.Group;
        if (group is not null && group.isActiveAndEnabled) alpha = (group.ignoreParentGroups ? 1f : alpha) * group.alpha;
        return alpha > 0f;
    }

    /// <summary>
    /// The first live component of each kind the dump and the ray cast read on an object, found in one pass with plain
    /// type tests (what a lookup by type argument per kind would find): both walk every shown element.
    /// </summary>
    private readonly struct Parts
    {
        public readonly Canvas? Canvas;
        public readonly CanvasGroup? Group;
        public readonly Graphic? Graphic;
        public readonly Selectable? Selectable;
        public readonly RectTransform? Rect;
        public readonly RectMask2D? Mask;

        public Parts(SceneObject obj)
        {
            var components = obj.m_Components;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed) continue;
                switch (component)
                {
                    case RectTransform rect: Rect ??= rect; break;
                    case Graphic graphic: Graphic ??= graphic; break;
                    case Selectable selectable: Selectable ??= selectable; break;
                    case CanvasGroup group: Group ??= group; break;
                    case Canvas canvas: Canvas ??= canvas; break;
                    case RectMask2D mask: Mask ??= mask; break;
                }
            }
        }
    }

    /// <summary>The screen rectangle the object's mask leaves visible within <paramref name="clip"/> (none: the whole screen).</summary>
    private static Rect? ClipOf(RectMask2D? mask, Camera? camera, Rect? clip)
    {
        mask = RectMask2D.Clipping(mask);
        if (mask is null) return clip;
        var area = RectTransformUtility.ScreenRect(mask.rectTransform, camera);
        if (clip is Rect outer) RectMask2D.Intersect(area, outer, out area);
        return area;
    }

    /// <param name="above">The rectangle of the object's parent as the walk found it (null: none), and <paramref name="aboveSize"/> its size.</param>
    private static void DumpTree(SceneObject obj, Camera? camera, int order, float alpha, Rect? clip, StringBuilder text, bool isBatchRoot,
        RectTransform? above, Vector2 aboveSize)
    {
        if (!obj.activeInHierarchy) return;
        var parts = new Parts(obj);
        if (!Shows(parts, isBatchRoot, ref alpha)) return;
        clip = ClipOf(parts.Mask, camera, clip);
        var graphic = parts.Graphic;
        var selectable = parts.Selectable;
        bool shown = graphic is not null && graphic.isActiveAndEnabled;
        bool control = selectable is not null && selectable.isActiveAndEnabled;
        var rect = parts.Rect;
        Rect screen = default;
        Vector2 size = default;
        if (rect is not null)
        {
            // The walk goes from the batch's root down and brings each rectangle up to date on its way, so below the
            // root only the element's own rectangle is left to bring up to date, from the size of the one above,
            // which the walk has just worked out.
            if (isBatchRoot || !ReferenceEquals(rect.parentRect, above))
            {
                if (isBatchRoot) rect.SyncChain();
                else rect.Sync();
                size = rect.Size();
            }
            else
            {
                rect.Sync(above, aboveSize);
                size = rect.Size(aboveSize);
            }
            screen = RectTransformUtility.ScreenRectOfSynced(rect, camera, size);
        }
        // An element a mask hides wholly is not seen; one it cuts shows its visible part.
        if ((shown || control) && (rect is null || clip is not Rect visible || RectMask2D.Intersect(screen, visible, out screen)))
        {
            AppendPath(text, obj);
            text.Append(" rect=(");
            AppendRounded(text, screen.x);
            text.Append(',');
            AppendRounded(text, screen.y);
            text.Append(',');
            AppendRounded(text, screen.width);
            text.Append(',');
            AppendRounded(text, screen.height);
            text.Append(')').Append(" text=\"");
            if (shown && graphic is Text label) AppendEscaped(text, label.visibleCharacters);
            else if (control) AppendChildText(obj, text);
            text.Append('"')
                .Append(" interactable=").Append(control && selectable!.IsInteractable() ? "true" : "false")
                .Append(" order=").Append(CultureInfo.InvariantCulture, $"{order}")
                .Append('\n');
        }
        var children = obj.children;
        for (int i = 0; i < children.Count; i++) DumpTree(children[i], camera, order, alpha, clip, text, isBatchRoot: false, rect, size);
    }

    /// <summary>The object's path (as <see cref="SceneObject.Path"/>), written without making the string.</summary>
    private static void AppendPath(StringBuilder text, SceneObject obj)
    {
        if (obj.parent is { } parent) AppendPath(text, parent);
        text.Append('/').Append(obj.name);
    }

    /// <summary>
    /// A pixel value rounded to a whole number, written as the invariant culture writes the rounded float: whole numbers
    /// well inside a float's exact range as the integer (a negative zero keeps its sign), anything else by the float.
    /// </summary>
    private static void AppendRounded(StringBuilder text, float value)
    {
        float rounded = MathF.Round(value);
        if (rounded == 0f) text.Append(float.IsNegative(rounded) ? "-0" : "0");
        else if (MathF.Abs(rounded) < 1e6f) text.Append(CultureInfo.InvariantCulture, $"{(int)rounded}");
        else text.Append(rounded.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A control without text of its own shows the first active text below it (a button's label).</summary>
    private static void AppendChildText(SceneObject obj, StringBuilder text)
    {
        var label = obj.GetComponentInChildren<Text>();
        if (label is not null && label.isActiveAndEnabled) AppendEscaped(text, label.visibleCharacters);
    }

    private static void AppendEscaped(StringBuilder text, ReadOnlySpan<char> characters)
    {
        foreach (char c in characters)
        {
            switch (c)
            {
                case '\n': text.Append("\\n"); break;
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                default: text.Append(c); break;
            }
        }
    }
}
