namespace VelvetComet;

/// <summary>The corridor's four wall materials, shared by every segment, and their per-frame animation.</summary>
public class cEnvironmentMaterialManager : Behaviour
{
    /// <summary>One material per wall, in <see cref="eCorridorSide"/> order, each a copy of the reference.</summary>
    public Material?[] m_WallMaterials = new Material?[4];
    public Material? m_ReferenceWallMaterial;

    protected override void Awake()
    {
        for (int i = 0; i < m_WallMaterials.Length; i++) m_WallMaterials[i] = new Material(m_ReferenceWallMaterial!);
    }

    /// <summary>Renderer i of the segment draws with wall material i.</summary>
    public void SetMaterials(cCorridor corridor)
    {
        var renderers = corridor.m_Renderers;
        for (int i = 0; i < renderers.Length; i++) renderers[i].sharedMaterial = m_WallMaterials[i];
    }
}
