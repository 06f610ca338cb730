namespace Zorvane.ZVSocial;

/// <summary>The platform agent for Game Center; it never registers as the agent.</summary>
public class cGameCenterManager : cNativeSocialManager
{
    protected override void Awake()
    {
        Main.GameCenterManager = this;
    }
}
