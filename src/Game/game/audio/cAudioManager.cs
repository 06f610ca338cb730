namespace VelvetComet;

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
        Log.Error("Trying to play sound which was not loaded properly -> " + sound + ". Check sounds list.");
    }
}
