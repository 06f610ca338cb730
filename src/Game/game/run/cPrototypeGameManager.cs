namespace VelvetComet;

/// <summary>The run manager.</summary>
public class cPrototypeGameManager : Behaviour
{
    public cPlayer? m_Player;
    public cGameplayConfiguration? m_Configuration;

    protected override void Awake()
    {
        Main.PrototypeGameManager = this;
    }
}
