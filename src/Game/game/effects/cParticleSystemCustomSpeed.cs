namespace VelvetComet;

/// <summary>Each frame every listed particle system runs at the speed its curve gives for that system's playback time.</summary>
public class cParticleSystemCustomSpeed : Behaviour
{
    /// <summary>Simulation speed over a system's playback time in seconds.</summary>
    public AnimationCurve? m_Curve;
    public ParticleSystem[] m_ParticleSystem = [];

    protected override void Update()
    {
        if (m_Curve is null) return;
        for (int i = 0; i < m_ParticleSystem.Length; i++)
        {
            var system = m_ParticleSystem[i];
            system.simulationSpeed = m_Curve.Evaluate(system.time);
        }
    }
}
