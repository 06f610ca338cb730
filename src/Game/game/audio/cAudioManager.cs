namespace VelvetComet;

public class cAudioManager : Behaviour
{
    protected override void Awake()
    {
        Main.AudioManager = this;
    }
}
