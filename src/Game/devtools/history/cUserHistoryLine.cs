/*
 * Fills a row from the history manager by display position; without a manager the row stays as it
 * was.
 */
namespace Zorvane;

/// <summary>One entry of the action history.</summary>
public class cUserHistoryLine : DebugLineRow
{
    public override void Setup(int index)
    {
        var history = Main.UserHistoryManager;
        if (history is null) return;
        Show(index, history.GetHistoryLine(index), history.GetHistoryLineColor(index));
    }
}
