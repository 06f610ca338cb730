using Device.Rating;
using Zorvane;

namespace Game.Tests.Core.Loading;

/// <summary>The device is rated on its first launch, and the score sets the graphics quality the player then keeps.</summary>
[Collection(EngineCollection.Name)]
public sealed class DeviceRatingTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose()
    {
        BootedGame.DestroyEverything(m_World);
        m_World.Dispose();
    }

    private string RatingFile => Path.Combine(m_World.DataFolder, DeviceRatingPackage.FileName);

    private bool m_Launched;

    /// <summary>One launch on the test's data folder, as a new process of the app (a later one restarts the world).</summary>
    private cQualityManager.eQuality LaunchToTitle(DeviceRatingOptions rating)
    {
        if (m_Launched) m_World.Restart();
        m_Launched = true;
        using var launch = BootedGame.Start(m_World, rating);
        launch.StepToTitle();
        m_World.Step(rating.Frames + 2);
        return Main.QualityManager!.GetQualityLevel();
    }

    [Theory]
    [InlineData(10f, cQualityManager.eQuality.LOW)]
    [InlineData(18f, cQualityManager.eQuality.MEDIUM)]
    [InlineData(21f, cQualityManager.eQuality.HIGH)]
    public void The_first_launch_rates_the_device_once_and_later_launches_keep_its_quality(float score, cQualityManager.eQuality quality)
    {
        Assert.Equal(quality, LaunchToTitle(new DeviceRatingOptions { Score = score }));
        Assert.Equal(score, Main.QualityManager!.m_fPerformanceScore);

        // The phone would score differently now, but it is never rated again: the stored level stands.
        var later = new DeviceRatingOptions { Score = score < 17f ? 21f : 10f };
        Assert.Equal(quality, LaunchToTitle(later));
        Assert.Equal(0f, Main.QualityManager!.m_fPerformanceScore);
    }

    [Fact]
    public void A_rating_that_breaks_off_leaves_the_quality_alone_and_runs_again_next_launch()
    {
        var chosen = LaunchToTitle(new DeviceRatingOptions { Score = 10f, Fails = true });
        Assert.False(File.Exists(RatingFile));

        var second = LaunchToTitle(new DeviceRatingOptions { Score = 10f });
        Assert.Equal((cQualityManager.eQuality.LOW, 10f, true), (second, Main.QualityManager!.m_fPerformanceScore, File.Exists(RatingFile)));
        Assert.NotEqual(cQualityManager.eQuality.LOW, chosen);
    }

    [Theory]
    [InlineData("{\"score\":")]
    [InlineData("[]")]
    [InlineData("{\"score\":\"fast\"}")]
    [InlineData("")]
    public void A_damaged_rating_file_is_set_aside_and_the_device_rated_again(string contents)
    {
        File.WriteAllText(RatingFile, contents);
        Assert.Equal(cQualityManager.eQuality.HIGH, LaunchToTitle(new DeviceRatingOptions { Score = 21f }));
        Assert.Equal("{\"score\":21}", File.ReadAllText(RatingFile));
        Assert.Contains(Directory.GetFiles(m_World.DataFolder), f => Path.GetFileName(f).StartsWith(DeviceRatingPackage.FileName, StringComparison.Ordinal) && f != RatingFile);
    }
}
