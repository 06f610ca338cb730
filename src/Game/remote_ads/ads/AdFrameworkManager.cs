namespace Zorvane;

public class AdFrameworkManager : Behaviour
{
    protected override void Awake()
    {
        Main.AdFrameworkManager = this;
    }
}
