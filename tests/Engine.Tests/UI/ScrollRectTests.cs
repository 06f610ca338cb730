/*
 * Drives a vertical scroll list with simulated touches and checks where its content comes to rest,
 * which rows get clicked and who hears about a move. The tests start from VerticalList, which
 * builds the list, records value changes and counts row clicks. They then drag, tap or set the
 * normalised position, and step the world so that the result can be read. The scrollable distance
 * is 3000 - 1000 = 2000 units, with position 1 at the top of the list and 0 at its end.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class ScrollRectTests : WorldTest
{
    /// <summary>A vertical list: a 1000-high viewport over content 3000 high, its top at the viewport's top, rows of buttons.</summary>
    private (ScrollRect scroll, RectTransform content, List<Vector2> changes, Func<int> clicks) VerticalList()
    {
        UIRig.EventSystem();
        var canvas = UIRig.Canvas();
        var view = UIRig.Element(canvas.sceneObject, "Scroll", new Rect(40f, 460f, 1000f, 1000f));
        view.sceneObject.AddComponent<Image>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = new SceneObject("Content", view.sceneObject).AddComponent<RectTransform>();
        // Anchors and pivot sit on the viewport's top edge, so anchoredPosition.Y reads as the
        // distance scrolled: 0 at the top, 2000 at the end.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 3000f);
        int clicked = 0;
        for (int i = 0; i < 30; i++) UIRig.Button(content.sceneObject, "Row" + i, new Rect(0f, 2900f - 100f * i, 1000f, 100f), () => clicked++);
        scroll.content = content;
        var changes = new List<Vector2>();
        scroll.onValueChanged.AddListener(changes.Add);
        m_World.Step();
        return (scroll, content, changes, () => clicked);
    }

    /// <summary>
    /// The drag covers 400 units in 8 frames, 50 a frame. Its start and end lie over rows, so the
    /// zero click count shows that a drag does not count as a tap.
    /// </summary>
    [Fact]
    public void A_flick_keeps_the_list_moving_until_it_slows_to_a_stop_and_clicks_no_row()
    {
        var (scroll, content, changes, clicks) = VerticalList();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        m_World.Drag(new Vector2(540f, 600f), new Vector2(540f, 1000f), frames: 8);
        float released = content.anchoredPosition.Y;
        float speed = scroll.velocity.Y;
        m_World.StepSeconds(0.5f);
        float coasted = content.anchoredPosition.Y;
        m_World.StepSeconds(5f);
        float settled = content.anchoredPosition.Y;
        m_World.StepSeconds(1f);

        Assert.True(speed > 1000f, $"velocity at release {speed}");
        Assert.True(coasted > released + 100f, $"coasted from {released} to {coasted}");
        // Both checks are exact: velocity must reach zero and the content must not creep during
        // the last second.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.Equal(settled, content.anchoredPosition.Y);
        Assert.InRange(scroll.verticalNormalizedPosition, 0f, 0.99f);
        Assert.Equal(0, clicks());
        Assert.NotEmpty(changes);
    }

    /// <summary>
    /// Three drags of 900 units ask for 2700, more than the 2000 there are, so the content must be
    /// pulled back to exactly the end.
    /// </summary>
    [Fact]
    public void A_flick_past_the_end_springs_back_to_the_edge()
    {
        var (scroll, content, _, _) = VerticalList();

        m_World.Drag(new Vector2(540f, 500f), new Vector2(540f, 1400f), frames: 3);
        m_World.Drag(new Vector2(540f, 500f), new Vector2(540f, 1400f), frames: 3);
        m_World.Drag(new Vector2(540f, 500f), new Vector2(540f, 1400f), frames: 3);
        m_World.StepSeconds(4f);

        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(2000f, content.anchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Setting_the_normalised_position_moves_the_content_and_a_tap_clicks_the_row_under_it()
    {
        var (scroll, content, changes, clicks) = VerticalList();

        scroll.verticalNormalizedPosition = 0.5f;
        m_World.Step();
        // Half way is 1000 units scrolled. The viewport's top is at 1460, so the tap at 900 lands
        // 560 below it, 1560 down the content, which is inside Row15.
        m_World.Tap(new Vector2(540f, 900f));

        Assert.Equal(1000f, content.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, changes[^1].Y, 3);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Run_time_listeners_hear_each_move_in_the_order_added_and_a_copied_scroll_rect_has_none_of_them()
    {
        var (scroll, _, changes, _) = VerticalList();
        var heard = new List<string>();
        scroll.onValueChanged.AddListener(_ => heard.Add("event"));
        Action<Vector2> listener = p => heard.Add("position " + (p == scroll.normalizedPosition));
        scroll.onValueChanged.AddListener(listener);
        var copy = SceneObject.Instantiate(scroll.sceneObject, scroll.sceneObject.transform.parent!.sceneObject).GetComponent<ScrollRect>()!;
        m_World.Step();
        // Whatever was heard while the copy was made and first stepped is dropped, so the lists
        // below hold only the moves that follow.
        heard.Clear();
        changes.Clear();

        scroll.verticalNormalizedPosition = 0.5f;
        // The copy moves as well; had it kept the listeners, both lists would hold extra entries.
        copy.verticalNormalizedPosition = 0.5f;
        m_World.Step();
        Assert.Equal(["event", "position True"], heard);
        Assert.Single(changes);

        scroll.onValueChanged.RemoveListener(listener);
        scroll.verticalNormalizedPosition = 0.2f;
        m_World.Step();
        Assert.Equal(["event", "position True", "event"], heard);
    }
}
