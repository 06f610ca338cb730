namespace VelvetComet;

public class cBottomBarScreen : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.BottomBar = this;
    }
}
