namespace Zorvane.SaveData;

/// <summary>The run-statistics save component and its record.</summary>
public class cSaveDataComponent_Stats : cSaveDataComponent
{
    /// <summary>The run-statistics record.</summary>
    [Serializable]
    public class cSaveDataStats : cSaveData
    {
    }

    protected override void Awake()
    {
        Main.SaveDataComponentStats = this;
        m_SaveData = new cSaveDataStats();
    }
}
