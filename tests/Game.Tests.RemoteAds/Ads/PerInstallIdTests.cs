using Zorvane;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>The per-install id that the ad library gets as its user id.</summary>
[Collection(EngineCollection.Name)]
public sealed class PerInstallIdTests : WorldTest
{
    private const string Stored = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";

    private string IdFile => Path.Combine(m_World.DataFolder, "zouid.txt");

    [Theory]
    [InlineData("3F2504E0-4F89-11D3-9A0C-0305E82C3301\n")]
    [InlineData("{3f2504e0-4f89-11d3-9a0c-0305e82c3301}\r\n")]
    [InlineData("3f2504e04f8911d39a0c0305e82c3301\nsecond line\n")]
    [InlineData("(3f2504e0-4f89-11d3-9a0c-0305e82c3301)")]
    public void A_stored_id_in_any_standard_form_is_returned_hyphenated_and_left_as_it_is(string contents)
    {
        File.WriteAllText(IdFile, contents);
        Assert.Equal(Stored, ZorApp.GetUniqueID());
        Assert.Equal(contents, File.ReadAllText(IdFile));
    }

    /// <summary>
    /// An id file written by another text editor: a UTF-8 (or UTF-16) byte-order mark before the id, a CRLF line end.
    /// The game boots and the ad library is initialised with the stored id as its user id; the file stays as it is.
    /// </summary>
    [Theory]
    [InlineData("utf-8", "\n")]
    [InlineData("utf-8", "\r\n")]
    [InlineData("utf-16", "\r\n")]
    public void The_ad_library_gets_the_stored_id_from_a_file_written_with_a_byte_order_mark(string encoding, string lineEnd)
    {
        var bytes = System.Text.Encoding.GetEncoding(encoding) is var text ? [.. text.GetPreamble(), .. text.GetBytes(Stored + lineEnd)] : Array.Empty<byte>();
        File.WriteAllBytes(IdFile, bytes);

        using var game = BootedGame.Start(m_World);
        game.Ads.RecordCalls = true;
        game.StepUntil(() => game.Ads.Calls.Exists(c => c.StartsWith("_AdFramework_init(", StringComparison.Ordinal)), "the ad library was not initialised");

        Assert.EndsWith(", \"" + Stored + "\")", game.Ads.Calls.Find(c => c.StartsWith("_AdFramework_init(", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(IdFile));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "zouid.txt.damaged-*"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("not-a-guid\n", true)]
    public void Without_a_usable_id_a_new_one_is_made_and_kept(string? contents, bool setAside)
    {
        if (contents is not null) File.WriteAllText(IdFile, contents);

        string id = ZorApp.GetUniqueID();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(id + Environment.NewLine, File.ReadAllText(IdFile));
        Assert.Equal(id, ZorApp.GetUniqueID());
        var damaged = Directory.GetFiles(m_World.DataFolder, "zouid.txt.damaged-*");
        Assert.Equal(setAside ? [contents!] : [], damaged.Select(File.ReadAllText));
    }

    /// <summary>
    /// An id file that cannot be read (a named pipe, a folder, one the game may not read) is skipped: it stays as it
    /// was, never opened or written over, each call gives a new id, and a warning names the file and says it was skipped.
    /// </summary>
    [Theory]
    [InlineData(MalformedFile.NamedPipe)]
    [InlineData(MalformedFile.Directory)]
    [InlineData(MalformedFile.NoPermission)]
    public void An_id_file_that_cannot_be_read_is_skipped_with_a_line_naming_it(string kind)
    {
        if (kind == MalformedFile.NamedPipe && !MalformedFile.NamedPipesSupported) return;
        var placed = MalformedFile.Place(IdFile, kind, new(System.Text.Encoding.UTF8.GetBytes(Stored + "\n"), [], [], [], ZorApp.MaxInstallIdFileBytes));

        string first = ZorApp.GetUniqueID();
        string second = ZorApp.GetUniqueID();

        Assert.True(Guid.TryParse(first, out _));
        Assert.NotEqual(first, second);
        Assert.True(MalformedFile.IsKept(IdFile, kind, placed));
        Assert.Null(MalformedFile.SetAside(IdFile));
        Assert.Contains(m_World.Log.Messages(LogType.Warning), m => m.StartsWith("Skipped the install id file " + IdFile + ": ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_still_gives_an_id_but_a_new_one_each_time()
    {
        AtomicFile.FaultInjector = (_, _) => throw new IOException("disk full");

        string first = ZorApp.GetUniqueID();
        string second = ZorApp.GetUniqueID();

        Assert.True(Guid.TryParse(first, out _));
        Assert.NotEqual(first, second);
        Assert.False(File.Exists(IdFile));
        Assert.True(m_World.Log.Contains(LogType.Warning, "disk full"));
    }
}
