/*
 * Checks the frame rate graph at two levels. The first class feeds values straight into graph
 * widgets and checks how they are stored, limited and coloured, with no world running. The second
 * opens the window on a debug bar, steps frames of a chosen length and compares the widget's
 * fields with the text and lines drawn. Both rest on the same numbers: 120 points per graph and
 * readings held between 0 and 60.
 */
using System.Numerics;
using Zorvane;

namespace Game.Tests.DevTools.DebugBar;

public sealed class FrameRateGraphTests
{
    private static cGraphWidget Graph(cGraphWidget.eGraphMode mode) =>
        new(new cGraphWidget.cGraphInitialiser { m_eGraphMode = mode });

    /// <summary>
    /// The fifth value lands at index 3 and the next is due at 4, so the first went to 119, the
    /// last of the 120 points. The draw index stays one ahead of the insert index.
    /// </summary>
    [Fact]
    public void A_looping_graph_rings_over_its_points_and_a_fixed_one_ignores_values_once_full()
    {
        var looping = Graph(cGraphWidget.eGraphMode.Looping);
        for (int i = 1; i <= 5; i++) looping.AddNewValue(new Vector2(0f, i * 10f));
        Assert.Equal((4, 5), (looping.m_iInsertIndex, looping.m_iDrawIndex));
        Assert.Equal(50f, looping.m_vPositions[3].Y);
        // 120 more values are one full turn of the ring, which brings both indices back to where
        // they were.
        for (int i = 0; i < 120; i++) looping.AddNewValue(new Vector2(0f, 1f));
        Assert.Equal((4, 5), (looping.m_iInsertIndex, looping.m_iDrawIndex));

        // x runs from 0 to 119 but is held to 100, so the last point is (100, 30). The 121st value
        // is still clamped and returned as (100, 60), yet neither stored nor counted.
        var fixedGraph = Graph(cGraphWidget.eGraphMode.Fixed);
        for (int i = 0; i < 120; i++) fixedGraph.AddNewValue(new Vector2(i, 30f));
        Assert.Equal(new Vector2(100f, 60f), fixedGraph.AddNewValue(new Vector2(500f, 75f)));
        Assert.Equal(120, fixedGraph.m_iInsertIndex);
        Assert.Equal(new Vector2(100f, 30f), fixedGraph.m_vPositions[119]);
        fixedGraph.ClearGraph();
        Assert.Equal((0, Vector2.Zero), (fixedGraph.m_iInsertIndex, fixedGraph.m_vPositions[119]));
    }

    /// <summary>
    /// The lowest reading is taken from the clamped value, not the raw one: -5 counts as 0, and 75
    /// as 60.
    /// </summary>
    [Theory]
    [InlineData(75f, 60f)]
    [InlineData(-5f, 0f)]
    [InlineData(42f, 42f)]
    public void Values_are_kept_within_the_graph_and_the_lowest_reading_follows(float value, float stored)
    {
        var widget = new cFPSWidget(new cGraphWidget.cGraphInitialiser());
        Assert.Equal(stored, widget.AddNewValue(new Vector2(0f, value)).Y);
        Assert.Equal(stored, widget.m_fLowest);
    }

    /// <summary>
    /// Red fades into green between 0 and 30, so 15 gives half of each, and from 30 upwards the
    /// colour stays fully green. With line colouring off, even 30 stays red.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1f, 0f)]
    [InlineData(true, 15f, 0.5f, 0.5f)]
    [InlineData(true, 30f, 0f, 1f)]
    [InlineData(true, 55f, 0f, 1f)]
    [InlineData(false, 30f, 1f, 0f)]
    public void A_vertex_takes_the_colour_of_its_value(bool colourLines, float value, float red, float green)
    {
        var graph = Graph(cGraphWidget.eGraphMode.Looping);
        graph.m_bColourLines = colourLines;
        Assert.Equal(new Color(red, green, 0f, 1f), graph.VertexColour(value));
    }
}

[Collection(EngineCollection.Name)]
public sealed class FrameRateWindowTests : WorldTest
{
    /// <summary>
    /// Returns before any frame has run, so each test chooses the length of the first frame itself.
    /// </summary>
    private (cIMGUIBar Bar, cFPS_Window Window) Open()
    {
        var obj = new SceneObject("DebugBar");
        obj.SetActive(false);
        var bar = obj.AddComponent<cIMGUIBar>();
        bar.m_DefaultMaterial = new Material("Lines");
        var window = new SceneObject("FPS", obj).AddComponent<cFPS_Window>();
        window.m_eWindowType = cIMGUIBar.eModes.FPS_Graph;
        obj.SetActive(true);
        bar.OpenMenuBar();
        return (bar, window);
    }

    private IEnumerable<string?> Texts() => m_World.World.Gui.commands.Where(c => c.kind == GuiCommandKind.Text).Select(c => c.text);

    [Fact]
    public void Readings_at_thirty_frames_a_second_settle_at_thirty_and_stop_while_the_game_is_paused()
    {
        var (_, window) = Open();
        var widget = window.m_Widget!;
        m_World.Step(1, 1f / 30f);
        Assert.Equal(60f, widget.m_vPositions[^1].Y);
        // 150 frames of 1/30 s are five seconds, about 25 samples at five a second, which is time
        // enough for the reading to leave its opening 60.
        m_World.Step(150, 1f / 30f);
        // Steps one place back on the ring without going negative: an insert index of 0 gives 119.
        int newest = (widget.m_iInsertIndex + 119) % 120;
        Assert.InRange(widget.m_vPositions[newest].Y, 29.5f, 30.5f);

        int insert = widget.m_iInsertIndex;
        Time.timeScale = 0f;
        // These 60 frames would bring about ten samples at normal speed; with the time scale at 0
        // the index must not move.
        m_World.Step(60, 1f / 30f);
        Assert.Equal(insert, widget.m_iInsertIndex);
    }

    [Fact]
    public void The_readouts_show_zero_without_samples_the_mean_of_the_samples_and_a_reset_lowest()
    {
        var (_, window) = Open();
        var widget = window.m_Widget!;
        m_World.Step();
        // The first frame has already taken a sample, so the graph and the lowest reading are
        // emptied before the zero average is checked.
        widget.ClearGraph();
        widget.ResetLowest();
        m_World.Step();
        // Samples come five times a second; none has come since the graph was emptied.
        Assert.Equal(0f, widget.m_fAverage);
        Assert.Contains("Curent Avg: 0.00", Texts());

        widget.AddNewValue(new Vector2(0f, 55f));
        widget.AddNewValue(new Vector2(0f, 40f));
        // Puts the next automatic sample far off, so the mean covers just the two values above:
        // (55 + 40) / 2 = 47.5. Empty points do not count, or the sum of 95 would be spread over
        // 120.
        widget.timeleft = 100f;
        widget.m_bDrawAverage = true;
        m_World.Step(2);
        Assert.Equal(47.5f, widget.m_fAverage);
        Assert.Contains("Curent Avg: 47.50", Texts());
        Assert.Contains("Lowest Ever: 40.00", Texts());
        Assert.Contains("Hide Avg", Texts());
        var average = Assert.Single(m_World.World.Gui.commands, c => c.kind == GuiCommandKind.Line && c.color == Color.yellow);
        Assert.Equal((1f, 1f), (average.from.Z, average.to.Z));

        // The reset returns the lowest to the ceiling of 60 and does not look back at the 40 still
        // held in the graph.
        widget.ResetLowest();
        m_World.Step(2);
        Assert.Contains("Lowest Ever: 60.00", Texts());
    }
}
