
namespace VelvetComet;

/// <summary>
/// The main scene's corridor and sky materials and its small effects as a designer sets them up: the wall and sky
/// colours, the time values that make the walls pulse and the gems glint, the light that follows the music, and the
/// pool of spark effects. On low graphics quality the walls and gems stand still and the music light is off.
/// </summary>
public static class EffectsLayout
{
    /// <summary>The walls' boost glow and the sky's colours out of and in boost mode.</summary>
    public static readonly Color WallBoostColor = new(1f, 0.78f, 0.2f);
    public static readonly Color SkyColor = new(0.03f, 0.02f, 0.08f);
    public static readonly Color SkyBoostColor = new(0.42f, 0.06f, 0.36f);

    /// <summary>Seconds of one pulse of the light strips, and the gems' glint: a flash of this many seconds every so many.</summary>
    public const float StripPulseSeconds = 2f;
    public const float GlintSeconds = 0.5f;
    public const float GlintHoldSeconds = 1.5f;

    /// <summary>The wall and sky materials, and the ship's wall lit fully.</summary>
    public static void DesignMaterials(cEnvironmentMaterialManager manager)
    {
        var wall = new Material(EffectShaders.Wall) { name = "Wall", color = ShipLayout.WallColor };
        wall.SetColor(EffectShaders.BoostColor, WallBoostColor);
        manager.m_ReferenceWallMaterial = wall;
        var sky = new Material(EffectShaders.Sky) { name = "SkyBox", color = SkyColor };
        sky.SetColor(EffectShaders.BoostColor, SkyBoostColor);
        manager.m_SkyBoxMaterial = sky;
        manager.m_fOnWallAlphaTarget = 1f;
    }

    /// <summary>The sky behind the scene, the material timers, the music light and the effect pool.</summary>
    public static void Build(cEnvironmentMaterialManager materials, Material gems)
    {
        World.Current.Rendering.skybox = materials.m_SkyBoxMaterial;
        var timers = SceneObject.Create<cSharedMaterialTimeProperty>("MaterialTimers", t =>
        {
            t.m_UseGlobalValue = true;
            t.m_GlobalTimeMultiplier = 1f / StripPulseSeconds;
            t.m_SharedMaterials =
            [
                new cSharedMaterialTimeProperty.cMaterialSetup
                {
                    m_Name = "Gems", m_SharedMaterial = gems, m_TimeMultiplier = 1f / GlintSeconds, m_TimeInterval = GlintHoldSeconds,
                },
            ];
        });
        var stillOnLow = timers.sceneObject.AddComponent<cDisableBasedOnQuality>();
        stillOnLow.m_ScriptToDisable = timers;
        stillOnLow.m_DisableBelow = Zorvane.cQualityManager.eQuality.MEDIUM;

        var light = new SceneObject("MusicLight");
        light.SetActive(false);
        light.AddComponent<Light>().color = WallBoostColor;
        var visualiser = light.AddComponent<cLight>();
        visualiser._band = 1;
        visualiser._minIntensity = 0.5f;
        visualiser._maxIntensity = 1.5f;
        light.AddComponent<cDisableOnQuality>().m_bDisableOnLow = true;
        // The light rolls with the camera, so the walls facing the player stay lit the same way while the view turns.
        light.AddComponent<cCameraRotationMatcher>();
        light.SetActive(true);

        SceneObject.Create<cEffectManager>("Effects", e => e.m_Effects = [new cGameEffect { m_Effect = Sparks(), m_Copies = 4 }]);
        // The sparks' particles left in the scene for tuning them by eye; the game does not show them.
        var preview = new SceneObject(EffectPreviewObject);
        SparkParticles(preview);
        preview.AddComponent<cDeactivateOnLoad>();
    }

    /// <summary>The designer's copy of the spark effect, switched off when the scene starts.</summary>
    public const string EffectPreviewObject = "SparksPreview";

    /// <summary>A short burst of sparks that starts whenever it is switched on.</summary>
    private static SceneObject Sparks()
    {
        var template = SceneObject.CreateTemplate("Effect_Sparks");
        template.AddComponent<cEffectType>();
        SparkParticles(template);
        return template;
    }

    private static void SparkParticles(SceneObject effect)
    {
        var particles = new SceneObject("Particles", effect).AddComponent<ParticleSystem>();
        particles.playOnAwake = true;
        particles.duration = 0.4f;
        particles.startLifetime = 0.6f;
        particles.burstCount = 12;
    }
}
