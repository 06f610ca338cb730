using System.Numerics;

namespace Engine;

/// <summary>
/// A shading program as the 3D pass sees it: a function from the properties a renderer shows (its property block over
/// its material over the global values) to the one colour its shapes are flat-shaded in. Also the home of property ids
/// and of the global values every shader reads.
/// </summary>
public sealed class Shader
{
    /// <summary>The colour a shape shows, from what its shader can read.</summary>
    public delegate Color ShadeFunction(in ShaderInputs inputs);

    private readonly ShadeFunction m_Shade;

    /// <summary>A shader that shows the material's "_Color" as it is.</summary>
    public Shader(string name) : this(name, static (in ShaderInputs inputs) => inputs.GetColor(Material.ColorID)) { }

    public Shader(string name, ShadeFunction shade)
    {
        this.name = name;
        m_Shade = shade;
    }

    public string name { get; }

    internal Color Shade(in ShaderInputs inputs) => m_Shade(inputs);

    /// <summary>The id of a property name: the same hash parameter names get, so equal in every run.</summary>
    public static int PropertyToID(string name) => Animator.StringToHash(name);

    private static ShaderPropertyStore Globals => World.Current.Rendering.m_GlobalProperties;

    public static void SetGlobalFloat(int nameID, float value) => Globals.SetFloat(nameID, value);
    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(name, value);
    public static float GetGlobalFloat(int nameID) => Globals.GetFloat(nameID);
    public static float GetGlobalFloat(string name) => Globals.GetFloat(name);
    public static void SetGlobalColor(int nameID, Color value) => Globals.SetColor(nameID, value);
    public static Color GetGlobalColor(int nameID) => Globals.GetColor(nameID);
    public static void SetGlobalVector(int nameID, Vector4 value) => Globals.SetVector(nameID, value);
    public static Vector4 GetGlobalVector(int nameID) => Globals.GetVector(nameID);
}

/// <summary>The global shader values of one world.</summary>
internal sealed class GlobalShaderProperties : ShaderPropertyStore;

/// <summary>
/// What a shader reads for one renderer: a property comes from the renderer's block when set there, else from the
/// material, else from the global values.
/// </summary>
public readonly ref struct ShaderInputs
{
    private readonly MaterialPropertyBlock? m_Block;
    private readonly Material m_Material;
    private readonly ShaderPropertyStore m_Globals;

    internal ShaderInputs(MaterialPropertyBlock? block, Material material, ShaderPropertyStore globals)
    {
        m_Block = block;
        m_Material = material;
        m_Globals = globals;
    }

    public Vector4 GetVector(int nameID)
    {
        if (m_Block is not null && m_Block.TryGetVector(nameID, out var v)) return v;
        if (m_Material.TryGetVector(nameID, out v)) return v;
        return m_Globals.GetVector(nameID);
    }

    public float GetFloat(int nameID) => GetVector(nameID).X;

    /// <summary>The colour a material's shader makes of these inputs; "_Color" when it has no shader.</summary>
    internal static Color ShadedColor(MaterialPropertyBlock? block, Material material, ShaderPropertyStore globals)
    {
        var inputs = new ShaderInputs(block, material, globals);
        return material.shader is { } shader ? shader.Shade(inputs) : inputs.GetColor(Material.ColorID);
    }
    public Color GetColor(int nameID) => ShaderPropertyStore.ToColor(GetVector(nameID));
}
