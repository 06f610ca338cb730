using System.Numerics;
using Zorvane;

namespace VelvetComet;

/// <summary>The kinds of pooled effect; none is defined, so every name maps to <see cref="NONE"/>.</summary>
public enum eEffectTypes
{
    NONE = -1,
    COUNT = 0,
}

/// <summary>A designer-set pool entry: the template, how many copies, and whether copies keep the template's height.</summary>
[Serializable]
public class cGameEffect
{
    /// <summary>Carries a <see cref="cEffectType"/>.</summary>
    public SceneObject? m_Effect;
    public int m_Copies;
    public bool m_RetainHeight;
    /// <summary>The template's local y, taken when the manager is created.</summary>
    public float m_fOriginalHeight;
}

/// <summary>
/// The scene's pooled particle effects: one object pool per entry, built when the manager is created. Spawning takes a
/// free copy of the first pool whose template has the asked type; a copy goes back to its pool when its effect dies.
/// </summary>
public class cEffectManager : Behaviour
{
    public List<cGameEffect> m_Effects = [];
    public List<cObjectPool> m_EffectPools = [];
    public static cEffectManager? ms_Instance { get; private set; }

    protected override void Awake()
    {
        ms_Instance = this;
        m_EffectPools.Clear();
        for (int i = 0; i < m_Effects.Count; i++)
        {
            var entry = m_Effects[i];
            var template = entry.m_Effect!;
            entry.m_fOriginalHeight = template.transform.localPosition.Y;
            m_EffectPools.Add(new cObjectPool(transform, template, entry.m_Copies));
        }
    }

    protected override void OnDestroy()
    {
        if (ms_Instance == this) ms_Instance = null;
    }

    public static cEffectManager? GetInstance() => ms_Instance;

    /// <summary>A free copy of the first pool of that type, placed and started; null when no pool of the type has one free.</summary>
    public cEffectType? SpawnEffect(eEffectTypes type, Vector3 position, Vector3 rotation, cEffectAnimationEvent? animationEvent = null)
    {
        for (int i = 0; i < m_EffectPools.Count; i++)
        {
            var pool = m_EffectPools[i];
            if (pool.GetTemplate()?.GetComponent<cEffectType>() is not { } kind || kind.m_Type != type) continue;
            if (pool.GetFree() is not { } copy) continue;
            if (m_Effects[i].m_RetainHeight) position.Y = m_Effects[i].m_fOriginalHeight;
            copy.SetActive(true);
            copy.transform.position = position;
            copy.transform.localEulerAngles = rotation;
            var effect = copy.GetComponent<cEffectType>()!;
            effect.SetAnimationEvent(animationEvent);
            return effect;
        }
        return null;
    }

    /// <summary>The by-name form: no name is a valid type, so nothing is spawned.</summary>
    public cEffectType? SpawnEffect(string type, Vector3 position, Vector3 rotation, cEffectAnimationEvent? animationEvent = null)
    {
        var kind = cEffectType.GetType(type);
        return cEffectType.IsValidType(kind) ? SpawnEffect(kind, position, rotation, animationEvent) : null;
    }
}
