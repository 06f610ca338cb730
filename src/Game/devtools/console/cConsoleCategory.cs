namespace Zorvane;

/// <summary>One category of the log console; a tap shows or hides its lines.</summary>
public class cConsoleCategory : DebugCategoryRow
{
    public override void Setup(int index)
    {
        var console = Main.DebugConsole;
        if (console is not { m_bDisabled: false }) return;
        Show(index, console.GetCategoryNameFromDisplayIndex(index), console.GetCategoryEnabled(index), console.GetCategoryColorFromDisplayIndex(index));
    }

    public override void OnPressed()
    {
        var console = Main.DebugConsole;
        if (console is not { m_bDisabled: false }) return;
        ShowSwitch(console.ToggleCategory(m_iIndex));
    }
}
