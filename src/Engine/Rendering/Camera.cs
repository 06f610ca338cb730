using System.Numerics;

namespace Engine;

/// <summary>
/// A view into the world from its object's transform: looking along +Z with +Y up, perspective by a vertical field of
/// view or orthographic by a half height, over the whole screen. Screen points are pixels from the lower left corner;
/// a screen point's z is the distance along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float m_FieldOfView = 60f;

    /// <summary>Vertical field of view in degrees (kept between 0.00001 and 179).</summary>
    public float fieldOfView
    {
        get => m_FieldOfView;
        set => m_FieldOfView = MathEx.Clamp(value, 1e-5f, 179f);
    }

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Drawing order among cameras: lower first.</summary>
    public float depth { get; set; }
    public bool orthographic { get; set; }
    /// <summary>Half the view's height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize { get; set; } = 5f;
    /// <summary>The colour the picture starts from; only the first camera in depth order clears with it, later ones draw over.</summary>
    public Color backgroundColor { get; set; } = new(0.03f, 0.02f, 0.08f);
    /// <summary>What the camera clears before it draws: a picture starts from the first camera that clears its colour.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>The layers the camera draws, as a layer mask; every layer by default.</summary>
    public int cullingMask { get; set; } = LayerMask.Everything;
    /// <summary>A texture the camera draws into in place of the screen; the screen's picture leaves such cameras out.</summary>
    public RenderTexture? targetTexture { get; set; }

    private static ScreenState Screen => World.Current.Screen;
    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    /// <summary>Width over height of the screen.</summary>
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? main => World.Current.Cameras.main;

    /// <summary>The enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => World.Current.Cameras.allCameras;

    protected override void OnEnable() => World.Current.Cameras.Add(this);
    protected override void OnDisable() => World.Current.Cameras.Remove(this);

    /// <summary>Half the view's width and height at one unit of depth (perspective) or in world units (orthographic).</summary>
    internal Vector2 HalfExtent()
    {
        float halfHeight = orthographic ? orthographicSize : MathF.Tan(0.5f * m_FieldOfView * MathEx.Deg2Rad);
        return new Vector2(halfHeight * aspect, halfHeight);
    }

    /// <summary>The pixel's position in -1..1 across the screen.</summary>
    private Vector2 PixelToNormalised(float x, float y) =>
        new(2f * x / Math.Max(1, pixelWidth) - 1f, 2f * y / Math.Max(1, pixelHeight) - 1f);

    /// <summary>The point in camera space at a pixel and a depth along the forward axis.</summary>
    private Vector3 CameraSpacePoint(Vector3 pixelAndDepth)
    {
        var n = PixelToNormalised(pixelAndDepth.X, pixelAndDepth.Y) * HalfExtent();
        float depth = pixelAndDepth.Z;
        return orthographic ? new Vector3(n.X, n.Y, depth) : new Vector3(n.X * depth, n.Y * depth, depth);
    }

    /// <summary>The world point at pixel (x, y) and depth z along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 pixelAndDepth)
    {
        var t = transform;
        return t.position + Vector3.Transform(CameraSpacePoint(pixelAndDepth), t.rotation);
    }

    /// <summary>Like <see cref="ScreenToWorldPoint"/> with x and y as fractions (0 to 1) of the screen.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z));

    /// <summary>The pixel a world point shows at; z is its distance along the camera's forward axis (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var t = transform;
        var local = Vector3.Transform(worldPoint - t.position, Quaternion.Inverse(t.rotation));
        var half = HalfExtent();
        float scale = orthographic ? 1f : local.Z;
        float nx = local.X / (scale * half.X);
        float ny = local.Y / (scale * half.Y);
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (ny + 1f) * 0.5f * pixelHeight, local.Z);
    }

    /// <summary>The ray from the near plane through a pixel, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var t = transform;
        var rotation = t.rotation;
        var origin = t.position + Vector3.Transform(CameraSpacePoint(new Vector3(pixel, nearClipPlane)), rotation);
        var direction = orthographic
            ? Vector3.Transform(Vector3.UnitZ, rotation)
            : Vector3.Transform(CameraSpacePoint(new Vector3(pixel, 1f)), rotation);
        return new Ray(origin, direction);
    }
}

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Only depth: the camera draws over what earlier cameras drew.</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>A picture a camera can draw into in place of the screen.</summary>
public sealed class RenderTexture(int width, int height)
{
    public int width { get; } = width;
    public int height { get; } = height;
}

/// <summary>The world's enabled cameras.</summary>
public sealed class CameraState
{
    private readonly List<Camera> m_Cameras = new(4);

    internal CameraState() { }

    public IReadOnlyList<Camera> allCameras => m_Cameras;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? main
    {
        get
        {
            var list = m_Cameras;
            for (int i = 0; i < list.Count; i++)
                if (string.Equals(list[i].sceneObject.tag, Camera.MainCameraTag, StringComparison.Ordinal)) return list[i];
            return null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!m_Cameras.Contains(camera)) m_Cameras.Add(camera);
    }

    internal void Remove(Camera camera) => m_Cameras.Remove(camera);
}
