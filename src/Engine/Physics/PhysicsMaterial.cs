namespace Engine;

/// <summary>
/// How a collider's surface meets others: its friction while sliding and at rest, and how much of a hit it gives back
/// (0 none, 1 all). A collider holds one as <see cref="Collider.sharedMaterial"/>; many colliders may share it, and a
/// copied collider holds the same one. Frictions are never negative and the bounciness stays within 0 to 1 (a value
/// that is no number counts as 0).
/// </summary>
public sealed class PhysicsMaterial : EngineObject
{
    private float m_DynamicFriction = 0.6f;
    private float m_StaticFriction = 0.6f;
    private float m_Bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name) => this.name = name;

    public float dynamicFriction
    {
        get => m_DynamicFriction;
        set => m_DynamicFriction = value > 0f ? value : 0f;
    }

    public float staticFriction
    {
        get => m_StaticFriction;
        set => m_StaticFriction = value > 0f ? value : 0f;
    }

    public float bounciness
    {
        get => m_Bounciness;
        set => m_Bounciness = value > 0f ? MathF.Min(value, 1f) : 0f;
    }
}
