using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rectangle: anchors (fractions of the parent's rectangle that
/// the corners follow), a pivot (the fraction of its own rectangle that sits at the anchored position), an anchored
/// position and a size difference to the anchors. It drives the object's <see cref="Transform"/>: the local position
/// is the pivot's place in the parent's space, and stays where it is told unless the parent's rectangle or the anchors
/// change, when it moves with the anchors so that the anchored position is kept.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    private Vector2 m_AnchorMin = new(0.5f);
    private Vector2 m_AnchorMax = new(0.5f);
    private Vector2 m_Pivot = new(0.5f);
    private Vector2 m_SizeDelta = new(100f);
    /// <summary>The anchor reference point the local position was last measured from, in the parent's space.</summary>
    private Vector2 m_AnchorReference;
    private bool m_HasReference;
    /// <summary>A root canvas on this object: it sets the rectangle from the screen.</summary>
    internal Canvas? m_DrivingCanvas;

    /// <summary>A root canvas centres its rectangle on the screen: centred anchors and pivot.</summary>
    internal void CentreForCanvas()
    {
        var centre = new Vector2(0.5f);
        if (m_AnchorMin == centre && m_AnchorMax == centre && m_Pivot == centre) return;
        m_AnchorMin = m_AnchorMax = m_Pivot = centre;
        UISystem.RectsChanged();
    }

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set => SetShape(ref m_AnchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set => SetShape(ref m_AnchorMax, value);
    }

    /// <summary>Changing the pivot keeps the anchored position, so the rectangle moves around it.</summary>
    public Vector2 pivot
    {
        get => m_Pivot;
        set => SetShape(ref m_Pivot, value);
    }

    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set => SetShape(ref m_SizeDelta, value);
    }

    /// <summary>Changes one of the values the rectangles below and this one's place are worked out from.</summary>
    private void SetShape(ref Vector2 field, Vector2 value)
    {
        Sync();
        if (field == value) return;
        field = value;
        UISystem.RectsChanged();
        Sync();
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            var local = transform.localPosition;
            return new Vector2(local.X, local.Y) - m_AnchorReference;
        }
        set
        {
            Sync();
            var local = transform.localPosition;
            transform.localPosition = new Vector3(value + m_AnchorReference, local.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var offset = value - offsetMin;
            sizeDelta = m_SizeDelta - offset;
            anchoredPosition += offset * (Vector2.One - m_Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var offset = value - offsetMax;
            sizeDelta = m_SizeDelta + offset;
            anchoredPosition += offset * m_Pivot;
        }
    }

    /// <summary>The rectangle in the object's own space: its origin is the pivot.</summary>
    public Rect rect => RectOfSize(Size());

    private Rect RectOfSize(Vector2 size) => new(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The rectangle transform of the parent object, if it has one.</summary>
    public RectTransform? parentRect => sceneObject.parent?.Rect;

    /// <summary>Sets the size along one axis, keeping the anchors: the size difference absorbs what the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        int i = (int)axis;
        var delta = m_SizeDelta;
        float span = i == 0 ? parentSize.X * (m_AnchorMax.X - m_AnchorMin.X) : parentSize.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        if (i == 0) delta.X = size - span; else delta.Y = size - span;
        sizeDelta = delta;
    }

    /// <summary>The four corners in the object's space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Span<Vector3> corners) => GetLocalCorners(corners, Size());

    private void GetLocalCorners(Span<Vector3> corners, Vector2 size)
    {
        var r = RectOfSize(size);
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners in world space, in the order of <see cref="GetLocalCorners(Span{Vector3})"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        SyncChain();
        GetSyncedWorldCorners(corners, Size());
    }

    /// <summary>The world corners of a rectangle whose chain the caller has just brought up to date and whose <see cref="Size()"/> it has just worked out.</summary>
    internal void GetSyncedWorldCorners(Span<Vector3> corners, Vector2 size)
    {
        GetLocalCorners(corners, size);
        var matrix = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], matrix);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The size of the rectangle: what the anchors span of the parent, plus the size difference.</summary>
    internal Vector2 Size()
    {
        if (m_DrivingCanvas is not null && m_DrivingCanvas.DrivesRectangle) return m_DrivingCanvas.CanvasSize();
        return ParentSize() * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
    }

    /// <summary>
    /// <see cref="Size()"/> given the size of <see cref="parentRect"/> (zero without one), for a walk down the tree
    /// that has just worked it out, instead of working out every rectangle's size above again.
    /// </summary>
    internal Vector2 Size(Vector2 parentSize)
    {
        if (m_DrivingCanvas is not null && m_DrivingCanvas.DrivesRectangle) return m_DrivingCanvas.CanvasSize();
        return parentSize * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
    }

    private Vector2 ParentSize()
    {
        var parent = parentRect;
        return parent is null ? Vector2.Zero : parent.Size();
    }

    /// <summary>Where the anchors put the pivot in the parent's space before the anchored position is added.</summary>
    private Vector2 AnchorReference()
    {
        var parent = parentRect;
        return parent is null ? Vector2.Zero : AnchorReference(parent, parent.Size());
    }

    private Vector2 AnchorReference(RectTransform parent, Vector2 parentSize)
    {
        var parentMin = -parent.m_Pivot * parentSize;
        var anchor = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        return parentMin + parentSize * anchor;
    }

    /// <summary>
    /// Brings the local position up to date with the parent's rectangle: when the anchor reference point moved since it
    /// was last measured, the object moves with it.
    /// </summary>
    internal void Sync()
    {
        if (m_DrivingCanvas is not null && m_DrivingCanvas.DrivesRectangle)
        {
            m_DrivingCanvas.PlaceRoot();
            return;
        }
        MoveWithAnchors(AnchorReference());
    }

    /// <summary><see cref="Sync()"/> given the size of <see cref="parentRect"/>, which <paramref name="parent"/> is (null without one).</summary>
    internal void Sync(RectTransform? parent, Vector2 parentSize)
    {
        if (m_DrivingCanvas is not null && m_DrivingCanvas.DrivesRectangle)
        {
            m_DrivingCanvas.PlaceRoot();
            return;
        }
        MoveWithAnchors(parent is null ? Vector2.Zero : AnchorReference(parent, parentSize));
    }

    /// <summary>Moves the object with its anchor reference point when that moved since it was last measured.</summary>
    private void MoveWithAnchors(Vector2 reference)
    {
        if (m_HasReference && reference == m_AnchorReference) return;
        var local = transform.localPosition;
        var moved = m_HasReference ? reference - m_AnchorReference : reference;
        transform.localPosition = new Vector3(local.X + moved.X, local.Y + moved.Y, local.Z);
        m_AnchorReference = reference;
        m_HasReference = true;
    }

    /// <summary>Syncs this rectangle and every rectangle above it, from the top down, so its world place is current.</summary>
    internal void SyncChain()
    {
        var parent = parentRect;
        parent?.SyncChain();
        Sync();
    }
}

/// <summary>Screen-point work on rectangles: hit tests and conversions, through a camera or for overlay canvases (no camera).</summary>
public static class RectTransformUtility
{
    /// <summary>Where <paramref name="worldPoint"/> shows on the screen: through the camera, or the point itself without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// The point of the rectangle's plane under a screen point, in the rectangle's own space. Without a camera the
    /// screen point is a world point (overlay canvases); with one, the camera's ray through the point meets the plane.
    /// False when the ray runs along the plane or away from it.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        rect.SyncChain();
        var toWorld = rect.transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        Vector3 world;
        if (camera is null)
        {
            // The plane z = its own depth: the overlay's planes face the screen.
            var origin = new Vector3(toWorld.M41, toWorld.M42, toWorld.M43);
            world = new Vector3(screenPoint, origin.Z);
        }
        else
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, toWorld));
            var planePoint = new Vector3(toWorld.M41, toWorld.M42, toWorld.M43);
            float denominator = Vector3.Dot(normal, ray.direction);
            if (MathF.Abs(denominator) < 1e-8f) return false;
            float distance = Vector3.Dot(planePoint - ray.origin, normal) / denominator;
            if (distance < 0f) return false;
            world = ray.origin + ray.direction * distance;
        }
        var local = Vector3.Transform(world, toLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        var r = rect.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>The screen rectangle the element covers: the bounds of its corners on the screen.</summary>
    public static Rect ScreenRect(RectTransform rect, Camera? camera)
    {
        rect.SyncChain();
        return ScreenRectOfSynced(rect, camera, rect.Size());
    }

    /// <summary>
    /// <see cref="ScreenRect"/> of a rectangle whose chain the caller has just brought up to date, of <paramref name="size"/>,
    /// its <see cref="RectTransform.Size()"/>.
    /// </summary>
    internal static Rect ScreenRectOfSynced(RectTransform rect, Camera? camera, Vector2 size)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetSyncedWorldCorners(corners, size);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>An object's place among its siblings (children of its parent, or root objects of its scene).</summary>
public static class SiblingIndex
{
    public static int GetSiblingIndex(this Transform transform)
    {
        var obj = transform.sceneObject;
        var list = Siblings(obj);
        return list is null ? 0 : list.IndexOf(obj);
    }

    /// <summary>Moves the object to <paramref name="index"/> among its siblings (clamped to the list).</summary>
    public static void SetSiblingIndex(this Transform transform, int index)
    {
        var obj = transform.sceneObject;
        var list = Siblings(obj);
        if (list is null) return;
        int current = list.IndexOf(obj);
        if (current < 0) return;
        list.RemoveAt(current);
        list.Insert(Math.Clamp(index, 0, list.Count), obj);
    }

    public static void SetAsLastSibling(this Transform transform) => transform.SetSiblingIndex(int.MaxValue);
    public static void SetAsFirstSibling(this Transform transform) => transform.SetSiblingIndex(0);

    private static List<SceneObject>? Siblings(SceneObject obj) => obj.parent is { } parent ? parent.m_Children : obj.Scene?.m_Roots;

    /// <summary>
    /// Compares two objects in hierarchy order: scenes in load order, then depth-first. An ancestor comes before its
    /// descendants.
    /// </summary>
    internal static int CompareHierarchy(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.parent!; da--; if (ReferenceEquals(x, b)) return 1; }
        while (db > da) { y = y.parent!; db--; if (ReferenceEquals(y, a)) return -1; }
        while (!ReferenceEquals(x.parent, y.parent)) { x = x.parent!; y = y.parent!; }
        if (x.parent is null && !ReferenceEquals(x.Scene, y.Scene))
        {
            var scenes = World.Current.Scenes.LoadedScenes;
            int sx = x.Scene is null ? -1 : IndexOf(scenes, x.Scene);
            int sy = y.Scene is null ? -1 : IndexOf(scenes, y.Scene);
            return sx.CompareTo(sy);
        }
        var list = Siblings(x);
        return list is null ? 0 : list.IndexOf(x).CompareTo(list.IndexOf(y));
    }

    private static int Depth(SceneObject obj)
    {
        int depth = 0;
        for (var node = obj.parent; node is not null; node = node.parent) depth++;
        return depth;
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene scene)
    {
        for (int i = 0; i < scenes.Count; i++) if (ReferenceEquals(scenes[i], scene)) return i;
        return -1;
    }
}
