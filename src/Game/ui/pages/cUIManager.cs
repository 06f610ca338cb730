namespace VelvetComet;

public class cUIManager : Behaviour
{
    protected override void Awake()
    {
        Main.UIManager = this;
    }
}
