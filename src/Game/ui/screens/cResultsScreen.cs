namespace VelvetComet;

public class cResultsScreen : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.ResultScreen = this;
    }
}
