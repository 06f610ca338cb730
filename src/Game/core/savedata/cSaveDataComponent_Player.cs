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

        /// <summary>The saved gem count; the run manager's wallet mirrors it.</summary>
        public int m_iCurrency;

        /// <summary>Best score of the day stored in <see cref="m_DailyHighscoreDay"/>.</summary>
        public int m_DailyHighscore;

        /// <summary>Local day of the year (1 to 366) of the daily best; -1 = none.</summary>
        public int m_DailyHighscoreDay = -1;

        public int GetHighScore() => m_HighScore;

        /// <summary>Stores the score when it beats the stored best. Does not save.</summary>
        public void TrySetHighScore(int score)
        {
            if (score > m_HighScore) m_HighScore = score;
        }

        /// <summary>Starts a new daily best on a new local day, then stores the score when it beats today's best. Does not save.</summary>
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
