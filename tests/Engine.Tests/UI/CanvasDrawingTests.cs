/*
 * Draws canvases at 720 by 1280 and judges them by the pixels that come out. A test builds its
 * tree through UIRig, sets it up fully, then calls Picture, which steps the world and captures the
 * screen; single pixels are probed directly, while Covered and LitIn scan areas. Rectangles are
 * given in canvas units. Canvases built with s_Reference shrink by two thirds on the way to
 * pixels, while the tests that leave it out probe at the same numbers they lay out with. Expected
 * colours rely on the black background and on exact matches, except where blending rounds and a
 * small range is allowed.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class CanvasDrawingTests : WorldTest
{
    /// <summary>
    /// The screen is 720 by 1280, so 720/1080 and 1280/1920 both give 2/3 and the two axes scale
    /// alike. Rectangles on such a canvas should be multiples of 3 when a test counts pixels: 108
    /// becomes 72 and 540 becomes 360, with no partly covered edges.
    /// </summary>
    private static readonly Vector2 s_Reference = new(1080f, 1920f);
    /// <summary>
    /// Doubles as the mark of an undrawn pixel: the text scan and LitIn treat whatever differs from
    /// it as drawn.
    /// </summary>
    private static readonly Color32 s_Black = new(0, 0, 0);
    private static readonly Color32 s_White = new(255, 255, 255);

    /// <summary>A phone screen two thirds of the reference resolution, with no camera: the picture starts black.</summary>
    public CanvasDrawingTests() => m_World.World.Screen.SetResolution(720, 1280);

    /// <summary>
    /// Advances the world by one step before capturing, so a change made between two calls shows in
    /// the second picture. The step is part of the result: a test that needs two renders of one
    /// unchanged frame must not use this twice.
    /// </summary>
    private Texture2D Picture()
    {
        m_World.Step();
        return ScreenCapture.CaptureScreenshotAsTexture();
    }

    /// <summary>
    /// Places the element by its area in the parent's canvas units and returns the image, so that
    /// the caller can still change its type, sprite or fill before the picture is taken.
    /// </summary>
    private static Image ImageOn(SceneObject parent, string name, Rect area, Color color)
    {
        var image = UIRig.Element(parent, name, area).sceneObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>The pixels of <paramref name="color"/>, and whether all of them lie in <paramref name="area"/>.</summary>
    internal static (int Count, bool AllInside) Covered(Texture2D picture, Color32 color, Rect area)
    {
        // With no matching pixel the result is (0, true), so the flag alone proves nothing and
        // callers check the count as well. Matching is exact, which leaves out blended or
        // antialiased pixels.
        int count = 0;
        bool inside = true;
        for (int y = 0; y < picture.height; y++)
        {
            for (int x = 0; x < picture.width; x++)
            {
                if (picture.GetPixel(x, y) != color) continue;
                count++;
                // The upper bounds are exclusive, so the area's width is its number of columns:
                // from 72 to 432 the columns 72 to 431 count, which is 360. Once false, the flag
                // stays false.
                inside &= x >= area.xMin && x < area.xMax && y >= area.yMin && y < area.yMax;
            }
        }
        return (count, inside);
    }

    /// <summary>
    /// The halves follow from the whole rectangle, with y growing upwards. Half of 360 is 180, so
    /// the right half starts at 72 + 180 = 252; half of 640 is 320, so the top half starts at 128 +
    /// 320 = 448. Origin 0 keeps the left side, and origin 1 keeps the right or the top.
    /// </summary>
    public static TheoryData<string, RenderMode, ImageType, FillMethod, int, Rect> CoverCases => new()
    {
        // The image spans (108, 192) to (648, 1152) on the canvas: (72, 128) to (432, 768) on the screen.
        { "whole", RenderMode.ScreenSpaceOverlay, ImageType.Simple, FillMethod.Horizontal, 0, new(72, 128, 360, 640) },
        { "whole through a camera", RenderMode.ScreenSpaceCamera, ImageType.Simple, FillMethod.Horizontal, 0, new(72, 128, 360, 640) },
        { "left half", RenderMode.ScreenSpaceOverlay, ImageType.Filled, FillMethod.Horizontal, 0, new(72, 128, 180, 640) },
        { "right half", RenderMode.ScreenSpaceOverlay, ImageType.Filled, FillMethod.Horizontal, 1, new(252, 128, 180, 640) },
        { "top half", RenderMode.ScreenSpaceOverlay, ImageType.Filled, FillMethod.Vertical, 1, new(72, 448, 360, 320) },
        { "left half through a camera", RenderMode.ScreenSpaceCamera, ImageType.Filled, FillMethod.Horizontal, 0, new(72, 128, 180, 640) },
    };

    /// <summary>
    /// Two checks together prove exact cover: if all white pixels lie inside the rectangle and
    /// there are as many of them as it has pixels, none is missing. The camera cases must give the
    /// same rectangles as the overlay ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(CoverCases))]
    public void An_image_covers_exactly_its_rectangle_under_the_canvas_scaler(string description, RenderMode mode, ImageType type, FillMethod method, int origin, Rect expected)
    {
        var canvas = UIRig.Canvas(referenceResolution: s_Reference);
        if (mode == RenderMode.ScreenSpaceCamera)
        {
            // The camera clears to its own background colour, which has to be black here because
            // the probes outside the image compare with s_Black.
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.backgroundColor = Color.black;
            canvas.renderMode = mode;
            canvas.worldCamera = camera;
        }
        var image = ImageOn(canvas.sceneObject, "Panel", new Rect(108f, 192f, 540f, 960f), Color.white);
        image.type = type;
        image.fillMethod = method;
        image.fillOrigin = origin;
        // Only a filled image is cut down.
        image.fillAmount = 0.5f;

        var picture = Picture();

        var (count, inside) = Covered(picture, s_White, expected);
        Assert.True(inside, description);
        // For the whole image this is 360 * 640 = 230400 pixels. Half of the quad or a row too
        // many would change the number even if the flag held.
        Assert.Equal((int)(expected.width * expected.height), count);
        // The edge pixels inside, and the ones just outside.
        int x0 = (int)expected.xMin, x1 = (int)expected.xMax - 1, y0 = (int)expected.yMin, y1 = (int)expected.yMax - 1;
        // In the whole case the corners are (72, 128) and (431, 767). The four black probes step
        // one pixel outwards from these two corners, once per side, so a shift by a single pixel
        // on any side fails.
        Assert.Equal(s_White, picture.GetPixel(x0, y0));
        Assert.Equal(s_White, picture.GetPixel(x1, y1));
        Assert.Equal(s_Black, picture.GetPixel(x0 - 1, y0));
        Assert.Equal(s_Black, picture.GetPixel(x1 + 1, y1));
        Assert.Equal(s_Black, picture.GetPixel(x0, y0 - 1));
        Assert.Equal(s_Black, picture.GetPixel(x1, y1 + 1));
    }

    [Fact]
    public void Images_show_their_sprite_region_and_raw_images_their_texture_part_tinted_by_their_colour()
    {
        // Left half red, right half white.
        var texture = new Texture2D(4, 1);
        // Texels 0 and 1 are red, 2 and 3 white. The two halves differ so that a wrong region
        // shows up as a wrong colour.
        for (int x = 0; x < 4; x++) texture.SetPixel(x, 0, x < 2 ? new Color32(255, 0, 0) : s_White);
        var canvas = UIRig.Canvas();
        // The tint multiplies the texel: white times cyan stays cyan, whereas the red half would
        // turn black, so the probe tells the two regions apart.
        var image = ImageOn(canvas.sceneObject, "Icon", new Rect(0f, 0f, 100f, 100f), new Color(0f, 1f, 1f));
        // The sprite's region is in texels, here columns 2 and 3, unlike the raw image's uvRect
        // below, which is in fractions of the texture.
        image.sprite = new Sprite("white half", new Rect(2f, 0f, 2f, 1f), new Vector2(0.5f), texture);
        var raw = UIRig.Element(canvas.sceneObject, "Photo", new Rect(200f, 0f, 100f, 100f)).sceneObject.AddComponent<RawImage>();
        raw.texture = texture;
        // Width 0.5 of four texels is the red left half. The raw image keeps its default colour,
        // and the probe expects plain red.
        raw.uvRect = new Rect(0f, 0f, 0.5f, 1f);

        var picture = Picture();

        // Both probes sit in the middle of their 100-unit squares, at 0 + 50 and 200 + 50, away
        // from the edges.
        Assert.Equal(new Color32(0, 255, 255), picture.GetPixel(50, 50));
        Assert.Equal(new Color32(255, 0, 0), picture.GetPixel(250, 50));
    }

    [Fact]
    public void A_text_draws_only_inside_its_rectangle_where_its_layout_puts_its_characters()
    {
        var canvas = UIRig.Canvas(referenceResolution: s_Reference);
        var text = UIRig.Element(canvas.sceneObject, "Label", new Rect(150f, 900f, 450f, 150f)).sceneObject.AddComponent<RichText>();
        // 30 canvas units are 20 pixels: 18-unit glyphs, 25 to a line, so "scored" wraps to a second line.
        text.fontSize = 30;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.text = "You <b>beat</b> your best and scored <color=#FFFFFF>a lot of points</color> today";

        var picture = Picture();

        // The label's rectangle times 2/3: 150, 900, 450 and 150 become 100, 600, 300 and 100.
        var screenRect = new Rect(100f, 600f, 300f, 100f);
        // Starting from the opposite extremes makes the later maxX > minX check fail when no pixel
        // was lit, because the loop then leaves both untouched.
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int y = 0; y < picture.height; y++)
        {
            for (int x = 0; x < picture.width; x++)
            {
                if (picture.GetPixel(x, y) == s_Black) continue;
                // Tests the pixel's centre, not its corner: column 399 gives 399.5 and is inside,
                // column 400 gives 400.5 and is outside.
                Assert.True(screenRect.Contains(new Vector2(x + 0.5f, y + 0.5f)), $"pixel ({x}, {y}) lies outside the text's rectangle");
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
            }
        }
        Assert.True(maxX > minX, "the text drew nothing");
        // Each character the layout places is drawn in its box: the first and last of every line are lit there.
        var characters = text.visibleCharacters.ToString();
        // The mark-up must be gone from the visible characters, since the loop below uses
        // positions in this string, not in text.text, to ask for character boxes.
        Assert.DoesNotContain("<", characters);
        for (int i = 0; i < characters.Length; i++)
        {
            // A space has a place in the layout but lights no pixels, so LitIn would fail for it.
            if (characters[i] == ' ') continue;
            Assert.True(text.TryGetCharacterRect(i, out var box));
            Assert.True(LitIn(picture, text.rectTransform, box), $"character {i} '{characters[i]}' is not drawn where it is laid out");
        }
    }

    /// <summary>Whether a pixel is lit inside a box of the element's own space.</summary>
    private static bool LitIn(Texture2D picture, RectTransform rect, Rect box)
    {
        // The matrix takes the box from the element's space to screen pixels. Only two opposite
        // corners are transformed, which is enough as long as the element is not rotated. Both
        // ends are truncated and the upper one is left out: a box from 100.4 to 112.9 scans
        // columns 100 to 111.
        var matrix = rect.transform.localToWorldMatrix;
        var min = Vector3.Transform(new Vector3(box.xMin, box.yMin, 0f), matrix);
        var max = Vector3.Transform(new Vector3(box.xMax, box.yMax, 0f), matrix);
        for (int y = (int)min.Y; y < (int)max.Y; y++)
        {
            for (int x = (int)min.X; x < (int)max.X; x++)
                if (picture.GetPixel(x, y) != s_Black) return true;
        }
        return false;
    }

    /// <summary>
    /// The squares overlap from 200 to 300 on both axes, so (250, 250) shows which canvas won,
    /// while (50, 50) and (450, 450) lie in one square each and prove that both were drawn.
    /// </summary>
    [Theory]
    [InlineData(1, 5, false, "second")]
    [InlineData(5, 1, false, "first")]
    [InlineData(3, 3, false, "second")]
    [InlineData(3, 3, true, "first")]
    public void Overlapping_canvases_draw_by_sorting_order_then_hierarchy_order(int firstOrder, int secondOrder, bool firstMovedLast, string expectedOnTop)
    {
        var first = UIRig.Canvas("First", firstOrder);
        ImageOn(first.sceneObject, "Red", new Rect(0f, 0f, 300f, 300f), Color.red);
        var second = UIRig.Canvas("Second", secondOrder);
        ImageOn(second.sceneObject, "Green", new Rect(200f, 200f, 300f, 300f), Color.green);
        // Matters only for the tie at 3 and 3: moving the first canvas behind the second in the
        // hierarchy makes it the later one, and so the one on top.
        if (firstMovedLast) first.transform.SetAsLastSibling();
        UIRig.EventSystem();

        var picture = Picture();

        var onTop = picture.GetPixel(250, 250) == new Color32(255, 0, 0) ? "first" : "second";
        Assert.Equal(expectedOnTop, onTop);
        // What shows on top is what a tap there hits.
        var hits = new List<RaycastResult>();
        // The hit list starts with the top-most element, so its first entry must agree with the
        // colour on the screen.
        m_World.World.UI.Raycast(new Vector2(250f, 250f), hits);
        Assert.Equal(onTop == "first" ? "Red" : "Green", hits[0].gameObject.name);
        Assert.Equal(new Color32(255, 0, 0), picture.GetPixel(50, 50));
        Assert.Equal(new Color32(0, 255, 0), picture.GetPixel(450, 450));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_at_its_own_order_and_once()
    {
        var low = UIRig.Canvas("Low", 0);
        var nested = UIRig.Stretched(low.sceneObject, "Popup").sceneObject;
        var nestedCanvas = nested.AddComponent<Canvas>();
        // Without this the nested canvas would sort with its parent at 0, below the middle canvas
        // at 5, and the green would hide the veil.
        nestedCanvas.overrideSorting = true;
        nestedCanvas.sortingOrder = 10;
        var half = new Color(1f, 1f, 1f, 0.5f);
        ImageOn(nested, "Veil", new Rect(0f, 0f, 300f, 300f), half);
        var middle = UIRig.Canvas("Middle", 5);
        ImageOn(middle.sceneObject, "Green", new Rect(0f, 0f, 300f, 300f), Color.green);

        var picture = Picture();

        // Half white once over the green: drawn above the middle canvas, and not a second time with its parent.
        var pixel = picture.GetPixel(100, 100);
        // White at alpha 0.5 over green gives red of about 128. Drawn twice it would reach about
        // 191, and drawn under the green it would be 0.
        Assert.InRange(pixel.r, 126, 129);
        Assert.Equal(255, pixel.g);
    }

    /// <summary>
    /// Over black, the white image's red channel is 255 times the combined alpha: 0.5 * 0.5 gives
    /// 63.75, so 64. When the inner group ignores its parents only its own 0.5 counts, giving 128.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 128)]
    [InlineData(0.5f, 0.5f, false, 64)]
    [InlineData(0.5f, 0.5f, true, 128)]
    [InlineData(0f, 1f, false, 0)]
    public void Canvas_group_alpha_is_multiplied_down_the_tree(float outer, float inner, bool innerIgnoresParents, int expected)
    {
        var canvas = UIRig.Canvas();
        var panel = UIRig.Stretched(canvas.sceneObject, "Panel").sceneObject;
        panel.AddComponent<CanvasGroup>().alpha = outer;
        var row = UIRig.Stretched(panel, "Row").sceneObject;
        var group = row.AddComponent<CanvasGroup>();
        group.alpha = inner;
        group.ignoreParentGroups = innerIgnoresParents;
        ImageOn(row, "White", new Rect(0f, 0f, 100f, 100f), Color.white);

        var pixel = Picture().GetPixel(50, 50);

        Assert.InRange(pixel.r, expected - 1, expected + 1);
    }

    /// <summary>
    /// Each action runs between two pictures of the same scene. The second one switches off the
    /// holder, not the image's own object, so it checks that being inactive is passed down.
    /// </summary>
    public static TheoryData<string, Action<Canvas, Image>> HiddenCases => new()
    {
        { "disabled graphic", (_, image) => image.enabled = false },
        { "inactive parent", (_, image) => image.sceneObject.parent!.SetActive(false) },
        { "disabled canvas", (canvas, _) => canvas.enabled = false },
        { "destroyed canvas object", (canvas, _) => EngineObject.Destroy(canvas.sceneObject) },
    };

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void Hidden_elements_are_not_drawn(string description, Action<Canvas, Image> hide)
    {
        var canvas = UIRig.Canvas();
        var holder = UIRig.Stretched(canvas.sceneObject, "Holder").sceneObject;
        var image = ImageOn(holder, "White", new Rect(0f, 0f, 100f, 100f), Color.white);
        // Shows that the image was visible to begin with; otherwise a scene that never drew would
        // pass the check for black.
        Assert.Equal(s_White, Picture().GetPixel(50, 50));

        hide(canvas, image);

        Assert.True(Picture().GetPixel(50, 50) == s_Black, description);
    }

    [Fact]
    public void The_same_frame_twice_gives_identical_bytes()
    {
        var canvas = UIRig.Canvas(referenceResolution: s_Reference);
        var ring = ImageOn(canvas.sceneObject, "Ring", new Rect(100f, 100f, 400f, 400f), new Color(0.9f, 0.4f, 0.1f, 0.8f));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0.37f;
        var text = UIRig.Element(canvas.sceneObject, "Score", new Rect(100f, 1500f, 880f, 200f)).sceneObject.AddComponent<Text>();
        text.fontSize = 64;
        text.alignment = TextAnchor.MiddleCenter;
        text.text = "Score 12345";
        // The only step in this test. Both renders follow it with nothing in between, so a
        // difference in the bytes could come only from the rendering itself. The scene mixes a
        // partial radial fill, a translucent colour and text.
        m_World.Step();

        var first = m_World.World.Rendering.RenderPng();
        var second = m_World.World.Rendering.RenderPng();

        Assert.Equal(first, second);
    }

    /// <summary>An image whose mesh keeps only the left half of the quad the base builds.</summary>
    private sealed class LeftHalfImage : Image
    {
        /// <summary>
        /// Relies on the base's vertex order: 0 and 1 are the left corners, 2 and 3 the right ones.
        /// Each right corner moves halfway towards the left edge, so for a width of 540 x goes from
        /// 540 to 270. The vertex is a local copy and has to be written back with SetUIVertex.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            base.OnPopulateMesh(vh);
            var vertex = default(UIVertex);
            vh.PopulateUIVertex(ref vertex, 0);
            float left = vertex.position.X;
            for (int i = 2; i < 4; i++)
            {
                vh.PopulateUIVertex(ref vertex, i);
                vertex.position.X = left + 0.5f * (vertex.position.X - left);
                vh.SetUIVertex(vertex, i);
            }
        }
    }

    [Fact]
    public void An_images_mesh_is_a_quad_over_its_rectangle_with_its_colour_and_sprite_region_and_the_canvas_draws_the_mesh()
    {
        var canvas = UIRig.Canvas(referenceResolution: s_Reference);
        var texture = new Texture2D(8, 4);
        var image = ImageOn(canvas.sceneObject, "Panel", new Rect(108f, 192f, 540f, 960f), new Color(1f, 0.5f, 0f, 0.75f));
        image.sprite = new Sprite("part", new Rect(2f, 1f, 4f, 2f), new Vector2(0.5f), texture);
        m_World.Step();

        var mesh = image.PopulateMesh();
        var vertex = default(UIVertex);
        var corners = new List<(Vector3, Color, Vector2, Vector2)>();
        for (int i = 0; i < mesh.currentVertCount; i++)
        {
            mesh.PopulateUIVertex(ref vertex, i);
            corners.Add((vertex.position, vertex.color, vertex.uv0, vertex.uv1));
        }
        var c = image.color;
        // Positions are in the element's own space and in canvas units, hence 0 to 540 and not 108
        // to 648 or pixels. The region (2, 1, 4, 2) in an 8 by 4 texture gives u from 2/8 to 6/8
        // and v from 1/4 to 3/4.
        Assert.Equal(
            [
                (new Vector3(0f, 0f, 0f), c, new Vector2(0.25f, 0.25f), Vector2.Zero),
                (new Vector3(0f, 960f, 0f), c, new Vector2(0.25f, 0.75f), Vector2.Zero),
                (new Vector3(540f, 960f, 0f), c, new Vector2(0.75f, 0.75f), Vector2.Zero),
                (new Vector3(540f, 0f, 0f), c, new Vector2(0.75f, 0.25f), Vector2.Zero),
            ],
            corners);

        // Preserving the aspect (2:1) fits the quad centred in the rectangle.
        image.preserveAspect = true;
        mesh = image.PopulateMesh();
        mesh.PopulateUIVertex(ref vertex, 0);
        // At 2:1 the full width of 540 needs a height of 270. The remaining 960 - 270 = 690 is
        // split evenly, so the quad runs from 345 to 345 + 270 = 615.
        Assert.Equal(new Vector3(0f, 345f, 0f), vertex.position);
        mesh.PopulateUIVertex(ref vertex, 2);
        Assert.Equal(new Vector3(540f, 615f, 0f), vertex.position);

        // What the mesh holds is what is drawn: a mesh cut to the left half draws the left half.
        image.sceneObject.SetActive(false);
        var half = UIRig.Element(canvas.sceneObject, "Half", new Rect(108f, 192f, 540f, 960f)).sceneObject.AddComponent<LeftHalfImage>();
        half.color = Color.white;
        var picture = Picture();
        var expected = new Rect(72, 128, 180, 640);
        var (count, inside) = Covered(picture, s_White, expected);
        Assert.True(inside);
        Assert.Equal((int)(expected.width * expected.height), count);
    }
}
