using System.Numerics;
using Engine.UI;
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

    /// <summary>The save keys of the player, statistics and achievements components, each naming its file.</summary>
    private const string PlayerKey = "player";
    private const string StatsKey = "stats";
    private const string AchievementsKey = "achievements";

    /// <summary>
    /// The files the save components of this scene write: besides the preferences, the only files a start lets an
    /// unfinished save pass put in place (see <see cref="WorldOptions.SaveFiles"/>).
    /// </summary>
    public static IReadOnlyList<string> SaveFiles { get; } = [cSaveDataManager.DefaultFileName(PlayerKey), cSaveDataManager.DefaultFileName(StatsKey), cSaveDataManager.DefaultFileName(AchievementsKey)];

    public static void Build()
    {
        // Designer values are in place before the components are created: a new player record reads the theme lists.
        var saves = new SceneObject("SaveData");
        saves.SetActive(false);
        saves.AddComponent<cPersistAcrossScenes>();
        saves.AddComponent<cSaveDataManager>();
        var player = saves.AddComponent<cSaveDataComponent_Player>();
        player.m_SaveKey = PlayerKey;
        player.m_ThemeManager = ThemeLayout.BuildTemplate();
        saves.AddComponent<cSaveDataComponent_Stats>().m_SaveKey = StatsKey;
        saves.AddComponent<Zorvane.ZVSocial.cSaveDataComponent_Achievements>().m_SaveKey = AchievementsKey;
        saves.SetActive(true);

        Designed<cQualityManager>("QualityManager", q =>
        {
            q.m_LowQualityPipelineAsset = s_LowPipeline;
            q.m_MidQualityPipelineAsset = s_MidPipeline;
            q.m_HighQualityPipelineAsset = s_HighPipeline;
        }).sceneObject.AddComponent<cPersistAcrossScenes>();

        BuildScreen();
    }

    /// <summary>
    /// The loading screen: an overlay canvas laid out for the reference screen, drawn above the main scene's pages
    /// while both scenes are open, holding the backdrop, the game's title and the progress bar. Its children are
    /// what the screen hides during its first frames.
    /// </summary>
    private static void BuildScreen()
    {
        var obj = new SceneObject("LoadingScreen");
        PageTemplate.Stretch(obj.AddComponent<RectTransform>());
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = OverlaySortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = MainScene.ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;

        var backdrop = new SceneObject("Backdrop", obj).AddComponent<Image>();
        PageTemplate.Stretch(backdrop.rectTransform);
        backdrop.color = PageTemplate.Backdrop with { a = 1f };

        var title = new SceneObject("Title", obj).AddComponent<Text>();
        PageTemplate.Place(title.rectTransform, PageTemplate.Centre, new Vector2(0f, 240f), new Vector2(960f, 160f));
        title.text = Application.productName;
        title.fontSize = PageTemplate.TitleSize;
        title.alignment = TextAnchor.MiddleCenter;
        title.raycastTarget = false;

        // The bar only shows progress: it takes no touches.
        var bar = new SceneObject("ProgressBar", obj);
        var track = bar.AddComponent<Image>();
        track.color = PageTemplate.Neutral;
        track.raycastTarget = false;
        var slider = bar.AddComponent<Slider>();
        slider.interactable = false;
        PageTemplate.Place(slider.rectTransform, PageTemplate.Bottom, new Vector2(0f, 320f), new Vector2(720f, 36f));
        var fillArea = new SceneObject("FillArea", bar);
        PageTemplate.Stretch(fillArea.AddComponent<RectTransform>());
        var fill = new SceneObject("Fill", fillArea).AddComponent<Image>();
        PageTemplate.Stretch(fill.rectTransform);
        fill.color = PageTemplate.Accent;
        fill.raycastTarget = false;
        slider.fillRect = fill.rectTransform;

        obj.AddComponent<cLoadingScreen>().m_ProgressSlider = slider;
    }

    /// <summary>Above the main scene's page canvases, which are open at the same time during the hand-over.</summary>
    private const int OverlaySortingOrder = 1000;
}
