using System.Numerics;

namespace Zorvane;

/// <summary>
/// A line graph of up to 120 points drawn in a GUI window's content with immediate lines: axes, guide lines and the
/// values, either as a scrolling ring of the newest values or plotted by their x until full.
/// </summary>
public class cGraphWidget
{
    public enum eGraphMode
    {
        /// <summary>A scrolling ring of recent values.</summary>
        Looping = 0,
        /// <summary>Values plotted by their x until the graph is full.</summary>
        Fixed = 1,
    }

    /// <summary>The settings of a graph.</summary>
    public class cGraphInitialiser
    {
        public eGraphMode m_eGraphMode = eGraphMode.Looping;
        public float fDrawArea = 1f;
        public float m_fMinY;
        public float m_fMaxY = 60f;
        public float m_fMinX;
        public float m_fMaxX = 100f;
        public float m_fLeftPadding = 25f;
        public float m_fRightPadding = 10f;
        public float m_fTopPadding = 10f;
        public float m_fBottomPadding = 10f;
        public float m_fAxisLabelHeight = 18f;
        public float m_fWidthPercentage = 1f;
        public float m_fHeightPercentage = 0.75f;
        public Color m_LineColour = Color.red;
        public Color m_LowColour = Color.red;
        public Color m_HighColour = Color.green;
    }

    private static readonly Color s_AxisColour = Color.white;
    private static readonly Color s_GuideColour = new(1f, 1f, 1f, 0.1f);

    public bool m_bColourLines;
    public int m_iNumPostions;
    public Vector2[] m_vPositions;
    public float m_fTotalYHeight;
    public Rect m_vDrawRect;
    public int m_iInsertIndex;
    public int m_iDrawIndex;
    public cGraphInitialiser m_initialser;

    public cGraphWidget(cGraphInitialiser initialiser)
    {
        m_bColourLines = true;
        m_iNumPostions = 120;
        m_vDrawRect = default;
        m_initialser = initialiser;
        m_vPositions = new Vector2[m_iNumPostions];
        ClearGraph();
    }

    public void ClearGraph()
    {
        Array.Clear(m_vPositions);
        m_iInsertIndex = m_initialser.m_eGraphMode == eGraphMode.Fixed ? 0 : m_iNumPostions - 1;
        m_iDrawIndex = 0;
    }

    /// <summary>Stores the value clamped to the graph's bounds (a full fixed graph ignores it); returns it clamped.</summary>
    public virtual Vector2 AddNewValue(Vector2 vValue)
    {
        var init = m_initialser;
        var value = new Vector2(Math.Clamp(vValue.X, init.m_fMinX, init.m_fMaxX), Math.Clamp(vValue.Y, init.m_fMinY, init.m_fMaxY));
        if (init.m_eGraphMode == eGraphMode.Fixed)
        {
            if (m_iInsertIndex < m_iNumPostions) m_vPositions[m_iInsertIndex++] = value;
        }
        else
        {
            m_vPositions[m_iInsertIndex] = value;
            if (++m_iInsertIndex >= m_iNumPostions) m_iInsertIndex = 0;
            if (++m_iDrawIndex >= m_iNumPostions) m_iDrawIndex = 0;
        }
        return value;
    }

    /// <summary>Sizes the plot from the rectangle it is drawn in.</summary>
    public virtual void Update(Rect parentRect)
    {
        var init = m_initialser;
        m_vDrawRect = new Rect(parentRect.x - 10f, parentRect.y - 18f,
            parentRect.width * init.m_fWidthPercentage - (init.m_fLeftPadding + init.m_fRightPadding),
            parentRect.height * init.m_fHeightPercentage);
        m_fTotalYHeight = m_vDrawRect.height + init.m_fTopPadding + init.m_fBottomPadding;
    }

    public float GetTotalYHeight() => m_fTotalYHeight;

    /// <summary>Draws the graph, in the GUI pass that repaints only.</summary>
    public virtual void DrawGraph(Material? drawMaterial)
    {
        if (Event.current?.type != EventType.Repaint) return;
        PreGL();
        GL.PushMatrix();
        drawMaterial?.SetPass(0);
        GL.Begin(GL.LINES);
        DrawAxis();
        MidGL();
        if (m_initialser.m_eGraphMode == eGraphMode.Fixed) DrawFixed();
        else DrawLooping();
        GL.End();
        GL.PopMatrix();
    }

    /// <summary>Drawn before the line batch.</summary>
    public virtual void PreGL() { }

    /// <summary>Drawn inside the line batch, after the axes.</summary>
    public virtual void MidGL() { }

    /// <summary>The vertical position of a value in the plot.</summary>
    protected float PlotY(float y) => m_vDrawRect.height + m_initialser.m_fTopPadding - Clamp01(y / m_initialser.m_fMaxY) * m_vDrawRect.height;

    protected static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    protected static void Line(float x0, float y0, float x1, float y1, Color colour, float depth = 0f)
    {
        GL.Color(colour);
        GL.Vertex3(x0, y0, depth);
        GL.Vertex3(x1, y1, depth);
    }

    public void DrawAxis()
    {
        float left = m_initialser.m_fLeftPadding, top = m_initialser.m_fTopPadding;
        float width = m_vDrawRect.width, height = m_vDrawRect.height;
        Line(left - 1f, top, left - 1f, height + 1f + top, s_AxisColour);
        Line(left - 1f, height + 1f + top, width, height + 1f + top, s_AxisColour);
        for (int i = 0; i <= 4; i++)
        {
            float y = top + height * 0.25f * i;
            Line(left - 1f, y, width, y, s_GuideColour);
        }
    }

    /// <summary>The colour of a vertex of value <paramref name="y"/>.</summary>
    public Color VertexColour(float y)
    {
        var init = m_initialser;
        if (!m_bColourLines) return init.m_LineColour;
        float t = Clamp01(2f * Clamp01(y / init.m_fMaxY));
        var low = init.m_LowColour;
        var high = init.m_HighColour;
        return new Color(low.r + (high.r - low.r) * t, low.g + (high.g - low.g) * t, low.b + (high.b - low.b) * t, low.a + (high.a - low.a) * t);
    }

    private void Vertex(float x, float y)
    {
        GL.Color(VertexColour(y));
        GL.Vertex3(x, PlotY(y), 0f);
    }

    /// <summary>The newest values from left (older) to right; the oldest point held, which the next value replaces, is not drawn.</summary>
    public void DrawLooping()
    {
        int count = m_iNumPostions;
        float left = m_initialser.m_fLeftPadding;
        float step = (m_vDrawRect.width - left) / count;
        for (int a = 0; a <= count - 3; a++)
        {
            Vertex(step * a + left, m_vPositions[(m_iDrawIndex + a) % count].Y);
            Vertex(step * (a + 1) + left, m_vPositions[(m_iDrawIndex + a + 1) % count].Y);
        }
    }

    /// <summary>The values stored so far, each at its x.</summary>
    public void DrawFixed()
    {
        var init = m_initialser;
        float left = init.m_fLeftPadding;
        float span = m_vDrawRect.width - left;
        for (int a = 0; a <= m_iInsertIndex - 2; a++)
        {
            var from = m_vPositions[a];
            var to = m_vPositions[a + 1];
            Vertex(span * (from.X - init.m_fMinX) / (init.m_fMaxX - init.m_fMinX) + left, from.Y);
            Vertex(span * (to.X - init.m_fMinX) / (init.m_fMaxX - init.m_fMinX) + left, to.Y);
        }
    }
}
