namespace Engine;

/// <summary>
/// The world's audio: the audio clock, the listeners, every audio source, the global listener pause and volume, and
/// the clip assets loaded so far (one clip object per asset name, as the resource loader hands out).
/// </summary>
public sealed class AudioState
{
    private readonly World m_World;
    private readonly List<AudioListener> m_Listeners = new(1);
    private readonly List<AudioSource> m_Sources = new(64);
    private readonly Dictionary<string, AudioClip> m_Clips = new(StringComparer.Ordinal);
    private bool m_Pause;
    private float m_Volume = 1f;

    internal AudioState(World world) => m_World = world;

    /// <summary>
    /// Seconds on the audio clock. The sound hardware keeps its own time, which runs on while the game's time scale is
    /// 0; here it runs with the world's unscaled time.
    /// </summary>
    public double dspTime => m_World.Time.unscaledTime;

    /// <summary>The first enabled listener on an active object, or null.</summary>
    public AudioListener? listener => m_Listeners.Count > 0 ? m_Listeners[0] : null;

    /// <summary>Every audio source that has been created and not destroyed.</summary>
    public IReadOnlyList<AudioSource> sources => m_Sources;

    /// <summary>Pauses every source that does not ignore the listener's pause; they resume where they were.</summary>
    public bool pause
    {
        get => m_Pause;
        set
        {
            if (m_Pause == value) return;
            m_Pause = value;
            var list = m_Sources;
            for (int i = 0; i < list.Count; i++)
                if (!list[i].ignoreListenerPause) list[i].SetListenerPaused(value);
        }
    }

    /// <summary>The listener's global volume, 0 to 1, applied to every source that does not ignore it.</summary>
    public float volume
    {
        get => m_Volume;
        set => m_Volume = MathEx.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The clip asset at <paramref name="path"/> from the resources, or null when there is none or it is not a valid
    /// clip. The same asset gives the same clip object; an unloaded clip has its data brought back.
    /// </summary>
    public AudioClip? Load(string path)
    {
        string key = path.Replace('\\', '/').TrimStart('/');
        if (m_Clips.TryGetValue(key, out var cached))
        {
            cached.LoadAudioData();
            return cached;
        }
        var text = m_World.Resources.LoadText(key);
        if (text is null) return null;
        var clip = AudioClip.Parse(System.IO.Path.GetFileName(key), text);
        if (clip is not null) m_Clips.Add(key, clip);
        return clip;
    }

    /// <summary>Loads a clip in the background: the request is done at the start of the next frame.</summary>
    public AudioClipRequest LoadAsync(string path)
    {
        var request = new AudioClipRequest(Load(path));
        m_World.QueueCompletion(request);
        return request;
    }

    internal void Add(AudioListener listener)
    {
        if (!m_Listeners.Contains(listener)) m_Listeners.Add(listener);
    }

    internal void Remove(AudioListener listener) => m_Listeners.Remove(listener);

    internal void Add(AudioSource source) => m_Sources.Add(source);

    internal void Remove(AudioSource source) => m_Sources.Remove(source);

    private readonly List<FrequencyAnalysis.Plan> m_SpectrumPlans = [];

    /// <summary>The analysis plan of <paramref name="window"/> over <paramref name="size"/> samples, made once and kept.</summary>
    internal FrequencyAnalysis.Plan SpectrumPlan(FFTWindow window, int size)
    {
        foreach (var plan in m_SpectrumPlans)
        {
            if (plan.Window == window && plan.Size == size) return plan;
        }
        var made = new FrequencyAnalysis.Plan(window, size);
        m_SpectrumPlans.Add(made);
        return made;
    }
}

/// <summary>The background load of a clip asset; <see cref="asset"/> is null when nothing loaded.</summary>
public sealed class AudioClipRequest : AsyncOperation
{
    private readonly AudioClip? m_Clip;

    internal AudioClipRequest(AudioClip? clip) => m_Clip = clip;

    /// <summary>The loaded clip once the request is done; null before and when the asset does not exist.</summary>
    public AudioClip? asset => isDone ? m_Clip : null;
}

/// <summary>The current world's audio settings and clock.</summary>
public static class AudioSettings
{
    public static double dspTime => World.Current.Audio.dspTime;
}

/// <summary>The ear of the scene: sounds are heard through the first enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The global pause of every source that does not ignore it.</summary>
    public static bool pause
    {
        get => World.Current.Audio.pause;
        set => World.Current.Audio.pause = value;
    }

    /// <summary>The global volume, 0 to 1.</summary>
    public static float volume
    {
        get => World.Current.Audio.volume;
        set => World.Current.Audio.volume = value;
    }

    /// <summary>The scene's listener, or null when none is enabled.</summary>
    public static AudioListener? current => World.Current.Audio.listener;

    protected override void OnEnable() => World.Current.Audio.Add(this);
    protected override void OnDisable() => World.Current.Audio.Remove(this);
}
