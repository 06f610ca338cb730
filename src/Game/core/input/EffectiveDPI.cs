using Zorvane.Platform;

namespace Zorvane;

/// <summary>The screen's density corrected for an engine resolution that differs from the window's.</summary>
public static class EffectiveDPI
{
    /// <summary>The reported dots per inch × the engine's screen width ÷ the width of the activity window's root view.</summary>
    public static float Value
    {
        get
        {
            var window = ZorApp_AndroidJava.GetCurrentActivity().Invoke<JavaObject>("getWindow");
            float windowWidth = window.Invoke<JavaObject>("getDecorView").Invoke<int>("getWidth");
            return Screen.dpi * Screen.width / windowWidth;
        }
    }
}
