namespace Engine;

/// <summary>A surface description that renderers draw with; several renderers may share one.</summary>
public class Material : EngineObject
{
    public Material(string name) => this.name = name;

    /// <summary>A new material made from <paramref name="source"/>, independent of it from then on.</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
    }

    /// <summary>The program the material is drawn with; none draws it plainly.</summary>
    public Shader? shader { get; set; }
}

/// <summary>A drawing program that materials name.</summary>
public sealed class Shader : EngineObject
{
    public Shader(string name) => this.name = name;
}
