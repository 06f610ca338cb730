namespace VelvetComet;

/// <summary>A gem's collider object: the ship credits its value and collects its root; it spins while a run is played.</summary>
public class cGemPickup : Behaviour
{
    public Transform? m_fSpinTransform;

    /// <summary>Degrees per second.</summary>
    public float m_fSpinSpeed = 1f;

    /// <summary>The root killed with its effects when the gem is collected.</summary>
    public cObstacle? m_Obstacle;

    /// <summary>Gems credited.</summary>
    public int m_iValue = 1;

    protected override void Update()
    {
        var spin = m_fSpinTransform;
        if (spin is null || Main.PrototypeGameManager?.GetState() != cPrototypeGameManager.eState.Gameplay) return;
        // About its up direction, taken as an axis of its own space.
        spin.localRotation *= MathEx.AngleAxis(m_fSpinSpeed * Time.deltaTime, spin.up);
    }
}
