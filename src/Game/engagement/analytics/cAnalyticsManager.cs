namespace Zorvane;

public class cAnalyticsManager : Behaviour
{
    protected override void Awake()
    {
        Main.AnalyticsManager = this;
    }
}
