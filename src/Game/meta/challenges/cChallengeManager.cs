namespace VelvetComet;

public class cChallengeManager : Behaviour
{
    protected override void Awake()
    {
        Main.ChallengeManager = this;
    }
}
