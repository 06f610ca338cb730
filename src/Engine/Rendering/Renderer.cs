namespace Engine;

/// <summary>Draws its object with a material; <see cref="sharedMaterial"/> may be shared by many renderers.</summary>
public class Renderer : Behaviour
{
    public Material? sharedMaterial { get; set; }

    /// <summary>Whether the object casts shadows and shows those cast on it.</summary>
    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;
}
