namespace VelvetComet;

public class cStoreScreen : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.StoreScreen = this;
    }
}
