using Zorvane;
using Zorvane.SaveData;

namespace VelvetComet;

/// <summary>
/// The player's level and the experience gathered within it. The player record stores both; the requirement of the
/// current level is always looked up in the level table.
/// </summary>
public class cExperienceManager : Behaviour
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The player record that keeps level and experience (fetched at each use: loading replaces it).</summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? PlayerRecord => Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;
    /// <summary>The run whose score is credited.</summary>
    private static cPrototypeGameManager? PrototypeGameManager => Main.PrototypeGameManager;
    /// <summary>The level-started event of the first session.</summary>
    private static cAnalyticsManager? AnalyticsManager => Main.AnalyticsManager;
    /// <summary>Saves level and experience when asked.</summary>
    private static cSaveDataManager? SaveDataManager => Main.SaveDataManager;

    /// <summary>Designer-set level table.</summary>
    public cExperienceLevelRequirements? m_ExperienceLevelRequirements;

    private int m_nCurrentLevelValue = 1;

    /// <summary>The level before the last <see cref="AddExperience"/>.</summary>
    public int m_nPreviousLevel = 1;

    private int m_nCurrentExpValue;
    private int m_nRequiredExpValue;

    /// <summary>The run number whose score the last <see cref="AddExperience"/> was made from; -1 before any.</summary>
    private int m_iCreditedRunCount = -1;

    /// <summary>The player's level, 1 for a new player.</summary>
    public int m_nCurrentLevel { get => m_nCurrentLevelValue; set => m_nCurrentLevelValue = value; }

    /// <summary>Experience gathered within the current level.</summary>
    public int m_nCurrentExp { get => m_nCurrentExpValue; set => m_nCurrentExpValue = value; }

    /// <summary>Experience needed to leave the current level.</summary>
    public int m_nRequiredExp { get => m_nRequiredExpValue; set => m_nRequiredExpValue = value; }

    /// <summary>Registers and takes the saved level and experience (the save data is loaded before the main scene is made).</summary>
    protected override void Awake()
    {
        Main.ExpManager = this;
        LoadFromSaveData();
    }

    /// <summary>
    /// Takes level and experience from the player record and looks up the level's requirement; on the app's first
    /// launch it also reports the level as started, which the analytics hub sends once consent allows.
    /// </summary>
    public void LoadFromSaveData()
    {
        if (PlayerRecord is { } record)
        {
            m_nCurrentLevel = record.GetLevel();
            m_nCurrentExp = record.GetLevelExperience();
        }
        m_nPreviousLevel = m_nCurrentLevel;
        m_nRequiredExp = GetRequiredExperienceForLevel(m_nCurrentLevel);
        if (Prefs.GetInt(cLoadingScreen.LS_SESSION_COUNT, 0) == 1) AnalyticsManager?.LogFirstLaunchLevelStarted(m_nCurrentLevel);
    }

    /// <summary>
    /// Adds experience; with <paramref name="bCapLevel"/> the sum stops at the requirement. Reaching it raises the level
    /// and drops what lies beyond, so one call raises the level by one at most, except that it passes over levels that
    /// need nothing. That passing stops at the first level that takes the table's last entry, since every later level
    /// needs the same. The record takes the result; the caller saves.
    /// </summary>
    public virtual void AddExperience(int amount, bool bCapLevel)
    {
        m_nPreviousLevel = m_nCurrentLevel;
        m_iCreditedRunCount = PrototypeGameManager?.m_iRunCount ?? -1;
        int sum = Counts.Add(m_nCurrentExp, amount);
        if (bCapLevel && sum > m_nRequiredExp) sum = m_nRequiredExp;
        if (sum >= m_nRequiredExp && LevelCount > 0)
        {
            do
            {
                m_nCurrentLevel = Counts.Add(m_nCurrentLevel, 1);
                m_nRequiredExp = GetRequiredExperienceForLevel(m_nCurrentLevel);
            }
            while (m_nRequiredExp <= 0 && m_nCurrentLevel < LevelCount);
            sum = 0;
        }
        m_nCurrentExp = Math.Max(0, sum);
        SaveToSaveData(false);
    }

    private int LevelCount => m_ExperienceLevelRequirements?.LevelCount ?? 0;

    /// <summary>The fill of the current level, from 0 to 1; 0 on a level that needs nothing.</summary>
    public float GetCurrentExperiencePercent() => m_nRequiredExp <= 0 ? 0f : Math.Clamp((float)m_nCurrentExp / m_nRequiredExp, 0f, 1f);

    /// <summary>The level table's requirement; 0 while no table is assigned.</summary>
    public int GetRequiredExperienceForLevel(int level) => m_ExperienceLevelRequirements?.GetExperienceRequiredToLevelUp(level) ?? 0;

    /// <summary>
    /// Whether the current run's score takes the player to the next level. Once that score has been added (the results
    /// add it before the challenge is evaluated) the answer is whether adding it raised the level; before, whether the
    /// experience and the score together reach the requirement.
    /// </summary>
    public bool GetHasEnoughExpToLevelUp()
    {
        var run = PrototypeGameManager;
        if (run is not null && run.m_iRunCount == m_iCreditedRunCount) return m_nCurrentLevel > m_nPreviousLevel;
        return m_nCurrentExp + (run?.GetScore() ?? 0) >= m_nRequiredExp;
    }

    /// <summary>Writes level and experience into the player record, and saves the game when asked.</summary>
    public void SaveToSaveData(bool saveGame)
    {
        if (PlayerRecord is not { } record) return;
        record.SetLevel(m_nCurrentLevel);
        record.SetLevelExperience(m_nCurrentExp);
        if (saveGame) SaveDataManager?.SaveGame();
    }

    /// <summary>Back to level 1 with no experience; the record is not written.</summary>
    public void ClearExperience()
    {
        m_nCurrentLevel = 1;
        m_nCurrentExp = 0;
        m_nRequiredExp = GetRequiredExperienceForLevel(1);
    }
}
