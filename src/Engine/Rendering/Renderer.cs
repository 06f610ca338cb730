namespace Engine;

/// <summary>Draws its object with a material; <see cref="sharedMaterial"/> may be shared by many renderers.</summary>
public class Renderer : Behaviour
{
    public Material? sharedMaterial { get; set; }
}
