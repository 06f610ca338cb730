namespace VelvetComet;

public class cFTUEScreen : Behaviour
{
    protected override void Awake()
    {
        Main.FTUEScreen = this;
    }
}
