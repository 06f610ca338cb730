using Zorvane;

namespace VelvetComet;

/// <summary>Below a graphics quality, switches a component off (or, without one, its object), once when created.</summary>
public class cDisableBasedOnQuality : Behaviour
{
    /// <summary>Designer-set: the component to switch off; none switches the object off.</summary>
    public Behaviour? m_ScriptToDisable;

    /// <summary>Designer-set: the lowest quality that keeps it.</summary>
    public cQualityManager.eQuality m_DisableBelow;

    protected override void Awake()
    {
        var quality = Main.QualityManager;
        if (quality is null || quality.GetQualityLevel() >= m_DisableBelow) return;
        if (m_ScriptToDisable is not null) m_ScriptToDisable.enabled = false;
        else sceneObject.SetActive(false);
    }
}
