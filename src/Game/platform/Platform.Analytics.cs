namespace Zorvane.Platform;

/// <summary>
/// The analytics service's client as the game reaches it: one start per app run, design, progression and resource
/// events, the error and frame-rate reporting switches, and remote configuration values by key.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>Starts the client; the game calls it once per app run, before its first event.</summary>
    void Start();

    /// <summary>A design event, with or without a value; <paramref name="fields"/> are optional extra fields.</summary>
    void NewDesignEvent(string eventName, float? value, IReadOnlyDictionary<string, object>? fields);

    /// <summary>A progression event with one progression name.</summary>
    void NewProgressionEvent(eProgressionStatus status, string progression01, IReadOnlyDictionary<string, object>? fields);

    /// <summary>A resource event: currency gained or spent, for an item type and item.</summary>
    void NewResourceEvent(eResourceFlowType flowType, string currency, float amount, string itemType, string itemId, IReadOnlyDictionary<string, object>? fields);

    void SetErrorReporting(bool enabled);
    void SetAverageFrameRateReporting(bool enabled);
    void SetCriticalFrameRateReporting(bool enabled);

    /// <summary>The remote configuration value of a key, or null when the service has none.</summary>
    string? GetRemoteConfigValue(string key);
}

public static partial class Platform
{
    public static IAnalyticsClient? Analytics { get; set; }
}
