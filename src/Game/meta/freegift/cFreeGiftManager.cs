namespace VelvetComet;

public class cFreeGiftManager : Behaviour
{
    protected override void Awake()
    {
        Main.FreeGiftManager = this;
    }
}
