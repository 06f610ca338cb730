namespace Engine;

/// <summary>The weighting applied to a block of samples before its spectrum is taken.</summary>
public enum FFTWindow { Rectangular, Triangle, Hamming, Hanning, Blackman, BlackmanHarris }

/// <summary>
/// A sound player on a scene object. It plays its clip from the start, at once or after a delay on the audio clock,
/// once or looping, at a volume and pitch (the pitch is the playback speed). A non-looping sound stops playing when
/// the clip's length has passed on the audio clock; a paused one keeps its place. Disabling the source stops it, and
/// the listener's global pause holds every source that does not ignore it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private enum State { Stopped, Playing, Paused }

    private State m_State;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    /// <summary>Clip seconds played up to <see cref="m_MarkClock"/>.</summary>
    private double m_Played;
    /// <summary>Audio-clock time from which the playing goes on (the later of the mark and the delayed start).</summary>
    private double m_MarkClock;
    /// <summary>Seconds of start delay still to wait while paused.</summary>
    private double m_DelayLeft;
    private bool m_ListenerPaused;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;
    public bool bypassReverbZones { get; set; }
    public bool ignoreListenerVolume { get; set; }
    public bool ignoreListenerPause { get; set; }

    public float volume
    {
        get => m_Volume;
        set => m_Volume = MathEx.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 1 plays the clip in its own length. Kept between 0 and 3.</summary>
    public float pitch
    {
        get => m_Pitch;
        set => m_Pitch = MathEx.Clamp(value, 0f, 3f);
    }

    private static AudioState Audio => World.Current.Audio;

    /// <summary>True from <see cref="Play"/> (or <see cref="PlayDelayed"/>) until the clip has ended, is stopped or is paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (m_State != State.Playing) return false;
            if (!loop && clip is not null && Played(Audio.dspTime) >= clip.length)
            {
                m_State = State.Stopped;
                m_Played = 0;
                return false;
            }
            return true;
        }
    }

    /// <summary>The playback position in seconds within the clip.</summary>
    public float time
    {
        get
        {
            if (clip is null || !isPlaying && m_State != State.Paused) return 0f;
            double played = m_State == State.Paused ? m_Played : Played(Audio.dspTime);
            return (float)(loop ? played % clip.length : Math.Min(played, clip.length));
        }
    }

    /// <summary>The volume heard: the source's, times the listener's unless it ignores it.</summary>
    public float effectiveVolume => ignoreListenerVolume ? m_Volume : m_Volume * Audio.volume;

    public void Play() => StartPlaying(0.0);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds of the audio clock; it counts as playing meanwhile.</summary>
    public void PlayDelayed(float delay) => StartPlaying(Math.Max(0.0, delay));

    public void Stop()
    {
        m_State = State.Stopped;
        m_Played = 0;
        m_DelayLeft = 0;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!isPlaying) return;
        double now = Audio.dspTime;
        m_Played = Played(now);
        if (!m_ListenerPaused) m_DelayLeft = Math.Max(0.0, m_MarkClock - now);
        m_State = State.Paused;
    }

    public void UnPause()
    {
        if (m_State != State.Paused) return;
        m_State = State.Playing;
        // Under the listener's pause the clock resumes when that pause ends.
        if (m_ListenerPaused) return;
        m_MarkClock = Audio.dspTime + m_DelayLeft;
        m_DelayLeft = 0;
    }

    private void StartPlaying(double delay)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source");
            return;
        }
        if (clip is null) return;
        clip.LoadAudioData();
        m_Played = 0;
        m_DelayLeft = m_ListenerPaused ? delay : 0;
        m_MarkClock = Audio.dspTime + delay;
        m_State = State.Playing;
    }

    /// <summary>Clip seconds played by audio-clock time <paramref name="now"/>.</summary>
    private double Played(double now)
    {
        if (m_ListenerPaused) return m_Played;
        return m_Played + Math.Max(0.0, now - m_MarkClock) * m_Pitch;
    }

    /// <summary>The listener's pause starts or ends: the position is held, and the clock resumes from now.</summary>
    internal void SetListenerPaused(bool paused)
    {
        if (m_ListenerPaused == paused) return;
        double now = Audio.dspTime;
        if (paused)
        {
            if (m_State == State.Playing)
            {
                m_Played = Played(now);
                m_DelayLeft = Math.Max(0.0, m_MarkClock - now);
            }
            m_ListenerPaused = true;
        }
        else
        {
            m_ListenerPaused = false;
            if (m_State != State.Playing) return;
            m_MarkClock = now + m_DelayLeft;
            m_DelayLeft = 0;
        }
    }

    /// <summary>
    /// The magnitude spectrum of what the source plays now: <paramref name="samples"/>.Length bins (a power of two from
    /// 64 to 8192) from twice as many samples of one channel from the playback position on, weighted by
    /// <paramref name="window"/> and scaled so that a full sine wave at volume 1 peaks near 1. Silence (all 0) while
    /// nothing plays or the listener's pause holds the source.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        int bins = samples.Length;
        if (bins < 64 || bins > 8192 || (bins & (bins - 1)) != 0)
            throw new ArgumentException("The spectrum length must be a power of two from 64 to 8192.", nameof(samples));
        Array.Clear(samples);
        var played = clip;
        if (played is null || !isPlaying || m_ListenerPaused || played.loadState != AudioDataLoadState.Loaded) return;
        if ((uint)channel >= (uint)played.channels) throw new ArgumentOutOfRangeException(nameof(channel));
        double now = Audio.dspTime;
        if (now < m_MarkClock) return;
        FrequencyAnalysis.Analyse(played, (int)(time * played.frequency), samples, window, effectiveVolume, Audio);
    }

    protected override void Awake() => Audio.Add(this);

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Audio.Remove(this);
}
