using System.Globalization;
using System.Numerics;
using System.Text;
using Device.Java;
using Engine.UI;
using Zorvane;

namespace Game.Tests.Support;

/// <summary>Writes down the gestures it receives, frame by frame: "D{x},{y}", "S{x},{y}", "U{x},{y}" (end positions).</summary>
internal sealed class RecordingReceiver(float minimumSwipeLength = 10f) : IReceiveInput
{
    private readonly StringBuilder m_Frame = new();

    public float GetMinimumSwipeLength() => minimumSwipeLength;
    public void ProcessTapDown(Vector2 position) => Add('D', position);
    public void ProcessTapUp(Vector2 start, Vector2 end) => Add('U', end);
    public void ProcessSwipe(Vector2 start, Vector2 end) => Add('S', end);

    /// <summary>What arrived since the last call.</summary>
    public string TakeFrame()
    {
        var text = m_Frame.ToString();
        m_Frame.Clear();
        return text;
    }

    private void Add(char kind, Vector2 at)
    {
        if (m_Frame.Length > 0) m_Frame.Append(' ');
        m_Frame.Append(CultureInfo.InvariantCulture, $"{kind}{MathF.Round(at.X):0},{MathF.Round(at.Y):0}");
    }
}

/// <summary>
/// An engine world with the phone's Java side and the touch router on its object with the UI event system and input
/// module. Touches are given in screen pixels from the lower left, as the router reports them.
/// </summary>
internal sealed class TouchRig : IDisposable
{
    public readonly TestWorld World;
    public readonly AndroidDevice Device;
    public readonly cInputManager Router;
    public readonly EventSystem EventSystem;
    public readonly PointerInputModule InputModule;
    private Canvas? m_Canvas;

    public TouchRig(TestWorld world, AndroidDeviceOptions? options = null)
    {
        World = world;
        Device = AndroidDevice.Install(world.World, options);
        var obj = new SceneObject("InputManager");
        obj.SetActive(false);
        EventSystem = obj.AddComponent<EventSystem>();
        InputModule = obj.AddComponent<PointerInputModule>();
        Router = obj.AddComponent<cInputManager>();
        obj.SetActive(true);
    }

    /// <summary>A UI button with an image over <paramref name="screenRect"/> (pixels from the lower left), on an overlay canvas.</summary>
    public Button AddButton(string name, Rect screenRect)
    {
        m_Canvas ??= new SceneObject("UI").AddComponent<Canvas>();
        var obj = new SceneObject(name, m_Canvas.sceneObject);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(screenRect.x, screenRect.y);
        rect.sizeDelta = new Vector2(screenRect.width, screenRect.height);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// Posts one frame's touches, "{phase letter}{x},{y}" separated by spaces (B began, M moved, E ended, C cancelled),
    /// then steps the frame.
    /// </summary>
    public void Frame(string touches)
    {
        foreach (var e in touches.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Touch(e);
        World.Step();
    }

    public void Touch(string e)
    {
        var phase = e[0] switch { 'B' => TouchPhase.Began, 'M' => TouchPhase.Moved, 'E' => TouchPhase.Ended, _ => TouchPhase.Canceled };
        var xy = e[1..].Split(',');
        Touch(phase, new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
    }

    /// <summary>A touch at a screen point, on the window (whose origin is its top-left corner).</summary>
    public void Touch(TouchPhase phase, Vector2 screen)
    {
        var window = Device.Activity.Window.DecorView;
        float x = screen.X * window.Width / Screen.width;
        float y = window.Height - screen.Y * window.Height / Screen.height;
        Device.Activity.Touch(0, phase, x, y);
    }

    /// <summary>A press and its release at one screen point within one frame.</summary>
    public void Tap(Vector2 screen)
    {
        Touch(TouchPhase.Began, screen);
        Touch(TouchPhase.Ended, screen);
    }

    public void Dispose() => Device.Dispose();
}
