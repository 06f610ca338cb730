namespace VelvetComet;

public class cPickupManager : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.PickupManager = this;
    }
}
