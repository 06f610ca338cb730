using Zorvane;
using Zorvane.SaveData;

namespace VelvetComet;

/// <summary>
/// The game's one audio component: a bank of sound-effect channels played by <see cref="eSound"/>, two music sources
/// switched by <see cref="eMusic"/> with fades, two ambience sources switched by <see cref="eAmbient"/> with fades or a
/// cross-fade, and the player's music and sound switches. The clips of the designer's sound and music tables load
/// when it is created; an ambience clip loads in the background when it is asked for and is unloaded when its source
/// is released. It lives for the whole app run.
/// </summary>
public partial class cAudioManager : Behaviour
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The player record that keeps the sound and music settings (fetched at each use: loading replaces it).</summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? PlayerRecord => Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;

    private const float SoundFadeSpeed = 3f;
    private const float CrossFadeSpeed = 0.5f;

    /// <summary>Designer-set: when starting, move under the scene's audio listener.</summary>
    public bool m_AutoAttachToAudioListener = true;
    /// <summary>Designer-set: number of sound-effect channels.</summary>
    public int m_AudioChannels = 32;
    /// <summary>Designer-set: music changes made without an explicit fade time fade.</summary>
    public bool m_MusicShouldFadeInOut = true;
    /// <summary>Designer-set: seconds of the default music fade, and of every ambience fade-in.</summary>
    public float m_MusicFadeTime = 0.5f;
    public List<cSoundClipInfo> m_SoundsList = new();
    public List<cMusicClipInfo> m_MusicList = new();
    public List<cAmbientClipInfo> m_AmbientList = new();

    public readonly Dictionary<eGroup, cShuffleBag<cSoundClipInfo>> m_GroupDictionary = new(EnumKeys<eGroup>.Comparer);
    public cAmbientClipInfo? m_CurrentAmbient;
    public eMusic m_CurrentMusic = eMusic.NOT_SET;
    public int m_NextFreeChannel;
    public int m_CurrentMusicSource;
    private cSoundData m_TemporarySoundData;
    public AudioSource[] m_Ambient = new AudioSource[2];
    public int m_nActiveAmbient;
    public bool[] m_ChannelAudioPaused = [];
    public eSound[] m_SoundsPlayedOnChannel = [];
    public AudioSource[] m_Channels = [];
    public AudioClipRequest? m_AmbientRequest;
    public bool m_bMusicEnabled = true;
    public bool m_bSoundEnabled = true;
    public bool m_bSoundsPaused;
    public AudioClip?[] m_Musiclips = [];
    public AudioSource[] m_MusicSource = new AudioSource[2];
    public readonly Dictionary<eSound, cSoundData> m_SoundsLoaded = new(EnumKeys<eSound>.Comparer);
    public readonly List<int> m_SoundsToFadeOut = new();
    public readonly List<sSoundFade> m_SoundsToFade = new();
    public readonly List<cIngameSound> m_IngameSounds = new();
    public eAmbientSwitchState m_AmbientSwitchState = eAmbientSwitchState.DONE;
    public eMusicSwitchState m_MusicSwitchState = eMusicSwitchState.DONE;
    public float m_fCurrentMusicFadeTime;
    public float m_fMusicFadeTimer;
    public float m_fMusicFadeStartVolume;
    public float m_fMusicFadeEndVolume;
    public float m_fCurrentAmbientFadeTime;
    public float m_fAmbientFadeTimer;
    public float m_fAmbientStartVolume;
    public readonly Dictionary<eSound, bool> m_SoundIsUsedInUI = new(EnumKeys<eSound>.Comparer);
    public readonly Dictionary<eSound, float> m_SoundIsDelayed = new(EnumKeys<eSound>.Comparer);
    public readonly Dictionary<eSound, bool> m_SoundIsLooped = new(EnumKeys<eSound>.Comparer);
    public readonly Dictionary<eSound, float> m_SoundVolume = new(EnumKeys<eSound>.Comparer);
    public readonly Dictionary<eSound, string> m_SoundsPath = new(EnumKeys<eSound>.Comparer);
    public readonly Dictionary<eAmbient, cAmbientClipInfo> m_AmbientClipInfo = new(EnumKeys<eAmbient>.Comparer);
    public readonly Dictionary<eMusic, cMusicClipInfo> m_MusicClipInfo = new(EnumKeys<eMusic>.Comparer);
    private sQueue m_BatchQueue;
    public readonly List<sQueue> m_MusicQueue = new();

    private AudioSource CurrentMusicSource => m_MusicSource[m_CurrentMusicSource];
    private AudioSource OtherMusicSource => m_MusicSource[1 - m_CurrentMusicSource];
    private AudioSource ActiveAmbient => m_Ambient[m_nActiveAmbient];
    private AudioSource OtherAmbient => m_Ambient[1 - m_nActiveAmbient];

    protected override void Awake()
    {
        AdFrameworkManager.AdvertsHaveAudio += AdvertsHaveAudio;
        Main.AudioManager = this;
        SceneManager.KeepAlive(sceneObject);
        BuildTables();
        CreateSources();
        LoadClips();
    }

    protected override void OnDestroy() => AdFrameworkManager.AdvertsHaveAudio -= AdvertsHaveAudio;

    /// <summary>The designer's lists as maps by identifier; entries without one are skipped.</summary>
    private void BuildTables()
    {
        foreach (var info in m_SoundsList)
        {
            if (info.sound == eSound.NOT_SET) continue;
            if (info.looped) m_SoundIsLooped[info.sound] = true;
            m_SoundVolume[info.sound] = info.volume;
            m_SoundsPath[info.sound] = info.filePath;
            if (info.delay > 0f) m_SoundIsDelayed[info.sound] = info.delay;
            if (info.UISound) m_SoundIsUsedInUI[info.sound] = true;
            if (info.group != eGroup.NONE)
            {
                if (!m_GroupDictionary.TryGetValue(info.group, out var bag)) m_GroupDictionary[info.group] = bag = new cShuffleBag<cSoundClipInfo>();
                bag.Add(info);
            }
        }
        foreach (var info in m_MusicList)
        {
            if (info.music != eMusic.NOT_SET) m_MusicClipInfo[info.music] = info;
        }
        foreach (var info in m_AmbientList)
        {
            if (info.ambient != eAmbient.NOT_SET) m_AmbientClipInfo[info.ambient] = info;
        }
    }

    /// <summary>The channels, the two ambience sources and the two music sources, as children of this object.</summary>
    private void CreateSources()
    {
        int channels = Math.Max(1, m_AudioChannels);
        m_AudioChannels = channels;
        m_ChannelAudioPaused = new bool[channels];
        m_SoundsPlayedOnChannel = new eSound[channels];
        m_Channels = new AudioSource[channels];
        m_Musiclips = new AudioClip?[(int)eMusic.COUNT];
        for (int i = 0; i < channels; i++)
        {
            m_Channels[i] = Source("Channel_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            m_SoundsPlayedOnChannel[i] = eSound.COUNT;
        }
        m_Ambient[0] = Source("Ambient_01");
        m_Ambient[1] = Source("Ambient_02");
        foreach (var ambient in m_Ambient)
        {
            ambient.loop = true;
            ambient.bypassReverbZones = false;
            ambient.ignoreListenerVolume = true;
        }
        for (int i = 0; i < m_MusicSource.Length; i++)
        {
            var music = Source("Music_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            music.ignoreListenerVolume = true;
            music.bypassReverbZones = true;
            m_MusicSource[i] = music;
        }
    }

    private AudioSource Source(string name)
    {
        var child = new SceneObject(name, sceneObject);
        child.transform.localPosition = System.Numerics.Vector3.Zero;
        var source = child.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    /// <summary>Every sound with a path, and the title music, loaded now; a path that loads nothing leaves the clip empty.</summary>
    private void LoadClips()
    {
        for (var sound = (eSound)0; sound < eSound.COUNT; sound++)
        {
            if (!m_SoundsPath.TryGetValue(sound, out var path)) continue;
            m_SoundsLoaded[sound] = new cSoundData
            {
                m_Type = sound,
                m_bLoop = m_SoundIsLooped.ContainsKey(sound),
                m_AudioClip = AudioClips.Load(path),
                volume = m_SoundVolume[sound],
            };
        }
        if (m_MusicClipInfo.TryGetValue(eMusic.MAIN_MENU, out var menu)) m_Musiclips[(int)eMusic.MAIN_MENU] = AudioClips.Load(menu.filePath);
    }

    protected override void Start()
    {
        var player = PlayerRecord;
        if (player is not null)
        {
            m_bMusicEnabled = !player.GetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_DISBLED_AUDIO);
            m_bSoundEnabled = !player.GetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_DISBLED_SFX);
        }
        if (!m_AutoAttachToAudioListener) return;
        var listener = AudioListener.current;
        if (listener is null)
        {
            Log.Error("There is no Audio Listener in the scene!");
            return;
        }
        sceneObject.SetParent(listener.sceneObject);
        transform.localPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>Ambience, music fades, sound fade-outs, sound fades, then the music queue.</summary>
    protected override void Update()
    {
        UpdateAmbient(Time.deltaTime);
        // Music fades run on real time, so a change made while the game is paused still completes.
        UpdateMusic(Time.unscaledDeltaTime);
        UpdateSoundFades(Time.deltaTime);
        UpdateMusicQueue();
    }

    public bool IsAudioEnabled() => m_bSoundEnabled;

    public bool IsMusicEnabled() => m_bMusicEnabled;

    /// <summary>The advert on screen plays audio: every game sound, music and ambience included, holds until it has gone.</summary>
    public void AdvertsHaveAudio(bool bHaveAudio) => AudioListener.pause = bHaveAudio;
}
