using System.Numerics;

namespace Engine;

/// <summary>
/// A strip behind a moving object: at each animation stage, while <see cref="emitting"/>, it records its object's world
/// position when that has moved at least <see cref="minVertexDistance"/> from the last point, and drops the points
/// older than <see cref="time"/> seconds of game time. A time of 0 or less erases the trail and keeps nothing.
/// Points run from the oldest (0) to the newest.
/// </summary>
public sealed class TrailRenderer : PathRenderer, IAnimated
{
    // The points as two arrays with a count rather than a list of a point struct: a list over a value type of this
    // program has no precompiled code and would be compiled at run time in every process.
    private Vector3[] m_Positions = new Vector3[64];
    private double[] m_Births = new double[64];
    private int m_Count;
    internal bool m_Registered;

    private float m_Time = 5f;

    /// <summary>Seconds a point lives; setting 0 or less erases the trail at once.</summary>
    public float time
    {
        get => m_Time;
        set
        {
            m_Time = value;
            if (value <= 0f) m_Count = 0;
        }
    }
    public float minVertexDistance { get; set; } = 0.1f;
    public bool emitting { get; set; } = true;

    public int positionCount => m_Count;
    protected override int PointCount => m_Count;

    public override Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
        return m_Positions[index];
    }

    /// <summary>Drops every point; the trail starts again from where its object is.</summary>
    public void Clear() => m_Count = 0;

    internal override void OnFirstActivation(World world) => world.Animation.Register(this);

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_Registered = false;
        m_Positions = new Vector3[64];
        m_Births = new double[64];
        m_Count = 0;
    }

    private void Add(Vector3 position, double birth)
    {
        if (m_Count == m_Positions.Length)
        {
            var positions = new Vector3[m_Count * 2];
            var births = new double[m_Count * 2];
            Array.Copy(m_Positions, positions, m_Count);
            Array.Copy(m_Births, births, m_Count);
            m_Positions = positions;
            m_Births = births;
        }
        m_Positions[m_Count] = position;
        m_Births[m_Count] = birth;
        m_Count++;
    }

    void IAnimated.Advance(TimeState frame)
    {
        double now = frame.time;
        if (emitting)
        {
            var position = transform.position;
            if (m_Count == 0 || Vector3.DistanceSquared(m_Positions[m_Count - 1], position) >= minVertexDistance * minVertexDistance)
                Add(position, now);
        }
        if (time <= 0f)
        {
            m_Count = 0;
            return;
        }
        int old = 0;
        while (old < m_Count && now - m_Births[old] > time) old++;
        if (old == 0) return;
        m_Count -= old;
        Array.Copy(m_Positions, old, m_Positions, 0, m_Count);
        Array.Copy(m_Births, old, m_Births, 0, m_Count);
    }
}
