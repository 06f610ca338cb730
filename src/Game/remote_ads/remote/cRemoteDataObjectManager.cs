namespace Zorvane.RemoteData;

public class cRemoteDataObjectManager : Behaviour
{
    protected override void Awake()
    {
        Main.RemoteDataObjectManager = this;
    }
}
