/*
 * Checks the camera's conversions between world, screen and viewport points, and the static lists
 * of active cameras. The conversion tests place a camera through MakeCamera, project a point and
 * compare the result with geometry worked out by hand or with the way back. The list test turns
 * cameras off and on, destroys one and copies one, reading Camera.main and Camera.allCameras after
 * each change. Those are static, so the class shares the engine collection, whose tests xUnit does
 * not run in parallel.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class CameraTests : WorldTest
{
    /// <summary>
    /// The camera is added after the tag and pose are set, and it is enabled from the start, so
    /// calling this is enough to put it in Camera.allCameras.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 position, Vector3 euler, bool orthographic = false, string tag = "")
    {
        var obj = new SceneObject(name) { tag = tag };
        obj.transform.position = position;
        obj.transform.eulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// Each row holds a label, the camera's position and Euler angles, whether it is orthographic,
    /// and a world point that must lie in front of it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, Vector3> RoundTripCases => new()
    {
        { "straight ahead", Vector3.Zero, Vector3.Zero, false, new Vector3(0f, 0f, 10f) },
        { "off-axis", new Vector3(1f, 2f, -10f), Vector3.Zero, false, new Vector3(-2f, 5f, 7f) },
        { "yawed and pitched", new Vector3(0f, 3f, 0f), new Vector3(20f, 35f, 0f), false, new Vector3(4f, -1f, 12f) },
        { "rolled 90 degrees", Vector3.Zero, new Vector3(0f, 0f, 90f), false, new Vector3(1.5f, -2f, 9f) },
        { "rolled 37 degrees", new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 37f), false, new Vector3(-3f, 2f, 30f) },
        { "orthographic and rolled", new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 180f), true, new Vector3(4f, 1f, 6f) },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void A_projected_point_lies_on_the_ray_through_its_pixel(string description, Vector3 position, Vector3 euler, bool orthographic, Vector3 point)
    {
        var camera = MakeCamera("cam", position, euler, orthographic);

        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = point - ray.origin;
        float along = Vector3.Dot(toPoint, ray.direction);
        // Taking away the part of toPoint that runs along the ray leaves the perpendicular part,
        // whose length is the point's distance from the ray.
        float offRay = (toPoint - along * ray.direction).Length();

        Assert.True(along > 0f, description + ": the point is behind the ray");
        Assert.True(offRay < 1e-3f, description + ": " + offRay);
        // The screen Z is depth along the camera's forward axis, not straight-line distance: (-2,
        // 5, 7) seen from (1, 2, -10) without rotation gives 17. ScreenToWorldPoint needs that
        // same depth to find the point again.
        Assert.Equal(Vector3.Dot(point - position, camera.transform.forward), screen.Z, 3);
        Assert.True(Vector3.Distance(point, camera.ScreenToWorldPoint(screen)) < 1e-3f, description);
    }

    /// <summary>1080 × 1920 screen, 60° vertical field of view: tan 30° × 10 units is the half height at depth 10.</summary>
    public static TheoryData<string, Vector3, Vector3, Vector2> PixelCases => new()
    {
        { "the forward axis is the centre", Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector2(540f, 960f) },
        { "the top edge of the view", Vector3.Zero, new Vector3(0f, 10f * MathF.Tan(MathF.PI / 6f), 10f), new Vector2(540f, 1920f) },
        { "the left edge of the view", Vector3.Zero, new Vector3(-10f * MathF.Tan(MathF.PI / 6f) * 0.5625f, 0f, 10f), new Vector2(0f, 960f) },
        { "rolled 90 degrees, up shows to the right", new Vector3(0f, 0f, 90f), new Vector3(0f, 1f, 10f), new Vector2(540f * (1f + 1f / (10f * MathF.Tan(MathF.PI / 6f) * 0.5625f)), 960f) },
        { "yawed 90 degrees, +x is ahead", new Vector3(0f, 90f, 0f), new Vector3(10f, 0f, 0f), new Vector2(540f, 960f) },
    };

    /// <summary>
    /// At depth 10 the half height is 5.77 units and the half width 5.77 × 0.5625 = 3.25. With a 90
    /// degree roll, one unit up therefore lands 540 / 3.25, about 166 pixels, right of the centre,
    /// at x = 706.
    /// </summary>
    [Theory]
    [MemberData(nameof(PixelCases))]
    public void World_points_land_on_the_expected_pixels(string description, Vector3 euler, Vector3 point, Vector2 pixel)
    {
        var camera = MakeCamera("cam", Vector3.Zero, euler);

        var screen = camera.WorldToScreenPoint(point);

        Assert.True(Vector2.Distance(pixel, new Vector2(screen.X, screen.Y)) < 0.05f, description + ": " + screen);
    }

    [Fact]
    public void Viewport_points_are_fractions_of_the_screen()
    {
        var camera = MakeCamera("cam", new Vector3(0f, 0f, -5f), Vector3.Zero);

        var corner = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 10f));

        Assert.True(Vector3.Distance(camera.ScreenToWorldPoint(new Vector3(1080f, 1920f, 10f)), corner) < 1e-4f);
        Assert.Equal(10f * MathF.Tan(MathF.PI / 6f), corner.Y, 4);
        Assert.Equal(0.5625f, camera.aspect, 5);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_and_all_lists_the_enabled()
    {
        // The untagged camera comes first, so Camera.main has to go by tag and not just take the
        // first camera in the list.
        var ui = MakeCamera("ui", Vector3.Zero, Vector3.Zero);
        var high = MakeCamera("high", Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag);
        var low = MakeCamera("low", Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag);

        Assert.Same(high, Camera.main);
        Assert.Equal([ui, high, low], Camera.allCameras);

        // Deactivating the object and disabling the component must both take a camera out of the
        // lists.
        high.sceneObject.SetActive(false);
        Assert.Same(low, Camera.main);
        low.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal([ui], Camera.allCameras);

        high.sceneObject.SetActive(true);
        // The list is read after a step, so the check holds whether destruction acts at once or
        // during the frame. Only high remains, since low is still disabled.
        EngineObject.Destroy(ui.sceneObject);
        m_World.Step();
        Assert.Equal([high], Camera.allCameras);

        var copy = SceneObject.Instantiate(high.sceneObject);
        Assert.Equal(Camera.MainCameraTag, copy.tag);
        Assert.Equal(2, Camera.allCameras.Count);
    }
}
