namespace VelvetComet;

/// <summary>The corridor's four wall materials, shared by every segment, and their per-frame animation.</summary>
public class cEnvironmentMaterialManager : Behaviour
{
    /// <summary>One material per wall, in <see cref="eCorridorSide"/> order, each a copy of the reference.</summary>
    public Material?[] m_WallMaterials = new Material?[4];
    public Material? m_ReferenceWallMaterial;

    protected override void Awake()
    {
        for (int i = 0; i < m_WallMaterials.Length; i++)
            m_WallMaterials[i] = m_ReferenceWallMaterial is null ? new Material("Wall") : new Material(m_ReferenceWallMaterial);
    }

    /// <summary>One frame of the wall and skybox animation.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
    }

    /// <summary>Renderer i of the segment draws with wall material i.</summary>
    public void SetMaterials(cCorridor corridor)
    {
        var renderers = corridor.m_Renderers;
        for (int i = 0; i < renderers.Length; i++) renderers[i].sharedMaterial = m_WallMaterials[i];
    }
}
