/*
 * Plays finger gestures on UI elements and checks clicks, scroll positions and pointer events.
 * List builds the shared scene, a viewport over ten buttons that count into m_Clicks. Press,
 * MoveTo and Release send the phases of one finger and step the world as they go, so they must be
 * called in that order; holding them apart lets a test look at the list while the finger is still
 * down. The last test uses a pad with a Listener instead of the list.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A finger on a scrolling list of buttons: taps that wobble, drags past the ends, and what the pressed element hears.</summary>
[Collection(EngineCollection.Name)]
public sealed class ListInputTests : IDisposable
{
    private readonly TestWorld m_World = new();
    /// <summary>
    /// Counts clicks on any of the ten rows, so a test knows that a row was clicked but not which
    /// one.
    /// </summary>
    private int m_Clicks;

    public void Dispose() => m_World.Dispose();

    /// <summary>A 1000-high viewport at (40, 460) over ten rows of 200, the list at its top.</summary>
    private (ScrollRect Scroll, RectTransform Content) List(ScrollRect.MovementType movement)
    {
        UIRig.EventSystem();
        var canvas = UIRig.Canvas();
        var view = UIRig.Element(canvas.sceneObject, "View", new Rect(40f, 460f, 1000f, 1000f));
        view.sceneObject.AddComponent<Image>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = movement;
        var content = new SceneObject("Rows", view.sceneObject).AddComponent<RectTransform>();
        // Anchored and pivoted at the viewport's top edge, so anchoredPosition.Y is 0 with the
        // list at its top and grows as it scrolls up. The far end is 2000 - 1000 = 1000.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 2000f);
        // Placed from the content's bottom: row 0 at 1800 is the topmost and row 9 at 0 the
        // lowest.
        for (int i = 0; i < 10; i++) UIRig.Button(content.sceneObject, "Row" + i, new Rect(0f, 1800f - 200f * i, 1000f, 200f), () => m_Clicks++);
        scroll.content = content;
        m_World.Step();
        return (scroll, content);
    }

    [Theory]
    // finger travel in pixels while pressed on a row → whether the row is clicked (else the list is dragged)
    [InlineData(0f, true)]
    [InlineData(4f, true)]
    [InlineData(8f, true)]
    [InlineData(40f, false)]
    public void A_press_that_moves_less_than_the_drag_threshold_is_a_tap_on_the_row_and_more_drags_the_list(float travel, bool clicked)
    {
        var (_, content) = List(ScrollRect.MovementType.Elastic);
        // The travels in the data rest on this value: 8 stays below it and 40 goes beyond it.
        Assert.Equal(10, EventSystem.current!.pixelDragThreshold);
        // This is 560 below the viewport's top edge at 1460, so the finger lands on Row2, which
        // covers 400 to 600.
        var from = new Vector2(540f, 900f);

        m_World.Drag(from, from + new Vector2(0f, travel), frames: 4);

        Assert.Equal(clicked ? 1 : 0, m_Clicks);
        // Compared exactly, since a tap that wobbles must not shift the list at all.
        if (clicked) Assert.Equal(0f, content.anchoredPosition.Y);
        else Assert.True(content.anchoredPosition.Y > 0f, $"the list did not move: {content.anchoredPosition.Y}");
    }

    private void Press(Vector2 at)
    {
        m_World.World.Input.InjectTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        m_World.Step();
    }

    /// <summary>
    /// Spreads the way evenly over the frames. Counting from 1 makes the last move land on the
    /// target and leaves the starting point to Press; frames must be above zero for the step to be
    /// finite.
    /// </summary>
    private void MoveTo(Vector2 from, Vector2 to, int frames)
    {
        var step = (to - from) / frames;
        for (int i = 1; i <= frames; i++)
        {
            m_World.World.Input.InjectTouch(new Touch(0, from + step * i, step, TouchPhase.Moved));
            m_World.Step();
        }
    }

    private void Release(Vector2 at)
    {
        m_World.World.Input.InjectTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        m_World.Step();
    }

    [Theory]
    // movement type, finger travel (positive: up the screen) → where the held content stands, and after letting go
    [InlineData(ScrollRect.MovementType.Clamped, -400f, 0f, 0f)]
    [InlineData(ScrollRect.MovementType.Clamped, 1800f, 1000f, 1000f)]
    public void A_clamped_list_stops_at_its_ends_while_the_finger_goes_on(ScrollRect.MovementType movement, float travel, float held, float settled)
    {
        var (scroll, content) = List(movement);
        // Starts near the end that the finger moves away from, but inside the viewport, which
        // spans 460 to 1460. The finger may leave it afterwards: 500 + 1800 ends at 2300.
        var from = new Vector2(540f, travel > 0f ? 500f : 1400f);
        var to = from + new Vector2(0f, travel);

        Press(from);
        MoveTo(from, to, 20);
        // Checked before the release, so it shows the clamp itself and not a later return to the
        // end.
        Assert.Equal(held, content.anchoredPosition.Y, 2);
        Release(to);
        // Gives any motion left after the release time to die out.
        m_World.StepSeconds(3f);

        Assert.Equal(settled, content.anchoredPosition.Y, 2);
        Assert.InRange(scroll.verticalNormalizedPosition, 0f, 1f);
    }

    [Theory]
    [InlineData(-300f, 0f)]
    [InlineData(2500f, 1000f)]
    public void An_elastic_list_dragged_past_an_end_follows_the_finger_less_and_less_and_springs_back_to_that_end(float travel, float end)
    {
        var (_, content) = List(ScrollRect.MovementType.Elastic);
        var from = new Vector2(540f, travel > 0f ? 480f : 1440f);
        // Caps one stroke at 960, which keeps it inside the viewport: from 480 to 1440 at most.
        var to = from + new Vector2(0f, Math.Clamp(travel, -960f, 960f));

        Press(from);
        MoveTo(from, to, 20);
        // For a travel of 2500 the first stroke covers 960 and the second the other 1540. The list
        // needs both, since its end is 1000 away.
        if (travel > 960f)
        {
            // Past the bottom end by a second stroke of the finger.
            Release(to);
            Press(from);
            MoveTo(from, from + new Vector2(0f, travel - 960f), 20);
            // The later release has to happen where this second stroke ended.
            to = from + new Vector2(0f, travel - 960f);
        }
        float beyond = MathF.Abs(content.anchoredPosition.Y - end);
        Assert.True(beyond > 1f, $"held at the end: {content.anchoredPosition.Y}");
        // With a travel of -300 the list may stand at most 180 past its top; following the finger
        // fully would put it near 300.
        Assert.True(beyond < 0.6f * MathF.Abs(travel), $"followed the finger all the way past the end: {content.anchoredPosition.Y}");
        Release(to);
        m_World.StepSeconds(3f);

        Assert.Equal(end, content.anchoredPosition.Y, 1);
    }

    /// <summary>Writes down the pointer events it hears.</summary>
    private sealed class Listener : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Keeps the order of the calls, so the joined text also proves that the lift is heard
        /// before the click.
        /// </summary>
        public readonly List<string> Heard = new();
        public void OnPointerDown(PointerEventData eventData) => Heard.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Heard.Add("up");
        public void OnPointerClick(PointerEventData eventData) => Heard.Add("click");
    }

    [Theory]
    // whether the finger lifts on the element, whether the listener is enabled → what it hears
    [InlineData(true, true, "down up click")]
    [InlineData(false, true, "down up")]
    [InlineData(true, false, "")]
    public void The_pressed_element_hears_the_finger_lift_wherever_it_lifts_and_a_disabled_listener_hears_nothing(bool liftOn, bool enabled, string heard)
    {
        UIRig.EventSystem();
        var canvas = UIRig.Canvas();
        var element = UIRig.Element(canvas.sceneObject, "Pad", new Rect(340f, 760f, 400f, 400f));
        element.sceneObject.AddComponent<Image>();
        var listener = element.sceneObject.AddComponent<Listener>();
        listener.enabled = enabled;
        int clicked = 0;
        var button = UIRig.Button(canvas.sceneObject, "Off", new Rect(0f, 0f, 300f, 300f), () => clicked++);
        // A disabled button must swallow its click; the tap at (150, 150) below falls in the
        // middle of it.
        button.enabled = false;
        m_World.Step();

        Press(new Vector2(540f, 960f));
        // The second point is outside the pad, which spans (340, 760) to (740, 1160).
        Release(liftOn ? new Vector2(540f, 960f) : new Vector2(900f, 1700f));
        m_World.Tap(new Vector2(150f, 150f));

        Assert.Equal(heard, string.Join(' ', listener.Heard));
        Assert.Equal(0, clicked);
    }
}
