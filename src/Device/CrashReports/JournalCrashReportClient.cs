using Zorvane.Platform;
using static Device.ClientJournal;

namespace Device.CrashReports;

/// <summary>
/// The crash-reporting service's client on this machine: it counts its starts and journals every call to
/// "crashreport_journal.jsonl" in the persistent-data folder.
/// </summary>
public sealed class JournalCrashReportClient : JournalingClient, ICrashReportClient
{
    public const string JournalFileName = "crashreport_journal.jsonl";

    public JournalCrashReportClient(string? folder = null) : base(JournalFileName, folder) { }

    public void Start()
    {
        Journal.Record("start", Arg("alreadyStarted", IsStarted));
        StartCount++;
    }
}
