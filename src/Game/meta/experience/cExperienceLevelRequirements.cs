using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>The designer-set level table: the experience needed to leave each level.</summary>
[Serializable]
public class cExperienceLevelRequirements : IRemoteAsset
{
    /// <summary>Entry k holds the experience needed to go from level k + 1 to level k + 2.</summary>
    public int[] m_ExperienceReqPerLevelArray = [];

    /// <summary>The requirement of a level; levels beyond the table take its last entry, levels below 1 its first.</summary>
    public int GetExperienceRequiredToLevelUp(int currentLevel) =>
        m_ExperienceReqPerLevelArray[Math.Clamp(currentLevel - 1, 0, m_ExperienceReqPerLevelArray.Length - 1)];
}
