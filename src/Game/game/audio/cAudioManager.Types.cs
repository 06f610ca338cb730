namespace VelvetComet;

public partial class cAudioManager
{
    /// <summary>The sound effects the game plays by identifier; <see cref="COUNT"/> also marks a free channel.</summary>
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

    /// <summary>Designer-set: one entry of the sound table.</summary>
    public sealed class cSoundClipInfo
    {
        /// <summary>A label only.</summary>
        public string name = string.Empty;
        public eSound sound = eSound.NOT_SET;
        public eGroup group;
        /// <summary>Resource path of the clip.</summary>
        public string filePath = string.Empty;
        public bool looped;
        /// <summary>Above 0: the sound's default start delay in seconds.</summary>
        public float delay;
        /// <summary>An interface sound: not paused with the in-game sounds.</summary>
        public bool UISound;
        public float volume = 1f;
    }

    /// <summary>Designer-set: one entry of the music table.</summary>
    public sealed class cMusicClipInfo
    {
        public string name = string.Empty;
        public eMusic music = eMusic.NOT_SET;
        public string filePath = string.Empty;
        public bool looped;
        public float volume = 1f;
    }

    /// <summary>Designer-set: one entry of the ambience table; ambience always loops.</summary>
    public sealed class cAmbientClipInfo
    {
        public string name = string.Empty;
        public eAmbient ambient = eAmbient.NOT_SET;
        public string filePath = string.Empty;
        public float volume = 1f;
    }

    /// <summary>One loaded sound.</summary>
    public struct cSoundData
    {
        public eSound m_Type;
        public bool m_bLoop;
        /// <summary>The loaded clip; null when its path loaded nothing.</summary>
        public AudioClip? m_AudioClip;
        /// <summary>Left 0: the default delay lives in <see cref="m_SoundIsDelayed"/>.</summary>
        public float delay;
        /// <summary>The table volume.</summary>
        public float volume;
    }

    /// <summary>One pending volume fade of a channel.</summary>
    public struct sSoundFade
    {
        /// <summary>The target volume.</summary>
        public float volume;
        /// <summary>The channel index.</summary>
        public int sound;
    }

    /// <summary>One queued music change.</summary>
    public struct sQueue
    {
        public eMusic m_Music;
        public bool m_bOverrideFade;
        public float m_fFadeTime;
        /// <summary>Stored with the entry; the queue does not read it.</summary>
        public bool m_bFade;
        /// <summary>Playback position of the current music after which the entry may start; null waits for the music to stop.</summary>
        public float? m_fFadeAfter;
    }
}
