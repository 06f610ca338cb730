using System.Numerics;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels; no camera.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Drawn by a camera on a plane in front of it; without a camera it behaves as an overlay.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the world, placed by its own transform.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The surface UI elements are drawn on. A root canvas in a screen mode covers the screen: its rectangle is the screen
/// divided by its scale factor, and its transform maps canvas units to screen pixels (overlay) or onto a plane in front
/// of its camera. Canvases draw in sorting order, lower first; a nested canvas draws with its root unless it overrides
/// sorting. An enabled canvas is one of the picture's overlays: a root (or an overriding canvas) draws its elements on
/// top of the 3D scene, canvases of equal order in hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour, IOverlayDrawer
{
    private RectTransform? m_Rect;
    private float m_ScaleFactor = 1f;

    public RenderMode renderMode
    {
        get => m_RenderMode;
        set => UISystem.Change(ref m_RenderMode, value);
    }
    private RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas (and the event camera of a world one).</summary>
    public Camera? worldCamera { get; set; }
    /// <summary>Distance of the camera canvas's plane from its camera, in world units.</summary>
    public float planeDistance { get; set; } = 100f;
    public int sortingOrder { get; set; }
    /// <summary>A nested canvas with this set sorts by its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>Canvas units to screen pixels of a root canvas; set by its scaler, 1 without one.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? m_ScaleFactor : rootCanvas.scaleFactor;
        set => UISystem.Change(ref m_ScaleFactor, value > 0f ? value : 1f);
    }

    public RectTransform rectTransform => m_Rect ??= UIElement.RectOf(sceneObject);

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>The top-most canvas of this one's chain.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var canvas = this;
            for (var parent = canvas.ParentCanvas(); parent is not null; parent = parent.ParentCanvas()) canvas = parent;
            return canvas;
        }
    }

    /// <summary>The order the canvas draws in: its own for a root or an overriding canvas, else its parent canvas's.</summary>
    public int effectiveSortingOrder
    {
        get
        {
            if (overrideSorting) return sortingOrder;
            var parent = ParentCanvas();
            return parent is null ? sortingOrder : parent.effectiveSortingOrder;
        }
    }

    /// <summary>Whether the canvas draws as its own batch: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool IsSortingRoot => overrideSorting || isRootCanvas;

    /// <summary>The camera that screen points on this canvas are seen through; null for overlays.</summary>
    public Camera? EventCamera()
    {
        var root = rootCanvas;
        return root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
    }

    /// <summary>A root canvas in a screen mode sets its own rectangle from the screen.</summary>
    internal bool DrivesRectangle => renderMode != RenderMode.WorldSpace && isActiveAndEnabled && isRootCanvas;

    internal Canvas? ParentCanvas() => sceneObject.parent is { } parent ? UIElement.CanvasOf(parent) : null;

    /// <summary>The screen's size in canvas units.</summary>
    internal Vector2 CanvasSize()
    {
        var screen = World.Current.Screen;
        ApplyScaler();
        return new Vector2(screen.width, screen.height) / m_ScaleFactor;
    }

    private void ApplyScaler()
    {
        var scaler = sceneObject.Scaler;
        if (scaler is not null && scaler.enabled) m_ScaleFactor = scaler.ComputeScaleFactor();
    }

    /// <summary>Places a root canvas's transform: screen pixels for an overlay, the plane in front of the camera otherwise.</summary>
    internal void PlaceRoot()
    {
        var rect = rectTransform;
        rect.CentreForCanvas();
        var screen = World.Current.Screen;
        ApplyScaler();
        var t = transform;
        var camera = renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;
        if (camera is null)
        {
            t.localPosition = new Vector3(screen.width * 0.5f, screen.height * 0.5f, 0f);
            t.localRotation = Quaternion.Identity;
            t.localScale = new Vector3(m_ScaleFactor, m_ScaleFactor, 1f);
            return;
        }
        var cameraTransform = camera.transform;
        float worldHeight = camera.orthographic
            ? 2f * camera.orthographicSize
            : 2f * planeDistance * MathF.Tan(0.5f * camera.fieldOfView * MathEx.Deg2Rad);
        float unitsPerPixel = worldHeight / Math.Max(1, screen.height);
        float scale = unitsPerPixel * m_ScaleFactor;
        t.position = cameraTransform.position + cameraTransform.forward * planeDistance;
        t.rotation = cameraTransform.rotation;
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        t.localScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, scale / parentScale.Z);
    }

    protected override void Awake() => rectTransform.m_DrivingCanvas = this;

    void IOverlayDrawer.DrawOverlay(ScreenPainter painter) => CanvasDrawing.Draw(this, painter);

    bool IOverlayDrawer.DrawsBefore(IOverlayDrawer other) =>
        other is Canvas canvas && SiblingIndex.CompareHierarchy(sceneObject, canvas.sceneObject) < 0;

    protected override void OnEnable()
    {
        var world = World.Current;
        UISystem.RectsChanged();
        world.UI.AddCanvas(this);
        world.Rendering.AddOverlay(this);
    }

    protected override void OnDisable()
    {
        var world = World.Current;
        UISystem.RectsChanged();
        world.UI.RemoveCanvas(this);
        world.Rendering.RemoveOverlay(this);
    }
}

/// <summary>How a canvas scaler sizes the canvas.</summary>
public enum ScaleMode
{
    /// <summary>The canvas's scale is <see cref="CanvasScaler.scaleFactor"/>, whatever the screen.</summary>
    ConstantPixelSize = 0,
    /// <summary>The canvas keeps the reference resolution's proportions, scaled to the screen.</summary>
    ScaleWithScreenSize = 1,
}

public enum ScreenMatchMode
{
    /// <summary>Blends matching the width (0) and the height (1) on a logarithmic scale.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The canvas grows so that it is never smaller than the reference resolution.</summary>
    Expand = 1,
    /// <summary>The canvas shrinks so that it is never larger than the reference resolution.</summary>
    Shrink = 2,
}

/// <summary>Sets the scale factor of the root canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode m_UiScaleMode = ScaleMode.ConstantPixelSize;
    private Vector2 m_ReferenceResolution = new(800f, 600f);
    private ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float m_MatchWidthOrHeight;
    private float m_ScaleFactor = 1f;

    public ScaleMode uiScaleMode { get => m_UiScaleMode; set => UISystem.Change(ref m_UiScaleMode, value); }
    public Vector2 referenceResolution { get => m_ReferenceResolution; set => UISystem.Change(ref m_ReferenceResolution, value); }
    public ScreenMatchMode screenMatchMode { get => m_ScreenMatchMode; set => UISystem.Change(ref m_ScreenMatchMode, value); }
    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend.</summary>
    public float matchWidthOrHeight { get => m_MatchWidthOrHeight; set => UISystem.Change(ref m_MatchWidthOrHeight, value); }
    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => m_ScaleFactor; set => UISystem.Change(ref m_ScaleFactor, value); }

    protected override void OnEnable() => UISystem.RectsChanged();
    protected override void OnDisable() => UISystem.RectsChanged();

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float ComputeScaleFactor()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        var screen = World.Current.Screen;
        var reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screen.width <= 0 || screen.height <= 0) return 1f;
        // The canvases ask many times a frame for a value that changes only with the screen or the settings.
        var inputs = new ScaleInputs(screen.width, screen.height, BitConverter.SingleToInt32Bits(reference.X), BitConverter.SingleToInt32Bits(reference.Y),
            (int)screenMatchMode, BitConverter.SingleToInt32Bits(matchWidthOrHeight));
        if (m_Computed && inputs == m_ComputedFor) return m_ComputedScale;
        float wide = screen.width / reference.X;
        float high = screen.height / reference.Y;
        m_ComputedScale = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wide, high),
            ScreenMatchMode.Shrink => MathF.Max(wide, high),
            _ => MathF.Pow(2f, MathEx.LerpUnclamped(MathF.Log2(wide), MathF.Log2(high), MathEx.Clamp01(matchWidthOrHeight))),
        };
        m_ComputedFor = inputs;
        m_Computed = true;
        return m_ComputedScale;
    }

    /// <summary>
    /// What a scale computed with the screen's size is worked out from, the floats by their bits and the mode by its
    /// number: whole numbers only, whose comparison needs nothing made for another type at run time.
    /// </summary>
    private readonly record struct ScaleInputs(int Width, int Height, int ReferenceX, int ReferenceY, int Mode, int Match);

    private ScaleInputs m_ComputedFor;
    private float m_ComputedScale;
    private bool m_Computed;
}

/// <summary>
/// Settings shared by every element below: an opacity multiplied into theirs, whether their selectables take input,
/// and whether their graphics are hit by ray casts. A group that ignores parent groups starts afresh.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_Alpha = 1f;

    public float alpha
    {
        get => m_Alpha;
        set => m_Alpha = MathEx.Clamp01(value);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }
}
