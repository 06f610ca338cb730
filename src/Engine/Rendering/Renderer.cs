namespace Engine;

/// <summary>
/// Draws its object with a material; <see cref="sharedMaterial"/> may be shared by many renderers. Enabled renderers
/// on active objects are the ones the picture shows; what shape they draw is up to the kind of renderer.
/// </summary>
public class Renderer : Behaviour
{
    public Material? sharedMaterial { get; set; }

    /// <summary>Position in the world's list of drawn renderers, -1 while not in it.</summary>
    internal int m_DrawIndex = -1;

    protected override void OnEnable() => World.Current.Rendering.Add(this);
    protected override void OnDisable() => World.Current.Rendering.Remove(this);

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_DrawIndex = -1;
    }
}

/// <summary>A renderer that draws a box of <see cref="size"/> around <see cref="center"/>, both in its object's local space.</summary>
public sealed class BoxRenderer : Renderer
{
    public System.Numerics.Vector3 center { get; set; }
    public System.Numerics.Vector3 size { get; set; } = System.Numerics.Vector3.One;
}
