using System.Numerics;

namespace Engine;

/// <summary>What one recorded GUI draw does.</summary>
public enum GuiCommandKind { Fill, Text, Line, PushClip, PopClip, Texture }

/// <summary>
/// One thing the last repaint pass drew, in GUI screen coordinates (pixels from the top left, y downwards): a filled
/// rectangle, a text in a rectangle, a picture stretched over a rectangle, a line from <see cref="from"/> to
/// <see cref="to"/> coloured from <see cref="color"/> to <see cref="endColor"/> (z is the depth the vertex was given),
/// or the start or end of a clip.
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind kind, Rect rect, Color color, Color endColor, string? text, int fontSize,
    TextAnchor alignment, Vector3 from, Vector3 to, Texture2D? texture = null);

/// <summary>
/// The immediate-mode GUI of a world. Each frame, after the UI layout, it runs the GUI passes over every started,
/// enabled behaviour whose type defines <c>OnGUI</c>: a layout pass before each event, one event pass per pointer event
/// of the frame (a finger or the mouse going down, dragging, lifting), then the repaint. What the repaint draws
/// (controls and immediate lines) is kept as <see cref="commands"/> and painted over the canvases when a picture is
/// taken. With no such behaviour nothing runs and nothing is allocated.
/// </summary>
public sealed class ImmediateGuiSystem : IFrameStage, IOverlayDrawer
{
    private const float WindowTitleHeight = 20f;
    private const float Spacing = 4f;

    private readonly World m_World;
    internal readonly List<Behaviour> m_Behaviours = new();
    private readonly List<GuiCommand> m_Commands = new();
    private readonly List<(EventType type, Vector2 position)> m_Pointer = new();
    private readonly Event m_Event = new();
    internal Event? m_CurrentEvent;
    private bool m_Registered;
    private Vector2 m_LastPointer;
    private bool m_MouseWasDown;

    // The space of the running call: its origin on screen and the clip, with the stack of enclosing ones.
    private Vector2 m_Origin;
    private Rect m_Clip;
    private readonly List<(Vector2 origin, Rect clip)> m_Spaces = new();
    private readonly List<LayoutGroup> m_Layout = new();
    private readonly List<ScrollState> m_Scrolls = new();
    private readonly Dictionary<int, Vector2> m_ScrollContent = new();
    private int m_NextControl;
    private int m_HotControl;
    private int m_WindowId = -1;
    private int m_DragWindow = -1;
    private Vector2 m_WindowMove;

    // Immediate lines.
    private Matrix4x4 m_GLMatrix = Matrix4x4.Identity;
    private readonly List<Matrix4x4> m_GLMatrices = new();
    private Material? m_PassMaterial;
    private bool m_InBatch;
    private bool m_HasVertex;
    private Vector3 m_Vertex;
    private Color m_VertexColor;
    private Color m_GLColor = Color.white;

    internal ImmediateGuiSystem(World world) => m_World = world;

    /// <summary>What the last repaint pass drew, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> commands => m_Commands;

    /// <summary>The skin the running GUI call uses; every call starts on <see cref="GUISkin.Default"/>.</summary>
    internal GUISkin m_Skin = GUISkin.Default;

    /// <summary>GUI passes run since the world began.</summary>
    public int passesRun { get; private set; }

    int IOverlayDrawer.sortingOrder => int.MaxValue;

    void IFrameStage.Run(World world)
    {
        if (m_Behaviours.Count == 0)
        {
            m_Commands.Clear();
            return;
        }
        if (!m_Registered)
        {
            world.Rendering.AddOverlay(this);
            m_Registered = true;
        }
        CollectPointerEvents(world.Input, world.Screen.height);
        for (int i = 0; i < m_Pointer.Count; i++)
        {
            var (type, position) = m_Pointer[i];
            Pass(EventType.Layout, position);
            Pass(type, position);
        }
        Pass(EventType.Layout, m_LastPointer);
        Pass(EventType.Repaint, m_LastPointer);
    }

    /// <summary>The frame's touches (and the mouse's first button) as GUI pointer events, in GUI screen coordinates.</summary>
    private void CollectPointerEvents(InputState input, int screenHeight)
    {
        m_Pointer.Clear();
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            var at = new Vector2(touch.position.X, screenHeight - touch.position.Y);
            var type = touch.phase switch
            {
                TouchPhase.Began => EventType.MouseDown,
                TouchPhase.Moved => EventType.MouseDrag,
                TouchPhase.Ended or TouchPhase.Canceled => EventType.MouseUp,
                _ => EventType.Layout,
            };
            if (type != EventType.Layout) m_Pointer.Add((type, at));
        }
        bool down = input.GetMouseButton(0);
        var mouse = new Vector2(input.mousePosition.X, screenHeight - input.mousePosition.Y);
        if (input.touchCount == 0)
        {
            if (down && !m_MouseWasDown) m_Pointer.Add((EventType.MouseDown, mouse));
            else if (down && mouse != m_LastPointer) m_Pointer.Add((EventType.MouseDrag, mouse));
            else if (!down && m_MouseWasDown) m_Pointer.Add((EventType.MouseUp, mouse));
        }
        m_MouseWasDown = down;
    }

    private void Pass(EventType type, Vector2 position)
    {
        var e = m_Event;
        e.type = type;
        e.m_ScreenDelta = type == EventType.MouseDrag ? position - m_LastPointer : Vector2.Zero;
        e.m_ScreenPosition = position;
        if (type is not (EventType.Layout or EventType.Repaint)) m_LastPointer = position;
        m_CurrentEvent = e;
        m_NextControl = 0;
        if (type == EventType.Repaint)
        {
            m_Commands.Clear();
            m_PassMaterial = null;
        }
        passesRun++;
        var list = m_Behaviours;
        int count = list.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = list[i];
                if (!b.isActiveAndEnabled) continue;
                BeginCall();
                World.Invoke(b, World.Callback.OnGUI);
                EndCall();
                // A control of one behaviour may have taken the event: the next behaviour sees it as taken too.
            }
        }
        finally
        {
            m_CurrentEvent = null;
        }
    }

    private void BeginCall()
    {
        m_Skin = GUISkin.Default;
        m_Origin = Vector2.Zero;
        m_Clip = new Rect(0f, 0f, m_World.Screen.width, m_World.Screen.height);
        m_Spaces.Clear();
        m_Layout.Clear();
        m_Scrolls.Clear();
        m_WindowId = -1;
        m_GLMatrix = Matrix4x4.Identity;
        m_GLMatrices.Clear();
        m_InBatch = false;
        m_Event.m_Origin = Vector2.Zero;
    }

    /// <summary>Closes the clips a call left open, so the next call and the picture start clean.</summary>
    private void EndCall()
    {
        for (int i = m_Spaces.Count; i > 0; i--) PopSpace();
        m_InBatch = false;
    }

    private Event Current => m_CurrentEvent ?? throw new InvalidOperationException("GUI functions can only be called during a GUI pass (OnGUI).");

    private bool Repainting => Current.type == EventType.Repaint;

    // ---- spaces and clips ----

    private Rect ToScreen(Rect rect) => new(rect.x + m_Origin.X, rect.y + m_Origin.Y, rect.width, rect.height);

    private void PushSpace(Vector2 origin, Rect clip)
    {
        m_Spaces.Add((m_Origin, m_Clip));
        m_Origin = origin;
        m_Clip = Intersect(m_Clip, clip);
        m_Event.m_Origin = m_Origin;
        if (Repainting) Record(new GuiCommand(GuiCommandKind.PushClip, m_Clip, default, default, null, 0, default, default, default));
    }

    private void PopSpace()
    {
        if (m_Spaces.Count == 0) throw new InvalidOperationException("EndGroup without BeginGroup.");
        (m_Origin, m_Clip) = m_Spaces[^1];
        m_Spaces.RemoveAt(m_Spaces.Count - 1);
        m_Event.m_Origin = m_Origin;
        if (Repainting) Record(new GuiCommand(GuiCommandKind.PopClip, default, default, default, null, 0, default, default, default));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private void Record(in GuiCommand command) => m_Commands.Add(command);

    /// <summary>Whether the pointer of the running event is over <paramref name="screen"/> and inside the clip.</summary>
    private bool Hit(Rect screen)
    {
        var p = Current.m_ScreenPosition;
        return screen.Contains(p) && m_Clip.Contains(p);
    }

    // ---- drawing ----

    private void DrawBackground(Rect screen, Color color)
    {
        if (Repainting && color.a > 0f) Record(new GuiCommand(GuiCommandKind.Fill, screen, color, color, null, 0, default, default, default));
    }

    private void DrawText(Rect screen, string? text, GUIStyle style)
    {
        if (!Repainting || string.IsNullOrEmpty(text)) return;
        float pad = style.padding;
        var inner = new Rect(screen.x + pad, screen.y + pad, MathF.Max(0f, screen.width - 2f * pad), MathF.Max(0f, screen.height - 2f * pad));
        Record(new GuiCommand(GuiCommandKind.Text, inner, style.textColor, style.textColor, text, style.fontSize, style.alignment, default, default));
    }

    internal void Box(Rect rect, string? text, GUIStyle style)
    {
        var screen = ToScreen(rect);
        DrawBackground(screen, style.background);
        DrawText(screen, text, style);
    }

    internal void Label(Rect rect, string? text, GUIStyle style) => Box(rect, text, style);

    internal void DrawTexture(Rect rect, Texture2D? texture)
    {
        if (Repainting && texture is not null)
            Record(new GuiCommand(GuiCommandKind.Texture, ToScreen(rect), Color.white, Color.white, null, 0, default, default, default, texture));
    }

    /// <summary>
    /// The press of a control: down over it makes it the hot control, up ends the press and is a click when the pointer
    /// is still over it; drags of the hot control are taken too.
    /// </summary>
    private bool Clicked(int id, Rect screen)
    {
        var e = Current;
        switch (e.type)
        {
            case EventType.MouseDown when Hit(screen):
                m_HotControl = id;
                e.Use();
                return false;
            case EventType.MouseDrag when m_HotControl == id:
                e.Use();
                return false;
            case EventType.MouseUp when m_HotControl == id:
                m_HotControl = 0;
                e.Use();
                return Hit(screen);
            default:
                return false;
        }
    }

    internal bool Button(Rect rect, string? text, GUIStyle style)
    {
        int id = ++m_NextControl;
        var screen = ToScreen(rect);
        bool clicked = Clicked(id, screen);
        DrawBackground(screen, m_HotControl == id ? style.onBackground : style.background);
        DrawText(screen, text, style);
        return clicked;
    }

    internal bool Toggle(Rect rect, bool value, string? text, GUIStyle style)
    {
        int id = ++m_NextControl;
        var screen = ToScreen(rect);
        if (Clicked(id, screen)) value = !value;
        float side = MathF.Min(screen.height, BitmapFont.LineHeight(style.fontSize));
        var check = new Rect(screen.x, screen.y + 0.5f * (screen.height - side), side, side);
        DrawBackground(check, value ? style.onBackground : style.background);
        DrawText(new Rect(screen.x + side, screen.y, MathF.Max(0f, screen.width - side), screen.height), text, style);
        return value;
    }

    internal int Toolbar(Rect rect, int selected, string[] texts, GUIStyle style)
    {
        int count = texts.Length;
        if (count == 0) return selected;
        float width = rect.width / count;
        for (int i = 0; i < count; i++)
        {
            int id = ++m_NextControl;
            var screen = ToScreen(new Rect(rect.x + width * i, rect.y, width, rect.height));
            if (Clicked(id, screen)) selected = i;
            DrawBackground(screen, i == selected || m_HotControl == id ? style.onBackground : style.background);
            DrawText(screen, texts[i], style);
        }
        return selected;
    }

    internal void BeginGroup(Rect rect)
    {
        var screen = ToScreen(rect);
        PushSpace(new Vector2(screen.x, screen.y), screen);
    }

    internal void EndGroup() => PopSpace();

    internal GUISkin Skin
    {
        get => m_Skin;
        set => m_Skin = value ?? GUISkin.Default;
    }

    // ---- windows ----

    /// <summary>
    /// A window: its background and caption, then its content drawn by <paramref name="content"/> in the window's own
    /// coordinates (origin at its top left, clipped to it), laid out below the caption. Returns the rectangle moved by
    /// a drag of its handle and grown to hold its content.
    /// </summary>
    internal Rect Window(int id, Rect rect, GUI.WindowFunction content, string? text, GUIStyle style)
    {
        var screen = ToScreen(rect);
        DrawBackground(screen, style.background);
        DrawText(screen with { height = WindowTitleHeight + 2f * style.padding }, text, style);
        int outerWindow = m_WindowId;
        var outerMove = m_WindowMove;
        m_WindowId = id;
        m_WindowMove = Vector2.Zero;
        PushSpace(new Vector2(screen.x, screen.y), screen);
        float pad = style.padding;
        int depth = m_Layout.Count;
        m_Layout.Add(new LayoutGroup(new Vector2(pad, WindowTitleHeight + pad), rect.width - 2f * pad, rect.height - pad, horizontal: false));
        Vector2 extent;
        try
        {
            content(id);
        }
        finally
        {
            extent = m_Layout.Count > depth ? m_Layout[depth].extent : Vector2.Zero;
            m_Layout.RemoveRange(depth, m_Layout.Count - depth);
            PopSpace();
        }
        var move = m_WindowMove;
        m_WindowId = outerWindow;
        m_WindowMove = outerMove;
        float width = MathF.Max(rect.width, extent.X + 2f * pad);
        float height = MathF.Max(rect.height, WindowTitleHeight + extent.Y + 2f * pad);
        return new Rect(rect.x + move.X, rect.y + move.Y, width, height);
    }

    /// <summary>Makes <paramref name="handle"/> (in the window's coordinates) a handle that moves the current window when dragged.</summary>
    internal void DragWindow(Rect handle)
    {
        if (m_WindowId < 0) throw new InvalidOperationException("DragWindow can only be called inside a window.");
        var e = Current;
        switch (e.type)
        {
            case EventType.MouseDown when Hit(ToScreen(handle)):
                m_DragWindow = m_WindowId;
                e.Use();
                break;
            case EventType.MouseDrag when m_DragWindow == m_WindowId:
                m_WindowMove += e.delta;
                e.Use();
                break;
            case EventType.MouseUp when m_DragWindow == m_WindowId:
                m_DragWindow = -1;
                e.Use();
                break;
        }
    }

    // ---- automatic layout ----

    private struct LayoutGroup(Vector2 start, float width, float bottom, bool horizontal)
    {
        public Vector2 start = start;
        public Vector2 cursor = start;
        public float width = width;
        public float bottom = bottom;
        public bool horizontal = horizontal;
        public Vector2 extent;
    }

    private struct ScrollState
    {
        public int id;
        public Rect view;
        public int layoutDepth;
    }

    /// <summary>The next rectangle of the automatic layout, of the given size, in the current coordinates.</summary>
    internal Rect LayoutRect(float width, float height)
    {
        if (m_Layout.Count == 0) m_Layout.Add(new LayoutGroup(Vector2.Zero, m_World.Screen.width, m_World.Screen.height, horizontal: false));
        var group = m_Layout[^1];
        var rect = new Rect(group.cursor.X, group.cursor.Y, width, height);
        if (group.horizontal) group.cursor.X += width + Spacing;
        else group.cursor.Y += height + Spacing;
        group.extent = Vector2.Max(group.extent, new Vector2(rect.xMax - group.start.X, rect.yMax - group.start.Y));
        m_Layout[^1] = group;
        return rect;
    }

    internal Vector2 ContentSize(string? text, GUIStyle style)
    {
        var size = BitmapFont.Measure(text ?? "", style.fontSize);
        return new Vector2(size.X + 2f * style.padding, MathF.Max(size.Y, BitmapFont.LineHeight(style.fontSize)) + 2f * style.padding);
    }

    internal void Space(float pixels)
    {
        if (m_Layout.Count > 0 && m_Layout[^1].horizontal) LayoutRect(pixels, 0f);
        else LayoutRect(0f, pixels);
    }

    internal void BeginHorizontal()
    {
        if (m_Layout.Count == 0) LayoutRect(0f, 0f);
        var parent = m_Layout[^1];
        m_Layout.Add(new LayoutGroup(parent.cursor, parent.width, parent.bottom, horizontal: true));
    }

    internal void EndHorizontal()
    {
        if (m_Layout.Count < 2 || !m_Layout[^1].horizontal) throw new InvalidOperationException("EndHorizontal without BeginHorizontal.");
        var row = m_Layout[^1];
        m_Layout.RemoveAt(m_Layout.Count - 1);
        LayoutRect(row.extent.X, row.extent.Y);
    }

    /// <summary>
    /// A scroll view filling the rest of the current layout area: its content is laid out from its top left, shifted
    /// by the scroll position and clipped to the view. A finger pressed on the view where no control takes it scrolls
    /// the content by dragging, within the content's size of the previous pass.
    /// </summary>
    internal Vector2 BeginScrollView(Vector2 scroll)
    {
        int id = ++m_NextControl;
        if (m_Layout.Count == 0) LayoutRect(0f, 0f);
        var parent = m_Layout[^1];
        float width = MathF.Max(0f, parent.width - (parent.cursor.X - parent.start.X));
        float height = MathF.Max(0f, parent.bottom - parent.cursor.Y);
        var view = LayoutRect(width, height);
        var screen = ToScreen(view);
        var e = Current;
        if (e.type == EventType.MouseDrag && m_HotControl == id)
        {
            scroll -= e.delta;
            e.Use();
        }
        var content = m_ScrollContent.TryGetValue(id, out var known) ? known : Vector2.Zero;
        scroll = Vector2.Clamp(scroll, Vector2.Zero, Vector2.Max(Vector2.Zero, content - new Vector2(view.width, view.height)));
        PushSpace(new Vector2(screen.x, screen.y) - scroll, screen);
        m_Scrolls.Add(new ScrollState { id = id, view = screen, layoutDepth = m_Layout.Count });
        m_Layout.Add(new LayoutGroup(Vector2.Zero, view.width, float.PositiveInfinity, horizontal: false));
        return scroll;
    }

    internal void EndScrollView()
    {
        if (m_Scrolls.Count == 0) throw new InvalidOperationException("EndScrollView without BeginScrollView.");
        var state = m_Scrolls[^1];
        m_Scrolls.RemoveAt(m_Scrolls.Count - 1);
        var extent = m_Layout.Count > state.layoutDepth ? m_Layout[state.layoutDepth].extent : Vector2.Zero;
        m_Layout.RemoveRange(state.layoutDepth, m_Layout.Count - state.layoutDepth);
        if (Current.type == EventType.Layout) m_ScrollContent[state.id] = extent;
        PopSpace();
        var e = Current;
        switch (e.type)
        {
            case EventType.MouseDown when Hit(state.view):
                m_HotControl = state.id;
                e.Use();
                break;
            case EventType.MouseUp when m_HotControl == state.id:
                m_HotControl = 0;
                e.Use();
                break;
        }
    }

    // ---- immediate lines ----

    internal bool SetPass(Material material, int pass)
    {
        if (pass != 0) return false;
        m_PassMaterial = material;
        return true;
    }

    internal void PushMatrix() => m_GLMatrices.Add(m_GLMatrix);

    internal void PopMatrix()
    {
        if (m_GLMatrices.Count == 0) throw new InvalidOperationException("GL.PopMatrix without GL.PushMatrix.");
        m_GLMatrix = m_GLMatrices[^1];
        m_GLMatrices.RemoveAt(m_GLMatrices.Count - 1);
    }

    internal void MultMatrix(Matrix4x4 matrix) => m_GLMatrix = matrix * m_GLMatrix;

    internal void LoadIdentity() => m_GLMatrix = Matrix4x4.Identity;

    /// <summary>Starts a batch of lines; lines are kept only in a repaint pass.</summary>
    internal void Begin(int mode)
    {
        if (mode != GL.LINES) throw new ArgumentOutOfRangeException(nameof(mode), "Only line batches are drawn.");
        m_InBatch = m_CurrentEvent?.type == EventType.Repaint;
        m_HasVertex = false;
        m_GLColor = Color.white;
    }

    internal void SetColor(Color color) => m_GLColor = color;

    internal void Vertex(Vector3 position)
    {
        if (!m_InBatch) return;
        var transformed = Vector3.Transform(position, m_GLMatrix);
        var screen = new Vector3(transformed.X + m_Origin.X, transformed.Y + m_Origin.Y, transformed.Z);
        var tint = m_PassMaterial?.color ?? Color.white;
        var color = m_GLColor * tint;
        if (!m_HasVertex)
        {
            m_Vertex = screen;
            m_VertexColor = color;
            m_HasVertex = true;
            return;
        }
        Record(new GuiCommand(GuiCommandKind.Line, default, m_VertexColor, color, null, 0, default, m_Vertex, screen));
        m_HasVertex = false;
    }

    internal void End()
    {
        m_InBatch = false;
        m_HasVertex = false;
    }

    // ---- the picture ----

    void IOverlayDrawer.DrawOverlay(ScreenPainter painter)
    {
        float height = painter.height;
        int clips = 0;
        for (int i = 0; i < m_Commands.Count; i++)
        {
            var c = m_Commands[i];
            switch (c.kind)
            {
                case GuiCommandKind.Fill:
                    painter.FillRect(Flip(c.rect, height), c.color);
                    break;
                case GuiCommandKind.Text:
                    painter.DrawText(Flip(c.rect, height), c.text, c.color, c.fontSize, c.alignment, wrap: false);
                    break;
                case GuiCommandKind.Texture:
                    painter.DrawTexture(Flip(c.rect, height), c.texture, c.color);
                    break;
                case GuiCommandKind.Line:
                    painter.DrawLine(new Vector2(c.from.X, height - c.from.Y), new Vector2(c.to.X, height - c.to.Y), c.color, c.endColor);
                    break;
                case GuiCommandKind.PushClip:
                    painter.PushClip(Flip(c.rect, height));
                    clips++;
                    break;
                case GuiCommandKind.PopClip when clips > 0:
                    painter.PopClip();
                    clips--;
                    break;
            }
        }
    }

    private static Rect Flip(Rect rect, float height) => new(rect.x, height - rect.y - rect.height, rect.width, rect.height);
}
