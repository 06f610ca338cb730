using SkiaSharp;

namespace Engine;

/// <summary>
/// The world's pictures: what is drawn (enabled renderers, world texts and overlays) and the frame's render stage,
/// which draws only when a picture is asked for. A picture is the 3D scene through every enabled camera in depth
/// order, the first camera clearing it to its background colour, each camera's world texts on its view, then the
/// overlays by sorting order, at the screen's size times an enlargement.
/// </summary>
public sealed class RenderingState : IFrameStage, IDisposable
{
    private readonly World m_World;
    private readonly List<Renderer> m_Renderers = new();
    private readonly List<IOverlayDrawer> m_Overlays = new();
    private readonly List<IOverlayDrawer> m_OverlayOrder = new();
    private readonly List<Camera> m_CameraOrder = new(4);
    private readonly List<(string Path, int SuperSize)> m_PendingFiles = new();
    private readonly SceneRasterizer m_Rasterizer = new();
    private ScreenPainter? m_PainterMade;

    /// <summary>Made at the first picture: the drawing library is loaded only when a picture is asked for.</summary>
    private ScreenPainter m_Painter => m_PainterMade ??= new();
    private SKBitmap? m_Bitmap;

    internal RenderingState(World world) => m_World = world;

    /// <summary>Releases the drawing library's objects (the picture's pixels, the painter's paint and path) with the world.</summary>
    public void Dispose()
    {
        m_Bitmap?.Dispose();
        m_Bitmap = null;
        m_PainterMade?.Dispose();
        m_PainterMade = null;
    }

    /// <summary>The values every shader reads where neither a renderer's block nor its material sets them.</summary>
    internal readonly GlobalShaderProperties m_GlobalProperties = new();

    /// <summary>
    /// The sky behind everything: when set, pictures are cleared to its shaded colour and faces fade into it with
    /// distance, in place of the cameras' background colour.
    /// </summary>
    public Material? skybox { get; set; }

    /// <summary>The colour a camera's view is cleared to and fades into.</summary>
    private Color Background(Camera? camera) =>
        skybox is { } sky ? ShaderInputs.ShadedColor(null, sky, m_GlobalProperties) : camera?.backgroundColor ?? Color.black;

    /// <summary>Pictures drawn since the world began.</summary>
    public int picturesDrawn { get; private set; }

    /// <summary>The enabled renderers on active objects, world texts included.</summary>
    public IReadOnlyList<Renderer> renderers => m_Renderers;

    /// <summary>Adds an overlay to every picture from now on; adding one twice keeps one.</summary>
    public void AddOverlay(IOverlayDrawer overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!m_Overlays.Contains(overlay)) m_Overlays.Add(overlay);
    }

    public void RemoveOverlay(IOverlayDrawer overlay) => m_Overlays.Remove(overlay);

    internal void Add(Renderer renderer)
    {
        if (renderer.m_DrawIndex >= 0) return;
        renderer.m_DrawIndex = m_Renderers.Count;
        m_Renderers.Add(renderer);
    }

    /// <summary>Removes in constant time: the last renderer takes the removed one's place.</summary>
    internal void Remove(Renderer renderer)
    {
        int index = renderer.m_DrawIndex;
        if (index < 0) return;
        int last = m_Renderers.Count - 1;
        if (index != last)
        {
            var moved = m_Renderers[last];
            m_Renderers[index] = moved;
            moved.m_DrawIndex = index;
        }
        m_Renderers.RemoveAt(last);
        renderer.m_DrawIndex = -1;
    }

    /// <summary>Writes a PNG of this frame to <paramref name="path"/> once the frame is drawn (the next frame's, when this one's picture is done).</summary>
    internal void QueueFile(string path, int superSize)
    {
        m_PendingFiles.Add((path, superSize));
        m_World.RequestPicture();
    }

    /// <summary>The render stage: draws and writes the pictures asked for as files this frame; nothing when none was.</summary>
    void IFrameStage.Run(World world)
    {
        if (m_PendingFiles.Count == 0) return;
        for (int i = 0; i < m_PendingFiles.Count; i++)
        {
            var (path, superSize) = m_PendingFiles[i];
            try
            {
                var png = RenderPng(superSize);
                if (png.Length > 0) AtomicFile.WriteAllBytes(path, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Screen capture {path} could not be written: {e.Message}");
            }
        }
        m_PendingFiles.Clear();
    }

    /// <summary>Draws the picture now and returns it as a texture; an empty texture when it is too large to be made.</summary>
    public Texture2D Render(int superSize = 1)
    {
        var texture = new Texture2D("Screenshot");
        var bitmap = Draw(superSize);
        if (bitmap is null) return texture;
        var rgba = new byte[bitmap.Width * bitmap.Height * 4];
        bitmap.GetPixelSpan().CopyTo(rgba);
        texture.SetPixels(bitmap.Width, bitmap.Height, rgba);
        return texture;
    }

    /// <summary>Draws the picture now and returns it as a PNG file's bytes; none when it is too large to be made.</summary>
    public byte[] RenderPng(int superSize = 1)
    {
        var bitmap = Draw(superSize);
        return bitmap is null ? [] : PngEncoding.EncodePicture(bitmap.GetPixelSpan(), bitmap.Width, bitmap.Height);
    }

    /// <summary>
    /// Draws the picture now and copies its pixels into <paramref name="copy"/>, to be encoded later (on any thread)
    /// into the same file <see cref="RenderPng"/> would give now; false (and an error logged) when it is too large to be made.
    /// </summary>
    public bool RenderInto(PicturePixels copy, int superSize = 1)
    {
        ArgumentNullException.ThrowIfNull(copy);
        var bitmap = Draw(superSize);
        if (bitmap is null) return false;
        copy.CopyFrom(bitmap);
        return true;
    }

    /// <summary>Draws the picture into the reused bitmap; null (and an error logged) when a bitmap of that size cannot be had.</summary>
    private unsafe SKBitmap? Draw(int superSize)
    {
        int scale = Math.Max(1, superSize);
        var screen = m_World.Screen;
        int width = screen.width * scale, height = screen.height * scale;
        var bitmap = Target(width, height);
        if (bitmap is null)
        {
            Log.Error($"A picture of {width}x{height} pixels could not be made.");
            return null;
        }
        var pixels = (uint*)bitmap.GetPixels();

        SortCameras();
        SceneRasterizer.Clear(pixels, width, height, Background(FirstClearing()));
        using (var canvas = new SKCanvas(bitmap))
        {
            for (int c = 0; c < m_CameraOrder.Count; c++)
            {
                var camera = m_CameraOrder[c];
                m_Rasterizer.Draw(pixels, width, height, camera, m_Renderers, m_GlobalProperties, Background(camera));
                bitmap.NotifyPixelsChanged();
                DrawLabels(canvas, camera, screen, scale);
            }
            DrawOverlays(canvas, screen, scale);
            canvas.Flush();
        }
        picturesDrawn++;
        return bitmap;
    }

    private SKBitmap? Target(int width, int height)
    {
        if (m_Bitmap is { } existing && existing.Width == width && existing.Height == height) return existing;
        m_Bitmap?.Dispose();
        m_Bitmap = null;
        if (width <= 0 || height <= 0) return null;
        var bitmap = new SKBitmap();
        if (!bitmap.TryAllocPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            bitmap.Dispose();
            return null;
        }
        return m_Bitmap = bitmap;
    }

    /// <summary>The first camera of the picture that clears its colour; the first camera when none does.</summary>
    private Camera? FirstClearing()
    {
        for (int i = 0; i < m_CameraOrder.Count; i++)
            if (m_CameraOrder[i].clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) return m_CameraOrder[i];
        return m_CameraOrder.Count > 0 ? m_CameraOrder[0] : null;
    }

    /// <summary>
    /// The enabled cameras that draw on the screen (not into a texture) by depth, those of equal depth in the order
    /// they were enabled.
    /// </summary>
    private void SortCameras()
    {
        m_CameraOrder.Clear();
        var cameras = m_World.Cameras.allCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.targetTexture is not null) continue;
            int at = m_CameraOrder.Count;
            while (at > 0 && m_CameraOrder[at - 1].depth > camera.depth) at--;
            m_CameraOrder.Insert(at, camera);
        }
    }

    /// <summary>Each world text the camera sees, centred on its object's position and sized by its distance.</summary>
    private void DrawLabels(SKCanvas canvas, Camera camera, ScreenState screen, int scale)
    {
        bool begun = false;
        for (int i = 0; i < m_Renderers.Count; i++)
        {
            if (m_Renderers[i] is not TextLabel label || label.text.Length == 0 || !label.isActiveAndEnabled) continue;
            if (!new LayerMask(camera.cullingMask).Contains(label.sceneObject.layer)) continue;
            var at = camera.WorldToScreenPoint(label.transform.position);
            if (at.Z < camera.nearClipPlane || at.Z > camera.farClipPlane) continue;
            float unitsHigh = 2f * camera.HalfExtent().Y * (camera.orthographic ? 1f : at.Z);
            float fontSize = label.characterSize * screen.height / unitsHigh / (BitmapFont.LineCells / BitmapFont.CellsPerEm);
            // Texts too close to be read would cover the whole view.
            if (fontSize <= 0f || fontSize > screen.height) continue;
            var size = BitmapFont.Measure(label.text, fontSize);
            var rect = new Rect(at.X - 0.5f * size.X, at.Y - 0.5f * size.Y, size.X, size.Y);
            if (!begun) m_Painter.Begin(canvas, screen.width, screen.height, scale);
            begun = true;
            m_Painter.DrawText(rect, label.text, label.color, fontSize, TextAnchor.MiddleCenter, wrap: false);
        }
        if (begun) m_Painter.End();
    }

    private void DrawOverlays(SKCanvas canvas, ScreenState screen, int scale)
    {
        if (m_Overlays.Count == 0) return;
        var order = m_OverlayOrder;
        order.Clear();
        for (int i = 0; i < m_Overlays.Count; i++)
        {
            var overlay = m_Overlays[i];
            int at = order.Count;
            while (at > 0 && Under(overlay, order[at - 1])) at--;
            order.Insert(at, overlay);
        }
        m_Painter.Begin(canvas, screen.width, screen.height, scale);
        for (int i = 0; i < order.Count; i++)
        {
            try { order[i].DrawOverlay(m_Painter); }
            catch (Exception e) { Log.Exception(e); }
            m_Painter.Reset();
        }
        m_Painter.End();
        order.Clear();
    }

    private static bool Under(IOverlayDrawer overlay, IOverlayDrawer other)
    {
        int order = overlay.sortingOrder, otherOrder = other.sortingOrder;
        return order != otherOrder ? order < otherOrder : overlay.DrawsBefore(other);
    }
}
