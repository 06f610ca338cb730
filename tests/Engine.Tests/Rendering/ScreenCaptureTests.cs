/*
 * Checks that the ways of taking a picture agree in size and content: as a texture, as PNG bytes,
 * into a reusable pixel copy and as a file. The constructor builds one scene with a turned box,
 * world text and an overlay with a see-through radial fill and text, and the tests take pictures
 * of it without advancing it in between. File captures are requests carried out by the next world
 * step, so tests that read the disk step the world first.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class ScreenCaptureTests : WorldTest
{
    public ScreenCaptureTests()
    {
        m_World.World.Screen.SetResolution(90, 160);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var box = new SceneObject("Box").AddComponent<BoxRenderer>();
        box.transform.position = new Vector3(0.5f, -0.3f, 6f);
        box.transform.eulerAngles = new Vector3(20f, 30f, 10f);
        box.sharedMaterial = new Material("Box") { color = new Color(0.9f, 0.5f, 0.1f) };
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.transform.position = new Vector3(0f, 1.5f, 8f);
        label.text = "1234";
        m_World.World.Rendering.AddOverlay(new TestOverlay(0, p =>
        {
            p.FillRect(new Rect(5, 5, 40, 20), new Color(0.2f, 0.4f, 0.9f, 0.7f), new ImageFill(FillMethod.Radial360, 0.6f));
            p.DrawText(new Rect(5, 130, 80, 25), "Score 42", Color.white, 12f, TextAnchor.MiddleCenter);
        }));
        _ = camera;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_capture_is_the_screen_times_its_super_size(int superSize)
    {
        var texture = ScreenCapture.CaptureScreenshotAsTexture(superSize);

        Assert.Equal(90 * superSize, texture.width);
        Assert.Equal(160 * superSize, texture.height);

        // The relative path ends up under the world's data folder. The test doesn't create the
        // "shots" folder, so writing the file has to.
        ScreenCapture.CaptureScreenshot("shots/frame.png", superSize);
        m_World.Step();
        var written = new Texture2D("written");
        Assert.True(written.LoadImage(File.ReadAllBytes(Path.Combine(m_World.DataFolder, "shots", "frame.png"))));
        Assert.Equal(90 * superSize, written.width);
        Assert.Equal(160 * superSize, written.height);
    }

    [Fact]
    public void The_same_frame_gives_the_same_bytes()
    {
        var first = m_World.World.Rendering.RenderPng();
        var second = m_World.World.Rendering.RenderPng();
        // Goes through a texture and back to PNG, so the comparison below also shows that the
        // detour changes no pixel and gives the same encoding.
        var viaTexture = ScreenCapture.CaptureScreenshotAsTexture().EncodeToPNG();
        var copy = new PicturePixels();
        Assert.True(m_World.World.Rendering.RenderInto(copy));

        Assert.Equal(first, second);
        Assert.Equal(first, viaTexture);
        Assert.Equal(first, copy.EncodeToPNG());
        // A different frame gives different bytes; the copy keeps the frame it was drawn at.
        m_World.World.Rendering.renderers[0].transform.position += new Vector3(0.2f, 0f, 0f);
        var moved = m_World.World.Rendering.RenderPng();
        Assert.NotEqual(first, moved);
        Assert.Equal(first, copy.EncodeToPNG());
        // A copy reused for pictures of other sizes takes each one's size.
        Assert.True(m_World.World.Rendering.RenderInto(copy, superSize: 2));
        // Twice 90 by 160. The same copy then goes back to the single size, so it has to cope with
        // shrinking as well as growing.
        Assert.Equal((180, 320), (copy.width, copy.height));
        Assert.Equal(m_World.World.Rendering.RenderPng(2), copy.EncodeToPNG());
        Assert.True(m_World.World.Rendering.RenderInto(copy));
        Assert.Equal(moved, copy.EncodeToPNG());
    }

    [Fact]
    public void A_picture_file_decodes_into_the_pixels_of_the_frame()
    {
        var decoded = new Texture2D("decoded");

        Assert.True(decoded.LoadImage(m_World.World.Rendering.RenderPng()));

        // PNG is lossless, so the decoded pixels must equal those of a second, direct rendering of
        // the unchanged scene.
        Assert.Equal(m_World.World.Rendering.Render().GetPixels32(), decoded.GetPixels32());
    }

    [Fact]
    public void A_capture_that_cannot_be_written_is_logged_and_the_frame_goes_on()
    {
        // A folder stands where the file should go.
        Directory.CreateDirectory(Path.Combine(m_World.DataFolder, "taken.png"));
        ScreenCapture.CaptureScreenshot("taken.png");
        // A second request in the same frame shows that the failure of the first doesn't keep the
        // later one from being written.
        ScreenCapture.CaptureScreenshot("fine.png");
        m_World.Step();

        Assert.True(m_World.Log.Contains(LogType.Error, "taken.png"));
        Assert.True(File.Exists(Path.Combine(m_World.DataFolder, "fine.png")));
    }
}
