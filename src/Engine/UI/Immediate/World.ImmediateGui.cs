namespace Engine;

public sealed partial class World
{
    /// <summary>The immediate-mode GUI: its passes over the behaviours that draw one, and what the last repaint drew.</summary>
    public ImmediateGuiSystem Gui { get; }
}
