namespace Zorvane.ZVSocial;

/// <summary>The platform agent for the Play Games service; its service work comes with the game-services module.</summary>
public class cGoogleServicesManager : cNativeSocialManager
{
    protected override void Awake()
    {
        Main.GoogleServicesManager = this;
    }
}
