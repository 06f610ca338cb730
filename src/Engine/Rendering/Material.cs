namespace Engine;

/// <summary>
/// A surface description that renderers draw with; several renderers may share one, and a change to it shows on all of
/// them. Its <see cref="shader"/> turns its properties into the colour its shapes are flat-shaded in; without one they
/// show <see cref="color"/>.
/// </summary>
public class Material : ShaderPropertyStore
{
    /// <summary>The id of "_Color", the main colour.</summary>
    public static readonly int ColorID = Shader.PropertyToID("_Color");

    public Material(string name)
    {
        this.name = name;
        color = Color.white;
    }

    public Material(Shader shader) : this(shader.name) => this.shader = shader;

    /// <summary>A new material made from <paramref name="source"/>: its shader and every property, independent of it from then on.</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        CopyFrom(source);
    }

    public Shader? shader { get; set; }

    /// <summary>The "_Color" property.</summary>
    public Color color
    {
        get => GetColor(ColorID);
        set => SetColor(ColorID, value);
    }

    /// <summary>
    /// Makes pass <paramref name="pass"/> the one the next immediate lines draw with (their vertex colours tinted by
    /// <see cref="color"/>); a material has the one pass 0, so any other is refused.
    /// </summary>
    public bool SetPass(int pass) => World.Current.Gui.SetPass(this, pass);

    /// <summary>Takes the shader and every property of <paramref name="source"/>.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        shader = source.shader;
        CopyFrom(source);
    }
}

/// <summary>
/// Property values a renderer lays over its material for itself alone, so that the material stays shared. Renderers
/// hand theirs out as a copy (<see cref="Renderer.GetPropertyBlock"/>) and take one back as a copy.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderPropertyStore
{
    public bool isEmpty => propertyCount == 0;

    internal void CopyFromBlock(ShaderPropertyStore source) => CopyFrom(source);
}
