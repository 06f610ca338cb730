using System.Numerics;

namespace Engine;

/// <summary>A box in world space: its centre, three unit axes and the half size along each.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 Axis0;
    public Vector3 Axis1;
    public Vector3 Axis2;
    public Vector3 Half;

    /// <summary>The box of local centre and size placed by a local-to-world matrix (row vectors: row n is the image of axis n).</summary>
    public static OrientedBox FromLocal(Vector3 center, Vector3 size, in Matrix4x4 localToWorld)
    {
        var box = new OrientedBox { Center = Vector3.Transform(center, localToWorld) };
        box.Axis0 = UnitAxis(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13), Vector3.UnitX, MathF.Abs(size.X), out box.Half.X);
        box.Axis1 = UnitAxis(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23), Vector3.UnitY, MathF.Abs(size.Y), out box.Half.Y);
        box.Axis2 = UnitAxis(new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33), Vector3.UnitZ, MathF.Abs(size.Z), out box.Half.Z);
        return box;
    }

    private static Vector3 UnitAxis(Vector3 row, Vector3 fallback, float size, out float half)
    {
        float length = row.Length();
        half = 0.5f * size * length;
        return length > 0f ? row / length : fallback;
    }

    /// <summary>Half extents of the world-aligned box around this one.</summary>
    public readonly Vector3 AlignedHalf => Vector3.Abs(Axis0) * Half.X + Vector3.Abs(Axis1) * Half.Y + Vector3.Abs(Axis2) * Half.Z;

    private readonly float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(axis, Axis0)) + Half.Y * MathF.Abs(Vector3.Dot(axis, Axis1)) + Half.Z * MathF.Abs(Vector3.Dot(axis, Axis2));

    private readonly Vector3 Axis(int index) => index == 0 ? Axis0 : index == 1 ? Axis1 : Axis2;

    /// <summary>
    /// Whether <paramref name="b"/>, moving by <paramref name="relativeMotion"/> relative to <paramref name="a"/> during
    /// the step and ending where it is now, touches <paramref name="a"/> at any moment of the step. On each of the 15
    /// separating axes of two boxes the overlap is a time interval; the boxes touch exactly when those intervals share a
    /// moment within the step. Orientations are taken as they are now. <paramref name="atEnd"/> tells whether they
    /// still touch at the end of the step.
    /// </summary>
    public static bool Touch(in OrientedBox a, in OrientedBox b, Vector3 relativeMotion, out bool atEnd)
    {
        atEnd = false;
        var offset = b.Center - a.Center;
        float enter = 0f, exit = 1f;
        for (int i = 0; i < 3; i++)
        {
            if (!OverlapOnAxis(a.Axis(i), a, b, offset, relativeMotion, ref enter, ref exit)) return false;
            if (!OverlapOnAxis(b.Axis(i), a, b, offset, relativeMotion, ref enter, ref exit)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                // Parallel edges give no axis of their own; the face axes already cover them.
                if (axis.LengthSquared() < 1e-6f) continue;
                if (!OverlapOnAxis(axis, a, b, offset, relativeMotion, ref enter, ref exit)) return false;
            }
        }
        atEnd = exit >= 1f;
        return true;
    }

    /// <summary>Narrows [enter, exit] to the part of the step in which the projections on <paramref name="axis"/> overlap.</summary>
    private static bool OverlapOnAxis(Vector3 axis, in OrientedBox a, in OrientedBox b, Vector3 offset, Vector3 motion, ref float enter, ref float exit)
    {
        float reach = a.Radius(axis) + b.Radius(axis);
        float speed = Vector3.Dot(axis, motion);
        // Separation along the axis at time t of the step: start + speed * t, where t = 1 is now.
        float start = Vector3.Dot(axis, offset) - speed;
        if (speed == 0f) return MathF.Abs(start) <= reach;
        float t0 = (-reach - start) / speed;
        float t1 = (reach - start) / speed;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }

    /// <summary>
    /// The first point where the ray enters the box within <paramref name="maxDistance"/>. A ray that starts inside
    /// the box does not hit it.
    /// </summary>
    public readonly bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var local = ray.origin - Center;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float half = i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
            float from = Vector3.Dot(local, axis);
            float along = Vector3.Dot(ray.direction, axis);
            if (MathF.Abs(along) < 1e-12f)
            {
                if (MathF.Abs(from) > half) return false;
                continue;
            }
            float t0 = (-half - from) / along;
            float t1 = (half - from) / along;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > near)
            {
                near = t0;
                normal = along > 0f ? -axis : axis;
            }
            if (t1 < far) far = t1;
            if (near > far) return false;
        }
        if (near < 0f || near > maxDistance || float.IsNegativeInfinity(near)) return false;
        distance = near;
        return true;
    }
}
