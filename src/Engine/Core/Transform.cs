using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world values derived through the
/// parent chain. Rotations are quaternions; the forward axis is +Z, up is +Y, right is +X.
/// The world matrix is cached: a change of a local value or of the parent marks this transform and everything below it
/// as changed, and the matrix is worked out again when it is next read.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject m_Owner;
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Matrix4x4 m_LocalToWorld;
    // Set while the cached matrix is out of date; a changed transform's whole subtree is out of date with it.
    private bool m_WorldDirty = true;
    private int m_Version;

    internal Transform(SceneObject owner) => m_Owner = owner;

    /// <summary>Changes at the first change of the world placement since the matrix was last worked out, so that what is derived from the matrix can tell it is stale.</summary>
    internal int Version => m_Version;

    /// <summary>The world placement of this transform and everything below it has changed.</summary>
    internal void MarkWorldChanged()
    {
        if (m_WorldDirty) return;
        m_WorldDirty = true;
        m_Version++;
        var children = m_Owner.m_Children;
        for (int i = 0; i < children.Count; i++) children[i].TransformIfCreated?.MarkWorldChanged();
    }

    // A value set again as it was changes nothing (root canvases and followers set theirs every frame), so it leaves the
    // cached matrices below alone. The test is on the bits, so that a zero of the other sign still counts as a change.
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    public SceneObject sceneObject => m_Owner;
    public Transform? parent => m_Owner.parent?.transform;

    public Vector3 localPosition
    {
        get => m_LocalPosition;
        set
        {
            if (SameBits(m_LocalPosition, value)) return;
            m_LocalPosition = value;
            MarkWorldChanged();
        }
    }

    public Quaternion localRotation
    {
        get => m_LocalRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (SameBits(m_LocalRotation, rotation)) return;
            m_LocalRotation = rotation;
            MarkWorldChanged();
        }
    }

    public Vector3 localScale
    {
        get => m_LocalScale;
        set
        {
            if (SameBits(m_LocalScale, value)) return;
            m_LocalScale = value;
            MarkWorldChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEulerDegrees(m_LocalRotation);
        set => localRotation = MathEx.FromEulerDegrees(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (m_WorldDirty)
            {
                var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);
                var p = parent;
                m_LocalToWorld = p is null ? local : local * p.localToWorldMatrix;
                m_WorldDirty = false;
            }
            return m_LocalToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 position
    {
        get
        {
            var p = parent;
            return p is null ? m_LocalPosition : p.TransformPoint(m_LocalPosition);
        }
        set
        {
            var p = parent;
            localPosition = p is null ? value : p.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            var p = parent;
            return p is null ? m_LocalRotation : Quaternion.Normalize(p.rotation * m_LocalRotation);
        }
        set
        {
            var p = parent;
            localRotation = p is null ? value : Quaternion.Inverse(p.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEulerDegrees(rotation);
        set => rotation = MathEx.FromEulerDegrees(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var p = parent;
            return p is null ? m_LocalScale : p.lossyScale * m_LocalScale;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta) => position += delta;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathEx.LookRotation(Vector3.Normalize(dir), worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    internal void CopyFrom(Transform other)
    {
        m_LocalPosition = other.m_LocalPosition;
        m_LocalRotation = other.m_LocalRotation;
        m_LocalScale = other.m_LocalScale;
        MarkWorldChanged();
    }
}
