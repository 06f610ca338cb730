namespace Zorvane.SaveData;

/// <summary>The run-statistics save component and its record.</summary>
public class cSaveDataComponent_Stats : cSaveDataComponent
{
    /// <summary>The run-statistics record.</summary>
    [Serializable]
    public class cSaveDataStats : cSaveData
    {
        /// <summary>Runs completed over the game's life.</summary>
        public int m_nNumberOfCompletedRuns;

        public int GetNumberOfCompletedRuns() => m_nNumberOfCompletedRuns;
    }

    protected override void Awake()
    {
        Main.SaveDataComponentStats = this;
        m_SaveData = new cSaveDataStats();
    }
}
