using Zorvane;
using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>
/// The designer-set level table: a few milestones, in ascending order of level, from which the experience needed to
/// leave every level is built. The levels between two milestones take values shaped by the upper milestone's curve.
/// </summary>
[Serializable]
public class cExperienceLevelRequirements : IRemoteAsset
{
    /// <summary>The resource the scene's level table is read from.</summary>
    public const string Asset = "meta/ExperienceLevelRequirements";

    /// <summary>One milestone: from its level on, leaving a level needs its experience.</summary>
    [Serializable]
    public struct sExperienceMilestone
    {
        public int m_nLevel;
        public int m_nExperience;
        /// <summary>Shapes the levels between the previous milestone and this one; input and output are fractions from 0 to 1.</summary>
        public AnimationCurve? m_BlendToCurve;
    }

    public sExperienceMilestone[] m_LevelUpExperienceArray = [];

    /// <summary>Entry k holds the experience needed to go from level k + 1 to level k + 2.</summary>
    public int[] m_ExperienceReqPerLevelArray = [];

    /// <summary>Reads the table from its resource and builds the per-level array; a missing or damaged file gives an empty table.</summary>
    public static cExperienceLevelRequirements Load()
    {
        var table = new cExperienceLevelRequirements();
        var text = Resources.LoadText(Asset);
        if (text is null) Log.Error("[cExperienceLevelRequirements] No level table named '" + Asset + "'.");
        else if (!DataAssetJson.Overwrite(table, text, null, Asset)) table = new cExperienceLevelRequirements();
        table.CreateLevelExpReqArray();
        return table;
    }

    /// <summary>
    /// The requirement of a level; levels beyond the table take its last entry, levels below 1 its first. A table
    /// without entries is not a valid configuration: it is logged and every level requires 0.
    /// </summary>
    public int GetExperienceRequiredToLevelUp(int currentLevel)
    {
        var levels = m_ExperienceReqPerLevelArray;
        if (levels is not { Length: > 0 })
        {
            Log.Error("[cExperienceLevelRequirements] The level table has no levels.");
            return 0;
        }
        return levels[Math.Clamp(currentLevel - 1, 0, levels.Length - 1)];
    }

    /// <summary>The number of levels with an entry of their own; every level from this one on takes the last entry.</summary>
    public int LevelCount => m_ExperienceReqPerLevelArray?.Length ?? 0;

    /// <summary>The curve computation of one level's requirement from the milestones.</summary>
    public int CalculateExperienceRequiredToLevelUp(int currentLevel)
    {
        var milestones = m_LevelUpExperienceArray;
        if (milestones is not { Length: > 0 }) return 0;
        var last = milestones[^1];
        if (currentLevel >= last.m_nLevel) return last.m_nExperience;

        sExperienceMilestone? lower = null;
        sExperienceMilestone upper = last;
        foreach (var milestone in milestones)
        {
            if (milestone.m_nLevel == currentLevel) return milestone.m_nExperience;
            if (milestone.m_nLevel < currentLevel)
            {
                lower = milestone;
                continue;
            }
            upper = milestone;
            break;
        }
        if (lower is not { } from) return milestones[0].m_nExperience;

        float t = (float)(currentLevel - from.m_nLevel) / (upper.m_nLevel - from.m_nLevel);
        float blend = Math.Clamp(upper.m_BlendToCurve?.Evaluate(t) ?? 0f, 0f, 1f);
        return (int)(from.m_nExperience + (upper.m_nExperience - from.m_nExperience) * blend);
    }

    /// <summary>Builds the per-level array: one entry per level up to the last milestone's level.</summary>
    public void CreateLevelExpReqArray()
    {
        var milestones = m_LevelUpExperienceArray;
        int count = milestones is { Length: > 0 } ? Math.Max(0, milestones[^1].m_nLevel) : 0;
        var levels = new int[count];
        for (int k = 0; k < count; k++) levels[k] = CalculateExperienceRequiredToLevelUp(k + 1);
        m_ExperienceReqPerLevelArray = levels;
    }

    public sExperienceMilestone GetLastListedRequirement() => m_LevelUpExperienceArray[^1];

    public bool IsExpReqArrInitialized() => m_ExperienceReqPerLevelArray is not null;

    public int[] GetExpReqArr() => m_ExperienceReqPerLevelArray;
}
