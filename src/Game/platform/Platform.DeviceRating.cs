namespace Zorvane.Platform;

/// <summary>
/// The device-performance rating package: it rates the device once (its sample workload runs over a few frames) and
/// keeps the score it found, so a later launch never rates again.
/// </summary>
public interface IDeviceRatingPackage
{
    /// <summary>Whether a rating of this device has finished, in this launch or an earlier one.</summary>
    bool IsRated { get; }

    /// <summary>
    /// Runs one frame's share of the rating. True when the rating finished with this call, with its score; false while
    /// it goes on, and for good once it has finished or failed.
    /// </summary>
    bool RateStep(out float score);
}

public static partial class Platform
{
    public static IDeviceRatingPackage? DeviceRating { get; set; }
}
