using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.Remote;

/// <summary>The table of remote items against the fallback copies the app ships.</summary>
[Collection(EngineCollection.Name)]
public sealed class RemoteItemsTests
{
    public static TheoryData<string> Rows()
    {
        var rows = new TheoryData<string>();
        foreach (var row in RemoteItems.All) rows.Add(row.LocalCopy);
        return rows;
    }

    /// <summary>
    /// Each row's shipped copy is there under the row's local-copy name, and an item of the row's type restores it at
    /// start into data it can read, so a first launch without network has every item.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_row_restores_a_shipped_fallback_that_parses_as_its_type(string localCopy)
    {
        var row = Array.Find(RemoteItems.All, r => r.LocalCopy == localCopy)!;
        using var w = new TestWorld();
        var item = new SceneObject("RemoteData").AddComponent<cRemoteData>();
        item.m_CRCName = row.Name;
        item.m_FileType = row.Type;
        item.m_SaveAsFileName = row.LocalCopy;

        item.Init();

        if (row.Type == cRemoteData.eFileType.XML) Assert.NotNull(item.m_DownloadedXml?.DocumentElement);
        else Assert.NotNull(item.ParseJsonString());
        Assert.NotEmpty(item.GetSavedCRCValue());
        Assert.DoesNotContain(w.Log.Entries, static e => e.Type is LogType.Error or LogType.Exception);
    }
}
