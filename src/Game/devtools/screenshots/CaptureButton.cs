namespace Zorvane.Screenshots;

/// <summary>A button's capture action: it hides its own object for the capture run and shows it again when the run ends.</summary>
public sealed class CaptureButton : Behaviour
{
    public void StartCapture()
    {
        var obj = sceneObject;
        obj.SetActive(false);
        // A run that is refused (one is going already) ends nothing, so the button comes back at once.
        if (!ScreenshotsTool.Instance.Capture(() => obj.SetActive(true))) obj.SetActive(true);
    }
}
