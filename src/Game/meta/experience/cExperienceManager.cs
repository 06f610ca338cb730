namespace VelvetComet;

public class cExperienceManager : Behaviour
{
    protected override void Awake()
    {
        Main.ExpManager = this;
    }
}
