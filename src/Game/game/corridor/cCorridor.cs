namespace VelvetComet;

/// <summary>One segment of the corridor.</summary>
public class cCorridor : Behaviour
{
    /// <summary>The segment's walls, in wall order; the corridor material manager gives them their materials.</summary>
    public Renderer[] m_Renderers = [];
    public Transform? m_Transform;

    /// <summary>Each copy takes its own transform: a copied reference would still point at the template's.</summary>
    protected override void Awake() => m_Transform = transform;
}
