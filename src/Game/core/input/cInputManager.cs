using System.Numerics;
using Engine.UI;

namespace Zorvane;

/// <summary>
/// The touch router: turns the samples of the first finger into tap down, tap up and swipe for the one registered
/// receiver, and switches game touches and the UI event system off while blockers are set. Presses that begin on a UI
/// button or in the thin band along the screen's edges never reach the receiver. The UI event system and its input
/// module live on the router's own object.
/// </summary>
public class cInputManager : Behaviour
{
    // Collaborators, reached through the service locator; optional.
    /// <summary>The ad library: while one of its adverts holds the screen, touches stay off the game.</summary>
    private static AdFrameworkInterface? AdFrameworkInterface => Main.AdFrameworkInterface;

    public enum eSwipeDirection
    {
        HORIZONTAL = 0,
        VERTICAL = 1,
        BOTH = 2,
        NONE = 3,
    }

    /// <summary>What stops game touches (bits of <see cref="msc_TouchInputMask"/>) and what switches the UI event system off (bits of <see cref="msc_EventSystemMask"/>).</summary>
    [Flags]
    public enum InputBlocker
    {
        None = 0,
        AdFramework = 1,
        Tutorial = 2,
        Reserved = 4,
        GameTouchInput = 256,
        TouchInputNextFrame = 512,
        GameEventSystem = 65536,
    }

    /// <summary>Any of these bits stops game touches.</summary>
    public const int msc_TouchInputMask = 0xFFFF;
    /// <summary>Any of these bits switches the UI event system off.</summary>
    public const int msc_EventSystemMask = 0xFF00FF;

    /// <summary>The threshold of <see cref="IReceiveInput.GetMinimumSwipeLength"/> holds at this density.</summary>
    private const float ReferenceDpi = 212f;

    public eSwipeDirection m_SwipeDirection = eSwipeDirection.BOTH;
    public bool m_bPressed;
    public bool m_bSwiped;
    /// <summary>Swipe threshold in screen pixels, set when a receiver registers.</summary>
    public float m_fSwipeMinimumLength;
    public Vector2 m_EndPosition;
    public Vector2 m_StartPosition;
    public EventSystem? m_EventSystem;
    public PointerInputModule? m_InputModule;
    public IReceiveInput? m_InputReceiver;
    public int m_InputBlockers;

    protected override void Awake()
    {
        m_EventSystem = GetComponent<EventSystem>();
        m_InputModule = GetComponent<PointerInputModule>();
        if (m_InputModule is not null) m_InputModule.forceModuleActive = false;
        Main.InputManager = this;
        // Only the first finger is followed.
        Input.multiTouchEnabled = false;
    }

    protected override void OnEnable() => ResetInput();

    protected override void Update()
    {
        SubFrameInput.Update();
        if ((m_InputBlockers & msc_TouchInputMask) == 0 && m_InputReceiver is not null) ProcessTouches();
        if (m_InputBlockers == 0) return;

        if ((m_InputBlockers & (int)InputBlocker.AdFramework) != 0 && !IsAdvertActive())
        {
            m_InputBlockers &= ~(int)InputBlocker.AdFramework;
            SubFrameInput.CancelAllTouches();
        }
        m_InputBlockers &= ~(int)InputBlocker.TouchInputNextFrame;
        if ((m_InputBlockers & msc_EventSystemMask) == 0) SetEventSystemEnabled(true);
    }

    /// <summary>With no ad bridge there is no ad library, so no advert can be on screen.</summary>
    private static bool IsAdvertActive()
    {
        var ads = AdFrameworkInterface;
        return ads is not null && ads.IsActive();
    }

    /// <summary>The samples of the first finger since the last frame, oldest first.</summary>
    private void ProcessTouches()
    {
        if (SubFrameInput.touchCount < 1) return;
        int earlier = SubFrameInput.GetBackTouchCount(0);
        for (int backIndex = earlier; backIndex >= 0; backIndex--)
        {
            // A receiver cleared by an earlier delivery of this frame drops the rest of the frame.
            if (m_InputReceiver is null) return;
            var touch = SubFrameInput.GetTouch(0, backIndex);
            if (m_bPressed)
            {
                m_EndPosition = touch.position;
                if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) m_bPressed = false;
                if (IsSwipe())
                {
                    m_bSwiped = true;
                    m_InputReceiver.ProcessSwipe(m_StartPosition, m_EndPosition);
                }
                if (!m_bPressed)
                {
                    if (m_InputReceiver is null) return;
                    m_InputReceiver.ProcessTapUp(m_StartPosition, m_EndPosition);
                    m_bSwiped = false;
                }
            }
            else if (touch.phase != TouchPhase.Began)
            {
                ResetInput();
            }
            else if (!IsOverUIButton(touch.position) && !IsInDeadZone(touch.position, Screen.width, Screen.height))
            {
                m_StartPosition = touch.position;
                m_EndPosition = touch.position;
                m_bPressed = true;
                m_InputReceiver.ProcessTapDown(touch.position);
            }
        }
    }

    private bool IsSwipe()
    {
        if (m_bSwiped) return false;
        var moved = m_EndPosition - m_StartPosition;
        float distance;
        switch (m_SwipeDirection)
        {
            case eSwipeDirection.BOTH: distance = moved.Length(); break;
            case eSwipeDirection.VERTICAL: distance = MathF.Abs(moved.Y); break;
            case eSwipeDirection.HORIZONTAL: distance = MathF.Abs(moved.X); break;
            default: return false;
        }
        return distance >= m_fSwipeMinimumLength;
    }

    private PointerEventData? m_ButtonTestPointer;
    private readonly List<RaycastResult> m_ButtonTestHits = new(8);

    /// <summary>
    /// Whether the UI's ray cast at the position hits something that is, or lies below, a UI button. Panels, images and
    /// texts alone do not stop a press; with no event system switched on nothing does.
    /// </summary>
    private bool IsOverUIButton(Vector2 position)
    {
        var eventSystem = EventSystem.current;
        if (eventSystem is null) return false;
        m_ButtonTestPointer ??= new PointerEventData(eventSystem);
        m_ButtonTestPointer.position = position;
        eventSystem.RaycastAll(m_ButtonTestPointer, m_ButtonTestHits);
        for (int i = 0; i < m_ButtonTestHits.Count; i++)
        {
            if (m_ButtonTestHits[i].gameObject.GetComponentInParent<Button>() is not null) return true;
        }
        return false;
    }

    /// <summary>
    /// The bands along the edges where presses are ignored: h ÷ 16 at the bottom and top, w ÷ 64 at the left and right
    /// (whole pixels), strict at the bottom and left edge, inclusive at the top and right edge.
    /// </summary>
    internal static bool IsInDeadZone(Vector2 position, int width, int height)
    {
        float vertical = height / 16;
        float horizontal = width / 64;
        return position.Y < vertical || height - position.Y <= vertical || position.X < horizontal || width - position.X <= horizontal;
    }

    /// <summary>
    /// With <paramref name="bReceive"/>, <paramref name="receiver"/> becomes the only receiver and its swipe threshold is
    /// scaled to the screen; without, the receiver is cleared if it is this one.
    /// </summary>
    public void RegisterInputReceiver(IReceiveInput receiver, bool bReceive)
    {
        if (bReceive)
        {
            m_InputReceiver = receiver;
            m_fSwipeMinimumLength = receiver.GetMinimumSwipeLength() * (EffectiveDPI.Value / ReferenceDpi);
        }
        else if (ReferenceEquals(m_InputReceiver, receiver))
        {
            m_InputReceiver = null;
        }
    }

    public void SetInputBlockerActive(InputBlocker blocker, bool active)
    {
        if (active) m_InputBlockers |= (int)blocker;
        else m_InputBlockers &= ~(int)blocker;
        SetEventSystemEnabled((m_InputBlockers & msc_EventSystemMask) == 0);
    }

    public bool IsInputBlockerActive(InputBlocker blocker) => (m_InputBlockers & (int)blocker) != 0;

    public bool IsInputBlocked() => m_InputBlockers != 0;

    public void SetEventSystemEnabled(bool bEnabled)
    {
        if (m_EventSystem is not null) m_EventSystem.enabled = bEnabled;
        if (m_InputModule is not null) m_InputModule.enabled = bEnabled;
    }

    /// <summary>Back to no press, without a tap up: a press that hits a button never finishes as a game gesture.</summary>
    public void ResetInput()
    {
        m_bPressed = false;
        m_bSwiped = false;
        m_StartPosition = Vector2.Zero;
        m_EndPosition = Vector2.Zero;
    }

    public void ResetAllInput()
    {
        if (m_InputModule is not null) m_InputModule.enabled = false;
        if (m_EventSystem is not null) m_EventSystem.enabled = false;
        if (m_InputModule is not null) m_InputModule.enabled = true;
        if (m_EventSystem is not null) m_EventSystem.enabled = true;
        ResetInput();
    }

    public bool IsPressed() => m_bPressed;

    public bool HasSwiped() => m_bSwiped;

    /// <summary>
    /// A direct look at the engine's first finger, apart from the receiver: whether it began (<paramref name="bTouchBegan"/>)
    /// or ended this frame, writing its position into <paramref name="position"/> when it did. False while game touches
    /// are blocked or no finger is down.
    /// </summary>
    public bool IsPressed(ref Vector2 position, bool bTouchBegan)
    {
        if ((m_InputBlockers & msc_TouchInputMask) != 0 || EngineFingers.Count == 0) return false;
        var touch = EngineFingers.Get(0);
        if (touch.phase != (bTouchBegan ? TouchPhase.Began : TouchPhase.Ended)) return false;
        position = touch.position;
        return true;
    }
}
