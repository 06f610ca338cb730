using System.Numerics;

namespace Engine;

/// <summary>
/// Controls drawn and handled in code during a GUI pass (<c>OnGUI</c>), at rectangles in GUI coordinates: pixels from
/// the top left of the current group, window or scroll view, y downwards. A control draws in the repaint pass and
/// reacts in the pointer passes: a button reports a click when a press that began on it is lifted over it.
/// </summary>
public static class GUI
{
    /// <summary>The content of a window, drawn in its own coordinates; takes the window's id.</summary>
    public delegate void WindowFunction(int id);

    private static ImmediateGuiSystem System => World.Current.Gui;

    /// <summary>The skin of the running GUI call; each call starts on the engine's default skin.</summary>
    public static GUISkin skin
    {
        get => System.Skin;
        set => System.Skin = value;
    }

    public static void Box(Rect position, string? text) => System.Box(position, text, System.m_Skin.box);
    public static void Label(Rect position, string? text) => System.Label(position, text, System.m_Skin.label);
    public static void Label(Rect position, string? text, GUIStyle style) => System.Label(position, text, style);

    /// <summary>Draws <paramref name="image"/> stretched over <paramref name="position"/>; nothing when there is none.</summary>
    public static void DrawTexture(Rect position, Texture2D? image) => System.DrawTexture(position, image);
    public static bool Button(Rect position, string? text) => System.Button(position, text, System.m_Skin.button);
    public static bool Toggle(Rect position, bool value, string? text) => System.Toggle(position, value, text, System.m_Skin.toggle);

    /// <summary>A row of buttons over <paramref name="position"/>, one per text, the <paramref name="selected"/> one shown on; returns the one clicked, else <paramref name="selected"/>.</summary>
    public static int Toolbar(Rect position, int selected, string[] texts) => System.Toolbar(position, selected, texts, System.m_Skin.button);

    /// <summary>Moves the origin to <paramref name="position"/>'s corner and clips what follows to it, until <see cref="EndGroup"/>.</summary>
    public static void BeginGroup(Rect position) => System.BeginGroup(position);
    public static void EndGroup() => System.EndGroup();

    /// <summary>Inside a window's content: dragging <paramref name="position"/> (in the window's coordinates) moves the window.</summary>
    public static void DragWindow(Rect position) => System.DragWindow(position);
}

/// <summary>Controls placed one after another by the automatic layout: down the current window or scroll view, or along a row.</summary>
public static class GUILayout
{
    private static ImmediateGuiSystem System => World.Current.Gui;

    public static void Label(string? text)
    {
        var style = System.m_Skin.label;
        var size = System.ContentSize(text, style);
        System.Label(System.LayoutRect(size.X, size.Y), text, style);
    }

    public static bool Button(string? text)
    {
        var style = System.m_Skin.button;
        var size = System.ContentSize(text, style);
        return System.Button(System.LayoutRect(size.X, size.Y), text, style);
    }

    public static bool Toggle(bool value, string? text)
    {
        var style = System.m_Skin.toggle;
        var size = System.ContentSize(text, style);
        float side = BitmapFont.LineHeight(style.fontSize);
        return System.Toggle(System.LayoutRect(size.X + side, size.Y), value, text, style);
    }

    /// <summary>Empty space: down a column, or along a row.</summary>
    public static void Space(float pixels) => System.Space(pixels);

    public static void BeginHorizontal() => System.BeginHorizontal();
    public static void EndHorizontal() => System.EndHorizontal();

    /// <summary>A scroll view over the rest of the current area; returns the scroll position after this pass's drags.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition) => System.BeginScrollView(scrollPosition);
    public static void EndScrollView() => System.EndScrollView();

    /// <summary>A window with a caption whose content is laid out automatically; returns its rectangle moved by dragging and grown to its content.</summary>
    public static Rect Window(int id, Rect position, GUI.WindowFunction content, string? text) =>
        System.Window(id, position, content, text, System.m_Skin.window);
}

/// <summary>
/// Low-level immediate drawing of coloured line batches in a GUI repaint pass, in the current GUI coordinates: set a
/// material pass, then <see cref="Begin"/>, a colour and a vertex per line end, and <see cref="End"/>.
/// </summary>
public static class GL
{
    /// <summary>Each two vertices make one line.</summary>
    public const int LINES = 1;

    private static ImmediateGuiSystem System => World.Current.Gui;

    /// <summary>Saves the drawing transform, to be brought back by <see cref="PopMatrix"/>.</summary>
    public static void PushMatrix() => System.PushMatrix();
    public static void PopMatrix() => System.PopMatrix();
    public static void LoadIdentity() => System.LoadIdentity();
    public static void MultMatrix(Matrix4x4 matrix) => System.MultMatrix(matrix);

    public static void Begin(int mode) => System.Begin(mode);
    public static void End() => System.End();

    /// <summary>The colour of the vertices that follow.</summary>
    public static void Color(Color color) => System.SetColor(color);
    public static void Vertex3(float x, float y, float z) => System.Vertex(new Vector3(x, y, z));
    public static void Vertex(Vector3 position) => System.Vertex(position);
}
