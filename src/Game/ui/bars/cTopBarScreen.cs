namespace VelvetComet;

public class cTopBarScreen : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.TopBar = this;
    }
}
