using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UIs on a test world and plays touches on them.</summary>
internal static class UIRig
{
    /// <summary>An overlay canvas; with a reference resolution its scaler scales with the screen.</summary>
    public static Canvas Canvas(string name = "UI", int sortingOrder = 0, Vector2? referenceResolution = null, float match = 0f)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        if (referenceResolution is Vector2 reference)
        {
            var scaler = obj.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = reference;
            scaler.matchWidthOrHeight = match;
        }
        obj.SetActive(true);
        return canvas;
    }

    /// <summary>An element whose rectangle is <paramref name="area"/> in its parent's units, measured from the parent's lower-left corner.</summary>
    public static RectTransform Element(SceneObject parent, string name, Rect area)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(area.x, area.y);
        rect.sizeDelta = new Vector2(area.width, area.height);
        return rect;
    }

    /// <summary>A button with an image over <paramref name="area"/> that counts its clicks.</summary>
    public static Button Button(SceneObject parent, string name, Rect area, Action onClick)
    {
        var rect = Element(parent, name, area);
        rect.sceneObject.AddComponent<Image>();
        var button = rect.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static RectTransform Stretched(SceneObject parent, string name)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        return rect;
    }

    public static EventSystem EventSystem()
    {
        var obj = new SceneObject("EventSystem");
        obj.SetActive(false);
        var system = obj.AddComponent<EventSystem>();
        obj.AddComponent<PointerInputModule>();
        obj.SetActive(true);
        return system;
    }

    /// <summary>A finger down in one frame and up in the next, at the same point.</summary>
    public static void Tap(this TestWorld world, Vector2 at)
    {
        world.World.Input.InjectTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        world.Step();
        world.World.Input.InjectTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        world.Step();
    }

    /// <summary>A finger that goes down at <paramref name="from"/>, moves in equal steps over <paramref name="frames"/> frames and lifts at <paramref name="to"/>.</summary>
    public static void Drag(this TestWorld world, Vector2 from, Vector2 to, int frames)
    {
        var input = world.World.Input;
        input.InjectTouch(new Touch(0, from, Vector2.Zero, TouchPhase.Began));
        world.Step();
        var step = (to - from) / frames;
        for (int i = 1; i <= frames; i++)
        {
            input.InjectTouch(new Touch(0, from + step * i, step, TouchPhase.Moved));
            world.Step();
        }
        input.InjectTouch(new Touch(0, to, Vector2.Zero, TouchPhase.Ended));
        world.Step();
    }
}
