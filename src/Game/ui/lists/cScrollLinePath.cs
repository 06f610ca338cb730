using System.Numerics;

namespace Zorvane.UI;

/// <summary>
/// A line between two points of a level map, drawn through <see cref="m_nLineSteps"/> points. The path stands at the
/// first point, just in front of the map (z −5); its points, in its own space, run along the straight line to the
/// second point, with a slight dip behind the start. A path of one step is drawn as the straight segment between the
/// two points.
/// </summary>
public class cScrollLinePath : Behaviour
{
    public LineRenderer? m_LineRenderer;
    public int m_nLineSteps = 10;
    public Transform? a;
    public Transform? b;

    protected override void Awake()
    {
        if (m_LineRenderer is null) return;
        // The points are relative to the path.
        m_LineRenderer.useWorldSpace = false;
        int count = PointCount();
        m_LineRenderer.positionCount = count;
        for (int i = 0; i < count; i++) m_LineRenderer.SetPosition(i, Vector3.Zero);
        if (a is not null && b is not null) Setup(new Vector2(a.localPosition.X, a.localPosition.Y), new Vector2(b.localPosition.X, b.localPosition.Y));
    }

    /// <summary>Points drawn: the steps, but never a single point, which would divide the path by zero.</summary>
    private int PointCount() => m_nLineSteps <= 0 ? 0 : Math.Max(m_nLineSteps, 2);

    /// <summary>Places the path at <paramref name="fromPosition"/> and lays its points towards <paramref name="toPosition"/> (both in the path's parent space).</summary>
    public void Setup(Vector2 fromPosition, Vector2 toPosition)
    {
        transform.localPosition = new Vector3(fromPosition.X, fromPosition.Y, -5f);
        if (m_LineRenderer is null) return;
        int count = PointCount();
        if (m_LineRenderer.positionCount != count) m_LineRenderer.positionCount = count;
        var delta = toPosition - fromPosition;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / (count - 1);
            m_LineRenderer.SetPosition(i, new Vector3(
                CubicInterpolate(2f * delta.X, 0f, delta.X, 2f * delta.X, t),
                CubicInterpolate(2f * delta.Y, 0f, delta.Y, 2f * delta.Y, t),
                0f));
        }
    }

    public static float CubicInterpolate(float y0, float y1, float y2, float y3, float mu)
    {
        float mu2 = mu * mu;
        float a0 = y3 - y2 - y0 + y1;
        float a1 = y0 - y1 - a0;
        float a2 = y2 - y0;
        float a3 = y1;
        return a0 * mu * mu2 + a1 * mu2 + a2 * mu + a3;
    }

    public static float CosineInterpolate(float y1, float y2, float mu)
    {
        float m = (1f - MathF.Cos(mu * 3.1415927f)) / 2f;
        return y1 * (1f - m) + y2 * m;
    }
}
