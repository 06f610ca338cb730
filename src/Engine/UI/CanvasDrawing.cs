using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws a canvas on the picture: its elements in hierarchy order, each graphic in its rectangle, through the canvas's
/// transform to screen pixels (an overlay's transform is in screen pixels; a camera canvas is seen through its
/// camera), so sizes and font sizes scale with the canvas scale factor. Canvas groups multiply their alpha down the
/// tree and masks clip it; inactive objects, disabled graphics and nested canvases that sort on their own (drawn as their own overlay)
/// are left out.
/// </summary>
internal static class CanvasDrawing
{
    /// <summary>Draws the canvas when it is a sorting root; the elements of a nested canvas that follows its parent's order draw with the parent.</summary>
    public static void Draw(Canvas canvas, ScreenPainter painter)
    {
        if (!canvas.isActiveAndEnabled || !canvas.IsSortingRoot) return;
        var root = canvas.rootCanvas;
        // World-space canvases stand in the scene rather than on the screen; the picture shows the screen modes.
        if (root.renderMode == RenderMode.WorldSpace) return;
        var camera = root.EventCamera();
        if (camera is not null && !camera.isActiveAndEnabled) return;
        canvas.rectTransform.SyncChain();
        DrawTree(canvas.sceneObject, camera, painter, 1f, isBatchRoot: true);
    }

    private static void DrawTree(SceneObject obj, Camera? camera, ScreenPainter painter, float alpha, bool isBatchRoot)
    {
        if (!UISystem.Shows(obj, isBatchRoot, ref alpha)) return;
        var rect = obj.GetComponent<RectTransform>();
        // Brings the element to its parent's current rectangle when the picture is drawn outside a frame's layout.
        if (!isBatchRoot) rect?.Sync();
        // A mask clips this element and everything below it to its rectangle on the screen.
        var mask = RectMask2D.On(obj);
        if (mask is not null) painter.PushClip(RectTransformUtility.ScreenRect(mask.rectTransform, camera));
        var graphic = obj.GetComponent<Graphic>();
        if (rect is not null && graphic is not null && graphic.isActiveAndEnabled && ToScreen(rect, camera, out var toScreen))
        {
            painter.PushTransform(toScreen);
            DrawGraphic(graphic, rect.rect, painter, alpha);
            painter.PopTransform();
        }
        var children = obj.children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], camera, painter, alpha, isBatchRoot: false);
        if (mask is not null) painter.PopClip();
    }

    /// <summary>
    /// The map from the element's own space to screen pixels: its transform for an overlay, and for a camera canvas the
    /// affine map the camera's view gives the element's plane, measured at its rectangle's corners. False when the
    /// element is flattened to nothing.
    /// </summary>
    private static bool ToScreen(RectTransform rect, Camera? camera, out Matrix3x2 toScreen)
    {
        var m = rect.transform.localToWorldMatrix;
        if (camera is null)
        {
            toScreen = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
        else
        {
            var r = rect.rect;
            float across = r.width > 0f ? r.width : 1f, up = r.height > 0f ? r.height : 1f;
            var origin = Project(camera, m, r.xMin, r.yMin);
            var x = (Project(camera, m, r.xMin + across, r.yMin) - origin) / across;
            var y = (Project(camera, m, r.xMin, r.yMin + up) - origin) / up;
            var offset = origin - x * r.xMin - y * r.yMin;
            toScreen = new Matrix3x2(x.X, x.Y, y.X, y.Y, offset.X, offset.Y);
        }
        return MathF.Abs(toScreen.GetDeterminant()) > 1e-12f;
    }

    private static Vector2 Project(Camera camera, Matrix4x4 toWorld, float x, float y) =>
        RectTransformUtility.WorldToScreenPoint(camera, Vector3.Transform(new Vector3(x, y, 0f), toWorld));

    private static void DrawGraphic(Graphic graphic, Rect rect, ScreenPainter painter, float alpha)
    {
        // An image takes its colour from its mesh; the others from the graphic.
        switch (graphic)
        {
            case Image image:
                DrawImage(image, alpha, painter);
                break;
            case RawImage raw:
                painter.DrawTexture(rect, raw.texture, raw.uvRect, raw.color.WithAlphaTimes(alpha), ImageFill.Whole);
                break;
            case Text text:
                DrawText(text, rect, text.color.WithAlphaTimes(alpha), painter);
                break;
        }
    }

    /// <summary>
    /// An image is drawn from its mesh: the texture region its vertices' texture coordinates span, stretched over the
    /// rectangle their positions span and tinted by their colour, or the colour alone without a textured sprite; a
    /// filled image shows its fill amount. Sliced and tiled images are stretched whole.
    /// </summary>
    private static void DrawImage(Image image, float alpha, ScreenPainter painter)
    {
        var mesh = image.PopulateMesh();
        int count = mesh.currentVertCount;
        if (count == 0) return;
        var vertex = default(UIVertex);
        mesh.PopulateUIVertex(ref vertex, 0);
        var color = vertex.color.WithAlphaTimes(alpha);
        Vector2 min = new(vertex.position.X, vertex.position.Y), max = min, uvMin = vertex.uv0, uvMax = uvMin;
        for (int i = 1; i < count; i++)
        {
            mesh.PopulateUIVertex(ref vertex, i);
            var p = new Vector2(vertex.position.X, vertex.position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            uvMin = Vector2.Min(uvMin, vertex.uv0);
            uvMax = Vector2.Max(uvMax, vertex.uv0);
        }
        var rect = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        var fill = image.type == ImageType.Filled
            ? new ImageFill(image.fillMethod, image.fillAmount, image.fillOrigin, image.fillClockwise)
            : ImageFill.Whole;
        if (image.sprite is not { } sprite)
        {
            painter.FillRect(rect, color, fill);
            return;
        }
        painter.DrawTexture(rect, sprite.texture, new Rect(uvMin.X, uvMin.Y, uvMax.X - uvMin.X, uvMax.Y - uvMin.Y), color, fill);
    }

    /// <summary>A text draws line by line where its own layout puts them, so the picture matches its measures and hit tests; nothing leaves its rectangle.</summary>
    private static void DrawText(Text text, Rect rect, Color color, ScreenPainter painter)
    {
        float fontSize = text.fontSize;
        if (fontSize <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        text.LayoutInRect();
        float lineHeight = BitmapFont.LineHeight(fontSize);
        painter.PushClip(rect);
        for (int position = 0; text.NextLine(ref position, out var characters, out var topLeft, out float width);)
        {
            if (characters.Length == 0) continue;
            var line = new Rect(topLeft.X, topLeft.Y - lineHeight, width, lineHeight);
            painter.DrawText(line, characters, color, fontSize, TextAnchor.UpperLeft, wrap: false);
        }
        painter.PopClip();
    }
}
