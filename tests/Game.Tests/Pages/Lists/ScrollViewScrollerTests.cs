/*
 * Tests timed scrolling and the switching on and off of rows against a list whose geometry can be
 * worked out by hand. Rows() builds the list, and both tests first put it at position 0, its
 * bottom end. The view's centre can travel 2000 units, so a normalized step of 0.05 is 100 units.
 * Time passes as the tests step m_World, which lets them look at a delay or a scroll before and
 * after it ends.
 */
using System.Numerics;
using Engine.UI;
using Zorvane.UI;

namespace Game.Tests.Pages.Lists;

[Collection(EngineCollection.Name)]
public sealed class ScrollViewScrollerTests : WorldTest
{
    /// <summary>A 1000-high view over content 3000 high (pivot at its bottom edge) holding 30 rows of 100, row 0 at the bottom.</summary>
    private static (cScrollViewScroller scroller, RectTransform[] rows) Rows()
    {
        var root = new SceneObject("UI");
        // The tree stays inactive until the rows stand and m_ScrollRect is assigned, so activation
        // finds the scroller complete.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var (view, scrollRect, content) = ScrollListRig.BottomAnchored(root);
        var rows = new RectTransform[30];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = new SceneObject("Row" + i, content.sceneObject).AddComponent<RectTransform>();
            PageTemplate.Place(rows[i], new Vector2(0.5f, 0f), new Vector2(0f, 50f + 100f * i), new Vector2(600f, 100f));
        }
        var scroller = view.sceneObject.AddComponent<cScrollViewScroller>();
        scroller.m_ScrollRect = scrollRect;
        root.SetActive(true);
        return (scroller, rows);
    }

    [Fact]
    public void Eased_scrolls_last_by_their_distance_and_a_delayed_one_centres_its_element()
    {
        var (scroller, rows) = Rows();
        scroller.SetNormalizedScrollValue(0f);
        m_World.Step();

        // The list already stands at 0, so no scroll starts. The next one covers 0.05 in 0.1 s, a
        // rate of 2 s for the whole range, and 0.12 s is enough to finish it.
        scroller.ScrollToValue(0f);
        Assert.False(scroller.m_bAutoScrolling);
        scroller.ScrollToValue(0.05f);
        Assert.Equal(0.1f, scroller.m_fAutoScrollDuration, 4);
        m_World.StepSeconds(0.12f);
        Assert.False(scroller.m_bAutoScrolling);
        Assert.Equal(0.05f, scroller.GetCurrentNormalizedScrollValue(), 3);

        // Row 15 stands at 1550 of the 500…2500 the view's centre can reach: position 0.525, 0.475 away (0.95 s).
        scroller.ScrollToElementDelayed(rows[15].sceneObject, 0.5f);
        // 0.45 s is still inside the 0.5 s delay; 0.1 s more passes it and starts the scroll.
        m_World.StepSeconds(0.45f);
        Assert.False(scroller.m_bAutoScrolling);
        m_World.StepSeconds(0.1f);
        Assert.True(scroller.m_bAutoScrolling);
        Assert.Equal(0.95f, scroller.m_fAutoScrollDuration, 3);
        m_World.StepSeconds(1f);
        Assert.Equal(0.525f, scroller.GetCurrentNormalizedScrollValue(), 3);

        scroller.ScrollToElement(new SceneObject("Plain"));
        Assert.True(m_World.Log.Contains(LogType.Error, "[Auto Scroll] There was no RectTransform component found on game object 'Plain'!"));
        Assert.False(scroller.m_bAutoScrolling);
    }

    [Fact]
    public void The_activator_keeps_on_the_rows_in_view_and_switches_off_those_beyond_the_margin()
    {
        var (scroller, rows) = Rows();
        scroller.SetNormalizedScrollValue(0f);
        m_World.Step();
        var activator = scroller.sceneObject.AddComponent<cScrollElementActivator>();
        activator.m_ScrollView = scroller;
        activator.m_HolderList = [.. rows];
        activator.UpdateElementActivations();

        // At the bottom the view spans 0…1000, which is rows 0 to 9. Row 10 only touches the edge,
        // so it is left unchecked.
        Assert.All(rows[..10], row => Assert.True(row.sceneObject.activeSelf));
        Assert.All(rows[11..], row => Assert.False(row.sceneObject.activeSelf));

        // Scrolled to the top, the view spans 2000…3000 of the content.
        scroller.SetNormalizedScrollValue(1f);
        activator.UpdateElementActivations();
        Assert.All(rows[..19], row => Assert.False(row.sceneObject.activeSelf));
        Assert.All(rows[20..], row => Assert.True(row.sceneObject.activeSelf));
    }
}
