namespace Zorvane.SaveData;

/// <summary>The player's save component and its record.</summary>
public class cSaveDataComponent_Player : cSaveDataComponent
{
    /// <summary>The player record.</summary>
    [Serializable]
    public class cSaveDataPlayer : cSaveData
    {
        /// <summary>All-time best score.</summary>
        public int m_HighScore;

        /// <summary>Best score of the day stored in <see cref="m_DailyHighscoreDay"/>.</summary>
        public int m_DailyHighscore;

        /// <summary>Local day of the year (1 to 366) of the daily best; -1 for none.</summary>
        public int m_DailyHighscoreDay = -1;

        public int GetHighScore() => m_HighScore;

        /// <summary>Today's best; a best stored on another day of the year reads as 0 and is reset by this read.</summary>
        public int GetDailyHighscore()
        {
            int today = WallClock.LocalNow.DayOfYear;
            if (today == m_DailyHighscoreDay) return m_DailyHighscore;
            m_DailyHighscore = 0;
            m_DailyHighscoreDay = today;
            return 0;
        }
    }

    protected override void Awake()
    {
        Main.SaveDataComponentPlayer = this;
        m_SaveData = new cSaveDataPlayer();
    }
}
