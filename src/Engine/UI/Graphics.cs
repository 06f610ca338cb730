using System.Numerics;

namespace Engine.UI;

/// <summary>Helpers every UI element shares.</summary>
internal static class UIElement
{
    /// <summary>The object's rectangle transform; UI elements add one when their object has none.</summary>
    public static RectTransform RectOf(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas at or above the object.</summary>
    public static Canvas? CanvasOf(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.parent)
        {
            var canvas = node.GetComponent<Canvas>();
            if (canvas is not null && canvas.isActiveAndEnabled) return canvas;
        }
        return null;
    }
}

/// <summary>A picture: a region of a texture with a size in pixels, used by images.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, Vector2 size, Texture2D? texture = null)
        : this(name, new Rect(0f, 0f, size.X, size.Y), new Vector2(0.5f), texture) { }

    public Sprite(string name, Rect rect, Vector2 pivot, Texture2D? texture = null)
    {
        this.name = name;
        this.rect = rect;
        this.pivot = pivot;
        this.texture = texture;
    }

    /// <summary>The texture the picture is cut from; none for a picture that is only a size (tests, placeholders).</summary>
    public Texture2D? texture { get; }
    /// <summary>The region of the texture, in pixels.</summary>
    public Rect rect { get; }
    /// <summary>The fraction of the picture that is its origin.</summary>
    public Vector2 pivot { get; }
    public Vector2 size => new(rect.width, rect.height);
}

/// <summary>
/// Something a canvas draws over its rectangle: a colour, a material, and whether it is a ray-cast target (hit by
/// pointer events). Disabled or inactive graphics are neither drawn nor hit.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? m_Rect;

    public Color color { get; set; } = Color.white;
    /// <summary>Whether pointer events stop on this graphic.</summary>
    public bool raycastTarget { get; set; } = true;
    public Material? material { get; set; }

    public RectTransform rectTransform => m_Rect ??= UIElement.RectOf(sceneObject);

    /// <summary>The canvas the graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? canvas => UIElement.CanvasOf(sceneObject);

    /// <summary>Whether a pointer at the screen point hits the graphic: by default, inside its rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) =>
        RectangleContainsScreenPoint(screenPoint, eventCamera);

    private protected bool RectangleContainsScreenPoint(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);

    /// <summary>Resizes the rectangle to the graphic's own size (an image's picture, a text's preferred size).</summary>
    public virtual void SetNativeSize() { }

    protected override void Awake() => _ = rectTransform;
}

public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

/// <summary>A sprite drawn over the rectangle; a filled image shows only <see cref="fillAmount"/> of it.</summary>
public class Image : Graphic, ILayoutElement
{
    private float m_FillAmount = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = MathEx.Clamp01(value);
    }
    /// <summary>Where filling starts: for linear fills 0 left/bottom, 1 right/top; for radial fills the corner or edge index.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool preserveAspect { get; set; }

    public override void SetNativeSize()
    {
        if (sprite is null) return;
        var rect = rectTransform;
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = sprite.size;
    }

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float preferredWidth => sprite?.rect.width ?? 0f;
    public float preferredHeight => sprite?.rect.height ?? 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}

/// <summary>A texture drawn over the rectangle (captures, downloaded pictures).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    /// <summary>The part of the texture shown, in fractions of its size.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
