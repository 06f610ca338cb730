using Zorvane;
using Zorvane.SaveData;
using static VelvetComet.GameScenes;

namespace VelvetComet;

/// <summary>
/// The loading scene: the save manager with the player, statistics and achievement components and the graphics-quality
/// manager, both kept alive for the whole app run, and the loading screen (its backdrop and progress bar) that brings up
/// the main scene.
/// </summary>
public static class LoadingScene
{
    /// <summary>The render-pipeline settings of the three quality levels.</summary>
    private static readonly RenderPipelineAsset s_LowPipeline = new() { name = "Pipeline_Low", renderScale = 0.75f, msaaSampleCount = 1, shadowDistance = 0f };
    private static readonly RenderPipelineAsset s_MidPipeline = new() { name = "Pipeline_Mid", renderScale = 1f, msaaSampleCount = 2, shadowDistance = 20f };
    private static readonly RenderPipelineAsset s_HighPipeline = new() { name = "Pipeline_High", renderScale = 1f, msaaSampleCount = 4, supportsHDR = true, shadowDistance = 50f };

    public static void Build()
    {
        // Designer values are in place before the components are created: a new player record reads the theme lists.
        var saves = new SceneObject("SaveData");
        saves.SetActive(false);
        saves.AddComponent<cPersistAcrossScenes>();
        saves.AddComponent<cSaveDataManager>();
        var player = saves.AddComponent<cSaveDataComponent_Player>();
        player.m_SaveKey = "player";
        player.m_ThemeManager = ThemeLayout.BuildTemplate();
        saves.AddComponent<cSaveDataComponent_Stats>().m_SaveKey = "stats";
        saves.AddComponent<Zorvane.ZVSocial.cSaveDataComponent_Achievements>().m_SaveKey = "achievements";
        saves.SetActive(true);

        Designed<cQualityManager>("QualityManager", q =>
        {
            q.m_LowQualityPipelineAsset = s_LowPipeline;
            q.m_MidQualityPipelineAsset = s_MidPipeline;
            q.m_HighQualityPipelineAsset = s_HighPipeline;
        }).sceneObject.AddComponent<cPersistAcrossScenes>();

        var screen = Designed<cLoadingScreen>("LoadingScreen");
        new SceneObject("Backdrop", screen.sceneObject);
        // The bar shows the screen's progress value.
        new SceneObject("ProgressBar", screen.sceneObject);
    }
}
