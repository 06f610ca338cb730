namespace Zorvane;

public class cTimeManager : Behaviour
{
    protected override void Awake()
    {
        Main.TimeManager = this;
    }
}
