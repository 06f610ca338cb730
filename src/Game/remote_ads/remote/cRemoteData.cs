namespace Zorvane.RemoteData;

/// <summary>One named remote data item on the remote-data client's object, with the text it holds now.</summary>
public class cRemoteData : Behaviour
{
    /// <summary>The item's name, as the client and its listeners know it.</summary>
    public string m_CRCName = string.Empty;

    /// <summary>The data text of a JSON item.</summary>
    public string m_DownloadedJson = string.Empty;

    /// <summary>Set once the item has reported its first outcome.</summary>
    public bool m_HaveProcessedData;

    /// <summary>The kept text.</summary>
    public string GetJsonString() => m_DownloadedJson;

    public void SetData(string dataText) => m_DownloadedJson = dataText;

    /// <summary>Reports an outcome through the client's processed-data event, then marks the item as having one.</summary>
    public void NotifyRemoteDataProcessed()
    {
        Main.RemoteDataManager?.NotifyRemoteDataProcessed(this, m_CRCName);
        m_HaveProcessedData = true;
    }
}
