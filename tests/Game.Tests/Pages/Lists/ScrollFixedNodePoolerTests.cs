/*
 * Checks a pooled scroll list that binds a small, fixed set of row objects to whichever entries
 * are in view. Each test builds its list through ScrollListRig and steps the world so the list can
 * lay itself out. It then moves the list with a ScrollDriver, ScrollToIndex or a new entry count.
 * Results are read from the list's lookup of placed rows, the scroll position, the content's size
 * and the log of how often each entry was bound.
 */
using Zorvane.UI;

namespace Game.Tests.Pages.Lists;

[Collection(EngineCollection.Name)]
public sealed class ScrollFixedNodePoolerTests : WorldTest
{
    /// <summary>
    /// Direct children only, but inactive ones count too, so the switched-off template and idle
    /// pooled rows are included.
    /// </summary>
    private static int Rows(Engine.UI.RectTransform content) => content.sceneObject.childCount;

    /// <summary>
    /// The driver sits on its own scene object, outside the content, so it does not disturb the row
    /// count. The step is a fraction of the whole scroll range per frame, not a distance.
    /// </summary>
    private ScrollDriver Driver(cScrollFixedNodePooler list, float step)
    {
        var driver = new SceneObject("Driver").AddComponent<ScrollDriver>();
        driver.m_Scroller = list.m_ScrollView;
        driver.m_fStep = step;
        return driver;
    }

    [Fact]
    public void A_thousand_entries_scrolled_end_to_end_bind_each_entry_once_per_pass_from_a_pool_sized_by_the_viewport()
    {
        var (list, log, content) = ScrollListRig.Vertical(entries: 1000, viewportHeight: 1000f);
        m_World.Step();
        // ceiling((50 + 1000 + 50) / 40) + 2 rows, plus the switched-off template.
        Assert.Equal(30, list.m_iInitialPoolSize);
        Assert.Equal(31, Rows(content));
        Assert.Equal(40000f, content.rect.height);
        // The list opens at its bottom: the last entries show.
        Assert.Contains(999, list.m_PlacedNodesLookup.Keys);
        Assert.DoesNotContain(0, list.m_PlacedNodesLookup.Keys);

        // 20 of the 39,000 units of travel per frame: up to the top, then back down.
        var driver = Driver(list, 20f / 39000f);
        while (driver.m_nEndsReached < 1) m_World.Step();
        m_World.Step();
        // Each frame moves 20 units, half of a 40-unit row, so no entry is jumped over; the last
        // entries had their one bind when the list opened.
        Assert.All(log.Counts, count => Assert.Equal(1, count));
        var placedAtTop = list.m_PlacedNodesLookup.Keys.ToHashSet();
        Assert.Contains(0, placedAtTop);

        while (driver.m_nEndsReached < 2) m_World.Step();
        // Entries placed at the top stay placed through the turn, so they keep their single bind;
        // the others left the view and are bound again on the way down.
        for (int entry = 0; entry < 1000; entry++) Assert.Equal(placedAtTop.Contains(entry) ? 1 : 2, log.Counts[entry]);
        Assert.Equal(31, Rows(content));
        Assert.True(list.m_PlacedNodesLookup.Count <= list.m_iInitialPoolSize);
        Assert.False(m_World.Log.Contains(LogType.Warning, "pool size was too small"));
    }

    [Fact]
    public void Scrolling_a_thousand_entries_allocates_nothing_after_warm_up()
    {
        var (list, _, _) = ScrollListRig.Vertical(entries: 1000, viewportHeight: 1000f);
        Driver(list, 35f / 39000f);
        // Warm-up covers 200 × 35 = 7,000 units, or 175 rows, so the 30-row pool has been recycled
        // several times before measuring starts.
        m_World.Step(200);

        long allocated = Allocations.Least(() => m_World.Step(1000));

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Positions follow 1 - index / (entries - 1): index 5 of 10 gives 1 - 5/9 = 4/9. Index 10 is
    /// out of range and must end where index 9 does.
    /// </summary>
    public static TheoryData<string, int, int, float> Targets() => new()
    {
        // row, entries, index, position of a 200-high viewport (1 top, 0 bottom)
        { "first entry at the top", 10, 0, 1f },
        { "middle entry", 10, 5, 4f / 9f },
        { "last entry", 10, 9, 0f },
        { "past the last entry", 10, 10, 0f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Scrolling_to_an_index_puts_that_entry_at_the_top_at_once_or_eased(string row, int entries, int index, float position)
    {
        var (list, _, _) = ScrollListRig.Vertical(entries, viewportHeight: 200f);
        m_World.Step();
        var scroller = list.m_ScrollView!;

        list.ScrollToIndex(index, bInstantly: true);
        Assert.Equal(position, scroller.GetCurrentNormalizedScrollValue(), 3);

        // Starting from the mirrored position makes the distance |1 - 2 × position|: a full 2 s
        // for either end, but 1/9 of the range, about 0.22 s, for the middle entry.
        scroller.SetNormalizedScrollValue(1f - position);
        list.ScrollToIndex(index, bInstantly: false);
        Assert.True(scroller.m_bAutoScrolling, row);
        // The whole range takes the upper duration limit, 2 s.
        Assert.Equal(2f * MathF.Abs(1f - 2f * position), scroller.m_fAutoScrollDuration, 3);
        // Outlasts the longest possible scroll of 2 s, so one wait serves every row.
        m_World.StepSeconds(2.1f);
        Assert.False(scroller.m_bAutoScrolling);
        Assert.Equal(position, scroller.GetCurrentNormalizedScrollValue(), 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Scrolling_to_the_first_entry_of_a_list_shorter_than_its_view_keeps_the_content_at_the_top(int entries)
    {
        var (list, log, content) = ScrollListRig.Vertical(entries, viewportHeight: 200f);
        m_World.Step();

        list.ScrollToIndex(0, bInstantly: true);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        list.ScrollToIndex(0, bInstantly: false);
        m_World.StepSeconds(2.1f);

        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        Assert.Equal(entries, list.m_PlacedNodesLookup.Count);
        // One bind for one entry, none for an empty list: neither scroll may bind the row again.
        Assert.Equal(entries, log.Counts[0]);
    }

    [Fact]
    public void Changing_the_count_refills_every_row_keeps_a_list_at_its_end_there_and_refuses_a_negative_count()
    {
        var (list, log, content) = ScrollListRig.Vertical(entries: 100, viewportHeight: 1000f);
        m_World.Step();
        Assert.Equal(0f, list.m_ScrollView!.GetCurrentNormalizedScrollValue());
        Assert.Equal(1, log.Counts[99]);

        // A refused count must leave both the old total and the placed rows untouched.
        list.SetNodeMaxTotal(-1);
        Assert.True(m_World.Log.Contains(LogType.Error, "[cScrollFixedNodePooler] Invalid new value for m_iNodeMaxTotal. Value is lesser than or equal to 0! (-1)"));
        Assert.Equal(100, list.m_iNodeMaxTotal);
        Assert.NotEmpty(list.m_PlacedNodesLookup);

        // Zero is accepted and clears the rows at once; the following step must not place any
        // again.
        list.SetNodeMaxTotal(0);
        Assert.Empty(list.m_PlacedNodesLookup);
        Assert.Equal(0f, content.rect.height);
        m_World.Step();
        Assert.Empty(list.m_PlacedNodesLookup);

        list.SetNodeMaxTotal(100);
        m_World.Step();
        // At the bottom still, and the visible rows were filled anew.
        Assert.Equal(0f, list.m_ScrollView.GetCurrentNormalizedScrollValue());
        // One bind from the first layout and one from the refill.
        Assert.Equal(2, log.Counts[99]);
        Assert.Equal(ScrollListRig.RowHeight * 100f, content.rect.height);
        var row = list.m_PlacedNodesLookup[99];
        Assert.Equal(-99f * ScrollListRig.RowHeight, row.transform.localPosition.Y);
        Assert.Equal("99", row.GetComponentInChildren<Engine.UI.Text>()!.text);
    }
}
