namespace Zorvane.Screenshots;

/// <summary>Reads and sets the size of the window the game draws into.</summary>
public static class GameViewAccess
{
    /// <summary>The window's width and height, named by its size.</summary>
    public static Resolution GetCurrentSize() => new(Screen.width, Screen.height);

    /// <summary>
    /// Sets the window to the requested size divided by the smallest whole divisor that fits it on the display, with
    /// the given full-screen flag and refresh rate, and returns that divisor: captured at it as enlargement, a picture
    /// has about the requested size even on a smaller display.
    /// </summary>
    public static int SetSize(Resolution resolution, Engine.Resolution screenResolution, bool fullScreen, int refreshRate)
    {
        int divisor = Divisor(resolution.Width, resolution.Height, screenResolution.width, screenResolution.height);
        Screen.SetResolution(resolution.Width / divisor, resolution.Height / divisor, fullScreen, refreshRate);
        return divisor;
    }

    /// <summary>The smallest n from 1 up with width / n and height / n (whole numbers) within the display.</summary>
    internal static int Divisor(int width, int height, int displayWidth, int displayHeight)
    {
        int n = 1;
        // Ends at the latest when both quotients reach 0; a display of no size takes that.
        while ((width / n > displayWidth || height / n > displayHeight) && n <= Math.Max(width, height)) n++;
        return n;
    }
}
