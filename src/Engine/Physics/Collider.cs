using System.Numerics;

namespace Engine;

/// <summary>
/// A volume that takes part in physics: trigger contacts and ray casts. Only enabled colliders on active objects count.
/// </summary>
public abstract class Collider : Component
{
    public bool enabled { get; set; } = true;

    /// <summary>A trigger reports contacts (enter, stay, exit) instead of blocking.</summary>
    public bool isTrigger { get; set; }

    // Physics bookkeeping, refreshed at every physics stage.
    internal int m_Id;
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
    /// The collider was put somewhere rather than moved there: at the next physics stage it starts where it is then,
    /// and the path from where it was is not tested against anything.
    /// </summary>
    public void ResetSweep() => m_SkipSweep = true;

    /// <summary>The collider's volume in world space as its transform places it now.</summary>
    internal abstract OrientedBox ComputeWorldBox();

    internal override void OnFirstActivation(World world) => world.Physics.Register(this);

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_Id = 0;
        m_Registered = false;
        m_Live = false;
    }
}

/// <summary>A box collider: a box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    internal override OrientedBox ComputeWorldBox() => OrientedBox.FromLocal(center, size, transform.localToWorldMatrix);
}
