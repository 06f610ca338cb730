namespace VelvetComet;

/// <summary>The game-over label: its text is enabled exactly while the run is dead.</summary>
public class cGameoverUI : Behaviour
{
    /// <summary>The label's text component (any component that can be switched on and off).</summary>
    public Behaviour? m_Text;

    protected override void Update()
    {
        var run = Main.PrototypeGameManager;
        if (m_Text is not null && run is not null) m_Text.enabled = run.GetState() == cPrototypeGameManager.eState.Dead;
    }
}
