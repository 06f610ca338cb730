using System.Numerics;

namespace Engine;

/// <summary>What a GUI pass is for.</summary>
public enum EventType
{
    /// <summary>Controls are placed; nothing is drawn or pressed.</summary>
    Layout,
    /// <summary>Controls draw themselves; what they draw is what the next picture shows.</summary>
    Repaint,
    /// <summary>A finger or the mouse button went down.</summary>
    MouseDown,
    /// <summary>A finger or the pressed mouse moved.</summary>
    MouseDrag,
    /// <summary>A finger or the mouse button was lifted.</summary>
    MouseUp,
    /// <summary>A control took the event; the controls after it leave it alone.</summary>
    Used,
}

/// <summary>
/// The event of the GUI pass that is running: its type and, for pointer events, where the pointer is, in GUI
/// coordinates (screen pixels from the top left, y downwards) of the current group or window.
/// </summary>
public sealed class Event
{
    internal Vector2 m_ScreenPosition;
    internal Vector2 m_ScreenDelta;
    internal Vector2 m_Origin;

    internal Event() { }

    /// <summary>The event of the running GUI pass; null outside one.</summary>
    public static Event? current => World.HasCurrent ? World.Current.Gui.m_CurrentEvent : null;

    public EventType type { get; internal set; }

    /// <summary>The pointer in the coordinates of the current group, window or scroll view.</summary>
    public Vector2 mousePosition => m_ScreenPosition - m_Origin;

    /// <summary>How far the pointer moved since the previous pointer event.</summary>
    public Vector2 delta => m_ScreenDelta;

    public bool isMouse => type is EventType.MouseDown or EventType.MouseDrag or EventType.MouseUp;

    /// <summary>Marks the event as taken, so the controls that follow do not react to it.</summary>
    public void Use()
    {
        if (type is not (EventType.Layout or EventType.Repaint)) type = EventType.Used;
    }
}
