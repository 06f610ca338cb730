/*
 * Fills an audio manager's sound, music and ambience lists from fixed data, keeping no state of
 * its own. Design turns each row of the sound table into a new clip record, then adds the single
 * music and ambience entries directly. The static using lets the manager's nested enums and record
 * types be named unqualified.
 */
using static VelvetComet.cAudioManager;

namespace VelvetComet;

/// <summary>
/// The audio manager's designer tables: one clip per sound (interface sounds marked, the engine loop looped, the
/// wheel clicks and prizes quiet enough to repeat), the looped title music and the humming ambience. The clips are
/// the assets under "Audio/".
/// </summary>
internal static class AudioTables
{
    /// <summary>
    /// The clip text serves as both display name and last part of the asset path, so "Death" loads
    /// from "Audio/Sfx/Death"; renaming one means renaming the asset. The two flags are positional,
    /// looped before UI.
    /// </summary>
    private static readonly (eSound Sound, string Clip, float Volume, bool Looped, bool UI)[] s_Sounds =
    [
        (eSound.BUTTON_PRESS, "ButtonPress", 0.8f, false, true),
        (eSound.BUTTON_PRESS_NEGATIVE, "ButtonPressNegative", 0.8f, false, true),
        (eSound.RUN_START, "RunStart", 1f, false, false),
        (eSound.CURRENCY_COLLECT, "CurrencyCollect", 0.7f, false, false),
        (eSound.BOOST_START, "BoostStart", 1f, false, false),
        (eSound.BOOST_END, "BoostEnd", 0.9f, false, false),
        (eSound.DEATH, "Death", 1f, false, false),
        (eSound.REVIVE, "Revive", 1f, false, false),
        (eSound.PASSING_HIGHSCORE, "PassingHighscore", 1f, false, false),
        (eSound.CHANGE_WALL, "ChangeWall", 0.6f, false, false),
        (eSound.ENGINE, "Engine", 0.4f, true, false),
        (eSound.MOVING_OBSTACLE, "MovingObstacle", 0.7f, false, false),
        (eSound.PASSING_OBSTACLE, "PassingObstacle", 0.5f, false, false),
        (eSound.SKIN_UNLOCKED, "SkinUnlocked", 1f, false, true),
        (eSound.WHEEL_SPIN, "WheelSpin", 0.5f, false, true),
        (eSound.WHEEL_PRIZE, "WheelPrize", 1f, false, true),
        (eSound.WHEEL_BONUS_SPIN, "WheelBonusSpin", 0.5f, false, true),
        (eSound.WHEEL_BONUS_PRIZE, "WheelBonusPrize", 1f, false, true),
    ];

    /// <summary>
    /// Appends without clearing, so a second call on the same manager would list every entry twice.
    /// </summary>
    public static void Design(cAudioManager audio)
    {
        foreach (var (sound, clip, volume, looped, ui) in s_Sounds)
        {
            audio.m_SoundsList.Add(new cSoundClipInfo
            {
                name = clip, sound = sound, filePath = "Audio/Sfx/" + clip, volume = volume, looped = looped, UISound = ui,
            });
        }
        audio.m_MusicList.Add(new cMusicClipInfo { name = "MainMenu", music = eMusic.MAIN_MENU, filePath = "Audio/Music/MainMenu", looped = true, volume = 0.7f });
        // Looping is not set here, so the record's own default applies.
        audio.m_AmbientList.Add(new cAmbientClipInfo { name = "Humming", ambient = eAmbient.HUMMING, filePath = "Audio/Ambient/Humming", volume = 0.5f });
    }
}
