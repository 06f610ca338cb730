using System.Globalization;
using System.Numerics;
using Engine;
using VelvetComet;

namespace Host;

/// <summary>
/// The player's fingers and the back key: taps at the middle of a button once nothing lies over it, swipes and drags
/// over several frames, and after each the frames a person takes to read what came of it.
/// </summary>
public sealed class GestureDriver
{
    private static readonly List<Engine.UI.RaycastResult> s_Hits = new();

    private readonly GameSession m_Session;
    private readonly SessionReport m_Log;
    /// <summary>Told of every touch, so that the player's watch for a stuck step starts over.</summary>
    private readonly Action m_Touched;
    private int m_Wait;
    private int m_DragFrame;
    private int m_DragMoves;
    private int m_DragHold;
    private int m_DragWait;
    private Vector2 m_DragFrom;
    private Vector2 m_DragTo;
    private bool m_BackHeld;

    public GestureDriver(GameSession session, SessionReport log, Action touched)
    {
        m_Session = session;
        m_Log = log;
        m_Touched = touched;
    }

    /// <summary>True while a finger is drawn across the screen.</summary>
    public bool Dragging => m_DragFrame > 0;

    /// <summary>True, and one frame less to go, while the player reads the screen after a gesture.</summary>
    public bool Reading()
    {
        if (m_Wait <= 0) return false;
        m_Wait--;
        return true;
    }

    /// <summary>Taps the middle of a page's button where the dump shows it, when nothing lies over it; false otherwise.</summary>
    public bool Press(ScreenDump screen, string page, string name)
    {
        if (screen.Button(page, name) is not { } button || !Reaches(button)) return false;
        Tap(button, button.Text.Length > 0 ? button.Text : name);
        return true;
    }

    public void Tap(ScreenElement element, string label)
    {
        var point = new Vector2(MathF.Round(element.Centre.X), MathF.Round(element.Centre.Y));
        m_Touched();
        m_Log.Say(string.Create(CultureInfo.InvariantCulture, $"tap {label.Replace('\n', ' ').ToUpperInvariant()} at {point.X:0},{point.Y:0}"));
        m_Session.Tap(point);
        m_Wait = AutoPlayer.ReadingFrames;
        m_Log.ExpectThen();
    }

    /// <summary>Presses the phone's back key, lifted after the frame's step.</summary>
    public void PressBack()
    {
        m_Log.Say("back key");
        m_Session.BackKey(true);
        m_BackHeld = true;
        m_Log.ExpectThen();
        m_Wait = AutoPlayer.ReadingFrames;
    }

    /// <summary>Lifts the back key once the frame that saw it pressed has stepped.</summary>
    public void ReleaseBack()
    {
        if (m_BackHeld)
        {
            m_Session.BackKey(false);
            m_BackHeld = false;
        }
    }

    /// <summary>Whether a tap at the middle of the element reaches it: the top-most thing there is the element or lies within it.</summary>
    public static bool Reaches(ScreenElement element)
    {
        var hit = HitObject(element.Centre);
        if (hit is null) return false;
        // Each object's path begins with its parent's, so the object above the hit whose path is as long as the
        // element's is the only one that can be it.
        string path = hit.Path;
        int length = path.Length;
        for (var node = hit; node is not null && length >= element.Path.Length; node = node.parent)
        {
            if (length == element.Path.Length) return path.StartsWith(element.Path, StringComparison.Ordinal);
            length -= node.name.Length + 1;
        }
        return false;
    }

    private static SceneObject? HitObject(Vector2 point)
    {
        s_Hits.Clear();
        World.Current.UI.Raycast(point, s_Hits);
        return s_Hits.Count == 0 ? null : s_Hits[0].gameObject;
    }

    /// <summary>
    /// The middle of a button (or any element) on screen, when a tap there reaches it: it is shown and nothing lies over
    /// it (a page's input blocker while its tallies run, a popup); null otherwise.
    /// </summary>
    public static Vector2? TapPoint(Component button)
    {
        if (!button.sceneObject.activeInHierarchy) return null;
        var rect = Engine.UI.RectTransformUtility.ScreenRect(button.GetComponent<Engine.UI.RectTransform>()!, Main.UIManager?.m_UICamera);
        var point = new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
        for (var node = HitObject(point); node is not null; node = node.parent)
            if (node == button.sceneObject) return point;
        return null;
    }

    /// <summary>A finger drawn across the wheel from the swipe tip to the right, over three frames.</summary>
    public void BeginSwipe(ScreenElement tip)
    {
        var from = new Vector2(MathF.Round(m_Session.World.Screen.width * 0.3f), MathF.Round(tip.Centre.Y + 500f));
        m_Log.Say(string.Create(CultureInfo.InvariantCulture, $"swipe at {from.X:0},{from.Y:0}"));
        BeginDrag(from, from + new Vector2(400f, 0f), moves: 1, hold: 0, wait: 4 * AutoPlayer.ReadingFrames);
    }

    /// <summary>
    /// A finger put down at <paramref name="from"/>, moved to <paramref name="to"/> in even steps over
    /// <paramref name="moves"/> frames, held still there for <paramref name="hold"/> frames and lifted; the player then
    /// reads the screen for <paramref name="wait"/> frames.
    /// </summary>
    public void BeginDrag(Vector2 from, Vector2 to, int moves, int hold, int wait)
    {
        m_DragFrom = from;
        m_DragTo = to;
        m_DragMoves = moves;
        m_DragHold = hold;
        m_DragWait = wait;
        m_DragFrame = 1;
    }

    public void Drag()
    {
        m_Touched();
        int frame = m_DragFrame++;
        if (frame == 1)
        {
            m_Session.Touch(TouchPhase.Began, m_DragFrom);
        }
        else if (frame <= 1 + m_DragMoves)
        {
            m_Session.Touch(TouchPhase.Moved, Vector2.Lerp(m_DragFrom, m_DragTo, (frame - 1f) / m_DragMoves));
        }
        else if (frame <= 1 + m_DragMoves + m_DragHold)
        {
            m_Session.Touch(TouchPhase.Stationary, m_DragTo);
        }
        else
        {
            m_Session.Touch(TouchPhase.Ended, m_DragTo);
            m_DragFrame = 0;
            m_Wait = m_DragWait;
            m_Log.ExpectThen();
        }
    }
}
