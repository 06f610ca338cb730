namespace Engine;

/// <summary>
/// A renderer of a text in the world on its object's transform: what it shows is <see cref="text"/>, centred on the
/// object and facing the camera, <see cref="characterSize"/> world units high per line, in <see cref="color"/>.
/// </summary>
public class TextLabel : Renderer
{
    private string m_Text = string.Empty;

    /// <summary>The text shown; never null.</summary>
    public string text
    {
        get => m_Text;
        set => m_Text = value ?? string.Empty;
    }

    /// <summary>Height of one line of text in world units.</summary>
    public float characterSize { get; set; } = 1f;

    public Color color { get; set; } = Color.white;
}
