namespace Engine;

public sealed partial class World
{
    /// <summary>The UI toolkit's state: canvases, event systems, ray casts and layout (the default <see cref="LayoutStage"/>).</summary>
    public UI.UISystem UI { get; } = new();

    /// <summary>What a person would see of the UI: one line per visible element (see <see cref="UI.UISystem.Dump"/>).</summary>
    public string DumpUI() => UI.Dump();
}
