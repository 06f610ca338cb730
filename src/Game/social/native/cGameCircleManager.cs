namespace Zorvane.ZVSocial;

public class cGameCircleManager : Behaviour
{
    protected override void Awake()
    {
        Main.GameCircleManager = this;
    }
}
