namespace Zorvane.RemoteData;

public class cRemoteDataManager : Behaviour
{
    protected override void Awake()
    {
        Main.RemoteDataManager = this;
    }
}
