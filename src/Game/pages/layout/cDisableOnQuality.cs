using Zorvane;

namespace VelvetComet;

/// <summary>
/// Lightens its object on lower graphics qualities, once when created: switches it off on low or on anything but high,
/// gives its renderer a cheaper shader on low (and stops its material's time animation), and switches its shadows off
/// below high. The shader is changed on the renderer's own copy of its material, so other users of the shared
/// material keep theirs.
/// </summary>
public class cDisableOnQuality : Behaviour
{
    public bool m_bDisableOnLow;
    public bool m_bDisableOnMedium;
    public Shader? m_ShaderToSwap;
    public bool m_bDisableShadowsOnLowEnd;

    protected override void Awake()
    {
        var level = Main.QualityManager?.GetQualityLevel() ?? cQualityManager.eQuality.HIGH;
        if (level == cQualityManager.eQuality.LOW && m_bDisableOnLow) sceneObject.SetActive(false);
        if (level != cQualityManager.eQuality.HIGH && m_bDisableOnMedium) sceneObject.SetActive(false);
        var renderer = GetComponent<Renderer>();
        if (level == cQualityManager.eQuality.LOW && renderer is not null && m_ShaderToSwap is not null)
        {
            if (renderer.sharedMaterial is { } shared) renderer.sharedMaterial = new Material(shared) { shader = m_ShaderToSwap };
            var timer = GetComponent<cMaterialTimeProperty>();
            if (timer is not null) timer.enabled = false;
        }
        if (level != cQualityManager.eQuality.HIGH && m_bDisableShadowsOnLowEnd && renderer is not null)
        {
            renderer.castShadows = false;
            renderer.receiveShadows = false;
        }
        enabled = false;
    }
}
