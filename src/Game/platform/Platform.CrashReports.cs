namespace Zorvane.Platform;

/// <summary>The crash-reporting service's client: the game makes one call, its start, once consent allows it.</summary>
public interface ICrashReportClient
{
    /// <summary>Starts collecting and sending crash reports for this app run.</summary>
    void Start();
}

public static partial class Platform
{
    public static ICrashReportClient? CrashReports { get; set; }
}
