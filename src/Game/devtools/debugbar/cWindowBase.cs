using System.Numerics;

namespace Zorvane;

/// <summary>
/// A debug window of the bar: draggable by its top strip, its content in a scroll view, kept on screen below the bar.
/// Subclasses draw their content in <see cref="OnDraw"/>.
/// </summary>
public class cWindowBase : Behaviour
{
    /// <summary>Space kept between a window and the screen's edges and the bar.</summary>
    private const float EdgeMargin = 10f;

    /// <summary>The mode that shows this window; also the window's id.</summary>
    public cIMGUIBar.eModes m_eWindowType;
    public cIMGUIBar? m_Parent;
    public Vector2 m_vScrollPos;
    public Rect m_vWindowRect;
    public bool m_bVisible;
    public bool m_bClamped = true;
    public bool m_bDarken = true;

    private GUI.WindowFunction? m_DrawWindow;

    protected override void Awake() => m_DrawWindow = DrawWindow;

    /// <summary>Forgets the position: the next draw starts again from the initial rectangle.</summary>
    protected override void OnEnable() => m_vWindowRect = m_vWindowRect with { width = 0f };

    public virtual void OnDraw() { }

    public virtual Rect GetWindowInitialRect() => new(10f, 30f, 250f, 100f);

    public virtual string GetWindowName() => "Default";

    public virtual void ShowWindow() => m_bVisible = true;

    public void HideWindow() => m_bVisible = false;

    public void SetParent(cIMGUIBar parent) => m_Parent = parent;

    /// <summary>Draws the window when visible (called in the bar's GUI pass) and keeps it on screen.</summary>
    public void DrawBase()
    {
        if (!m_bVisible) return;
        if (m_vWindowRect.width == 0f) m_vWindowRect = GetWindowInitialRect();
        if (m_bDarken)
        {
            // The second box deepens the backdrop.
            GUI.Box(m_vWindowRect, "");
            GUI.Box(m_vWindowRect, "");
        }
        m_vWindowRect = GUILayout.Window((int)m_eWindowType, m_vWindowRect, m_DrawWindow ??= DrawWindow, GetWindowName());
        if (!m_bClamped) return;
        float x = Clamp(m_vWindowRect.x, EdgeMargin, Screen.width - m_vWindowRect.width - EdgeMargin);
        float y = Clamp(m_vWindowRect.y, Screen.height * 0.06f + EdgeMargin, Screen.height - m_vWindowRect.height - EdgeMargin);
        m_vWindowRect = m_vWindowRect with { x = x, y = y };
    }

    /// <summary>
    /// Keeps a value within its bounds; where a window does not fit between them (the upper bound below the lower),
    /// the lower bound wins, so a window never goes past the left edge or under the bar.
    /// </summary>
    private static float Clamp(float value, float lower, float upper) => MathF.Max(lower, MathF.Min(value, upper));

    /// <summary>The window's content: the top strip drags it, the rest scrolls.</summary>
    public void DrawWindow(int iWindowID)
    {
        GUI.DragWindow(new Rect(0f, 0f, 10000f, 20f));
        m_vScrollPos = GUILayout.BeginScrollView(m_vScrollPos);
        OnDraw();
        GUILayout.EndScrollView();
    }
}
