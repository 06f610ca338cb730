namespace Zorvane;

public class cDebugConsoleManager : Behaviour
{
    protected override void Awake()
    {
        Main.DebugConsole = this;
    }
}
