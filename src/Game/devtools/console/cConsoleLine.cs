/*
 * Copies one display-list entry's text and category colour into its row; without an enabled
 * console the row stays untouched.
 */
namespace Zorvane;

/// <summary>One line of the log console.</summary>
public class cConsoleLine : DebugLineRow
{
    public override void Setup(int index)
    {
        var console = Main.DebugConsole;
        if (console is not { m_bDisabled: false }) return;
        Show(index, console.GetLog(index), console.GetCategoryColor(console.GetMessageCategory(index)));
    }
}
