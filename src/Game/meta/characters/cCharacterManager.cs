namespace VelvetComet;

public class cCharacterManager : Behaviour
{
    protected override void Awake()
    {
        Main.CharacterManager = this;
    }
}
