using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.Remote;

/// <summary>The saved asset manifest both content readers share: what a saved file gives back, entry by entry.</summary>
public sealed class SavedAssetManifestTests
{
    private static readonly byte[] s_Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    [Fact]
    public void A_written_manifest_reads_back_entry_for_entry()
    {
        var manifest = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal)
        {
            ["Catalog.json.dat"] = SavedAssetManifest.Entry("Catalog.json.dat", "-12"),
            ["m_Ship"] = SavedAssetManifest.Entry("{\"m_fSpeed\": 3}", "77"),
        };
        var read = new List<(string, string, string)>();
        int dropped = SavedAssetManifest.Read(SavedAssetManifest.Encode(manifest, s_Key), s_Key, (k, d, c) => read.Add((k, d, c)), _ => { });
        Assert.Equal(0, dropped);
        Assert.Equal([("Catalog.json.dat", "Catalog.json.dat", "-12"), ("m_Ship", "{\"m_fSpeed\": 3}", "77")], read);
    }

    /// <summary>An entry that lacks either text costs only itself: the others are handed on, and each drop is told once.</summary>
    [Theory]
    [InlineData("{\"b\":{\"assetData\":\"x\"}}")]
    [InlineData("{\"b\":{\"crc\":\"1\"}}")]
    [InlineData("{\"b\":{\"assetData\":null,\"crc\":\"1\"}}")]
    [InlineData("{\"b\":{\"assetData\":\"x\",\"crc\":5}}")]
    [InlineData("{\"b\":\"x\"}")]
    [InlineData("{\"b\":null}")]
    public void An_entry_without_both_texts_is_dropped_and_the_others_kept(string bad)
    {
        var text = "{\"a\":{\"assetData\":\"A\",\"crc\":\"1\"}," + bad[1..^1] + ",\"c\":{\"assetData\":\"C\",\"crc\":\"3\"}}";
        var read = new List<string>();
        var lines = new List<string>();
        int dropped = SavedAssetManifest.Read(RemoteDataFormat.EncipherFallback(text, s_Key), s_Key, (k, _, _) => read.Add(k), lines.Add);
        Assert.Equal(1, dropped);
        Assert.Equal(["a", "c"], read);
        Assert.Contains("the entry b has no", Assert.Single(lines), StringComparison.Ordinal);
    }

    /// <summary>A text that is no manifest at all (no object, or an object none of whose entries is an asset's) is refused whole.</summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("not json")]
    [InlineData("{\"crcs\":{\"Catalog.json\":\"1\"}}")]
    public void A_text_that_is_no_manifest_hands_on_nothing(string text)
    {
        var read = new List<string>();
        Assert.ThrowsAny<Exception>(() => SavedAssetManifest.Read(RemoteDataFormat.EncipherFallback(text, s_Key), s_Key, (k, _, _) => read.Add(k), _ => { }));
        Assert.Empty(read);
    }
}
