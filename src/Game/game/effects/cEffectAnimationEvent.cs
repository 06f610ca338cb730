using System.Numerics;
using Zorvane;

namespace VelvetComet;

/// <summary>
/// On an animated object: animation events spawn and kill effects by name at a named child, one alive effect per
/// name. No name is a valid type, so nothing is spawned.
/// </summary>
public class cEffectAnimationEvent : Behaviour
{
    /// <summary>The child at which effects appear.</summary>
    public string m_AttachmentName = string.Empty;
    public Transform? m_SpawnPoint;
    /// <summary>The effects it spawned that are still alive.</summary>
    public List<cEffectType> m_Effects = [];

    protected override void Awake()
    {
        if (m_AttachmentName.Length > 0) m_SpawnPoint = cObjectPool.FindTransformChild(transform, m_AttachmentName);
    }

    protected override void OnEnable() => m_Effects.Clear();

    /// <summary>Unless one of that name is alive, spawns the effect at the spawn point (or at the object) and remembers it.</summary>
    public void PlayEffect(string effect)
    {
        if (FindEffect(effect) is not null) return;
        var at = (m_SpawnPoint ?? transform).position;
        var spawned = cEffectManager.GetInstance()?.SpawnEffect(effect, at, Vector3.Zero, this);
        if (spawned is not null) m_Effects.Add(spawned);
    }

    public void KillEffect(string effect) => FindEffect(effect)?.KillEffect();

    /// <summary>The first remembered effect of that name's type.</summary>
    public cEffectType? FindEffect(string effect)
    {
        var type = cEffectType.GetType(effect);
        for (int i = 0; i < m_Effects.Count; i++)
            if (m_Effects[i].m_Type == type) return m_Effects[i];
        return null;
    }

    public void OnEffectDeath(cEffectType effect) => m_Effects.Remove(effect);
}
