namespace VelvetComet;

/// <summary>
/// The game's one audio component: sound effects by <see cref="eSound"/>, the music by <see cref="eMusic"/> and the
/// background ambience by <see cref="eAmbient"/>. This build keeps which music and ambience are chosen; the sources,
/// clips and fades come with the engine's audio.
/// </summary>
public class cAudioManager : Behaviour
{
    /// <summary>The sound effects the game plays by identifier.</summary>
    public enum eSound
    {
        NOT_SET = -1,
        BUTTON_PRESS = 0,
        BUTTON_PRESS_NEGATIVE = 1,
        RUN_START = 2,
        CURRENCY_COLLECT = 3,
        BOOST_START = 4,
        BOOST_END = 5,
        DEATH = 6,
        REVIVE = 7,
        PASSING_HIGHSCORE = 8,
        CHANGE_WALL = 9,
        ENGINE = 10,
        MOVING_OBSTACLE = 11,
        PASSING_OBSTACLE = 12,
        VACANT_2 = 13,
        SKIN_UNLOCKED = 14,
        WHEEL_SPIN = 15,
        WHEEL_PRIZE = 16,
        WHEEL_BONUS_SPIN = 17,
        WHEEL_BONUS_PRIZE = 18,
        COUNT = 19,
    }

    public enum eMusic
    {
        NOT_SET = -1,
        MAIN_MENU = 0,
        COUNT = 1,
    }

    public enum eAmbient
    {
        NOT_SET = -1,
        HUMMING = 0,
        COUNT = 1,
    }

    public enum eGroup
    {
        NONE = 0,
    }

    public enum eAmbientTransitionType
    {
        FADE_IN_OUT = 0,
        CROSS_FADE = 1,
    }

    public enum eAmbientSwitchState
    {
        FADE_OUT = 0,
        RELOAD = 1,
        FADE_IN = 2,
        CROSS_FADE = 3,
        DONE = 4,
    }

    public enum eMusicSwitchState
    {
        FADE_OUT_THEN_IN = 0,
        FADE_IN = 1,
        FADE_OUT = 2,
        DONE = 3,
    }

    /// <summary>Designer-set: music changes made without an explicit fade time fade.</summary>
    public bool m_MusicShouldFadeInOut = true;

    /// <summary>Designer-set: seconds of the default music fade.</summary>
    public float m_MusicFadeTime = 0.5f;

    /// <summary>The music chosen last.</summary>
    public eMusic m_CurrentMusic = eMusic.NOT_SET;

    /// <summary>The ambience chosen last.</summary>
    public eAmbient m_CurrentAmbient = eAmbient.NOT_SET;

    protected override void Awake()
    {
        Main.AudioManager = this;
    }

    /// <summary>
    /// Plays a loaded sound on a channel. No sound table is loaded yet, so every request is reported as a sound that
    /// was not loaded and nothing plays.
    /// </summary>
    public void TryPlaySound(eSound sound, float? delay = null, bool allowDuplicates = true, bool bypassReverb = true, float fPitch = 1f, float? volume = null, bool bFadeIn = false)
    {
        Log.Error(NotLoadedMessage(sound));
    }

    /// <summary>The not-loaded report of every sound, made once: sounds are asked for during runs, where nothing may allocate.</summary>
    private static readonly string[] s_NotLoadedMessages = BuildNotLoadedMessages();

    private static string[] BuildNotLoadedMessages()
    {
        var messages = new string[(int)eSound.COUNT + 2];
        for (int i = 0; i < messages.Length; i++) messages[i] = NotLoadedText((eSound)(i - 1));
        return messages;
    }

    private static string NotLoadedText(eSound sound) => "Trying to play sound which was not loaded properly -> " + sound + ". Check sounds list.";

    private static string NotLoadedMessage(eSound sound)
    {
        int index = (int)sound + 1;
        return (uint)index < (uint)s_NotLoadedMessages.Length ? s_NotLoadedMessages[index] : NotLoadedText(sound);
    }

    /// <summary>Stops the sound on every channel that plays it; nothing plays while no sound table is loaded.</summary>
    public void StopSound(eSound sound, bool bFadeOut = false)
    {
    }

    /// <summary>Switches the music with the default fade.</summary>
    public void PlayMusic(eMusic music) => PlayMusic(music, m_MusicShouldFadeInOut ? m_MusicFadeTime : 0f);

    /// <summary>Switches the music with the given fade time.</summary>
    public virtual void PlayMusic(eMusic music, float fFadeTime)
    {
        m_CurrentMusic = music;
    }

    /// <summary>Switches the ambience; asking for the current one again changes nothing.</summary>
    public virtual void ChangeAmbient(eAmbient newAmbient, float fFadeTime = 0f, eAmbientTransitionType transitionType = eAmbientTransitionType.FADE_IN_OUT)
    {
        m_CurrentAmbient = newAmbient;
    }
}
