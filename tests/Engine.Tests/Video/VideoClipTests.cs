using System.Text;

namespace Engine.Tests.Video;

public sealed class VideoClipTests : IDisposable
{
    private readonly DirectoryInfo m_Folder = Directory.CreateTempSubdirectory("velvetcomet-video-");

    public void Dispose() => m_Folder.Delete(recursive: true);

    public static TheoryData<string, int, double?> Files => new()
    {
        { "a description alone", 0, 1.5 },
        { "a description and 5 MB of frames", 5 * 1024 * 1024, 1.5 },
        { "a description that ends past the head read", 0, null },
        { "frames without a description", 5 * 1024 * 1024, null },
        { "a description of no length", 1000, null },
    };

    /// <summary>
    /// A video file is its clip's description followed by its frames, of any length: the description alone is read,
    /// from the file's head. A file whose head holds no whole description, or one that describes a clip of no length,
    /// is no clip.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void A_video_file_plays_by_the_description_at_its_head(string file, int frames, double? length)
    {
        var description = file switch
        {
            "a description that ends past the head read" => "{\"length\":1.5," + new string(' ', (int)VideoClip.MaxFileBytes) + "\"frameRate\":30}",
            "frames without a description" => string.Empty,
            "a description of no length" => VideoClip.Describe(0.0),
            _ => VideoClip.Describe(1.5),
        };
        var bytes = new byte[Encoding.UTF8.GetByteCount(description) + frames];
        new Random(7).NextBytes(bytes);
        Encoding.UTF8.GetBytes(description).CopyTo(bytes, 0);
        var path = Path.Combine(m_Folder.FullName, "orbit.mp4");
        File.WriteAllBytes(path, bytes);

        var clip = VideoClip.Load(path, out var failure);

        Assert.Equal(length, clip?.length);
        Assert.Equal(length is null, failure.Length > 0);
        if (clip is not null) Assert.Equal("orbit", clip.name);
    }
}
