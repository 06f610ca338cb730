namespace Zorvane.Screenshots;

/// <summary>
/// The screenshot tool's designer settings: the sizes to capture off a phone in order, the keys that must all be held
/// to start a capture (none: left Shift and Space), and the folder of captures off a phone (empty: the default).
/// </summary>
public sealed class ScreenshotsToolSettings
{
    /// <summary>The asset's name: its file name among the resources.</summary>
    [NonSerialized] public string name = string.Empty;

    public Resolution[] Resolutions = [];
    public KeyCode[] KeysCombination = [];
    public string Path = string.Empty;
}
