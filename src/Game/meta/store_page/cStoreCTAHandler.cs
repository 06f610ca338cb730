namespace VelvetComet;

public class cStoreCTAHandler : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.StoreCTAHandler = this;
    }
}
