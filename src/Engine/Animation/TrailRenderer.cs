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
    private struct Point
    {
        public Vector3 Position;
        public double Birth;
    }

    private List<Point> m_Points = new(64);
    internal bool m_Registered;

    private float m_Time = 5f;

    /// <summary>Seconds a point lives; setting 0 or less erases the trail at once.</summary>
    public float time
    {
        get => m_Time;
        set
        {
            m_Time = value;
            if (value <= 0f) m_Points.Clear();
        }
    }
    public float minVertexDistance { get; set; } = 0.1f;
    public bool emitting { get; set; } = true;

    public int positionCount => m_Points.Count;
    protected override int PointCount => m_Points.Count;

    public override Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)m_Points.Count) throw new ArgumentOutOfRangeException(nameof(index));
        return m_Points[index].Position;
    }

    /// <summary>Drops every point; the trail starts again from where its object is.</summary>
    public void Clear() => m_Points.Clear();

    internal override void OnFirstActivation(World world) => world.Animation.Register(this);

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_Registered = false;
        m_Points = new List<Point>(64);
    }

    void IAnimated.Advance(TimeState frame)
    {
        double now = frame.time;
        var points = m_Points;
        if (emitting)
        {
            var position = transform.position;
            if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, position) >= minVertexDistance * minVertexDistance)
                points.Add(new Point { Position = position, Birth = now });
        }
        if (time <= 0f)
        {
            points.Clear();
            return;
        }
        int old = 0;
        while (old < points.Count && now - points[old].Birth > time) old++;
        if (old > 0) points.RemoveRange(0, old);
    }
}
