namespace Zorvane;

public class ZorApp : Behaviour
{
    protected override void Awake()
    {
        Main.ZorApp = this;
    }
}
