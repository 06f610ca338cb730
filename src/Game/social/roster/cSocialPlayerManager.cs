namespace Zorvane.ZVSocial;

public class cSocialPlayerManager : Behaviour
{
    protected override void Awake()
    {
        Main.SocialPlayerManager = this;
    }
}
