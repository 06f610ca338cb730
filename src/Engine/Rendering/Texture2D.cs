namespace Engine;

/// <summary>A picture asset that components hold by reference (icons, captures).</summary>
public class Texture2D : EngineObject
{
    public Texture2D(string name) => this.name = name;
}
