namespace VelvetComet;

public class cFreeCoinsManager : Behaviour
{
    protected override void Awake()
    {
        Main.FreeCoinsManager = this;
    }
}
