namespace Zorvane;

/// <summary>
/// The rating package's scene component: while the device has not been rated it runs the package a frame at a time
/// and passes the one score it gives to the quality manager; it then switches itself off.
/// </summary>
public sealed class DeviceRating : Behaviour
{
    protected override void Update()
    {
        var package = Platform.Platform.DeviceRating;
        if (package is null || package.IsRated)
        {
            enabled = false;
            return;
        }
        if (!package.RateStep(out float score)) return;
        enabled = false;
        Main.QualityManager?.AdjustQualityBasedOnDeviceScore(score);
    }
}
