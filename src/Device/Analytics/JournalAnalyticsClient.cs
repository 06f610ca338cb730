using Zorvane.Platform;
using static Device.ClientJournal;

namespace Device.Analytics;

/// <summary>
/// The analytics service's client on this machine: it keeps its start and reporting switches, accepts events only
/// once started, answers remote configuration values from <see cref="RemoteConfig"/>, and journals every call to
/// "analytics_journal.jsonl" in the persistent-data folder.
/// </summary>
public sealed class JournalAnalyticsClient : JournalingClient, IAnalyticsClient
{
    public const string JournalFileName = "analytics_journal.jsonl";

    public JournalAnalyticsClient(string? folder = null) : base(JournalFileName, folder) { }

    public bool ErrorReporting { get; private set; }
    public bool AverageFrameRateReporting { get; private set; }
    public bool CriticalFrameRateReporting { get; private set; }

    /// <summary>The service's remote configuration, by key.</summary>
    public Dictionary<string, string> RemoteConfig { get; } = new(StringComparer.Ordinal);

    /// <summary>Events accepted since the start, as their journal calls, in order.</summary>
    public IReadOnlyList<ClientCall> Events => Journal.CallsWhere("accepted");

    public void Start()
    {
        Journal.Record("start", Arg("alreadyStarted", IsStarted));
        StartCount++;
    }

    public void NewDesignEvent(string eventName, float? value, IReadOnlyDictionary<string, object>? fields) =>
        Journal.Record("design", Arg("name", eventName), Arg("value", value), Arg("fields", fields), Arg("accepted", IsStarted));

    public void NewProgressionEvent(eProgressionStatus status, string progression01, IReadOnlyDictionary<string, object>? fields) =>
        Journal.Record("progression", Arg("status", status.ToString()), Arg("progression01", progression01), Arg("fields", fields), Arg("accepted", IsStarted));

    public void NewResourceEvent(eResourceFlowType flowType, string currency, float amount, string itemType, string itemId, IReadOnlyDictionary<string, object>? fields) =>
        Journal.Record("resource", Arg("flow", flowType.ToString()), Arg("currency", currency), Arg("amount", amount), Arg("itemType", itemType), Arg("itemId", itemId), Arg("fields", fields), Arg("accepted", IsStarted));

    public void SetErrorReporting(bool enabled)
    {
        Journal.Record("errorReporting", Arg("enabled", enabled));
        ErrorReporting = enabled;
    }

    public void SetAverageFrameRateReporting(bool enabled)
    {
        Journal.Record("averageFrameRateReporting", Arg("enabled", enabled));
        AverageFrameRateReporting = enabled;
    }

    public void SetCriticalFrameRateReporting(bool enabled)
    {
        Journal.Record("criticalFrameRateReporting", Arg("enabled", enabled));
        CriticalFrameRateReporting = enabled;
    }

    public string? GetRemoteConfigValue(string key)
    {
        Journal.Record("remoteConfig", Arg("key", key));
        return RemoteConfig.TryGetValue(key, out var value) ? value : null;
    }
}
