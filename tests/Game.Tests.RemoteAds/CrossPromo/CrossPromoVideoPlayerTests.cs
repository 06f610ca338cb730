/*
 * Runs the promotion video player on catalogue, index and video files written to a temporary
 * folder. xUnit builds a new instance for each test case, so the constructor writes the files,
 * builds the components on the harness and updates the catalogue before any test body runs. Each
 * test therefore starts from the playlist delta, gamma, beta, alpha. The tests then change the
 * files or the player's state, drive the player directly or by stepping frames, and check the
 * playlist, the video's url, the opened store links or the stored locations.
 */
using Zorvane;
using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.CrossPromo;

[Collection(EngineCollection.Name)]
public sealed class CrossPromoVideoPlayerTests : IDisposable
{
    private readonly DirectoryInfo m_Assets = Directory.CreateTempSubdirectory("velvetcomet-xpro-video-");
    private readonly RemoteHarness m_Harness;

    /// <summary>
    /// The order matters: with the constructor's descending priorities, the playlist is this array
    /// reversed, and the tap test computes its expected links from that.
    /// </summary>
    private static readonly string[] Games = ["alpha", "beta", "gamma", "delta"];

    public CrossPromoVideoPlayerTests()
    {
        m_Harness = new RemoteHarness(assetsFolder: m_Assets.FullName);
        // The shipped catalogue: four promoted games, priorities in reverse of their listing, each video in the package.
        var catalog = ShipCatalogue(["4", "3", "2", "1"]);
        foreach (var game in Games) File.WriteAllText(Path.Combine(m_Assets.FullName, "EmbeddedRemoteData_" + game + ".mp4"), VideoClip.Describe(2.0));
        var index = new List<(string, string)> { ("Catalog.json", RemoteDataFormat.CrcText(catalog)) };
        // The videos carry the fixed CRC text 1, not one computed from their files; only the
        // catalogue's CRC is taken from its content.
        foreach (var game in Games) index.Add((game + ".mp4", "1"));
        File.WriteAllBytes(Path.Combine(m_Assets.FullName, "EmbeddedRemoteData_CrossPromo001.dat"),
            RemoteDataFormat.EncipherFallback(RemoteHarness.Index([.. index]), Convert.FromBase64String(ZorApp.GetUniqueGameID())));
        m_Harness.Add(static root =>
        {
            root.AddComponent<cRemoteCrossPromoData>();
            root.AddComponent<VideoPlayer>();
            // This tag is the one ShipCatalogue gives every entry.
            root.AddComponent<cCrossPromoVideoLocations>().m_RemoteTags.Add("arcade");
            root.AddComponent<cCrossPromoVideoPlayer>();
        });
        m_Harness.Build([]);
        m_Harness.World.Step();
        Player.UpdateCatalog();
    }

    /// <summary>Writes the package's catalogue: the games in order, each with its priority text (none for null); answers the text.</summary>
    private string ShipCatalogue(string?[] priorities)
    {
        var entries = new List<string>();
        for (int i = 0; i < Games.Length; i++)
        {
            // A null leaves the key out of the entry altogether, while any other text goes in
            // quoted, which lets a test pass a priority that is no number. The array needs a value
            // or null for each game.
            var priority = priorities[i] is { } text ? ",\"priority\":\"" + text + "\"" : string.Empty;
            entries.Add("{\"iosBundleID\":\"com.studio." + Games[i] + "\",\"video\":\"" + Games[i] + ".mp4\",\"iosID\":\"" + i + "\"" + priority + ",\"tags\":[\"arcade\"]}");
        }
        var catalog = "{\"catalog\":[" + string.Join(",", entries) + "]}";
        // A second call overwrites the same file but not the index, which keeps the first
        // catalogue's CRC.
        File.WriteAllText(Path.Combine(m_Assets.FullName, "EmbeddedRemoteData_Catalog.json.dat"), catalog);
        return catalog;
    }

    public void Dispose()
    {
        m_Harness.Dispose();
        m_Assets.Delete(recursive: true);
    }

    private static cCrossPromoVideoPlayer Player => Main.CrossPromoVideoPlayer!;

    private static List<string> Playlist() => Player.m_AvailableVideos.ConvertAll(static v => v.m_Video);

    /// <summary>
    /// Only the file goes; the catalogue still lists the game, so the player finds out when the
    /// entry's turn comes.
    /// </summary>
    private void Missing(string game) => File.Delete(Path.Combine(m_Assets.FullName, "EmbeddedRemoteData_" + game + ".mp4"));

    [Fact]
    public void The_playlist_is_sorted_by_priority_and_a_missing_file_leaves_without_skipping_the_entry_after_it()
    {
        Assert.Equal(["delta.mp4", "gamma.mp4", "beta.mp4", "alpha.mp4"], Playlist());
        Missing("delta");
        Missing("beta");
        Player.PlayNextVideo(1);
        // Beta's file is gone too, but its entry stays until its turn: this call dropped delta and
        // stopped at gamma, the first playable one.
        Assert.Equal(["gamma.mp4", "beta.mp4", "alpha.mp4"], Playlist());
        Assert.EndsWith("gamma.mp4", Player.m_VideoPlayer!.url);
        Player.PlayNextVideo(1);
        // Dropping beta moves alpha into its place, and alpha must play rather than be passed
        // over.
        Assert.Equal(["gamma.mp4", "alpha.mp4"], Playlist());
        Assert.EndsWith("alpha.mp4", Player.m_VideoPlayer.url);
        Assert.True(Player.m_VideoPlayer.isPlaying);
    }

    [Fact]
    public void A_game_whose_priority_text_is_no_number_plays_first_and_one_without_a_priority_last()
    {
        ShipCatalogue(["soon", "1", null, "2"]);
        Player.UpdateCatalog();

        Assert.Equal(["alpha.mp4", "beta.mp4", "delta.mp4", "gamma.mp4"], Playlist());
        // In playlist order: alpha's "soon" counts as 0, beta has 1, delta 2, and gamma, without
        // the key, gets LastPriority.
        Assert.Equal([0, 1, 2, cRemoteCrossPromoData.LastPriority], Player.m_AvailableVideos.ConvertAll(static v => v.m_iPriority));
    }

    [Fact]
    public void Each_loop_point_after_the_last_playthrough_moves_to_the_next_video_and_wraps()
    {
        Player.PlayNextVideo(2);
        var played = new List<string> { Player.m_VideoPlayer!.url };
        // The limit of 3600 steps ends the loop if the player stops advancing; the shorter list
        // then fails the comparison.
        for (int i = 0; i < 60 * 60 && played.Count < 5; i++)
        {
            m_Harness.World.Step();
            // A repeat of the same video leaves the url unchanged and adds nothing, so five
            // entries mean four moves, the last one wrapping to delta.
            if (Player.m_VideoPlayer.url != played[^1]) played.Add(Player.m_VideoPlayer.url);
        }
        Assert.Equal(["delta", "gamma", "beta", "alpha", "delta"], played.ConvertAll(static u => Path.GetFileNameWithoutExtension(u)["EmbeddedRemoteData_".Length..]));
    }

    [Fact]
    public void A_tap_opens_the_store_page_of_the_playing_game_and_never_reads_past_a_shrunk_playlist()
    {
        Player.PlayNextVideo(1);
        var expected = new List<string>();
        for (int i = 0; i < Games.Length; i++)
        {
            // For i = 0 this is Games[3], delta, and for i = 3 it is Games[0], alpha.
            expected.Add("market://details?id=com.studio." + Games[Games.Length - 1 - i]);
            Player.OnButtonPressed();
            // With one playthrough asked for, a single loop point moves to the next video, so no
            // frames need to run.
            Player.OnLoopPointReached(Player.m_VideoPlayer!);
        }
        Assert.Equal(expected, m_Harness.World.World.Application.OpenedUrls);

        // The playlist shrinks under the current index (the last entry): the tap opens the entry that plays next.
        Player.m_iCurrentVideoIndex = 3;
        // Only delta remains, at index 0, while the current index still says 3.
        Player.m_AvailableVideos.RemoveRange(1, 3);
        Player.OnButtonPressed();
        expected.Add("market://details?id=com.studio.delta");
        Assert.Equal(expected, m_Harness.World.World.Application.OpenedUrls);
    }

    public static TheoryData<string> MalformedLocations => new()
    {
        "{\"crosspromo\":", "[1,2]", "{\"crosspromo\":{\"tags\":\"arcade\",\"locations\":{}}}",
        "{\"crosspromo\":{\"tags\":[],\"locations\":{\"Results\":3}}}",
        "{\"crosspromo\":{\"tags\":[],\"locations\":{\"Results\":{\"videoloops\":\"often\"}}}}",
        // The same key twice, at each level: refused as malformed rather than read either way.
        "{\"crosspromo\":{\"tags\":[],\"locations\":{}},\"crosspromo\":{\"tags\":[],\"locations\":{}}}",
        "{\"crosspromo\":{\"tags\":[],\"tags\":[\"puzzle\"],\"locations\":{}}}",
        "{\"crosspromo\":{\"tags\":[],\"locations\":{\"Results\":{},\"Results\":{\"videoloops\":1}}}}",
        "{\"crosspromo\":{\"tags\":[],\"locations\":{\"Results\":{\"videoloops\":1,\"videoloops\":2}}}}",
    };

    /// <summary>A document that cannot be read whole changes neither the tags nor the locations, and throws nothing.</summary>
    [Theory]
    [MemberData(nameof(MalformedLocations))]
    public void A_malformed_locations_document_leaves_the_locations_as_they_were(string document)
    {
        var locations = Player.m_LocationInfo!;
        var item = new SceneObject("xpro").AddComponent<cRemoteData>();
        item.m_FileType = cRemoteData.eFileType.JSON;
        item.m_bDataChanged = true;
        // The loop count is given as text and the game count as a number; both must be read, as
        // the final 3 and 2 show.
        item.SetData("{\"crosspromo\":{\"tags\":[\"arcade\"],\"locations\":{\"TitleScreen\":{\"videoloops\":\"3\",\"gamesplayed\":2}}}}");
        locations.OnRemoteDataProcessed(item, "xpro");
        item.SetData(document);
        locations.OnRemoteDataProcessed(item, "xpro");

        Assert.Equal(["arcade"], locations.m_RemoteTags);
        // Several malformed documents name a Results location, so a partial read would leave a
        // second entry or replace this one.
        var info = Assert.Single(locations.m_Locations);
        Assert.Equal(("TitleScreen", 3, 2), (info.name, info.m_NumberOfLoops, info.m_NumberOfGames));
    }
}
