/*
 * Checks that a RectMask2D cuts a button down to the same area in the captured picture, in pointer
 * hits and in the UI dump. One test builds the scene, then moves the button out of the mask and
 * finally disables the mask, with a running click count across these steps.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class RectMaskTests : WorldTest
{
    public RectMaskTests() => m_World.World.Screen.SetResolution(720, 1280);

    [Fact]
    public void A_mask_clips_what_lies_below_it_in_the_picture_the_pointer_and_the_dump()
    {
        UIRig.EventSystem();
        var canvas = UIRig.Canvas();
        // The mask spans (100, 200) to (400, 600) on the screen; the button below it (0, 100) to (500, 400).
        var mask = UIRig.Element(canvas.sceneObject, "Mask", new Rect(100f, 200f, 300f, 400f));
        mask.sceneObject.AddComponent<RectMask2D>();
        int clicks = 0;
        var button = UIRig.Button(mask.sceneObject, "Row", new Rect(-100f, -100f, 500f, 300f), () => clicks++);
        m_World.Step();

        var picture = ScreenCapture.CaptureScreenshotAsTexture();
        var (covered, inside) = CanvasDrawingTests.Covered(picture, new Color32(255, 255, 255), new Rect(100f, 200f, 300f, 200f));
        // The overlap of mask and button is (100, 200) to (400, 400), so 300 by 200 pixels.
        Assert.Equal(300 * 200, covered);
        Assert.True(inside);

        // On the button's rectangle but outside the mask, so no click may come of it.
        m_World.Tap(new Vector2(50f, 150f));
        Assert.Equal(0, clicks);
        m_World.Tap(new Vector2(300f, 300f));
        Assert.Equal(1, clicks);
        Assert.Contains("Row rect=(100,200,300,200)", m_World.World.DumpUI());

        // Scrolled wholly out of the mask, the row is neither seen nor pressed; without the mask it is both again.
        button.rectTransform.anchoredPosition = new Vector2(0f, -400f);
        // The row now spans (100, -200) to (600, 100), wholly below the mask's lower edge at 200.
        // This point is on the row, so the mask alone decides whether it is hit.
        m_World.Tap(new Vector2(150f, 50f));
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("Row rect", m_World.World.DumpUI());
        mask.GetComponent<RectMask2D>()!.enabled = false;
        m_World.Tap(new Vector2(150f, 50f));
        Assert.Equal(2, clicks);
        // Without a mask the dump gives the full rectangle, including the part below the screen.
        Assert.Contains("Row rect=(100,-200,500,300)", m_World.World.DumpUI());
    }
}
