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

    /// <summary>Per achievement: its progress changed and was not submitted yet. Not saved.</summary>
    public readonly bool[] m_bAchievementChanged = new bool[(int)cAchievements.eAchievements.ACHIEVEMENT_COUNT];

    protected override void Awake()
    {
        Main.SaveDataComponentAchievements = this;
        Array.Clear(m_bAchievementChanged);
        m_SaveData ??= new cSaveDataAchievements();
    }

    /// <summary>The current record, or null when none is held.</summary>
    /// <exception cref="InvalidCastException">The held record is of another type.</exception>
    public cSaveDataAchievements? GetSaveData() => (cSaveDataAchievements?)m_SaveData;

    /// <summary>Takes a loaded record as the current one.</summary>
    /// <exception cref="InvalidCastException">The object is not an achievement record; the record held before stays.</exception>
    public override void ObjectToSaveData(object obj) => m_SaveData = (cSaveDataAchievements)obj;

    public override string DescribeRecord() => VelvetComet.TermCatalogue.UI_QuitScreen.AchievementsRecord;

    /// <summary>
    /// Records an achievement's progress given as a fraction (1 = complete), stored as a percentage clamped to 0 to
    /// 100; any different value replaces the stored one and flags the achievement. With <paramref name="forceSubmit"/>
    /// the flagged achievements are submitted at once. Returns whether the stored value changed.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the three achievements.</exception>
    public bool SetAchievementProgress(cAchievements.eAchievements achievement, float progress, bool forceSubmit)
    {
        int index = (int)achievement;
        ArgumentOutOfRangeException.ThrowIfNegative(index, nameof(achievement));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_bAchievementChanged.Length, nameof(achievement));
        var record = GetSaveData()!;
        float value = Math.Clamp(progress * 100f, 0f, 100f);
        bool changed = record.m_AchievementProgressData[index] != value;
        if (changed)
        {
            record.m_AchievementProgressData[index] = value;
            m_bAchievementChanged[index] = true;
        }
        if (forceSubmit) SubmitAchievements();
        return changed;
    }

    /// <summary>Sends the flagged achievements with their stored progress to the agent in one batch and clears the flags; nothing when none is flagged.</summary>
    public void SubmitAchievements() => Submit(changedOnly: true);

    /// <summary>
    /// Sends every achievement whose stored progress is at least 1 (percent), with that progress, to the agent in one
    /// batch; nothing when none is.
    /// </summary>
    public void ResubmitCompletedAchievements() => Submit(changedOnly: false);

    /// <summary>
    /// One batch to the agent, in table order: the flagged achievements (their flags cleared), or every entry of the id
    /// table whose stored progress is at least 1; no call when the batch is empty.
    /// </summary>
    private void Submit(bool changedOnly)
    {
        var record = GetSaveData();
        if (record is null) return;
        var ids = cAchievements.achievementIDs;
        int count = changedOnly ? m_bAchievementChanged.Length : ids.Length;
        var progress = new Dictionary<string, double>();
        for (int i = 0; i < count; i++)
        {
            float value = record.m_AchievementProgressData[i];
            if (changedOnly)
            {
                if (!m_bAchievementChanged[i]) continue;
                m_bAchievementChanged[i] = false;
            }
            else if (value < 1f)
            {
                continue;
            }
            progress.Add(ids[i], value);
        }
        if (progress.Count > 0) cNativeSocial.Agent.SubmitAchievements(progress, true);
    }
}
