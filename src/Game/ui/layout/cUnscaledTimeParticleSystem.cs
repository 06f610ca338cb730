namespace VelvetComet;

/// <summary>
/// Plays the particle systems of its object and its children on unscaled time, so effects on the pages keep their pace
/// whatever the game's time scale; while the game is paused (time scale 0) they stand still. The list holds the
/// children's systems already, so each advances once per frame.
/// </summary>
public class cUnscaledTimeParticleSystem : Behaviour
{
    /// <summary>The active particle systems of the object and its children, found when the component is created.</summary>
    public ParticleSystem[] m_ParticleSystems = [];

    protected override void Awake() => m_ParticleSystems = GetComponentsInChildren<ParticleSystem>();

    protected override void Update()
    {
        if (!(Time.timeScale > 0f)) return;
        float step = Time.unscaledDeltaTime;
        var systems = m_ParticleSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            if (!systems[i].IsDestroyed) systems[i].Simulate(step, false, false);
        }
    }
}
