using Zorvane.SaveData;

namespace Zorvane.ZVSocial;

/// <summary>
/// The achievements save component: the player's achievement progress in one record, handed to the current
/// platform agent as one batch.
/// </summary>
public class cSaveDataComponent_Achievements : cSaveDataComponent
{
    /// <summary>The achievements and their ids on the platform service.</summary>
    public static class cAchievements
    {
        public enum eAchievements
        {
            ACHIEVEMENT_1 = 0,
            ACHIEVEMENT_2 = 1,
            ACHIEVEMENT_3 = 2,
            ACHIEVEMENT_COUNT = 3,
        }

        /// <summary>Indexed by <see cref="eAchievements"/>; the last entry stands at ACHIEVEMENT_COUNT.</summary>
        private static readonly string[] achievementIDs_google = ["achievement_1_ID", "achievement_2_ID", "achievement_3_ID", "invalid"];

        public static string[] achievementIDs => achievementIDs_google;
    }

    /// <summary>The achievement record: entry i is the progress of achievement i as a percentage from 0 to 100.</summary>
    [Serializable]
    [NrbfRecord("cSaveDataComponent_Achievements+cSaveDataAchievements")]
    public class cSaveDataAchievements : cSaveData
    {
        public float[] m_AchievementProgressData = new float[128];
    }

    protected override void Awake()
    {
        Main.SaveDataComponentAchievements = this;
        m_SaveData ??= new cSaveDataAchievements();
    }

    /// <summary>The current record, or null when none is held.</summary>
    /// <exception cref="InvalidCastException">The held record is of another type.</exception>
    public cSaveDataAchievements? GetSaveData() => (cSaveDataAchievements?)m_SaveData;

    /// <summary>Takes a loaded record as the current one.</summary>
    /// <exception cref="InvalidCastException">The object is not an achievement record; the record held before stays.</exception>
    public override void ObjectToSaveData(object obj) => m_SaveData = (cSaveDataAchievements)obj;

    /// <summary>
    /// Sends every achievement whose stored progress is at least 1 (percent), with that progress, to the agent in one
    /// batch; nothing when none is.
    /// </summary>
    public void ResubmitCompletedAchievements()
    {
        var record = GetSaveData();
        if (record is null) return;
        var ids = cAchievements.achievementIDs;
        var progress = new Dictionary<string, double>();
        for (int i = 0; i < ids.Length; i++)
        {
            float value = record.m_AchievementProgressData[i];
            if (value >= 1f) progress.Add(ids[i], value);
        }
        if (progress.Count > 0) cNativeSocial.Agent.SubmitAchievements(progress, true);
    }
}
