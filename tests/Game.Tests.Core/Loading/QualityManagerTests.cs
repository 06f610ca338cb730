/*
 * Checks how the quality manager restores, stores and applies the player's graphics level. Most
 * tests go through BootLoadingScene, which seeds the stored level, loads the loading scene and
 * steps one frame, then call one method on the manager and read the result back from engine
 * statics. The relaunch test boots the game twice on one data folder instead, because it needs the
 * level to pass through storage. Main, Prefs, Time, Screen and QualitySettings are static, so the
 * class belongs to the engine collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using Zorvane;
using static Zorvane.cQualityManager;

namespace Game.Tests.Core.Loading;

[Collection(EngineCollection.Name)]
public sealed class QualityManagerTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose()
    {
        BootedGame.DestroyEverything(m_World);
        m_World.Dispose();
    }

    /// <summary>The loading scene started, as at launch, with <paramref name="stored"/> as the player's stored level.</summary>
    private cQualityManager BootLoadingScene(int? stored)
    {
        // Null leaves the preference unwritten, which is how a player without a stored level is
        // set up. The write has to come before the scene loads, since the level is restored during
        // start-up.
        if (stored is int level) Prefs.SetInt(PREFS_KEY_QUALITY_LEVEL, level);
        GameScenes.Register(m_World.World.Scenes);
        m_World.World.Scenes.Load(GameScenes.Loading);
        m_World.Step();
        return Main.QualityManager!;
    }

    /// <summary>
    /// Stored values outside the range go to the nearest end: 9 becomes HIGH (2) and -3 becomes LOW
    /// (0).
    /// </summary>
    [Theory]
    [InlineData(null, eQuality.MEDIUM, 60)]
    [InlineData(0, eQuality.LOW, 30)]
    [InlineData(2, eQuality.HIGH, 60)]
    [InlineData(9, eQuality.HIGH, 60)]
    [InlineData(-3, eQuality.LOW, 30)]
    public void The_stored_level_is_restored_clamped_at_launch(int? stored, eQuality expected, int frameRate)
    {
        var quality = BootLoadingScene(stored);

        Assert.Equal(expected, quality.GetQualityLevel());
        Assert.Equal(frameRate, Time.targetFrameRate);
        // The engine's level index is the game's level plus ANDROID_LOW, so the Android entries of
        // eQualitySettings must follow each other in the order of eQuality.
        Assert.Equal((int)expected + (int)eQualitySettings.ANDROID_LOW, QualitySettings.GetQualityLevel());
        // Names are compared as well as indexes, so reordering the engine's quality list without
        // the enum fails here.
        Assert.Equal(QualitySettings.names[QualitySettings.GetQualityLevel()], ((eQualitySettings)QualitySettings.GetQualityLevel()).ToString());
        // The clamped value is written back, so a stored 9 reads 2 afterwards. The default of -1
        // tells a missing key from LOW, which is 0.
        Assert.Equal((int)expected, Prefs.GetInt(PREFS_KEY_QUALITY_LEVEL, -1));
        Assert.True(m_World.World.Prefs.IsFlushed(PREFS_KEY_QUALITY_LEVEL));
        Assert.NotNull(QualitySettings.renderPipeline);
        // The loading screen takes its time-out from the level it finds.
        var screen = SceneObject.Find("LoadingScreen")!.GetComponent<cLoadingScreen>()!;
        Assert.Equal(quality.GetQualityDefaultTimer(expected), screen.m_fTimeoutTimeEnd);
    }

    [Fact]
    public void A_changed_level_survives_a_relaunch_and_chooses_the_high_quality_camera()
    {
        // The block disposes the first launch before the world restarts, so HIGH can reach the
        // second launch only through the stored preference.
        using (var first = BootedGame.Start(m_World))
        {
            first.StepToTitle();
            Assert.Equal(eQuality.MEDIUM, Main.QualityManager!.GetQualityLevel());
            Main.QualityManager.SetQualityLevel(eQuality.HIGH);
        }
        m_World.Restart();
        using var again = BootedGame.Start(m_World);
        again.StepToTitle();

        Assert.Equal(eQuality.HIGH, Main.QualityManager!.GetQualityLevel());
        Assert.Equal((int)eQualitySettings.ANDROID_HIGH, QualitySettings.GetQualityLevel());
        Main.GameManager!.StartState(cGameManager.eState.PLAYING, false);
        m_World.Step();
        var camera = Main.CameraManager!;
        Assert.Same(camera.m_HighQualityCamera, camera.m_MainCamera);
        Assert.False(camera.m_LowMidQualityCamera!.sceneObject.activeInHierarchy);
    }

    /// <summary>
    /// The rows sit on the boundaries: 17 is already MEDIUM, 19.5 is still MEDIUM, and 19.6 is
    /// HIGH.
    /// </summary>
    [Theory]
    [InlineData(16.9f, eQuality.LOW)]
    [InlineData(17f, eQuality.MEDIUM)]
    [InlineData(19.5f, eQuality.MEDIUM)]
    [InlineData(19.6f, eQuality.HIGH)]
    public void A_device_score_picks_and_stores_the_level(float score, eQuality expected)
    {
        var quality = BootLoadingScene(null);

        quality.AdjustQualityBasedOnDeviceScore(score);

        Assert.Equal(expected, quality.GetQualityLevel());
        Assert.Equal((int)expected, Prefs.GetInt(PREFS_KEY_QUALITY_LEVEL, -1));
        Assert.Equal(score, quality.m_fPerformanceScore);
    }

    /// <summary>
    /// MEDIUM gets 30 here although the launch test sees 60 for it, because UpdateTargetFrameRate
    /// applies its own rule on top of the level.
    /// </summary>
    [Theory]
    [InlineData(eQuality.LOW, 0, 30)]
    [InlineData(eQuality.MEDIUM, 0, 30)]
    [InlineData(eQuality.HIGH, 0, 60)]
    [InlineData(eQuality.HIGH, 1, 30)]
    public void The_battery_saver_rule_allows_60_frames_only_at_high_with_the_saver_off(eQuality level, int saver, int frameRate)
    {
        var quality = BootLoadingScene((int)level);
        if (saver != 0) Prefs.SetInt(PREFS_BATTERY_SAVER, saver);

        quality.UpdateTargetFrameRate();

        Assert.Equal(frameRate, Time.targetFrameRate);
        // In the rows with 0 the test writes no preference, so reading 0 rather than -1 shows that
        // the game stored the default itself.
        Assert.Equal(saver, Prefs.GetInt(PREFS_BATTERY_SAVER, -1));
    }

    /// <summary>
    /// Both sides shrink by one factor. For example 1440x2560 at MEDIUM is scaled by 0.5625 to
    /// 810x1440, and 2160x3840 at LOW by 0.25 to 540x960.
    /// </summary>
    [Theory]
    [InlineData(1440, 2560, eQuality.MEDIUM, 810, 1440)]
    [InlineData(2160, 3840, eQuality.LOW, 540, 960)]
    [InlineData(1080, 1920, eQuality.HIGH, 1080, 1920)]
    [InlineData(1080, 1920, eQuality.LOW, 540, 960)]
    public void The_resolution_comes_down_with_the_display_size_and_the_level(int width, int height, eQuality level, int newWidth, int newHeight)
    {
        var quality = BootLoadingScene((int)level);
        // Replaces the resolution held since start-up, so the calculation begins from the row's
        // display size.
        quality.m_OriginalResolution = new Resolution(width, height, 60);

        quality.ChangeResolutionBasedOnQuality();

        Assert.Equal((newWidth, newHeight), (Screen.width, Screen.height));
    }
}
