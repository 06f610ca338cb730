namespace Engine;

/// <summary>
/// A renderer of a text in the world on its object's transform: what it shows is <see cref="text"/>, centred on the
/// object and facing the camera, <see cref="characterSize"/> world units high per line, in <see cref="color"/>. A text
/// given as characters (<see cref="SetText(char[], int)"/>) is copied into the label's own buffer, which grows only
/// when a longer text arrives, so a text rewritten every frame allocates nothing; the string form is made only when read.
/// </summary>
public class TextLabel : Renderer
{
    private string? m_Text = string.Empty;
    private char[] m_Chars = [];
    private int m_CharCount;

    /// <summary>The text shown; never null.</summary>
    public string text
    {
        get => m_Text ??= new string(m_Chars, 0, m_CharCount);
        set
        {
            m_Text = value ?? string.Empty;
            m_CharCount = 0;
        }
    }

    /// <summary>The text shown, as characters; valid until the label's text next changes.</summary>
    public ReadOnlySpan<char> characters => m_Text is null ? new ReadOnlySpan<char>(m_Chars, 0, m_CharCount) : m_Text.AsSpan();

    /// <summary>Shows the first <paramref name="length"/> characters of <paramref name="buffer"/>, copied.</summary>
    public void SetText(char[] buffer, int length)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        if (m_Chars.Length < length) m_Chars = new char[Math.Max(length, m_Chars.Length * 2)];
        Array.Copy(buffer, m_Chars, length);
        m_CharCount = length;
        m_Text = null;
    }

    /// <summary>Height of one line of text in world units.</summary>
    public float characterSize { get; set; } = 1f;

    public Color color { get; set; } = Color.white;
}
