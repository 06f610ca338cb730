using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A video asset: its name, length and frame rate. On this machine a video file begins with a description of its clip
/// where a phone's file has its header: a JSON object with "length" (seconds, above 0) and "frameRate" (frames per
/// second, default 30). Whatever follows it stands for the encoded frames, which are not decoded here, so a file of a
/// real video's size plays as one.
/// </summary>
public sealed class VideoClip : EngineObject
{
    /// <summary>The most of a video file's head read for its description; a description that does not end within it is not a clip.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private VideoClip(string name, double length, double frameRate)
    {
        this.name = name;
        this.length = length;
        this.frameRate = frameRate;
    }

    /// <summary>Seconds one playthrough lasts.</summary>
    public double length { get; }
    public double frameRate { get; }
    public ulong frameCount => (ulong)Math.Ceiling(length * frameRate);

    /// <summary>A clip made in code, as a test does.</summary>
    public static VideoClip Create(string name, double length, double frameRate = 30.0)
    {
        if (!(length > 0.0)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts more than 0 seconds.");
        if (!(frameRate > 0.0)) throw new ArgumentOutOfRangeException(nameof(frameRate));
        return new VideoClip(name, length, frameRate);
    }

    /// <summary>The text of a video file describing a clip, as the content server and the app package hold them.</summary>
    public static string Describe(double length, double frameRate = 30.0) =>
        "{\"length\":" + length.ToString("R", CultureInfo.InvariantCulture) + ",\"frameRate\":" + frameRate.ToString("R", CultureInfo.InvariantCulture) + "}";

    /// <summary>Reads the clip a video file describes; null, with the reason, when the file is missing or damaged.</summary>
    public static VideoClip? Load(string path, out string failure)
    {
        var read = StoredFile.ReadHead(path, MaxFileBytes);
        if (!read.IsRead)
        {
            failure = read.Failure;
            return null;
        }
        try
        {
            // The description is the file's first JSON value; the frames after it are not read.
            var reader = new Utf8JsonReader(read.Bytes, isFinalBlock: false, state: default);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            double length = root.GetProperty("length").GetDouble();
            double frameRate = root.TryGetProperty("frameRate", out var rate) ? rate.GetDouble() : 30.0;
            if (!(length > 0.0) || !(frameRate > 0.0) || double.IsInfinity(length) || double.IsInfinity(frameRate))
            {
                failure = "the length and frame rate must be above 0";
                return null;
            }
            failure = string.Empty;
            return new VideoClip(Path.GetFileNameWithoutExtension(path), length, frameRate);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            failure = e.Message;
            return null;
        }
    }
}

/// <summary>
/// Plays a <see cref="VideoClip"/>, or the video file at <see cref="url"/>, into <see cref="texture"/>: a plain frame
/// showing the clip's name that a raw image draws. Time advances with the frame's unscaled time while it plays;
/// <see cref="loopPointReached"/> is raised each time a playthrough ends, after which it starts again when
/// <see cref="isLooping"/> is set and stops otherwise.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public const int TextureWidth = 128;
    public const int TextureHeight = 72;
    private static readonly Color32 Background = new(16, 16, 24);
    private static readonly Color32 Ink = new(240, 240, 240);

    private VideoClip? m_Clip;
    private string m_Url = string.Empty;
    private bool m_bSourceLoaded;

    /// <summary>The clip played; setting it replaces the file source.</summary>
    public VideoClip? clip
    {
        get => m_Clip;
        set
        {
            Stop();
            m_Clip = value;
            m_Url = string.Empty;
            m_bSourceLoaded = true;
            Paint();
        }
    }

    /// <summary>The video file played; it is read when the player next plays.</summary>
    public string url
    {
        get => m_Url;
        set
        {
            Stop();
            m_Url = value ?? string.Empty;
            m_Clip = null;
            m_bSourceLoaded = false;
        }
    }

    public bool isLooping { get; set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Seconds into the current playthrough.</summary>
    public double time { get; set; }
    public long frame => m_Clip is null ? -1 : (long)(time * m_Clip.frameRate);
    /// <summary>The player's picture: the current clip's frame.</summary>
    public Texture2D texture { get; } = new(TextureWidth, TextureHeight, "VideoPlayer");

    /// <summary>A playthrough ended (the player is passed).</summary>
    public event Action<VideoPlayer>? loopPointReached;
    /// <summary>The source could not be played (the player and the reason are passed).</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    public void Play()
    {
        if (!m_bSourceLoaded)
        {
            m_bSourceLoaded = true;
            m_Clip = m_Url.Length == 0 ? null : VideoClip.Load(m_Url, out var failure) is { } loaded ? loaded : Fail(failure);
            Paint();
        }
        if (m_Clip is null) return;
        isPlaying = true;
        isPaused = false;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        time = 0.0;
    }

    private VideoClip? Fail(string failure)
    {
        Log.Warning("VideoPlayer: cannot play " + m_Url + ": " + failure);
        errorReceived?.Invoke(this, failure);
        return null;
    }

    protected override void Update()
    {
        if (!isPlaying || m_Clip is null) return;
        time += Time.unscaledDeltaTime;
        if (time < m_Clip.length) return;
        time = isLooping ? time % m_Clip.length : 0.0;
        if (!isLooping) isPlaying = false;
        loopPointReached?.Invoke(this);
    }

    /// <summary>Fills the frame with the clip's name centred in the engine's bitmap font; blank without a clip.</summary>
    private void Paint()
    {
        for (int y = 0; y < TextureHeight; y++)
        {
            for (int x = 0; x < TextureWidth; x++)
                texture.SetPixel(x, y, Background);
        }
        if (m_Clip is null) return;
        var name = m_Clip.name;
        int advance = (int)BitmapFont.AdvanceCells;
        int count = Math.Min(name.Length, TextureWidth / advance);
        int left = (TextureWidth - count * advance) / 2;
        int top = (TextureHeight + BitmapFont.GlyphRows) / 2;
        for (int i = 0; i < count; i++)
        {
            ulong glyph = BitmapFont.Glyph(name[i]);
            for (int row = 0; row < BitmapFont.GlyphRows; row++)
            {
                for (int column = 0; column < BitmapFont.GlyphColumns; column++)
                    if (BitmapFont.IsSet(glyph, row, column)) texture.SetPixel(left + i * advance + column, top - row, Ink);
            }
        }
    }
}
