using System.Globalization;

namespace Zorvane.SaveData;

/// <summary>
/// The run-statistics save component and its record: completed runs, the last run's figures, the totals of the
/// current multi-run challenge, and per-stat arrays for this run, the previous run and the lifetime.
/// </summary>
public class cSaveDataComponent_Stats : cSaveDataComponent
{
    /// <summary>Indices into the stat arrays.</summary>
    public enum eStats
    {
        PLAYER_SCORE = 0,
        POINTS_DISTANCE = 1,
        VIDEO_CONTINUE = 2,
        LOCKER_GAMES_PLAYED = 3,
        LOCKER_GAMES_SINCE_WIN = 4,
        LOCKER_KEYS_COLLECTED = 5,
        VIDEO_LOCKER = 6,
        LEVELS_COMPLETED = 7,
        STAT_COUNT = 8,
    }

    /// <summary>Which array a stat getter reads.</summary>
    public enum eStatType
    {
        TEMP_STAT = 0,
        SAVE_STAT = 1,
        PREVIOUS_TEMP_STAT = 2,
    }

    /// <summary>The run-statistics record. Its fields are written in declaration order under their names.</summary>
    [Serializable]
    [NrbfRecord("cSaveDataComponent_Stats+cSaveDataStats")]
    public class cSaveDataStats : cSaveData
    {
        public const int m_NumStats = 50;

        /// <summary>This run's stats, indexed by <see cref="eStats"/>.</summary>
        public float[] m_TempStats;
        public float[] m_PreviousTempStats;
        public int m_nNumberOfCompletedRuns;
        /// <summary>Lifetime stat totals.</summary>
        public float[] m_SaveStats;
        public int m_nLastAllowNotificationPopupDay = -1;
        public int m_nLastRateMePopupDay = -1;
        /// <summary>Score of the last recorded run; -1 = none yet.</summary>
        public int m_nScoreLastRun = -1;
        public int m_nGemsLastRun = -1;
        public int m_nSideSwapsLastRun = -1;
        public int m_nChallengeTotalScore;
        public int m_nChallengeTotalGems;

        public cSaveDataStats() => ResetToDefault();

        public int GetNumberOfCompletedRuns() => m_nNumberOfCompletedRuns;
        public void IncreaseNumberOfCompletedRuns() => m_nNumberOfCompletedRuns = Counts.Add(m_nNumberOfCompletedRuns, 1);
        public void SetNumberOfCompletedRuns(int nValue) => m_nNumberOfCompletedRuns = nValue;

        public int GetScoreLastRun() => m_nScoreLastRun;
        public void SetScoreLastRun(int iValue) => m_nScoreLastRun = iValue;
        public int GetGemsLastRun() => m_nGemsLastRun;
        public void SetGemsLastRun(int iValue) => m_nGemsLastRun = iValue;
        public int GetSideSwapsLastRun() => m_nSideSwapsLastRun;
        public void SetSideSwapsLastRun(int iValue) => m_nSideSwapsLastRun = iValue;

        public int GetTotalChallengeScore() => m_nChallengeTotalScore;
        public void AddToTotalChallengeScore(int iValue) => m_nChallengeTotalScore = Counts.Add(m_nChallengeTotalScore, iValue);
        public void ClearTotalChallengeScore() => m_nChallengeTotalScore = 0;
        public int GetTotalChallengeGems() => m_nChallengeTotalGems;
        public void AddToTotalChallengeGems(int iValue) => m_nChallengeTotalGems = Counts.Add(m_nChallengeTotalGems, iValue);
        public void ClearTotalChallengeGems() => m_nChallengeTotalGems = 0;

        public int GetLastRateMePopupDay() => m_nLastRateMePopupDay;
        public void SetLastRateMePopupDay(int day) => m_nLastRateMePopupDay = day;
        public int GetLastAllowNotificationsPopupDay() => m_nLastAllowNotificationPopupDay;
        public void SetLastAllowNotificationsPopupDay(int day) => m_nLastAllowNotificationPopupDay = day;

        /// <summary>No completed runs and all three arrays zero; the other fields stay as they are.</summary>
        [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(m_TempStats), nameof(m_PreviousTempStats), nameof(m_SaveStats))]
        public void ResetToDefault()
        {
            m_nNumberOfCompletedRuns = 0;
            m_TempStats = new float[m_NumStats];
            m_PreviousTempStats = new float[m_NumStats];
            m_SaveStats = new float[m_NumStats];
        }

        /// <summary>
        /// The repair pass after a read: a stat array that is missing or shorter than the stats is lengthened, its values
        /// kept, and counts no play can make (fewer than no completed runs, a challenge total below 0) become 0.
        /// </summary>
        public void FixSaveData()
        {
            Lengthen(ref m_TempStats);
            Lengthen(ref m_PreviousTempStats);
            Lengthen(ref m_SaveStats);
            m_nNumberOfCompletedRuns = Math.Max(m_nNumberOfCompletedRuns, 0);
            m_nChallengeTotalScore = Math.Max(m_nChallengeTotalScore, 0);
            m_nChallengeTotalGems = Math.Max(m_nChallengeTotalGems, 0);
        }

        private static void Lengthen(ref float[] stats)
        {
            if (stats is null) stats = new float[m_NumStats];
            else if (stats.Length < m_NumStats) Array.Resize(ref stats, m_NumStats);
        }

        /// <summary>This run's values move to the previous run's (or the previous run's become 0), then this run's become 0.</summary>
        public void ResetTempStats(bool bResetPreviousTempStats)
        {
            for (int i = 0; i < m_NumStats; i++)
            {
                m_PreviousTempStats[i] = bResetPreviousTempStats ? 0f : m_TempStats[i];
                m_TempStats[i] = 0f;
            }
        }

        private static bool InBounds(eStats stat)
        {
            if (stat >= 0 && stat < eStats.STAT_COUNT) return true;
            Log.Error("Trying to access an out of bounds stat");
            return false;
        }

        public void SetTempStat(eStats stat, float value, bool bOverwriteSaveData)
        {
            if (!InBounds(stat)) return;
            m_TempStats[(int)stat] = value;
            if (bOverwriteSaveData) m_SaveStats[(int)stat] = value;
        }

        public void SetTempStat(eStats stat, int value, bool bOverwriteSaveData) => SetTempStat(stat, (float)value, bOverwriteSaveData);

        public void IncreaseTempStat(eStats stat, float increaseValue)
        {
            if (InBounds(stat)) m_TempStats[(int)stat] += increaseValue;
        }

        public void IncreaseTempStat(eStats stat, int increaseValue) => IncreaseTempStat(stat, (float)increaseValue);

        /// <summary>The entry truncated toward zero.</summary>
        public int GetStatAsInt(eStats stat, eStatType statType) => (int)GetStatAsFloat(stat, statType);

        /// <summary>The entry of the chosen array; an unknown array or an index past the arrays logs an error and gives 0.</summary>
        public float GetStatAsFloat(eStats stat, eStatType statType)
        {
            var stats = statType switch
            {
                eStatType.TEMP_STAT => m_TempStats,
                eStatType.SAVE_STAT => m_SaveStats,
                eStatType.PREVIOUS_TEMP_STAT => m_PreviousTempStats,
                _ => null,
            };
            if (stats is null)
            {
                Log.Error("Trying to access an undefined stat: " + ((int)stat).ToString(CultureInfo.InvariantCulture));
                return 0f;
            }
            if (stat < 0 || (int)stat >= stats.Length)
            {
                Log.Error("Trying to access an out of bounds stat");
                return 0f;
            }
            return stats[(int)stat];
        }

        /// <summary>Adds this run's whole values to the lifetime totals, moves this run to the previous run, and saves the game.</summary>
        public void CommitStatsToSaveData() => Commit(countRun: false);

        /// <summary>As <see cref="CommitStatsToSaveData"/>, counting one more completed run before the save.</summary>
        public void CommitStatsToSaveDataWithAchievements() => Commit(countRun: true);

        private void Commit(bool countRun)
        {
            for (int i = 0; i < m_NumStats; i++) m_SaveStats[i] += MathF.Truncate(m_TempStats[i]);
            if (countRun) IncreaseNumberOfCompletedRuns();
            ResetTempStats(false);
            Main.SaveDataManager?.SaveGame();
            if (countRun) Main.SaveDataComponentAchievements?.ResubmitCompletedAchievements();
        }
    }

    protected override void Awake()
    {
        Main.SaveDataComponentStats = this;
        m_SaveData = new cSaveDataStats();
    }

    public cSaveDataStats? GetSaveData() => m_SaveData as cSaveDataStats;

    public int GetNumberOfCompletedRuns() => GetSaveData()?.GetNumberOfCompletedRuns() ?? 0;

    public void ResetTempStats() => GetSaveData()?.ResetTempStats(false);
    public void CommitStatsToSaveData() => GetSaveData()?.CommitStatsToSaveData();
    public void CommitStatsToSaveDataWithAchievements() => GetSaveData()?.CommitStatsToSaveDataWithAchievements();
    public void SetTempStat(eStats stat, float value, bool overWriteSaveData) => GetSaveData()?.SetTempStat(stat, value, overWriteSaveData);
    public void SetTempStat(eStats stat, int value, bool overWriteSaveData) => GetSaveData()?.SetTempStat(stat, value, overWriteSaveData);
    public void IncreaseTempStat(eStats stat, float increaseValue) => GetSaveData()?.IncreaseTempStat(stat, increaseValue);
    public void IncreaseTempStat(eStats stat, int increaseValue) => GetSaveData()?.IncreaseTempStat(stat, increaseValue);
    public int GetStatAsInt(eStats stat, eStatType statType) => GetSaveData()?.GetStatAsInt(stat, statType) ?? 0;
    public float GetStatAsFloat(eStats stat, eStatType statType) => GetSaveData()?.GetStatAsFloat(stat, statType) ?? 0f;

    /// <summary>After the file is deleted, the local player of the social roster loses its scores too.</summary>
    public override void AfterDelete() => Main.SocialPlayerManager?.GetMe()?.ResetAllData();

    /// <summary>After every read attempt of an existing file: both per-run arrays start the app run at zero.</summary>
    public override void AfterLoad()
    {
        var record = GetSaveData();
        if (record is null) return;
        record.FixSaveData();
        record.ResetTempStats(true);
    }

    public override void BeforeDelete() => GetSaveData()?.ResetToDefault();

    public override string DescribeRecord() => VelvetComet.TermCatalogue.UI_QuitScreen.StatsRecord;

    public override void ObjectToSaveData(object obj)
    {
        if (obj is cSaveDataStats record) m_SaveData = record;
    }
}
