namespace Zorvane.SaveData;

/// <summary>The run-statistics save component and its record.</summary>
public class cSaveDataComponent_Stats : cSaveDataComponent
{
    /// <summary>The run-statistics record.</summary>
    [Serializable]
    [NrbfRecord("cSaveDataComponent_Stats+cSaveDataStats")]
    public class cSaveDataStats : cSaveData
    {
    }

    protected override void Awake()
    {
        Main.SaveDataComponentStats = this;
        m_SaveData = new cSaveDataStats();
    }

    public override void ObjectToSaveData(object obj)
    {
        if (obj is cSaveDataStats record) m_SaveData = record;
    }
}
