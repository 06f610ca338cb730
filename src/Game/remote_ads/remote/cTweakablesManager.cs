namespace Zorvane.RemoteData;

public class cTweakablesManager : Behaviour
{
    protected override void Awake()
    {
        Main.TweakablesManager = this;
    }
}
