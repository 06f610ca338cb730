namespace Engine;

/// <summary>
/// A point light in the scene, as state: its colour, intensity and range. The 3D pass shades every face by its one
/// fixed light; placed lights are what scripts drive and tests read.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
}
