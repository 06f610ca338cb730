using System.Text.Json;

namespace Engine;

/// <summary>Whether a clip's sample data is in memory.</summary>
public enum AudioDataLoadState { Unloaded, Loaded }

/// <summary>
/// A sound asset: its name, length, sample rate and channel count, and its signal. On this machine a clip asset
/// describes its sound instead of holding recorded samples: a JSON text with "length" (seconds, above 0),
/// "frequency" (sample rate in Hz, default 44100), "channels" (default 1) and "tones" (the pitches in Hz of the sine
/// waves it sounds, equally loud; none gives silence). <see cref="GetData(Span{float}, int)"/> synthesises its samples
/// from them.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] m_Tones;

    private AudioClip(string name, float length, int frequency, int channels, float[] tones)
    {
        this.name = name;
        this.length = length;
        this.frequency = frequency;
        this.channels = channels;
        m_Tones = tones;
        samples = (int)MathF.Ceiling(length * frequency);
    }

    /// <summary>A clip made in code, as a test or a generated sound does.</summary>
    public static AudioClip Create(string name, float length, int frequency = 44100, int channels = 1, params float[] tones)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts more than 0 seconds.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        return new AudioClip(name, length, frequency, channels, (float[])tones.Clone());
    }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float length { get; }
    /// <summary>Samples per second of each channel.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Samples per channel.</summary>
    public int samples { get; }
    public AudioDataLoadState loadState { get; private set; } = AudioDataLoadState.Loaded;

    /// <summary>Brings the sample data back into memory; a source that plays an unloaded clip does this first.</summary>
    public bool LoadAudioData()
    {
        loadState = AudioDataLoadState.Loaded;
        return true;
    }

    /// <summary>Frees the sample data; the clip object and its length stay.</summary>
    public bool UnloadAudioData()
    {
        loadState = AudioDataLoadState.Unloaded;
        m_Blocks = null;
        return true;
    }

    /// <summary>
    /// Fills <paramref name="data"/> with interleaved samples from sample <paramref name="offsetSamples"/> on,
    /// wrapping to the start at the clip's end. False, leaving the array untouched, while the data is unloaded.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples) => GetData(data.AsSpan(), offsetSamples);

    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (loadState != AudioDataLoadState.Loaded) return false;
        int frames = data.Length / channels;
        for (int f = 0; f < frames; f++)
        {
            float value = SampleAt((offsetSamples + f) % samples);
            for (int c = 0; c < channels; c++) data[f * channels + c] = value;
        }
        return true;
    }

    /// <summary>
    /// One sample of the signal. Loaded sample data is held in memory as a decoded clip's would be: each block of
    /// samples is synthesised the first time it is read and kept until <see cref="UnloadAudioData"/>.
    /// </summary>
    internal float SampleAt(int index)
    {
        if (m_Tones.Length == 0) return 0f;
        return Block(index / BlockSize)[index % BlockSize];
    }

    private float[] Block(int number)
    {
        var blocks = m_Blocks ??= new float[(samples + BlockSize - 1) / BlockSize][];
        return blocks[number] ??= Synthesise(number * BlockSize);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the samples from <paramref name="start"/> on (taken within the clip's
    /// length, wrapping to the start at the clip's end), each multiplied by its weight from <paramref name="weights"/>
    /// on the way, so a spectrum's window is applied without a second pass over the samples.
    /// </summary>
    internal void ReadWeighedSamples(int start, Span<float> into, ReadOnlySpan<float> weights)
    {
        if (m_Tones.Length == 0)
        {
            into.Clear();
            return;
        }
        int index = start % samples;
        while (!into.IsEmpty)
        {
            var block = Block(index / BlockSize);
            int offset = index % BlockSize, count = Math.Min(into.Length, block.Length - offset);
            FrequencyAnalysis.Weigh(block.AsSpan(offset, count), weights[..count], into);
            into = into[count..];
            weights = weights[count..];
            index = (index + count) % samples;
        }
    }

    private const int BlockSize = 4096;
    private float[]?[]? m_Blocks;

    /// <summary>The block of samples from <paramref name="first"/> on (shorter at the clip's end).</summary>
    private float[] Synthesise(int first)
    {
        var block = new float[Math.Min(BlockSize, samples - first)];
        for (int i = 0; i < block.Length; i++) block[i] = Synthesised(first + i);
        return block;
    }

    /// <summary>One sample of the signal: the mean of the clip's sine tones.</summary>
    private float Synthesised(int index)
    {
        var tones = m_Tones;
        double t = (double)index / frequency, sum = 0;
        for (int i = 0; i < tones.Length; i++) sum += Math.Sin(2.0 * Math.PI * tones[i] * t);
        return (float)(sum / tones.Length);
    }

    /// <summary>Reads a clip asset's text; null (logged) when it is not a valid clip description.</summary>
    internal static AudioClip? Parse(string name, string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            float length = root.GetProperty("length").GetSingle();
            int frequency = root.TryGetProperty("frequency", out var f) ? f.GetInt32() : 44100;
            int channels = root.TryGetProperty("channels", out var c) ? c.GetInt32() : 1;
            float[] tones = [];
            if (root.TryGetProperty("tones", out var t))
            {
                tones = new float[t.GetArrayLength()];
                int i = 0;
                foreach (var tone in t.EnumerateArray()) tones[i++] = tone.GetSingle();
            }
            if (!(length > 0f) || frequency <= 0 || channels <= 0) throw new FormatException("length, frequency and channels must be above 0");
            return new AudioClip(name, length, frequency, channels, tones);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error("Audio clip " + name + " is not a valid clip asset: " + e.Message);
            return null;
        }
    }
}

/// <summary>Clip assets of the current world's resources.</summary>
public static class AudioClips
{
    /// <summary>The clip asset at <paramref name="path"/>, loaded now; null when there is none.</summary>
    public static AudioClip? Load(string path) => World.Current.Audio.Load(path);

    /// <summary>The clip asset at <paramref name="path"/>, loaded in the background.</summary>
    public static AudioClipRequest LoadAsync(string path) => World.Current.Audio.LoadAsync(path);
}
