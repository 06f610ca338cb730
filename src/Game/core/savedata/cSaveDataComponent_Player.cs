namespace Zorvane.SaveData;

/// <summary>The player's save component and its record.</summary>
public class cSaveDataComponent_Player : cSaveDataComponent
{
    /// <summary>The player record.</summary>
    [Serializable]
    [NrbfRecord("cSaveDataComponent_Player+cSaveDataPlayer")]
    public class cSaveDataPlayer : cSaveData
    {
    }

    protected override void Awake()
    {
        Main.SaveDataComponentPlayer = this;
        m_SaveData = new cSaveDataPlayer();
    }

    public override void ObjectToSaveData(object obj)
    {
        if (obj is cSaveDataPlayer record) m_SaveData = record;
    }
}
