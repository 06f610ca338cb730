using System.Globalization;
using System.Text.Json;
using Engine;
using Zorvane.Platform;

namespace Device.Rating;

/// <summary>What the simulated device scores when rated, and the rating's length.</summary>
public sealed record DeviceRatingOptions
{
    /// <summary>The score the sample workload finds on this device (a mid-range phone by default).</summary>
    public float Score { get; init; } = 18f;

    /// <summary>Frames the sample workload runs before it reports.</summary>
    public int Frames { get; init; } = 10;

    /// <summary>Failure hook: the workload breaks off and no score is reported (nor kept) this launch.</summary>
    public bool Fails { get; init; }
}

/// <summary>
/// The device-performance rating package on this machine: it rates once, taking <see cref="DeviceRatingOptions.Frames"/>
/// frames, and keeps the score in "device_rating.json" in the persistent-data folder. A damaged file is set aside and
/// the device is rated again; a file that cannot be read is kept and no rating runs this launch.
/// </summary>
public sealed class DeviceRatingPackage : IDeviceRatingPackage
{
    public const string FileName = "device_rating.json";

    /// <summary>The file holds one score; anything much larger is not one.</summary>
    public const int MaxFileBytes = 4096;

    private readonly DeviceRatingOptions m_Options;
    private readonly string m_Path;
    private int m_FramesRun;
    private bool m_Finished;

    public DeviceRatingPackage(string folder, DeviceRatingOptions? options = null)
    {
        m_Options = options ?? new DeviceRatingOptions();
        m_Path = Path.Combine(folder, FileName);
        (IsRated, KeptScore) = Load(m_Path);
    }

    public bool IsRated { get; private set; }

    /// <summary>The score this device was rated with; null while it has not been rated.</summary>
    public float? KeptScore { get; private set; }

    /// <summary>Frames of sample workload run in this launch.</summary>
    public int FramesRun => m_FramesRun;

    public bool RateStep(out float score)
    {
        score = 0f;
        if (IsRated || m_Finished) return false;
        if (m_Options.Fails)
        {
            m_Finished = true;
            Log.Warning("Device rating: the sample workload broke off; no score this launch");
            return false;
        }
        if (++m_FramesRun < m_Options.Frames) return false;
        m_Finished = true;
        score = m_Options.Score;
        AtomicFile.WriteAllText(m_Path, "{\"score\":" + score.ToString("R", CultureInfo.InvariantCulture) + "}");
        (IsRated, KeptScore) = (true, score);
        return true;
    }

    private static (bool Rated, float? Score) Load(string path)
    {
        var read = StoredFile.Read(path, MaxFileBytes);
        switch (read.Status)
        {
            case StoredFileStatus.Absent:
                return (false, null);
            case StoredFileStatus.Unreadable:
                // Rating again would write over a file this launch could not read.
                Log.Error("Device rating: the file " + path + " cannot be read (" + read.Failure + "); it is kept and the device is not rated this launch");
                return (true, null);
        }
        try
        {
            if (!read.IsRead) throw new FormatException(read.Failure);
            using var json = JsonDocument.Parse(read.Bytes);
            if (json.RootElement.ValueKind != JsonValueKind.Object
                || !json.RootElement.TryGetProperty("score", out var value)
                || value.ValueKind != JsonValueKind.Number
                || !value.TryGetSingle(out float score)
                || !float.IsFinite(score))
            {
                throw new FormatException("no finite \"score\"");
            }
            return (true, score);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error("Device rating: the file " + path + " is damaged (" + e.Message + "); it is set aside and the device is rated again");
            AtomicFile.SetAside(path, e.Message);
            return (false, null);
        }
    }
}
