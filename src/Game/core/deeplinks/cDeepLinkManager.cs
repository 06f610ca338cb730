namespace Zorvane;

public class cDeepLinkManager : Behaviour
{
    protected override void Awake()
    {
        Main.DeepLinkManager = this;
    }
}
