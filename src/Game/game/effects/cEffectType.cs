namespace VelvetComet;

/// <summary>On an effect template: the effect's type and particle systems; once they have all finished it returns itself to its pool.</summary>
public class cEffectType : Behaviour
{
    public eEffectTypes m_Type = eEffectTypes.NONE;
    public ParticleSystem[] m_ParticleSystems = [];
    /// <summary>What spawned it, told when it dies.</summary>
    public cEffectAnimationEvent? m_AnimationEvent;

    protected override void Awake() => m_ParticleSystems = GetComponentsInChildren<ParticleSystem>(true);

    /// <summary>No name is a type.</summary>
    public static eEffectTypes GetType(string type) => eEffectTypes.NONE;

    /// <summary>The enumeration defines no type.</summary>
    public static bool IsValidType(eEffectTypes type) => false;

    /// <summary>After the frame's other work: an effect with no particle system alive goes back to its pool.</summary>
    protected override void LateUpdate()
    {
        for (int i = 0; i < m_ParticleSystems.Length; i++)
            if (m_ParticleSystems[i].IsAlive(false)) return;
        KillEffect();
    }

    /// <summary>Back under the manager (its local placement kept), switched off, and forgotten by what spawned it.</summary>
    public void KillEffect()
    {
        if (cEffectManager.GetInstance() is { } manager) sceneObject.SetParent(manager.sceneObject);
        sceneObject.SetActive(false);
        m_AnimationEvent?.OnEffectDeath(this);
    }

    /// <summary>Stops emission of every particle system; particles already out live on.</summary>
    public void StopEffect()
    {
        for (int i = 0; i < m_ParticleSystems.Length; i++) m_ParticleSystems[i].Stop(false);
    }

    public void SetAnimationEvent(cEffectAnimationEvent? animationEvent) => m_AnimationEvent = animationEvent;
}
