using System.Numerics;

namespace Engine.UI;

/// <summary>Helpers every UI element shares.</summary>
internal static class UIElement
{
    /// <summary>The object's rectangle transform; UI elements add one when their object has none.</summary>
    public static RectTransform RectOf(SceneObject obj) => obj.Rect ?? obj.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas at or above the object.</summary>
    public static Canvas? CanvasOf(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.parent)
        {
            var canvas = node.Canvas;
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

/// <summary>
/// A sprite drawn over the rectangle; a filled image shows only <see cref="fillAmount"/> of it. The canvas draws the
/// image from its mesh: a quad over the drawn rectangle (the sprite's proportions, centred, when the aspect is
/// preserved) whose corners carry the image's colour and the sprite's region of its texture. Subclasses may change the
/// mesh in <see cref="OnPopulateMesh"/>.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private float m_FillAmount = 1f;
    private readonly VertexHelper m_Mesh = new();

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

    /// <summary>Builds the image's mesh over its current rectangle and hands the vertex list out (read it before the next build).</summary>
    public VertexHelper PopulateMesh()
    {
        m_Mesh.Clear();
        OnPopulateMesh(m_Mesh);
        return m_Mesh;
    }

    /// <summary>
    /// Fills the vertex list: the quad's lower left, upper left, upper right and lower right corners, with the image's
    /// colour and texture coordinates (the sprite's region of its texture; the whole 0 to 1 square without a textured sprite).
    /// </summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var rect = rectTransform.rect;
        var uv = new Rect(0f, 0f, 1f, 1f);
        if (sprite is { } picture)
        {
            if (preserveAspect) rect = FitAspect(rect, picture.size);
            if (picture.texture is { hasPixels: true } texture)
                uv = new Rect(picture.rect.x / texture.width, picture.rect.y / texture.height, picture.rect.width / texture.width, picture.rect.height / texture.height);
        }
        var c = color;
        vh.AddVert(new Vector3(rect.xMin, rect.yMin, 0f), c, new Vector2(uv.xMin, uv.yMin));
        vh.AddVert(new Vector3(rect.xMin, rect.yMax, 0f), c, new Vector2(uv.xMin, uv.yMax));
        vh.AddVert(new Vector3(rect.xMax, rect.yMax, 0f), c, new Vector2(uv.xMax, uv.yMax));
        vh.AddVert(new Vector3(rect.xMax, rect.yMin, 0f), c, new Vector2(uv.xMax, uv.yMin));
    }

    /// <summary>The largest rectangle of <paramref name="size"/>'s proportions centred in <paramref name="rect"/>.</summary>
    private static Rect FitAspect(Rect rect, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || rect.width <= 0f || rect.height <= 0f) return rect;
        float scale = MathF.Min(rect.width / size.X, rect.height / size.Y);
        float w = size.X * scale, h = size.Y * scale;
        return new Rect(rect.center.X - 0.5f * w, rect.center.Y - 0.5f * h, w, h);
    }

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
