namespace Engine.Tests.Storage;

/// <summary>Finding assets by name in the assets folder, with or without their file extension.</summary>
public sealed class ResourceStoreTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("assets-").FullName;

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    private void Write(string name, string text)
    {
        var path = Path.Combine(m_Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A name finds its file with the extension given or left out, in the root or a subfolder; other names find nothing.</summary>
    [Theory]
    [InlineData("config/gameplay", "gameplay")]
    [InlineData("config/gameplay.json", "gameplay")]
    [InlineData("/config\\gameplay", "gameplay")]
    [InlineData("top", "top")]
    [InlineData("config/game", null)]
    [InlineData("config/gameplay.txt", null)]
    [InlineData("config/missing", null)]
    [InlineData("nowhere/gameplay", null)]
    [InlineData("config/../config/gameplay", null)]
    [InlineData("config/table", "table")]
    public void A_name_finds_its_file(string name, string? expected)
    {
        Write("config/gameplay.json", "gameplay");
        Write("config/table.csv", "table");
        Write("config/table.en.csv", "english");
        Write("top.xml", "top");
        var store = new ResourceStore(m_Root);

        Assert.Equal(expected, store.LoadText(name));
        Assert.Equal(expected is not null, store.Exists(name));
    }

    /// <summary>Files added, removed or renamed after a folder was first looked in are found (or not) as they now are.</summary>
    [Fact]
    public void Changes_to_a_folder_after_a_look_up_are_seen()
    {
        Write("audio/hum.wav", "hum");
        var store = new ResourceStore(m_Root);
        Assert.Equal("hum", store.LoadText("audio/hum"));
        Assert.Null(store.LoadText("audio/beep"));

        Write("audio/beep.ogg", "beep");
        Assert.Equal("beep", store.LoadText("audio/beep"));

        File.Move(Path.Combine(m_Root, "audio/hum.wav"), Path.Combine(m_Root, "audio/drone.wav"));
        Assert.Null(store.LoadText("audio/hum"));
        Assert.Equal("hum", store.LoadText("audio/drone"));

        File.Delete(Path.Combine(m_Root, "audio/beep.ogg"));
        Assert.Null(store.LoadBytes("audio/beep"));
        Assert.False(store.Exists("audio/beep"));
    }
}
