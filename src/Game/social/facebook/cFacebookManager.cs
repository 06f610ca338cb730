namespace Zorvane.ZVSocial.ZVFacebook;

public class cFacebookManager : Behaviour
{
    protected override void Awake()
    {
        Main.FacebookManager = this;
    }
}
