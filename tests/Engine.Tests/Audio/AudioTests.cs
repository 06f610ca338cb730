/*
 * Tests audio playback, clip loading and spectrum analysis without listening to anything.
 * MakeSource builds a source on a generated mono clip, and the playback tests step the world in
 * 0.1 s frames and count how long the source reports that it plays. The spectrum tests compare
 * frequency bins, either with a known tone or bit for bit between two ways of computing them. Time
 * scale and listener pause are global settings, so the tests change them within one collection.
 */
namespace Engine.Tests.Audio;

[Collection(EngineCollection.Name)]
public sealed class AudioTests : WorldTest
{
    private static AudioSource MakeSource(float length, bool loop = false, params float[] tones)
    {
        var source = new SceneObject("Source").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("clip", length, 44100, 1, tones);
        source.loop = loop;
        return source;
    }

    /// <summary>Frames of 0.1 s until the source stops playing, at most 100.</summary>
    private int SecondsTenthsUntilSilent(AudioSource source)
    {
        int frames = 0;
        // The limit keeps a sound that never ends from hanging the test; a source that is already
        // silent gives 0.
        while (source.isPlaying && frames < 100)
        {
            m_World.Step(1, 0.1f);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// A row is a label, the way to start the sound, and the expected number of frames. A delayed
    /// sound counts as playing from the call on, so 0.5 s of waiting and 1 s of clip make 15. Time
    /// scale 0 does not shorten or stretch the sound.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>, int> EndCases => new()
    {
        // A 1 s clip: 10 frames of 0.1 s.
        { "played at pitch 1", s => s.Play(), 10 },
        { "played at pitch 2", s => { s.pitch = 2f; s.Play(); }, 5 },
        { "delayed by 0.5 s", s => s.PlayDelayed(0.5f), 15 },
        { "while the game is paused", s => { Time.timeScale = 0f; s.Play(); }, 10 },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void A_sound_stops_playing_when_its_clip_has_passed_on_the_audio_clock(string description, Action<AudioSource> play, int tenths)
    {
        var source = MakeSource(1f);

        play(source);

        Assert.True(source.isPlaying, description);
        Assert.Equal(tenths, SecondsTenthsUntilSilent(source));
    }

    [Fact]
    public void Pausing_holds_the_position_and_a_looping_sound_never_ends()
    {
        var once = MakeSource(1f);
        var looped = MakeSource(1f, loop: true);
        once.Play();
        looped.Play();
        m_World.Step(4, 0.1f);

        once.Pause();
        // Two kinds of pause: a source paused by itself no longer counts as playing, while one
        // held by the listener still does, though its time stays at 0.4 s.
        AudioListener.pause = true;
        m_World.Step(20, 0.1f);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.Equal(0.4f, looped.time, 3);

        AudioListener.pause = false;
        once.UnPause();
        // 0.4 s of the 1 s clip had passed before the pause, so six frames remain. Once ended, the
        // source's time is back at 0.
        Assert.Equal(6, SecondsTenthsUntilSilent(once));
        Assert.True(looped.isPlaying);
        Assert.Equal(0f, once.time);
    }

    [Fact]
    public void Stopping_disabling_or_a_missing_clip_leaves_the_source_silent()
    {
        var stopped = MakeSource(5f);
        stopped.Play();
        stopped.Stop();
        var disabled = MakeSource(5f);
        disabled.Play();
        disabled.enabled = false;
        // Has no clip, so Play has nothing to start.
        var empty = new SceneObject("Empty").AddComponent<AudioSource>();
        empty.Play();

        Assert.False(stopped.isPlaying);
        Assert.False(disabled.isPlaying);
        Assert.False(empty.isPlaying);
    }

    [Fact]
    public void The_spectrum_peaks_at_the_bin_of_the_clips_tone_and_is_silent_when_stopped()
    {
        // 1024 samples at 44100 Hz: bin k is k × 43.07 Hz; 1033.6 Hz sits exactly on bin 24.
        var source = MakeSource(2f, loop: false, 1033.59375f);
        source.volume = 0.5f;
        // 512 bins are half of the 1024 samples analysed. The tone lies exactly on a bin, so the
        // peak there equals the volume, 0.5.
        var bins = new float[512];
        source.Play();
        m_World.Step();

        source.GetSpectrumData(bins, 0, FFTWindow.Blackman);
        int peak = Array.IndexOf(bins, bins.Max());
        Assert.Equal(24, peak);
        Assert.Equal(0.5f, bins[peak], 2);

        source.Stop();
        // Reuses the array that still holds the peak, so a silent source must overwrite the bins
        // with zeros rather than leave them alone.
        source.GetSpectrumData(bins, 0, FFTWindow.Blackman);
        Assert.All(bins, b => Assert.Equal(0f, b));
        Assert.Throws<ArgumentException>(() => source.GetSpectrumData(new float[100], 0, FFTWindow.Blackman));
    }

    [Fact]
    public void Clip_assets_load_by_path_once_and_a_background_load_is_done_next_frame()
    {
        m_World.World.Resources.SetText("Audio/Hum", "{\"length\": 2.5, \"tones\": [100]}");
        // Lacks a length: loading it gives null and logs an error that names the asset.
        m_World.World.Resources.SetText("Audio/Broken", "{\"tones\": [100]}");

        var clip = AudioClips.Load("Audio/Hum");
        // The clip is already loaded, yet the request stays empty until the next frame and then
        // hands out the same instance.
        var request = AudioClips.LoadAsync("Audio/Hum");

        Assert.NotNull(clip);
        Assert.Equal(2.5f, clip!.length);
        Assert.Null(request.asset);
        m_World.Step();
        Assert.Same(clip, request.asset);
        Assert.Null(AudioClips.Load("Audio/Missing"));
        Assert.Null(AudioClips.Load("Audio/Broken"));
        Assert.Contains(m_World.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spectrum_read_again_is_the_one_worked_out_afresh_for_its_clip_position_and_volume()
    {
        var hum = AudioClip.Create("hum", 1f, 44100, 1, 440f, 1000f);
        var tone = AudioClip.Create("tone", 1f, 44100, 1, 300f);
        var audio = new AudioState(m_World.World);
        // In order: a position, the same one a loop later, there another volume, then another clip, a position that
        // shares its slot, and the first again; each read but the last differs from the one before in one thing only.
        (AudioClip Clip, int Start, float Volume)[] reads =
            [(hum, 735, 0.5f), (hum, 735 + hum.samples, 0.5f), (hum, 735, 0.25f), (tone, 735, 0.25f), (tone, 735 + 512, 0.25f), (hum, 735, 0.5f)];
        // The first analysis shares one audio state across all reads and may reuse earlier work,
        // while the second gets a new state each time. Comparing bits instead of using a tolerance
        // exposes a result kept from the wrong clip, position or volume.
        foreach (var (clip, start, volume) in reads)
        {
            var kept = new float[512];
            var fresh = new float[512];
            FrequencyAnalysis.Analyse(clip, start, kept, FFTWindow.Blackman, volume, audio);
            FrequencyAnalysis.Analyse(clip, start, fresh, FFTWindow.Blackman, volume, new AudioState(m_World.World));
            Assert.Equal(fresh.Select(BitConverter.SingleToInt32Bits), kept.Select(BitConverter.SingleToInt32Bits));
        }
    }

    [Theory]
    [InlineData(64)]
    [InlineData(512)]
    [InlineData(8192)]
    public void The_first_stages_give_the_same_bits_eight_runs_at_a_time_as_one_run_at_a_time(int bins)
    {
        var plan = new FrequencyAnalysis.Plan(FFTWindow.Blackman, 2 * bins);
        var random = new Random(bins);
        var samples = new float[2 * bins];
        // Seeded by the size, so a failure can be repeated. Scaling by powers of two from 2^-20 to
        // 2^3 mixes large and small samples, so that a different order of additions shows in the
        // rounding.
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() * 2.0 - 1.0) * MathF.Pow(2f, random.Next(-20, 4));
        var (re, im) = (new float[bins], new float[bins]);
        var (vectorRe, vectorIm) = (new float[bins], new float[bins]);
        FrequencyAnalysis.FirstStages(samples, re, im, plan);
        // A false return means there is no eight-run result to compare, so the test ends here.
        if (!FrequencyAnalysis.FirstStagesEightRuns(samples, vectorRe, vectorIm, plan)) return;
        Assert.Equal(re.Select(BitConverter.SingleToInt32Bits), vectorRe.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(im.Select(BitConverter.SingleToInt32Bits), vectorIm.Select(BitConverter.SingleToInt32Bits));
    }
}
