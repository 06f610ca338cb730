namespace VelvetComet;

/// <summary>
/// Plays the particle systems of its object and its children on unscaled time, so effects on the pages run on while
/// the game is paused. The list holds the children's systems already, so each advances once per frame.
/// </summary>
public class cUnscaledTimeParticleSystem : Behaviour
{
    /// <summary>The active particle systems of the object and its children, found when the component is created.</summary>
    public ParticleSystem[] m_ParticleSystems = [];

    protected override void Awake() => m_ParticleSystems = GetComponentsInChildren<ParticleSystem>();

    protected override void Update()
    {
        float step = Time.unscaledDeltaTime;
        var systems = m_ParticleSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            if (!systems[i].IsDestroyed) systems[i].Simulate(step, false, false);
        }
    }
}
