using System.Numerics;

namespace Engine;

/// <summary>
/// A renderer that draws a strip through a row of points, <see cref="startWidth"/> wide at the first point and
/// <see cref="endWidth"/> at the last, both times <see cref="widthMultiplier"/>.
/// </summary>
public abstract class PathRenderer : Renderer
{
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;

    /// <summary>The width at a fraction of the way along the strip, 0 at the first point and 1 at the last.</summary>
    public float WidthAt(float fraction) => (startWidth + (endWidth - startWidth) * MathEx.Clamp01(fraction)) * widthMultiplier;

    protected abstract int PointCount { get; }
    public abstract Vector3 GetPosition(int index);

    /// <summary>Copies up to the array's length of points into it; returns how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        int count = Math.Min(positions.Length, PointCount);
        for (int i = 0; i < count; i++) positions[i] = GetPosition(i);
        return count;
    }
}

/// <summary>A strip through points that scripts place, in world space or in its object's space.</summary>
public sealed class LineRenderer : PathRenderer
{
    private Vector3[] m_Positions = [];
    private int m_Count;

    public bool useWorldSpace { get; set; } = true;

    /// <summary>The number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => m_Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > m_Positions.Length) Array.Resize(ref m_Positions, value);
            for (int i = m_Count; i < value; i++) m_Positions[i] = Vector3.Zero;
            m_Count = value;
        }
    }

    protected override int PointCount => m_Count;

    public override Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
        return m_Positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
        m_Positions[index] = position;
    }

    /// <summary>Takes every point of the array; the point count becomes its length.</summary>
    public void SetPositions(Vector3[] positions)
    {
        positionCount = positions.Length;
        Array.Copy(positions, m_Positions, positions.Length);
    }
}
