/*
 * Sends taps, touches and mouse clicks through the event system and counts which buttons react.
 * The scenes are built through UIRig and stepped once before the first input, and callbacks write
 * into local variables that the assertions read. Together the tests cover what blocks a click,
 * which canvas is hit first, how a press and its release pair up, and where a copied button sends
 * its click.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class EventSystemTests : WorldTest
{
    /// <summary>
    /// Lies inside both button layouts used here: the full-screen ones of 1080 by 1920, and the
    /// small one that spans 390 to 690 by 860 to 1060.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// A button with an image drawn over it: the tap reaches the button only when nothing above it takes the ray
    /// cast, and only while every canvas group above the button lets it be pressed.
    /// </summary>
    [Theory]
    [InlineData("overlay is no ray-cast target", 1)]
    [InlineData("overlay is a ray-cast target", 0)]
    [InlineData("overlay's group blocks no ray casts", 1)]
    [InlineData("button's group is not interactable", 0)]
    [InlineData("button's group is not interactable, its own group ignores it", 1)]
    [InlineData("event system switched off", 0)]
    [InlineData("button not interactable", 0)]
    public void A_tap_clicks_the_top_most_button_under_it(string scenario, int clicks)
    {
        var events = UIRig.EventSystem();
        var canvas = UIRig.Canvas();
        var panel = UIRig.Stretched(canvas.sceneObject, "Panel").sceneObject;
        int clicked = 0;
        var button = UIRig.Button(panel, "Play", new Rect(390f, 860f, 300f, 200f), () => clicked++);
        var overlay = UIRig.Element(canvas.sceneObject, "Glow", new Rect(0f, 700f, 1080f, 520f)).sceneObject.AddComponent<Image>();
        // The overlay is a target in two scenarios. In the second of them its group must let the
        // ray through, which shows that the group wins over the image's own flag.
        overlay.raycastTarget = scenario is "overlay is a ray-cast target" or "overlay's group blocks no ray casts";
        if (scenario == "overlay's group blocks no ray casts") overlay.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The scenario texts act as switches, so rewording one in the data means changing the
        // comparison here too. This prefix matches two scenarios; the one ending in "ignores it"
        // also gives the button a group of its own, which cuts it off from the panel's.
        if (scenario.StartsWith("button's group", StringComparison.Ordinal)) panel.AddComponent<CanvasGroup>().interactable = false;
        if (scenario.EndsWith("ignores it", StringComparison.Ordinal)) button.sceneObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        if (scenario == "event system switched off") events.enabled = false;
        if (scenario == "button not interactable") button.interactable = false;
        m_World.Step();

        m_World.Tap(Centre);

        Assert.Equal(clicks, clicked);
    }

    /// <summary>Two full-screen buttons on two canvases: the higher sorting order is on top wherever it is in the hierarchy; at equal orders the later canvas is.</summary>
    [Theory]
    [InlineData(0, 5, "second")]
    [InlineData(5, 0, "first")]
    [InlineData(3, 3, "second")]
    public void Canvases_are_hit_in_sorting_order_then_hierarchy_order(int firstOrder, int secondOrder, string expected)
    {
        UIRig.EventSystem();
        // Callbacks append instead of assigning, so a tap that reached both buttons would read
        // "firstsecond" and fail.
        string clicked = "";
        var first = UIRig.Canvas("First", firstOrder);
        var second = UIRig.Canvas("Second", secondOrder);
        UIRig.Button(first.sceneObject, "A", new Rect(0f, 0f, 1080f, 1920f), () => clicked += "first");
        UIRig.Button(second.sceneObject, "B", new Rect(0f, 0f, 1080f, 1920f), () => clicked += "second");
        m_World.Step();

        m_World.Tap(Centre);

        Assert.Equal(expected, clicked);
        var hits = new List<RaycastResult>();
        // Unlike the tap, which clicks only the top button, this returns the covered one as well,
        // ordered from top to bottom.
        EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = Centre }, hits);
        Assert.Equal(expected == "first" ? ["A", "B"] : new[] { "B", "A" }, hits.Select(h => h.gameObject.name).ToArray());
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_above_a_later_canvas()
    {
        UIRig.EventSystem();
        string clicked = "";
        var pages = UIRig.Canvas("Pages");
        var popup = UIRig.Stretched(pages.sceneObject, "Popup");
        var nested = popup.sceneObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        UIRig.Button(popup.sceneObject, "Ok", new Rect(0f, 0f, 1080f, 1920f), () => clicked += "popup");
        var bar = UIRig.Canvas("Bar", sortingOrder: 2);
        UIRig.Button(bar.sceneObject, "Menu", new Rect(0f, 0f, 1080f, 1920f), () => clicked += "bar");
        m_World.Step();

        m_World.Tap(Centre);
        // At order 10 the popup lies above the bar at 2 and takes the first tap. Without the
        // override it sorts with its parent canvas, below the bar, so the second tap goes to the
        // bar.
        nested.overrideSorting = false;
        m_World.Tap(Centre);

        Assert.Equal("popupbar", clicked);
    }

    /// <summary>Pointer events reach handlers in order; a press released elsewhere is no click; the mouse is a pointer too.</summary>
    [Fact]
    public void Presses_released_off_the_button_do_not_click_and_the_mouse_clicks_like_a_finger()
    {
        var events = UIRig.EventSystem();
        var canvas = UIRig.Canvas();
        int clicked = 0;
        UIRig.Button(canvas.sceneObject, "Play", new Rect(390f, 860f, 300f, 200f), () => clicked++);
        m_World.Step();
        var input = m_World.World.Input;

        input.InjectTouch(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began));
        m_World.Step();
        // Has to be read between press and release, while finger 0 is still down on the button.
        bool overWhilePressed = events.IsPointerOverGameObject(0);
        // The release at (100, 100) is outside the button, so the press that began on it must not
        // count as a click.
        input.InjectTouch(new Touch(0, new Vector2(100f, 100f), Vector2.Zero, TouchPhase.Ended));
        m_World.Step();
        Assert.Equal((0, true), (clicked, overWhilePressed));

        input.MoveMouse(Centre);
        // Press and release are separated by a step, so that the event system sees them in
        // different frames.
        input.PressMouseButton(0);
        m_World.Step();
        input.ReleaseMouseButton(0);
        m_World.Step();
        // The count of 1 comes from the mouse alone, as the touch left it at 0. Without an
        // argument the query is about the mouse, which still rests on the button.
        Assert.Equal((1, true), (clicked, events.IsPointerOverGameObject()));
        Assert.False(events.IsPointerOverGameObject(new Vector2(50f, 50f)));
    }

    /// <summary>Counts its clicks.</summary>
    public sealed class Counter : Behaviour
    {
        public int Count;
        public void Add() => Count++;
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_designer_bound_target()
    {
        UIRig.EventSystem();
        var canvas = UIRig.Canvas();
        var template = SceneObject.CreateTemplate("Row");
        var rect = template.AddComponent<RectTransform>();
        // With anchors and pivot at zero, anchoredPosition is the distance between the lower left
        // corners of the row and the canvas. The top copy therefore spans y from 1000 to 1100,
        // which holds the tap at 1050, and the other stays at 0 to 100.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(1080f, 100f);
        template.AddComponent<Image>();
        var counter = template.AddComponent<Counter>();
        // The target is passed separately and the static lambda captures nothing, so a copy can
        // call its own counter. A lambda that captured counter would keep calling the template's.
        template.AddComponent<Button>().onClick.AddPersistentListener(counter, static c => c.Add());
        var top = SceneObject.Instantiate(template, canvas.sceneObject);
        top.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 1000f);
        var bottom = SceneObject.Instantiate(template, canvas.sceneObject);
        m_World.Step();

        m_World.Tap(new Vector2(540f, 1050f));

        // Only the tapped copy has counted; the template's counter staying at 0 shows that the
        // listener was bound anew.
        Assert.Equal((1, 0, 0), (top.GetComponent<Counter>()!.Count, bottom.GetComponent<Counter>()!.Count, counter.Count));
    }
}
