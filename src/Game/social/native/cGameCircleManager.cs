namespace Zorvane.ZVSocial;

/// <summary>The platform agent for GameCircle; it never registers as the agent.</summary>
public class cGameCircleManager : cNativeSocialManager
{
    protected override void Awake()
    {
        Main.GameCircleManager = this;
    }
}
