using System.Numerics;

namespace Engine;

/// <summary>
/// A volume that takes part in physics: trigger contacts and ray casts. Only enabled colliders on active objects count.
/// </summary>
public abstract class Collider : Component
{
    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            CountingMayHaveChanged();
        }
    }
    private bool m_Enabled = true;

    /// <summary>A trigger reports contacts (enter, stay, exit) instead of blocking.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The surface of the collider (its friction and bounciness); none is the engine's default surface.</summary>
    public PhysicsMaterial? sharedMaterial { get; set; }

    // Physics bookkeeping, refreshed at every physics stage.
    internal PhysicsState? m_Physics;
    internal int m_Id;
    // The stage's box was taken at this version of the world box (see WorldBox).
    internal int m_StageBoxVersion = -1;
    internal bool m_Registered;
    internal bool m_Live;
    internal OrientedBox m_Box;
    internal Vector3 m_PreviousCenter;
    internal Vector3 m_Motion;
    internal Vector3 m_SweptMin;
    internal Vector3 m_SweptMax;
    internal bool m_SkipSweep;

    /// <summary>Whether the collider counts now: not destroyed, enabled, on an active object.</summary>
    internal bool IsLive => !IsDestroyed && enabled && sceneObject.activeInHierarchy;

    /// <summary>
    /// Something <see cref="IsLive"/> depends on changed (the collider enabled, disabled or destroyed, its object
    /// activated, deactivated or destroyed): the physics that knows the collider looks at all of them again.
    /// </summary>
    internal void CountingMayHaveChanged() => m_Physics?.CountingChanged();

    /// <summary>
    /// The collider was put somewhere rather than moved there: at the next physics stage it starts where it is then,
    /// and the path from where it was is not tested against anything.
    /// </summary>
    public void ResetSweep() => m_SkipSweep = true;

    // The world box as last worked out, valid while the transform keeps the version it had then and the shape is
    // unchanged; m_BoxVersion counts the times the box was worked out again.
    private OrientedBox m_WorldBox;
    private int m_TransformVersion;
    private bool m_BoxStale = true;
    internal int m_BoxVersion;

    /// <summary>The collider's volume in world space as its transform places it now, worked out again only after a change.</summary>
    internal ref readonly OrientedBox WorldBox
    {
        get
        {
            var t = transform;
            if (m_BoxStale || m_TransformVersion != t.Version)
            {
                m_WorldBox = ComputeWorldBox(t.localToWorldMatrix);
                // Reading the matrix brings the transform up to date; its version now stays until it next changes.
                m_TransformVersion = t.Version;
                m_BoxStale = false;
                m_BoxVersion++;
            }
            return ref m_WorldBox;
        }
    }

    /// <summary>The shape in local space changed: the world box is worked out again at its next use.</summary>
    protected void ShapeChanged() => m_BoxStale = true;

    /// <summary>The collider's volume in world space under <paramref name="localToWorld"/>.</summary>
    internal abstract OrientedBox ComputeWorldBox(in Matrix4x4 localToWorld);

    internal override void OnFirstActivation(World world) => world.Physics.Register(this);

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_Id = 0;
        m_Physics = null;
        m_Registered = false;
        m_Live = false;
        m_BoxStale = true;
        m_StageBoxVersion = -1;
    }
}

/// <summary>A box collider: a box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_Center;
    private Vector3 m_Size = Vector3.One;

    public Vector3 center
    {
        get => m_Center;
        set
        {
            m_Center = value;
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => m_Size;
        set
        {
            m_Size = value;
            ShapeChanged();
        }
    }

    internal override OrientedBox ComputeWorldBox(in Matrix4x4 localToWorld) => OrientedBox.FromLocal(m_Center, m_Size, localToWorld);
}
