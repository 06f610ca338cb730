namespace Zorvane;

public class cRateMeManager : Behaviour
{
    protected override void Awake()
    {
        Main.RateMeManager = this;
    }
}
