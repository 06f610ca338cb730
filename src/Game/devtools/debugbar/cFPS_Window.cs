/*
 * Wraps a frame-rate graph in one of the bar's debug windows. Update feeds the graph, while OnDraw
 * lays out the plot, the readouts and the buttons, which act directly on the widget. Both need the
 * widget that Awake creates.
 */
using System.Globalization;

namespace Zorvane;

/// <summary>The bar's frame-rate window: the graph of frame rates, the average and lowest readings, and the graph's switches.</summary>
public class cFPS_Window : cWindowBase
{
    public cFPSWidget? m_Widget;

    // The readouts, made again only when their values change.
    private float m_fShownAverage = float.NaN;
    /// <summary>
    /// NaN is unequal to every number, so the first draw always builds the text.
    /// </summary>
    private float m_fShownLowest = float.NaN;
    private string m_sAverage = "";
    private string m_sLowest = "";

    protected override void Awake()
    {
        base.Awake();
        m_Widget = new cFPSWidget(new cGraphWidget.cGraphInitialiser());
    }

    /// <summary>Samples while visible; the plot follows the window's size of the frame before.</summary>
    protected override void Update()
    {
        if (m_bVisible) m_Widget!.Update(m_vWindowRect);
    }

    public override string GetWindowName() => "FPS_Graph";

    /// <summary>
    /// A 1920 by 1080 screen gives 768 by 648; with clamping on, DrawBase then moves y from 30 to
    /// 74.8, below the bar.
    /// </summary>
    public override Rect GetWindowInitialRect() => new(10f, 30f, Screen.width * 0.4f, Screen.height * 0.6f);

    public override void OnDraw()
    {
        var widget = m_Widget!;
        widget.DrawGraph(m_Parent?.m_DefaultMaterial);
        // The graph is drawn at explicit coordinates outside the layout, so its height is reserved
        // here to put the readouts beneath it.
        GUILayout.Space(widget.GetTotalYHeight());

        if (widget.m_fAverage != m_fShownAverage)
        {
            m_fShownAverage = widget.m_fAverage;
            m_sAverage = "Curent Avg: " + widget.m_fAverage.ToString("F2", CultureInfo.InvariantCulture);
        }
        if (widget.m_fLowest != m_fShownLowest)
        {
            m_fShownLowest = widget.m_fLowest;
            m_sLowest = "Lowest Ever: " + widget.m_fLowest.ToString("F2", CultureInfo.InvariantCulture);
        }
        GUILayout.BeginHorizontal();
        GUILayout.Label(m_sAverage);
        GUILayout.Label(m_sLowest);
        GUILayout.EndHorizontal();

        GUILayout.BeginHorizontal();
        if (GUILayout.Button(widget.m_bDrawAverage ? "Hide Avg" : "Show Avg")) widget.m_bDrawAverage = !widget.m_bDrawAverage;
        if (GUILayout.Button(widget.m_bColourLines ? "Red lines" : "ColourLines")) widget.m_bColourLines = !widget.m_bColourLines;
        if (GUILayout.Button("Reset lowest")) widget.ResetLowest();
        if (GUILayout.Button("Reset all"))
        {
            // ClearGraph zeroes the samples but not the lowest reading, which goes back to the
            // axis top, 60 here.
            widget.ResetLowest();
            widget.ClearGraph();
        }
        GUILayout.EndHorizontal();
    }
}
