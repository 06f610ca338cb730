namespace VelvetComet;

/// <summary>A scene object's own audio source that follows the player's sound switch and the in-game pause.</summary>
public class cIngameSound : Behaviour
{
    public AudioSource? m_AudioSource;
    public cAudioManager? m_AudioManager;
    /// <summary>Designer-set: the source is started whenever sound is on.</summary>
    public bool m_bAutoPlay = true;

    private bool SoundOn => (m_AudioManager ?? Main.AudioManager)?.IsAudioEnabled() ?? true;

    protected override void Start()
    {
        m_AudioManager = Main.AudioManager;
        m_AudioManager?.RegisterInGameSound(this);
        m_AudioSource = GetComponent<AudioSource>();
        ToggleSound();
    }

    protected override void OnEnable() => ToggleSound();

    private bool HasLiveSource => m_AudioSource is not null && m_AudioSource.isActiveAndEnabled;

    /// <summary>Applies the current switch: off stops the source; on starts it when it is idle and plays by itself.</summary>
    public void ToggleSound()
    {
        if (!HasLiveSource) return;
        if (!SoundOn) m_AudioSource!.Stop();
        else if (!m_AudioSource!.isPlaying && m_bAutoPlay) m_AudioSource.Play();
    }

    /// <summary>Off stops the source; on (re)starts it when it plays by itself.</summary>
    public void SetSoundEnabled(bool bEnabled)
    {
        if (!HasLiveSource) return;
        if (!bEnabled) m_AudioSource!.Stop();
        else if (m_bAutoPlay) m_AudioSource!.Play();
    }

    public void SetSoundPaused(bool bPaused)
    {
        if (m_AudioSource is null) return;
        if (bPaused) m_AudioSource.Pause();
        else m_AudioSource.UnPause();
    }

    /// <summary>Puts <paramref name="clip"/> on the source, when there is one.</summary>
    public void UpdateAudioClip(AudioClip clip)
    {
        if (m_AudioSource is not null) m_AudioSource.clip = clip;
    }
}
