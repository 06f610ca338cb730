using Zorvane.ZVSocial;

namespace Zorvane.SaveData;

/// <summary>The player's save component and its record.</summary>
public class cSaveDataComponent_Player : cSaveDataComponent
{
    /// <summary>Index into the player record's setting flags.</summary>
    /// <summary>Value 0 is a reserved slot with no effect.</summary>
    public enum ePlayerSettings
    {
        PLAYER_HAS_DISBLED_AUDIO = 1,
        PLAYER_HAS_ENABLED_REPLAYKIT = 2,
        PLAYER_HAS_LIKED_FB_PAGE = 3,
        PLAYER_HAS_DISBLED_SFX = 4,
        PLAYER_HAS_HAPTIC_DISABLED = 5,
        PLAYER_SETTINGS_COUNT = 6,
    }

    /// <summary>The player record.</summary>
    [Serializable]
    public class cSaveDataPlayer : cSaveData
    {
        /// <summary>Setting flags indexed by <see cref="ePlayerSettings"/>; only indices 0 to 5 are reachable.</summary>
        public bool[] m_PlayerSettings = new bool[50];

        /// <summary>The all-time best score.</summary>
        public int m_HighScore;

        /// <summary>The best score of the day stored in <see cref="m_DailyHighscoreDay"/>.</summary>
        public int m_DailyHighscore;

        /// <summary>Local day of the year (1 to 366) of the daily best; -1 = none.</summary>
        public int m_DailyHighscoreDay = -1;

        /// <summary>The flag at that index; an index outside 0 to 5 gives false.</summary>
        public bool GetPlayerSetting(ePlayerSettings setting)
        {
            int index = (int)setting;
            return index is >= 0 and <= 5 && m_PlayerSettings[index];
        }

        public int GetHighScore() => m_HighScore;

        /// <summary>
        /// Stores a better score and tells the rate-prompt rules a good moment has passed; whether or not it changed,
        /// the stored best is reported to the social roster while a platform game-service agent is registered.
        /// </summary>
        public void TrySetHighScore(int score)
        {
            if (score > m_HighScore)
            {
                m_HighScore = score;
                Main.RateMeManager?.GetRateMeRules()?.SetHasPassedAdditionalConditions(true);
            }
            if (cNativeSocial.AgentSet) Main.SocialPlayerManager?.UpdateMyScore(m_HighScore, "Main", 0, 0);
        }

        /// <summary>Starts a new day's best when the local day changed, then keeps the better score.</summary>
        public void TrySetDailyHighscore(int newHighscore)
        {
            int today = WallClock.LocalNow.DayOfYear;
            if (today != m_DailyHighscoreDay)
            {
                m_DailyHighscore = 0;
                m_DailyHighscoreDay = today;
            }
            if (newHighscore > m_DailyHighscore) m_DailyHighscore = newHighscore;
        }
    }

    protected override void Awake()
    {
        Main.SaveDataComponentPlayer = this;
        m_SaveData = new cSaveDataPlayer();
    }
}
