namespace Zorvane;

public class ZVMessageManager : Behaviour
{
    protected override void Awake()
    {
        Main.ZVMessageManager = this;
    }
}
