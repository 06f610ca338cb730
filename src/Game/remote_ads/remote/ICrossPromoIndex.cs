namespace Zorvane.RemoteData;

/// <summary>
/// The cross-promotion data component as the remote-data client drives it: initialised once after the client's own
/// items, and its index download started beside every index request of the client. The client neither waits for that
/// download nor checks whether an earlier one still runs.
/// </summary>
public interface ICrossPromoIndex
{
    void Init();

    /// <summary>Starts the download of the cross-promotion index as a routine of the component.</summary>
    void StartIndexDownload();
}
