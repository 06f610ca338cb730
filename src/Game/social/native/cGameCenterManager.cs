namespace Zorvane.ZVSocial;

public class cGameCenterManager : Behaviour
{
    protected override void Awake()
    {
        Main.GameCenterManager = this;
    }
}
