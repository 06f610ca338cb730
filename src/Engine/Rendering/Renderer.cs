namespace Engine;

/// <summary>
/// Draws its object with a material; <see cref="sharedMaterial"/> may be shared by many renderers, while
/// <see cref="material"/> is this renderer's own copy, made the first time it is asked for. A property block lays
/// values over the material for this renderer alone. Enabled renderers on active objects are the ones the picture
/// shows; what shape they draw is up to the kind of renderer.
/// </summary>
public class Renderer : Behaviour
{
    private static readonly Color s_NoMaterial = Color.grey;

    public Material? sharedMaterial { get; set; }

    /// <summary>Whether the object casts shadows and shows those cast on it.</summary>
    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;

    /// <summary>The copy <see cref="material"/> made, while it is still the one drawn with.</summary>
    private Material? m_Instance;
    private MaterialPropertyBlock? m_PropertyBlock;

    /// <summary>Position in the world's list of drawn renderers, -1 while not in it.</summary>
    internal int m_DrawIndex = -1;

    /// <summary>
    /// This renderer's own material: the first time (and whenever another shared material has been set since), a copy
    /// of the shared material named "(Instance)" is made and drawn with from then on; changing it changes no other
    /// renderer. Setting it sets the shared material.
    /// </summary>
    public Material? material
    {
        get
        {
            var shared = sharedMaterial;
            if (shared is null || ReferenceEquals(shared, m_Instance)) return shared;
            m_Instance = new Material(shared) { name = shared.name + " (Instance)" };
            sharedMaterial = m_Instance;
            return m_Instance;
        }
        set => sharedMaterial = value;
    }

    public bool HasPropertyBlock() => m_PropertyBlock is { isEmpty: false };

    /// <summary>Fills <paramref name="properties"/> with a copy of this renderer's block (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        if (m_PropertyBlock is null) properties.Clear();
        else properties.CopyFromBlock(m_PropertyBlock);
    }

    /// <summary>Takes a copy of <paramref name="properties"/> as this renderer's block; null removes it.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null)
        {
            m_PropertyBlock?.Clear();
            return;
        }
        (m_PropertyBlock ??= new MaterialPropertyBlock()).CopyFromBlock(properties);
    }

    /// <summary>The colour the 3D pass shades this renderer's shapes in: its material's shader over what it reads, else "_Color".</summary>
    internal Color DrawnColor(ShaderPropertyStore globals) => DrawnColor(sharedMaterial, globals);

    /// <summary>The colour the 3D pass shades what this renderer draws with <paramref name="material"/> in, under this renderer's block.</summary>
    internal Color DrawnColor(Material? material, ShaderPropertyStore globals) =>
        material is null ? s_NoMaterial : ShaderInputs.ShadedColor(m_PropertyBlock, material, globals);

    protected override void OnEnable() => World.Current.Rendering.Add(this);
    protected override void OnDisable() => World.Current.Rendering.Remove(this);

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_DrawIndex = -1;
        // The copy draws with the same material as its original, but as a shared one; its block is its own.
        m_Instance = null;
        if (m_PropertyBlock is { } block)
        {
            m_PropertyBlock = new MaterialPropertyBlock();
            m_PropertyBlock.CopyFromBlock(block);
        }
    }
}

/// <summary>A renderer that draws a box of <see cref="size"/> around <see cref="center"/>, both in its object's local space.</summary>
public sealed class BoxRenderer : Renderer
{
    public System.Numerics.Vector3 center { get; set; }
    public System.Numerics.Vector3 size { get; set; } = System.Numerics.Vector3.One;
}

/// <summary>
/// A renderer that draws the mesh its object's <see cref="MeshFilter"/> holds: triangle group s with material s of
/// <see cref="sharedMaterials"/> (the first of which is <see cref="Renderer.sharedMaterial"/>); a group beyond the
/// materials is drawn as without a material. Without a filter or a mesh it draws nothing.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The materials after the first.</summary>
    private Material?[] m_MoreMaterials = [];

    /// <summary>One material per triangle group, in group order; reading gives a copy, setting takes one.</summary>
    public Material?[] sharedMaterials
    {
        get
        {
            if (sharedMaterial is null && m_MoreMaterials.Length == 0) return [];
            var all = new Material?[1 + m_MoreMaterials.Length];
            all[0] = sharedMaterial;
            m_MoreMaterials.CopyTo(all, 1);
            return all;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterial = value.Length > 0 ? value[0] : null;
            m_MoreMaterials = value.Length > 1 ? value[1..] : [];
        }
    }

    /// <summary>The material triangle group <paramref name="submesh"/> is drawn with.</summary>
    internal Material? MaterialOf(int submesh) =>
        submesh == 0 ? sharedMaterial : submesh - 1 < m_MoreMaterials.Length ? m_MoreMaterials[submesh - 1] : null;
}
