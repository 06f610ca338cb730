namespace Engine;

/// <summary>Pictures of the current world's screen.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes a PNG of the screen to <paramref name="path"/> (on a phone a relative path lies in the persistent-data
    /// folder; elsewhere it is taken from the working folder, as a desktop player does),
    /// <paramref name="superSize"/> times the screen's width and height, once this frame is drawn: at the end of
    /// this frame, or of the next one when this frame's picture is already done.
    /// </summary>
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var world = World.Current;
        var full = world.Application.isMobilePlatform ? Path.Combine(world.Application.persistentDataPath, path) : Path.GetFullPath(path);
        world.Rendering.QueueFile(full, superSize);
    }

    /// <summary>
    /// The screen as it is now, <paramref name="superSize"/> times its width and height, as a texture. Called from a
    /// routine waiting for the end of the frame, it holds the finished frame.
    /// </summary>
    public static Texture2D CaptureScreenshotAsTexture(int superSize = 1) => World.Current.Rendering.Render(superSize);
}
