namespace Zorvane.ZVSocial;

public class cGoogleServicesManager : Behaviour
{
    protected override void Awake()
    {
        Main.GoogleServicesManager = this;
    }
}
