using Device.Analytics;
using Zorvane;

namespace Game.Tests.Core.Loading;

[Collection(EngineCollection.Name)]
public sealed class LoadingScreenTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose()
    {
        BootedGame.DestroyEverything(m_World);
        m_World.Dispose();
    }

    private string AnalyticsJournal()
    {
        var path = Path.Combine(m_World.DataFolder, JournalAnalyticsClient.JournalFileName);
        return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
    }

    [Fact]
    public void The_first_launch_counts_itself_and_hands_over_as_soon_as_the_main_scene_has_loaded()
    {
        using var launch = BootedGame.Start(m_World);
        launch.StepToTitle();

        Assert.Equal(1, Prefs.GetInt(cLoadingScreen.LS_SESSION_COUNT));
        Assert.Null(m_World.World.Scenes.GetSceneByName(GameScenes.Loading));
        Assert.Equal(GameScenes.Main, m_World.World.Scenes.ActiveScene.name);
        Assert.True(cLoadingScreen.m_CrossPromoFinished);
        Assert.Contains("AppTime:Loading:FirstTime", AnalyticsJournal());
        Assert.DoesNotContain("CrossPromo", AnalyticsJournal());
    }

    [Fact]
    public void A_later_launch_waits_for_the_loading_cross_promotion_until_the_time_out()
    {
        using (var first = BootedGame.Start(m_World)) first.StepToTitle();
        m_World.Restart();
        // The ad library's cross-promotion takes longer to load than the loading screen waits.
        using var launch = BootedGame.Start(m_World);
        launch.Device.AdLibrary.CrossPromoLoadSeconds = 600;
        launch.StepToTitle();
        var screen = BootedGame.Screen!;
        Assert.Equal(cLoadingScreen.eState.WAIT_FOR_LOAD, screen.m_State);
        Assert.False(cLoadingScreen.m_CrossPromoFinished);
        // Once the main scene is in, the remote time-out of the level replaces the default 18 s of MEDIUM.
        float timeOut = Main.TweakablesManager!.GetQualityRemoteTimer(cQualityManager.eQuality.MEDIUM);
        Assert.InRange(timeOut, 1f, 17f);
        Assert.Equal(timeOut, screen.m_fTimeoutTimeEnd);

        // The time-out runs on real time: a paused game does not hold it.
        m_World.World.Time.timeScale = 0f;
        m_World.StepSeconds(timeOut - 0.5f - Time.unscaledTime);
        Assert.Equal(cLoadingScreen.eState.WAIT_FOR_LOAD, screen.m_State);
        Assert.InRange(screen.m_fProgress, 0.9f, 1f);
        AssertBarShows(screen.m_fProgress);

        m_World.StepSeconds(1.5f);
        Assert.Null(m_World.World.Scenes.GetSceneByName(GameScenes.Loading));
        Assert.True(cLoadingScreen.m_CrossPromoFinished);
        Assert.Contains("CrossPromo:TimedOut:", AnalyticsJournal());
        Assert.Equal(2, Prefs.GetInt(cLoadingScreen.LS_SESSION_COUNT));
    }

    /// <summary>Launches counted up to the most the count holds stay there, launch after launch, and none is taken for a first launch.</summary>
    [Fact]
    public void A_launch_count_at_its_limit_stays_there_and_no_later_launch_is_a_first_launch()
    {
        using (var first = BootedGame.Start(m_World)) first.StepToTitle();
        Prefs.SetInt(cLoadingScreen.LS_SESSION_COUNT, int.MaxValue - 1);
        Prefs.Save();
        for (int launch = 0; launch < 3; launch++)
        {
            m_World.Restart();
            File.Delete(Path.Combine(m_World.DataFolder, JournalAnalyticsClient.JournalFileName));
            using var later = BootedGame.Start(m_World);
            later.StepToTitle();

            Assert.Equal(int.MaxValue, Prefs.GetInt(cLoadingScreen.LS_SESSION_COUNT));
            Assert.Contains("AppTime:Loading", AnalyticsJournal());
            Assert.DoesNotContain("AppTime:Loading:FirstTime", AnalyticsJournal());
        }
    }

    [Fact]
    public void The_bar_appears_after_the_blanking_frames_and_shows_the_elapsed_share_of_the_time_out()
    {
        using (var first = BootedGame.Start(m_World)) first.StepToTitle();
        m_World.Restart();
        // A later launch waits for the cross-promotion, which takes longer to load than the loading screen waits.
        using var launch = BootedGame.Start(m_World);
        launch.Device.AdLibrary.CrossPromoLoadSeconds = 600;
        var bar = SceneObject.Find("ProgressBar")!;
        for (int frame = 0; frame < 3; frame++)
        {
            m_World.Step();
            Assert.False(bar.activeSelf);
        }
        m_World.Step();
        Assert.True(bar.activeSelf);
        var screen = BootedGame.Screen!;
        // The time-out clock is held at the delay at first, so the bar starts at its least share.
        Assert.Equal(0.05f, screen.m_fProgress);
        AssertBarShows(0.05f);

        m_World.StepSeconds(3f);
        Assert.Equal(cLoadingScreen.eState.WAIT_FOR_LOAD, screen.m_State);
        Assert.True(screen.m_fProgress > 0.05f);
        Assert.Equal(MathF.Min(1f, screen.m_fTimeoutTimer / screen.m_fTimeoutTimeEnd), screen.m_fProgress, 5);
        AssertBarShows(screen.m_fProgress);
    }

    /// <summary>The slider holds the progress and its fill spans that share of the bar.</summary>
    private static void AssertBarShows(float progress)
    {
        var slider = SceneObject.Find("ProgressBar")!.GetComponent<Engine.UI.Slider>()!;
        Assert.Equal(progress, slider.value);
        Assert.Equal(progress, slider.fillRect!.anchorMax.X);
    }
}
