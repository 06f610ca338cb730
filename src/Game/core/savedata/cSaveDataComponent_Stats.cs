namespace Zorvane.SaveData;

/// <summary>The run-statistics save component and its record.</summary>
public class cSaveDataComponent_Stats : cSaveDataComponent
{
    /// <summary>The run-statistics record.</summary>
    [Serializable]
    public class cSaveDataStats : cSaveData
    {
        public int m_nNumberOfCompletedRuns;

        /// <summary>The lifetime count of completed runs.</summary>
        public int GetNumberOfCompletedRuns() => m_nNumberOfCompletedRuns;
    }

    protected override void Awake()
    {
        Main.SaveDataComponentStats = this;
        m_SaveData = new cSaveDataStats();
    }
}
