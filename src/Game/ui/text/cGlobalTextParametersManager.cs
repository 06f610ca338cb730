namespace VelvetComet;

public class cGlobalTextParametersManager : Behaviour
{
    protected override void Awake()
    {
        Main.GlobalTextParameters = this;
    }
}
