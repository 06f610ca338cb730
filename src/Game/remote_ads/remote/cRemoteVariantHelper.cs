namespace Zorvane.RemoteData;

public class cRemoteVariantHelper : Behaviour
{
    protected override void Awake()
    {
        Main.RemoteVariantHelper = this;
    }
}
