/*
 * Renders small scenes of boxes, meshes and world text and reads single pixels back to check what
 * the cameras show. The helpers place a camera, then an object at a distance along its view, and a
 * test projects a world point with WorldToScreenPoint to find the pixel to look at. Tests that
 * compare exact colours aim the camera against the light, so the face seen is fully lit. The
 * others use pure red and green and compare only which channel is lit. Two behaviours at the end
 * of their tests wait for the end of a frame, to check when pictures are drawn and what they
 * contain.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class SceneRenderingTests : WorldTest
{
    /// <summary>
    /// With 120 by 200 pixels the middle of the picture is at (60, 100), which the camera order
    /// test reads directly.
    /// </summary>
    public SceneRenderingTests() => m_World.World.Screen.SetResolution(120, 200);

    /// <summary>
    /// These colours have a value in all three channels, so an exact match checks each of them.
    /// They don't suit Seen, which needs the other two channels to be zero and would answer
    /// "other".
    /// </summary>
    private static readonly Color s_Red = new(0.8f, 0.2f, 0.4f);
    private static readonly Color s_Green = new(0.1f, 0.9f, 0.3f);

    /// <summary>
    /// LookAt takes a point to look at, not a direction, so the forward vector is added to the
    /// position.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 forward, bool orthographic = false, float depth = 0f)
    {
        var obj = new SceneObject("Camera");
        obj.transform.position = position;
        obj.transform.LookAt(position + forward);
        var camera = obj.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.depth = depth;
        return camera;
    }

    /// <summary>A box at <paramref name="distance"/> along the camera's view, turned like the camera so one face looks straight at it.</summary>
    private static BoxRenderer BoxInFront(Camera camera, float distance, float size, Color color)
    {
        var obj = new SceneObject("Box");
        obj.transform.position = camera.transform.position + distance * camera.transform.forward;
        obj.transform.rotation = camera.transform.rotation;
        var box = obj.AddComponent<BoxRenderer>();
        box.size = new Vector3(size);
        box.sharedMaterial = new Material("Box") { color = color };
        return box;
    }

    /// <summary>
    /// The cast drops the fraction, which picks the pixel the projected point falls in. Rows count
    /// from the bottom in both the screen point and GetPixel, so no flip is needed. The depth in Z
    /// is ignored.
    /// </summary>
    private static Color32 At(Texture2D picture, Vector3 screenPoint) => picture.GetPixel((int)screenPoint.X, (int)screenPoint.Y);

    /// <summary>Which of the pure red and pure green boxes a shaded pixel shows.</summary>
    private static string Seen(Color32 pixel) => pixel is { r: > 0, g: 0, b: 0 } ? "red" : pixel is { r: 0, g: > 0, b: 0 } ? "green" : "other";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_in_front_of_the_camera_shows_its_colour_at_its_centre_and_the_clear_colour_at_the_corners(bool orthographic)
    {
        // Looking against the light, the face turned to the camera is fully lit and shows the material's own colour.
        var camera = MakeCamera(new Vector3(1f, 2f, -3f), -SceneRasterizer.TowardLight, orthographic);
        // The box's centre lies on the view axis, so its projection falls in the middle of the
        // near face, 9 units from the camera. In both projections the face is too small to reach
        // the corners of the picture.
        var box = BoxInFront(camera, 10f, 2f, s_Red);

        var picture = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal((Color32)s_Red, At(picture, camera.WorldToScreenPoint(box.transform.position)));
        Color32 clear = camera.backgroundColor;
        Assert.Equal(clear, picture.GetPixel(0, 0));
        Assert.Equal(clear, picture.GetPixel(picture.width - 1, 0));
        Assert.Equal(clear, picture.GetPixel(0, picture.height - 1));
        Assert.Equal(clear, picture.GetPixel(picture.width - 1, picture.height - 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_nearer_box_covers_a_farther_one_whatever_the_order_they_were_made_in(bool nearFirst)
    {
        // This camera doesn't look against the light, so the faces are shaded and exact colours
        // would not match. Shading scales the lit channel and leaves the zero ones at zero, which
        // is why Seen is used below.
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        BoxRenderer near, far;
        if (nearFirst)
        {
            near = BoxInFront(camera, 5f, 1f, Color.red);
            // The far box is the larger one on the screen as well: its near face is at z = 25 and
            // reaches 15 units to each side, while the near box's face at z = 4.5 reaches half a
            // unit. It would hide the near box if the later one simply painted over the earlier.
            far = BoxInFront(camera, 40f, 30f, Color.green);
        }
        else
        {
            far = BoxInFront(camera, 40f, 30f, Color.green);
            near = BoxInFront(camera, 5f, 1f, Color.red);
        }

        var picture = ScreenCapture.CaptureScreenshotAsTexture();

        var centre = camera.WorldToScreenPoint(near.transform.position);
        Assert.Equal("red", Seen(At(picture, centre)));
        // Beside the near box the far one shows.
        var beside = camera.WorldToScreenPoint(far.transform.position + new Vector3(5f, 0f, -15f));
        // The point is (5, 0, 25), on the far box's near face. Its slope from the camera is 5 / 25
        // = 0.2, while the near box reaches at most 0.5 / 4.5, about 0.11, so the line of sight
        // passes beside it.
        Assert.Equal("green", Seen(At(picture, beside)));
    }

    /// <summary>A mesh object at <paramref name="distance"/> along the camera's view, turned like the camera, its groups drawn in <paramref name="materials"/>.</summary>
    private static MeshRenderer MeshInFront(Camera camera, float distance, Mesh mesh, params Material?[] materials)
    {
        var obj = new SceneObject("Mesh");
        obj.transform.position = camera.transform.position + distance * camera.transform.forward;
        obj.transform.rotation = camera.transform.rotation;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        // The position of a material in this array is the group it colours. The array may be
        // shorter than the mesh's group count, which one test relies on.
        renderer.sharedMaterials = materials;
        return renderer;
    }

    /// <summary>
    /// Two triangles side by side in the object's x-y plane, left one in group 0 and right one in group 1, each wound
    /// clockwise as seen from -z (toward the camera of <see cref="MeshInFront"/>) unless <paramref name="away"/>, or both
    /// ways when <paramref name="bothFaces"/>.
    /// </summary>
    private static Mesh TwoTriangles(bool away, bool bothFaces)
    {
        // Vertices 0 to 2 form the left triangle and 3 to 5 the right one, with a gap from x =
        // -0.2 to 0.2 where nothing may be drawn.
        var mesh = new Mesh("Pair")
        {
            vertices = [new(-2f, -1f, 0f), new(-2f, 1f, 0f), new(-0.2f, -1f, 0f), new(0.2f, -1f, 0f), new(0.2f, 1f, 0f), new(2f, -1f, 0f)],
            subMeshCount = 2,
        };
        // Swapping two corners reverses the winding: [a, b, c] faces the camera and [a, c, b]
        // faces away. When both faces are asked for, each triangle is listed in both windings and
        // the value of away no longer matters.
        int[] Faces(int a, int b, int c) => bothFaces ? [a, b, c, c, b, a] : away ? [a, c, b] : [a, b, c];
        mesh.SetTriangles(Faces(0, 1, 2), 0);
        mesh.SetTriangles(Faces(3, 4, 5), 1);
        return mesh;
    }

    [Theory]
    [InlineData(false, false, "red", "green")]
    [InlineData(true, false, "none", "none")]
    [InlineData(true, true, "red", "green")]
    [InlineData(false, true, "red", "green")]
    public void A_mesh_draws_the_front_of_each_triangle_in_the_material_of_its_group(bool away, bool bothFaces, string left, string right)
    {
        // Looking against the light, a triangle turned to the camera is fully lit and shows its material's own colour.
        var camera = MakeCamera(new Vector3(1f, 2f, -3f), -SceneRasterizer.TowardLight);
        var renderer = MeshInFront(camera, 10f, TwoTriangles(away, bothFaces), new Material("Left") { color = Color.red }, new Material("Right") { color = Color.green });

        var picture = ScreenCapture.CaptureScreenshotAsTexture();

        Color32 clear = camera.backgroundColor;
        // Takes a point in the mesh's own space, so the asserts can use the vertex coordinates
        // whatever the camera's position and turn. The colours are compared exactly, so a shaded
        // or mixed pixel gives "other" and fails the assert.
        string Shown(Vector3 local)
        {
            var pixel = At(picture, camera.WorldToScreenPoint(renderer.transform.TransformPoint(local)));
            return pixel == clear ? "none" : pixel == (Color32)Color.red ? "red" : pixel == (Color32)Color.green ? "green" : "other";
        }
        // Both points lie well inside their triangle. The left one is 0.4 from each leg at the
        // corner (-2, -1), and 0.4 / 1.8 + 0.4 / 2 is about 0.42, below the 1 that marks the
        // slanted side. The right one sits the same way at (0.2, -1).
        Assert.Equal((left, right), (Shown(new Vector3(-1.6f, -0.6f, 0f)), Shown(new Vector3(0.6f, -0.6f, 0f))));
        // Between the two triangles and above them nothing is drawn.
        Assert.Equal(("none", "none"), (Shown(new Vector3(0f, 0.5f, 0f)), Shown(new Vector3(0f, 1.5f, 0f))));
    }

    [Fact]
    public void A_mesh_renderer_without_a_mesh_a_disabled_one_and_a_group_beyond_its_materials_draw_as_they_should()
    {
        var camera = MakeCamera(new Vector3(1f, 2f, -3f), -SceneRasterizer.TowardLight);
        // One material for two groups leaves group 1, the right triangle, without an entry.
        var renderer = MeshInFront(camera, 10f, TwoTriangles(away: false, bothFaces: false), new Material("Left") { color = Color.red });
        var filter = renderer.GetComponent<MeshFilter>()!;
        var mesh = filter.sharedMesh;
        Color32 clear = camera.backgroundColor;
        // Both points are projected once, which holds for the later pictures because neither the
        // camera nor the mesh object moves.
        var leftPoint = camera.WorldToScreenPoint(renderer.transform.TransformPoint(new Vector3(-1.6f, -0.6f, 0f)));
        var rightPoint = camera.WorldToScreenPoint(renderer.transform.TransformPoint(new Vector3(0.6f, -0.6f, 0f)));

        // The group without a material of its own is drawn as a renderer without a material: grey.
        var picture = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((Color32)Color.red, At(picture, leftPoint));
        Assert.Equal((Color32)Color.grey, At(picture, rightPoint));

        filter.sharedMesh = null;
        Assert.All(ScreenCapture.CaptureScreenshotAsTexture().GetPixels32(), p => Assert.Equal(clear, p));
        // The mesh is put back before the renderer is disabled. Otherwise the missing mesh would
        // still explain an empty picture and the second check would prove nothing.
        filter.sharedMesh = mesh;
        renderer.enabled = false;
        Assert.All(ScreenCapture.CaptureScreenshotAsTexture().GetPixels32(), p => Assert.Equal(clear, p));
    }

    [Fact]
    public void What_lies_behind_the_camera_or_beyond_its_far_plane_is_not_drawn_and_a_box_through_the_near_plane_is_cut()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        // With the far plane at 50, the box at 80 is wholly beyond it, since its near face is at
        // 75. The box at -5 spans z = -6 to -4, wholly behind the camera.
        camera.farClipPlane = 50f;
        BoxInFront(camera, -5f, 2f, s_Red);
        BoxInFront(camera, 80f, 10f, s_Red);
        Color32 clear = camera.backgroundColor;

        var empty = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.All(empty.GetPixels32(), p => Assert.Equal(clear, p));

        // A long box to the right whose side runs from behind the camera far ahead: only the part in front is drawn,
        // on the right of the picture, and nothing behind the camera folds over to the left.
        var side = new SceneObject("Side").AddComponent<BoxRenderer>();
        side.transform.position = new Vector3(3f, 0f, 2f);
        // The box spans x = 2 to 4 and z = -3 to 7, so it passes through the camera's plane with
        // all its points right of the axis. A corner behind the camera, projected without cutting,
        // would change sign and land on the left.
        side.size = new Vector3(2f, 2f, 10f);
        var picture = ScreenCapture.CaptureScreenshotAsTexture();
        int right = 0;
        for (int y = 0; y < picture.height; y++)
        {
            for (int x = 0; x < picture.width; x++)
            {
                if (picture.GetPixel(x, y) == clear) continue;
                Assert.True(x >= picture.width / 2, $"pixel ({x}, {y}) is drawn left of the middle");
                right++;
            }
        }
        // Without a minimum, a picture with nothing drawn would pass the loop above.
        Assert.True(right > 100);
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 0f, false)]
    public void Cameras_draw_in_depth_order_over_one_another(float firstDepth, float secondDepth, bool secondOnTop)
    {
        // The cameras stand 100 units apart, so neither sees the other's box. Both boxes fill the
        // middle of their own view, and the pixel there tells which camera drew last: the one with
        // the greater depth.
        var first = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: firstDepth);
        BoxInFront(first, 5f, 4f, Color.red);
        var second = MakeCamera(new Vector3(100f, 0f, 0f), Vector3.UnitZ, depth: secondDepth);
        BoxInFront(second, 5f, 4f, Color.green);

        var picture = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal(secondOnTop ? "green" : "red", Seen(picture.GetPixel(60, 100)));
    }

    [Fact]
    public void Nothing_is_drawn_while_no_picture_is_asked_for()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        BoxInFront(camera, 5f, 1f, s_Red);
        // The waiter shows that resuming routines at the end of a frame doesn't in itself cause a
        // picture to be drawn.
        var waiter = new SceneObject("Waiter").AddComponent<EndOfFrameWaiter>();
        m_World.Step(10);
        Assert.Equal(0, m_World.World.Rendering.picturesDrawn);
        // The waiter must really have been resumed for the zero above to mean something. The bound
        // allows one of the ten steps to pass without a count.
        Assert.True(waiter.Frames >= 9);

        // This call only leaves a request, which the next step carries out. The five steps after
        // that draw nothing more, so a request is used up by one picture.
        ScreenCapture.CaptureScreenshot("shot.png");
        m_World.Step();
        Assert.Equal(1, m_World.World.Rendering.picturesDrawn);
        m_World.Step(5);
        Assert.Equal(1, m_World.World.Rendering.picturesDrawn);
    }

    /// <summary>Waits for the end of every frame without asking for a picture.</summary>
    private sealed class EndOfFrameWaiter : Behaviour
    {
        public int Frames;

        protected override void Start() => StartRoutine(Wait());

        private System.Collections.IEnumerator Wait()
        {
            while (true)
            {
                yield return WaitEndOfFrame.Instance;
                // Runs when the routine is resumed, so it counts ends of frames reached, not waits
                // begun.
                Frames++;
            }
        }
    }

    [Fact]
    public void A_capture_from_a_routine_at_the_end_of_the_frame_holds_what_the_frame_changed()
    {
        var camera = MakeCamera(new Vector3(1f, 2f, -3f), -SceneRasterizer.TowardLight);
        var box = BoxInFront(camera, 10f, 2f, s_Red);
        var capturer = new SceneObject("Capturer").AddComponent<Recolouring>();
        // Update uses the box without a null check, so it has to be set before the first step.
        capturer.Box = box;
        m_World.Step();

        // One step is enough: the routine is started, Update changes the colour, and the routine
        // resumes at the end of that same frame to take the picture.
        Assert.NotNull(capturer.Picture);
        Assert.Equal((Color32)s_Green, At(capturer.Picture!, camera.WorldToScreenPoint(box.transform.position)));
    }

    /// <summary>Recolours the box in its update and captures the screen once the frame is done.</summary>
    private sealed class Recolouring : Behaviour
    {
        public BoxRenderer? Box;
        public Texture2D? Picture;

        protected override void Start() => StartRoutine(Capture());
        /// <summary>
        /// Changes the shared material in place. BoxInFront makes a new material for each box, so
        /// no other box is affected.
        /// </summary>
        protected override void Update() => Box!.sharedMaterial!.color = s_Green;

        private System.Collections.IEnumerator Capture()
        {
            yield return WaitEndOfFrame.Instance;
            Picture = ScreenCapture.CaptureScreenshotAsTexture();
        }
    }

    [Fact]
    public void A_world_text_is_drawn_around_its_position()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.transform.position = new Vector3(0f, 0f, 10f);
        label.text = "88";
        label.characterSize = 2f;

        var picture = ScreenCapture.CaptureScreenshotAsTexture();

        Color32 clear = camera.backgroundColor;
        var centre = camera.WorldToScreenPoint(label.transform.position);
        int lit = 0;
        for (int y = 0; y < picture.height; y++)
        {
            for (int x = 0; x < picture.width; x++)
            {
                if (picture.GetPixel(x, y) == clear) continue;
                lit++;
                // Each drawn pixel must lie within 20 pixels of the projected position both ways,
                // so text that starts at its position and runs off to one side too far is caught.
                Assert.InRange(MathF.Abs(x - centre.X), 0f, 20f);
                Assert.InRange(MathF.Abs(y - centre.Y), 0f, 20f);
            }
        }
        // Makes sure that something was drawn, since the range checks are skipped for clear
        // pixels.
        Assert.True(lit > 20);
    }
}
