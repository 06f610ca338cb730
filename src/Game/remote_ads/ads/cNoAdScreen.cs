namespace Zorvane;

public class cNoAdScreen : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.NoAdScreen = this;
    }
}
