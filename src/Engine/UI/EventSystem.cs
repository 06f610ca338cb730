using System.Numerics;

namespace Engine.UI;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>One hit of a UI ray cast: the graphic, its object, and where it draws (canvas order, then hierarchy order).</summary>
public readonly record struct RaycastResult(SceneObject gameObject, Graphic graphic, int sortingOrder, int depth, Vector2 screenPosition)
{
    public bool isValid => gameObject is not null;
}

/// <summary>
/// One pointer (a finger, or the mouse with id -1) as the event system follows it: where it is, what it is over, what it
/// pressed and what it drags.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }
    public int pointerId { get; set; }
    public PointerButton button { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    /// <summary>The top-most hit under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }
    /// <summary>The top-most hit when the pointer went down.</summary>
    public RaycastResult pointerPressRaycast { get; set; }
    /// <summary>The object the pointer is over (the hit itself).</summary>
    public SceneObject? pointerEnter { get; set; }
    /// <summary>The object that took the press: the first press or click handler above the hit.</summary>
    public SceneObject? pointerPress { get; set; }
    /// <summary>The hit object when the pointer went down, handler or not.</summary>
    public SceneObject? rawPointerPress { get; set; }
    /// <summary>The object that takes drags: the first drag handler above the pressed hit.</summary>
    public SceneObject? pointerDrag { get; set; }
    /// <summary>Whether releasing now would count as a click (no drag began).</summary>
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    /// <summary>The camera the pressed hit is seen through; null for overlay canvases.</summary>
    public Camera? pressEventCamera { get; set; }
    public Camera? enterEventCamera { get; set; }
    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool used { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    internal void Reset()
    {
        pointerCurrentRaycast = default;
        pointerPressRaycast = default;
        pointerEnter = null;
        pointerPress = null;
        rawPointerPress = null;
        pointerDrag = null;
        eligibleForClick = false;
        dragging = false;
        delta = Vector2.Zero;
        scrollDelta = Vector2.Zero;
        used = false;
    }
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Delivers pointer events to the handler components of an object, or of the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    public enum Kind { Enter, Exit, Down, Up, Click, InitializePotentialDrag, BeginDrag, Drag, EndDrag, Scroll }

    /// <summary>Whether an enabled component of the object handles <paramref name="kind"/>.</summary>
    public static bool CanHandle(SceneObject obj, Kind kind)
    {
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
            if (Handles(components[i], kind)) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles <paramref name="kind"/>, or null.</summary>
    public static SceneObject? GetEventHandler(SceneObject? obj, Kind kind)
    {
        for (var node = obj; node is not null; node = node.parent)
            if (CanHandle(node, kind)) return node;
        return null;
    }

    /// <summary>Sends the event to every handler on the object; true when there was one. A handler's exception is logged.</summary>
    public static bool Execute(SceneObject? obj, PointerEventData data, Kind kind)
    {
        if (obj is null) return false;
        bool handled = false;
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!Handles(component, kind)) continue;
            handled = true;
            try
            {
                Dispatch(component, data, kind);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return handled;
    }

    /// <summary>Sends the event to the first object up from <paramref name="obj"/> that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy(SceneObject? obj, PointerEventData data, Kind kind)
    {
        var target = GetEventHandler(obj, kind);
        Execute(target, data, kind);
        return target;
    }

    private static bool Handles(Component component, Kind kind)
    {
        if (component.IsDestroyed || component is Behaviour { isActiveAndEnabled: false }) return false;
        return kind switch
        {
            Kind.Enter => component is IPointerEnterHandler,
            Kind.Exit => component is IPointerExitHandler,
            Kind.Down => component is IPointerDownHandler,
            Kind.Up => component is IPointerUpHandler,
            Kind.Click => component is IPointerClickHandler,
            Kind.InitializePotentialDrag => component is IInitializePotentialDragHandler,
            Kind.BeginDrag => component is IBeginDragHandler,
            Kind.Drag => component is IDragHandler,
            Kind.EndDrag => component is IEndDragHandler,
            _ => component is IScrollHandler,
        };
    }

    private static void Dispatch(Component component, PointerEventData data, Kind kind)
    {
        switch (kind)
        {
            case Kind.Enter: ((IPointerEnterHandler)component).OnPointerEnter(data); break;
            case Kind.Exit: ((IPointerExitHandler)component).OnPointerExit(data); break;
            case Kind.Down: ((IPointerDownHandler)component).OnPointerDown(data); break;
            case Kind.Up: ((IPointerUpHandler)component).OnPointerUp(data); break;
            case Kind.Click: ((IPointerClickHandler)component).OnPointerClick(data); break;
            case Kind.InitializePotentialDrag: ((IInitializePotentialDragHandler)component).OnInitializePotentialDrag(data); break;
            case Kind.BeginDrag: ((IBeginDragHandler)component).OnBeginDrag(data); break;
            case Kind.Drag: ((IDragHandler)component).OnDrag(data); break;
            case Kind.EndDrag: ((IEndDragHandler)component).OnEndDrag(data); break;
            case Kind.Scroll: ((IScrollHandler)component).OnScroll(data); break;
        }
    }
}

/// <summary>
/// The UI's event system: the ray cast of screen points against the canvases' graphics, top-most first, and the
/// pointer events its input module sends. Only an enabled event system on an active object is current; switching it
/// off stops every pointer event.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly List<RaycastResult> m_Scratch = new(16);
    private PointerInputModule? m_Module;

    /// <summary>How far (pixels) a pointer moves before a press becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>The world's current event system, or null when none is switched on.</summary>
    public static EventSystem? current => World.Current.UI.eventSystem;

    /// <summary>Every hit under the pointer's position, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        World.Current.UI.Raycast(eventData.position, results);
    }

    /// <summary>Whether the mouse pointer is over a ray-cast target of the UI.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(PointerInputModule.MousePointerId);

    /// <summary>Whether the pointer (a finger's id, or -1 for the mouse) was over a ray-cast target when last processed.</summary>
    public bool IsPointerOverGameObject(int pointerId) => m_Module is not null && m_Module.IsPointerOverGameObject(pointerId);

    /// <summary>Whether a pointer at the screen position would be over a ray-cast target now.</summary>
    public bool IsPointerOverGameObject(Vector2 screenPosition)
    {
        m_Scratch.Clear();
        World.Current.UI.Raycast(screenPosition, m_Scratch);
        return m_Scratch.Count > 0;
    }

    protected override void OnEnable() => World.Current.UI.AddEventSystem(this);
    protected override void OnDisable() => World.Current.UI.RemoveEventSystem(this);

    protected override void Update()
    {
        if (!ReferenceEquals(current, this)) return;
        m_Module ??= GetComponent<PointerInputModule>();
        if (m_Module is not null && m_Module.isActiveAndEnabled) m_Module.Process(this);
    }

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_Module = null;
    }
}

/// <summary>
/// Turns the engine's touches and the mouse into pointer events: down on the top-most hit's press handler, up, a click
/// when released over the pressed handler without a drag, drags past the threshold, and scroll-wheel turns.
/// </summary>
public sealed class PointerInputModule : Behaviour
{
    public const int MousePointerId = -1;

    private readonly Dictionary<int, PointerEventData> m_Pointers = new();
    private readonly List<RaycastResult> m_Results = new(16);
    private bool m_MouseWasDown;

    /// <summary>Whether the module runs even without a pointer device; a touch router switches this off.</summary>
    public bool forceModuleActive { get; set; } = true;

    internal bool IsPointerOverGameObject(int pointerId) =>
        m_Pointers.TryGetValue(pointerId, out var data) && data.pointerEnter is not null;

    internal void Process(EventSystem eventSystem)
    {
        var input = World.Current.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            var data = Pointer(eventSystem, touch.fingerId);
            bool pressed = touch.phase == TouchPhase.Began;
            bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            UpdatePointer(data, touch.position);
            ProcessPress(eventSystem, data, pressed, released);
            if (!released) ProcessMove(eventSystem, data);
        }

        var mouse = Pointer(eventSystem, MousePointerId);
        bool down = input.GetMouseButton(0);
        var scroll = input.mouseScrollDelta;
        if (down || m_MouseWasDown || scroll != Vector2.Zero || mouse.pointerEnter is not null || input.mousePresent)
        {
            UpdatePointer(mouse, input.mousePosition);
            ProcessPress(eventSystem, mouse, down && !m_MouseWasDown, !down && m_MouseWasDown);
            ProcessMove(eventSystem, mouse);
            if (scroll != Vector2.Zero)
            {
                mouse.scrollDelta = scroll;
                ExecuteEvents.ExecuteHierarchy(mouse.pointerCurrentRaycast.gameObject, mouse, ExecuteEvents.Kind.Scroll);
                mouse.scrollDelta = Vector2.Zero;
            }
        }
        m_MouseWasDown = down;
    }

    private PointerEventData Pointer(EventSystem eventSystem, int id)
    {
        if (!m_Pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(eventSystem) { pointerId = id };
            m_Pointers.Add(id, data);
        }
        return data;
    }

    private void UpdatePointer(PointerEventData data, Vector2 position)
    {
        data.delta = position - data.position;
        data.position = position;
        m_Results.Clear();
        World.Current.UI.Raycast(position, m_Results);
        data.pointerCurrentRaycast = m_Results.Count > 0 ? m_Results[0] : default;
        var target = data.pointerCurrentRaycast.gameObject;
        if (!ReferenceEquals(target, data.pointerEnter))
        {
            if (data.pointerEnter is not null) ExecuteEvents.ExecuteHierarchy(data.pointerEnter, data, ExecuteEvents.Kind.Exit);
            data.pointerEnter = target;
            data.enterEventCamera = target is null ? null : data.pointerCurrentRaycast.graphic.canvas?.EventCamera();
            if (target is not null) ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.Kind.Enter);
        }
    }

    private static void ProcessPress(EventSystem eventSystem, PointerEventData data, bool pressed, bool released)
    {
        var hit = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.used = false;
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            data.pressEventCamera = data.enterEventCamera;
            var press = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.Kind.Down)
                ?? ExecuteEvents.GetEventHandler(hit, ExecuteEvents.Kind.Click);
            float now = (float)World.Current.Time.unscaledTime;
            if (press is not null && ReferenceEquals(press, data.pointerPress) && now - data.clickTime < 0.3f) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = now;
            data.pointerPress = press;
            data.rawPointerPress = hit;
            data.pointerDrag = ExecuteEvents.GetEventHandler(hit, ExecuteEvents.Kind.Drag);
            if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.Kind.InitializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.Kind.Up);
            var clickHandler = ExecuteEvents.GetEventHandler(hit, ExecuteEvents.Kind.Click);
            if (data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.Kind.Click);
            if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.Kind.EndDrag);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.pointerDrag = null;
            data.dragging = false;
            // A lifted finger is over nothing any more.
            if (data.pointerId != MousePointerId && data.pointerEnter is not null)
            {
                ExecuteEvents.ExecuteHierarchy(data.pointerEnter, data, ExecuteEvents.Kind.Exit);
                data.pointerEnter = null;
            }
        }
    }

    private static void ProcessMove(EventSystem eventSystem, PointerEventData data)
    {
        if (data.pointerDrag is null) return;
        if (!data.dragging)
        {
            float threshold = eventSystem.pixelDragThreshold;
            bool beyond = !data.useDragThreshold || (data.position - data.pressPosition).LengthSquared() >= threshold * threshold;
            if (!beyond) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.Kind.BeginDrag);
            data.dragging = true;
            // A press that became a drag is no click: the pressed handler is let go.
            if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.Kind.Up);
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
            data.eligibleForClick = false;
        }
        if (data.IsPointerMoving()) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.Kind.Drag);
    }
}
