namespace Engine;

/// <summary>A text drawn in the world on its object's transform: what it shows is <see cref="text"/>.</summary>
public class TextLabel : Behaviour
{
    private string m_Text = string.Empty;

    /// <summary>The text shown; never null.</summary>
    public string text
    {
        get => m_Text;
        set => m_Text = value ?? string.Empty;
    }
}
