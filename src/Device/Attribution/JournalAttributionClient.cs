using Zorvane.Platform;
using static Device.ClientJournal;

namespace Device.Attribution;

/// <summary>
/// The install-attribution service's client on this machine: it keeps its key, application id, start and tracking
/// switch, counts events only while started and tracking, and journals every call to "attribution_journal.jsonl"
/// in the persistent-data folder.
/// </summary>
public sealed class JournalAttributionClient : JournalingClient, IAttributionClient
{
    public const string JournalFileName = "attribution_journal.jsonl";

    public JournalAttributionClient(string? folder = null) : base(JournalFileName, folder) { }

    public string? DeveloperKey { get; private set; }
    public string? ApplicationId { get; private set; }
    public string? CallbackObjectName { get; private set; }
    public bool IsTrackingStopped { get; private set; }

    /// <summary>Whether an event handed over now would count.</summary>
    public bool IsTracking => IsStarted && !IsTrackingStopped;

    /// <summary>Events that counted, as their journal calls, in order.</summary>
    public IReadOnlyList<ClientCall> TrackedEvents => Journal.CallsWhere("tracked");

    public void SetDeveloperKey(string developerKey)
    {
        // The key is a credential of the build: the journal notes only that one was given.
        Journal.Record("setDeveloperKey", Arg("length", developerKey.Length));
        DeveloperKey = developerKey;
    }

    public void SetApplicationId(string applicationId)
    {
        Journal.Record("setApplicationId", Arg("applicationId", applicationId));
        ApplicationId = applicationId;
    }

    public void Start(string developerKey, string callbackObjectName)
    {
        Journal.Record("start", Arg("callbackObject", callbackObjectName), Arg("alreadyStarted", IsStarted));
        DeveloperKey = developerKey;
        CallbackObjectName = callbackObjectName;
        StartCount++;
    }

    public void StopTracking(bool stop)
    {
        Journal.Record("stopTracking", Arg("stop", stop));
        IsTrackingStopped = stop;
    }

    public void TrackEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        Journal.Record("event", Arg("name", eventName), Arg("parameters", parameters), Arg("tracked", IsTracking));
}
