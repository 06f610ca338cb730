namespace VelvetComet;

public class cContinueScreen : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.ContinueScreen = this;
    }
}
