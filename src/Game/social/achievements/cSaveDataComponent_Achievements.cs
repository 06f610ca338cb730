using Zorvane.SaveData;

namespace Zorvane.ZVSocial;

/// <summary>The achievements save component; it makes its own default record when it has none.</summary>
public class cSaveDataComponent_Achievements : cSaveDataComponent
{
    /// <summary>The achievement record.</summary>
    [Serializable]
    [NrbfRecord("cSaveDataComponent_Achievements+cSaveDataAchievements")]
    public class cSaveDataAchievements : cSaveData
    {
    }

    protected override void Awake()
    {
        Main.SaveDataComponentAchievements = this;
        m_SaveData ??= new cSaveDataAchievements();
    }

    /// <summary>The loaded record, or null when none is loaded.</summary>
    public cSaveDataAchievements? GetSaveData() => m_SaveData as cSaveDataAchievements;

    /// <summary>Takes a read object as the record when it is an achievement record.</summary>
    public override void ObjectToSaveData(object obj)
    {
        if (obj is cSaveDataAchievements record) m_SaveData = record;
    }
}
