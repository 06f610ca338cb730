using System.Globalization;
using System.Numerics;

namespace Zorvane;

/// <summary>
/// The graph of frame rates: samples the rate five times a second (on game time, so none are taken while the game is
/// paused), keeps the lowest reading, labels the axis and can draw the average of the samples.
/// </summary>
public class cFPSWidget : cGraphWidget
{
    public enum eFPSMode
    {
        /// <summary>The mean of the per-frame rates since the last sample.</summary>
        Old = 0,
        /// <summary>The rate of a smoothed frame time.</summary>
        New = 1,
    }

    public float updateInterval;
    public bool m_bDrawAverage;
    public float m_fDeltaTime;
    public float accum;
    public int frames;
    public float timeleft;
    public float m_fAverage;
    public float m_fLowest;
    public eFPSMode m_eMode;

    // The axis labels, made again only when the top of the plot changes.
    private float m_fLabelledMax = float.NaN;
    private string m_sMaxLabel = "";
    private string m_sHalfLabel = "";

    public cFPSWidget(cGraphInitialiser initialiser) : base(initialiser)
    {
        updateInterval = 0.2f;
        m_eMode = eFPSMode.New;
        m_fLowest = initialiser.m_fMaxY;
    }

    /// <summary>Sizes the plot, then samples the frame rate.</summary>
    public override void Update(Rect parentRect)
    {
        base.Update(parentRect);
        if (m_eMode == eFPSMode.New)
        {
            m_fDeltaTime += (Time.unscaledDeltaTime - m_fDeltaTime) * 0.1f;
            timeleft -= Time.deltaTime;
            if (timeleft <= 0f)
            {
                timeleft += updateInterval;
                AddNewValue(new Vector2(0f, 1f / m_fDeltaTime));
            }
        }
        else
        {
            timeleft -= Time.deltaTime;
            accum += 1f / Time.deltaTime;
            frames++;
            if (timeleft <= 0f)
            {
                AddNewValue(new Vector2(0f, accum / frames));
                timeleft += updateInterval;
                accum = 0f;
                frames = 0;
            }
        }
    }

    public override Vector2 AddNewValue(Vector2 vValue)
    {
        var stored = base.AddNewValue(vValue);
        if (stored.Y < m_fLowest) m_fLowest = stored.Y;
        return stored;
    }

    public override void PreGL()
    {
        base.PreGL();
        DrawLabels();
    }

    public override void MidGL()
    {
        base.MidGL();
        DrawAverage();
    }

    public void ResetLowest() => m_fLowest = m_initialser.m_fMaxY;

    /// <summary>The top, middle and zero of the value axis, left of the plot.</summary>
    public void DrawLabels()
    {
        var init = m_initialser;
        if (init.m_fMaxY != m_fLabelledMax)
        {
            m_fLabelledMax = init.m_fMaxY;
            m_sMaxLabel = init.m_fMaxY.ToString(CultureInfo.InvariantCulture);
            m_sHalfLabel = (init.m_fMaxY * 0.5f).ToString(CultureInfo.InvariantCulture);
        }
        float left = init.m_fLeftPadding, top = init.m_fTopPadding, lh = init.m_fAxisLabelHeight, height = m_vDrawRect.height;
        GUI.Label(new Rect(0f, top - lh / 2f, left, lh), m_sMaxLabel);
        GUI.Label(new Rect(0f, top - lh / 2f + height / 2f, left, lh), m_sHalfLabel);
        GUI.Label(new Rect(0f, height + top - lh / 2f, left, lh), "0");
    }

    /// <summary>
    /// The mean of the held non-zero samples (0 while there are none), and, when asked for and there are samples, its
    /// line across the plot.
    /// </summary>
    public void DrawAverage()
    {
        float sum = 0f;
        int count = 0;
        for (int i = 0; i < m_vPositions.Length; i++)
        {
            float y = m_vPositions[i].Y;
            if (y == 0f) continue;
            sum += y;
            count++;
        }
        m_fAverage = count == 0 ? 0f : sum / count;
        if (!m_bDrawAverage || count == 0) return;
        float ya = PlotY(m_fAverage);
        Line(m_initialser.m_fLeftPadding, ya, m_vDrawRect.width, ya, Color.yellow, depth: 1f);
    }
}
