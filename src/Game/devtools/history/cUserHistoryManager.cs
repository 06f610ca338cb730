namespace Zorvane;

public class cUserHistoryManager : Behaviour
{
    protected override void Awake()
    {
        Main.UserHistoryManager = this;
    }
}
