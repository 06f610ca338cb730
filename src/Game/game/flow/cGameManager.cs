namespace VelvetComet;

public class cGameManager : Behaviour
{
    protected override void Awake()
    {
        Main.GameManager = this;
    }
}
