namespace VelvetComet;

/// <summary>The player's level and the experience gathered within it.</summary>
public class cExperienceManager : Behaviour
{
    /// <summary>Designer-set level table.</summary>
    public cExperienceLevelRequirements? m_ExperienceLevelRequirements;

    public int m_nCurrentLevel = 1;

    /// <summary>The level before the last <see cref="AddExperience"/>.</summary>
    public int m_nPreviousLevel;

    /// <summary>Experience gathered within the current level.</summary>
    public int m_nCurrentExp;

    /// <summary>Experience needed to leave the current level.</summary>
    public int m_nRequiredExp;

    protected override void Awake()
    {
        Main.ExpManager = this;
        m_nRequiredExp = GetRequiredExperienceForLevel(m_nCurrentLevel);
    }

    /// <summary>
    /// Adds experience; with <paramref name="bCapLevel"/> the sum stops at the requirement. Reaching it raises the level
    /// (passing over levels that need nothing) and drops what lies beyond, so one call raises the level by one at most.
    /// </summary>
    public virtual void AddExperience(int amount, bool bCapLevel)
    {
        m_nPreviousLevel = m_nCurrentLevel;
        int sum = m_nCurrentExp + amount;
        if (bCapLevel && sum > m_nRequiredExp) sum = m_nRequiredExp;
        if (sum >= m_nRequiredExp)
        {
            do
            {
                m_nCurrentLevel++;
                m_nCurrentExp = 0;
                m_nRequiredExp = GetRequiredExperienceForLevel(m_nCurrentLevel);
            }
            while (m_nRequiredExp <= 0 && m_ExperienceLevelRequirements is not null);
            sum = 0;
        }
        m_nCurrentExp = sum;
    }

    /// <summary>The fill of the current level, from 0 to 1.</summary>
    public float GetCurrentExperiencePercent() => Math.Clamp((float)m_nCurrentExp / m_nRequiredExp, 0f, 1f);

    /// <summary>The level table's requirement; 0 while no table is assigned.</summary>
    public int GetRequiredExperienceForLevel(int level) => m_ExperienceLevelRequirements?.GetExperienceRequiredToLevelUp(level) ?? 0;
}
