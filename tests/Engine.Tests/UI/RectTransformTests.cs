/*
 * Checks how RectTransforms turn anchors, pivots and sizes into screen rectangles, under scaled
 * and camera canvases and after changes. Most tests build a small hierarchy with UIRig, read it
 * through RectTransformUtility and compare it with worked-out pixels. Some read straight after
 * building, others step the world first to see what the frame's layout did by itself. Round,
 * AssertRect and Size absorb float error in the comparisons.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class RectTransformTests : WorldTest
{
    /// <summary>
    /// A canvas designed for 1080 × 1920 with a top bar stretched along the top edge (200 high, pivot at its top) and a
    /// 300 × 100 button 200 below the centre: the screen rectangles they cover on screens of other sizes.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 0.6666667f, 0f, 1146.6667f, 720f, 133.33333f, 260f, 473.33334f, 200f, 66.66667f)]
    [InlineData(1080, 2340, 0f, 1f, 0f, 2140f, 1080f, 200f, 390f, 920f, 300f, 100f)]
    [InlineData(1080, 2340, 1f, 1.21875f, 0f, 2096.25f, 1080f, 243.75f, 357.1875f, 865.3125f, 365.625f, 121.875f)]
    [InlineData(720, 1280, 1f, 0.6666667f, 0f, 1146.6667f, 720f, 133.33333f, 260f, 473.33334f, 200f, 66.66667f)]
    public void Anchors_and_pivot_resolve_under_a_scaled_canvas(int width, int height, float match, float scale,
        float barX, float barY, float barW, float barH, float buttonX, float buttonY, float buttonW, float buttonH)
    {
        // The scale is the screen's width over 1080 with match 0, and its height over 1920 with
        // match 1. A 1080 by 2340 screen thus gives 1, or 2340 / 1920 = 1.21875.
        m_World.World.Screen.Configure(width, height, 420f, null);
        var canvas = UIRig.Canvas(referenceResolution: new Vector2(1080f, 1920f), match: match);
        var bar = new SceneObject("TopBar", canvas.sceneObject).AddComponent<RectTransform>();
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = Vector2.One;
        bar.pivot = new Vector2(0.5f, 1f);
        // With anchors at both sides, a width of 0 means as wide as the canvas. The height is the
        // bar's own: at scale 1.21875 it covers 243.75 pixels, down from 2340 to 2096.25.
        bar.sizeDelta = new Vector2(0f, 200f);
        var button = new SceneObject("Play", canvas.sceneObject).AddComponent<RectTransform>();
        button.sizeDelta = new Vector2(300f, 100f);
        // Default anchors put the button's centre 200 units below the canvas's. At scale 1.21875
        // that is 1170 - 243.75 = 926.25, and half its height of 121.875 lower lies its bottom
        // edge at 865.3125.
        button.anchoredPosition = new Vector2(0f, -200f);

        // No frame has been stepped, so these reads must work out the current layout themselves.
        Assert.Equal(scale, canvas.scaleFactor, 4);
        AssertRect(new Rect(barX, barY, barW, barH), RectTransformUtility.ScreenRect(bar, null));
        AssertRect(new Rect(buttonX, buttonY, buttonW, buttonH), RectTransformUtility.ScreenRect(button, null));
        // The rectangle's own height is in canvas units, so the scale does not touch it.
        Assert.Equal(200f, bar.rect.height, 3);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(buttonX + 1f, buttonY + 1f), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(buttonX - 1f, buttonY + 1f), null));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(button, new Vector2(buttonX, buttonY), null, out var corner));
        // The local point is measured from the pivot at the button's centre, in canvas units, so
        // the lower-left corner is minus half the size on every screen in the data.
        Assert.Equal(new Vector2(-150f, -50f), Round(corner));
    }

    [Fact]
    public void A_screen_change_moves_elements_with_their_anchors_and_keeps_their_anchored_positions()
    {
        var canvas = UIRig.Canvas(referenceResolution: new Vector2(1080f, 1920f));
        var corner = new SceneObject("Corner", canvas.sceneObject).AddComponent<RectTransform>();
        corner.anchorMin = corner.anchorMax = Vector2.One;
        corner.pivot = Vector2.One;
        corner.sizeDelta = new Vector2(100f, 100f);
        corner.anchoredPosition = new Vector2(-20f, -20f);
        m_World.Step();

        m_World.World.Screen.Configure(1080, 2340, 420f, null);
        m_World.Step();

        Assert.Equal(new Vector2(-20f, -20f), Round(corner.anchoredPosition));
        // The corner is at (1080, 2340); less the offset of 20 and the size of 100 on each axis,
        // the lower-left is (960, 2220).
        AssertRect(new Rect(960f, 2220f, 100f, 100f), RectTransformUtility.ScreenRect(corner, null));
        // Both anchors are at one point, so the requested width is the element's whole width.
        corner.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 250f);
        Assert.Equal(250f, corner.rect.width, 3);
    }

    [Fact]
    public void A_camera_canvas_maps_screen_points_through_its_camera()
    {
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 10f;
        var canvas = UIRig.Canvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 5f;
        var button = new SceneObject("Play", canvas.sceneObject).AddComponent<RectTransform>();
        button.sizeDelta = new Vector2(300f, 100f);

        // Expected in pixels although the camera measures its view in world units: a 300 by 100
        // button centred at (540, 960) starts at (390, 910).
        AssertRect(new Rect(390f, 910f, 300f, 100f), RectTransformUtility.ScreenRect(button, camera));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(400f, 920f), camera));
        // Just above the button's top edge at 1010.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(400f, 1020f), camera));
    }

    [Fact]
    public void Sibling_indexes_reorder_children()
    {
        var canvas = UIRig.Canvas();
        var a = new SceneObject("A", canvas.sceneObject);
        var b = new SceneObject("B", canvas.sceneObject);
        var c = new SceneObject("C", canvas.sceneObject);

        // A, B, C becomes C, A, B here, and the next call makes it C, B, A.
        c.transform.SetSiblingIndex(0);
        a.transform.SetAsLastSibling();

        Assert.Equal(["C", "B", "A"], canvas.sceneObject.children.Select(o => o.name).ToArray());
        Assert.Equal(1, b.transform.GetSiblingIndex());
    }

    /// <summary>
    /// Lets vectors be compared for equality, which has no tolerance of its own.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    /// <summary>
    /// A panel held to the canvas's upper-right corner with a marker held to the panel's: after frames in which nothing
    /// changed, one change of what the marker's place depends on moves it, in the next frame's layout stage, to where
    /// a full placing of the chain puts it (read from the transforms as drawing reads them, before anything re-syncs).
    /// </summary>
    [Theory]
    [InlineData("panel size")]
    [InlineData("panel pivot")]
    [InlineData("screen size")]
    [InlineData("scaler resolution")]
    [InlineData("shown again after its panel changed")]
    [InlineData("moved to another panel")]
    public void A_settled_element_is_placed_again_after_a_change_it_depends_on(string change)
    {
        var canvas = UIRig.Canvas(referenceResolution: new Vector2(1080f, 1920f));
        var panel = UIRig.Element(canvas.sceneObject, "Panel", new Rect(-450f, -350f, 400f, 300f));
        // Changed after Element has set the offsets, so the same numbers now count from the
        // canvas's upper-right corner, and the marker's below from the panel's.
        panel.anchorMin = panel.anchorMax = Vector2.One;
        var other = UIRig.Element(canvas.sceneObject, "Other", new Rect(100f, 100f, 200f, 100f));
        var marker = UIRig.Element(panel.sceneObject, "Marker", new Rect(-20f, -20f, 10f, 10f));
        marker.anchorMin = marker.anchorMax = Vector2.One;
        // Several unchanged frames let the placing settle, so a later move must come from noticing
        // the change.
        m_World.Step(3);
        var before = marker.transform.position;

        switch (change)
        {
            case "panel size": panel.sizeDelta = new Vector2(600f, 500f); break;
            // The anchored position stays, but now it holds the panel's centre, which shifts the
            // corner that the marker hangs from.
            case "panel pivot": panel.pivot = new Vector2(0.5f); break;
            case "screen size": m_World.World.Screen.SetResolution(1080, 2400); break;
            case "scaler resolution": canvas.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(720f, 1280f); break;
            case "shown again after its panel changed":
                // The panel changes and is laid out in a frame the marker misses, so the marker
                // must catch up when it is shown again.
                marker.sceneObject.SetActive(false);
                m_World.Step();
                panel.sizeDelta = new Vector2(600f, 500f);
                m_World.Step();
                marker.sceneObject.SetActive(true);
                break;
            // The marker's own numbers stay the same; just the corner they count from is another
            // one.
            case "moved to another panel": marker.sceneObject.SetParent(other.sceneObject); break;
        }
        m_World.Step();
        // Must be read before ScreenRect, which brings the transforms up to date and would hide a
        // stale place. Both reads must then agree.
        var placed = marker.transform.position;
        RectTransformUtility.ScreenRect(marker, null);

        Assert.NotEqual(before, placed);
        Assert.Equal(marker.transform.position, placed);
    }

    /// <summary>A canvas's scaler and an element's rectangle replaced after a frame: the sizes follow the new ones.</summary>
    [Fact]
    public void Replaced_scalers_and_rectangles_are_the_ones_that_count()
    {
        m_World.World.Screen.Configure(720, 1280, 420f, null);
        var canvas = UIRig.Canvas(referenceResolution: new Vector2(1080f, 1920f));
        var panel = UIRig.Stretched(canvas.sceneObject, "Panel");
        var marker = UIRig.Element(panel.sceneObject, "Marker", new Rect(0f, 0f, 10f, 10f));
        m_World.Step();
        // The scale is 720 / 1080, so the stretched panel has the full design size.
        Assert.Equal(new Vector2(1080f, 1920f), Size(panel));

        EngineObject.Destroy(canvas.GetComponent<CanvasScaler>());
        EngineObject.Destroy(panel);
        m_World.Step();
        // The panel's object is still the marker's parent but has lost its rectangle, so there is
        // no parent rectangle to find.
        Assert.Null(marker.parentRect);
        canvas.sceneObject.AddComponent<CanvasScaler>().scaleFactor = 2f;
        var again = panel.sceneObject.AddComponent<RectTransform>();
        again.anchorMin = Vector2.Zero;
        // Spans the left half of the canvas, so its size differs from the destroyed rectangle's
        // and a leftover reference would show.
        again.anchorMax = new Vector2(0.5f, 1f);
        again.sizeDelta = Vector2.Zero;
        m_World.Step();

        Assert.Same(again, marker.parentRect);
        // A scale factor of 2 divides the 720 by 1280 screen into 360 by 640 units, and half that
        // width is 180.
        Assert.Equal(new Vector2(360f, 640f), Size(canvas.rectTransform));
        Assert.Equal(new Vector2(180f, 640f), Size(again));
    }

    private static Vector2 Size(RectTransform rect) => Round(new Vector2(rect.rect.width, rect.rect.height));
}
