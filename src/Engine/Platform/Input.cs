using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen in this frame, in pixels from the lower-left corner.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

// The values run from 0 without gaps and LeftShift stays the last: the input state counts the keys from it.
public enum KeyCode { None, Escape, Space, Return, Backspace, LeftArrow, RightArrow, UpArrow, DownArrow, Tab, F1, F2, F3, F4, A, D, P, Q, S, W, J, K, O, R, T, U, N, M, LeftShift }

/// <summary>
/// Touches and keys injected by the host or a test. What is injected between two frames becomes readable at the
/// start of the next frame and stays readable for that whole frame. With multi-touch off only one finger is tracked:
/// the first to go down while none is, until it lifts; touches of other fingers are dropped.
/// </summary>
public sealed class InputState
{
    private readonly object m_Lock = new();
    private readonly List<Touch> m_PendingTouches = new();
    private readonly List<Touch> m_Touches = new();
    private readonly List<(KeyCode key, bool down)> m_PendingKeys = new();
    // Key states as flags indexed by the key, not sets of the key enum: a set over a value type would be compiled at
    // run time in every process.
    // The keys run from 0 without gaps, the last one last: counted from it rather than by reading the enum's values.
    private const int KeyCount = (int)KeyCode.LeftShift + 1;
    private readonly bool[] m_Held = new bool[KeyCount];
    private readonly bool[] m_Down = new bool[KeyCount];
    private readonly bool[] m_Up = new bool[KeyCount];
    private int m_TrackedFinger = -1;
    private Vector2 m_PendingMouse;
    private bool m_HasPendingMouse;
    private Vector2 m_PendingScroll;
    private readonly List<(int button, bool down)> m_PendingMouseButtons = new();
    private readonly bool[] m_MouseHeld = new bool[3];

    /// <summary>Whether every finger is reported (true) or only the one being tracked.</summary>
    public bool multiTouchEnabled { get; set; } = true;

    public void InjectTouch(Touch touch)
    {
        lock (m_Lock) m_PendingTouches.Add(touch);
    }

    /// <summary>The start of a tap: a touch that begins at <paramref name="position"/>; its end is injected apart.</summary>
    public void InjectTap(Vector2 position, int fingerId = 0) => InjectTouch(new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began));

    /// <summary>Moves the mouse pointer to a screen point (pixels from the lower left).</summary>
    public void MoveMouse(Vector2 position) { lock (m_Lock) { m_PendingMouse = position; m_HasPendingMouse = true; } }
    public void PressMouseButton(int button) { lock (m_Lock) m_PendingMouseButtons.Add((button, true)); }
    public void ReleaseMouseButton(int button) { lock (m_Lock) m_PendingMouseButtons.Add((button, false)); }
    /// <summary>Turns the scroll wheel; the turn is read in the next frame only.</summary>
    public void ScrollMouse(Vector2 delta) { lock (m_Lock) m_PendingScroll += delta; }

    public void PressKey(KeyCode key) { lock (m_Lock) m_PendingKeys.Add((key, true)); }
    public void ReleaseKey(KeyCode key) { lock (m_Lock) m_PendingKeys.Add((key, false)); }

    internal void BeginFrame()
    {
        m_Touches.Clear();
        Array.Clear(m_Down);
        Array.Clear(m_Up);
        lock (m_Lock)
        {
            if (m_PendingTouches.Count > 0)
            {
                if (multiTouchEnabled) m_Touches.AddRange(m_PendingTouches);
                else TakeTrackedFinger();
                m_PendingTouches.Clear();
            }
            for (int i = 0; i < m_PendingKeys.Count; i++)
            {
                var (key, down) = m_PendingKeys[i];
                if ((uint)key >= (uint)KeyCount) continue;
                if (down) { if (!m_Held[(int)key]) m_Held[(int)key] = m_Down[(int)key] = true; }
                else if (m_Held[(int)key])
                {
                    m_Held[(int)key] = false;
                    m_Up[(int)key] = true;
                }
            }
            m_PendingKeys.Clear();
            mouseScrollDelta = m_PendingScroll;
            m_PendingScroll = Vector2.Zero;
            if (m_HasPendingMouse)
            {
                mousePosition = m_PendingMouse;
                mousePresent = true;
                m_HasPendingMouse = false;
            }
            for (int i = 0; i < m_PendingMouseButtons.Count; i++)
            {
                var (button, down) = m_PendingMouseButtons[i];
                if ((uint)button < (uint)m_MouseHeld.Length) m_MouseHeld[button] = down;
                mousePresent = true;
            }
            m_PendingMouseButtons.Clear();
        }
        // As on a phone, the pointer position follows the first finger.
        if (m_Touches.Count > 0) mousePosition = m_Touches[0].position;
    }

    private void TakeTrackedFinger()
    {
        for (int i = 0; i < m_PendingTouches.Count; i++)
        {
            var touch = m_PendingTouches[i];
            if (m_TrackedFinger < 0)
            {
                if (touch.phase != TouchPhase.Began) continue;
                m_TrackedFinger = touch.fingerId;
            }
            else if (touch.fingerId != m_TrackedFinger)
            {
                continue;
            }
            m_Touches.Add(touch);
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) m_TrackedFinger = -1;
        }
    }

    public int touchCount => m_Touches.Count;
    public Touch GetTouch(int index) => m_Touches[index];
    /// <summary>The mouse pointer, or the first finger's last position.</summary>
    public Vector2 mousePosition { get; private set; }
    /// <summary>Whether a mouse has been used (moved or pressed) in this world.</summary>
    public bool mousePresent { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public bool GetMouseButton(int button) => (uint)button < (uint)m_MouseHeld.Length && m_MouseHeld[button];
    public bool GetKey(KeyCode key) => (uint)key < (uint)KeyCount && m_Held[(int)key];
    public bool GetKeyDown(KeyCode key) => (uint)key < (uint)KeyCount && m_Down[(int)key];
    public bool GetKeyUp(KeyCode key) => (uint)key < (uint)KeyCount && m_Up[(int)key];
}

public static class Input
{
    private static InputState State => World.Current.Input;
    public static bool multiTouchEnabled { get => State.multiTouchEnabled; set => State.multiTouchEnabled = value; }
    public static int touchCount => State.touchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static Vector2 mousePosition => State.mousePosition;
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
}
