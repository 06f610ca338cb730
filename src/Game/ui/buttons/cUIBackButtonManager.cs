namespace Zorvane.UI;

public class cUIBackButtonManager : Behaviour
{
    protected override void Awake()
    {
        Main.BackButtonManager = this;
    }
}
