namespace VelvetComet;

public class cFreeGiftWheelScreen : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.FreeGiftWheelScreen = this;
    }
}
