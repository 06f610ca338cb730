using Zorvane;

namespace VelvetComet;

/// <summary>
/// The corridor's four wall materials, shared by every segment, and their animation: each frame of a run the light
/// strips of the ship's wall rise toward their target while the other walls settle at theirs, the ship's wall glows
/// while boost mode lasts, and the skybox takes on its boost tint. The run manager calls <see cref="DoUpdate"/> in its
/// intro, gameplay and tutorial states only, so the values hold while the ship is dead or the game paused.
/// </summary>
public class cEnvironmentMaterialManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, reached through the service locator. Required: the run, whose ship's wall and boost mode the
    // materials follow.
    private static cPrototypeGameManager? PrototypeGameManager => Main.PrototypeGameManager;
    private static cPrototypeGameManager Run => PrototypeGameManager!;

    /// <summary>The materials follow the run's ship and boost mode every frame.</summary>
    public void CollectMissingCollaborators(List<string> missing) => CollaboratorCheck.Require(missing, PrototypeGameManager, nameof(PrototypeGameManager));

    private const int WallCount = 4;

    /// <summary>One material per wall, in <see cref="eCorridorSide"/> order, each a copy of the reference.</summary>
    public Material?[] m_WallMaterials = new Material?[WallCount];
    public Material? m_ReferenceWallMaterial;
    /// <summary>Changed in place.</summary>
    public Material? m_SkyBoxMaterial;
    /// <summary>Light-strip level of the ship's wall.</summary>
    public float m_fOnWallAlphaTarget;
    /// <summary>Per second: how fast levels rise on the ship's wall.</summary>
    public float m_fFadeOnTimeModifier = 2f;
    /// <summary>Light-strip level of the other walls.</summary>
    public float m_fOffWallAlphaTarget = 0.8f;
    /// <summary>Per second: how fast levels fall, and how fast the skybox tint moves either way.</summary>
    public float m_fFadeOffTimeModifier = 0.5f;
    public int m_LightStripColour = Shader.PropertyToID("_LightStripBrightness");
    public int m_BoostModeAlpha = Shader.PropertyToID("_BoostModeOpacity");
    public int m_BoostColourOverride = Shader.PropertyToID("_BoostColourOverride");
    public float[] m_WallAlphaLevels = new float[WallCount];
    public float[] m_BoostModeAlphaLevels = new float[WallCount];
    /// <summary>The skybox's boost tint, 0 to 1.</summary>
    public float m_fSkyboxAlphaOverride;

    protected override void Awake()
    {
        for (int i = 0; i < m_WallMaterials.Length; i++)
            m_WallMaterials[i] = m_ReferenceWallMaterial is null ? new Material("Wall") : new Material(m_ReferenceWallMaterial);
    }

    /// <summary>One frame of the wall and skybox animation.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
        var run = Run;
        var side = run.m_Player!.GetCurrentSide();
        bool boost = run.m_ObstacleSpawner!.m_bBoostModeActive;
        float rise = m_fFadeOnTimeModifier * fDeltaTime;
        float fall = m_fFadeOffTimeModifier * fDeltaTime;
        for (int i = 0; i < WallCount; i++)
        {
            bool shipWall = (int)side == i;
            float strip = m_WallAlphaLevels[i];
            m_WallAlphaLevels[i] = shipWall ? MathF.Min(m_fOnWallAlphaTarget, strip + rise) : MathF.Max(m_fOffWallAlphaTarget, strip - fall);
            float glow = m_BoostModeAlphaLevels[i];
            m_BoostModeAlphaLevels[i] = shipWall && boost ? MathF.Min(1f, glow + rise) : MathF.Max(0f, glow - fall);
            var wall = m_WallMaterials[i]!;
            wall.SetFloat(m_LightStripColour, m_WallAlphaLevels[i]);
            wall.SetFloat(m_BoostModeAlpha, m_BoostModeAlphaLevels[i]);
        }

        m_fSkyboxAlphaOverride = run.GetisInBoostMode()
            ? MathF.Min(1f, m_fSkyboxAlphaOverride + fall)
            : MathF.Max(0f, m_fSkyboxAlphaOverride - fall);
        m_SkyBoxMaterial?.SetFloat(m_BoostColourOverride, m_fSkyboxAlphaOverride);
    }

    /// <summary>Renderer i of the segment draws with wall material i.</summary>
    public void SetMaterials(cCorridor corridor)
    {
        var renderers = corridor.m_Renderers;
        for (int i = 0; i < renderers.Length; i++) renderers[i].sharedMaterial = m_WallMaterials[i];
    }
}
