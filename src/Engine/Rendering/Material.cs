namespace Engine;

/// <summary>A surface description that renderers draw with; several renderers may share one.</summary>
public class Material : EngineObject
{
    public Material(string name) => this.name = name;

    /// <summary>A new material made from <paramref name="source"/>, independent of it from then on.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
    }

    /// <summary>The surface's colour; shapes drawn with the material are flat-shaded in it.</summary>
    public Color color { get; set; } = Color.white;
}
