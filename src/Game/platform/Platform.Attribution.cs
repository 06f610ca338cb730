namespace Zorvane.Platform;

/// <summary>
/// The install-attribution service's client as the game reaches it: its developer key and application identifier,
/// one start with the name of the scene object that receives its callbacks, the tracking switch, and events with text
/// parameters.
/// </summary>
public interface IAttributionClient
{
    void SetDeveloperKey(string developerKey);
    void SetApplicationId(string applicationId);

    /// <summary>Starts the client; its callbacks go to the named scene object.</summary>
    void Start(string developerKey, string callbackObjectName);

    /// <summary>Stops tracking (true) or resumes it (false).</summary>
    void StopTracking(bool stop);

    /// <summary>An event with text parameters; it counts only while the client is started and tracking.</summary>
    void TrackEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
}

public static partial class Platform
{
    public static IAttributionClient? Attribution { get; set; }
}
