namespace Engine;

/// <summary>How one kind of control looks: its background (plain, and while on or pressed), text colour, font size, padding and text alignment.</summary>
public sealed class GUIStyle
{
    public Color background { get; set; } = Color.clear;
    /// <summary>The background of a selected toolbar button, a toggle that is on, or a control being pressed.</summary>
    public Color onBackground { get; set; } = Color.clear;
    public Color textColor { get; set; } = Color.white;
    public int fontSize { get; set; } = 14;
    /// <summary>Space between the control's edge and its text, on every side.</summary>
    public float padding { get; set; } = 4f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleLeft;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        background = other.background;
        onBackground = other.onBackground;
        textColor = other.textColor;
        fontSize = other.fontSize;
        padding = other.padding;
        alignment = other.alignment;
    }
}

/// <summary>The look of every kind of control; <see cref="GUI.skin"/> names the one in use.</summary>
public sealed class GUISkin
{
    public GUIStyle box { get; set; } = new() { background = new Color(0f, 0f, 0f, 0.5f), alignment = TextAnchor.UpperCenter };
    public GUIStyle button { get; set; } = new() { background = new Color(0.25f, 0.25f, 0.28f, 0.9f), onBackground = new Color(0.45f, 0.45f, 0.5f, 1f), padding = 6f, alignment = TextAnchor.MiddleCenter };
    public GUIStyle label { get; set; } = new() { padding = 2f };
    public GUIStyle toggle { get; set; } = new() { background = new Color(0.25f, 0.25f, 0.28f, 0.9f), onBackground = new Color(0.3f, 0.8f, 0.4f, 1f) };
    public GUIStyle window { get; set; } = new() { background = new Color(0.12f, 0.12f, 0.14f, 0.85f), alignment = TextAnchor.UpperCenter };

    /// <summary>The engine's own look, which every GUI call starts from.</summary>
    public static GUISkin Default { get; } = new();

    /// <summary>A skin that starts as a copy of this one, each style copied.</summary>
    public GUISkin Copy() => new()
    {
        box = new GUIStyle(box),
        button = new GUIStyle(button),
        label = new GUIStyle(label),
        toggle = new GUIStyle(toggle),
        window = new GUIStyle(window),
    };
}
